using System.Numerics;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Content;

/// <summary>Armed meteors: the fuse, the blast and the sensor that sets it off.</summary>
public static class ExplosionTuning
{
    /// <summary>Seconds of fuse (the flashes quicken, so the blast comes about 1.3 s after the bump).</summary>
    public const float FuseTime = 1.2f;

    /// <summary>
    /// Scale of the explosion child. Its blast zone has radius 0.5 in its own units, so this makes a blast of
    /// radius 1.6: enough to reach a meteor two units off, such as the other twin of a pair.
    /// </summary>
    public const float ZoneScale = 3.2f;

    /// <summary>How far beyond the meteor's own edge another meteor sets the fuse off.</summary>
    public const float SensorMargin = 0.12f;

    public static readonly Color FlashOn = Color.FromHex(0xFFE27A, 0.95f);
    public static readonly Color FlashOff = Color.FromHex(0xFF5A3C, 0.25f);
    public static readonly Color Blast = Color.FromHex(0xFFB347, 0.9f);
    public static readonly Color BlastCore = Color.FromHex(0xFFF4D6, 0.95f);
    public static readonly Color Sparks = Color.FromHex(0xFFD27A);
}

/// <summary>The ring of annihilation of the pinata and of the boss's weakness.</summary>
public static class RingTuning
{
    /// <summary>Scale per second; from <see cref="StartScale"/> the ring ends after about 2.7 s.</summary>
    public const float ExpandRate = 12f;
    public const float Delay = 2f;
    public const float StartScale = 0.3f;
    public static readonly Color Ring = Color.FromHex(0xBFF6FF, 0.9f);
    /// <summary>
    /// The light over the view as a ring ends (the boss's defeat among them): a pale swell that fades within
    /// 0.2 s, not a white-out, so it stays one soft change of brightness rather than a flash to fear.
    /// </summary>
    public static readonly Color Flash = Color.FromHex(0xCFEFFF, 0.22f);
}

/// <summary>Coins and the atmosphere where they can be caught.</summary>
public static class CoinTuning
{
    public const float Mass = 1f;
    public const float Radius = 0.3f;

    /// <summary>The throw, a force over one physics step: up to 3 units/s sideways and 6 up.</summary>
    public static readonly Vector2 StartForce = new(150f, 300f);

    /// <summary>The pull toward a point near the base: about 2 units/s² per unit of distance.</summary>
    public const float GuidingForce = 100f;
    public const float GuidingRange = 3f;

    /// <summary>Top speed in flight; a tenth of it drifting in the atmosphere.</summary>
    public const float MaxSpeed = 9f;

    /// <summary>
    /// The atmosphere's centre lies below the floor, so the band a coin drifts through (within 16.1 units of
    /// it) is a dome over the base: 3.2 units high in the middle, most of the arena wide at the floor.
    /// </summary>
    public static readonly Vector2 AtmospherePosition = new(0f, ArenaTuning.FloorTop - 16.1f + 3.2f);
    public const float AtmosphereRadius = 16.1f;

    public static readonly Color Coin = Color.FromHex(0xFFD166);
    public static readonly Color CoinCore = Color.FromHex(0xFFF3C4, 0.9f);
    public static readonly Color Atmosphere = Color.FromHex(0x2F7BFF, 0.07f);
    public static readonly Color AtmosphereEdge = Color.FromHex(0x7FD8FF, 0.18f);
}

/// <summary>The special meteors.</summary>
public static class VariantTuning
{
    /// <summary>A knocked meteor never flies faster than this, even off a springy jumbo.</summary>
    public const float MeteorMaxSpeed = 20f;

    /// <summary>The jumbo is slow and heavy; it can be thrown, but never fast.</summary>
    public const float JumboMaxSpeed = 6f;
    public const float JumboZoneMargin = 0.9f;

    public const int SplitNo = 2;
    public const float SplitSpeed = 4f;

    /// <summary>
    /// Twins circle each other with a constant pull of 100 × 5² / 1; at this mass that holds them on a circle
    /// of radius 1 about their middle.
    /// </summary>
    public const float TwinMass = 100f;
    public const float TwinSeparation = 2f;

    public const int PinataHp = 3;
    public static readonly Vector2 PinataDestination = new(0f, 1.8f);
    public const float PinataRadius = 0.9f;

