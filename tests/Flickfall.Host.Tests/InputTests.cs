/*
 * Drives a GameHost with a ScriptedInput and checks what game code sees of the pointer, of touches
 * and of buttons. A test changes the scripted state, calls RunFrame so that the host takes it in,
 * and then reads host.Input or the button. Down and Up let one test body run for both mouse and
 * touch. Play goes further and turns a script of letters into a string of pointer states, one
 * character per frame.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.UI;

namespace Flickfall.Host.Tests;

public sealed class InputTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// The returned input is the very object the host reads, so a change made to it shows up in the
    /// next RunFrame.
    /// </summary>
    private static (GameHost Host, ScriptedInput Input) NewHost()
    {
        var input = new ScriptedInput();
        return (new GameHost(new HostOptions { Input = input }), input);
    }

    /// <summary>
    /// Calling this again without Up moves a pointer that is already down. Touch keeps the id 3, so
    /// it stays the same finger, and a repeated mouse Press is expected to count as held, not as a
    /// new press.
    /// </summary>
    private static void Down(ScriptedInput input, bool touch, Vector2 at)
    {
        if (touch)
        {
            input.SetTouches((3, at));
        }
        else
        {
            input.Press(at);
        }
    }

    /// <summary>
    /// Lifting a finger means an empty touch list, which carries no position; the host has to
    /// remember where the pointer last was.
    /// </summary>
    private static void Up(ScriptedInput input, bool touch)
    {
        if (touch)
        {
            input.SetTouches();
        }
        else
        {
            input.Release();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_primary_pointer_goes_down_is_held_and_goes_up(bool touch)
    {
        var (host, input) = NewHost();
        var seen = new List<(bool WentDown, bool IsDown, bool WentUp)>();
        // Records the three flags once per frame. WentDown comes together with IsDown, while in
        // the frame of WentUp IsDown is already false.
        void Step()
        {
            host.RunFrame(Frame);
            seen.Add((host.Input.PointerWentDown, host.Input.PointerIsDown, host.Input.PointerWentUp));
        }

        Step();
        Down(input, touch, new Vector2(100, 200));
        Step();
        Assert.Equal(new Vector2(100, 200), host.Input.PointerPosition);
        Down(input, touch, new Vector2(150, 250));
        Step();
        Assert.Equal(new Vector2(150, 250), host.Input.PointerPosition);
        Up(input, touch);
        Step();
        Assert.Equal(new Vector2(150, 250), host.Input.PointerPosition);   // where it was lifted
        Step();

        Assert.Equal(
            [(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)],
            seen);
    }

    [Fact]
    public void Touches_carry_their_phases()
    {
        var (host, input) = NewHost();
        var a = new Vector2(10, 10);
        var b = new Vector2(500, 300);

        input.SetTouches((1, a));
        host.RunFrame(Frame);
        Assert.Equal([new Touch(1, a, Vector2.Zero, TouchPhase.Began)], Touches(host));

        input.SetTouches((1, a), (2, b));
        host.RunFrame(Frame);
        Assert.Equal([new Touch(1, a, Vector2.Zero, TouchPhase.Stationary), new Touch(2, b, Vector2.Zero, TouchPhase.Began)], Touches(host));

        // Finger 1 is missing from this list, so it is reported once more as Ended, after the live
        // touches, at its last position and with no movement. Finger 2 went from (500, 300) to
        // (505, 295), hence the delta (5, -5).
        input.SetTouches((2, b + new Vector2(5, -5)));
        host.RunFrame(Frame);
        Assert.Equal([new Touch(2, b + new Vector2(5, -5), new Vector2(5, -5), TouchPhase.Moved), new Touch(1, a, Vector2.Zero, TouchPhase.Ended)], Touches(host));

        input.SetTouches();
        host.RunFrame(Frame);
        Assert.Equal([new Touch(2, b + new Vector2(5, -5), Vector2.Zero, TouchPhase.Ended)], Touches(host));

        host.RunFrame(Frame);
        Assert.Empty(Touches(host));
    }

    /// <summary>
    /// Reads the touches of the frame last run, in index order, so the assertions check their order
    /// as well as their values.
    /// </summary>
    private static List<Touch> Touches(GameHost host)
    {
        var touches = new List<Touch>();
        for (var i = 0; i < host.Input.TouchCount; i++)
        {
            touches.Add(host.Input.GetTouch(i));
        }

        return touches;
    }

    [Theory]
    [InlineData(false, 960f, 540f, 960f, 540f, 1)]
    [InlineData(false, 930f, 520f, 990f, 560f, 1)]     // moved about on the button
    [InlineData(false, 960f, 540f, 100f, 100f, 0)]     // released elsewhere
    [InlineData(false, 100f, 100f, 960f, 540f, 0)]     // pressed elsewhere
    [InlineData(true, 960f, 540f, 960f, 540f, 1)]
    [InlineData(true, 960f, 540f, 1500f, 540f, 0)]
    public void A_button_is_clicked_by_a_press_and_release_over_it(bool touch, float pressX, float pressY, float releaseX, float releaseY, int expectedClicks)
    {
        var (host, input) = NewHost();   // the screen matches the 1920×1080 canvas
        var obj = new SceneObject("Button");
        // The rows count on this 100 by 100 rect lying around the middle of the canvas, (960,
        // 540): (930, 520) and (990, 560) are both within 50 of it, (1500, 540) is far outside.
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(100, 100) });
        var button = obj.AddComponent(new UiButton());
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Scenes.Add(obj);
        // An idle frame first, so that the button has been through its first frame before the
        // press arrives.
        host.RunFrame(Frame);

        Down(input, touch, new Vector2(pressX, pressY));
        host.RunFrame(Frame);
        Down(input, touch, new Vector2(releaseX, releaseY));
        host.RunFrame(Frame);
        // A press alone must not click, even after moving; the click belongs to the release.
        Assert.Equal(0, clicks);
        Up(input, touch);
        host.RunFrame(Frame);
        // The extra frame would expose a click that is raised twice or late.
        host.RunFrame(Frame);

        Assert.Equal(expectedClicks, clicks);
    }

    private static readonly Vector2 OnButton = new(960, 540);

    /// <summary>Steps the script frame by frame, a letter per frame: what the host saw of the pointer.</summary>
    /// <remarks>
    /// t: tap within the frame; d: press; u: release; r: release and press again within the frame;
    /// o: press over the bars; x: leave the picture; i: back over it; -: nothing happens.
    /// </remarks>
    private static string Play(string script, Action<GameHost>? afterFrame = null)
    {
        // Every script gets a fresh host, so no held button or picture state leaks from one row to
        // the next.
        var (host, input) = NewHost();
        var seen = new System.Text.StringBuilder();
        foreach (var step in script)
        {
            switch (step)
            {
                case 't': input.Tap(OnButton); break;
                case 'd': input.Press(OnButton); break;
                case 'u': input.Release(); break;
                // The release must come first: the other way round, the pointer would end the
                // frame up instead of down.
                case 'r': input.Release(); input.Press(OnButton); break;
                // The picture flag is cleared before the press so that the press itself counts as
                // over the bars. It stays cleared until an i, which is why that row needs one
                // before its d.
                case 'o': input.SetInPicture(false); input.Press(OnButton); break;
                case 'i': input.SetInPicture(true); break;
                case 'x': input.SetInPicture(false); break;
                default: break;
            }

            host.RunFrame(Frame);
            afterFrame?.Invoke(host);
            // An edge wins over the held state, so a frame in which the pointer goes down shows v
            // and not _, though IsDown is true as well.
            seen.Append(host.Input.PointerWentDown ? 'v' : host.Input.PointerWentUp ? '^' : host.Input.PointerIsDown ? '_' : '.');
        }

        return seen.ToString();
    }

    /// <summary>
    /// A frame shows one edge, and a second one waits for the next frame. In d-r-u the third frame
    /// shows the release (^), the fourth the new press (v), and the fifth the final release (^).
    /// </summary>
    [Theory]
    [InlineData("d-u-", "v_^.")]
    [InlineData("t--", "v^.")]        // a tap between two frames: down for one frame, up in the next
    [InlineData("t-t-", "v^v^")]
    [InlineData("d-r-u", "v_^v^")]    // released and pressed again between frames: both edges are seen
    [InlineData("o-uid-u", "....v_^")]   // a press over the bars, and its release, are nothing
    [InlineData("dx-u", "v__^")]       // a drag that began on the picture goes on wherever it leads
    public void Edges_between_frames_are_seen_and_presses_over_the_bars_are_not(string script, string expected) =>
        Assert.Equal(expected, Play(script));

    [Fact]
    public void A_tap_between_two_frames_clicks_a_button()
    {
        var (host, input) = NewHost();
        var obj = new SceneObject("Button");
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(100, 100) });
        var button = obj.AddComponent(new UiButton());
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Scenes.Add(obj);
        host.RunFrame(Frame);

        input.Tap(OnButton);
        host.RunFrame(Frame);
        // A tap takes two frames to play out, down and then up, so the click cannot be expected
        // after the first alone.
        host.RunFrame(Frame);
        // The second tap is at the same position as the first; only the picture flag differs, and
        // it alone must stop the click.
        input.SetInPicture(false);
        input.Tap(OnButton);
        host.RunFrame(Frame);
        host.RunFrame(Frame);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_knows_the_pointer_over_it_and_a_press_held_on_it()
    {
        var (host, input) = NewHost();
        var below = new SceneObject("Below");
        below.AddComponent(new UiRect { SizeDelta = new Vector2(300, 300) });
        var under = below.AddComponent(new UiButton());
        var obj = new SceneObject("Button");
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(100, 100) });
        var button = obj.AddComponent(new UiButton());
        // The larger button goes in first and the smaller one over it, so at (962, 540) both lie
        // under the pointer and the one added later has to win.
        host.Scenes.Add(below);
        host.Scenes.Add(obj);

        // The window's first pointer position is a guess: nothing is hovered until the pointer moves.
        input.MoveTo(960, 540);
        host.RunFrame(Frame);
        Assert.False(button.Hovered);
        input.MoveTo(962, 540);
        host.RunFrame(Frame);
        Assert.Equal((true, false, false), (button.Hovered, button.Pressed, under.Hovered));   // only the topmost one

        input.Press(960, 540);
        host.RunFrame(Frame);
        Assert.True(button.Pressed);
        input.MoveTo(1500, 540);
        host.RunFrame(Frame);
        Assert.Equal((false, false), (button.Hovered, button.Pressed));   // dragged off: not pressed, no click
        // The press began on this button and was never released, so coming back makes it pressed
        // again without a new press.
        input.MoveTo(960, 540);
        host.RunFrame(Frame);
        Assert.True(button.Pressed);
        input.Release();
        host.RunFrame(Frame);
        // Releasing ends the press only; the pointer is still over the button, so it stays
        // hovered.
        Assert.Equal((true, false), (button.Hovered, button.Pressed));
    }
}
