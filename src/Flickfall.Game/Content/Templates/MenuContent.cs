/*
 * Builds the game scene's pause and connects it to the orb, the spawner, the camera and the time
 * manager. BuildPause first makes the audio and menu controls, then the corner button, the
 * overlay, the settings and confirm screens and the debug menu. GetDebugInfo comes last, since it
 * holds references to nearly all of them, and the button events are then subscribed to its
 * methods. The canvases stack by sorting order: overlay 70, corner button 72, debug menu 75. The
 * overlay and the debug menu enter the scene inactive.
 */
using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The settings switches and the game scene's pause: the pieces the menu and the game share.</summary>
public static class MenuContent
{
    public static readonly Color SwitchOn = Color.FromHex(0x22C3A6);
    public static readonly Color SwitchOff = Color.FromHex(0x2A3558);
    /// <summary>
    /// The alpha of 0.55 lets whatever lies behind the row show through.
    /// </summary>
    public static readonly Color Row = Color.FromHex(0x1A2A55, 0.55f);

    /// <summary>The three switches, in the order of their analytics indices.</summary>
    public sealed class Switches
    {
        /// <summary>
        /// InvertFlick is the component type of all three switches, music and effects included, so
        /// only the property tells them apart.
        /// </summary>
        public required InvertFlick Invert { get; init; }
        public required InvertFlick Music { get; init; }
        public required InvertFlick Sfx { get; init; }

        /// <summary>The arrow beside the invert switch (null when there is none): where a flick sends the orb after a drag to the left.</summary>
        public required SceneObject? InvertIcon { get; init; }
    }

    /// <summary>The game scene's pause: what it builds, for the scene and its tests.</summary>
    public sealed class Pause
    {
        /// <summary>
        /// Despite its type's name this is what runs the pause: toggling, opening the settings,
        /// leaving and quitting all go through it.
        /// </summary>
        public required GetDebugInfo Debug { get; init; }
        public required UiButton PauseButton { get; init; }
        public required UiButton Resume { get; init; }
        public required UiButton Menu { get; init; }
        public required UiButton Settings { get; init; }
        public required UiButton Quit { get; init; }
        public required SettingsContent.Screen Screen { get; init; }
        public required ConfirmDialog Confirm { get; init; }
        public required MenuControl MenuControl { get; init; }
        /// <summary>
        /// The same instance as Screen.Switches, repeated here for shorter access.
        /// </summary>
        public required Switches Switches { get; init; }
        /// <summary>
        /// In fixed order: spawn rate up, spawn rate down, speed up, speed down, backdrop. They
        /// exist without the debug flag too.
        /// </summary>
        public required UiButton[] DebugButtons { get; init; }
    }

