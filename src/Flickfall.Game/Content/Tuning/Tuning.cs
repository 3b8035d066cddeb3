using System.Numerics;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Content;

/// <summary>
/// The physics engine's solver: its own defaults. A lone contact (the orb on a meteor, a meteor on the base) is
/// solved exactly by the first iteration; only meteors pressed together in a crowd use more. Half as many (4 and
/// 2) cost about a sixth less a step in a battle of 300 meteors and leave the first level's play as it was (the
/// built-in player's run hashes the same; 2 of 200 seeded novice runs take another course), but the crowded
/// battle's chains of blasts come rarer (2-10 % fewer blasts a second on each of three seeds, 25 % in the
/// meteors benchmark's run): the crowd would play differently, so the iterations stay.
/// </summary>
public static class PhysicsTuning
{
    public const int VelocityIterations = 8;
    public const int PositionIterations = 3;
}

/// <summary>The arena's measures, in world units (metres).</summary>
public static class ArenaTuning
{
    public const float FloorTop = -4.5f;
    public const float WallX = 10.4f;
    public const float Ceiling = 5.8f;

    /// <summary>How thick the walls and the ceiling stand outside the play area.</summary>
    public const float WallThickness = 2f;

    public const float CameraSize = 6f;
    public static readonly Vector2 CameraPosition = new(0f, 0f);
    public static readonly Vector2 HqPosition = new(0f, FloorTop);
    public const float HqWidth = 3.2f;
    public const float HqHeight = 1.6f;
    public const float WallBounciness = 0.8f;
}

/// <summary>
/// The camera rig's views and shakes. The normal view holds still: the whole arena fits it with a hair to spare,
/// so any drift would hide a wall or the band where meteors come in.
/// </summary>
public static class CameraTuning
{
    public static readonly Vector2 NormalPosition = ArenaTuning.CameraPosition;
    public const float NormalSize = ArenaTuning.CameraSize;

    /// <summary>Close on the home base with sky above it, to see what is coming down on it.</summary>
    public static readonly Vector2 HqViewPosition = new(0f, -2.3f);
    public const float HqViewSize = 4.2f;

    /// <summary>A little wider and higher than the normal view, to take in a boss above the field.</summary>
    public static readonly Vector2 BossViewPosition = new(0f, 0.8f);
    public const float BossViewSize = 6.8f;

    /// <summary>Shake of a combo break absorbed by the progress meter.</summary>
    public const float BreakShakeStrength = 0.35f;
    public const float BreakShakeDuration = 0.45f;
    public const float BreakShakeFrequency = 16f;

    /// <summary>Shake as each boss emitter flies off.</summary>
    public const float BossShakeStrength = 0.2f;
    public const float BossShakeDuration = 0.3f;
    public const float BossShakeFrequency = 12f;

    /// <summary>How far each background layer travels with the camera (1: as far as the sky).</summary>
    public const float FarLayerStrength = 0.85f;
    public const float DustLayerStrength = 0.6f;
    public const float ParallaxStrength = 1f;
    public const float ParallaxHorizontalRatio = 1f;
}

/// <summary>The faint distant shapes behind the arena.</summary>
public static class BackdropTuning
{
    /// <summary>A sheet over the sky that takes the frozen tint; dark and thin at rest.</summary>
    public static readonly Color Veil = Color.FromHex(0x050A1C, 0.3f);
    public static readonly Vector2 VeilSize = new(48f, 28f);

    public static readonly Vector2 PlanetPosition = new(-6.6f, 3.3f);
    public const float PlanetDiameter = 3.2f;
    public static readonly Color Planet = Color.FromHex(0x2B2F6B, 0.4f);
    public static readonly Color PlanetRing = Color.FromHex(0x6C73C9, 0.22f);
    public const float PlanetRingDiameter = 5.4f;
    public const float PlanetRingFlatten = 0.26f;
    public const float PlanetRingTilt = 14f;

