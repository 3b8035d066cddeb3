using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Meteors;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Game.Texts;
using Flickfall.Game.Tutorial;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>
/// The practice ground opened by the title screen's Tutorial button: the arena, the base with its shield and
/// last wind, the orb, and six missions shown one at a time (move to the goals, hit meteors, hold to slow,
/// the last struggle, achieve a score, complete), which ends back at the title screen. Nothing here is saved.
/// </summary>
public static class MissionTutorialScene
{
    public const string Name = GameScenes.Tutorial;

    /// <summary>The entries of the missions' text table that hold their tips.</summary>
    public static class Tips
    {
        public const string MoveToGoal = "MissionMoveToGoal";
        public const string HitMeteors = "MissionHitMeteors";
        public const string HoldToSlow = "MissionHoldToSlow";
        public const string DemoCombo = "MissionDemoCombo";
        public const string LastStruggle1 = "MissionLastStruggle1";
        public const string LastStruggle2 = "MissionLastStruggle2";
        public const string Complete = "MissionComplete";
    }

    /// <summary>Where the three destinations of the first mission lie, in the order they are flown to.</summary>
    public static IReadOnlyList<Vector2> Goals { get; } = [new(-6f, 1.5f), new(6f, 2.5f), new(0f, 4f)];

    public const float GoalRadius = 1.1f;

    /// <summary>Game seconds between meteors once the missions send them; the score mission takes a second off.</summary>
    public const float SpawnGap = 2.5f;

    public sealed class Parts
    {
        public required TutorialProgress Progress { get; init; }
        public required TutorialManager Manager { get; init; }
        public required TutorialSpawn Spawner { get; init; }
        public required SceneObject Orb { get; init; }
        public required SceneObject Hq { get; init; }
        public required UiText MissionLine { get; init; }
        public required UiImage Backdrop { get; init; }
        public required MoveToGoal Move { get; init; }
        public required HitMeteors Hit { get; init; }
        public required HoldToSlow Hold { get; init; }
        public required LastStruggle Last { get; init; }
        public required DemoCombo Combo { get; init; }
        public required TutorialComplete Complete { get; init; }
        public required UiButton BackToMenu { get; init; }
        public required Abilities.LastWind LastWind { get; init; }
        public required SceneObject StyleDisplay { get; init; }
    }

