/*
 * Plays the tutorial scene frame by frame and checks how each mission opens its tip, counts
 * progress and hands over to the next. Most tests go through Ground, which loads the scene, can
 * jump to a given mission, and waits until that mission's object is active before the test body
 * begins. Ground's Step runs one game frame and then looks for new meteors, so spawn times are
 * exact only for frames run that way. Input is held down across frames, and a press and its
 * release need a frame each. The last test drives TestGame directly and plays every mission in
 * order with a script.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Game.Texts;
using Flickfall.Game.Tutorial;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Tutorial;

public sealed class MissionTutorialTests
{
    /// <summary>The practice ground, opened at a mission of choice.</summary>
    private sealed class Ground : IDisposable
    {
        public static readonly Vector2 Screen = new(960, 700);

        /// <summary>
        /// Meteors already stamped in SpawnTimes; an entry stays after its meteor has gone, so a
        /// meteor is timed once however many frames it lives.
        /// </summary>
        private readonly HashSet<SceneObject> seen = [];

        /// <summary>
        /// The order matters: the aiming mode is set before the scene loads, and the mission number
        /// after the load but before the first frame, so the progress component already has it when
        /// its first frame runs. Mission 0 leaves the normal start untouched.
        /// </summary>
        public Ground(int mission = 0, bool tapToAim = false)
        {
            Game = new TestGame();
            Game.Host.Assists.TapToAim = tapToAim;
            Game.Host.Scenes.LoadSceneNow(GameScenes.Tutorial);
            Progress = Game.Host.Scenes.FindComponent<TutorialProgress>()!;
            if (mission > 0)
            {
                Progress.isTesting = true;
                Progress.currentMission = mission;
            }

            Orb = Game.Host.Scenes.FindWithTag("Player")!;
            Line = Game.Host.Scenes.Find("MissionBoard")!.RequireComponent<UiText>();
            Backdrop = Game.Host.Scenes.Find("TutorialTips")!.RequireComponent<UiImage>();
            Spawner = Game.Host.Scenes.FindComponent<TutorialSpawn>()!;
            // The first mission opens a second after the scene.
            StepUntil(() => Progress.Missions[Progress.currentMission].ActiveSelf, 80);
            // One more frame after the mission object turned active, so that tests read a mission
            // that has had a frame to set up its tip and line.
            Step();
        }

        public TestGame Game { get; }

        public TutorialProgress Progress { get; }

        public SceneObject Orb { get; }

        public RigidBody Body => Orb.RequireComponent<RigidBody>();

        public UiText Line { get; }

        public UiImage Backdrop { get; }

        public TutorialSpawn Spawner { get; }

        /// <summary>Game seconds at which each meteor first showed.</summary>
        public List<double> SpawnTimes { get; } = [];

        /// <summary>
        /// Searches the missions whether or not they are active, so a test can ask for a later
        /// mission before it opens. It throws rather than returning null, which makes a scene
        /// without that mission fail with its name.
        /// </summary>
        public T Mission<T>()
            where T : TutorialMission
        {
            foreach (var mission in Progress.Missions)
            {
                if (mission.GetComponent<T>() is { } found)
                {
                    return found;
                }
            }

            throw new InvalidOperationException(typeof(T).Name + " is not a mission of the scene");
        }

        /// <summary>
        /// Looks for meteors after each single frame. Looking only once after a long run would
        /// stamp all new meteors with the same time and miss those that came and went in between.
        /// </summary>
        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Game.Step();
                WatchMeteors();
            }
        }

        /// <summary>
        /// The condition is tested before each step, so one that already holds costs no frames. It
        /// is evaluated once more for the assertion, so it must still hold when asked twice. Frames
        /// that the condition runs itself do not count towards maxFrames.
        /// </summary>
        public void StepUntil(Func<bool> done, int maxFrames = 6000)
        {
            for (var i = 0; i < maxFrames && !done(); i++)
            {
                Step();
            }

            Assert.True(done(), "the awaited moment never came");
        }

        /// <summary>
        /// Two frames in all: one sees the press, the next the release. Without the step between
        /// them the press would be gone before a frame could read it.
        /// </summary>
        public void Tap()
        {
            Game.Input.Press(Screen);
            Step();
            Game.Input.Release();
            Step();
        }

        /// <summary>
        /// Keeps the press down for the given frames and adds one for the release, so Hold(55) runs
        /// 56 frames.
        /// </summary>
        public void Hold(int frames)
        {
            Game.Input.Press(Screen);
            Step(frames);
            Game.Input.Release();
            Step();
        }

        public void Drag(float pixels) => Game.Flick(Screen, Screen + new Vector2(pixels, 0));

        public List<SceneObject> Meteors()
        {
            var all = new List<SceneObject>();
            Game.Host.Scenes.FindAllWithTag(Meteor.Tag, all);
            return all;
        }

        /// <summary>
        /// HashSet.Add returns true only for an object not yet in the set, so the current game time
        /// is noted just in the frame a meteor is first found.
        /// </summary>
        private void WatchMeteors()
        {
            foreach (var meteor in Meteors())
            {
                if (seen.Add(meteor))
                {
                    SpawnTimes.Add(Game.Host.Time.GameSeconds);
                }
            }
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The limit is exclusive: drags of 120 and 300 pixels leave the tip open and 301 closes it.
    /// The goals are then reached by moving the body directly, which keeps the count independent of
    /// flick physics.
    /// </summary>
    [Fact]
    public void The_move_tip_closes_only_on_a_drag_past_300_pixels_whose_flick_leaves_the_orb_in_place_then_three_goals_count_up()
    {
        using var ground = new Ground();
        var move = ground.Mission<MoveToGoal>();
        Assert.True(move.GameObject.ActiveSelf);
        Assert.True(ground.Backdrop.Enabled);
        ground.StepUntil(() => move.moveTut);

        var start = ground.Orb.Position;
        foreach (var pixels in new[] { 120f, 300f })
        {
            ground.Drag(pixels);
            // Half a second of frames, so that an orb launched by the drag would have visibly
            // moved before its position is compared.
            ground.Step(30);
            Assert.True(move.moveTut, pixels + " px closed the tip");
            Assert.Equal(start, ground.Orb.Position);
        }

        ground.Drag(301f);
        Assert.False(move.moveTut);
        Assert.False(ground.Backdrop.Enabled);
        // The orb must be free to move on both axes once the tip is closed, even though the
        // closing flick itself must not launch it.
        Assert.False(ground.Body.FreezePositionX || ground.Body.FreezePositionY);
        ground.Step(30);
        Assert.True(Vector2.Distance(start, ground.Orb.Position) < 0.01f, "the flick that closed the tip moved the orb");
        Assert.Equal("- Move to the destination (0/3)", ground.Line.Text);

        // Puts the orb on a goal and then back at the start. Each stay lasts three frames because
        // a single frame need not contain a physics step, and the contact is found in a step.
        for (var goal = 0; goal < 3; goal++)
        {
            ground.Body.Position = MissionTutorialScene.Goals[goal];
            ground.Step(3);
            ground.Body.Position = start;
            ground.Step(3);
            if (goal < 2)
            {
                Assert.Equal($"- Move to the destination ({goal + 1}/3)", ground.Line.Text);
            }
        }

        Assert.Equal("- Move to the destination (3/3)", ground.Line.Text);
        Assert.Equal(move.doneColor, ground.Line.Color);
        // The finished line stays up for about a second while the mission number is still 0. Only
        // after the 61 frames below do the number change and the line empty.
        Assert.True(ground.Progress.IsMission(0));
        ground.Step(61);
        Assert.True(ground.Progress.IsMission(1));
        Assert.False(move.GameObject.ActiveSelf);
        Assert.Equal("", ground.Line.Text);
        // The next mission's object opens a frame after the mission number has changed.
        ground.Step();
        Assert.True(ground.Mission<HitMeteors>().GameObject.ActiveSelf);
    }

    [Fact]
    public void Hit_meteors_sends_a_lone_meteor_every_5_s_until_its_tip_stops_time_and_counts_five_hits_after_the_tap()
    {
        using var ground = new Ground(HitMeteors.MissionNumber);
        var hit = ground.Mission<HitMeteors>();
        Assert.False(ground.Game.Host.Scenes.FindComponent<LastWind>()!.Enabled, "the last wind slows the missions before its own");
        ground.Body.Position = new Vector2(8f, 4f);   // out of the lone meteors' way
        // Four spawns give three gaps to compare. At 5 s each they take about 20 s, well inside
        // the 30 s allowed.
        ground.StepUntil(() => ground.SpawnTimes.Count >= 4, 60 * 30);
        for (var i = 1; i < ground.SpawnTimes.Count; i++)
        {
            // Spawn times are read at whole frames, so each gap may be off by a little at either
            // end; two frames of tolerance cover that.
            Assert.InRange(ground.SpawnTimes[i] - ground.SpawnTimes[i - 1], 5.0 - (2 * TestGame.Frame), 5.0 + (2 * TestGame.Frame));
        }

        // Reported twice in a row, as two meteors may touch before the tip opens. The rest of the
        // test expects one tip that a single tap closes.
        hit.FirstContact();
        hit.FirstContact();
        ground.StepUntil(() => ground.Backdrop.Enabled);
        ground.Step();
        var spawned = ground.SpawnTimes.Count;
        Assert.Equal(0f, ground.Game.Host.Time.TimeScale);
        ground.Tap();   // too soon: the tip is still being read
        Assert.True(ground.Backdrop.Enabled);
        // Twelve seconds of frames would bring at least two more meteors at one every 5 s. An
        // unchanged count shows that the spawner stands still while the time scale is 0.
        ground.Step(60 * 12);
        Assert.Equal(spawned, ground.SpawnTimes.Count);

        ground.Tap();
        Assert.False(ground.Backdrop.Enabled);
        Assert.True(hit.inMission);
        Assert.Equal(1f, ground.Game.Host.Time.TimeScale);
        Assert.Equal("- Hit the meteors (0/5)", ground.Line.Text);
        Assert.True(ground.Spawner.isMission);

        // Hits are reported by calling MeteorHit, so the count does not depend on where the
        // meteors fly.
        for (var i = 1; i <= 5; i++)
        {
            hit.MeteorHit();
            ground.Step();
            Assert.Equal($"- Hit the meteors ({i}/5)", ground.Line.Text);
        }

        Assert.Equal(hit.doneColor, ground.Line.Color);
        ground.StepUntil(() => ground.Progress.IsMission(2), 120);
    }

    /// <summary>
    /// The two holds of 55 frames add up to 110, well over a second, yet the tip stays: lifting the
    /// finger resets the tip's count. The mission's own timer behaves the other way and keeps its
    /// value across a release.
    /// </summary>
    [Fact]
    public void Hold_to_slow_needs_more_than_a_second_held_to_close_its_tip_then_five_seconds_of_holding()
    {
        using var ground = new Ground(2);
        var hold = ground.Mission<HoldToSlow>();
        Assert.True(hold.isTip);

        ground.Hold(55);   // under a second, then lifted: the count starts again
        ground.Hold(55);
        Assert.True(hold.isTip);
        Assert.True(ground.Backdrop.Enabled);

        ground.Game.Input.Press(Ground.Screen);
        // The press is still down when the tip closes, and the line then starts at 0.something:
        // the second spent on the tip is not credited to the mission.
        ground.StepUntil(() => !hold.isTip, 70);
        Assert.True(hold.isMission);
        Assert.False(ground.Backdrop.Enabled);
        Assert.StartsWith("- Hold to slow down time (0.", ground.Line.Text);

        ground.Step(60);
        Assert.Equal("- Hold to slow down time (1.0/5)", ground.Line.Text);
        ground.Game.Input.Release();
        ground.Step(120);   // a lifted finger keeps what it held
        ground.Game.Input.Press(Ground.Screen);
        // About 1 s is already counted, so 4 s and a few spare frames are enough. Had the release
        // reset the timer, 5 s would be needed and this wait would fail.
        ground.StepUntil(() => hold.holdTimer >= HoldToSlow.Goal, 4 * 60 + 5);
        ground.Step();
        Assert.Equal("- Hold to slow time (5/5)", ground.Line.Text);
        ground.Game.Input.Release();
        ground.StepUntil(() => ground.Progress.IsMission(3), 120);
    }

    [Fact]
    public void With_tap_to_aim_one_click_holds_for_the_hold_mission_and_its_line_says_aim()
    {
        using var ground = new Ground(2, tapToAim: true);
        var hold = ground.Mission<HoldToSlow>();

        ground.Tap();   // the aim starts, and stays without a button held
        ground.StepUntil(() => !hold.isTip, 70);
        Assert.True(hold.isMission);
        Assert.StartsWith("- Aim to slow down time (0.", ground.Line.Text);
        ground.Step(60);
        Assert.Equal("- Aim to slow down time (1.0/5)", ground.Line.Text);

        ground.Tap();   // the flick: the count waits for the next aim
        ground.Step(120);
        // The timer stood at about 1.0 s and may gain the few frames that the flicking tap takes.
        // Had it kept running through the 120 frames, it would be near 3 s.
        Assert.InRange(hold.holdTimer, 1f, 1.1f);
        ground.Tap();
        ground.StepUntil(() => hold.holdTimer >= HoldToSlow.Goal, 4 * 60 + 5);
        ground.Step();
        Assert.Equal("- Aim to slow time (5/5)", ground.Line.Text);
    }

    /// <summary>
    /// The first contact sets the score to the start value, shows the score display and switches
    /// the spawner to its combo mode. The mission then follows bumpScore, which the test sets
    /// straight to 100 instead of earning it.
    /// </summary>
    [Fact]
    public void The_score_mission_starts_its_goal_from_10_and_ends_at_100()
    {
        using var ground = new Ground(DemoCombo.MissionNumber);
        var combo = ground.Mission<DemoCombo>();
        var display = ground.Game.Host.Scenes.Find("InGameUI")!;
        Assert.False(display.ActiveSelf);

        combo.FirstContact();
        Assert.Equal(DemoCombo.StartScore, ground.Game.Host.Scenes.FindComponent<TutorialManager>()!.bumpScore);
        Assert.True(display.ActiveSelf);
        Assert.True(ground.Spawner.isComboing);
        // The tip takes a tap only once wait4tap is set, which must happen within 65 frames of the
        // contact; tapping before that would not start the goal.
        ground.Step(55);
        ground.StepUntil(() => combo.wait4tap, 10);
        ground.Tap();
        Assert.Equal("- Achieve score (10/100)", ground.Line.Text);

        ground.Game.Host.Scenes.FindComponent<TutorialManager>()!.bumpScore = 100;
        ground.Step();
        Assert.Equal("- Achieve score (100/100)", ground.Line.Text);
        ground.StepUntil(() => ground.Progress.IsMission(5), 120);
        // The closing panel is given two frames after the mission number reaches 5 to open and to
        // bring the backdrop back.
        ground.Step(2);
        Assert.True(ground.Backdrop.Enabled);
        Assert.True(ground.Game.Host.Scenes.Find("TutCompletedDes")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(MissionTutorialScene.Tips.MoveToGoal)]
    [InlineData(MissionTutorialScene.Tips.HitMeteors)]
    [InlineData(MissionTutorialScene.Tips.HoldToSlow)]
    [InlineData(MissionTutorialScene.Tips.DemoCombo)]
    [InlineData(MissionTutorialScene.Tips.LastStruggle1)]
    [InlineData(MissionTutorialScene.Tips.LastStruggle2)]
    [InlineData(MissionTutorialScene.Tips.Complete)]
    public void Every_mission_tip_is_a_sentence_of_the_missions_text_table(string entry)
    {
        var table = TextTables.LoadMissions(new HostLog());
        // Single fails both when the entry is missing and when the name occurs twice. The length
        // and the space then tell a real sentence from a bare key or an empty text.
        var tip = Assert.Single(table.allTexts, text => text.textName == entry).textText;
        Assert.True(tip.Length > 40 && tip.Contains(' ', StringComparison.Ordinal), entry + " reads: " + tip);
    }

    /// <summary>
    /// Draws 0 to 80 are 81 values and give the basic meteor; 81 to 99 are the other 19 and give
    /// the fast one. The cases 80 and 81 sit on either side of the boundary.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(80, false)]
    [InlineData(81, true)]
    [InlineData(99, true)]
    public void The_score_missions_mix_gives_81_basic_meteors_in_100(int draw, bool fast)
    {
        using var ground = new Ground(DemoCombo.MissionNumber);
        var meteor = ground.Spawner.ComboMeteor(draw);
        Assert.Equal(fast, meteor == ground.Spawner.tutSpeedMeteor);
        Assert.Equal(fast, meteor!.Carries<MeteorSpeed>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_meteor_at_the_base_clears_the_field_and_puts_the_orb_back_without_ending_the_mission(int mission)
    {
        using var ground = new Ground(mission);
        // Mission 2 opens with a tip that only a hold of more than a second closes, so it is
        // cleared first; the taps used further down would not do it.
        if (ground.Mission<HoldToSlow>().isTip && mission == 2)
        {
            ground.Hold(70);
        }

        ground.Spawner.StartHitMeteor(true);
        // Read before the orb is moved away, as this is the place it has to return to.
        var start = ground.Orb.Position;
        ground.Body.Position = new Vector2(8f, 4f);
        var shield = ground.Game.Host.Scenes.Find("Shield")!;
        // Switched off so that the meteor can get through to the base, and checked again at the
        // end, when the reset must have switched it back on.
        shield.SetActive(false);
        // A second meteor elsewhere on the field: the empty list at the end then proves that the
        // whole field was cleared, and not just the meteor that struck.
        ground.Spawner.SpawnMeteor(ground.Spawner.tutBasicMeteor!, true);
        var straightDown = ground.Game.Host.Scenes.Instantiate(ground.Spawner.tutBasicMeteor!, new Vector2(0f, -2f));
        straightDown.RequireComponent<RigidBody>().Velocity = new Vector2(0f, -6f);

        // The player reads every tip that opens meanwhile (the last wind's, at mission 3) and closes it.
        ground.StepUntil(
            () =>
            {
                // The condition taps between frames because an open tip can stop time and leave
                // the meteor hanging. The wait ends when the falling meteor is gone.
                if (ground.Backdrop.Enabled)
                {
                    ground.Tap();
                }

                return !straightDown.Exists;
            },
            600);
        ground.Step();
        Assert.Empty(ground.Meteors());
        Assert.Equal(start, ground.Orb.Position);
        Assert.Equal(Vector2.Zero, ground.Body.Velocity);
        Assert.True(shield.ActiveSelf);
        Assert.True(ground.Progress.IsMission(mission));
        Assert.Equal(GameScenes.Tutorial, ground.Game.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_script_plays_the_whole_tutorial_from_the_title_screen_back_to_it()
    {
        using var game = new TestGame(seed: 3, scene: GameScenes.Menu);
        game.Step();
        game.Host.Scenes.Find("Tutorial")!.RequireComponent<UiButton>().Click();
        game.Step(2);
        Assert.Equal(GameScenes.Tutorial, game.Host.Scenes.ActiveSceneName);

        var scenes = game.Host.Scenes;
        var progress = scenes.FindComponent<TutorialProgress>()!;
        var orb = scenes.FindWithTag("Player")!;
        var body = orb.RequireComponent<RigidBody>();
        var bot = new ArcadeBot(ArenaTuning.HqPosition) { FlickInterval = 0.6f };
        var missions = new List<int>();
        var tapAt = new Vector2(960, 700);

        void Tap() => game.Tap(tapAt);

        void Hold(int frames)
        {
            game.Input.Press(tapAt);
            game.Step(frames);
            game.Input.Release();
            game.Step();
        }

        // Allows ten minutes of game time at 60 frames a second and stops early once the scene
        // changes. Cases that end in continue have already run their own frames; those that end in
        // break share the single step at the bottom.
        for (var frame = 0; frame < 60 * 600 && scenes.ActiveSceneName == GameScenes.Tutorial; frame++)
        {
            // Adds a mission number only when it differs from the last one noted, so a mission
            // that was skipped or entered again shows in the final comparison.
            if (missions.Count == 0 || missions[^1] != progress.currentMission)
            {
                missions.Add(progress.currentMission);
            }

            // The number can pass the end of the array; current is then null, no case matches and
            // the loop just steps on.
            var current = progress.currentMission < progress.Missions.Length ? progress.Missions[progress.currentMission] : null;
            switch (current?.GetComponent<TutorialMission>())
            {
                case MoveToGoal { moveTut: true }:
                    // 400 pixels is beyond the 300 that the move tip requires.
                    game.Flick(tapAt, tapAt + new Vector2(0, 400));
                    continue;
                case MoveToGoal move when move.GameObject.ActiveSelf:
                    // After the third goal goalNo can stand past the last index while the mission
                    // is still closing, so it is held at 2.
                    var goal = MissionTutorialScene.Goals[Math.Min(move.goalNo, 2)];
                    // Pushes only an orb that has almost stopped; an orb in flight keeps its
                    // course.
                    if (body.Velocity.Length() < 1f)
                    {
                        body.Velocity = Vector2.Normalize(goal - orb.Position) * 12f;
                    }

                    break;
                case HitMeteors { wait4tap: true }:
                case DemoCombo { wait4tap: true }:
                    Tap();
                    continue;
                case HitMeteors:
                case DemoCombo:
                    bot.Play(game.Host, orb);
                    break;
                case HoldToSlow { isTip: true }:
                    Hold(70);
                    continue;
                case HoldToSlow { isMission: true }:
                    // 310 frames in one hold cover the five seconds with ten frames to spare.
                    Hold(5 * 60 + 10);
                    continue;
                case LastStruggle { isTip: true }:
                    Tap();
                    continue;
                case TutorialComplete complete when complete.GameObject.ActiveInHierarchy:
                    scenes.Find("BackToMenu")!.RequireComponent<UiButton>().Click();
                    break;
            }

            game.Step();
        }

        Assert.Equal(GameScenes.Menu, scenes.ActiveSceneName);
        Assert.Equal([0, 1, 2, 3, 4, 5], missions);
        // Errors containing " has no " report a component that did not find its partner. They do
        // not stop the run, so they are collected here and listed in the failure message.
        var missing = game.Log.Errors.Where(l => l.Contains(" has no ", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "the tutorial left partners unwired:\n" + string.Join("\n", missing));
    }
}
