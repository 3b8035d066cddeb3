/*
 * Builds the title screen from code: Build fills the host's scene list and returns a Parts object
 * with the pieces that others need to reach. Objects that others depend on come first, so the
 * audio control exists before the MenuControl that is handed it, and the MenuControl before the
 * buttons whose clicks call it. The moving backdrop comes from BuildStage, which calls BuildRock
 * for each entry in the tuning list, while the widgets all hang from one canvas. Save data, the
 * daily date and the best recording are read once during Build, so the labels and dimmed buttons
 * made from them show the state at that moment.
 */
using System.Globalization;
using System.Numerics;
using Flickfall.Game.Analytics;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Input;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>
/// The title screen: the game's name over the home base, the orb idling among a few drifting rocks, the
/// buttons to play, learn and spend skill points, and the settings.
/// </summary>
public static class MenuScene
{
    public const string Name = GameScenes.Menu;

    /// <summary>The parts of the screen that tests and other content reach.</summary>
    public sealed class Parts
    {
        public required MenuControl MenuControl { get; init; }
        public required UiButton Play { get; init; }
        public required UiButton Tutorial { get; init; }
        public required UiButton SkillTree { get; init; }
        public required UiButton Daily { get; init; }
        public required UiButton Settings { get; init; }
        public required UiButton Quit { get; init; }
        public required SettingsContent.Screen Screen { get; init; }
        public required FlashingNotice Notice { get; init; }
        /// <summary>
        /// The same object as Screen.Switches, offered here directly.
        /// </summary>
        public required MenuContent.Switches Switches { get; init; }
        /// <summary>
        /// A child of Stage, not a scene object of its own.
        /// </summary>
        public required SceneObject Orb { get; init; }

        /// <summary>The world behind the title; a demonstration can play here in place of the idling orb.</summary>
        public required SceneObject Stage { get; init; }
    }

