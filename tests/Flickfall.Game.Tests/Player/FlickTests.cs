/*
 * Follows a flick from the mouse to the orb in the full main scene: launch direction and speed,
 * taps, holds with slowed time, and the turning of the visuals. Tests run two frames first, then
 * look up the orb by tag and feed it through game.Input or game.Flick. Input changes take effect
 * when the game steps, so results are read after a Step. A touch slows time while it lasts, and
 * the release fires the flick and restores the normal values; the Player_Dash sound counts the
 * flicks.
 */
using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Player;

public class FlickTests
{
    [Fact]
    public void A_flick_launches_the_orb_away_from_the_drag_like_a_slingshot()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var orb = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!;
        var start = orb.Position;

        // The drag is (-200, -100) in pixels, so a slingshot must send the orb along positive X
        // and Y. The thresholds ask for clear movement in both.
        game.Flick(new Vector2(960, 540), new Vector2(760, 440));   // dragged left and down
        game.Step(20);

        var moved = orb.Position - start;
        Assert.True(moved.X > 1f, $"orb moved {moved}");
        Assert.True(moved.Y > 0.5f, $"orb moved {moved}");
        Assert.Equal(1, game.Sound.EventCount("Player_Dash"));
    }

    [Fact]
    public void A_full_drag_crosses_the_arena_in_about_a_second()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var body = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<RigidBody>();

        game.Flick(new Vector2(1400, 540), new Vector2(1900, 540));   // full drag to the right: shot goes left
        game.Step(3);

        // The speed is read three frames after the release, so the band leaves room for what those
        // frames do to the launch speed.
        var speed = body.Velocity.Length();
        Assert.InRange(speed, 15f, 30f);
        Assert.True(body.Velocity.X < 0);
    }

    /// <summary>
    /// Press and release both fall before the next frame, so a check of the button's state once per
    /// frame would miss the tap.
    /// </summary>
    [Fact]
    public void A_tap_that_falls_between_two_frames_is_a_flick_and_a_press_over_the_bars_is_none()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);

        game.Input.Tap(new Vector2(500, 500));
        game.Step(3);
        Assert.Equal(1, game.Sound.EventCount("Player_Dash"));

        // The count has to stay at 1: the second flick is a proper 200-pixel drag and differs only
        // in being made outside the picture.
        game.Input.SetInPicture(false);
        game.Flick(new Vector2(500, 500), new Vector2(700, 500));
        game.Step(3);
        Assert.Equal(1, game.Sound.EventCount("Player_Dash"));
    }

    [Fact]
    public void A_zero_length_tap_gives_no_push_and_no_nan_but_still_sounds()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var orb = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!;
        var body = orb.RequireComponent<RigidBody>();
        var before = orb.Position;

        game.Flick(new Vector2(500, 500), new Vector2(500, 500), dragFrames: 0);
        game.Step(5);

        // Comparing with zero also catches NaN, which a zero-length drag would yield if its
        // direction were normalised. The dash sound plays all the same, with a flick power of 0.
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(before, orb.Position);
        Assert.Equal(0f, game.Sound.ParameterOf("Player_FlickPower"));
        Assert.Equal(1, game.Sound.EventCount("Player_Dash"));
    }

    [Fact]
    public void A_touch_becomes_a_hold_after_0_03_s_of_game_time_and_the_release_restores_time()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var pc = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<PlayerControl>();
        var time = game.Host.Time;

        game.Input.Press(800, 500);
        game.Step(1);
        Assert.False(pc.isHeld);
        Assert.Equal(pc.timeScale, time.TimeScale);   // slowed from the first held frame
        // The physics step shrinks by the same factor as time, so slowed motion is still simulated
        // in as many steps per real second as usual.
        Assert.Equal(0.02f * pc.timeScale, time.FixedStep, 6);
        var pressedAt = time.GameSeconds;
        // The threshold is in game time, which runs slowly during a touch, so it takes more frames
        // than 0.03 s would at normal speed. The frame limit stops the loop if the hold never
        // begins.
        while (!pc.isHeld && time.FrameCount < 200)
        {
            game.Step(1);
        }

        Assert.True(pc.isHeld);
        // The clock is first read after the press frame, so up to one full frame may already have
        // counted; at the other end the hold can be noticed up to one slowed frame late.
        Assert.InRange(time.GameSeconds - pressedAt, 0.03 - TestGame.Frame, 0.03 + (TestGame.Frame * pc.timeScale));

        game.Input.Release();
        game.Step(1);
        Assert.False(pc.isHeld);
        // The counter must return to zero with the release, or the next touch would start with
        // time already on it.
        Assert.Equal(0f, pc.holdCounter);
        Assert.Equal(1f, time.TimeScale);
        Assert.Equal(0.02f, time.FixedStep, 6);
        Assert.Equal(1f, game.Sound.ParameterOf("Audio_TimeScale"));
    }

    [Fact]
    public void A_short_tap_still_flicks_without_becoming_a_hold()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var orb = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!;
        var pc = orb.RequireComponent<PlayerControl>();
        var held = false;

        game.Input.Press(800, 500);
        game.Step(1);
        held |= pc.isHeld;
        // Move and release come without a step in between, so the game sees the whole drag on one
        // frame and has no time to make a hold of it.
        game.Input.MoveTo(700, 500);
        game.Input.Release();
        game.Step(1);

        Assert.False(held);
        Assert.Equal(1, game.Sound.EventCount("Player_Dash"));
    }

    /// <summary>
    /// The factors apply to the working values _maxSpeed and _flickMult, while maxSpeed and
    /// flickMult keep the base they are measured against. With the flag the base is doubled and
    /// multiplied by ten; without it both stay as they are.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 2f, 10f)]
    public void Holding_raises_the_speed_values_only_with_the_slow_down_flag(bool warudo, float maxFactor, float multFactor)
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var orb = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!;
        var speed = orb.RequireComponent<PlayerSpeed>();
        var skills = game.Host.Scenes.FindWithTag(SkillManager.Tag)!.RequireComponent<SkillManager>();
        Assert.True(skills.warudoActivated);   // every run of the game scene has it
        skills.warudoActivated = warudo;

        game.Input.Press(800, 500);
        game.Step(30);

        Assert.Equal(speed.maxSpeed * maxFactor, speed._maxSpeed);
        Assert.Equal(speed.flickMult * multFactor, speed._flickMult);
        if (!warudo)
        {
            // Without the flag, holding must not slow time either.
            Assert.Equal(1f, game.Host.Time.TimeScale);
        }

        game.Input.Release();
        game.Step();
        // The raise lasts only as long as the hold, so one frame after release the base value is
        // back.
        Assert.Equal(speed.maxSpeed, speed._maxSpeed);
    }

    [Fact]
    public void The_orb_visuals_turn_toward_the_drag()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var pc = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<PlayerControl>();

        game.Input.Press(800, 500);
        game.Step();
        game.Input.MoveTo(700, 500);   // drag to the left: up axis points -x, a +90 degree turn
        game.Step();

        Assert.Equal(90f, pc.playerOrb!.Rotation, 3);
        Assert.Equal(90f, pc.comboBurst!.Rotation, 3);
        // The drag is read while the button is still down, so direction and length are available
        // during the aim: from 800 to 700 is 100 pixels.
        Assert.True(pc.GetFlickDirection());
        Assert.Equal(100f, pc.GetFlickLength(), 3);
    }
}