    public static readonly Color Goo = Color.FromHex(0x7CFF6B);
    public static readonly Color GooEmber = Color.FromHex(0x3BE07A, 0.8f);
    public static readonly Color Jumbo = Color.FromHex(0x9A5A3C);
    public static readonly Color JumboEmber = Color.FromHex(0xFF8A3D, 0.7f);
    public static readonly Color Split = Color.FromHex(0xFFA94D);
    public static readonly Color SplitEmber = Color.FromHex(0xFFD166, 0.8f);
    public static readonly Color Mini = Color.FromHex(0xFFB870);
    public static readonly Color Twin = Color.FromHex(0xB48CFF);
    public static readonly Color TwinEmber = Color.FromHex(0x8C6BFF, 0.8f);
    public static readonly Color Pinata = Color.FromHex(0xFF5FD2);
    public static readonly Color PinataCore = Color.FromHex(0xFFE3F6, 0.9f);
    public static readonly Color Glitter = Color.FromHex(0xFFE27A);
}

/// <summary>The boss and its weakness.</summary>
public static class BossTuning
{
    /// <summary>Radius of the emitter arc about (0, −8.2): the ends sit just past the walls and over the floor, the top high over the base.</summary>
    public const float SpawnRadius = 12f;
    public const float SpawnWait = 2.5f;
    public const float EachWave = 10f;

    /// <summary>Meteors fired before each stage's weakness; three stages.</summary>
    public static IReadOnlyList<int> NumTilWeakness { get; } = [7, 9, 11];
    public const int Worth = 20;

    /// <summary>The diamonds are drawn turned by this, so their long axis points at the base.</summary>
    public const float DiamondRotation = 45f;
    public const float DiamondRadius = 0.5f;
    public const float WeaknessRadius = 0.6f;

    public static readonly Color Diamond = Color.FromHex(0xC36BFF);
    public static readonly Color DiamondCore = Color.FromHex(0xF2D9FF, 0.9f);
    public static readonly Color Weakness = Color.FromHex(0x7FFFE0);
    public static readonly Color WeaknessCore = Color.FromHex(0xE8FFFA, 0.95f);
}

/// <summary>Power stars, the power-up kinds, phantoms, and the power meteor with its ability star.</summary>
public static class PowerTuning
{
    /// <summary>Kills between two power stars.</summary>
    public const int SpawnCountdown = 20;

    /// <summary>Switches of the offered kind per second.</summary>
    public const float RefreshRate = 4f;

    /// <summary>The star's one push toward the orb, over one physics step: about 6 units/s, slowed by its drag.</summary>
    public const float StarPush = 300f;
    public const float StarDrag = 0.9f;
    public const float StarRadius = 0.55f;

    /// <summary>Seconds of game time each kind lasts (clear: until its ring has swept the field); the slow kind's pass at a tenth of the speed.</summary>
    public const float ClearLength = 3f;
    public const float EmbiggenLength = 10f;
    public const float ExplosionLength = 12f;
    public const float PhantomLength = 9f;
    public const float SlowLength = 1.2f;
    public const float SpeedLength = 10f;

    public const float BiggenSize = 1.8f;

    /// <summary>The orb's mass while big, and at rest: a big orb plows through meteors, then weighs what it always did.</summary>
    public const float BiggenMass = 5f * OrbTuning.Mass;
    public const float RestMass = OrbTuning.Mass;

    public const int PhantomNum = 3;

    /// <summary>The phantom's push over one physics step: 12 units/s.</summary>
    public const float PhantomPush = 600f;
    public const float PhantomRadius = 0.28f;

    public static readonly Color Clear = Color.FromHex(0xBFF6FF);
    public static readonly Color Embiggen = Color.FromHex(0x7CFF6B);
    public static readonly Color Explosion = Color.FromHex(0xFF7A2E);
    public static readonly Color Phantom = Color.FromHex(0xC59BFF);
    public static readonly Color Slow = Color.FromHex(0x5FB8FF);
    public static readonly Color Speed = Color.FromHex(0xFFE45C);
    public static readonly Color StarBody = Color.FromHex(0x10183A, 0.9f);
    public static readonly Color PhantomBody = Color.FromHex(0xD8C4FF, 0.55f);

    /// <summary>The power meteor throws its star to the ground this far out from the middle, inside the walls.</summary>
    public const float DropNearX = 3f;
    public const float DropFarX = ArenaTuning.WallX - 1.4f;
    public const float DropRadius = 0.45f;
    public static readonly Color PowerMeteor = Color.FromHex(0xFFE27A);
    public static readonly Color PowerMeteorEmber = Color.FromHex(0xFFF1B0, 0.85f);
    public static readonly Color AbilityStar = Color.FromHex(0xFFF3C4);
}