    /// <summary>
    /// The pause button in the corner, the pause overlay (resume, the menu, the settings) and, with the debug
    /// flag, the debug menu; the settings apply to the orb at once.
    /// </summary>
    public static Pause BuildPause(SceneManager scenes, PauseWiring w)
    {
        // Made first because the menu control below needs it, and the settings screen in turn
        // needs the menu control.
        var audioObj = new SceneObject("AudioManager", AudioControl.Tag);
        var audio = audioObj.AddComponent(new AudioControl());
        scenes.Add(audioObj);

        var mcObj = new SceneObject("MenuControl");
        // The orb must carry a PlayerSpeed. The lazer may be null, and is passed on as it is.
        var mc = mcObj.AddComponent(new MenuControl { ac = audio, ps = w.Orb.RequireComponent<PlayerSpeed>(), lazer = w.Lazer });
        scenes.Add(mcObj);

        // Above the overlay, so that its play icon resumes too.
        var corner = UiBuilder.FullScreen("PauseCorner", sortingOrder: 72);
        var pauseButtonObj = UiBuilder.Rect("PauseButton", corner, Vector2.One, new Vector2(-70, -64), new Vector2(88, 88));
        UiBuilder.Image(pauseButtonObj, Palette.ButtonAlt.WithAlpha(0.85f), ShapeKind.Circle);
        pauseButtonObj.AddComponent(new UiOutline { Color = Palette.PanelEdge.WithAlpha(0.8f), Width = 3 });
        // P and Esc stand for it; the keyboard's focus stays with the panels.
        var pauseButton = pauseButtonObj.AddComponent(new UiButton { Focusable = false });
        // Sits on the corner and not on the overlay, which starts inactive, so the key can open
        // the pause as well as close it.
        var pauseKey = corner.AddComponent(new UiBack());
        // Holds both looks of the button, the bars and the triangle; GetDebugInfo receives them as
        // a pair.
        var icon = UiBuilder.FullScreen("PauseIcon", pauseButtonObj);
        var playing = UiBuilder.FullScreen("PauseBars", icon);
        // The bars' centres are 22 apart and each bar is 13 wide, which leaves a gap of 9 between
        // them.
        UiBuilder.Image(UiBuilder.Rect("BarLeft", playing, new Vector2(0.5f, 0.5f), new Vector2(-11, 0), new Vector2(13, 40)), Palette.Text, ShapeKind.RoundedBox, 4);
        UiBuilder.Image(UiBuilder.Rect("BarRight", playing, new Vector2(0.5f, 0.5f), new Vector2(11, 0), new Vector2(13, 40)), Palette.Text, ShapeKind.RoundedBox, 4);
        var pausedIcon = UiBuilder.Rect("PlayTriangle", icon, new Vector2(0.5f, 0.5f), new Vector2(4, 0), new Vector2(40, 40));
        // A quarter turn makes the plain triangle a play symbol.
        pausedIcon.LocalRotation = -90f;
        UiBuilder.Image(pausedIcon, Palette.Text, ShapeKind.Triangle);
        // The game starts unpaused, so the bars show first.
        pausedIcon.SetActive(false);
        // The orb flying into the corner shows through the button.
        pauseButtonObj.AddComponent(new FadeOverTarget { target = w.Orb });
        scenes.Add(corner);

        var overlay = UiBuilder.FullScreen("PauseOverlay", sortingOrder: 70);
        UiBuilder.Image(overlay, Palette.PanelDim, ShapeKind.Box, 0);
        var panel = UiBuilder.Rect("PausePanel", overlay, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 760));
        UiBuilder.Image(panel, Palette.Panel, ShapeKind.RoundedBox, 36);
        panel.AddComponent(new UiOutline { Color = Palette.PanelEdge, Width = 4 });
        UiBuilder.Text(panel, "PausedTitle", "pause.title", new Vector2(0, 280), 80, Palette.Text, 500);
        var resume = UiBuilder.Button(panel, "Resume", "pause.resume", new Vector2(0, 145), new Vector2(440, 110), Palette.Button);
        // Gives the keyboard a starting point in the panel, as the corner button takes no focus.
        resume.FocusFirst = true;
        // This button and the two below it step down by 115 and are 96 high, leaving 19 between
        // them. A further button needs the hint under them moved or the panel made taller.
        var settings = UiBuilder.Button(panel, "PauseSettings", "pause.settings", new Vector2(0, 20), new Vector2(440, 96), Palette.ButtonAlt);
        var menu = UiBuilder.Button(panel, "BackToMenu", "pause.main_menu", new Vector2(0, -95), new Vector2(440, 96), Palette.ButtonAlt);
        var quit = UiBuilder.Button(panel, "QuitToDesktop", "pause.quit", new Vector2(0, -210), new Vector2(440, 96), Palette.ButtonAlt);
        UiBuilder.Text(panel, "EscHint", "pause.esc_hint", new Vector2(0, -320), 30, Palette.TextDim, 500);
        // Belongs to the overlay, not the panel, so it hides with the pause but lies outside the
        // panel's box. Its text is empty until ShowVersion fills it.
        var versionText = UiBuilder.Text(overlay, "Version", "", new Vector2(0, 490), HudContent.CaptionSize, Palette.TextDim, 600);
        versionText.GameObject.AddComponent(new ShowVersion { text = versionText });
        // Hidden before it enters the scene, so the game does not open on the pause.
        overlay.SetActive(false);
        scenes.Add(overlay);
        var screen = SettingsContent.Build(scenes, mc);
        var confirm = SettingsContent.BuildConfirm(scenes);

