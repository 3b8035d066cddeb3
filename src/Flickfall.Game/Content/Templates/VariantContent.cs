/*
 * Defines the special meteors and the pinata as templates and puts them, with the boss, into the
 * spawner's waves. AddTo is the way in: it calls BuildTemplates, replaces the waves of the BREAK
 * and BOSS phases, and attaches a LevelWaves component holding the extra waves for rising levels.
 * The meteor builders start from MeteorContent.BuildMeteor with one of the kinds below and then
 * add their own behaviour and decoration, while the pinata is assembled from scratch. Builders
 * rely on the components BuildMeteor supplies and fail through RequireComponent if one is absent.
 */
using System.Numerics;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Content;

/// <summary>The special meteors, the pinata and the boss in the wave lists, and the waves that bring the variants in level by level.</summary>
public static class VariantContent
{
    public static readonly MeteorKind Goo = new("Meteor_Goo", 0.5f, 1.2f, 0.85f, 2, VariantTuning.Goo, VariantTuning.GooEmber, 17);
    /// <summary>
    /// Armed is switched off here and for Split; the other kinds keep the default.
    /// </summary>
    public static readonly MeteorKind Jumbo = new("Meteor_Jumbo Variant", 1.25f, 8f, 0.45f, 5, VariantTuning.Jumbo, VariantTuning.JumboEmber, 23, Armed: false);
    public static readonly MeteorKind Split = new("Meteor_Split", 0.62f, 1.5f, 0.8f, 2, VariantTuning.Split, VariantTuning.SplitEmber, 29, Armed: false);
    /// <summary>
    /// Shares the ember colour of Split, the meteor that is given the mini template.
    /// </summary>
    public static readonly MeteorKind Mini = new("Meteor_Mini", 0.3f, 1.5f, 1f, 1, VariantTuning.Mini, VariantTuning.SplitEmber, 31);
    public static readonly MeteorKind Twin = new("Meteor_TwinStar", 0.42f, VariantTuning.TwinMass, 1f, 2, VariantTuning.Twin, VariantTuning.TwinEmber, 37);

    /// <summary>
    /// Names the pair and its template, whereas Twin.Name is the base for the two rocks inside it.
    /// Code that searches by name must pick the right one.
    /// </summary>
    public const string TwinName = "Meteor_Twin";
    public const string PinataName = "Meteor_Pinata";

    /// <summary>The variant templates of one scene.</summary>
    public sealed class Templates
    {
        public required Template Goo { get; init; }
        public required Template Jumbo { get; init; }
        public required Template Split { get; init; }
        public required Template Mini { get; init; }
        /// <summary>
        /// Yields a whole pair, so one spawned instance brings two rocks.
        /// </summary>
        public required Template Twin { get; init; }
        public required Template Pinata { get; init; }
    }

    /// <summary>
    /// The look is passed on to every meteor builder and may be null; the pinata does not use it.
    /// Each call creates new templates, so two calls do not share instances.
    /// </summary>
    public static Templates BuildTemplates(Material? look = null)
    {
        // Created first because the split template captures it. The same template is also returned
        // as Mini, so split meteors and any other user draw on one pool.
        var mini = new Template(Mini.Name, () => BuildMini(look)) { Pooled = true };
        return new Templates
        {
            Goo = new Template(Goo.Name, () => BuildGoo(look)) { Pooled = true },
            Jumbo = new Template(Jumbo.Name, () => BuildJumbo(look)) { Pooled = true },
            Split = new Template(Split.Name, () => BuildSplit(mini, look)) { Pooled = true },
            Mini = mini,
            Twin = new Template(TwinName, () => BuildTwins(look)) { Pooled = true },
            Pinata = new Template(PinataName, BuildPinata),
        };
    }

    /// <summary>
    /// Puts the pinata and the boss into their wave lists and gives the spawner the waves that join the main
    /// list as the levels rise.
    /// </summary>
    public static void AddTo(SceneObject spawner, MeteorSpawn ms, CustomList lists, MeteorContent.Templates basic)
    {
        // Reusing the basic meteors' look gives the variants the same material.
        var t = BuildTemplates(basic.Look);
        var boss = BossContent.BuildTemplates(basic.Regular).Boss;
        // Overwrites whatever waves the phase had. The wave list must already have entries for
        // BREAK and BOSS, because they are indexed by the enum's number and not created here.
        lists.waveList[(int)MeteorSpawn.Phase.BREAK].meteorWaves = [new MeteorWave("Pinata", 1f, new MeteorList(t.Pinata, 1))];
        lists.waveList[(int)MeteorSpawn.Phase.BOSS].meteorWaves = [new MeteorWave("Boss_Array", 1f, new MeteorList(boss, 1))];
        // The outer list is ordered by level step: goo and jumbo come first, split and twins
        // second, and a wave mixing all four last. Minis appear in no wave, since they are reached
        // through the split meteor. Moving an inner list changes when its variants arrive.
        spawner.AddComponent(new LevelWaves
        {
            ms = ms,
            ml = lists,
            levelWaves =
            [
                [
                    new MeteorWave("Main_Goo", 1f, new MeteorList(basic.Regular, 5), new MeteorList(t.Goo, 2), new MeteorList(basic.Fast, 1)),
                    new MeteorWave("Main_Jumbo", 0.9f, new MeteorList(basic.Regular, 4), new MeteorList(t.Jumbo, 1), new MeteorList(basic.Heavy, 1)),
                ],
                [
                    new MeteorWave("Main_Split", 1f, new MeteorList(basic.Regular, 3), new MeteorList(t.Split, 2), new MeteorList(basic.Fast, 1)),
                    new MeteorWave("Main_Twins", 0.9f, new MeteorList(basic.Regular, 3), new MeteorList(t.Twin, 1), new MeteorList(basic.Heavy, 1)),
                ],
                [
                    new MeteorWave("Main_Chaos", 1.1f, new MeteorList(basic.Regular, 3), new MeteorList(t.Goo, 1), new MeteorList(t.Jumbo, 1), new MeteorList(t.Split, 1), new MeteorList(t.Twin, 1), new MeteorList(basic.Fast, 2)),
                ],
            ],
        });
    }

