using System.Numerics;
using Flickfall.Game.Meteors;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Content;

/// <summary>A kind of meteor as the scene editor would author it.</summary>
public sealed record MeteorKind(
    string Name,
    float Radius,
    float Mass,
    float Speed,
    int Worth,
    Color Body,
    Color Ember,
    int OutlineSeed,
    bool Fast = false,
    bool Armed = true)
{
    /// <summary>The kind's rocky outline, made once and shared by every copy.</summary>
    public Shape Rock { get; } = Shape.Polygon(MeteorContent.RockOutline(OutlineSeed, Radius * 1.08f));

}

/// <summary>Meteor templates, wave lists, the spawner and the zones around the arena.</summary>
public static class MeteorContent
{
    public static readonly MeteorKind Regular = new("Meteor_Regular", 0.45f, 1f, 1f, 1, Color.FromHex(0xFF8A3D), Color.FromHex(0xFFB347, 0.85f), 3);
    public static readonly MeteorKind Heavy = new(Progress.DeathCauses.HeavyObjectName, 0.78f, 3f, 0.62f, 3, Color.FromHex(0xC9653A), Color.FromHex(0xFF7A2E, 0.8f), 11);
    public static readonly MeteorKind Fast = new("Meteor_Fast", 0.34f, 0.7f, 1.9f, 2, Color.FromHex(0xFF3B4E), Color.FromHex(0xFF2D55, 0.9f), 7, Fast: true);

    /// <summary>The templates of one scene, made fresh for each load.</summary>
    public sealed class Templates
    {
        /// <summary>The scene's shared meteor material (the frozen look of slowed time), if it has one.</summary>
        public Material? Look { get; init; }

        public required Template Regular { get; init; }
        public required Template Heavy { get; init; }
        public required Template Fast { get; init; }

        /// <summary>The power meteor, which throws an ability star when struck.</summary>
        public required Template Power { get; init; }
    }

    public static Templates BuildTemplates(Material? look = null)
    {
        var abilityStar = new Template(PowerContent.AbilityStarName, PowerContent.BuildAbilityStar);
        return new Templates
        {
            Look = look,
            Regular = new Template(Regular.Name, () => BuildMeteor(Regular, look)) { Pooled = true },
            Heavy = new Template(Heavy.Name, () => BuildMeteor(Heavy, look)) { Pooled = true },
            Fast = new Template(Fast.Name, () => BuildMeteor(Fast, look)) { Pooled = true },
            Power = new Template(PowerContent.PowerMeteorName, () => PowerContent.BuildPowerMeteor(abilityStar, look)) { Pooled = true },
        };
    }

    /// <summary>The wave lists by phase number: intro, main, then the pinata and boss lists (filled by their content).</summary>
    public static CustomList BuildWaveLists(Templates t)
    {
        var list = new CustomList();
        list.AddNew();
        list.waveList[0].meteorWaves =
        [
            new MeteorWave("Intro_Drizzle", 1f, new MeteorList(t.Regular, 6), new MeteorList(t.Fast, 1)),
            // The rocks carry the first power meteor, so a player meets the ability cards in the first level
            // rather than only after its boss.
            new MeteorWave("Intro_Rocks", 0.9f, new MeteorList(t.Regular, 4), new MeteorList(t.Fast, 1), new MeteorList(t.Heavy, 1), new MeteorList(t.Power, 1)),
            new MeteorWave("Intro_Test", 1f, new MeteorList(t.Fast, 1)),   // test mode only: the last wave is never drawn
        ];
        list.AddNew();
        list.waveList[1].meteorWaves =
        [
            new MeteorWave("Main_Rain", 1f, new MeteorList(t.Regular, 6), new MeteorList(t.Fast, 1), new MeteorList(t.Heavy, 1), new MeteorList(t.Power, 1)),
            new MeteorWave("Main_Boulders", 0.8f, new MeteorList(t.Heavy, 3), new MeteorList(t.Regular, 3)),
            new MeteorWave("Main_Swift", 1.1f, new MeteorList(t.Regular, 3), new MeteorList(t.Fast, 2)),
            new MeteorWave("Main_Storm", 1.25f, new MeteorList(t.Regular, 4), new MeteorList(t.Fast, 2), new MeteorList(t.Heavy, 2), new MeteorList(t.Power, 1)),
            new MeteorWave("Main_Test", 1f, new MeteorList(t.Fast, 1)),
        ];
        list.AddNew();
        list.AddNew();
        return list;
    }

