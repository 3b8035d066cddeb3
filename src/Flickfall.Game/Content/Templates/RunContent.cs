using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Texts;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The parts of a run around the battle: time control, the home state, aiming, death and the continue menu.</summary>
public static class RunContent
{
    /// <summary>What the run's parts are wired to; the presentation pieces may be missing in a bare scene.</summary>
    public sealed class Wiring
    {
        public required SceneObject Orb { get; init; }
        public required SceneObject Hq { get; init; }
        public required SceneObject Spawner { get; init; }
        public required GameManager GameManager { get; init; }
        public required RestartScene Restart { get; init; }
        public required HudContent Hud { get; init; }
        public required Abilities.CoinManager Coins { get; init; }
        public RefManager? Registry { get; init; }
        public required CinemaCamController Camera { get; init; }
        public required bgBrightness Background { get; init; }
        public required Light2D GlobalLight { get; init; }
        public required Powers.ArcadePowerManager Powers { get; init; }
    }

    /// <summary>What the run's parts hand the orb's control and the rest of the scene.</summary>
    public sealed class Parts
    {
        public required MessengerHolder Holder { get; init; }
        public required TimeManager TimeManager { get; init; }
        public required AimDisplay Aim { get; init; }
    }

    /// <summary>Adds time control, the home state, the aim display, the death and the continue menu, and wires them.</summary>
    public static Parts Wire(SceneManager scenes, Wiring w)
    {
        var pc = w.Orb.RequireComponent<PlayerControl>();
        var style = w.Orb.RequireComponent<Combo.StyleSystem>();
        var tm = BuildTimeManager(scenes);
        if (w.Registry != null)
        {
            w.Registry.tm = tm;
        }

        var aim = BuildDragIndicator(scenes, w.Orb);
        var di = aim.Indicator;

        var objective = BuildObjective(w.Hud.Root);
        objective.SetActive(false);
        var (holder, _) = BuildMessenger(scenes);
        holder.meteorSpawn = w.Spawner;
        holder.ss = style;
        holder.cm = w.Coins;
        holder.apm = w.Powers;
        holder.di = di;
        holder.enemyCounter = w.Hud.EnemyCounterObject;
        holder.protectText = objective;
        holder.ccc = w.Camera;
        holder.ingameUI = w.Hud.RootRect;
        holder.globalLight = w.GlobalLight;
        holder.homeHint = BuildHomeHint(scenes, w.GameManager);
        holder.strikeHint = holder.homeHint.FindChild("HintText");
        w.Spawner.SetActive(false);   // the battle switches it on

        var death = BuildDeathVisuals(scenes, w.Orb);
        w.GameManager.GameObject.AddComponent(new GameOverAnimation
        {
            sceneGray = death.SceneGray,
            lastLight = death.LastLight,
            player = w.Orb,
            birthRing = death.BirthRing,
            di = di,
            pc = pc,
            birthPart = death.BirthPart,
            deathPart = death.DeathPart,
            ingameUI = w.Hud.RootRect,
            ccc = w.Camera,
            enemyCounter = w.Hud.EnemyCounterObject,
            drag = di.GameObject,
            bg = w.Background,
            baseHit = BuildBaseHitAlarm(scenes, w.Hq),
        });
        var menu = BuildContinueMenu(scenes, w.GameManager, w.Restart);
        w.GameManager.continueObj = menu.GameObject;
        return new Parts { Holder = holder, TimeManager = tm, Aim = aim };
    }

    /// <summary>The aim guide's direction icon, which the invert setting turns.</summary>
    public const string LazerName = "Lazer";

    /// <summary>A line that tells a new player how the battle begins, and the high score; they go when the battle starts.</summary>
    private static SceneObject BuildHomeHint(SceneManager scenes, GameManager gm)
    {
        var root = UiBuilder.FullScreen("HomeHint", sortingOrder: 5);
        UiBuilder.DeviceText(root, "HintText", "home.hint", new Vector2(0, 420), 44, Palette.TextDim, 1600);
        // In the ground band, where the battle's interface will rise: the sky above the orb is the messenger's,
        // which a returning player finds higher up.
        var caption = UiBuilder.Text(root, "HomeHighScoreCaption", GameManager.HighScoreKey, new Vector2(0, -440), HudContent.CaptionSize, Palette.TextDim);
        var high = UiBuilder.Text(root, "HomeHighScore", "00000", new Vector2(0, -490), 56, Palette.Text);
        root.AddComponent(new HomeHighScore { text = high, caption = caption, gm = gm });
        scenes.Add(root);
        return root;
    }