        // Built whatever the debug flag says; the flag only goes to GetDebugInfo below. Its fields
        // and buttons can therefore be wired without null checks.
        var debug = BuildDebugMenu(scenes, w.Parallax);
        var info = new SceneObject("DebugInfo");
        // The orb must also carry a PlayerControl. The order in pauseSprite matters: the bars of
        // the running game first, the play triangle second.
        var debugInfo = info.AddComponent(new GetDebugInfo
        {
            pc = w.Orb.RequireComponent<PlayerControl>(),
            paused = overlay,
            debugMenu = debug.Root,
            cvc = w.Camera,
            ms = w.Spawner,
            tm = w.TimeManager,
            pauseImage = icon,
            pauseSprite = [playing, pausedIcon],
            pauseButton = pauseButtonObj,
            version = debug.Version,
            camOrtho = debug.CamOrtho,
            screenSize = debug.ScreenSize,
            meteorMult = debug.MeteorMult,
            isDebug = w.IsDebug,
            mc = mc,
            settings = screen.Settings,
            confirm = confirm,
        });
        scenes.Add(info);
        // The corner button, the back key and Resume share one toggle, so each press flips the
        // state. Subscribing any of them twice would pause and resume in a single press.
        pauseButton.Clicked += debugInfo.TogglePause;
        pauseKey.Back += debugInfo.TogglePause;
        resume.Clicked += debugInfo.TogglePause;
        settings.Clicked += debugInfo.OpenSettings;
        menu.Clicked += debugInfo.LeaveToMenu;
        quit.Clicked += debugInfo.QuitToDesktop;
        // The argument is the direction: true raises the rate, false lowers it.
        debug.SpawnUp.Clicked += () => debugInfo.SpawnRateUp(true);
        debug.SpawnDown.Clicked += () => debugInfo.SpawnRateUp(false);
        debug.SpeedUp.Clicked += () => debugInfo.SpeedRateUp(true);
        debug.SpeedDown.Clicked += () => debugInfo.SpeedRateUp(false);

