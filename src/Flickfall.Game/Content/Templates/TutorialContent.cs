/*
 * Builds the scene objects of the guided lessons and wires them together in code. BuildGuided
 * takes existing scene objects through Wiring, creates the text source, lesson panel, mission
 * line, launcher and shield, and hands them all to one TutorialChecker, which is built last
 * because it needs references to the rest. The lesson panel holds a small stage of widgets that a
 * DemoClipPlayer is given together with the page's VideoPlayer. The shield carries a template for
 * the blast, so that effect is described here but not built along with the scene.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Texts;
using Flickfall.Game.Tutorial;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The guided tutorial of the game scene: the lesson panel, the mission line, the practice launcher and shield.</summary>
public static class TutorialContent
{
    /// <summary>The clips of the lesson pages, by page number.</summary>
    public static IReadOnlyList<string> LessonClips { get; } = [DemoClips.Flick, DemoClips.Hold, DemoClips.Fortify, DemoClips.FortifyAbsorb];

    /// <summary>What the lessons are wired to in the game scene.</summary>
    public sealed class Wiring
    {
        /// <summary>
        /// Must carry a StyleSystem and a PlayerControl; BuildGuided demands both with
        /// RequireComponent.
        /// </summary>
        public required SceneObject Orb { get; init; }
        /// <summary>
        /// Its position is read while building and copied to the launcher and the shield. Neither
        /// becomes its child, so moving the base afterwards does not carry them along.
        /// </summary>
        public required SceneObject Hq { get; init; }
        /// <summary>
        /// The holder's mm may still be null when the tutorial is built; the checker then gets no
        /// messenger, though it does get the holder.
        /// </summary>
        public required MessengerHolder Holder { get; init; }
        public required TimeManager TimeManager { get; init; }
        public required MenuControl MenuControl { get; init; }
        public required GetDebugInfo PauseMenu { get; init; }
        public required SceneObject PauseButton { get; init; }
        public required CoinManager Coins { get; init; }
        public required bgBrightness Background { get; init; }
        public required Template PracticeMeteor { get; init; }
    }

    /// <summary>
    /// Handles to the finished tutorial. Everything here has already been added to the scene, so a
    /// caller must not add it a second time.
    /// </summary>
    public sealed class Parts
    {
        public required TutorialChecker Checker { get; init; }
        public required SceneObject Panel { get; init; }
        public required UiText MissionLine { get; init; }
        public required TutorialSpawnV2 Launcher { get; init; }
        public required SceneObject Shield { get; init; }
    }

    /// <summary>
    /// Call this once the drag indicator and the birth particles are in the scene, because they are
    /// looked up by name during the call. Each call creates and adds a complete new set of tutorial
    /// objects.
    /// </summary>
    public static Parts BuildGuided(GameHost host, Wiring w)
    {
        var scenes = host.Scenes;
        var texts = new SceneObject("TutorialTexts");
        var textGetter = texts.AddComponent(new TextGetter { allTextData = TextTables.PerLanguage(TextTables.LoadLessons, host.Log) });
        scenes.Add(texts);

        // The out values point into the panel just built, which spares the checker a search by
        // name and lets the hierarchy change without breaking the wiring.
        var panel = BuildLessonPanel(out var pageText, out var video, out var hint);
        scenes.Add(panel);
        var missionLine = BuildMissionLine(scenes);

        var launcherObj = new SceneObject("TutorialSpawn");
        // The launcher has no parent, so its local position is its place in the world. The spawn
        // point is a child at (0, 1), one unit above the base to begin with.
        launcherObj.LocalPosition = w.Hq.Position;
        var spawnPoint = launcherObj.AddChild(new SceneObject("SpawnPoint"));
        spawnPoint.LocalPosition = Vector2.UnitY;
        var launcher = launcherObj.AddComponent(new TutorialSpawnV2
        {
            meteorSpd = w.PracticeMeteor,
            spawnPoint = spawnPoint,
            playerHQ = w.Hq,
            tutSpd = TutorialTuning.PracticeSpeed,
            spawnRadius = TutorialTuning.PracticeRadius,
        });
        scenes.Add(launcherObj);
        var shield = scenes.Add(BuildShield(w.Hq.Position));

        var messenger = w.Holder.mm?.vortex;
        var obj = new SceneObject("TutorialChecker");
        var style = w.Orb.RequireComponent<StyleSystem>();
        // The lookups for lf and birth use null-conditional access: if the drag indicator, its
        // Guide child or the BirthParticles object is absent, the field is null and building goes
        // on. StyleSystem and PlayerControl are treated as mandatory instead. The clips and goals
        // are spread into collections of the checker's own, so the shared lists are not handed
        // out.
        var checker = obj.AddComponent(new TutorialChecker
        {
            flickReadWait = TutorialTuning.FlickReadWait,
            tm = w.TimeManager,
            pc = w.Orb.RequireComponent<PlayerControl>(),
            ss = style,
            bg = w.Background,
            lf = scenes.Find(DragIndicator.ObjectName)?.FindDescendant("Guide")?.GetComponent<LookForward>(),
            ts = launcher,
            mh = w.Holder,
            pauseButton = w.PauseButton,
            tutorials = panel,
            messenger = messenger,
            tutShield = shield,
            tutSpawnGap = TutorialTuning.PracticeGap,
            coinMngr = w.Coins,
            textGetter = textGetter,
            tutText = pageText,
            vPlayer = video,
            vClips = [.. LessonClips],
            missionText = missionLine,
            missionDes = [.. TutorialTuning.LessonGoals],
            mc = w.MenuControl,
            pauseMenu = w.PauseMenu,
            birth = scenes.Find("BirthParticles")?.GetComponent<ParticleEmitter>(),
            continueHint = hint,
        });
        scenes.Add(obj);
        return new Parts { Checker = checker, Panel = panel, MissionLine = missionLine, Launcher = launcher, Shield = shield };
    }

    /// <summary>The lesson panel: a clip on the left, the page's text on the right, a hint to tap on.</summary>
    private static SceneObject BuildLessonPanel(out UiText text, out VideoPlayer video, out SceneObject hint)
    {
        // Sorting order 66 against the mission board's 64 keeps the two screens in a fixed order;
        // change them together.
        var root = UiBuilder.FullScreen("TutorialPanel", sortingOrder: 66);
        UiBuilder.Image(root, Palette.PanelDim.WithAlpha(0.55f), ShapeKind.Box, 0);
        var panel = UiBuilder.Rect("LessonPage", root, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1240, 560));
        UiBuilder.Image(panel, Palette.Panel, ShapeKind.RoundedBox, 36);
        panel.AddComponent(new UiOutline { Color = Palette.PanelEdge, Width = 4 });

        // Measured from centres, the clip spans x from -580 to -80 and the text below, 600 wide at
        // 270, spans -30 to 570. That leaves a gap of 50 between them inside a page reaching 620
        // to either side.
        var screen = UiBuilder.Rect("LessonClip", panel, new Vector2(0.5f, 0.5f), new Vector2(-330, 10), new Vector2(500, 420));
        UiBuilder.Image(screen, Color.FromHex(0x050A1C), ShapeKind.RoundedBox, 24);
        screen.AddComponent(new UiOutline { Color = Palette.PanelEdge.WithAlpha(0.5f), Width = 2 });
        video = screen.AddComponent(new VideoPlayer { Length = DemoClips.Length });
        AddClipScene(screen, video);

        text = UiBuilder.Text(panel, "LessonText", "", new Vector2(270, 30), TextTables.DefaultFontSize, Palette.Text, 600);
        var textRect = text.GameObject.RequireComponent<UiRect>();
        // The height of 380 around y = 30 puts the top of the text at 220, level with the clip's
        // top (10 + 210), and its bottom at -160, clear of the hint at -220.
        textRect.SizeDelta = new Vector2(600, 380);
        text.Align = TextAlign.Left;

        var tap = UiBuilder.DeviceText(panel, "TapToContinue", "lesson.continue", new Vector2(270, -220), HudContent.CaptionSize, Palette.Accent, 600);
        tap.GameObject.AddComponent(new BreatheAnimation { text = tap, isText = true, length = 1.4f, ratio = 0.6f, breatheColors = [Palette.Accent.WithAlpha(0.35f), Palette.Accent] });
        hint = tap.GameObject;
        // The hint is switched off separately from the root, so activating the panel shows a page
        // without the hint until the hint itself is activated.
        hint.SetActive(false);
        root.SetActive(false);
        return root;
    }

    /// <summary>The widgets the lesson clips are played with, in the game's own colours.</summary>
    private static void AddClipScene(SceneObject screen, VideoPlayer video)
    {
        // Makes one hidden widget in the middle of the clip screen and returns its rect for the
        // player to use. The corner radius is half the shorter side, so a 36 by 36 widget gets 18
        // and the 100 by 6 aim bar gets 3.
        UiRect Widget(string name, Vector2 size, Color colour, ShapeKind shape)
        {
            var obj = UiBuilder.Rect(name, screen, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            UiBuilder.Image(obj, colour, shape, MathF.Min(size.X, size.Y) / 2);
            obj.SetActive(false);
            return obj.RequireComponent<UiRect>();
        }

        var tint = Widget("ClipSlowTint", new Vector2(500, 420), Color.FromHex(0x3A7BFF, 0.16f), ShapeKind.RoundedBox);
        // The helper would give this 500 by 420 tint a radius of 210. It covers the whole clip
        // screen, so it takes the screen's own radius of 24 to keep the corners matching.
        tint.GameObject.RequireComponent<UiImage>().CornerRadius = 24;
        // Both domes are twice as wide as they are high, the same proportion as the real shield in
        // BuildShield.
        var shield = Widget("ClipShield", new Vector2(190, 95), Color.FromHex(0x7CFFB2, 0.35f), ShapeKind.Dome);
        var baseDome = Widget("ClipBase", new Vector2(120, 60), Palette.Hq, ShapeKind.Dome);
        var meteor = Widget("ClipMeteor", new Vector2(46, 46), Color.FromHex(0xFF8A3D), ShapeKind.Circle);
        var aim = Widget("ClipAim", new Vector2(100, 6), Palette.Orb.WithAlpha(0.6f), ShapeKind.Box);
        var orb = Widget("ClipOrb", new Vector2(36, 36), Palette.Orb, ShapeKind.Circle);
        var press = Widget("ClipPress", new Vector2(84, 84), Palette.Text.WithAlpha(0.7f), ShapeKind.Ring);
        var finger = Widget("ClipFinger", new Vector2(56, 56), Palette.Text.WithAlpha(0.55f), ShapeKind.Circle);

        // Where the game has it: at the lower right, under the ground line, with its caption.
        var meterObj = UiBuilder.Rect("ClipMeter", screen, new Vector2(0.5f, 0.5f), new Vector2(160, -175), new Vector2(130, 14));
        // Built outside the helper because it needs a slider rather than an image. It starts
        // hidden like the other widgets.
        var meter = meterObj.AddComponent(new UiSlider { FillColor = Color.FromHex(0x7CFFB2), BackgroundColor = Color.FromHex(0x7CFFB2, 0.15f) });
        UiBuilder.Text(meterObj, "ClipMeterCaption", "hud.fortify", new Vector2(0, 22), 20, Palette.TextDim, 130);
        meterObj.SetActive(false);

        // Sits on the screen object and not on a widget, since every widget starts inactive.
        screen.AddComponent(new DemoClipPlayer
        {
            video = video,
            orb = orb,
            finger = finger,
            press = press,
            aim = aim,
            meteor = meteor,
            slowTint = tint,
            baseDome = baseDome,
            shield = shield,
            meter = meter,
        });
    }

    /// <summary>The mission line at the top of the screen.</summary>
    public static UiText BuildMissionLine(SceneManager scenes)
    {
        // Unlike the lesson panel, this board adds itself to the scene and starts active with
        // empty text, so the caller needs nothing but the returned text.
        var root = UiBuilder.FullScreen("MissionBoard", sortingOrder: 64);
        var rect = UiBuilder.Rect("MissionText", root, new Vector2(0.5f, 1f), new Vector2(0, -64), new Vector2(1400, 70));
        var text = rect.AddComponent(new UiText { Text = "", FontSize = 52, Color = Color.White });
        rect.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.85f), Width = 5 });
        scenes.Add(root);
        return text;
    }

    /// <summary>A dome of light over the base that blows up practice meteors before they land.</summary>
    private static SceneObject BuildShield(Vector2 hq)
    {
        // One radius sizes the dome, its rim and the collider. Keep all three tied to it, or
        // meteors will meet the shield somewhere other than where it is drawn.
        const float radius = TutorialTuning.ShieldRadius;
        var obj = new SceneObject("TutorialShield") { Layer = GameLayers.Shield };
        obj.LocalPosition = hq;
        obj.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Dome, Size = new Vector2(radius * 2f, radius) },
            Color = Color.FromHex(0x7CFFB2, 0.22f),
            Glow = 0.6f,
            SortingOrder = 19,
            Additive = true,
        });
        obj.AddChild(new SceneObject("TutorialShieldEdge")).AddComponent(new SpriteRenderer
        {
            Shape = Shape.Ring(radius * 2f, 0.05f),
            Color = Color.FromHex(0x7CFFB2, 0.7f),
            Glow = 1f,
            SortingOrder = 19,
            Additive = true,
        });
        // The collider is a full circle around the base although the drawn dome is its upper half,
        // and it is not marked as a trigger.
        obj.AddComponent(new CircleCollider { Radius = radius, Material = new PhysicsMaterial("tutShield", 0f, 0f) });
        obj.AddComponent(new TutorialShield { tutExplosion = Blast });
        return obj;
    }

    /// <summary>
    /// Shared by every shield built here. It holds the builder method, not a finished object.
    /// </summary>
    private static readonly Template Blast = new("TutorialBlast", BuildBlast);

    private static SceneObject BuildBlast()
    {
        var obj = new SceneObject("TutorialBlast");
        obj.AddComponent(new SpriteRenderer { Shape = Shape.Ring(1.2f, 0.14f), Color = Color.FromHex(0x7CFFB2), Glow = 1.8f, SortingOrder = 60, Additive = true });
        obj.AddComponent(new ExpandingRing { duration = 0.5f, growTo = 2.6f });
        // The lifetime of 0.6 outlasts the ring's growth of 0.5, so the ring reaches full size
        // before the object's time is up. Lengthen both together.
        obj.AddComponent(new TutorialExplosion { lifetime = 0.6f });
        return obj;
    }
}
