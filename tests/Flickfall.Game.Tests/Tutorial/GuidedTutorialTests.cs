using System.Numerics;
using Flickfall.Game.Analytics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Game.Tutorial;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Input;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Tutorial;

/// <summary>The lessons of the game scene, played frame by frame as a new (or returning) player would.</summary>
public class GuidedTutorialTests
{
    /// <summary>
    /// Presses start at this screen point, and drags are pixel offsets from it.
    /// </summary>
    private static readonly Vector2 Press = new(960, 540);

    /// <summary>The game scene for a player whose stored progress is <paramref name="progress"/> (none: a new player).</summary>
    private sealed class Lessons : IDisposable
    {
        public Lessons(TutorialSaves? progress = null)
        {
            // No scene name is passed, so nothing is loaded yet and the progress can be stored
            // first.
            Game = new TestGame(guidedTutorial: true);
            if (progress != null)
            {
                SaveSystem.SaveTutorialData(Ctx, progress);
            }

            // Has to follow the save, because the scene's checker takes up the stored progress
            // during the load.
            Game.Host.Scenes.LoadSceneNow(GameScenes.Main);
            var scenes = Game.Host.Scenes;
            Checker = scenes.FindComponent<TutorialChecker>()!;
            Orb = scenes.FindWithTag(PlayerControl.Tag)!;
            Pc = Orb.RequireComponent<PlayerControl>();
            Holder = scenes.FindComponent<MessengerHolder>()!;
            // The tests expect page 0, or the birth burst, to be there after this single frame.
            Game.Step();
        }

        public TestGame Game { get; }

        public TutorialChecker Checker { get; }

        public SceneObject Orb { get; }

        public PlayerControl Pc { get; }

        public MessengerHolder Holder { get; }

        /// <summary>
        /// Points at the host's own data directory but logs to a separate HostLog, so messages from
        /// these reads do not reach Game.Log.
        /// </summary>
        public SaveContext Ctx => new(Game.DataDirectory, new HostLog());

        public string Mission => Checker.missionText!.Text;

        /// <summary>
        /// Reads the disk again at each call, so a check on it proves that the progress was written
        /// and not just set in memory. It throws if no player data is stored.
        /// </summary>
        public TutorialSaves Stored => SaveSystem.LoadPlayerData(Ctx)!.tutSav!;

        public List<string> Events => Game.Analytics.Events.Select(e => e.Name).ToList();

        /// <summary>
        /// Rounds to whole frames of real time, so 0.3 s gives 18 frames. Game time moves by less,
        /// or not at all, when the time scale is below 1.
        /// </summary>
        public void Seconds(float seconds) => Game.Step((int)MathF.Round(seconds * 60f));

        /// <summary>Presses, drags by <paramref name="drag"/> over the hold time, and lets go.</summary>
        public void Drag(Vector2 drag, float holdSeconds)
        {
            // 0.1 s gives 6 frames and 0.6 s gives 36; the floor of 2 keeps a very short hold a
            // drag with a step in between.
            var frames = Math.Max(2, (int)MathF.Round(holdSeconds * 60f));
            Game.Input.Press(Press);
            Game.Step();
            for (var i = 1; i <= frames; i++)
            {
                // The last step, with i equal to frames, lands on the full offset, so the release
                // happens exactly there.
                Game.Input.MoveTo(Press + (drag * i / frames));
                Game.Step();
            }

            Game.Input.Release();
            Game.Step();
        }

        public void Tap() => Game.Tap(Press);

        /// <summary>Closes page 0 and completes the flick lesson with a long, held drag to the left.</summary>
        public void FinishFlickLesson()
        {
            Seconds(TutorialChecker.PageReadWait);
            Tap();
            Seconds(0.3f);
            Drag(new Vector2(-160, 0), 0.6f);
            Seconds(1.6f);
        }