    /// <summary>The spawner: pivot on the home base, the spawn point one unit above it (the pivot's scale sets the radius).</summary>
    public static SceneObject BuildSpawner(Templates templates, SceneObject hq, SceneObject enemyCounter)
    {
        var spawner = new SceneObject("MeteorSpawn", MeteorSpawn.Tag);
        spawner.LocalPosition = hq.LocalPosition;
        var point = spawner.AddChild(new SceneObject("SpawnPoint"));
        point.LocalPosition = new Vector2(0, 1);
        var timer = spawner.AddComponent(new Core.ActionOnTimer());
        var lists = spawner.AddComponent(BuildWaveLists(templates));
        var ms = spawner.AddComponent(new MeteorSpawn
        {
            actionOnTimer = timer,
            ml = lists,
            spawnPoint = point,
            playerHQ = hq,
            enemyCounter = enemyCounter,
            spawnRadius = [.. SpawnTuning.SpawnRadius],
            levelSettings =
            [
                new MeteorSpawn.LevelSetting(SpawnTuning.BaseSpeed, SpawnTuning.BaseSpawnRate),
                new MeteorSpawn.LevelSetting(SpawnTuning.CeilingSpeed, SpawnTuning.CeilingSpawnRate),
            ],
            stageThreshold = SpawnTuning.StageThreshold,
            tillNextWave = SpawnTuning.TillNextWave,
            waveGap = SpawnTuning.WaveGap,
        });
        VariantContent.AddTo(spawner, ms, lists, templates);
        return spawner;
    }

    /// <summary>The cleaner around the play area, the outer boundary, and the zone where fast meteors are seen.</summary>
    public static SceneObject BuildZones()
    {
        var zones = new SceneObject("MeteorZones");

        var cleaner = zones.AddChild(new SceneObject("SpawnCleaner") { Layer = GameLayers.MeteorWatch });
        cleaner.LocalPosition = new Vector2(0, 0.75f);
        cleaner.AddComponent(new BoxCollider { Size = new Vector2(24f, 14.5f), IsTrigger = true });
        cleaner.AddComponent(new SpawnCleaner());

        // Solid blocks around the outer boundary: a meteor without continuous collision against it would cross a
        // face with no thickness and fly on for ever.
        const float x = 27f, bottom = -14f, top = 23f, thick = 4f;
        var exo = zones.AddChild(new SceneObject("ExoBound"));
        exo.AddComponent(new BoxCollider { Size = new Vector2(thick, top - bottom + (2 * thick)), Offset = new Vector2(-x - (thick / 2), (top + bottom) / 2) });
        exo.AddComponent(new BoxCollider { Size = new Vector2(thick, top - bottom + (2 * thick)), Offset = new Vector2(x + (thick / 2), (top + bottom) / 2) });
        exo.AddComponent(new BoxCollider { Size = new Vector2(2 * x, thick), Offset = new Vector2(0, top + (thick / 2)) });
        exo.AddComponent(new BoxCollider { Size = new Vector2(2 * x, thick), Offset = new Vector2(0, bottom - (thick / 2)) });
        exo.AddComponent(new ExoBound());

        var alert = zones.AddChild(new SceneObject("Alert") { Layer = GameLayers.MeteorWatch });
        alert.AddComponent(new BoxCollider { Size = new Vector2(ArenaTuning.WallX * 2f, (ArenaTuning.CameraSize * 2f) - 0.4f), IsTrigger = true });
        alert.AddComponent(new Alert());
        return zones;
    }

