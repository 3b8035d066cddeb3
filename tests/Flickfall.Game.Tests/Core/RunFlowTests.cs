/*
 * Drives the main game scene without a window, frame by frame, and checks a run's path: home
 * state, battle, death, results, continue menu, then a scene restart or a revive. The nested
 * fixture loads the scene and keeps the objects the tests act on, and its helpers bring a run to a
 * given stage in the order the game needs. Frames are 1/60 s, so frame counts below stand for real
 * time, while game time shrinks with the time scale, which a death lowers and the results set to
 * 0. The second class covers two cases of badly timed events: a death inside a revive, and a touch
 * begun while the orb was disabled.
 */
using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Tests.Core;

/// <summary>A run from the home state to the results and back, driven headless.</summary>
public class RunFlowTests
{
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The order matters: prepareData writes into the data directory before the main scene
        /// loads, because the scene reads its saves while it starts. The one frame after loading
        /// lets the components start before they are looked up.
        /// </summary>
        public Run(Action<string>? prepareData = null)
        {
            Game = new TestGame();
            prepareData?.Invoke(Game.DataDirectory);
            Game.Host.Scenes.LoadSceneNow(GameScenes.Main);
            Game.Step();
            Holder = Game.Host.Scenes.FindComponent<MessengerHolder>()!;
            Gm = Game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
            GameOver = Gm.GameObject.RequireComponent<GameOverAnimation>();
            Orb = Game.Host.Scenes.FindWithTag(PlayerControl.Tag)!;
        }

        public TestGame Game { get; }

        public MessengerHolder Holder { get; }

        public GameManager Gm { get; }

        public GameOverAnimation GameOver { get; }

        public SceneObject Orb { get; }

        /// <summary>
        /// Looked up on each use through the orb found at the start, so after a scene restart it
        /// still means the first scene's orb.
        /// </summary>
        public PlayerControl Control => Orb.RequireComponent<PlayerControl>();

        public GameTime Time => Game.Host.Time;

        public Light2D Light => Holder.globalLight!;

        /// <summary>
        /// Searched by tag on each use. The search also has to find an inactive object, since the
        /// tests read the spawner while it is switched off.
        /// </summary>
        public SceneObject Spawner => Game.Host.Scenes.FindWithTag(MeteorSpawn.Tag)!;

        public ContinueMenu Menu => Gm.continueObj!.GetComponent<ContinueMenu>()!;

        public void StartBattle()
        {
            Holder.StartBattle();
            Game.Step();
        }

        /// <summary>From the battle to the continue menu, the way a player gets there.</summary>
        public ContinueMenu OpenContinueMenu()
        {
            StartBattle();
            DieAndWait();
            Gm.ShowResults();
            Gm.AskForContinue();
            Game.Step();
            return Menu;
        }

