using System.Numerics;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Content;

/// <summary>The feedback of the combo: flames, bursts, floating texts, the progress meter and the mega blast.</summary>
public static class ComboEffectsTuning
{
    /// <summary>The run's score at which the combo meter reaches its second level and its top.</summary>
    public static IReadOnlyList<float> ComboThreshold { get; } = [1500f, 6000f];

    /// <summary>Orb speeds (units per second) that part small, medium and large impact bursts.</summary>
    public static IReadOnlyList<float> SpeedThreshold { get; } = [7f, 16f];

    /// <summary>Flames of the three combo levels: cool, hot, white-hot.</summary>
    public static IReadOnlyList<Color> FlameColours { get; } = [Color.FromHex(0x38C8FF), Color.FromHex(0xFFB347), Color.FromHex(0xFF5AD9)];

    public static readonly Color Dust = Color.FromHex(0xBFF8FF, 0.9f);
    public const short DustParticles = 12;
    public static readonly Color Impact = Color.FromHex(0xFFE8A8);

    /// <summary>The orb's shake while held, at the lower levels and at the top, in world units.</summary>
    public static IReadOnlyList<float> HoldShake { get; } = [0.025f, 0.06f, 0.1f];

    /// <summary>Floating score texts: rising speed in canvas pixels per second, and life in seconds.</summary>
    public const float TextRise = 110f;
    public const float TextLife = 0.9f;

    /// <summary>Where the progress meter sits on the canvas, from the lower-right corner, and its size.</summary>
    public static readonly Vector2 MeterPosition = new(-190f, 62f);
    public static readonly Vector2 MeterSize = new(320f, 64f);

    public static readonly Color FrameRail = Color.FromHex(0x4FB6F0);
    public static readonly Color FrameRailBack = Color.FromHex(0x4FB6F0, 0.18f);
    public static readonly Color LevelFill = Color.FromHex(0xFFB347);
    public static readonly Color LevelBack = Color.FromHex(0xFFB347, 0.14f);
    public static readonly Color Fortified = Color.FromHex(0xFFD166);
    public static readonly Color Broken = Color.FromHex(0xFF3B3B);

    /// <summary>Radius of the ring that shoves meteors off the base in the break's first moment.</summary>
    public const float BreakWaveRadius = 2.6f;

    /// <summary>Radius of the mega blast's zone, in world units.</summary>
    public const float MegaBlastRadius = 3.4f;
    public static readonly Color MegaBlast = Color.FromHex(0xFF9F1C, 0.7f);
    public static readonly Color MegaBlastCore = Color.FromHex(0xFFF1C9, 0.9f);
}