    public static Parts Build(GameHost host)
    {
        // The camera and the stage's frame both take their measures from ArenaTuning. Setting
        // other values here would move the edges of the view away from the walls that the orb and
        // rocks bounce off.
        host.MainCamera.Position = ArenaTuning.CameraPosition;
        host.MainCamera.OrthographicSize = ArenaTuning.CameraSize;
        var scenes = host.Scenes;

        scenes.Add(MainScene.BuildStartupSettings());
        PresentationContent.Build(host);

        var audioObj = new SceneObject("AudioManager", AudioControl.Tag);
        var audio = audioObj.AddComponent(new AudioControl { browseState = SoundNames.MainMenu });
        scenes.Add(audioObj);
        var analytics = new SceneObject(AnalyticsManager.ObjectName);
        analytics.AddComponent(new AnalyticsManager());
        scenes.Add(analytics);

        var stage = BuildStage(out var orb);
        scenes.Add(stage);

        var mcObj = new SceneObject("MenuControl");
        var mc = mcObj.AddComponent(new MenuControl { ac = audio });
        var canvas = UiBuilder.FullScreen("MenuCanvas", sortingOrder: 10);
        // The control joins the scene as a child of the canvas, so it has no scenes.Add of its
        // own.
        canvas.AddChild(mcObj);

        var title = UiBuilder.Text(canvas, "Title", "title.name", new Vector2(0, 350), 168, Palette.Text, 1400);
        title.GameObject.AddComponent(new UiOutline { Color = Palette.PanelEdge.WithAlpha(0.55f), Width = 8 });
        UiBuilder.Text(canvas, "Tagline", "title.tagline", new Vector2(0, 240), 40, Palette.TextDim, 1400);
        // Null when there is nothing to load, which the two score labels below each handle in
        // their own way.
        var saved = SaveSystem.LoadData(SaveContext.Of(host));
        // The label is shown even without a save: a null save counts as 0, and Math.Max lifts a
        // negative score to 0 as well.
        UiBuilder.Text(canvas, "HighScore", "", new Vector2(0, 182), 34, Palette.Accent, 600)
            .SetText("title.best", new TextArg("score", GameManager.FormatScore(Math.Max(0, saved?.highScore ?? 0))));
        // With no save the comparison is null > 0, which is false, so inside the block saved is
        // known to exist. A score of 0 adds no label either.
        if (saved?.assistedHighScore > 0)
        {
            // Kept apart, under the high score and quieter: only a player who has played with assists has one.
            UiBuilder.Text(canvas, "AssistedBest", "", new Vector2(0, 144), 28, Palette.TextDim, 700)
                .SetText("title.best_assisted", new TextArg("score", GameManager.FormatScore(saved.assistedHighScore)));
        }

        var play = UiBuilder.Button(canvas, "Play", "title.play", new Vector2(0, 55), new Vector2(460, 120), Palette.Button, mc.StartMainGame);
        play.FocusFirst = true;
        // The shortcut is given the button itself, not a second copy of the click handler, so what
        // Play does is set in one place.
        play.GameObject.AddComponent(new KeyShortcut { key = Key.Enter, button = play });
        var tutorial = UiBuilder.Button(canvas, "Tutorial", "title.tutorial", new Vector2(0, -70), new Vector2(460, 92), Palette.ButtonAlt, mc.StartTutorial);
        // The mission tutorial is a scene of its own; until it is part of the game the button stays, dimmed.
        tutorial.Interactable = scenes.HasScene(mc.tutSceneName);
        var skills = UiBuilder.Button(canvas, "SkillTree", "common.skill_tree", new Vector2(0, -180), new Vector2(460, 92), Palette.ButtonAlt, () => mc.LoadScene(SkillTreeScene.Name));

        // The runs to come back for, down the left: today's daily, the replays, the history.
        var plan = RunPlan.Of(host);
        var daily = UiBuilder.Button(canvas, "Daily", "title.daily", new Vector2(-640, 55), new Vector2(380, 110), Palette.Button, mc.StartDaily);
        // Dimmed both when the host has no run plan and when the plan has no daily for today. The
        // date caption below follows the same condition, so it appears only beside a usable
        // button.
        daily.Interactable = plan?.Today != null;
        if (plan?.Today is { } today)
        {
            UiBuilder.Text(canvas, "DailyDate", "", new Vector2(-640, -18), HudContent.CaptionSize, Palette.TextDim, 380)
                .SetText("title.daily_date", new TextArg("date", Core.DailyCard.Format(today)));
        }

        // Null if there is no plan, if the plan has no recorder, or if the folder yields no best
        // run.
        var bestRun = plan?.recorder != null ? RecordingsFolder.Best(plan.recorder.Folder) : null;
        // The click uses bestRun without a null check and relies on the next statement, which
        // turns the button off when there is no run. Keep the two together.
        var watchBest = UiBuilder.Button(canvas, "WatchBest", "title.watch_best", new Vector2(-640, -110), new Vector2(380, 84), Palette.ButtonAlt, () => plan?.Watch(bestRun!));
        watchBest.Interactable = bestRun != null;
        UiBuilder.Button(canvas, "Replays", "title.replays", new Vector2(-640, -210), new Vector2(380, 84), Palette.ButtonAlt, () => mc.LoadScene(ReplaysScene.Name));
        UiBuilder.Button(canvas, "History", "title.history", new Vector2(-640, -310), new Vector2(380, 84), Palette.ButtonAlt, () => mc.LoadScene(HistoryScene.Name));

        // Needs mc, and must come before the Settings button, whose click opens the screen built
        // here.
        var screen = SettingsContent.Build(scenes, mc);
        var settings = UiBuilder.Button(canvas, "Settings", "title.settings", new Vector2(0, -290), new Vector2(460, 92), Palette.ButtonAlt, screen.Settings.Open);
        var quit = UiBuilder.Button(canvas, "Quit", "title.quit", new Vector2(0, -400), new Vector2(460, 92), Palette.ButtonAlt, mc.QuitGame);
        // Set now and not in MenuControl's initializer because the two depend on each other: the
        // settings screen needs mc to be built, and this icon exists only once that screen does.
        mc.lazer = screen.Switches.InvertIcon;
        var notice = SettingsContent.BuildFlashingNotice(scenes, host.Settings);

        // Anchored at (0, 0), the bottom left corner, unlike the title and buttons placed around
        // the middle. The text starts without content and is handed to TitleVersion.
        var version = UiBuilder.Rect("TitleVersion", canvas, Vector2.Zero, new Vector2(120, 36), new Vector2(200, 44))
            .AddComponent(new UiText { FontSize = HudContent.CaptionSize, Color = Palette.TextDim, Align = TextAlign.Left });
        version.GameObject.AddComponent(new TitleVersion { versionText = version });
        UiBuilder.Rect("Controls", canvas, new Vector2(0f, 0f), new Vector2(860, 36), new Vector2(1200, 44))
            .AddComponent(UiBuilder.Keyed(new UiText { FontSize = HudContent.CaptionSize, Color = Palette.TextDim.WithAlpha(0.7f), Align = TextAlign.Left }, "title.keys"));
        // One call brings in the MenuControl and all the widgets, since they are children of the
        // canvas.
        scenes.Add(canvas);

        return new Parts
        {
            MenuControl = mc,
            Play = play,
            Tutorial = tutorial,
            SkillTree = skills,
            Daily = daily,
            Settings = settings,
            Quit = quit,
            Screen = screen,
            Notice = notice,
            Switches = screen.Switches,
            Orb = orb,
            Stage = stage,
        };
    }