    public static readonly Vector2 MoonPosition = new(7.4f, 4.2f);
    public const float MoonDiameter = 0.7f;
    public static readonly Color Moon = Color.FromHex(0x6A5A9A, 0.35f);

    public static readonly Vector2 FarPlanetPosition = new(8.3f, 0.6f);
    public const float FarPlanetDiameter = 1.4f;
    public static readonly Color FarPlanet = Color.FromHex(0x1E5A6A, 0.3f);

    public static readonly Color DustBand = Color.FromHex(0x3A4FA8, 0.07f);
    public static readonly Color DustBandWarm = Color.FromHex(0x5B3C8C, 0.06f);
}

/// <summary>How the orb moves and how a flick feels.</summary>
public static class OrbTuning
{
    public static readonly Vector2 StartPosition = new(0f, -1.5f);
    public const float Radius = 0.35f;
    public const float Mass = 1f;

    /// <summary>Enough drag that a shot coasts to rest in a few seconds.</summary>
    public const float LinearDrag = 0.55f;
    public const float Bounciness = 0.85f;

    /// <summary>Stacked flicks never outrun what the physics can follow in one step.</summary>
    public const float MaxSpeed = 45f;

    /// <summary>Slowed time scale while the finger is held.</summary>
    public const float HoldTimeScale = 0.1f;
    // The last wind's alert lasts five freeze lengths, at most 0.8 s: the time-stop card lengthens it from 0.5 s.
    public const float FreezeLength = 0.1f;

    // A drag of d pixels gives v = 0.3 d until 3 d passes the band's top (400 px), then maxSpeed.
    // The velocity change is v × flickMult × one 0.02 s step: ~20 units/s for a full drag, which
    // crosses the arena in about a second; a 50 px drag gives a gentle ~2.5 units/s.
    public const float MaxFlickStrength = 120f;
    public const float FlickMultiplier = 8.5f;
    public static IReadOnlyList<float> FlickRange { get; } = [30f, 1200f];
    public const float MinFlickStrength = 3f;
    public const int CriticalPercent = 50;
    public static IReadOnlyList<float> LevelSpeeds { get; } = [120f, 150f, 180f];
    public const float FlickVolume = 0.01f;
}

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Color Orb = Color.FromHex(0x6FF6FF);
    public static readonly Color OrbCore = Color.FromHex(0xE8FFFF);
    public static readonly Color OrbTrail = Color.FromHex(0x38C8FF, 0.8f);
    public static readonly Color Goo = Color.FromHex(0x7CFF6B, 0.85f);
    public static readonly Color Hq = Color.FromHex(0x4FB6F0);
    public static readonly Color HqCore = Color.FromHex(0xBDEBFF, 0.55f);
    public static readonly Color Ground = Color.FromHex(0x0B1836);
    public static readonly Color GroundEdge = Color.FromHex(0x2F7BFF, 0.9f);
    public static readonly Color Wall = Color.FromHex(0x2452B8, 0.35f);
    public static readonly Color PanelDim = Color.FromHex(0x02040C, 0.72f);
    public static readonly Color Panel = Color.FromHex(0x0E1A3A, 0.96f);
    public static readonly Color PanelEdge = Color.FromHex(0x4FB8FF);
    public static readonly Color Text = Color.FromHex(0xF2F7FF);
    public static readonly Color TextDim = Color.FromHex(0x9DB3D9);
    public static readonly Color Accent = Color.FromHex(0xFFD166);
    public static readonly Color Button = Color.FromHex(0x1F6FE5);
    public static readonly Color ButtonAlt = Color.FromHex(0x2A3558);
}

/// <summary>How meteors come: the arc, the waves and escalation.</summary>
public static class SpawnTuning
{
    /// <summary>
    /// Radius of the first spawn and the full radius, from the home base. The first meteor starts far enough
    /// above the view to come into it about three seconds after the battle's start, once "Protect the base!"
    /// has gone and the camera has settled, and then takes some nine seconds to reach the base.
    /// </summary>
    public static IReadOnlyList<float> SpawnRadius { get; } = [14f, 16f];