    public static TimeManager BuildTimeManager(SceneManager scenes)
    {
        var obj = new SceneObject("TimeManager");
        var tm = obj.AddComponent(new TimeManager());
        scenes.Add(obj);
        return tm;
    }

    /// <summary>The messenger holder with its messenger meteor turning in place above the base.</summary>
    public static (MessengerHolder Holder, MeteorMessenger Messenger) BuildMessenger(SceneManager scenes)
    {
        var holder = new SceneObject("MessengerHolder");
        var messenger = holder.AddChild(new SceneObject("MeteorMessenger", "Untagged") { Layer = GameLayers.Meteor });
        messenger.LocalPosition = RunTuning.MessengerOffset;
        messenger.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, GravityScale = 0f });
        messenger.AddComponent(new CircleCollider { Radius = RunTuning.MessengerRadius, Material = new PhysicsMaterial("messenger", 0.9f, 0f) });
        messenger.AddChild(new SceneObject("Rock")).AddComponent(new SpriteRenderer
        {
            Shape = Shape.Polygon(MeteorContent.RockOutline(5, RunTuning.MessengerRadius * 1.1f, 10)),
            Color = Color.FromHex(0xFFC857),
            Glow = 0.9f,
            SortingOrder = 30,
        });
        var vortex = messenger.AddChild(new SceneObject("Vortex"));
        vortex.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Vortex, Size = new Vector2(RunTuning.MessengerRadius * 4.2f) },
            Color = Color.FromHex(0xB18CFF, 0.8f),
            Glow = 0.8f,
            SortingOrder = 29,
            Additive = true,
        });
        var mm = messenger.AddComponent(new MeteorMessenger { vortex = vortex });
        var mh = holder.AddComponent(new MessengerHolder { mm = mm, a = RunTuning.LightRise, b = RunTuning.LightFall });
        mm.mh = mh;
        scenes.Add(holder);
        return (mh, mm);
    }

    /// <summary>"Protect the base!" over the middle of the screen.</summary>
    public static SceneObject BuildObjective(SceneObject hudRoot)
    {
        var text = UiBuilder.Text(hudRoot, "ProtectText", "run.protect", new Vector2(0, 120), 92, Palette.Accent, 1400);
        text.GameObject.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.85f), Width = 5 });
        return text.GameObject;
    }

    /// <summary>
    /// The aim display. The shot's direction is what the eye should find first: the orb's pointer is the longest
    /// and brightest part and grows with the drag; the aim line at the press point is a thin, quiet tether whose
    /// colour warms with the shot's strength; the tap marker is a faint ring.
    /// </summary>
    public static AimDisplay BuildDragIndicator(SceneManager scenes, SceneObject orb)
    {
        var obj = new SceneObject(DragIndicator.ObjectName);
        var line = obj.AddComponent(new LineRenderer
        {
            StartColor = Color.FromHex(0x6FF6FF, 0.25f),
            EndColor = Color.FromHex(0x6FF6FF, 0.12f),
            SortingOrder = 47,
            Additive = true,
        });
        line.Enabled = false;
        var tap = obj.AddChild(new SceneObject("TapIndicator"));
        tap.AddComponent(new SpriteRenderer { Shape = Shape.Ring(0.55f, 0.08f), Color = Color.FromHex(0xBFF8FF, 0.5f), Glow = 0.4f, SortingOrder = 47, Additive = true });

        var guideRoot = obj.AddChild(new SceneObject("Guide"));
        // The direction icon: the invert setting turns it a quarter either way (Lazer), and the pointer under it
        // a further quarter back, so its tip points where the flick sends the orb: away from the drag by default
        // (a slingshot), along it with invert on.
        var lazer = guideRoot.AddChild(new SceneObject(LazerName));
        lazer.LocalRotation = -90f;
        var arrow = lazer.AddChild(new SceneObject("GuideArrow"));
        arrow.LocalRotation = -90f;
        // A long wedge from just outside the orb to its tip; scaled from the orb's centre, it reaches out as the drag grows.
        var guide = arrow.AddComponent(new SpriteRenderer
        {
            Shape = Shape.Polygon([new Vector2(0f, RunTuning.PointerBase + RunTuning.PointerLength), new Vector2(-RunTuning.PointerWidth / 2, RunTuning.PointerBase), new Vector2(RunTuning.PointerWidth / 2, RunTuning.PointerBase)]),
            Color = Color.FromHex(0xE8FFFF),
            Glow = 1.6f,
            SortingOrder = 49,
            Additive = true,
        });
        guide.Enabled = false;
        var pc = orb.RequireComponent<PlayerControl>();
        var ps = orb.RequireComponent<PlayerSpeed>();
        guideRoot.AddComponent(new LookForward { pc = pc, ps = ps, isGuide = true });

        var di = obj.AddComponent(new DragIndicator
        {
            lr = line,
            playerSpeed = ps,
            tapIndicator = tap,
            guide = guide,
            aimLength = RunTuning.AimLength,
            ac = Curve.Constant(0.07f),
        });

        // The predicted-path assist's dotted line, fading along the way the flick would send the orb.
        var path = obj.AddChild(new SceneObject("PredictedPath"));
        var pathLine = path.AddComponent(new LineRenderer
        {
            StartColor = Color.FromHex(0xFFD166, 0.7f),
            EndColor = Color.FromHex(0xFFD166, 0.05f),
            WidthCurve = Curve.Linear(0.09f, 0.03f),
            Dashed = true,
            SortingOrder = 46,
            Additive = true,
        });
        pathLine.Enabled = false;
        var trajectory = path.AddComponent(new Trajectory { lr = pathLine, playerRb = orb.RequireComponent<RigidBody>(), steps = RunTuning.PredictedPathPoints });
        scenes.Add(obj);
        return new AimDisplay { Indicator = di, Path = trajectory };
    }

    /// <summary>The aim display's indicator and its predicted path.</summary>
    public sealed class AimDisplay
    {
        public required DragIndicator Indicator { get; init; }
        public required Trajectory Path { get; init; }
    }

    /// <summary>What the death of the orb shows: the grey overlay, the last flash, the particles and the birth ring.</summary>
    public sealed class DeathVisuals
    {
        public required SceneObject SceneGray { get; init; }
        public required SceneObject LastLight { get; init; }
        public required SceneObject BirthRing { get; init; }
        public required ParticleEmitter BirthPart { get; init; }
        public required ParticleEmitter DeathPart { get; init; }
    }

    public static DeathVisuals BuildDeathVisuals(SceneManager scenes, SceneObject orb)
    {
        var gray = UiBuilder.FullScreen("SceneGray", sortingOrder: 40);
        UiBuilder.Image(gray, Color.FromHex(0x1A1D26, 0.55f), ShapeKind.Box, 0);
        gray.SetActive(false);
        scenes.Add(gray);

        var last = orb.AddChild(new SceneObject("LastLight"));
        last.AddComponent(new SpriteRenderer { Shape = Shape.Circle(3.2f), Color = Color.White, Glow = 2.5f, SortingOrder = 90, Additive = true });
        last.SetActive(false);

        var ring = orb.AddChild(new SceneObject("BirthRing"));
        ring.AddComponent(new SpriteRenderer { Shape = Shape.Ring(1.2f, 0.12f), Color = Palette.Orb, Glow = 1.4f, SortingOrder = 55, Additive = true });
        ring.AddComponent(new ExpandingRing { duration = 1.2f, growTo = 3f });
        ring.SetActive(false);

        var deathObj = orb.AddChild(new SceneObject("DeathParticles"));
        var death = deathObj.AddComponent(new ParticleEmitter(96)
        {
            Looping = true,
            EmissionRate = 40,
            MinLifetime = 0.4f,
            MaxLifetime = 0.9f,
            MinSpeed = 0.5f,
            MaxSpeed = 2.5f,
            StartSize = 0.16f,
            StartColor = Palette.Orb,
            EndColor = Palette.Orb.WithAlpha(0f),
            SortingOrder = 56,
            Additive = true,
        });

        var birthObj = new SceneObject("BirthParticles");
        var birth = birthObj.AddComponent(new ParticleEmitter(128)
        {
            BurstCount = 90,
            Duration = 0.1f,
            MinLifetime = 0.6f,
            MaxLifetime = 1.4f,
            MinSpeed = 2f,
            MaxSpeed = 9f,
            StartSize = 0.2f,
            Drag = 1.5f,
            StartColor = Color.White,
            EndColor = Palette.Orb.WithAlpha(0f),
            SortingOrder = 57,
            Additive = true,
        });
        scenes.Add(birthObj);
        return new DeathVisuals { SceneGray = gray, LastLight = last, BirthRing = ring, BirthPart = birth, DeathPart = death };
    }

    /// <summary>The red flash over the base and the "BASE HIT" caption above it, between the grey overlay and the results.</summary>
    public static BaseHitAlarm BuildBaseHitAlarm(SceneManager scenes, SceneObject hq)
    {
        var flash = hq.AddChild(new SceneObject("BaseHitFlash"));
        flash.LocalPosition = new Vector2(0f, ArenaTuning.HqHeight * 0.4f);
        flash.AddComponent(new SpriteRenderer { Shape = Shape.Ring(ArenaTuning.HqWidth * 0.6f, 0.35f), Color = BaseHitColour, Glow = 2.2f, SortingOrder = 92, Additive = true });
        flash.AddComponent(new ExpandingRing { duration = 1.1f, growTo = 3.2f });
        flash.SetActive(false);

        var canvas = UiBuilder.FullScreen("BaseHitCanvas", sortingOrder: 45);
        var caption = UiBuilder.Rect("BaseHitCaption", canvas, Vector2.Zero, Vector2.Zero, new Vector2(600, 100));
        var text = caption.AddComponent(UiBuilder.Keyed(new UiText { FontSize = 72, Color = BaseHitColour }, BaseHitAlarm.Caption));
        caption.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.85f), Width = 5 });
        scenes.Add(canvas);
        return hq.AddComponent(new BaseHitAlarm { flash = flash, caption = caption.RequireComponent<UiRect>(), captionText = text });
    }

    private static readonly Color BaseHitColour = Color.FromHex(0xFF4A3A);

    /// <summary>The continue menu: the countdown, the breathing revive button, and the ways back and on.</summary>
    public static ContinueMenu BuildContinueMenu(SceneManager scenes, GameManager gm, RestartScene restart)
    {
        var root = UiBuilder.FullScreen("ContinueMenu", sortingOrder: 60);
        UiBuilder.Image(root, Palette.PanelDim, ShapeKind.Box, 0);
        // A tap on the dim background takes a second off the countdown.
        var speedUp = root.AddComponent(new UiButton());
        var panel = UiBuilder.Rect("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 640));
        UiBuilder.Image(panel, Palette.Panel, ShapeKind.RoundedBox, 36);
        panel.AddComponent(new UiOutline { Color = Palette.PanelEdge, Width = 4 });
        var countdown = UiBuilder.Text(panel, "Countdown", "", new Vector2(0, 200), 96, Palette.Text, 800);
        var barObj = UiBuilder.Rect("CountdownBar", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 128), new Vector2(560, 14));
        var slider = barObj.AddComponent(new UiSlider { FillColor = Palette.Accent, BackgroundColor = Palette.Accent.WithAlpha(0.15f) });
        var bar = barObj.AddComponent(new IndicatorBar { slider = slider });
        var revive = UiBuilder.Button(panel, "ReviveButton", ContinueMenu.ReviveLabel, new Vector2(0, 30), new Vector2(520, 130), Palette.Button);
        var reviveLabel = revive.GameObject.FindChild("ReviveButtonLabel")!.RequireComponent<UiText>();
        var breathe = revive.GameObject.AddComponent(new BreatheAnimation
        {
            text = reviveLabel,
            isText = true,
            length = 1.2f,
            ratio = 0.5f,
        });
        breathe.breatheColors[1] = Palette.Accent;
        var back = UiBuilder.Button(panel, "BackToResults", "continue.results", new Vector2(-190, -190), new Vector2(320, 96), Palette.ButtonAlt);
        var now = UiBuilder.Button(panel, "RestartNow", "common.restart", new Vector2(190, -190), new Vector2(320, 96), Palette.ButtonAlt);
        var menu = root.AddComponent(new ContinueMenu
        {
            countdown = countdown,
            revive = reviveLabel,
            reviveButton = revive.GameObject,
            restartScene = restart,
            gm = gm,
            reviveColor = Palette.Text,
            ba = breathe,
            bar = bar,
        });
        speedUp.Clicked += menu.SpeedUp;
        revive.Clicked += menu.Revive;
        back.Clicked += menu.BackToResult;
        now.Clicked += menu.RestartNow;
        root.SetActive(false);
        scenes.Add(root);
        return menu;
    }
}