        /// <summary>Sends the orb into the messenger meteor, as a flick would.</summary>
        public void StrikeMessenger()
        {
            var messenger = Holder.mm!.GameObject;
            Orb.Position = messenger.Position + new Vector2(0f, -1.6f);
            Orb.RequireComponent<RigidBody>().Velocity = new Vector2(0f, 12f);
            for (var i = 0; i < 60 && Holder.mm.vortex != null; i++)
            {
                Game.Step();
            }

            Assert.True(Holder.mm.vortex == null, "the orb never struck the messenger meteor");
        }

        public List<SceneObject> Meteors()
        {
            // A new list at each call lets a caller step the game, and so remove meteors, while it
            // loops over the result.
            var found = new List<SceneObject>();
            Game.Host.Scenes.FindAllWithTag(Meteor.Tag, found);
            return found;
        }

        /// <summary>Sends the orb into a meteor from below.</summary>
        public void Hit(SceneObject meteor)
        {
            var before = Checker.destroyCounter;
            Orb.Position = meteor.Position + new Vector2(0f, -1.2f);
            Orb.RequireComponent<RigidBody>().Velocity = new Vector2(0f, 14f);
            for (var i = 0; i < 30 && Checker.destroyCounter == before; i++)
            {
                Game.Step();
            }

            Assert.True(Checker.destroyCounter != before, $"the orb never struck {meteor.Name} at {meteor.Position}");
            Orb.RequireComponent<RigidBody>().Velocity = Vector2.Zero;
            Orb.Position = new Vector2(-9f, 4.5f);
        }

