using System.Numerics;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Content;

/// <summary>The ability cards' amounts and weights, the frost orbs and the slow zone.</summary>
public static class AbilityTuning
{
    public const float AimBuff = 0.8f;
    public const float ComboTimeBuff = 0.5f;
    public const float SpeedBuff = 1.2f;
    public const float TimeStopBuff = 0.03f;
    public const float WeightBuff = 0.4f;
    public static readonly Vector2 OrbGrowth = new(0.15f, 0.15f);
    public static readonly Vector2 ZoneGrowth = new(0.08f, 0.08f);

    // Weights of the draw: the plain buffs come often, the frost orb and the slow zone rarely. Zero gravity
    // is never dealt: the orb already floats free of gravity, so its card would change nothing.
    public const int Common = 10;
    public const int Uncommon = 7;
    public const int Rare = 4;
    public const int Never = 0;

    /// <summary>
    /// The orbit circles a point above the base this far out, at this many degrees a second: its lowest point
    /// just clears the ground, so no orb is ever buried.
    /// </summary>
    public static readonly Vector2 OrbitCentreAboveBase = new(0f, 2.8f);
    public const float OrbitRadius = 2.6f;
    public const float OrbitSpeed = 70f;
    public const float FrostOrbRadius = 0.28f;
    public const float FrostStrength = 0.6f;
    public const float FrostedTime = 3f;
    public const float FrostOrbCoolDown = 1.2f;
    public static readonly Color FrostOrb = Color.FromHex(0xBFF4FF);
    public static readonly Color FrostOrbResting = Color.FromHex(0x4A7FA8, 0.6f);

    /// <summary>The slow zone around the base: each level slows entering meteors by another 15 %, at most 90 %.</summary>
    public const float SlowZoneRadius = 6.5f;
    public const int SlowZoneStartLevel = 1;
    public const float SlowStrength = 0.15f;
    public static readonly Color SlowZone = Color.FromHex(0x7FD8FF, 0.06f);
    public static readonly Color SlowZoneEdge = Color.FromHex(0x9FE6FF, 0.35f);

    public static readonly Color PanelTitle = Color.FromHex(0xFFD166);
}
