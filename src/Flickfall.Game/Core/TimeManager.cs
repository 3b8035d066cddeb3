using Flickfall.Game.Content;
using Flickfall.Host.Core;

namespace Flickfall.Game.Core;

/// <summary>
/// The shared switch for the slow-downs that overlap (held finger, slow power-up, pause, tutorial). Keeps the
/// physics step in proportion to the time scale and tells the sound system the scale. One user can hold its
/// setting against the others until it releases it. Every writer of the time scale goes through
/// <see cref="SetTimeScale"/>, here or from scenes and moments that have no manager of their own.
/// </summary>
public sealed class TimeManager : Component
{
    public const string AudioParameter = SoundNames.AudioTimeScale;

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

    /// <summary>
    /// Leaves a stop (the pause): normal time, unless a holder kept its own scale; then back to the scale the
    /// stop replaced, so that the game neither stays stopped nor loses the holder's slow-down.
    /// </summary>
    public void ResumeFromStop()
    {
        if (onHold)
        {
            SetTimeScale(Host.Time, tempTimeScale);
            return;
        }

        TimeResume();
    }

    /// <summary>Holds the time scale against the other users until <see cref="Release"/>.</summary>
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

    private void SetScale(float scale) => SetTimeScale(Host.Time, scale);

    /// <summary>
    /// Sets the game's time scale, and the physics step with it: a step always covers the same stretch of
    /// slowed time, so physics moves smoothly (and as cheaply) at any scale, and a later return to normal
    /// time never inherits a step left short by an earlier slow-down.
    /// </summary>
    public static void SetTimeScale(GameTime time, float scale)
    {
        time.TimeScale = scale;
        time.FixedStep = GameTime.DefaultFixedStep * time.TimeScale;
    }
}
