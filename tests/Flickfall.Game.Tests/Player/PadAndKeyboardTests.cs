/*
 * Drives the game with a simulated gamepad and keyboard and checks that they aim, flick, time a
 * critical and pause as intended. The comparisons run the same drag through MouseFlick in a second
 * game and match the force and velocity that Outcome reads from the orb. For that to be fair, both
 * games must load the same scene and take the same number of steps before and after the release.
 * The keyboard test instead lets BuiltInPlayer play a whole level, with WatchedMouse between
 * player and game to count the mouse presses.
 */
using System.Numerics;
using Flickfall.Game.Autoplay;
using Flickfall.Game.Menus;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Input;
using Flickfall.Host.Physics;
using SkillType = Flickfall.Game.Progress.PlayerSkills.SkillType;

namespace Flickfall.Game.Tests.Player;

/// <summary>The gamepad and the keyboard aim, hold and flick through the mouse's own path.</summary>
public sealed class PadAndKeyboardTests
{
    /// <summary>
    /// Shared by the pad, keyboard and mouse holds, so that the aims being compared last equally
    /// long.
    /// </summary>
    private const int HeldFrames = 12;

    private static (Vector2 Force, Vector2 Velocity) Outcome(TestGame game)
    {
        var orb = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!;
        // The three extra steps let the physics turn the force into velocity, and using the same
        // number for each device keeps the readings comparable.
        game.Step(3);
        return (orb.RequireComponent<PlayerSpeed>().LastForce, orb.RequireComponent<RigidBody>().Velocity);
    }

    private static (Vector2 Force, Vector2 Velocity) MouseFlick(Vector2 drag)
    {
        using var game = new TestGame(scene: Flickfall.Game.Core.GameScenes.Main);
        game.Step(2);
        var at = new Vector2(960, 540);
        game.Input.Press(at);
        game.Step();
        // The whole drag is made in one move and then held, so only its final vector matters, not
        // the way it was reached.
        game.Input.MoveTo(at + drag);
        game.Step(HeldFrames);
        game.Input.Release();
        game.Step();
        return Outcome(game);
    }

    private static void PadHold(TestGame game, Vector2 stick, int frames)
    {
        // The stick is already deflected when the button goes down, so the hold begins with its
        // full aim.
        game.Input.SetStick(stick);
        game.Input.PadDown(PadButtons.A);
        game.Step(frames);
    }