    /// <summary>A meteor of a kind: body, rock, ember trail, frost overlay and (when armed) its explosion child.</summary>
    public static SceneObject BuildMeteor(MeteorKind kind, Material? look = null)
    {
        var meteor = new SceneObject(kind.Name, Meteor.Tag) { Layer = GameLayers.Meteor };
        var body = meteor.AddComponent(new RigidBody { Mass = kind.Mass, GravityScale = 0f, LinearDrag = 0f, AngularDrag = 0f, AngularVelocity = 35f, MaxSpeed = VariantTuning.MeteorMaxSpeed });
        meteor.AddComponent(new CircleCollider { Radius = kind.Radius, Material = new PhysicsMaterial("rock", 0.5f, 0.2f) });

        var visual = meteor.AddChild(new SceneObject("Rock"));
        visual.AddComponent(new SpriteRenderer
        {
            Shape = kind.Rock,
            Color = kind.Body,
            Glow = 0.45f,
            SortingOrder = 30,
            Material = look,
        });

        var trail = meteor.AddChild(new SceneObject("Trail"));
        var tr = trail.AddComponent(new TrailRenderer
        {
            Time = kind.Fast ? 0.6f : 1.1f,
            StartWidth = kind.Radius * 1.7f,
            EndWidth = 0f,
            StartColor = kind.Ember,
            EndColor = kind.Ember.WithAlpha(0f),
            SortingOrder = 25,
            Additive = true,
        });

        var frost = meteor.AddChild(new SceneObject("FrostMask"));
        frost.AddComponent(new SpriteRenderer { Shape = Shape.Circle(kind.Radius * 2.4f), Color = Color.FromHex(0x9FE8FF, 0.55f), Glow = 0.6f, SortingOrder = 32 });

        var explode = kind.Armed ? ExplosionContent.AddArmedChild(meteor, kind.Radius) : null;

        meteor.AddComponent(new Meteor
        {
            speed = kind.Speed,
            worth = kind.Worth,
            rb = body,
            tr = tr,
            trail = trail,
            frostMask = frost,
            explodeState = explode,
        });

        if (kind.Fast)
        {
            meteor.AddComponent(new MeteorSpeed { alert = BuildWarningMarker(meteor) });
        }

        return meteor;
    }

    /// <summary>
    /// A fast meteor's warning marker: a beam from the meteor toward the base that reaches into the view
    /// before the meteor does, tightening and brightening as it closes in.
    /// </summary>
    private static SceneObject BuildWarningMarker(SceneObject meteor)
    {
        var marker = meteor.AddChild(new SceneObject("WarningMarker"));
        var beam = marker.AddChild(new SceneObject("Beam"));
        beam.LocalPosition = new Vector2(0f, WarningTuning.BeamLength / 2f);
        var sr = beam.AddComponent(new SpriteRenderer
        {
            // Wide at the meteor, coming to a point toward the base: it reads as where the meteor is headed.
            Shape = new Shape { Kind = ShapeKind.Triangle, Size = new Vector2(WarningTuning.BeamWidth, WarningTuning.BeamLength) },
            Color = WarningTuning.Alert.WithAlpha(0f),
            Glow = 1.2f,
            SortingOrder = 80,
            Additive = true,
        });
        marker.AddComponent(new LockRotation
        {
            clampDistance = WarningTuning.ClampDistance,
            fadeRatio = WarningTuning.FadeRatio,
            parent = meteor,
            sr = sr,
            alertColor = WarningTuning.Alert,
            flashColor = WarningTuning.Flash,
        });
        return marker;
    }

    /// <summary>An irregular rocky outline, the same for every copy of a kind.</summary>
    public static Vector2[] RockOutline(int seed, float radius, int points = 9)
    {
        var random = new RandomSource(seed);
        var outline = new Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var angle = (MathF.Tau * i / points) + (((float)random.Fraction() - 0.5f) * 0.35f);
            var r = radius * (0.78f + (0.3f * (float)random.Fraction()));
            outline[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        return outline;
    }
}
