using Flickfall.Host.Core;

namespace Flickfall.Host.UI;

/// <summary>
/// Plays a named clip in its rectangle, looping. The host knows clips only by name: whatever draws the screen
/// looks the name up and draws that clip at <see cref="Time"/>. The clock is real time, because clips play on
/// panels that stop the game's time.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>The clip in the player; empty for none.</summary>
    public string Clip { get; private set; } = "";

    /// <summary>Seconds into the clip, from 0 up to <see cref="Length"/>.</summary>
    public float Time { get; private set; }

    /// <summary>One loop of a clip, in seconds.</summary>
    public float Length { get; set; } = 3f;

    public bool IsPlaying { get; private set; }

    /// <summary>Puts another clip in the player, stopped at its start.</summary>
    public void SwitchClip(string clip)
    {
        Clip = clip ?? "";
        Time = 0f;
        IsPlaying = false;
    }

    public void Play() => IsPlaying = Clip.Length > 0;

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    protected internal override void Tick()
    {
        if (!IsPlaying || Length <= 0f)
        {
            return;
        }

        Time += Host.Time.UnscaledDeltaTime;
        if (Time >= Length)
        {
            Time %= Length;
        }
    }
}