    /// <summary>The base, the ground, a hollow frame the size of the view, the orb drifting in it and a few rocks.</summary>
    private static SceneObject BuildStage(out SceneObject orb)
    {
        // Returned without being added to any scene; Build does that.
        var stage = new SceneObject("Stage");
        MainScene.AddGround(stage);
        stage.AddChild(MainScene.BuildHq());

        // The frame is a filled box turned into its outline: everything inside drifts and bounces off the edges.
        var frame = stage.AddChild(new SceneObject("Frame"));
        const float left = -ArenaTuning.WallX, right = ArenaTuning.WallX, bottom = ArenaTuning.FloorTop, top = ArenaTuning.Ceiling;
        frame.AddComponent(new PolygonCollider
        {
            Points = [new(left, bottom), new(right, bottom), new(right, top), new(left, top)],
            Material = new PhysicsMaterial("frame", 1f, 0f),
        });
        // The outline matters because a solid box would already overlap the orb and rocks within
        // it, leaving them no empty space to drift in.
        frame.AddComponent(new GetEdgeCollider());

        orb = stage.AddChild(new SceneObject("IdleOrb"));
        orb.LocalPosition = MenuTuning.OrbStart;
        // With no gravity and no drag, the orb keeps drifting without being driven. Knocks from
        // rocks can still speed it up, so the cap is 1.5 times its starting speed: a start of (3,
        // 4) has length 5 and is held to 7.5.
        orb.AddComponent(new RigidBody
        {
            Mass = OrbTuning.Mass,
            GravityScale = 0f,
            LinearDrag = 0f,
            FreezeRotation = true,
            Continuous = true,
            Velocity = MenuTuning.OrbVelocity,
            MaxSpeed = MenuTuning.OrbVelocity.Length() * 1.5f,
        });
        orb.AddComponent(new CircleCollider { Radius = OrbTuning.Radius, Material = new PhysicsMaterial("orb", 1f, 0f) });
        OrbContent.AddOrbLook(orb);

        // The index does more than count: it gives each rock its name, its spin and its outline,
        // so reordering the list changes how the rocks look and turn.
        for (var i = 0; i < MenuTuning.Rocks.Count; i++)
        {
            var (position, velocity, radius) = MenuTuning.Rocks[i];
            stage.AddChild(BuildRock(i, position, velocity, radius));
        }

        return stage;
    }

    /// <summary>A slow turning rock, lit from above by a rim of light that keeps its place as the rock turns.</summary>
    private static SceneObject BuildRock(int index, Vector2 position, Vector2 velocity, float radius)
    {
        var rock = new SceneObject("Rock" + index.ToString(CultureInfo.InvariantCulture));
        rock.LocalPosition = position;
        // Spin grows with the index, 20 for the first rock, 30 for the second, 40 for the third,
        // so that they don't turn in step. Zero angular drag keeps it from fading.
        rock.AddComponent(new RigidBody
        {
            Mass = 4f,
            GravityScale = 0f,
            LinearDrag = 0f,
            AngularDrag = 0f,
            AngularVelocity = 20f + (10f * index),
            Velocity = velocity,
            MaxSpeed = velocity.Length() * 2f,
        });
        rock.AddComponent(new CircleCollider { Radius = radius, Material = new PhysicsMaterial("rock", 1f, 0f) });
        var kind = MeteorContent.Heavy;
        // The outline is requested at 1.1 times the collider's radius, 0.55 for a rock of 0.5, so
        // picture and collision shape are sized separately. Its first argument, 11 plus the index,
        // differs from rock to rock.
        rock.AddChild(new SceneObject("RockBody")).AddComponent(new SpriteRenderer
        {
            Shape = Shape.Polygon(MeteorContent.RockOutline(11 + index, radius * 1.1f)),
            Color = kind.Body * 0.8f,
            Glow = 0.4f,
            SortingOrder = 30,
        });
        // An empty pivot at the rock's centre, with the light offset upwards as its child. Holding
        // the pivot's rotation keeps the light on top; holding only the light's own would still
        // let its position circle with the rock.
        var rim = rock.AddChild(new SceneObject("Rim"));
        rim.AddChild(new SceneObject("RimLight") { LocalPosition = new Vector2(0f, radius * 0.55f) }).AddComponent(new SpriteRenderer
        {
            Shape = Shape.Circle(radius * 0.9f),
            Color = kind.Ember.WithAlpha(0.18f),
            Glow = 1.2f,
            SortingOrder = 31,
            Additive = true,
        });
        rim.AddComponent(new FreezeRotation());
        // Order 25 puts the trail behind the body at 30 and the rim light at 31. It narrows to
        // nothing while the same ember colour fades to clear, so the tail has no visible end.
        rock.AddComponent(new TrailRenderer
        {
            Time = 0.8f,
            StartWidth = radius * 1.2f,
            EndWidth = 0f,
            StartColor = kind.Ember.WithAlpha(0.5f),
            EndColor = kind.Ember.WithAlpha(0f),
            SortingOrder = 25,
            Additive = true,
        });
        return rock;
    }
}
