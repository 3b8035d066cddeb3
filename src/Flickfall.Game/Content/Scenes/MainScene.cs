/*
 * Puts the playing scene together: it creates the objects, adds them to the host's scenes and
 * joins them by setting fields and click handlers. Build is the whole path, and its order follows
 * what each step needs: arena, base and orb, then the interface and spawner, then the managers,
 * and last the orb's control, the pause and the lessons. Parts made before their partners exist
 * get the missing references later in the same method, so moving a step can leave one unset. The
 * small builders at the end make the static pieces, some of them shared with other scenes.
 */
using System.Numerics;
using Flickfall.Game.Analytics;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The game scene "Main": the arena, the home base, the orb, the managers and the results panel.</summary>
public static class MainScene
{
    /// <summary>The parts of the scene that other content wires together.</summary>
    public sealed class Parts
    {
        public required SceneObject Orb { get; init; }
        public required SceneObject Hq { get; init; }
        public required GameManager GameManager { get; init; }
        public required RefManager RefManager { get; init; }
        public required ResultsPanel Results { get; init; }
        /// <summary>
        /// The object that carries the MeteorSpawn component, not the component itself.
        /// </summary>
        public required SceneObject Spawner { get; init; }
        public required HudContent Hud { get; init; }
        public required SkillManager SkillManager { get; init; }
        public required DefenceContent.Parts Defences { get; init; }
        public required AbilityContent.Parts Abilities { get; init; }
        public required MenuContent.Pause Pause { get; init; }
        public required AnalyticsManager Analytics { get; init; }
    }