        return new Pause
        {
            Debug = debugInfo,
            PauseButton = pauseButton,
            Resume = resume,
            Menu = menu,
            Settings = settings,
            Quit = quit,
            Screen = screen,
            Confirm = confirm,
            MenuControl = mc,
            Switches = screen.Switches,
            DebugButtons = [debug.SpawnUp, debug.SpawnDown, debug.SpeedUp, debug.SpeedDown, debug.Backdrop],
        };
    }

    /// <summary>What the pause is wired to in the game scene.</summary>
    public sealed class PauseWiring
    {
        /// <summary>
        /// Needs both PlayerSpeed and PlayerControl, and is also the target that the corner button
        /// fades over.
        /// </summary>
        public required SceneObject Orb { get; init; }
        /// <summary>
        /// Required yet nullable: a scene without one has to say so with an explicit null.
        /// </summary>
        public required SceneObject? Lazer { get; init; }
        public required MeteorSpawn Spawner { get; init; }
        public required TimeManager TimeManager { get; init; }
        public required VirtualCamera Camera { get; init; }

        /// <summary>The backdrop's drifting shapes, which the debug menu can switch off to measure their cost.</summary>
        public SceneObject? Parallax { get; init; }
        public bool IsDebug { get; init; }
    }

    /// <summary>
    /// Carries the debug widgets from BuildDebugMenu to BuildPause, which gives the texts to
    /// GetDebugInfo and subscribes the rate and speed buttons.
    /// </summary>
    private sealed class DebugMenu
    {
        public required SceneObject Root { get; init; }
        public required UiText Version { get; init; }
        public required UiText CamOrtho { get; init; }
        public required UiText ScreenSize { get; init; }
        public required UiText MeteorMult { get; init; }
        public required UiButton SpawnUp { get; init; }
        public required UiButton SpawnDown { get; init; }
        public required UiButton SpeedUp { get; init; }
        public required UiButton SpeedDown { get; init; }
        /// <summary>
        /// Its click is already connected in BuildDebugMenu. A second subscription to the same
        /// switch would undo each press.
        /// </summary>
        public required UiButton Backdrop { get; init; }
    }

    private static DebugMenu BuildDebugMenu(SceneManager scenes, SceneObject? parallax)
    {
        var root = UiBuilder.FullScreen("DebugMenu", sortingOrder: 75);
        // A strip along the bottom, below the pause's panels.
        var panel = UiBuilder.Rect("DebugPanel", root, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(1840, 220));
        UiBuilder.Image(panel, Color.FromHex(0x0A1024, 0.94f), ShapeKind.RoundedBox, 20);
        panel.AddComponent(new UiOutline { Color = Palette.Accent.WithAlpha(0.6f), Width = 2 });
        // The debug menu passes plain words where the pause panel passes text keys to the same
        // helper.
        UiBuilder.Text(panel, "DebugTitle", "DEBUG", new Vector2(-780, 60), 32, Palette.Accent, 240, TextAlign.Left);
        var version = UiBuilder.Text(panel, "DebugVersion", "", new Vector2(-780, -20), 24, Palette.TextDim, 240, TextAlign.Left);
        // Keeps the width of 240 and sets the height to 64, room for more than one line at font
        // size 24.
        version.GameObject.RequireComponent<UiRect>().SizeDelta = new Vector2(240, 64);
        // This and the next two lines start empty and sit 43 apart; GetDebugInfo gets them as
        // camOrtho, screenSize and meteorMult.
        var ortho = UiBuilder.Text(panel, "CamOrtho", "", new Vector2(-300, 55), 26, Palette.Text, 700, TextAlign.Left);
        var screen = UiBuilder.Text(panel, "ScreenSize", "", new Vector2(-300, 12), 26, Palette.Text, 700, TextAlign.Left);
        var mult = UiBuilder.Text(panel, "MeteorMult", "", new Vector2(-300, -31), 26, Palette.Text, 700, TextAlign.Left);
        UiBuilder.Text(panel, "DebugKeys", "P: freeze time (debug)", new Vector2(-300, -76), 24, Palette.TextDim, 700, TextAlign.Left);
        // Columns at 180 and 345 leave 15 between buttons 150 wide, and rows at 36 and -36 leave
        // 16 between buttons 56 high.
        var size = new Vector2(150, 56);
        var spawnDown = UiBuilder.Button(panel, "SpawnDown", "Rate -", new Vector2(180, 36), size, Palette.ButtonAlt);
        var spawnUp = UiBuilder.Button(panel, "SpawnUp", "Rate +", new Vector2(345, 36), size, Palette.ButtonAlt);
        var speedDown = UiBuilder.Button(panel, "SpeedDown", "Speed -", new Vector2(180, -36), size, Palette.ButtonAlt);
        var speedUp = UiBuilder.Button(panel, "SpeedUp", "Speed +", new Vector2(345, -36), size, Palette.ButtonAlt);
        UiBuilder.Text(panel, "BackdropLabel", "Backdrop shapes", new Vector2(650, 36), 26, Palette.Text, 300);
        var backdrop = UiBuilder.Button(panel, "BackdropSwitch", "On", new Vector2(650, -36), size, Palette.ButtonAlt);
        // Relies on the label child being called the button's name plus "Label". If the button is
        // renamed, this string must change with it, or the lookup finds nothing.
        var backdropLabel = backdrop.GameObject.FindChild("BackdropSwitchLabel")!.RequireComponent<UiText>();
        // The label starts as "On" to match shapes that are showing at the start. The object is
        // null when the wiring names no parallax.
        var toggle = backdrop.GameObject.AddComponent(new PerformanceTest_Switch { obj = parallax, text = backdropLabel });
        backdrop.Clicked += toggle.Switch;
        // Inactive before it is added, so the strip stays out of sight until its root is switched
        // on; GetDebugInfo holds that root as debugMenu.
        root.SetActive(false);
        scenes.Add(root);
        return new DebugMenu
        {
            Root = root,
            Version = version,
            CamOrtho = ortho,
            ScreenSize = screen,
            MeteorMult = mult,
            SpawnUp = spawnUp,
            SpawnDown = spawnDown,
            SpeedUp = speedUp,
            SpeedDown = speedDown,
            Backdrop = backdrop,
        };
    }
}