        /// <summary>Frames until the game-over wait is under way (the flash sequence has ended).</summary>
        public void DieAndWait()
        {
            // The wait counter t stays at 0 until the flash sequence ends, so the first positive
            // value marks the start of the wait. The limit of 600 frames, ten real seconds, lets a
            // sequence that never ends fail in the caller's asserts and not hang the test.
            Gm.GameOver();
            for (var i = 0; i < 600 && GameOver.t <= 0; i++)
            {
                Game.Step();
            }
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The two rows differ only in the saved tutorial data: with no save the holder stands at
    /// height 0, with the flick lesson done at height 2.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void The_home_state_waits_with_the_spawner_off_and_the_holder_at_its_lesson_height(bool flickLessonDone, float height)
    {
        using var run = new Run(dir =>
        {
            if (flickLessonDone)
            {
                SaveSystem.SaveTutorialData(new SaveContext(dir, new Flickfall.Host.Services.HostLog()), new TutorialSaves { flick = true });
            }
        });

        Assert.Equal(height, run.Holder.GameObject.Position.Y);
        Assert.False(run.Spawner.ActiveSelf);
        Assert.Equal("Home", run.Game.Sound.StateOf("CombatPhase"));
        Assert.Equal(MessengerHolder.HiddenInterface, run.Holder.ingameUI!.AnchoredPosition);
        Assert.False(run.Holder.enemyCounter!.ActiveSelf);
    }

    [Fact]
    public void Striking_the_messenger_starts_the_battle_shows_the_objective_and_settles_the_light()
    {
        using var run = new Run();

        // A real drag of 250 pixels, not a call to StartBattle, so the flight of the orb and its
        // hit on the messenger are tested too. The hit may come at any frame within the next four
        // seconds.
        run.Game.Flick(new Vector2(960, 400), new Vector2(960, 150));
        for (var i = 0; i < 240 && !run.Holder.isBattle; i++)
        {
            run.Game.Step();
        }

        Assert.True(run.Holder.isBattle);
        Assert.True(run.Spawner.ActiveSelf);
        Assert.True(run.Holder.protectText!.ActiveSelf);
        Assert.Equal(Vector2.Zero, run.Holder.ingameUI!.AnchoredPosition);
        Assert.Equal("Basic", run.Game.Sound.StateOf("CombatPhase"));
        Assert.Contains("Play Combat Music.", run.Game.Log.Plain);
        Assert.Null(run.Holder.mm!.vortex);

        // Held in a local, so the last check does not go through the holder, whose object no
        // longer exists by then.
        var light = run.Light;
        // Each wait is the target moment minus the holder's own clock t, so the overshoot of one
        // wait is not carried into the next. With t at 0.02, for example, this steps 0.98 s.
        StepGameSeconds(run, 1f - run.Holder.t);
        Assert.Equal(1f, light.Intensity, 1);
        StepGameSeconds(run, 2.3f - run.Holder.t + 0.05f);
        Assert.False(run.Holder.protectText.ActiveSelf);   // shown for 2.3 s
        // Stops just short of 4 s, when the light has faded to about 0.2 (compared to one
        // decimal). The three frames after it add 0.05 s and cross the 4 s mark, where the
        // messenger's object goes and the light is set to exactly 0.3.
        StepGameSeconds(run, 4f - run.Holder.t - 0.02f);
        Assert.Equal(0.2f, light.Intensity, 1);
        run.Game.Step(3);
        Assert.False(run.Holder.GameObject.Exists);
        Assert.Equal(0.3f, light.Intensity);
    }

    /// <summary>
    /// Steps until the game clock has advanced by at least the given seconds, ending up to one
    /// frame late. It counts scaled time, so it needs a time scale above 0; zero or negative
    /// seconds run no frame.
    /// </summary>
    private static void StepGameSeconds(Run run, float seconds)
    {
        var until = run.Time.GameSeconds + seconds;
        while (run.Time.GameSeconds < until)
        {
            run.Game.Step();
        }
    }

    [Fact]
    public void Touching_the_messenger_again_starts_the_battle_only_once()
    {
        using var run = new Run();

        run.StartBattle();
        // Half a second passes before the repeated starts. Had they restarted the objective, it
        // would be only 2 s old at the check below and still be on show, as it lasts 2.3 s.
        run.Game.Step(30);
        run.Holder.StartBattle();
        run.Holder.StartBattle();
        run.Game.Step(120);   // 2.5 s after the first start: a restarted objective would still show

        Assert.Single(run.Game.Log.Plain, l => l == "Play Combat Music.");
        Assert.False(run.Holder.protectText!.ActiveSelf);   // the objective ran its 2.3 s once, not again
    }

    [Fact]
    public void In_tutorial_mode_the_messenger_loses_its_vortex_and_starts_nothing()
    {
        using var run = new Run();
        run.Holder.SetIsTutorial(true);

        run.Game.Flick(new Vector2(960, 400), new Vector2(960, 150));
        run.Game.Step(90);

        // The lost vortex shows that the orb did reach the messenger, so the checks that follow do
        // not pass merely because the flick missed.
        Assert.Null(run.Holder.mm!.vortex);
        Assert.False(run.Holder.isBattle);
        Assert.False(run.Spawner.ActiveSelf);
        Assert.True(run.Holder.cm!.isTutorial);
        Assert.True(run.Holder.ss!.isTutorial);

        run.Holder.StartBattle();   // the tutorial starts the battle itself when its last step ends
        Assert.False(run.Holder.cm.isTutorial);
        Assert.False(run.Holder.ss.isTutorial);
    }

    [Fact]
    public void In_capture_mode_the_interface_stays_hidden_and_no_aim_line_or_marker_is_drawn()
    {
        using var run = new Run();
        // Set before the battle starts, because the start is when the interface would otherwise
        // move into view and the drag input takes over the flag.
        run.Holder.isRecording = true;

        run.StartBattle();
        run.Game.Input.Press(800, 500);
        run.Game.Step(3);

        var di = run.Holder.di!;
        Assert.True(di.isRecording);
        Assert.Equal(MessengerHolder.HiddenInterface, run.Holder.ingameUI!.AnchoredPosition);
        Assert.False(di.lr!.Enabled);
        Assert.False(di.tapIndicator!.ActiveSelf);
        Assert.True(di.guide!.Enabled);
    }

    [Fact]
    public void A_repeated_game_over_is_ignored_while_the_orb_is_dying()
    {
        using var run = new Run();
        run.StartBattle();

        run.Gm.GameOver();
        // The slowdown to 0.1 takes effect inside the GameOver call, before any frame has run.
        Assert.Equal(0.1f, run.Time.TimeScale);
        run.Game.Step(2);
        run.Gm.GameOver();

        // The sound count tells the two calls apart: a second death that was let through would
        // post the event again.
        Assert.Equal(1, run.Game.Sound.EventCount("Defeated"));
        Assert.False(run.Control.Enabled);
    }

    [Fact]
    public void A_tap_during_the_flash_is_ignored_and_one_after_it_shows_the_results()
    {
        using var run = new Run();
        run.StartBattle();
        run.Gm.GameOver();

        run.Game.Tap(new Vector2(500, 500));   // during the flash sequence
        Assert.False(run.Gm.go!.ActiveSelf);

        // Repeats the loop of DieAndWait, since that helper calls GameOver itself and leaves no
        // room for a tap during the flash.
        for (var i = 0; i < 600 && run.GameOver.t <= 0; i++)
        {
            run.Game.Step();
        }

        Assert.Equal(0.02f, run.Time.TimeScale);
        Assert.False(run.Gm.go.ActiveSelf);
        // A press is enough; the results open in the very next frame, without waiting for the
        // release.
        run.Game.Input.Press(500, 500);
        run.Game.Step();

        Assert.True(run.Gm.go.ActiveSelf);
        Assert.True(run.GameOver.executed);
        Assert.Equal(0f, run.Time.TimeScale);
    }

    [Fact]
    public void Without_a_tap_the_results_come_five_real_seconds_after_the_flash()
    {
        using var run = new Run();
        run.StartBattle();
        run.DieAndWait();
        // Measured on the real clock, because at the wait's time scale of 0.02 five real seconds
        // are only 0.1 s of game time. The ten-second limit in the loop turns results that never
        // come into a failed range check.
        var waitStarted = run.Time.RealSeconds;

        while (!run.Gm.go!.ActiveSelf && run.Time.RealSeconds - waitStarted < 10)
        {
            run.Game.Step();
        }

        Assert.InRange(run.Time.RealSeconds - waitStarted, 4.95, 5.05);
    }

    [Fact]
    public void The_continue_countdown_runs_in_real_time_speeds_up_and_restarts_the_scene_at_zero()
    {
        using var run = new Run();
        var menu = run.OpenContinueMenu();
        Assert.Equal("Continue? 9", menu.countdown!.Text);
        Assert.Equal(ContinueMenu.ReviveLabel, menu.revive!.TextKey);

        // Sixty frames take one second off the count and SpeedUp takes another, which brings the
        // text from 9 to 7.
        run.Game.Step(60);
        menu.SpeedUp();
        run.Game.Step();
        Assert.Equal("Continue? 7", menu.countdown.Text);

        // Going back to the results drops the count, so asking again starts from 9 and not from 7.
        menu.BackToResult();
        Assert.False(run.Gm.continueObj!.ActiveSelf);
        Assert.True(run.Gm.tapToContinue!.ActiveSelf);
        run.Gm.AskForContinue();
        run.Game.Step();
        Assert.Equal("Continue? 9", menu.countdown.Text);

        var gm = run.Gm;
        var frames = 0;
        // The restarted scene has a manager under the same tag, so the end is seen by identity:
        // the loop stops once the tag no longer leads to the old instance. Nine seconds are 540
        // frames, one of which already ran before the loop.
        while (run.Game.Host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>() == gm && frames < 1000)
        {
            run.Game.Step();
            frames++;
        }

        Assert.InRange(frames, 535, 545);   // about 9 s of real time at time scale 0
        Assert.Contains("Timer reached. Restarting...", run.Game.Log.Plain);
        Assert.Equal("Continue? 0", menu.countdown.Text);
    }

    [Fact]
    public void A_death_while_time_was_slowed_leaves_the_revived_run_with_the_normal_physics_step()
    {
        using var run = new Run();
        run.StartBattle();
        // This slows time before the death does, so the physics step is already changed when the
        // game-over sequence begins. The revive has to restore both the scale and the step of
        // 0.02.
        run.Game.Host.Scenes.FindComponent<TimeManager>()!.TimeSlow(0.1f);   // the finger held when the base fell
        run.DieAndWait();
        run.Gm.ShowResults();
        run.Gm.AskForContinue();
        run.Game.Step();

        run.Menu.Revive();
        // 200 frames are about 3.3 s, well past the two seconds a rebirth takes.
        run.Game.Step(200);

        Assert.True(run.Control.Enabled);
        Assert.Equal(1f, run.Time.TimeScale);
        Assert.Equal(0.02f, run.Time.FixedStep, 6);
    }

    [Fact]
    public void A_revive_gives_control_back_at_time_scale_one_two_real_seconds_later()
    {
        using var run = new Run();
        run.OpenContinueMenu();

        run.Menu.Revive();
        Assert.True(run.Orb.ActiveSelf);
        Assert.Equal(0.1f, run.Time.TimeScale);
        Assert.False(run.Control.Enabled);
        Assert.True(run.Gm.rebirth);
        // Revive has done its immediate part by now: the orb is back, but time stays slow and
        // control off until the rebirth ends. The loop gives up after five seconds, which the
        // range check then reports.
        var revivedAt = run.Time.RealSeconds;
        while (!run.Control.Enabled && run.Time.RealSeconds - revivedAt < 5)
        {
            run.Game.Step();
        }

        Assert.InRange(run.Time.RealSeconds - revivedAt, 1.95, 2.05);
        Assert.Equal(1f, run.Time.TimeScale);
        Assert.False(run.Gm.go!.ActiveSelf);
        Assert.Equal("Basic", run.Game.Sound.StateOf("CombatPhase"));
    }
}

public class RunFlowFaultTests
{
    [Fact]
    public void A_death_during_the_rebirth_is_not_cut_short_by_the_rebirth_ending()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step();
        game.Host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        var gm = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        var death = gm.GameObject.RequireComponent<GameOverAnimation>();
        gm.GameOver();
        game.Step(120);
        gm.ShowResults();
        gm.Rebirth();
        // The rebirth has 1.5 s left here, so its end falls inside the 240 frames (4 s) that
        // follow the second death. If that ending still ran, it would set the time scale to 1 and
        // enable the control.
        game.Step(30);   // half a second into the two-second rebirth

