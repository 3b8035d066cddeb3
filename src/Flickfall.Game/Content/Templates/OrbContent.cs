using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Content;

/// <summary>
/// The player's orb: its body, look and flick power, and the one place its control and its flick power are
/// given their partners (each takes them all as arguments, so a new scene is told by the compiler what it lacks).
/// </summary>
public static class OrbContent
{
    /// <summary>The orb and the pieces of it that its control and flick power drive.</summary>
    public sealed class Parts
    {
        public required SceneObject Root { get; init; }
        public required RigidBody Body { get; init; }
        public required Animator Animator { get; init; }
        /// <summary>The glowing sphere ("PlayerOrb").</summary>
        public required SceneObject Visual { get; init; }
        public required SceneObject ComboBurst { get; init; }
        public required SceneObject Goo { get; init; }
        public required PlayerSpeed Speed { get; init; }
        public required PlayerControl Control { get; init; }
    }

    /// <summary>
    /// The orb with its body, look and flick power; <paramref name="control"/> is its input (the game's or the
    /// tutorial's). Its control and flick power get their partners from <see cref="WireControl"/> and
    /// <see cref="WireSpeed"/> once the scene has them.
    /// </summary>
    internal static Parts BuildOrb(PlayerControl control)
    {
        var orb = new SceneObject("Player", PlayerControl.Tag) { Layer = GameLayers.Player };
        orb.LocalPosition = OrbTuning.StartPosition;
        var body = orb.AddComponent(new RigidBody
        {
            Mass = OrbTuning.Mass,
            LinearDrag = OrbTuning.LinearDrag,
            GravityScale = 0f,
            FreezeRotation = true,
            Continuous = true,
            MaxSpeed = OrbTuning.MaxSpeed,
        });
        orb.AddComponent(new CircleCollider
        {
            Radius = OrbTuning.Radius,
            Material = new PhysicsMaterial("orb", OrbTuning.Bounciness, 0f),
        });
        var animator = orb.AddComponent(new Animator());
        var visual = AddOrbLook(orb);

        // The combo burst turns with the drag; it draws nothing of its own, so the aim guide's pointer is the
        // only arrow on the orb.
        var burst = orb.AddChild(new SceneObject("ComboBurst"));

        var goo = orb.AddChild(new SceneObject("Goo"));
        goo.AddComponent(new SpriteRenderer { Shape = Shape.Circle(OrbTuning.Radius * 2.5f), Color = Palette.Goo, SortingOrder = 52 });

        var speed = orb.AddComponent(new PlayerSpeed
        {
            maxSpeed = OrbTuning.MaxFlickStrength,
            flickMult = OrbTuning.FlickMultiplier,
            flickInvert = -1,
            flickRange = [.. OrbTuning.FlickRange],
            _minSpeed = OrbTuning.MinFlickStrength,
            criticalSpd = OrbTuning.CriticalPercent,
            lvSpeed = [.. OrbTuning.LevelSpeeds],
            flickVolume = OrbTuning.FlickVolume,
        });
        control.timeScale = OrbTuning.HoldTimeScale;
        control.freezeLength = OrbTuning.FreezeLength;
        orb.AddComponent(control);
        return new Parts
        {
            Root = orb,
            Body = body,
            Animator = animator,
            Visual = visual,
            ComboBurst = burst,
            Goo = goo,
            Speed = speed,
            Control = control,
        };
    }

    /// <summary>Gives the orb's control every partner it works with.</summary>
    internal static void WireControl(
        Parts orb,
        ComboFX comboFX,
        QTERing qte,
        StyleSystem style,
        LastWind lastWind,
        SkillManager skills,
        DragIndicator dragIndicator,
        Trajectory trajectory,
        bgBrightness background,
        TimeManager timeManager)
    {
        var control = orb.Control;
        control.goo = orb.Goo;
        control.orbAnim = orb.Animator;
        control.playerOrb = orb.Visual;
        control.comboBurst = orb.ComboBurst;
        control.playerSpd = orb.Speed;
        control.comboFX = comboFX;
        control.qte = qte;
        control.ss = style;
        control.lw = lastWind;
        control.skMngr = skills;
        control.dragIndicator = dragIndicator;
        control.trajectory = trajectory;
        control.bg = background;
        control.tm = timeManager;
    }

    /// <summary>Gives the orb's flick power the body it pushes and the effects that show its speed level.</summary>
    internal static void WireSpeed(Parts orb, ComboFX comboFX)
    {
        orb.Speed.rb = orb.Body;
        orb.Speed.comboFX = comboFX;
    }

    /// <summary>The orb's glowing sphere and its trail; returns the sphere ("PlayerOrb").</summary>
    internal static SceneObject AddOrbLook(SceneObject orb)
    {
        orb.AddComponent(new TrailRenderer
        {
            Time = 0.35f,
            StartWidth = OrbTuning.Radius * 1.6f,
            EndWidth = 0f,
            StartColor = Palette.OrbTrail,
            EndColor = Palette.OrbTrail.WithAlpha(0f),
            SortingOrder = 40,
            Additive = true,
        });
        var visual = orb.AddChild(new SceneObject("PlayerOrb"));
        visual.AddComponent(new SpriteRenderer { Shape = Shape.Circle(OrbTuning.Radius * 2), Color = Palette.Orb, Glow = 1.4f, SortingOrder = 50 });
        var core = visual.AddChild(new SceneObject("OrbCore"));
        core.AddComponent(new SpriteRenderer { Shape = Shape.Circle(OrbTuning.Radius * 1.1f), Color = Palette.OrbCore, SortingOrder = 51, Additive = true });
        return visual;
    }
}