    /// <param name="debugControls">The pause carries the debug menu.</param>
    /// <param name="guidedTutorial">A player with lessons left is taught them first.</param>
    public static Parts Build(GameHost host, bool debugControls = false, bool guidedTutorial = true)
    {
        // Sets which layers meet before the first collider is made; the walls below count on it to
        // let meteors through.
        GameLayers.Configure(host.Physics);
        host.MainCamera.Position = ArenaTuning.CameraPosition;
        host.MainCamera.OrthographicSize = ArenaTuning.CameraSize;

        var scenes = host.Scenes;

        // The save manager comes first: the game manager's creation step needs it.
        scenes.Add(BuildSaveManager());
        scenes.Add(BuildStartupSettings());
        var presentation = PresentationContent.Build(host);
        var arena = scenes.Add(BuildArena());
        var hq = scenes.Add(BuildHq());
        // The orb gets its control here, but the effects, defences and time manager it works with
        // are made further down and handed over by WireControl.
        var orbParts = OrbContent.BuildOrb(new PlayerControl());
        var orb = scenes.Add(orbParts.Root);
        var hud = HudContent.Build();
        scenes.Add(hud.Root);
        var results = ResultsPanel.Build();
        scenes.Add(results.Root);
        scenes.Add(MeteorContent.BuildZones());
        var meteorTemplates = MeteorContent.BuildTemplates(presentation.MeteorMaterial);
        // Takes the base and the enemy counter's object, so both must exist by now. The game
        // manager does not yet, and follows at ms.gm below.
        var spawner = MeteorContent.BuildSpawner(meteorTemplates, hq, hud.EnemyCounterObject);
        scenes.Add(spawner);
        var ms = spawner.RequireComponent<MeteorSpawn>();

        var refObj = new SceneObject(RefManager.ObjectName, RefManager.Tag);
        // Coins and abilities receive this same instance. Its tutChkr is set only at the end of
        // the method, and only when lessons are on.
        var refManager = refObj.AddComponent(new RefManager { hq = ArenaTuning.HqPosition, bg = presentation.Background });
        scenes.Add(refObj);
        var coins = CoinContent.Build(scenes, ms, refManager);

        var skillObj = new SceneObject(SkillManager.ObjectName, SkillManager.Tag);
        var skillManager = skillObj.AddComponent(new SkillManager());
        scenes.Add(skillObj);

        var gmObj = new SceneObject(GameManager.ObjectName, GameManager.Tag);
        // Gets the results panel's widgets, which is why the panel is built before it. The object
        // joins the scene only further down, after its restart component and the button handlers
        // are in place.
        var gm = gmObj.AddComponent(new GameManager
        {
            sceneName = GameScenes.Main,
            go = results.Root,
            tapToContinue = results.TapToContinue,
            noMoreRevive = results.NoMoreRevive,
            newHigh = results.NewHigh,
            assistedMark = results.AssistedMark,
            hScore = results.HighScore,
            hScoreLabel = results.HighScoreLabel,
            yScore = results.Score,
            tally = results.Tally,
            skillPoints = results.SkillPoints,
            maxComboText = results.MaxCombo,
            dailyCard = results.Daily,
        });
        // Needs the manager, the spawner and the orb's control, so this is the first point where
        // all three exist.
        RunEvents.Connect(gm, ms, orbParts.Control);
        hud.Score.gm = gm;
        var style = ComboContent.BuildStyleSystem(orb, arena, hq, gm, ms);
        // Hands the style system its widgets and colours before the combo and power content is
        // built upon it.
        hud.ShowOn(style);
        // Comes before the combo wiring, which needs the shield; the ring and the last wind go to
        // the orb's control later.
        var defences = DefenceContent.Build(scenes, new DefenceContent.Wiring { Orb = orb, Hq = hq, Skills = skillManager, Presentation = presentation });
        var comboFX = ComboContent.Wire(scenes, style, hud, hq, gm, presentation.Camera, defences.Shield);
        var powers = PowerContent.BuildManager(scenes, style, hud.PowerText, hud.PowerTime);
        // Closes the loop between spawner and manager: the spawner was added to the scene before
        // the manager was made.
        ms.gm = gm;
        BossContent.BuildDisplay(hud.Root, ms);
        // Sits on the manager's object and serves the restart, skill tree and menu buttons;
        // RunContent gets the same instance.
        var restart = gmObj.AddComponent(new RestartScene());
        results.Restart.Clicked += restart.Restart;
        results.SkillTree.Clicked += restart.OpenSkillTree;
        results.Menu.Clicked += restart.BackToMenu;
        // The plan may be null. The pattern is then false and the button stays disabled, and the
        // handler's null check covers a click. With a plan, the replay can be watched only if a
        // recorder exists and the run is not itself a replay.
        var plan = RunPlan.Of(host);
        results.WatchReplay.Interactable = plan is { recorder: not null, replaying: false };
        results.WatchReplay.Clicked += () => plan?.Watch(RunPlan.RunInPlay);
        results.TapToContinue.RequireComponent<UiButton>().Clicked += gm.AskForContinue;
        scenes.Add(gmObj);
        var abilities = AbilityContent.Build(scenes, orb, hq, gm, refManager);
        var analyticsObj = new SceneObject(AnalyticsManager.ObjectName);
        var analytics = analyticsObj.AddComponent(new AnalyticsManager { ms = ms, gm = gm });
        scenes.Add(analyticsObj);
        // Yields the holder, the aim and the time manager, which the orb's control, the pause and
        // the lessons all need, so those three come after it.
        var run = RunContent.Wire(scenes, new RunContent.Wiring
        {
            Orb = orb,
            Hq = hq,
            Spawner = spawner,
            GameManager = gm,
            Restart = restart,
            Hud = hud,
            Coins = coins,
            Registry = refManager,
            Camera = presentation.Camera,
            Background = presentation.Background,
            GlobalLight = presentation.GlobalLight,
            Powers = powers,
        });
        var holder = run.Holder;
        // Completes the orb made near the top. It stands this late because its arguments come from
        // the combo, defence, skill and run content.
        OrbContent.WireControl(
            orbParts,
            comboFX: comboFX,
            qte: defences.Ring,
            style: style,
            lastWind: defences.LastWind,
            skills: skillManager,
            dragIndicator: run.Aim.Indicator,
            trajectory: run.Aim.Path,
            background: presentation.Background,
            timeManager: run.TimeManager);
        OrbContent.WireSpeed(orbParts, comboFX);

        // The laser is looked up by name among the scene's objects and is null when the drag
        // indicator or its descendant is not found, so a renamed object raises no error here.
        var pause = MenuContent.BuildPause(scenes, new MenuContent.PauseWiring
        {
            Orb = orb,
            Lazer = scenes.Find(DragIndicator.ObjectName)?.FindDescendant(RunContent.LazerName),
            Spawner = ms,
            TimeManager = run.TimeManager,
            Camera = presentation.NormalView,
            Parallax = presentation.Parallax.GameObject,
            IsDebug = debugControls,
        });
        // GameOverAnimation is not added in this method, so it must be on the manager's object by
        // the time this line runs; RequireComponent relies on it.
        gmObj.RequireComponent<GameOverAnimation>().pauseButton = pause.PauseButton.GameObject;
        holder.pauseButton = pause.PauseButton.GameObject;
        // Last, because the lessons reach into the pause, the run and the coins. Without them the
        // registry's tutChkr keeps its default, as for scripted players.
        if (guidedTutorial)
        {
            refManager.tutChkr = TutorialContent.BuildGuided(host, new TutorialContent.Wiring
            {
                Orb = orb,
                Hq = hq,
                Holder = holder,
                TimeManager = run.TimeManager,
                MenuControl = pause.MenuControl,
                PauseMenu = pause.Debug,
                PauseButton = pause.PauseButton.GameObject,
                Coins = coins,
                Background = presentation.Background,
                PracticeMeteor = meteorTemplates.Regular,
            }).Checker;
        }

        return new Parts
        {
            Orb = orb,
            Hq = hq,
            GameManager = gm,
            RefManager = refManager,
            Results = results,
            Spawner = spawner,
            Hud = hud,
            SkillManager = skillManager,
            Defences = defences,
            Abilities = abilities,
            Pause = pause,
            Analytics = analytics,
        };
    }