    private static SceneObject BuildGoo(Material? look)
    {
        var goo = MeteorContent.BuildMeteor(Goo, look);
        var meteor = goo.RequireComponent<Meteor>();
        goo.AddComponent(new MeteorGoo { meteorScript = meteor });
        var sheen = goo.AddChild(new SceneObject("GooSheen"));
        // Scaled from the kind's radius, 0.5 * 1.3 = 0.65, so the sheen follows if the goo is
        // resized.
        sheen.AddComponent(new SpriteRenderer { Shape = Shape.Circle(Goo.Radius * 1.3f), Color = VariantTuning.Goo.WithAlpha(0.35f), Glow = 0.9f, SortingOrder = 31, Additive = true });
        return goo;
    }

    private static SceneObject BuildJumbo(Material? look)
    {
        var jumbo = MeteorContent.BuildMeteor(Jumbo, look);
        jumbo.Layer = GameLayers.Jumbo;
        var meteor = jumbo.RequireComponent<Meteor>();
        meteor.amJumbo = true;
        // The cap also limits how far rock and orb can close in one step, which the margin of the
        // bounce zone has to cover. Check the margin when raising it.
        jumbo.RequireComponent<RigidBody>().MaxSpeed = VariantTuning.JumboMaxSpeed;
        var solid = jumbo.RequireComponent<CircleCollider>();
        // The zone where the orb makes the surface springy: wide enough that the orb is seen in it one step
        // before it touches, even at full speed. On a child of its own, so that other meteors' sensors and the
        // ring only ever meet the rock itself; its messages still reach the jumbo.
        var side = 2f * (Jumbo.Radius + VariantTuning.JumboZoneMargin);
        // With a radius of 1.25 and a margin m, the side is 2.5 + 2m. The square therefore reaches
        // exactly m beyond the rock at its sides and further at its corners, so m is the shortest
        // warning distance.
        var zone = jumbo.AddChild(new SceneObject("BounceZone") { Layer = GameLayers.JumboBounce });
        // A trigger reports the orb without pushing it; the solid circle on the parent does the
        // bouncing.
        zone.AddComponent(new BoxCollider { Size = new Vector2(side, side), IsTrigger = true });
        // A rock without a physics material stops the build with a clear message, since the
        // springy surface depends on having one to work with.
        jumbo.AddComponent(new MeteorJumbo { jumboPm = solid.Material ?? throw new InvalidOperationException("The jumbo meteor's rock has no physics material."), body = solid });
        return jumbo;
    }

    private static SceneObject BuildSplit(Template mini, Material? look)
    {
        var split = MeteorContent.BuildMeteor(Split, look);
        var crack = split.AddChild(new SceneObject("Crack"));
        // The bar is 0.62 * 1.6 = 0.992 long, shorter than the rock's diameter of 1.24, so the
        // crack stays inside the outline.
        crack.AddComponent(new SpriteRenderer { Shape = Shape.Box(Split.Radius * 1.6f, 0.06f), Color = VariantTuning.SplitEmber, Glow = 1.2f, SortingOrder = 31, Additive = true });
        // Receives the template and not a built mini, so fragments can be made when they are
        // needed.
        split.AddComponent(new MeteorSplit { splitNo = VariantTuning.SplitNo, splitSpeed = VariantTuning.SplitSpeed, mini = mini });
        return split;
    }

    private static SceneObject BuildMini(Material? look)
    {
        var mini = MeteorContent.BuildMeteor(Mini, look);
        mini.AddComponent(new MeteorMini { rb = mini.RequireComponent<RigidBody>() });
        return mini;
    }