    /// <summary>
    /// Full reach is 400 pixels. The stick (0.8, 0.6) has length 1 and gives 320 and 240. The
    /// corner (-1, -1) has length 1.41, is cut back to 1, and so gives about -283 on each axis. A
    /// deflection of 0.6 counts as half, which puts the edge of the dead zone at 0.2.
    /// </summary>
    public static TheoryData<float, float, float, float> Sticks => new()
    {
        { 0f, -0.6f, 0f, -200f },   // halfway past the dead zone: half the reach
        { 0.8f, 0.6f, 320f, 240f }, // full deflection: the full-strength drag
        { -1f, -1f, -400f * 0.70710677f, -400f * 0.70710677f },   // a corner is no stronger than an edge
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void A_pad_flick_moves_the_orb_exactly_as_the_mouse_drag_of_the_same_vector(float x, float y, float dragX, float dragY)
    {
        using var game = new TestGame(scene: Flickfall.Game.Core.GameScenes.Main);
        game.Step(2);
        game.Input.SetPadConnected(true);
        // The extra frame stands for the mouse's press frame, which MouseFlick steps before it
        // moves.
        PadHold(game, new Vector2(x, y), 1 + HeldFrames);
        game.Input.PadUp(PadButtons.A);
        game.Step();

        var pad = Outcome(game);
        var mouse = MouseFlick(new Vector2(dragX, dragY));
        // Without this check two flicks that both failed to push would match each other and pass.
        Assert.NotEqual(Vector2.Zero, pad.Force);
        Assert.Equal(mouse.Force.X, pad.Force.X, 2);
        Assert.Equal(mouse.Force.Y, pad.Force.Y, 2);
        Assert.Equal(mouse.Velocity.X, pad.Velocity.X, 3);
        Assert.Equal(mouse.Velocity.Y, pad.Velocity.Y, 3);
        Assert.Equal(InputDevice.Gamepad, game.Host.Input.LastDevice);
    }

    [Fact]
    public void A_stick_drifting_inside_the_dead_zone_gives_no_push()
    {
        using var game = new TestGame(scene: Flickfall.Game.Core.GameScenes.Main);
        game.Step(2);
        game.Input.SetPadConnected(true);
        // The length of this deflection is about 0.18, just under the dead zone's 0.2, although
        // both axes are off centre.
        PadHold(game, new Vector2(0.14f, -0.12f), HeldFrames);
        game.Input.PadUp(PadButtons.A);
        game.Step();

        var (force, velocity) = Outcome(game);
        Assert.Equal(Vector2.Zero, force);
        Assert.Equal(Vector2.Zero, velocity);
        Assert.Equal(1, game.Sound.EventCount("Player_Dash"));   // still a flick, of no strength, as a tap
    }

    [Fact]
    public void Holding_the_trigger_through_the_timing_ring_window_makes_the_pad_flick_critical()
    {
        using var a = new ArcadeScene(bought: [SkillType.Shield, SkillType.QTE]);
        var pc = a.Orb.RequireComponent<PlayerControl>();
        var ring = pc.qte!;
        var speed = a.Orb.RequireComponent<PlayerSpeed>();
        var middle = (ring.qteRange[0] + ring.qteRange[1]) / 2f;
        a.Game.Input.SetPadConnected(true);
        a.Game.Input.SetTrigger(1f);
        a.Game.Input.SetStick(0.25f, 0f);   // a short drag: an ordinary flick would be weak
        // The ring must be running as well as past the middle of its window, and the count of 2000
        // frames keeps a ring that never starts from hanging the test.
        for (var i = 0; i < 2000 && !(ring.isScaling && ring.t > middle); i++)
        {
            a.Game.Step();
        }

        Assert.True(pc.isHeld);
        // Dropping the trigger to 0 is the release, so the flick is judged in the step that
        // follows.
        a.Game.Input.SetTrigger(0f);
        a.Game.Step();

        Assert.True(pc.isCritical);
        Assert.Equal(speed.maxSpeed * 1.5f * speed.flickMult * a.OrbBody.Mass, speed.LastForce.Length(), 1);
    }

    [Fact]
    public void Pulling_the_pad_out_mid_aim_pauses_the_run_without_a_flick_and_Start_resumes_it()
    {
        using var game = new TestGame(scene: Flickfall.Game.Core.GameScenes.Main);
        game.Step(2);
        var pause = game.Host.Scenes.FindComponent<GetDebugInfo>()!;
        game.Input.SetPadConnected(true);
        PadHold(game, new Vector2(0.9f, 0.3f), HeldFrames);
        var pc = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<PlayerControl>();
        Assert.True(pc.isHeld);

        // Button A is still down when the pad goes. No dash may sound, so losing the pad must not
        // be taken for letting go of the button.
        game.Input.SetPadConnected(false);
        game.Step(3);
        Assert.True(pause.isPaused);
        Assert.Equal(0, game.Sound.EventCount("Player_Dash"));
        Assert.False(pc.dragIndicator!.guide!.Enabled);

        game.Input.SetPadConnected(true);   // back in: the run is as it was, still paused
        game.Step(3);
        Assert.True(pause.isPaused);
        // Start is pressed and let go in separate frames, so the game sees one whole press, and
        // the run resumes only by this and not by plugging the pad in.
        game.Input.PadDown(PadButtons.Start);
        game.Step();
        game.Input.PadUp(PadButtons.Start);
        game.Step();
        Assert.False(pause.isPaused);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.True(pc.Enabled);
    }

    [Fact]
    public void On_the_keyboard_alone_a_player_starts_the_battle_and_clears_the_first_level()
    {
        using var game = new TestGame(seed: 4, scene: Flickfall.Game.Core.GameScenes.Main);
        // The game and the player both get fixed seeds, so a failing run can be repeated.
        var player = new BuiltInPlayer(game.Host, seed: 9) { Hands = PlayerHands.Keyboard };
        var mouse = new WatchedMouse(player);
        // The wrapper takes the place of the game's input source, so every sample the game takes
        // passes through the counter.
        game.Host.Input.Source = mouse;
        var scenes = game.Host.Scenes;
        var hq = scenes.FindWithTag("HQ")!.Position;
        var near = new List<Flickfall.Host.Core.SceneObject>();
        var spawner = scenes.FindWithTag(MeteorSpawn.Tag)!.RequireComponent<MeteorSpawn>();
        // The budget is 54000 frames, fifteen minutes at 60 steps a second, but the loop ends as
        // soon as the second level begins. Running out shows up in the level check below.
        for (var frame = 0; frame < 60 * 60 * 15 && spawner.currentLevel < 2; frame++)
        {
            game.Step();
            // The script guards the base, so the run's course does not hang on the player's aim.
            near.Clear();
            scenes.FindAllWithTag(Meteor.Tag, near);
            foreach (var meteor in near)
            {
                // Meteors closer than 2.6 units to the base are removed. They are walked in a list
                // of the test's own, so destroying one does not disturb the loop.
                if (Vector2.Distance(meteor.Position, hq) < 2.6f)
                {
                    meteor.Destroy();
                }
            }
        }

        Assert.Equal(2, spawner.currentLevel);
        // More than 100 flicks are asked for, so the level cannot count as cleared by the guarding
        // script alone.
        Assert.True(player.Flicks > 100, $"{player.Flicks} flicks");
        Assert.Equal(player.Flicks, game.Sound.EventCount("Player_Dash"));   // every press of Space was a flick
        Assert.Equal(player.Clicks, mouse.Presses);   // the mouse pressed only the buttons the keys cannot reach yet
        Assert.Equal(InputDevice.Keyboard, game.Host.Input.LastDevice);
    }

    /// <summary>Counts the mouse's presses in what a source hands the game.</summary>
    private sealed class WatchedMouse(IInputSource source) : IInputSource
    {
        public int Presses { get; private set; }

        public void Sample(RawInput into)
        {
            // The wrapped source has to fill the sample first; the press is read from what it
            // wrote, and the sample itself goes on unchanged.
            source.Sample(into);
            Presses += into.MousePressed ? 1 : 0;
        }
    }

    [Fact]
    public void Space_held_while_the_arrows_pull_back_flicks_on_release_as_the_mouse_drag_it_made()
    {
        using var game = new TestGame(scene: Flickfall.Game.Core.GameScenes.Main);
        game.Step(2);
        game.Input.KeyDown(Key.Space);
        // This step lets the aim begin at its starting point before the arrows move it, so the
        // pull is measured from there.
        game.Step();
        game.Input.KeyDown(Key.Down);
        game.Input.KeyDown(Key.Left);
        game.Step(HeldFrames);
        var pc = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<PlayerControl>();
        // The drag is read while Space is still held, to be replayed with the mouse afterwards.
        // Its length depends on how far the arrows moved the aim in 12 frames, so it is measured
        // and not written as a number.
        var drag = pc.endPos - pc.startPos;
        // Both arrows were held for the same frames, so the two parts must be equal, and each must
        // be past 50 pixels to make a real pull.
        Assert.True(drag.X < -50 && drag.Y < -50 && MathF.Abs(drag.X - drag.Y) < 0.01f, $"dragged {drag}");
        game.Input.KeyUp(Key.Space);
        game.Step();

        var keys = Outcome(game);
        var mouse = MouseFlick(drag);
        Assert.Equal(mouse.Force.X, keys.Force.X, 2);
        Assert.Equal(mouse.Force.Y, keys.Force.Y, 2);
        Assert.True(keys.Velocity.X > 0 && keys.Velocity.Y > 0, $"pulled down-left, the orb flies up-right: {keys.Velocity}");
    }
}