    /// <summary>
    /// Named and tagged with the constants of SaveManager, and given the name of this scene.
    /// </summary>
    private static SceneObject BuildSaveManager()
    {
        var obj = new SceneObject(SaveManager.ObjectName, SaveManager.Tag);
        obj.AddComponent(new SaveManager { sceneName = GameScenes.Main });
        return obj;
    }

    /// <summary>The frame rate and render height every scene starts with.</summary>
    internal static SceneObject BuildStartupSettings()
    {
        // Shared with other scenes, such as the history screen, so a change here reaches them too.
        var obj = new SceneObject("StartupSettings");
        obj.AddComponent(new StartupSettings { frameRate = 60, renderHeight = 1080 });
        return obj;
    }

    /// <summary>
    /// Builds the ground, the walls and their glow under one parent. The floor is not put on the
    /// Bounds layer, because that layer meets only the orb and the phantoms and meteors would fall
    /// through it.
    /// </summary>
    internal static SceneObject BuildArena()
    {
        var arena = new SceneObject("Arena");
        var wallMaterial = new PhysicsMaterial("wall", ArenaTuning.WallBounciness, 0f);
        const float floor = ArenaTuning.FloorTop;
        const float wall = ArenaTuning.WallX;
        const float top = ArenaTuning.Ceiling;

        var floorObj = AddGround(arena);
        // AddGround makes only the visible ground; the collider is added here and matches its
        // size. Half the width is 1.2 times WallX, so the ground reaches past both walls.
        floorObj.AddComponent(new BoxCollider { Size = new Vector2(wall * 2.4f, 4f), Material = wallMaterial });

        // One wall around the sides and the top; it turns the orb back and lets meteors through. Solid blocks
        // outside the play area: a body without continuous collision can cross a face with no thickness.
        var wallObj = arena.AddChild(new SceneObject("Wall") { Layer = GameLayers.Bounds });
        const float thickness = ArenaTuning.WallThickness;
        // From the floor to the outer face of the ceiling block. With a floor at -4, a ceiling at
        // 6 and a thickness of 1, the height is 11 and the centre 1.5, which covers -4 to 7.
        const float sideHeight = top - floor + thickness;
        // Moved out by half the thickness, so the inner face lies exactly at WallX and the whole
        // block outside the play area.
        wallObj.AddComponent(new BoxCollider { Size = new Vector2(thickness, sideHeight), Offset = new Vector2(-wall - (thickness / 2), floor + (sideHeight / 2)), Material = wallMaterial });
        wallObj.AddComponent(new BoxCollider { Size = new Vector2(thickness, sideHeight), Offset = new Vector2(wall + (thickness / 2), floor + (sideHeight / 2)), Material = wallMaterial });
        // As wide as the outer faces of both side blocks, so it overlaps them at the corners and
        // leaves no gap there.
        wallObj.AddComponent(new BoxCollider { Size = new Vector2((wall + thickness) * 2, thickness), Offset = new Vector2(0, top + (thickness / 2)), Material = wallMaterial });
        // The lines are drawn on the inner faces, where the orb turns back; they have no
        // colliders.
        AddGlow(arena, "LeftWallGlow", new Vector2(-wall, floor), new Vector2(-wall, top));
        AddGlow(arena, "RightWallGlow", new Vector2(wall, floor), new Vector2(wall, top));
        AddGlow(arena, "CeilingGlow", new Vector2(-wall, top), new Vector2(wall, top));
        return arena;
    }

