/*
 * Assembles the boss fight's objects in code: templates for the boss, its diamonds and its
 * weakness, plus the interface that reports on them. BuildTemplates creates the diamond and
 * weakness templates first, because the boss's factory captures both and hands them to BossArray
 * together with the caller's meteor. BuildDisplay is a separate step that works on an existing
 * interface root and a MeteorSpawn, and shares only BossTuning with the templates. The private
 * builders follow one pattern: visuals, colliders and emitters are attached first, then the
 * behaviour component that receives references to them.
 */
using System.Numerics;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The boss: its emitter diamonds, the meteors it fires and its weakness.</summary>
public static class BossContent
{
    public const string BossName = "Boss_Array";
    public const string DiamondName = "Boss_Diamond";
    public const string WeaknessName = "Meteor_Weakness";

    /// <summary>The boss's templates of one scene.</summary>
    public sealed class Templates
    {
        public required Template Boss { get; init; }
        public required Template Diamond { get; init; }
        public required Template Weakness { get; init; }
    }

    /// <summary>The boss, firing copies of <paramref name="meteor"/>, with its diamonds and its weakness.</summary>
    public static Templates BuildTemplates(Template meteor)
    {
        var diamond = new Template(DiamondName, BuildDiamond);
        var weakness = new Template(WeaknessName, BuildWeakness);
        // The lambda closes over the diamond and weakness locals, so every boss it builds refers
        // to the same two templates that are returned below. Each run makes a new root and a new
        // BossArray.
        var boss = new Template(BossName, () =>
        {
            var root = new SceneObject(BossName, BossArray.Tag);
            // The spread copies the NumTilWeakness entries into a collection of this boss's own,
            // so a change made to it during a fight does not reach the shared tuning list.
            root.AddComponent(new BossArray
            {
                diamond = diamond,
                meteor = meteor,
                weakness = weakness,
                spawnRadius = BossTuning.SpawnRadius,
                spawnWait = BossTuning.SpawnWait,
                eachWave = BossTuning.EachWave,
                numTilWeakness = [.. BossTuning.NumTilWeakness],
                worth = BossTuning.Worth,
            });
            return root;
        });
        // The caller gets the very instances the boss spawns from, so a lookup or registration by
        // template matches what BossArray uses.
        return new Templates { Boss = boss, Diamond = diamond, Weakness = weakness };
    }