        /// <summary>
        /// Disposing the game also checks the names of the sounds it played, so a test can still
        /// fail here after its last assertion.
        /// </summary>
        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_page_its_continue_line_the_lesson_goal_and_the_home_hint_speak_of_the_device_last_touched()
    {
        using var t = new Lessons();
        var scenes = t.Game.Host.Scenes;
        // The home hint waits out the flick lesson (one instruction at a time), and speaks of the device when it shows.
        var hint = scenes.Find("HintText")!;
        string Texts() => string.Join(" | ", t.Checker.tutText!.Text, t.Checker.continueHint!.RequireComponent<UiText>().Text);

        t.Seconds(TutorialChecker.PageReadWait);   // the continue line shows
        Assert.False(hint.ActiveInHierarchy);
        var mouse = Texts();
        Assert.Contains("drag far", mouse, StringComparison.Ordinal);
        Assert.Contains("Click to continue", mouse, StringComparison.Ordinal);

        t.Game.Input.SetPadConnected(true);
        t.Game.Input.SetStick(0.9f, 0f);
        t.Game.Step();
        var pad = Texts();
        Assert.Contains("Hold A, pull the stick far", pad, StringComparison.Ordinal);
        Assert.Contains("Press A to continue", pad, StringComparison.Ordinal);

        t.Game.Input.SetStick(0f, 0f);
        t.Game.Input.KeyDown(Key.Right);
        t.Game.Step();
        var keys = Texts();
        Assert.Contains("Hold Space, pull with the", keys, StringComparison.Ordinal);
        Assert.Contains("Press Space to continue", keys, StringComparison.Ordinal);
        t.Game.Input.KeyUp(Key.Right);

        // The lesson's goal line, once the page is closed with the keyboard.
        t.Game.Input.KeyDown(Key.Space);
        t.Game.Step();
        t.Game.Input.KeyUp(Key.Space);
        t.Seconds(0.3f);
        Assert.StartsWith("Hold Space, pull back with the arrows", t.Mission, StringComparison.Ordinal);

        // Another language has the same words for each device.
        t.Game.Host.Texts.SetLanguage("tc");
        t.Game.Step();
        Assert.Contains("Space", t.Mission, StringComparison.Ordinal);
        hint.SetActive(true);
        t.Game.Step();
        Assert.Contains("Space", hint.RequireComponent<UiText>().Text, StringComparison.Ordinal);
        Assert.DoesNotContain(t.Game.Log.Errors, e => e.Contains(".gamepad", StringComparison.Ordinal) || e.Contains(".keyboard", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_player_sees_the_first_page_at_once_and_a_lift_within_the_reading_time_does_not_close_it()
    {
        using var t = new Lessons();

        Assert.Equal(0, t.Checker.ShownPage);
        Assert.True(t.Checker.tutorials!.ActiveSelf);
        Assert.Equal(0f, t.Game.Host.Time.TimeScale);
        Assert.False(t.Pc.Enabled);
        Assert.Equal(DemoClips.Flick, t.Checker.vPlayer!.Clip);
        Assert.False(string.IsNullOrWhiteSpace(t.Checker.tutText!.Text), string.Join("\n", t.Game.Log.Errors));

        // The first lift comes about 62 frames in and is ignored, the second at about 100 frames
        // and closes the page. The early tap therefore does not start the reading time again.
        t.Seconds(1f);
        t.Tap();
        Assert.Equal(0, t.Checker.ShownPage);

        t.Seconds(0.6f);
        t.Tap();
        Assert.Equal(-1, t.Checker.ShownPage);
        Assert.False(t.Checker.tutorials.ActiveSelf);
        Assert.Equal(0f, t.Game.Host.Time.TimeScale);   // time waits for the flick
    }

    /// <summary>A little more than "Protect the base!" stands at the battle's start.</summary>
    private const float ObjectiveTime = 2.5f;

    [Fact]
    public void A_held_long_drag_sets_the_flick_direction_and_completes_the_lesson_a_short_one_completes_nothing()
    {
        using var t = new Lessons();
        t.Seconds(TutorialChecker.PageReadWait);
        t.Tap();
        t.Seconds(0.3f);

        // 100 pixels: two thirds of the way; a release before the hold time resets it, so two presses that
        // together are held long enough choose no aim.
        t.Drag(new Vector2(-100, 0), 0.1f);
        Assert.EndsWith("pull 67% of a full flick", t.Mission);
        t.Drag(new Vector2(-100, 0), TutorialTuning.FlickReadWait * 0.75f);
        Assert.DoesNotContain(AnalyticsManager.InitialFlick, t.Events);
        Assert.False(t.Checker.tutSav.flick);
        Assert.Equal(Vector2.Zero, t.Orb.RequireComponent<RigidBody>().PendingForce);   // that flick is taken back

        // The drag to the left flies the orb away from the messenger meteor above it: the flick counts, but the
        // lesson is complete only once a shot lands, and the line asking for the strike comes back meanwhile.
        t.Drag(new Vector2(-160, 0), 0.6f);
        Assert.True(SaveSystem.LoadPlayerPref(t.Ctx)!.menuToggles.invert);   // the drag went left
        Assert.True(t.Stored.flick);
        Assert.Equal(1f, t.Game.Host.Time.TimeScale);
        Assert.Equal([AnalyticsManager.InitialFlick, AnalyticsManager.TutorialProgress], t.Events);
        Assert.Equal(true, t.Game.Analytics.Events[0].Values["Direction"]);
        Assert.Equal(0, t.Game.Analytics.Events[1].Values["Tutorial"]);
        Assert.Equal("", t.Mission);
        Assert.False(t.Holder.strikeHint!.ActiveSelf);
        t.Seconds(TutorialChecker.StrikeHintAfter + 0.1f);
        Assert.True(t.Holder.strikeHint.ActiveSelf);
        t.Seconds(3f);
        Assert.NotEqual("Mission Complete!", t.Mission);

        t.StrikeMessenger();
        Assert.Equal("Mission Complete!", t.Mission);
        Assert.Equal(TutorialChecker.CompleteColour, t.Checker.missionText!.Color);
        Assert.False(t.Holder.strikeHint.ActiveSelf);   // it is struck

        // Then the aim the drag chose is named with where to change it, and the next page waits for it to be read.
        t.Seconds(1.4f);
        Assert.Equal("Mission Complete!", t.Mission);
        t.Seconds(0.2f);
        Assert.Equal(TutorialChecker.AimLine(invert: true), t.Checker.missionText!.TextKey);
        Assert.Contains("Invert flick", t.Mission);
        t.Seconds(TutorialChecker.AimLineTime - 0.2f);
        Assert.Equal(-1, t.Checker.ShownPage);
        t.Seconds(0.2f);
        Assert.Equal("", t.Mission);
        t.Seconds(TutorialChecker.HitShownFor + 0.1f);
        Assert.Equal(1, t.Checker.ShownPage);
    }

    [Fact]
    public void The_flick_lesson_is_complete_when_its_shot_lands_on_the_meteor_not_at_the_release()
    {
        using var t = new Lessons();
        t.Seconds(TutorialChecker.PageReadWait);
        t.Tap();
        t.Seconds(0.3f);

        // A straight pull down: the slingshot aim flies the orb up into the messenger meteor above it.
        t.Drag(new Vector2(0, 170), 0.6f);
        Assert.False(SaveSystem.LoadPlayerPref(t.Ctx)!.menuToggles.invert);
        var flightFrames = 0;
        for (; flightFrames < 120 && t.Holder.mm!.vortex != null; flightFrames++)
        {
            Assert.NotEqual("Mission Complete!", t.Mission);
            t.Game.Step();
        }

        Assert.True(t.Holder.mm!.vortex == null, "the flick never reached the messenger meteor");
        Assert.True(flightFrames > 3, $"struck after {flightFrames} frames: the test saw no flight");
        t.Game.Step();
        Assert.Equal("Mission Complete!", t.Mission);
        Assert.False(t.Holder.isBattle);
    }

    [Fact]
    public void The_hold_lesson_counts_hits_launches_from_three_angles_and_starts_the_battle_then_the_fortify_page()
    {
        using var t = new Lessons(new TutorialSaves { flick = true });
        Assert.True(t.Game.Host.Scenes.FindComponent<MeteorMessenger>()!.isTutorial);

        t.Seconds(0.5f);
        Assert.Equal(-1, t.Checker.ShownPage);
        Assert.True(t.Holder.strikeHint!.ActiveInHierarchy);
        t.StrikeMessenger();
        t.Game.Step();
        Assert.Equal(-1, t.Checker.ShownPage);   // the hit is seen first
        t.Seconds(TutorialChecker.HitShownFor);
        Assert.Equal(1, t.Checker.ShownPage);
        Assert.False(t.Holder.isBattle);   // the messenger starts nothing in tutorial mode
        Assert.False(t.Holder.strikeHint.ActiveSelf);   // so the hint to strike it goes

        t.Seconds(TutorialChecker.PageReadWait);
        t.Tap();
        Assert.EndsWith("(0/6)", t.Mission);
        Assert.StartsWith("Hold to slow time, hit the meteors (", t.Mission);

        // Launches: the first at once, then one per gap of real time, from -45, 0 and 45 degrees.
        var hq = t.Game.Host.Scenes.FindWithTag("HQ")!.Position;
        var launches = new List<(double At, float Side)>();
        var seen = new HashSet<LifeRef<SceneObject>>();
        var hits = 0;
        for (var frame = 0; frame < 60 * 30 && !t.Holder.isBattle; frame++)
        {
            foreach (var meteor in t.Meteors())
            {
                if (seen.Add(meteor))
                {
                    launches.Add((t.Game.Host.Time.RealSeconds, meteor.Position.X - hq.X));
                    if (hits < 6)
                    {
                        t.Hit(meteor);
                        hits++;
                        Assert.EndsWith("(" + hits + "/6)", t.Mission);
                    }
                }
            }

            t.Game.Step();
        }

        Assert.True(t.Holder.isBattle, hits + " hits, " + launches.Count + " launches, " + t.Mission);
        Assert.True(launches.Count >= 6);   // the launch that ends the lesson is removed with the others
        Assert.True(launches[0].Side > 1f && MathF.Abs(launches[1].Side) < 0.01f && launches[2].Side < -1f);
        Assert.True(launches[3].Side > 1f);
        for (var i = 2; i < 4; i++)
        {
            Assert.Equal(t.Checker.tutSpawnGap, launches[i].At - launches[i - 1].At, 0.05);
        }

        Assert.True(t.Stored.slow);
        Assert.All(seen, m => Assert.Null(m.Value));   // the practice meteors went with the lesson
        Assert.False(t.Checker.tutShield!.ActiveSelf);
        Assert.Contains(AnalyticsManager.TutorialProgress, t.Events);

        // The battle began 1.5 s of game time after the launch that ended the lesson; the fortify page follows
        // once "Protect the base!" has had its moment, never over it.
        Assert.Equal(-1, t.Checker.ShownPage);
        Assert.True(t.Holder.protectText!.ActiveSelf);
        var frames = 0;
        for (; frames < 60 * 5 && t.Checker.ShownPage != 2; frames++)
        {
            t.Game.Step();
            Assert.False(t.Checker.ShownPage == 2 && t.Holder.protectText.ActiveSelf, "the page opened over the objective");
        }

        Assert.Equal(2, t.Checker.ShownPage);
        Assert.InRange(frames, 60 * 2, 60 * 3);
        Assert.Equal(0f, t.Game.Host.Time.TimeScale);
    }

    [Fact]
    public void Under_the_pause_no_lesson_goes_on_no_drag_counts_no_page_opens_and_nothing_is_launched()
    {
        using var t = new Lessons();
        var pause = t.Game.Host.Scenes.FindComponent<GetDebugInfo>()!;
        void PressPause()
        {
            t.Game.Input.KeyDown(Key.P);
            t.Game.Step();
            t.Game.Input.KeyUp(Key.P);
            t.Game.Step();
        }

        t.Seconds(TutorialChecker.PageReadWait);
        t.Tap();
        t.Seconds(0.3f);
        PressPause();
        Assert.True(pause.isPaused);

        // A full, held drag under the pause menu: the orb stays off, time still, the lesson open.
        t.Drag(new Vector2(0, 170), 0.6f);
        Assert.False(t.Pc.Enabled);
        Assert.False(t.Checker.tutSav.flick);
        Assert.Equal(0f, t.Game.Host.Time.TimeScale);
        Assert.DoesNotContain(AnalyticsManager.InitialFlick, t.Events);
        PressPause();
        t.Drag(new Vector2(0, 170), 0.6f);
        Assert.True(t.Checker.tutSav.flick);

        // The shot lands; paused then, the hold page waits for the pause to end, and opens after it.
        for (var i = 0; i < 120 && t.Holder.mm!.vortex != null; i++)
        {
            t.Game.Step();
        }

        PressPause();
        t.Seconds(TutorialChecker.CompleteShownFor + TutorialChecker.AimLineTime + TutorialChecker.HitShownFor + 12f);
        Assert.Equal(-1, t.Checker.ShownPage);
        PressPause();
        for (var i = 0; i < 60 * 10 && t.Checker.ShownPage != 1; i++)
        {
            t.Game.Step();
        }

        Assert.Equal(1, t.Checker.ShownPage);
        t.Seconds(TutorialChecker.PageReadWait);
        t.Tap();

        // The practice: no meteor is launched under the pause, and the orb stays off there.
        t.Seconds(t.Checker.tutSpawnGap * 0.5f);
        var launched = t.Meteors().Count;
        PressPause();
        t.Seconds(t.Checker.tutSpawnGap * 3f);
        Assert.Equal(launched, t.Meteors().Count);
        Assert.False(t.Pc.Enabled);
        PressPause();
        t.Seconds(0.1f);
        Assert.True(t.Pc.Enabled);
        Assert.Equal(launched + 1, t.Meteors().Count);
    }

    [Fact]
    public void With_only_fortify_left_the_messenger_starts_the_battle_and_two_pages_end_the_tutorial()
    {
        using var t = new Lessons(new TutorialSaves { flick = true, slow = true });
        Assert.False(t.Game.Host.Scenes.FindComponent<MeteorMessenger>()!.isTutorial);
        t.Seconds(0.5f);
        Assert.Equal(-1, t.Checker.ShownPage);

        t.StrikeMessenger();
        Assert.True(t.Holder.isBattle);
        t.Seconds(ObjectiveTime);
        Assert.Equal(2, t.Checker.ShownPage);

        t.Tap();
        Assert.Equal(2, t.Checker.ShownPage);   // too soon
        t.Seconds(TutorialChecker.PageReadWait);
        t.Tap();
        Assert.Equal(3, t.Checker.ShownPage);
        t.Seconds(TutorialChecker.PageReadWait);
        t.Tap();

        Assert.Equal(-1, t.Checker.ShownPage);
        Assert.True(t.Pc.Enabled);
        Assert.Equal(1f, t.Game.Host.Time.TimeScale);
        Assert.True(t.Stored.fortify);
        Assert.False(t.Stored.megaBlast);
        Assert.Equal(2, t.Game.Analytics.Events.Single(e => e.Name == AnalyticsManager.TutorialProgress).Values["Tutorial"]);
    }

    [Fact]
    public void A_player_with_every_lesson_done_starts_in_normal_mode_with_the_birth_burst()
    {
        using var t = new Lessons(new TutorialSaves { flick = true, slow = true, fortify = true });
        // Checked before the two seconds run, while the burst is still going.
        Assert.True(t.Checker.birth!.IsPlaying);
        t.Seconds(2f);

        Assert.False(t.Game.Host.Scenes.FindComponent<MeteorMessenger>()!.isTutorial);
        Assert.Equal(-1, t.Checker.ShownPage);
        Assert.True(t.Pc.Enabled);
        t.StrikeMessenger();
        Assert.True(t.Holder.isBattle);
    }

    [Fact]
    public void The_save_manager_hands_the_stored_progress_to_the_scene_checker_after_a_restart()
    {
        using var t = new Lessons(new TutorialSaves { flick = true, slow = true, fortify = true });
        // After this load t.Checker belongs to the scene before it, so the checker is looked up
        // again. No frame runs before the assertions, so the load alone must hand the progress
        // over.
        t.Game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        var fresh = t.Game.Host.Scenes.FindComponent<TutorialChecker>()!;
        var sm = t.Game.Host.Scenes.FindComponent<SaveManager>()!;

        Assert.Same(fresh, sm.tutChkr);
        Assert.True(fresh.tutSav.fortify);
    }

    [Fact]
    public void Each_page_plays_its_own_clip_and_the_flick_clip_moves_its_finger_then_its_orb()
    {
        using var t = new Lessons(new TutorialSaves { flick = true, slow = true });
        t.StrikeMessenger();
        t.Seconds(ObjectiveTime);
        var clips = t.Checker.tutorials!.FindDescendant("LessonClip")!;
        var player = clips.RequireComponent<DemoClipPlayer>();
        Assert.Equal(DemoClips.Fortify, t.Checker.vPlayer!.Clip);
        t.Seconds(0.5f);
        Assert.True(player.meter!.GameObject.ActiveSelf);   // the fortify clip fills the meter
        Assert.False(player.finger!.GameObject.ActiveSelf);

        t.Seconds(TutorialChecker.PageReadWait);
        t.Tap();
        Assert.Equal(DemoClips.FortifyAbsorb, t.Checker.vPlayer.Clip);
        Assert.True(player.shield!.GameObject.ActiveSelf);

        // The flick clip: the orb waits for the finger's release, then flies away from the drag.
        Assert.Equal(DemoClipPlayer.FlickOrbAt(0f), DemoClipPlayer.FlickOrbAt(1f));
        var flight = DemoClipPlayer.FlickOrbAt(2f) - DemoClipPlayer.FlickOrbAt(0f);
        Assert.True(flight.Y > 0f && flight.X > 0f);
    }
}