    /// <summary>The ground below the arena with its glowing edge; returns the ground ("Floor").</summary>
    internal static SceneObject AddGround(SceneObject parent)
    {
        const float floor = ArenaTuning.FloorTop;
        const float wall = ArenaTuning.WallX;
        var floorObj = parent.AddChild(new SceneObject("Floor"));
        // The box is 4 high and placed by its centre, so lowering it by 2 puts its upper face at
        // FloorTop.
        floorObj.LocalPosition = new Vector2(0, floor - 2f);
        floorObj.AddComponent(new SpriteRenderer { Shape = Shape.Box(wall * 2.4f, 4f), Color = Palette.Ground, SortingOrder = 10 });

        var edge = parent.AddChild(new SceneObject("GroundEdge"));
        edge.LocalPosition = new Vector2(0, floor);
        edge.AddComponent(new SpriteRenderer { Shape = Shape.Box(wall * 2.4f, 0.06f), Color = Palette.GroundEdge, Glow = 2f, SortingOrder = 11, Additive = true });
        return floorObj;
    }

    /// <summary>
    /// Draws a thin bright line between two points that share an x or a y. There is no rotation:
    /// unless the x values agree within 0.001 the line is drawn flat, so a slanted pair would come
    /// out horizontal.
    /// </summary>
    private static void AddGlow(SceneObject arena, string name, Vector2 from, Vector2 to)
    {
        var centre = (from + to) / 2;
        var length = Vector2.Distance(from, to);
        var vertical = MathF.Abs(to.X - from.X) < 0.001f;
        var line = arena.AddChild(new SceneObject(name));
        line.LocalPosition = centre;
        line.AddComponent(new SpriteRenderer
        {
            Shape = vertical ? Shape.Box(0.05f, length) : Shape.Box(length, 0.05f),
            Color = Palette.Wall,
            Glow = 1.5f,
            SortingOrder = 5,
            Additive = true,
        });
    }

    /// <summary>
    /// Builds the base: a dome, a smaller brighter core that only decorates it, and a solid
    /// outline. The HQ tag and layer are how other parts recognise it, and the shield's layer is
    /// set not to meet this one.
    /// </summary>
    internal static SceneObject BuildHq()
    {
        var hq = new SceneObject("PlayerHQ", GameTags.HQ) { Layer = GameLayers.HQ };
        hq.LocalPosition = ArenaTuning.HqPosition;
        hq.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Dome, Size = new Vector2(ArenaTuning.HqWidth, ArenaTuning.HqHeight) },
            Color = Palette.Hq,
            Glow = 1.2f,
            SortingOrder = 20,
        });
        var core = hq.AddChild(new SceneObject("HQCore"));
        core.AddComponent(new SpriteRenderer
        {
            Shape = new Shape { Kind = ShapeKind.Dome, Size = new Vector2(ArenaTuning.HqWidth * 0.55f, ArenaTuning.HqHeight * 0.55f) },
            Color = Palette.HqCore,
            Glow = 0.6f,
            SortingOrder = 21,
            Additive = true,
        });
        // A solid dome: meteors that touch it have reached the base, and the orb bounces off it.
        var points = new Vector2[8];
        // Walks half an ellipse from the right foot over the top to the left foot, and the flat
        // underside closes the shape. Dividing by 7, not 8, makes the last angle exactly pi;
        // otherwise the left foot would be cut off. With eight points none lies at the very top:
        // the two highest, at 3/7 and 4/7 of pi, reach about 97.5% of HqHeight, so the solid dome
        // is slightly flatter than a true arc.
        for (var i = 0; i < points.Length; i++)
        {
            var a = MathF.PI * i / (points.Length - 1);
            points[i] = new Vector2(MathF.Cos(a) * ArenaTuning.HqWidth / 2, MathF.Sin(a) * ArenaTuning.HqHeight);
        }

        hq.AddComponent(new PolygonCollider { Points = points, Material = new PhysicsMaterial("base", 0.6f, 0f) });
        return hq;
    }
}
