/*
 * Builds the objects behind the powers: the manager and its kinds, the star that offers one,
 * phantom orbs, the power meteor and the ability star. BuildManager gives the manager the list
 * from BuildKinds and a template over BuildStar, then puts it in the scene; the other builders
 * return an object or data without adding it to any scene. BuildPowerMeteor extends
 * MeteorContent.BuildMeteor, and its star template comes from MeteorContent.BuildTemplates, which
 * wraps BuildAbilityStar. Each star, phantom and meteor gets its behaviour component last, because
 * that component is handed the body, renderers or children made before it. The private outline
 * methods compute the glyph polygons around the origin.
 */
using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Meteors;
using Flickfall.Game.Powers;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The power manager with its six kinds, the power star, phantoms, the power meteor and its ability star.</summary>
public static class PowerContent
{
    public const string ManagerName = "ArcadePowerManager";
    /// <summary>
    /// This and the names below each serve twice, for the template and for the object it builds, so
    /// a rename here keeps the two in step.
    /// </summary>
    public const string StarName = "PowerStar";
    public const string PhantomName = "Phantom";
    public const string PowerMeteorName = "Meteor_Power";
    public const string AbilityStarName = "AbilityStar";

    /// <summary>
    /// Unarmed, so BuildMeteor adds no explosion child and leaves explodeState null; not fast, so
    /// it has the longer 1.1 second trail and no warning marker. The outline is built for radius
    /// 0.5 × 1.08 = 0.54 and its corners vary from 0.78 to 1.08 of that, about 0.42 to 0.58, so the
    /// drawn rock only roughly follows the 0.5 collider.
    /// </summary>
    public static readonly MeteorKind PowerMeteor = new(PowerMeteorName, 0.5f, 1.2f, 0.8f, 2, PowerTuning.PowerMeteor, PowerTuning.PowerMeteorEmber, 41, Armed: false);

    /// <summary>The manager on its own object, tagged "PowerManager", showing the active power's name on <paramref name="powerText"/>.</summary>
    public static ArcadePowerManager BuildManager(SceneManager scenes, StyleSystem style, UiText powerText, UiSlider powerTime)
    {
        var obj = new SceneObject(ManagerName, ArcadePowerManager.Tag);
        var apm = obj.AddComponent(new ArcadePowerManager
        {
            ss = style,
            powerText = powerText,
            powerTime = powerTime,
            powerStar = new Template(StarName, BuildStar),
            spawnCountdown = PowerTuning.SpawnCountdown,
            refreshRate = PowerTuning.RefreshRate,
            powerList = BuildKinds(),
        });
        // The object joins the scene only once its component is filled in, so whatever runs on
        // joining finds the texts, list and template in place.
        scenes.Add(obj);
        return apm;
    }

    /// <summary>The six kinds, each with its own glyph and colour on the star.</summary>
    public static PowerUp[] BuildKinds() =>
    [
        new PowerUp_Clear
        {
            // The list holds new instances on each call. Kinds that put objects into play carry a
            // template made from a build method, here BuildFreeRing, rather than a finished
            // object.
            name = "power.clear",
            powerLength = PowerTuning.ClearLength,
            sprite = new PowerSprite(Shape.Ring(0.62f, 0.26f), PowerTuning.Clear),
            ROR = new Template(ExplosionContent.RingName, BuildFreeRing),
        },
        new PowerUp_Embiggen
        {
            name = "power.embiggen",
            powerLength = PowerTuning.EmbiggenLength,
            sprite = new PowerSprite(Shape.Polygon(Plus(0.62f, 0.22f)), PowerTuning.Embiggen),
            biggenSize = PowerTuning.BiggenSize,
            biggenMass = PowerTuning.BiggenMass,
            restMass = PowerTuning.RestMass,
        },
        new PowerUp_Explosion
        {
            name = "power.explosive",
            powerLength = PowerTuning.ExplosionLength,
            sprite = new PowerSprite(new Shape { Kind = ShapeKind.Star, Size = new Vector2(0.7f) }, PowerTuning.Explosion),
        },
        new PowerUp_Phantom
        {
            name = "power.phantoms",
            powerLength = PowerTuning.PhantomLength,
            sprite = new PowerSprite(Shape.Polygon(Trefoil(0.66f)), PowerTuning.Phantom),
            phantomNum = PowerTuning.PhantomNum,
            phantom = new Template(PhantomName, BuildPhantom),
        },
        new PowerUp_Slow
        {
            name = "power.slow_time",
            powerLength = PowerTuning.SlowLength,
            sprite = new PowerSprite(Shape.Polygon(Hourglass(0.46f, 0.62f)), PowerTuning.Slow),
        },
        new PowerUp_Speed
        {
            name = "power.speed_up",
            powerLength = PowerTuning.SpeedLength,
            sprite = new PowerSprite(Shape.Polygon(Bolt(0.42f, 0.66f)), PowerTuning.Speed),
        },
    ];

