using Flickfall.Host.Core;

namespace Flickfall.Game.Core;

/// <summary>
/// The shared switch for the slow-downs that overlap (held finger, slow power-up, pause, tutorial). Keeps the
/// physics step in proportion to the time scale and tells the sound system the scale. One user can hold its
/// setting against the others until it releases it.
/// </summary>
public sealed class TimeManager : Component
{
    public const string AudioParameter = "Audio_TimeScale";

    /// <summary>While set, <see cref="TimeSlow"/> and <see cref="TimeResume"/> do nothing.</summary>
    public bool onHold;

    /// <summary>The time scale that the last stop, or the last slow-down that acted, replaced.</summary>
    public float tempTimeScale = 1f;

    public void TimeStop()
    {
        tempTimeScale = Host.Time.TimeScale;
        SetScale(0f);
    }

    public void TimeSlow(float scale)
    {
        if (onHold)
        {
            return;
        }

        tempTimeScale = Host.Time.TimeScale;
        SetScale(scale);
        Host.Sound.SetParameter(AudioParameter, Host.Time.TimeScale);
    }

    public void TimeResume()
    {
        if (onHold)
        {
            return;
        }

        Normal();
    }

    public void OnHold() => onHold = true;

    public void Release()
    {
        onHold = false;
        Normal();
    }

    private void Normal()
    {
        SetScale(1f);
        Host.Sound.SetParameter(AudioParameter, 1f);
    }

    private void SetScale(float scale)
    {
        Host.Time.TimeScale = scale;
        Host.Time.FixedStep = GameTime.DefaultFixedStep * Host.Time.TimeScale;
    }
}
