/*
 * Scripts a pad, a keyboard and a mouse against a GameHost and checks the single pointer that the
 * host makes of them. NewHost sets the anchor and reach that the expected positions are worked out
 * from, and Pointer packs the pointer's state into a short string. A scripted change is seen only
 * at the next RunFrame, and went-down and went-up hold for one frame, so the tests run a frame
 * after each change and count frames exactly.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.UI;

namespace Flickfall.Host.Tests;

/// <summary>The gamepad and the keyboard play the pointer: a finger put down at the anchor, dragged, lifted.</summary>
public sealed class PadAndKeyInputTests
{
    private const float Frame = 1f / 60;
    private static readonly Vector2 Anchor = new(700, 400);

    /// <summary>
    /// With this anchor and a reach of 400, an aim by pad or keys stays within 400 of (700, 400).
    /// </summary>
    private static (GameHost Host, ScriptedInput Input) NewHost()
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input });
        host.Input.AimAnchor = Anchor;
        host.Input.AimReach = 400;
        return (host, input);
    }

    /// <summary>
    /// A press reads "vD" on its first frame and "D" while held, the lift reads "-^", and "-" is a
    /// pointer at rest.
    /// </summary>
    private static string Pointer(GameHost host) =>
        $"{(host.Input.PointerWentDown ? "v" : "")}{(host.Input.PointerIsDown ? "D" : "-")}{(host.Input.PointerWentUp ? "^" : "")}";

    [Theory]
    [InlineData("A")]
    [InlineData("trigger")]
    public void Holding_A_or_the_trigger_is_a_finger_on_the_anchor_that_the_stick_drags_and_letting_go_lifts_it(string hold)
    {
        var (host, input) = NewHost();
        input.SetPadConnected(true);
        host.RunFrame(Frame);
        void Hold(bool on)
        {
            if (hold == "A")
            {
                if (on)
                {
                    input.PadDown(PadButtons.A);
                }
                else
                {
                    input.PadUp(PadButtons.A);
                }
            }
            else
            {
                input.SetTrigger(on ? 0.9f : 0.5f);   // let go below the hold point, not yet back at rest
            }
        }

        input.SetStick(0.6f, -0.6f);   // deflected before the press: the finger still lands on the anchor
        Hold(true);
        host.RunFrame(Frame);
        // The stick already points away in this frame, yet the press must report the anchor
        // itself; the drag starts one frame later.
        Assert.Equal(("vD", Anchor), (Pointer(host), host.Input.PointerPosition));
        Assert.True(host.Input.PointerIsAim);

        input.SetStick(1f, 0f);
        host.RunFrame(Frame);
        Assert.Equal(("D", Anchor + new Vector2(400, 0)), (Pointer(host), host.Input.PointerPosition));
        input.SetStick(0f, -0.6f);   // past the dead zone the rest of the way is rescaled to the full reach
        host.RunFrame(Frame);
        // The stick's position sets the offset directly and nothing adds up over frames. The scale
        // is 0 at the dead zone's edge and 1 at full deflection, so the pull grows from nothing
        // without a jump.
        Assert.Equal(Anchor.Y - (400 * (0.6f - PadAndKeyAim.DeadZone) / (1 - PadAndKeyAim.DeadZone)), host.Input.PointerPosition.Y, 3);
        input.SetStick(-1f, -1f);   // a corner is no farther than the edge
        host.RunFrame(Frame);
        // The corner (-1, -1) has a length of about 1.41, which would give 566 if it were not held
        // to the reach.
        Assert.Equal(400, Vector2.Distance(Anchor, host.Input.PointerPosition), 3);

        Hold(false);
        host.RunFrame(Frame);
        Assert.Equal("-^", Pointer(host));
        Assert.False(host.Input.PointerCanceled);
        host.RunFrame(Frame);
        Assert.Equal("-", Pointer(host));
        Assert.Equal(InputDevice.Gamepad, host.Input.LastDevice);
    }

    [Fact]
    public void A_drifting_stick_inside_the_dead_zone_drags_nothing()
    {
        var (host, input) = NewHost();
        input.SetPadConnected(true);
        input.PadDown(PadButtons.A);
        host.RunFrame(Frame);
        // These deflections have lengths of about 0.16, 0.19 and 0.2, so the dead zone takes in
        // 0.2 itself. Their length is what counts, in whichever direction they point.
        foreach (var drift in new[] { new Vector2(0.12f, 0.1f), new Vector2(-0.19f, 0f), new Vector2(0f, 0.2f) })
        {
            input.SetStick(drift);
            host.RunFrame(Frame);
            Assert.Equal(Anchor, host.Input.PointerPosition);
        }

        Assert.Equal(InputDevice.Gamepad, host.Input.LastDevice);   // A itself says who plays
    }

    [Fact]
    public void Pulling_the_pad_out_mid_aim_lifts_the_finger_as_a_cancel()
    {
        var (host, input) = NewHost();
        input.SetPadConnected(true);
        input.PadDown(PadButtons.A);
        input.SetStick(0.9f, 0);
        host.RunFrame(Frame);
        host.RunFrame(Frame);

        input.SetPadConnected(false);
        // Losing the pad ends the press like a lift, but PointerCanceled sets it apart from a
        // finger let go on purpose. PadWentAway lasts this one frame.
        host.RunFrame(Frame);
        Assert.Equal("-^", Pointer(host));
        Assert.True(host.Input.PointerCanceled);
        Assert.True(host.Input.PadWentAway);
        host.RunFrame(Frame);
        Assert.False(host.Input.PadWentAway);

        input.SetPadConnected(true);
        host.RunFrame(Frame);
        // The script never lifted A, and still no new press may begin when the pad comes back.
        Assert.Equal("-", Pointer(host));
        Assert.True(host.Input.PadConnected);
    }

    [Fact]
    public void Space_is_the_finger_and_the_arrows_drag_it_further_the_longer_they_are_held_up_to_the_reach()
    {
        var (host, input) = NewHost();
        input.KeyDown(Key.Space);
        host.RunFrame(Frame);
        Assert.Equal(("vD", Anchor), (Pointer(host), host.Input.PointerPosition));

        // The keys add to the drag frame by frame, unlike the stick: the full reach divided by the
        // seconds it takes, times one frame's length. Two frames of Down therefore move it by
        // twice this.
        var perFrame = 400 / PadAndKeyAim.KeySecondsToFullReach * Frame;
        input.KeyDown(Key.Down);
        host.RunFrame(Frame);
        host.RunFrame(Frame);
        Assert.Equal(Anchor.Y - (2 * perFrame), host.Input.PointerPosition.Y, 3);
        input.KeyUp(Key.Down);
        host.RunFrame(Frame);   // let go of the arrow: the drag stays where it is
        Assert.Equal(Anchor.Y - (2 * perFrame), host.Input.PointerPosition.Y, 3);

        input.KeyDown(Key.A);
        input.KeyDown(Key.S);
        // Two seconds of A and S, which drag left and down like the arrows, are enough to reach
        // the limit. It holds for the distance from the anchor, not for each axis alone.
        host.RunFrames(120, Frame);
        Assert.Equal(400, Vector2.Distance(Anchor, host.Input.PointerPosition), 3);
        Assert.True(host.Input.PointerPosition.X < Anchor.X && host.Input.PointerPosition.Y < Anchor.Y);
        Assert.Equal(InputDevice.Keyboard, host.Input.LastDevice);

        input.KeyUp(Key.Space);
        host.RunFrame(Frame);
        Assert.Equal("-^", Pointer(host));

        input.MoveTo(5, 5);   // the mouse moves: prompts are for the mouse again
        host.RunFrame(Frame);
        Assert.Equal(InputDevice.Pointer, host.Input.LastDevice);
    }

    [Fact]
    public void The_pad_and_keys_wait_for_a_mouse_drag_to_end_and_their_aim_clicks_no_button_under_it()
    {
        var (host, input) = NewHost();
        var obj = new SceneObject("Button");
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(2000, 2000) });   // under every point
        var button = obj.AddComponent(new UiButton());
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Scenes.Add(obj);
        input.SetPadConnected(true);
        host.RunFrame(Frame);

        input.Press(100, 100);
        host.RunFrame(Frame);
        // A goes down while the mouse holds the pointer, so it must not take the pointer over.
        input.PadDown(PadButtons.A);
        host.RunFrame(Frame);
        Assert.False(host.Input.PointerIsAim);
        input.Release();
        host.RunFrame(Frame);
        Assert.Equal(1, clicks);   // the mouse's click, and no aim started while it held the pointer
        // A has to be lifted first, since an aim starts from a new press and not from a button
        // that is still held.
        input.PadUp(PadButtons.A);
        host.RunFrame(Frame);

        input.PadDown(PadButtons.A);
        host.RunFrame(Frame);
        Assert.True(host.Input.PointerIsAim);
        // The anchor lies on the button, so only the pointer being an aim keeps it from hovering
        // and, after the lift, from clicking.
        Assert.False(host.Ui.PointerOverButton);
        input.PadUp(PadButtons.A);
        host.RunFrame(Frame);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_pads_B_is_esc_and_its_d_pad_the_arrows()
    {
        var (host, input) = NewHost();
        input.SetPadConnected(true);
        input.PadDown(PadButtons.B | PadButtons.Left);
        host.RunFrame(Frame);

        Assert.True(host.Input.KeyWentDown(Key.Escape));
        Assert.True(host.Input.KeyIsDown(Key.Left));
        Assert.True(host.Input.PadButtonWentDown(PadButtons.B));
        // One frame later the key still counts as down but no longer as just pressed, as with a
        // real key.
        host.RunFrame(Frame);
        Assert.False(host.Input.KeyWentDown(Key.Escape));
        Assert.True(host.Input.KeyIsDown(Key.Escape));
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("pad")]
    [InlineData("keys")]
    public void Tap_to_aim_holds_the_finger_down_from_one_press_to_the_next(string device)
    {
        var (host, input) = NewHost();
        host.Input.TapToAim = true;
        input.SetPadConnected(true);
        // The mouse tap is scripted whole and needs a frame from the caller, while the pad and key
        // taps run a frame of their own between press and lift. That frame is not recorded in
        // seen.
        void Tap()
        {
            switch (device)
            {
                case "mouse":
                    input.Tap(300, 300);
                    break;
                case "pad":
                    input.PadDown(PadButtons.A);
                    host.RunFrame(Frame);
                    input.PadUp(PadButtons.A);
                    break;
                default:
                    input.KeyDown(Key.Space);
                    host.RunFrame(Frame);
                    input.KeyUp(Key.Space);
                    break;
            }
        }

        var seen = new List<string>();
        Tap();
        for (var i = 0; i < 4; i++)
        {
            host.RunFrame(Frame);
            seen.Add(Pointer(host));
        }

        Tap();
        for (var i = 0; i < 3; i++)
        {
            host.RunFrame(Frame);
            seen.Add(Pointer(host));
        }

        // For the mouse the first tap gives "vD" and the second "-^" in the recorded frames. For
        // the others both edges pass unrecorded, leaving four frames held and three at rest.
        var expected = device == "mouse" ? "vD D D D -^ - -" : "D D D D - - -";   // the pad and keys press and lift inside Tap()
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void Tap_to_aim_leaves_a_click_on_a_button_an_ordinary_click()
    {
        var (host, input) = NewHost();
        host.Input.TapToAim = true;
        var obj = new SceneObject("Button");
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(100, 100) });
        var button = obj.AddComponent(new UiButton());
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Scenes.Add(obj);
        host.RunFrame(Frame);

        input.Press(960, 540);
        host.RunFrame(Frame);
        input.Release();
        host.RunFrame(Frame);

        Assert.Equal(1, clicks);
        // Anywhere else this press and release would leave the finger down until the next press;
        // over a button it must end with the release.
        Assert.False(host.Input.PointerIsDown);
    }
}