    /// <summary>The power star: a dark turning star with a bright rim, the offered kind's glyph upright in its heart.</summary>
    public static SceneObject BuildStar()
    {
        var star = new SceneObject(StarName) { Layer = GameLayers.Powero };
        var body = star.AddComponent(new RigidBody { GravityScale = 0f, LinearDrag = PowerTuning.StarDrag, AngularDrag = 0f });
        star.AddComponent(new CircleCollider { Radius = PowerTuning.StarRadius, IsTrigger = true });
        // Drawn at order 44, under the body at 45. The rim is what shows of this star, sized 2.9
        // radii, past the body's 2.3, so the two sizes must change together. The colour is only a
        // start, as no kind is known here; the renderer is passed on as halo.
        var halo = star.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Star, Size = new Vector2(PowerTuning.StarRadius * 2.9f) },
            Color = PowerTuning.Clear.WithAlpha(0.95f),
            Glow = 1.3f,
            SortingOrder = 44,
        });
        var inner = star.AddChild(new SceneObject("StarBody"));
        inner.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Star, Size = new Vector2(PowerTuning.StarRadius * 2.3f) },
            Color = PowerTuning.StarBody,
            SortingOrder = 45,
        });
        // A child of its own gives the glyph a rotation separate from the turning star. The white
        // circle is a starting shape, and its renderer goes to MeteorPowerSpawn as sr.
        var glyph = star.AddChild(new SceneObject("Glyph"));
        var sr = glyph.AddComponent(new SpriteRenderer { Shape = Shape.Circle(0.5f), Color = Color.White, Glow = 0.6f, SortingOrder = 46 });
        // The side and top limits are pulled in by the star's radius, so a centre within them
        // keeps the star's circle inside the arena: with a wall at 8 and a radius of 0.5, x would
        // run from -7.5 to 7.5. The lower limit is a fixed 0.8 above the floor and does not follow
        // the radius.
        star.AddComponent(new MeteorPowerSpawn
        {
            sr = sr,
            rb = body,
            halo = halo,
            spawnSpd = PowerTuning.StarPush,
            boundsMin = new Vector2(-ArenaTuning.WallX + PowerTuning.StarRadius, ArenaTuning.FloorTop + 0.8f),
            boundsMax = new Vector2(ArenaTuning.WallX - PowerTuning.StarRadius, ArenaTuning.Ceiling - PowerTuning.StarRadius),
        });
        return star;
    }

    /// <summary>A phantom orb: a pale ghost of the orb that bounces about the arena.</summary>
    public static SceneObject BuildPhantom()
    {
        var phantom = new SceneObject(PhantomName, Phantom.Tag) { Layer = GameLayers.Phantom };
        // Mass and top speed are the orb's own, so tuning the orb changes phantoms too. Unlike the
        // orb it has no drag, so it does not slow down between bounces. Continuous collision keeps
        // a quick body from passing through a thin wall within one step.
        var body = phantom.AddComponent(new RigidBody
        {
            Mass = OrbTuning.Mass,
            GravityScale = 0f,
            LinearDrag = 0f,
            FreezeRotation = true,
            Continuous = true,
            MaxSpeed = OrbTuning.MaxSpeed,
        });
        // Bounciness is a full 1 here, where the orb takes its own from OrbTuning.
        phantom.AddComponent(new CircleCollider { Radius = PowerTuning.PhantomRadius, Material = new PhysicsMaterial("phantom", 1f, 0f) });
        phantom.AddComponent(new SpriteRenderer { Shape = Shape.Circle(PowerTuning.PhantomRadius * 2f), Color = PowerTuning.PhantomBody, Glow = 1.4f, SortingOrder = 48, Additive = true });
        phantom.AddComponent(new TrailRenderer
        {
            Time = 0.3f,
            StartWidth = PowerTuning.PhantomRadius * 1.5f,
            EndWidth = 0f,
            StartColor = PowerTuning.Phantom.WithAlpha(0.6f),
            EndColor = PowerTuning.Phantom.WithAlpha(0f),
            SortingOrder = 39,
            Additive = true,
        });
        phantom.AddComponent(new Powers.Phantom { rb = body, spawnSpd = PowerTuning.PhantomPush });
        return phantom;
    }

    /// <summary>The power meteor: a golden rock with a star at its heart, kept out of blast zones.</summary>
    public static SceneObject BuildPowerMeteor(Template abilityStar, Material? look = null)
    {
        var meteor = MeteorContent.BuildMeteor(PowerMeteor, look);
        // Must come after BuildMeteor, which puts the root on the Meteor layer; this replaces that
        // choice.
        meteor.Layer = GameLayers.Powero;
        var heart = meteor.AddChild(new SceneObject("StarHeart"));
        // Order 31 places the heart over the rock at 30 and under the frost overlay at 32, so a
        // frozen power meteor still looks frosted.
        heart.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Star, Size = new Vector2(PowerMeteor.Radius * 1.4f) },
            Color = PowerTuning.AbilityStar,
            Glow = 1.2f,
            SortingOrder = 31,
            Additive = true,
        });
        // The template is shared by the power meteors of one scene load. BuildMeteor returns only
        // the object, so its body is looked up again here.
        meteor.AddComponent(new MeteorPower
        {
            star = abilityStar,
            rb = meteor.RequireComponent<RigidBody>(),
            nearX = PowerTuning.DropNearX,
            farX = PowerTuning.DropFarX,
        });
        return meteor;
    }

    /// <summary>The ability star: a golden star with a falling trail, and a rising glitter once it lies on the ground.</summary>
    public static SceneObject BuildAbilityStar()
    {
        var star = new SceneObject(AbilityStarName, GameTags.AbilityStar) { Layer = GameLayers.Powero };
        // Gravity is off, so the fall is not the physics world's doing; PowerDrop receives the
        // body.
        var body = star.AddComponent(new RigidBody { GravityScale = 0f, LinearDrag = 0f, AngularDrag = 0f });
        // The trigger reaches 1.4 drop radii while the star is drawn about one radius from its
        // middle, so it can be touched slightly outside its picture.
        star.AddComponent(new CircleCollider { Radius = PowerTuning.DropRadius * 1.4f, IsTrigger = true });
        star.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Star, Size = new Vector2(PowerTuning.DropRadius * 2f) },
            Color = PowerTuning.AbilityStar,
            Glow = 1.6f,
            SortingOrder = 45,
        });
        var trail = star.AddChild(new SceneObject("FallTrail"));
        trail.AddComponent(new TrailRenderer
        {
            Time = 0.7f,
            StartWidth = PowerTuning.DropRadius * 1.4f,
            EndWidth = 0f,
            StartColor = PowerTuning.AbilityStar.WithAlpha(0.8f),
            EndColor = PowerTuning.PowerMeteor.WithAlpha(0f),
            SortingOrder = 40,
            Additive = true,
        });
        var landed = star.AddChild(new SceneObject("LandedGlow"));
        // Emission starts when the object is enabled. At 20 particles a second living 0.6 to 1.2
        // seconds, between 12 and 24 are alive at a time.
        landed.AddComponent(new ParticleEmitter(40)
        {
            PlayOnEnable = true,
            Looping = true,
            EmissionRate = 20f,
            MinLifetime = 0.6f,
            MaxLifetime = 1.2f,
            MinSpeed = 0.6f,
            MaxSpeed = 1.6f,
            Direction = 90f,
            Spread = 40f,
            StartSize = 0.12f,
            SpawnRadius = PowerTuning.DropRadius,
            StartColor = PowerTuning.AbilityStar,
            EndColor = PowerTuning.PowerMeteor.WithAlpha(0f),
            SortingOrder = 46,
            Additive = true,
        });
        // Placed under the glow rather than the star, so switching LandedGlow on or off takes the
        // ring with it.
        var ring = landed.AddChild(new SceneObject("LandedRing"));
        ring.AddComponent(new SpriteRenderer { Shape = Shape.Ring(PowerTuning.DropRadius * 2.7f, 0.1f), Color = PowerTuning.AbilityStar.WithAlpha(0.7f), Glow = 1.2f, SortingOrder = 44, Additive = true });
        star.AddComponent(new PowerDrop { rb = body, trail = trail, cTrail = landed });
        return star;
    }

    /// <summary>A ring of annihilation with no holder: it clears the field and removes itself.</summary>
    private static SceneObject BuildFreeRing()
    {
        var ring = ExplosionContent.BuildRing(null);
        // No holder exists to switch the ring on, so it is made active here, whatever state
        // BuildRing leaves it in.
        ring.SetActive(true);
        return ring;
    }

    /// <summary>
    /// Twelve corners clockwise from the upper arm's top left. Size 0.62 and arm 0.22 give s = 0.31
    /// and a = 0.11; arm must stay below size, or the notches vanish.
    /// </summary>
    private static Vector2[] Plus(float size, float arm)
    {
        float s = size / 2, a = arm / 2;
        return [new(-a, s), new(a, s), new(a, a), new(s, a), new(s, -a), new(a, -a), new(a, -s), new(-a, -s), new(-a, -a), new(-s, -a), new(-s, a), new(-a, a)];
    }

    /// <summary>
    /// The corners run clockwise through both neck points, so the sides do not cross. Width 0.46
    /// gives a half neck of about 0.041, which keeps the two halves joined by more than a single
    /// point.
    /// </summary>
    private static Vector2[] Hourglass(float width, float height)
    {
        float w = width / 2, h = height / 2, neck = width * 0.09f;
        return [new(-w, h), new(w, h), new(neck, 0), new(w, -h), new(-w, -h), new(-neck, 0)];
    }

    /// <summary>
    /// Corners run anticlockwise from the tip, as fractions of the half sizes. The steps at -0.1
    /// and 0.2 of the half height make the jag; with height 0.66 they lie at -0.033 and 0.066.
    /// </summary>
    private static Vector2[] Bolt(float width, float height)
    {
        float w = width / 2, h = height / 2;
        return [new(0.15f * w, h), new(-w, -0.1f * h), new(-0.05f * w, -0.1f * h), new(-0.3f * w, -h), new(w, 0.2f * h), new(0.05f * w, 0.2f * h)];
    }

    /// <summary>Three round lobes about the middle: the orb and its two ghosts.</summary>
    private static Vector2[] Trefoil(float size)
    {
        // A multiple of 6, so that points land exactly on the three peaks and three notches; here
        // they are 10 degrees apart.
        const int points = 36;
        var outline = new Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var t = MathF.Tau * i / points;
            // The absolute cosine of 1.5t repeats every 120 degrees, which makes three lobes. For
            // size 0.66 the radius is 0.33 at t = 0 and falls to about 0.205 at 60 degrees (i =
            // 6).
            var r = size / 2 * (0.62f + (0.38f * MathF.Abs(MathF.Cos(1.5f * t))));
            // Sine for x and cosine for y start the outline at the top, so one lobe points
            // straight up.
            outline[i] = new Vector2(MathF.Sin(t) * r, MathF.Cos(t) * r);
        }

        return outline;
    }
}