    public static Parts Build(GameHost host)
    {
        GameLayers.Configure(host.Physics);
        host.MainCamera.Position = ArenaTuning.CameraPosition;
        host.MainCamera.OrthographicSize = ArenaTuning.CameraSize;
        var scenes = host.Scenes;
        var texts = TextTables.LoadMissions(host.Log);

        scenes.Add(MainScene.BuildStartupSettings());
        var audioObj = new SceneObject("AudioManager", AudioControl.Tag);
        var audio = audioObj.AddComponent(new AudioControl());
        scenes.Add(audioObj);

        var presentation = PresentationContent.Build(host);
        var arena = scenes.Add(MainScene.BuildArena());
        var hq = scenes.Add(MainScene.BuildHq());
        var control = new TutorialControl();
        var orbParts = OrbContent.BuildOrb(control);
        var orb = scenes.Add(orbParts.Root);
        var body = orbParts.Body;

        // The player's own flick direction holds here too.
        var invert = SaveSystem.LoadPlayerPref(SaveContext.Of(host))?.menuToggles.invert ?? false;
        orbParts.Speed.flickInvert = invert ? 1 : -1;

        var hud = HudContent.Build();
        hud.EnemyCounterObject.SetActive(false);
        scenes.Add(hud.Root);
        scenes.Add(MeteorContent.BuildZones());
        var templates = MeteorContent.BuildTemplates(presentation.MeteorMaterial);
        var spawner = BuildSpawner(templates, hq);
        scenes.Add(spawner.GameObject);

        var refObj = new SceneObject(RefManager.ObjectName, RefManager.Tag);
        var refManager = refObj.AddComponent(new RefManager { hq = ArenaTuning.HqPosition, bg = presentation.Background });
        scenes.Add(refObj);

        // The practice ground's skills: holding slows time, the shield and the last wind guard the base.
        var skillObj = new SceneObject(SkillManager.ObjectName, SkillManager.Tag);
        var skills = skillObj.AddComponent(new SkillManager { warudoActivated = true, shieldActivated = true, lastWindActivated = true });
        scenes.Add(skillObj);

        var gmObj = new SceneObject(GameManager.ObjectName, GameManager.Tag);
        var tm = gmObj.AddComponent(new TutorialManager { sceneName = Name });
        RunEvents.Connect(tm, spawner, control);
        scenes.Add(gmObj);
        hud.Score.gm = tm;
        spawner.gm = tm;

        var style = ComboContent.BuildStyleSystem(orb, arena, hq, tm, spawner);
        hud.ShowOn(style);
        var defences = DefenceContent.Build(scenes, new DefenceContent.Wiring { Orb = orb, Hq = hq, Skills = skills, Presentation = presentation });
        var comboFX = ComboContent.Wire(scenes, style, hud, hq, tm, presentation.Camera, defences.Shield);
        // Struck meteors explode as in the game, and their blasts ask the power manager about its powers.
        PowerContent.BuildManager(scenes, style, hud.PowerText, hud.PowerTime);
        var timeManager = RunContent.BuildTimeManager(scenes);
        refManager.tm = timeManager;
        var aim = RunContent.BuildDragIndicator(scenes, orb);
        OrbContent.WireControl(
            orbParts,
            comboFX: comboFX,
            qte: defences.Ring,
            style: style,
            lastWind: defences.LastWind,
            skills: skills,
            dragIndicator: aim.Indicator,
            trajectory: aim.Path,
            background: presentation.Background,
            timeManager: timeManager);
        OrbContent.WireSpeed(orbParts, comboFX);

        // The last wind waits for its own mission.
        defences.LastWind.Enabled = false;
        hq.AddComponent(new TutorialHQ
        {
            player = orb,
            vcam1 = presentation.NormalView.GameObject,
            shield = defences.Shield.GameObject,
            lw = defences.LastWind,
        });

        var mcObj = new SceneObject("MenuControl");
        var mc = mcObj.AddComponent(new MenuControl { ac = audio, ps = orbParts.Speed });
        mcObj.AddComponent(new BackOnEscape { sceneName = GameScenes.Menu });
        scenes.Add(mcObj);

        // The interface: the mission line at the top, and over everything the backdrop with the tip pages.
        var lineCanvas = UiBuilder.FullScreen("MissionBoardCanvas", sortingOrder: 20);
        var board = UiBuilder.Rect("MissionBoard", lineCanvas, new Vector2(0.5f, 1f), new Vector2(0, -64), new Vector2(1500, 70));
        var line = board.AddComponent(new UiText { FontSize = 50, Color = Color.White });
        board.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.85f), Width = 4 });
        scenes.Add(lineCanvas);

        var tipCanvas = UiBuilder.FullScreen("TutorialTips", sortingOrder: 70);
        var backdrop = UiBuilder.Image(tipCanvas, Color.FromHex(0x02040C, 0.78f), ShapeKind.Box, 0);
        backdrop.Enabled = false;
        string Tip(string entry) => TipText(texts, entry, host.Log);
        var movePage = TipPage(tipCanvas, "MoveToDes", Tip(Tips.MoveToGoal), "");
        var tapIcon = TapHint(movePage, "mission.hint.drag");
        tapIcon.SetActive(false);   // shown once a flick may close the tip
        var hitPage = TipPage(tipCanvas, "HitMetDes", Tip(Tips.HitMeteors), "mission.hint.start");
        var holdPage = TipPage(tipCanvas, "HoldSlowDes", Tip(Tips.HoldToSlow), "mission.hint.hold");
        var lastPage1 = TipPage(tipCanvas, "LastWindDes1", Tip(Tips.LastStruggle1), "mission.hint.more", aside: true);
        var lastPage2 = TipPage(tipCanvas, "LastWindDes2", Tip(Tips.LastStruggle2), "mission.hint.save", aside: true);
        var comboPage = TipPage(tipCanvas, "DemoComDes", Tip(Tips.DemoCombo), "mission.hint.start");
        var donePage = TipPage(tipCanvas, "TutCompletedDes", Tip(Tips.Complete), "");
        var back = UiBuilder.Button(donePage, "BackToMenu", "mission.back", new Vector2(0, -150), new Vector2(440, 96), Palette.Button);
        scenes.Add(tipCanvas);

        var progressObj = new SceneObject("TutorialProgress");
        var progress = progressObj.AddComponent(new TutorialProgress());

        T Mission<T>(string name, T mission)
            where T : TutorialMission
        {
            var obj = new SceneObject(name);
            obj.SetActive(false);
            mission.tp = progress;
            mission.missionBoard = board;
            mission.tutBG = backdrop;
            return obj.AddComponent(mission);
        }

        var move = Mission("MoveToGoal", new MoveToGoal { playerRB = body, tapIcon = tapIcon, moveToDes = movePage });
        // The destinations' zones report to the mission's object through its body.
        move.GameObject.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, GravityScale = 0f });
        move.moveTo1 = AddGoal(move.GameObject, 1);
        move.moveTo2 = AddGoal(move.GameObject, 2);
        move.moveTo3 = AddGoal(move.GameObject, 3);
        var hit = Mission("HitMeteors", new HitMeteors { ts = spawner, basic = templates.Regular, hitMetDes = hitPage, mixCam = presentation.Mix });
        var hold = Mission("HoldToSlow", new HoldToSlow { holdSlowDes = holdPage });
        var last = Mission("LastStruggle", new LastStruggle { ts = spawner, lw = defences.LastWind, lastWindDes1 = lastPage1, lastWindDes2 = lastPage2 });
        var combo = Mission("DemoCombo", new DemoCombo { ts = spawner, tm = tm, demoComDes = comboPage, style = hud.Root });
        var complete = Mission("TutorialComplete", new TutorialComplete { TutCompletedDes = donePage, mc = mc });
        back.Clicked += complete.TutorialFinished;
        control.move = move;

        // The order is the scene's: the hooks on the orb expect the hit mission at 1 and the score mission at 4.
        SceneObject[] missions = [move.GameObject, hit.GameObject, hold.GameObject, last.GameObject, combo.GameObject, complete.GameObject];
        foreach (var mission in missions)
        {
            scenes.Add(mission);
        }

        progress.Missions = missions;
        scenes.Add(progressObj);
        orb.AddComponent(new TutorialAlert { that = hit.GameObject, tp = progress });
        orb.AddComponent(new TutorialAlert { that = combo.GameObject, tp = progress });
        orb.AddComponent(new TutorialStyle { hm = hit });

        // Until the score mission shows them, the score and the combo stay out of the way.
        hud.Root.SetActive(false);
        HideTips(movePage, hitPage, holdPage, lastPage1, lastPage2, comboPage, donePage);

        return new Parts
        {
            Progress = progress,
            Manager = tm,
            Spawner = spawner,
            Orb = orb,
            Hq = hq,
            MissionLine = line,
            Backdrop = backdrop,
            Move = move,
            Hit = hit,
            Hold = hold,
            Last = last,
            Combo = combo,
            Complete = complete,
            BackToMenu = back,
            LastWind = defences.LastWind,
            StyleDisplay = hud.Root,
        };
    }

    private static TutorialSpawn BuildSpawner(MeteorContent.Templates templates, SceneObject hq)
    {
        var obj = new SceneObject("MeteorSpawn", MeteorSpawn.Tag);
        obj.LocalPosition = hq.LocalPosition;
        var point = obj.AddChild(new SceneObject("SpawnPoint"));
        point.LocalPosition = new Vector2(0, 1);
        return obj.AddComponent(new TutorialSpawn
        {
            spawnPoint = point,
            playerHQ = hq,
            spawnRadius = [.. SpawnTuning.SpawnRadius],
            normalRadius = SpawnTuning.SpawnRadius[0],
            wideRadius = SpawnTuning.SpawnRadius[1],
            meteorSpeedMult = SpawnTuning.BaseSpeed,
            tutSpawnGap = SpawnGap,
            tutBasicMeteor = templates.Regular,
            tutSpeedMeteor = templates.Fast,
        });
    }

    /// <summary>The text key of a tip by its entry's name, so the table may grow; a missing one is logged and shows empty.</summary>
    private static string TipText(ScriptableTextObject texts, string entry, HostLog log)
    {
        foreach (var text in texts.allTexts)
        {
            if (text.textName == entry)
            {
                return GameTexts.MissionPrefix + entry;
            }
        }

        log.LogError($"The missions' text table has no entry {entry}; its tip is empty.");
        return "";
    }

    /// <summary>A tip page: a panel in the middle of the screen with the tip and, under it, what to do next.</summary>
    private static SceneObject TipPage(SceneObject canvas, string name, string text, string hint, bool aside = false)
    {
        // Above the orb's start, so the orb and the base stay in sight under the tip; the last wind's pages stand
        // aside, as its camera looks closer at the base and the orb.
        var page = UiBuilder.Rect(name, canvas, new Vector2(0.5f, 0.5f), aside ? AsidePage : new Vector2(0, 170), new Vector2(1000, 440));
        UiBuilder.Image(page, Palette.Panel, ShapeKind.RoundedBox, 40);
        page.AddComponent(new UiOutline { Color = Palette.PanelEdge, Width = 4 });
        var tip = UiBuilder.Rect(name + "Text", page, new Vector2(0.5f, 0.5f), new Vector2(0, 45), new Vector2(940, 280));
        var tipText = tip.AddComponent(UiBuilder.Keyed(new UiText { FontSize = 44, Color = Palette.Text }, text));
        tip.AddComponent(new DeviceText { key = text, text = tipText });
        if (hint.Length > 0)
        {
            TapHint(page, hint);
        }

        return page;
    }

    private static SceneObject TapHint(SceneObject page, string hint)
    {
        var text = UiBuilder.DeviceText(page, page.Name + "Hint", hint, new Vector2(0, -160), 40, Palette.Accent, 900);
        var breathe = text.GameObject.AddComponent(new BreatheAnimation { text = text, isText = true, length = 1.2f, ratio = 0.5f });
        breathe.breatheColors[0] = Palette.Accent;
        breathe.breatheColors[1] = Palette.Accent.WithAlpha(0.35f);
        return text.GameObject;
    }

    private static void HideTips(params SceneObject[] pages)
    {
        foreach (var page in pages)
        {
            page.SetActive(false);
        }
    }

    /// <summary>A destination: a glowing ring with a zone the orb flies through.</summary>
    private static SceneObject AddGoal(SceneObject mission, int number)
    {
        var goal = mission.AddChild(new SceneObject("MoveTo" + number.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        goal.LocalPosition = Goals[number - 1];
        goal.AddComponent(new SpriteRenderer { Shape = Shape.Ring(GoalRadius * 2f, 0.12f), Color = GoalColour, Glow = 1.4f, SortingOrder = 35, Additive = true });
        goal.AddChild(new SceneObject("Glow")).AddComponent(new SpriteRenderer { Shape = Shape.Circle(GoalRadius * 1.6f), Color = GoalColour.WithAlpha(0.18f), Glow = 0.6f, SortingOrder = 34, Additive = true });
        goal.AddComponent(new CircleCollider { Radius = GoalRadius, IsTrigger = true });
        goal.SetActive(false);
        return goal;
    }

    private static readonly Vector2 AsidePage = new(-400, 250);

    private static readonly Color GoalColour = Color.FromHex(0x5CFF8A);
}