        gm.GameOver();
        game.Step(240);  // past the end the rebirth would have had

        Assert.True(death.ded);
        // Checked only as not 1, because a death passes through several scales: 0.1 in the flash,
        // 0.02 in the wait and 0 at the results.
        Assert.NotEqual(1f, game.Host.Time.TimeScale);
        Assert.False(game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<PlayerControl>().Enabled);
    }

    [Fact]
    public void A_touch_that_began_while_the_orb_took_no_input_is_not_flicked()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var orb = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!;
        var pc = orb.RequireComponent<PlayerControl>();
        // With this stale start, a release at (1500, 800) would read as a drag of 1400 by 700
        // pixels. The control must therefore not treat a touch as held unless it saw the press
        // begin.
        pc.startPos = new Vector2(100, 100);   // left over from an earlier touch
        pc.Enabled = false;

        game.Input.Press(1500, 800);
        game.Step(3);
        // Enabled with the pointer still down, so the control meets a touch already under way and
        // then its release.
        pc.Enabled = true;
        game.Step(3);
        game.Input.Release();
        game.Step(3);

        Assert.Equal(0, game.Sound.EventCount("Player_Dash"));
        Assert.Equal(Vector2.Zero, orb.RequireComponent<Flickfall.Host.Physics.RigidBody>().Velocity);
        Assert.False(pc.isHeld);
    }
}
