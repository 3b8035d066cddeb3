using Flickfall.Host.Drawing;

namespace Flickfall.Game.Content;

/// <summary>The shield, the last wind and the critical-timing ring.</summary>
public static class DefenceTuning
{
    /// <summary>The shield's dome around the base; the last wind counts the base's reach from it while it shows.</summary>
    public const float ShieldRadius = 2f;

    /// <summary>Meteors caught in the blast are thrown back at this speed.</summary>
    public const float BlastRadius = 3.6f;
    public const float BlastPushSpeed = 6f;

    public static readonly Color Shield = Color.FromHex(0x6FD8FF, 0.28f);
    public static readonly Color ShieldEdge = Color.FromHex(0xAEEBFF, 0.85f);
    public static readonly Color ShieldCoolDown = Color.FromHex(0xFF9F5A, 0.22f);
    public static readonly Color Blast = Color.FromHex(0xCFF6FF, 0.75f);

    /// <summary>The last wind watches meteors this far from the base: far enough to see one coming in time.</summary>
    public const float WatchRadius = 8f;

    /// <summary>Alert when a meteor would reach the base within this many game seconds.</summary>
    public const float AlertTime = 1.3f;

    /// <summary>Game seconds of rest between two alerts.</summary>
    public const float CoolDown = 6f;

    public static readonly Color Wave = Color.FromHex(0xBFF6FF, 0.9f);
    public static readonly Color Ready = Color.FromHex(0x6FF6FF, 0.5f);
    public static readonly Color CoolDownGlow = Color.FromHex(0xFF7A4A, 0.45f);
    public static readonly Color HqCoolDown = Color.FromHex(0xFF8A5C);

    /// <summary>The ring starts at three times the orb's size and closes on it; the window is the last third of the run.</summary>
    public const float RingScaleStart = 3.2f;
    public const float RingScaleEnd = 1f;
    public const float RingTime = 0.16f;
    public const float WindowStart = 0.105f;
    public const float WindowEnd = 0.155f;
    public const float FlashOn = 0.12f;
    public const float FlashOff = 0.04f;
    public static readonly Color Ring = Color.FromHex(0xFFE27A);
    public static readonly Color CriticalFlash = Color.FromHex(0xFFF4C2);
}
