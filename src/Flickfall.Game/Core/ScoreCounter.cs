using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Core;

/// <summary>
/// The run's score on the in-game interface: it counts up to the game manager's score rather than jumping,
/// and swells for a moment when one award brings a lot at once. Counts in real time, so slowed time does not
/// hold the number back.
/// </summary>
public sealed class ScoreCounter : Component
{
    /// <summary>Share of the gap to the real score closed per second.</summary>
    public const float CatchUpPerSecond = 6f;

    /// <summary>Points that arrive in one frame and make the number swell.</summary>
    public const int BigAward = 15;

    /// <summary>How much larger the number is at the height of a swell, and how fast the swell fades (per second).</summary>
    public const float PulseScale = 0.35f;
    public const float PulseFade = 3f;

    [RequiredPartner]
    public GameManager gm = null!;
    [RequiredPartner]
    public UiText text = null!;

    /// <summary>The number shown, which trails the real score while it counts up.</summary>
    public int shown;
    public float pulse;

    private int lastTarget;

    protected override void Start()
    {
        shown = lastTarget = gm.bumpScore;
        pulse = 0;
        Write();
    }

    protected override void Tick()
    {
        if (gm == null)
        {
            return;
        }

        var dt = Host.Time.UnscaledDeltaTime;
        var target = gm.bumpScore;
        if (target - lastTarget >= BigAward)
        {
            pulse = 1f;
        }

        lastTarget = target;
        if (shown < target)
        {
            var step = Math.Max(1, (int)MathF.Ceiling((target - shown) * CatchUpPerSecond * dt));
            shown = Math.Min(target, shown + step);
        }
        else
        {
            shown = target;
        }

        pulse = Math.Max(0f, pulse - (PulseFade * dt));
        var scale = 1f + (PulseScale * pulse * pulse);
        GameObject.LocalScale = new System.Numerics.Vector2(scale, scale);
        Write();
    }

    // Shown as a number, not a string: counting up every frame builds none.
    private void Write() => text.SetNumber(shown, GameManager.ScoreDigits);
}