    /// <summary>
    /// The boss's banner over the sky and its gauge of weak points, in the meteor counter's place on the
    /// interface (the counter is hidden while the boss is out).
    /// </summary>
    public static BossDisplay BuildDisplay(SceneObject hudRoot, MeteorSpawn ms)
    {
        // Title and line are created with empty strings; their wording has to be set through the
        // references passed to BossDisplay.
        var banner = UiBuilder.Rect("BossBanner", hudRoot, new Vector2(0.5f, 0.5f), new Vector2(0, 210), new Vector2(1500, 200));
        // Sized to leave the sky readable: the banner stands over the field while the boss's first shots fly.
        var title = UiBuilder.Text(banner, "BossTitle", "", new Vector2(0, 36), 76, BossTuning.Diamond, 1400);
        title.GameObject.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.85f), Width = 5 });
        var line = UiBuilder.Text(banner, "BossLine", "", new Vector2(0, -50), 34, Palette.Text, 1100);
        line.GameObject.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.85f), Width = 4 });

        var gauge = UiBuilder.Rect("BossGauge", hudRoot, new Vector2(0f, 0f), new Vector2(500, 68), new Vector2(300, 110));
        UiBuilder.Rect("BossGaugeCaption", gauge, new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(300, HudContent.CaptionSize * 1.3f))
            .AddComponent(UiBuilder.Keyed(new UiText { FontSize = HudContent.CaptionSize, Color = Palette.TextDim }, "boss.weak_points"));
        // One pip is made for each entry of NumTilWeakness, so lengthening that list also widens
        // the gauge. The row spans (count - 1) * 58 + 30: five pips take 262 of the 300 wide
        // gauge, while six take 320 and stick out.
        var count = BossTuning.NumTilWeakness.Count;
        var pips = new UiImage[count];
        const float gap = 58f;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on the gauge: three pips sit at -58, 0 and 58, four at -87, -29, 29
            // and 87. The division must stay in floating point, since integer division would push
            // an even row off centre.
            var pip = UiBuilder.Rect("BossPip" + i, gauge, new Vector2(0.5f, 0f), new Vector2((i - ((count - 1) / 2f)) * gap, 36), new Vector2(30, 44));
            pips[i] = UiBuilder.Image(pip, BossTuning.Weakness, ShapeKind.Diamond);
        }

        // The component sits on the interface root, not on the banner or the gauge it is given.
        // Pips start in the same colour as lit; spent is that colour at 0.15 alpha, so a used pip
        // stays faintly visible.
        return hudRoot.AddComponent(new BossDisplay
        {
            ms = ms,
            banner = banner,
            title = title,
            line = line,
            gauge = gauge,
            pips = pips,
            lit = BossTuning.Weakness,
            spent = BossTuning.Weakness.WithAlpha(0.15f),
        });
    }

    private static SceneObject BuildDiamond()
    {
        var diamond = new SceneObject(DiamondName);
        diamond.LocalRotation = BossTuning.DiamondRotation;
        // Full width of the collider, from which both sprites are scaled. With a radius of 0.5 the
        // collider is 1 across and the outer diamond 0.8 by 1.4, so its tips reach beyond the hit
        // area while its sides stay inside it.
        const float size = BossTuning.DiamondRadius * 2f;
        diamond.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Diamond, Size = new Vector2(size * 0.8f, size * 1.4f) },
            Color = BossTuning.Diamond,
            Glow = 1.1f,
            SortingOrder = 44,
        });
        var core = diamond.AddChild(new SceneObject("Core"));
        core.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Diamond, Size = new Vector2(size * 0.35f, size * 0.7f) },
            Color = BossTuning.DiamondCore,
            SortingOrder = 45,
            Additive = true,
        });
        diamond.AddComponent(new CircleCollider { Radius = BossTuning.DiamondRadius, IsTrigger = true });
        var defeat = diamond.AddComponent(new ParticleEmitter(32)
        {
            BurstCount = 28,
            MinLifetime = 0.4f,
            MaxLifetime = 0.9f,
            MinSpeed = 2f,
            MaxSpeed = 5f,
            StartSize = 0.15f,
            Drag = 2f,
            StartColor = BossTuning.DiamondCore,
            EndColor = BossTuning.Diamond.WithAlpha(0f),
            SortingOrder = 46,
            Additive = true,
        });
        var shake = diamond.AddComponent(new CameraImpulseSource
        {
            Strength = CameraTuning.BossShakeStrength,
            Duration = CameraTuning.BossShakeDuration,
            Frequency = CameraTuning.BossShakeFrequency,
        });
        // Added last because it takes the emitter and the shake source built above; neither is
        // told here to play on its own.
        diamond.AddComponent(new ArrayDiamond { defeat = defeat, cis = shake });
        return diamond;
    }

    /// <summary>
    /// The weakness: a bright pinata of one hit that flies at the base on its own body and passes through
    /// everything; popping it grows its ring, whose end hurts the boss.
    /// </summary>
    private static SceneObject BuildWeakness()
    {
        var weakness = new SceneObject(WeaknessName, GameTags.PowerUp) { Layer = GameLayers.Powero };
        // Without gravity or drag the body keeps whatever velocity it is given, and frozen
        // rotation keeps the diamond upright.
        weakness.AddComponent(new RigidBody { GravityScale = 0f, LinearDrag = 0f, FreezeRotation = true });
        weakness.AddComponent(new CircleCollider { Radius = BossTuning.WeaknessRadius, IsTrigger = true });
        weakness.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Diamond, Size = new Vector2(BossTuning.WeaknessRadius * 1.6f, BossTuning.WeaknessRadius * 2.4f) },
            Color = BossTuning.Weakness,
            Glow = 1.4f,
            SortingOrder = 45,
        });
        var coreObj = weakness.AddChild(new SceneObject("Core"));
        coreObj.AddComponent(new SpriteRenderer { Shape = Shape.Circle(BossTuning.WeaknessRadius * 0.9f), Color = BossTuning.WeaknessCore, Glow = 1f, SortingOrder = 46, Additive = true });
        // Runs from the moment the object is enabled. At 16 particles a second living at most 0.6
        // seconds, about ten are alive at once.
        var core = coreObj.AddComponent(new ParticleEmitter(24)
        {
            PlayOnEnable = true,
            Looping = true,
            EmissionRate = 16f,
            MinLifetime = 0.3f,
            MaxLifetime = 0.6f,
            MinSpeed = 0.3f,
            MaxSpeed = 1f,
            StartSize = 0.12f,
            StartColor = BossTuning.WeaknessCore,
            EndColor = BossTuning.Weakness.WithAlpha(0f),
            SortingOrder = 47,
            Additive = true,
        });
        // Unlike the core's emitter, this one is not set to loop or to play on enable; it is
        // handed to MeteorPinata as its burst.
        var burst = weakness.AddComponent(new ParticleEmitter(32)
        {
            BurstCount = 30,
            MinLifetime = 0.4f,
            MaxLifetime = 0.8f,
            MinSpeed = 3f,
            MaxSpeed = 6f,
            StartSize = 0.15f,
            Drag = 2f,
            StartColor = BossTuning.WeaknessCore,
            EndColor = BossTuning.Weakness.WithAlpha(0f),
            SortingOrder = 48,
            Additive = true,
        });
        // The ring is built onto the weakness itself and must exist before MeteorPinata, which
        // takes the reference.
        var ring = ExplosionContent.BuildRing(weakness);
        // Core and glitter are deliberately one emitter here, so stopping or recolouring either
        // affects both.
        weakness.AddComponent(new MeteorPinata { burst = burst, core = core, glitter = core, ring = ring, hp = 1, glides = false });
        // The bounds reach 2 units past each wall, 1.5 below the floor's top and 2 above
        // SpawnRadius. With WallX at 10, x runs from -12 to 12. They follow the tuning, so raising
        // SpawnRadius lifts the upper bound too.
        weakness.AddComponent(new MeteorWeakness
        {
            fieldMin = new Vector2(-ArenaTuning.WallX - 2f, ArenaTuning.FloorTop - 1.5f),
            fieldMax = new Vector2(ArenaTuning.WallX + 2f, BossTuning.SpawnRadius + 2f),
        });
        return weakness;
    }
}