    /// <summary>A pair of twins side by side across their path, each circling the other, carried by a bodiless centre.</summary>
    private static SceneObject BuildTwins(Material? look)
    {
        var pair = new SceneObject(TwinName);
        // Without gravity or drag the centre keeps the velocity it is given. Its rotation is
        // frozen, so the circling has to come from the TwinOrbit components and not from the
        // parent turning.
        var centre = pair.AddComponent(new RigidBody { GravityScale = 0f, LinearDrag = 0f, FreezeRotation = true });
        var a = pair.AddChild(MeteorContent.BuildMeteor(Twin, look));
        var b = pair.AddChild(MeteorContent.BuildMeteor(Twin, look));
        // Both rocks come from the same kind, so the suffixes are what tells them apart by name.
        a.Name = Twin.Name + "_A";
        b.Name = Twin.Name + "_B";
        // Half the separation to each side puts the centre body exactly at the midpoint.
        a.LocalPosition = new Vector2(-VariantTuning.TwinSeparation / 2, 0);
        b.LocalPosition = new Vector2(VariantTuning.TwinSeparation / 2, 0);
        // Each twin targets the other, so both must exist before either orbit is attached.
        a.AddComponent(new TwinOrbit { target = b, center = centre, rb = a.RequireComponent<RigidBody>() });
        b.AddComponent(new TwinOrbit { target = a, center = centre, rb = b.RequireComponent<RigidBody>() });
        pair.AddComponent(new MeteorTwin { twin_a = a, twin_b = b });
        var link = pair.AddChild(new SceneObject("TwinLink"));
        // The ring's width equals the separation, so it runs through the middle of both rocks and
        // traces their path around the centre.
        link.AddComponent(new SpriteRenderer { Shape = Shape.Ring(VariantTuning.TwinSeparation, 0.04f), Color = VariantTuning.TwinEmber.WithAlpha(0.25f), Glow = 0.6f, SortingOrder = 24, Additive = true });
        return pair;
    }

    private static SceneObject BuildPinata()
    {
        // Gets neither a Meteor component nor a rigid body here, so code that expects those on a
        // spawned object must allow for the pinata.
        var pinata = new SceneObject(PinataName) { Layer = GameLayers.Powero };
        // The star is 2.2 radii wide against the collider's 2, so its points reach slightly past
        // the area that registers contact.
        pinata.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Star, Size = new Vector2(VariantTuning.PinataRadius * 2.2f) },
            Color = VariantTuning.Pinata,
            Glow = 1f,
            SortingOrder = 45,
        });
        pinata.AddComponent(new CircleCollider { Radius = VariantTuning.PinataRadius, IsTrigger = true });
        var coreObj = pinata.AddChild(new SceneObject("Core"));
        coreObj.AddComponent(new SpriteRenderer { Shape = Shape.Circle(VariantTuning.PinataRadius), Color = VariantTuning.PinataCore, Glow = 1.2f, SortingOrder = 46, Additive = true });
        // Lives on the child because the pinata's root has the glitter emitter. At 14 particles a
        // second lasting at most 0.8 seconds, about 11 are alive at once, well under the 32 given
        // to the constructor.
        var core = coreObj.AddComponent(new ParticleEmitter(32)
        {
            PlayOnEnable = true,
            Looping = true,
            EmissionRate = 14f,
            MinLifetime = 0.4f,
            MaxLifetime = 0.8f,
            MinSpeed = 0.2f,
            MaxSpeed = 0.8f,
            StartSize = 0.18f,
            StartColor = VariantTuning.PinataCore,
            EndColor = VariantTuning.Pinata.WithAlpha(0f),
            SortingOrder = 47,
            Additive = true,
        });
        // Spawns across the pinata's whole radius. At most about 26 particles live at once (24 *
        // 1.1), under the 48 given; raise that number along with the rate or lifetime.
        var glitter = pinata.AddComponent(new ParticleEmitter(48)
        {
            PlayOnEnable = true,
            Looping = true,
            EmissionRate = 24f,
            MinLifetime = 0.5f,
            MaxLifetime = 1.1f,
            MinSpeed = 0.6f,
            MaxSpeed = 2f,
            StartSize = 0.1f,
            SpawnRadius = VariantTuning.PinataRadius,
            StartColor = VariantTuning.Glitter,
            EndColor = VariantTuning.Pinata.WithAlpha(0f),
            SortingOrder = 48,
            Additive = true,
        });
        var burstObj = pinata.AddChild(new SceneObject("Burst"));
        // PlayOnEnable and Looping are not set, unlike on the other two emitters, as this one is a
        // single burst for MeteorPinata to use. Its 36 particles fit within the 40 given.
        var burst = burstObj.AddComponent(new ParticleEmitter(40)
        {
            BurstCount = 36,
            MinLifetime = 0.4f,
            MaxLifetime = 0.9f,
            MinSpeed = 3f,
            MaxSpeed = 7f,
            StartSize = 0.16f,
            Drag = 2f,
            StartColor = VariantTuning.Glitter,
            EndColor = VariantTuning.Pinata.WithAlpha(0f),
            SortingOrder = 49,
            Additive = true,
        });
        var ring = ExplosionContent.BuildRing(pinata);
        // Added last because it takes references to the three emitters and the ring built above.
        pinata.AddComponent(new MeteorPinata
        {
            burst = burst,
            glitter = glitter,
            core = core,
            ring = ring,
            hp = VariantTuning.PinataHp,
            dest = VariantTuning.PinataDestination,
        });
        return pinata;
    }
}