    // Base and ceiling of the first level: speed in units per second before a kind's own factor, rate in
    // spawns per second before a wave's own factor. Each escalation step adds 0.3 and 0.2. The base is
    // where a new player stays (a break falls back to it), so it is slow; the ceiling is where a good
    // player's heat takes it within the first minute. The base rate is kept up: fewer meteors would starve a good
    // player's combo, heat and fortification.
    public const float BaseSpeed = 1.1f;
    public const float BaseSpawnRate = 0.38f;
    public const float CeilingSpeed = 3.8f;
    public const float CeilingSpawnRate = 1.4f;

    /// <summary>Enemies of the first level (ten more each level): a steady player meets the first boss after two to three minutes.</summary>
    public const int StageThreshold = 30;
    public const float TillNextWave = 28f;
    public const float WaveGap = 2.5f;
}

/// <summary>How the combo and the awards feel.</summary>
public static class ComboTuning
{
    /// <summary>Seconds between counted hits before the combo ends (twice that while the combo is short).</summary>
    public const float ComboTime = 3f;
    public const int MaxComboExt = 5;
    public const float FortThreshold = 60f;
    public const float LevelThreshold = 450f;
    public const float ComboBurn = 6f;
    public const float MaxVel = 30f;
    public const float DisplayTime = 2f;
}

/// <summary>The home state, the battle's start and aiming.</summary>
public static class RunTuning
{
    /// <summary>Points of the predicted-path assist's line (each an eighth of a second of flight apart).</summary>
    public const int PredictedPathPoints = 14;

    /// <summary>Where the messenger turns, relative to its holder (which sits at height 0, or 2 after the flick lesson).</summary>
    public static readonly Vector2 MessengerOffset = new(0f, 1.2f);
    public const float MessengerRadius = 0.55f;

    /// <summary>Seconds of the light's rise and fall at the battle's start.</summary>
    public const float LightRise = 1f;
    public const float LightFall = 3f;

    /// <summary>Full length of the aim line, in world units.</summary>
    public const float AimLength = 3.2f;

    /// <summary>The orb's pointer while aiming (world units, before the drag's scale): from its base to its tip, and its width.</summary>
    public const float PointerBase = 1.1f;
    public const float PointerLength = 4.4f;
    public const float PointerWidth = 0.8f;
}

/// <summary>The fast meteors' warning beam.</summary>
public static class WarningTuning
{
    /// <summary>Long enough to reach into the view from the spawn arc, which lies outside it.</summary>
    public const float BeamLength = 8f;
    public const float BeamWidth = 0.7f;

    // Closeness = ClampDistance − distance to the base × FadeRatio: about 0.1 on the spawn arc, 0.7 where
    // the meteor comes into view (and the marker goes).
    public const float ClampDistance = 2.2f;
    public const float FadeRatio = 0.15f;
    public static readonly Color Alert = Color.FromHex(0xFF2D55, 0.95f);
    public static readonly Color Flash = Color.FromHex(0xFFE0E6);
}

/// <summary>The title screen's idling orb and drifting rocks.</summary>
public static class MenuTuning
{
    public static readonly Vector2 OrbStart = new(-4.5f, -1.2f);
    public static readonly Vector2 OrbVelocity = new(2.6f, 1.7f);

    /// <summary>Each rock's start, velocity and radius: slow enough to read as scenery.</summary>
    public static IReadOnlyList<(Vector2 Position, Vector2 Velocity, float Radius)> Rocks { get; } =
    [
        (new Vector2(-7.5f, 3.8f), new Vector2(0.9f, -0.4f), 0.55f),
        (new Vector2(6.8f, 2.6f), new Vector2(-0.7f, 0.5f), 0.8f),
        (new Vector2(8.2f, -2.2f), new Vector2(-0.5f, -0.6f), 0.42f),
    ];
}
