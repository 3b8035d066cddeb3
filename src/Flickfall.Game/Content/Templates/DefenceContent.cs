/*
 * Builds four defence pieces around the orb and the headquarters and ties them to the components
 * that drive them. Build makes the shield first, because the last wind borrows the shield's
 * renderers, and adds both to the scene as objects of their own. The timing ring hangs under the
 * orb, so it reaches the scene through its parent, while the freeze bar comes in through its
 * canvas. The skill manager receives the shield and the last wind, and the caller gets all four
 * components back. Sizes, times and most colours come from DefenceTuning, so a look and the
 * collider that matches it often share one constant.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The skill-switched pieces of the game scene: the shield, the last wind, the critical-timing ring and the freeze bar.</summary>
public static class DefenceContent
{
    /// <summary>
    /// The same text names the orb's visual child, but BuildRing looks that child up with its own
    /// literal. Changing this constant renames only the material.
    /// </summary>
    public const string OrbMaterialName = "PlayerOrb";

    public sealed class Wiring
    {
        /// <summary>
        /// Must already carry a PlayerControl. Its visual child "PlayerOrb" may be missing.
        /// </summary>
        public required SceneObject Orb { get; init; }
        /// <summary>
        /// Must have its final position and a SpriteRenderer before Build runs: the shield and the
        /// last wind take the position once, as a value.
        /// </summary>
        public required SceneObject Hq { get; init; }
        /// <summary>
        /// Build writes its shield and lw fields, so whatever they held before is replaced.
        /// </summary>
        public required SkillManager Skills { get; init; }
        public required PresentationContent.Parts Presentation { get; init; }
    }

    public sealed class Parts
    {
        public required Shield Shield { get; init; }
        public required LastWind LastWind { get; init; }
        public required QTERing Ring { get; init; }
        public required FreezeBar FreezeBar { get; init; }
    }

    /// <summary>Adds the pieces and hands the skill manager the shield and the last wind it switches.</summary>
    public static Parts Build(SceneManager scenes, Wiring w)
    {
        var pc = w.Orb.RequireComponent<PlayerControl>();
        // The shield has to come before the last wind, which reads its sr and shCD.
        var shield = BuildShield(w.Hq.Position, w.Presentation.Background);
        scenes.Add(shield.GameObject);
        var lastWind = BuildLastWind(w.Hq, shield, pc, w.Presentation.Camera);
        scenes.Add(lastWind.GameObject);
        var ring = BuildRing(w.Orb, w.Presentation.Animations);
        var bar = BuildFreezeBar(w.Orb);

        // The bar's canvas is the root that enters the scene: added alone, the bar would hang under a canvas the
        // scene does not know, and outlive every load.
        scenes.Add(bar.GameObject.Parent!);

        // The two fields take different things: the shield goes over as a whole object, the last
        // wind as a component.
        w.Skills.shield = shield.GameObject;
        w.Skills.lw = lastWind;
        return new Parts { Shield = shield, LastWind = lastWind, Ring = ring, FreezeBar = bar };
    }

    private static Shield BuildShield(Vector2 hq, bgBrightness background)
    {
        // One radius feeds the dome, the solid collider, the edge ring, the cool-down dome and the
        // spawn area of the blast's sparks, so they stay aligned when it changes.
        const float radius = DefenceTuning.ShieldRadius;
        var obj = new SceneObject(Shield.ObjectName) { Layer = GameLayers.Shield };
        obj.LocalPosition = hq;
        // Twice as wide as high, the dome is the upper half of the circle that the collider below
        // covers in full.
        var look = obj.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Dome, Size = new Vector2(radius * 2f, radius) },
            Color = DefenceTuning.Shield,
            Glow = 0.5f,
            SortingOrder = 19,
            Additive = true,
        });
        var body = obj.AddComponent(new CircleCollider { Radius = radius, Material = new PhysicsMaterial("shield", 0.4f, 0f) });

        // Shown while the shield is up; its own look is the last wind's cool-down colour, off until then.
        var coolDown = obj.AddChild(new SceneObject("ShieldCD"));
        // A child of the cool-down object, so it shows and hides with that object, whatever the
        // state of the cool-down dome's renderer.
        var edge = coolDown.AddChild(new SceneObject("ShieldEdge"));
        // Under the ground band, so only the dome's arc shows.
        edge.AddComponent(new SpriteRenderer { Shape = Shape.Ring(radius * 2f, 0.035f), Color = DefenceTuning.ShieldEdge, Glow = 0.6f, SortingOrder = 9, Additive = true });
        var coolDownLook = coolDown.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Dome, Size = new Vector2(radius * 2f, radius) },
            Color = DefenceTuning.ShieldCoolDown,
            Glow = 0.5f,
            SortingOrder = 19,
            Additive = true,
        });
        // Only the renderer is switched off. Deactivating the object instead would take the edge
        // ring with it.
        coolDownLook.Enabled = false;

        var blast = obj.AddChild(new SceneObject("ShieldBlast"));
        // A shell of light as wide as the blast's reach; under the ground band, so it rises from the ground.
        blast.AddComponent(new SpriteRenderer { Shape = Shape.Circle(DefenceTuning.BlastRadius * 2f), Color = DefenceTuning.Blast.WithAlpha(0.3f), Glow = 0.3f, SortingOrder = 9, Additive = true });
        blast.AddChild(new SceneObject("BlastEdge")).AddComponent(new SpriteRenderer
        {
            Shape = Shape.Ring(DefenceTuning.BlastRadius * 2f, 0.05f),
            Color = DefenceTuning.Blast,
            Glow = 0.8f,
            SortingOrder = 9,
            Additive = true,
        });
        // Switching the blast object on starts the burst, with no call to the emitter. The sparks
        // start within the shield's radius and fly into the upper half-circle, 90 degrees to
        // either side of straight up.
        blast.AddComponent(new ParticleEmitter(48)
        {
            PlayOnEnable = true,
            BurstCount = 48,
            MinLifetime = 0.3f,
            MaxLifetime = 0.6f,
            MinSpeed = 5f,
            MaxSpeed = 9f,
            StartSize = 0.14f,
            Drag = 2f,
            SpawnRadius = radius,
            Direction = 90f,
            Spread = 180f,
            StartColor = DefenceTuning.ShieldEdge,
            EndColor = DefenceTuning.Shield.WithAlpha(0f),
            SortingOrder = 9,
            Additive = true,
        });

        var force = obj.AddChild(new SceneObject("ShieldForce") { Layer = GameLayers.Shield });
        // Uses BlastRadius as it stands, while the blast's shapes take it doubled because they are
        // sized by diameter. Drawn shell and trigger therefore reach equally far.
        var forceCol = force.AddComponent(new CircleCollider { Radius = DefenceTuning.BlastRadius, IsTrigger = true });
        // Off from the start, so the force zone touches nothing until its collider is enabled;
        // Shield holds it as forceCol.
        forceCol.Enabled = false;
        force.AddComponent(new ShieldBlast { pushSpeed = DefenceTuning.BlastPushSpeed });

        // Added last: the initialiser fills in the references before AddComponent receives the
        // shield.
        return obj.AddComponent(new Shield { sr = look, forceCol = forceCol, selfCol = body, bg = background, shCD = coolDown, blast = blast });
    }

    private static LastWind BuildLastWind(SceneObject hq, Shield shield, PlayerControl pc, CinemaCamController camera)
    {
        var obj = new SceneObject("LastWind") { Layer = GameLayers.Shield };
        obj.LocalPosition = hq.Position;
        // On the same object as the LastWind component and only a trigger, so it senses bodies
        // without stopping them.
        obj.AddComponent(new CircleCollider { Radius = DefenceTuning.WatchRadius, IsTrigger = true });

        var ready = obj.AddChild(new SceneObject("LastWindReady"));
        // A spawn radius of 0.45 of the headquarters' width spreads the glow over 90 percent of
        // it. At 10 particles a second, living at most 1.4 seconds, about 14 are alive at once.
        ready.AddComponent(new ParticleEmitter(24)
        {
            PlayOnEnable = true,
            Looping = true,
            EmissionRate = 10f,
            MinLifetime = 0.8f,
            MaxLifetime = 1.4f,
            MinSpeed = 0.2f,
            MaxSpeed = 0.6f,
            Direction = 90f,
            Spread = 120f,
            StartSize = 0.08f,
            SpawnRadius = ArenaTuning.HqWidth * 0.45f,
            StartColor = DefenceTuning.Ready,
            EndColor = DefenceTuning.Ready.WithAlpha(0f),
            SortingOrder = 22,
            Additive = true,
        });
        var coolDown = obj.AddChild(new SceneObject("LastWindCD"));
        // Thinner than the ready glow: 6 a second for at most 1 second keeps about 6 alive, over
        // 80 percent of the headquarters' width.
        coolDown.AddComponent(new ParticleEmitter(24)
        {
            PlayOnEnable = true,
            Looping = true,
            EmissionRate = 6f,
            MinLifetime = 0.6f,
            MaxLifetime = 1f,
            MinSpeed = 0.1f,
            MaxSpeed = 0.3f,
            StartSize = 0.07f,
            SpawnRadius = ArenaTuning.HqWidth * 0.4f,
            StartColor = DefenceTuning.CoolDownGlow,
            EndColor = DefenceTuning.CoolDownGlow.WithAlpha(0f),
            SortingOrder = 22,
            Additive = true,
        });
        var wave = obj.AddChild(new SceneObject("LastWindWave"));
        // LastWind gets this emitter itself, not its object as with the two glows. At speeds of 9
        // to 10 over 0.5 to 0.7 seconds, a particle covers roughly 4.5 to 7 units from where it
        // spawns.
        var waveEmitter = wave.AddComponent(new ParticleEmitter(160)
        {
            BurstCount = 160,
            Duration = 0.1f,
            MinLifetime = 0.5f,
            MaxLifetime = 0.7f,
            MinSpeed = 9f,
            MaxSpeed = 10f,
            Direction = 90f,
            Spread = 200f,   // up over the ground, not into it
            StartSize = 0.16f,
            EndSize = 0.05f,
            SpawnRadius = 0.6f,
            StartColor = DefenceTuning.Wave,
            EndColor = DefenceTuning.Wave.WithAlpha(0f),
            SortingOrder = 64,
            Additive = true,
        });

        // The shield's renderers are shared, not copied, so a change made here shows on the shield
        // itself. shCDSr is the cool-down dome that BuildShield left disabled, and the fallback
        // for shSr finds the renderer on the same object that sr comes from.
        return obj.AddComponent(new LastWind
        {
            pc = pc,
            hq = hq,
            particle = ready,
            particle_CD = coolDown,
            lwWave = waveEmitter,
            hqSr = hq.RequireComponent<SpriteRenderer>(),
            shSr = shield.sr ?? shield.GameObject.RequireComponent<SpriteRenderer>(),
            shCDSr = shield.shCD.RequireComponent<SpriteRenderer>(),
            alertTime = DefenceTuning.AlertTime,
            hqColor = Palette.Hq,
            hqCDColor = DefenceTuning.HqCoolDown,
            ccc = camera,
            lwCD = DefenceTuning.CoolDown,
        });
    }

    private static QTERing BuildRing(SceneObject orb, AnimationManager animations)
    {
        // The orb's look takes the critical flash.
        var material = new Material(OrbMaterialName);
        // Without this child the ring still works on its material, but no renderer draws with it
        // and the critical flash stays unseen.
        var visual = orb.FindChild("PlayerOrb");
        if (visual != null)
        {
            visual.RequireComponent<SpriteRenderer>().Material = material;
        }

        var bursts = orb.AddChild(new SceneObject("CriticalBurst"));
        var burst = bursts.AddComponent(new ParticleEmitter(40)
        {
            BurstCount = 40,
            MinLifetime = 0.25f,
            MaxLifetime = 0.5f,
            MinSpeed = 4f,
            MaxSpeed = 8f,
            StartSize = 0.12f,
            Drag = 3f,
            StartColor = DefenceTuning.CriticalFlash,
            EndColor = DefenceTuning.Ring.WithAlpha(0f),
            SortingOrder = 58,
            Additive = true,
        });
        var sparksObj = orb.AddChild(new SceneObject("CriticalSparks"));
        var sparks = sparksObj.AddComponent(new ParticleEmitter(24)
        {
            BurstCount = 24,
            MinLifetime = 0.4f,
            MaxLifetime = 0.8f,
            MinSpeed = 1.5f,
            MaxSpeed = 3f,
            StartSize = 0.07f,
            StartColor = DefenceTuning.Ring,
            EndColor = DefenceTuning.Ring.WithAlpha(0f),
            SortingOrder = 58,
            Additive = true,
        });

        var ringObj = orb.AddChild(new SceneObject("QTERing"));
        // The shape is sized by diameter, so 2.6 times the orb's radius is 1.3 times its width
        // before QTERing's scale applies.
        var look = ringObj.AddComponent(new SpriteRenderer
        {
            Shape = Shape.Ring(OrbTuning.Radius * 2.6f, 0.12f),
            Color = DefenceTuning.Ring,
            Glow = 0.8f,
            SortingOrder = 53,
            Additive = true,
        });
        // The array fields are pairs read by position: start before end for the scale and the
        // window, on before off for the flash.
        return ringObj.AddComponent(new QTERing
        {
            sr = look,
            criticalPrtcl = burst,
            cirticalSprk = sparks,
            playerMat = material,
            animMngr = animations,
            scaleSize = [DefenceTuning.RingScaleStart, DefenceTuning.RingScaleEnd],
            qteRange = [DefenceTuning.WindowStart, DefenceTuning.WindowEnd],
            flashLength = [DefenceTuning.FlashOn, DefenceTuning.FlashOff],
            qteTime = DefenceTuning.RingTime,
            color = DefenceTuning.CriticalFlash,
        });
    }

    /// <summary>
    /// Returns the component on the bar, not on the canvas. Build reaches the canvas through
    /// Parent, so the bar must stay a direct child of the root.
    /// </summary>
    private static FreezeBar BuildFreezeBar(SceneObject orb)
    {
        var root = UiBuilder.FullScreen("FreezeBarCanvas", sortingOrder: 12);
        var bar = UiBuilder.Rect("FreezeBar", root, Vector2.Zero, Vector2.Zero, new Vector2(120, 12));
        var slider = bar.AddComponent(new UiSlider { FillColor = DefenceTuning.Wave, BackgroundColor = DefenceTuning.Wave.WithAlpha(0.15f), Value = 1 });
        // Only the slider is off; the bar's object stays active together with its FreezeBar
        // component.
        slider.Enabled = false;
        return bar.AddComponent(new FreezeBar { player = orb, slider = slider });
    }
}
