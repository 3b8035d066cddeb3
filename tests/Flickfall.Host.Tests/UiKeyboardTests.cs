/*
 * Plays keys, a gamepad and a pointer into a scripted input and checks which widget has the focus,
 * what was clicked and which back handler answered. The nested Screen builds one fixed layout, a
 * canvas with three buttons and a slider plus a hidden dialog, and its event handlers write to
 * lists and counters that the tests read. Input takes effect only when the host runs a frame, so
 * each action is followed by at least one. The expected moves follow from the positions in that
 * layout, where a larger y is higher up.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.UI;

namespace Flickfall.Host.Tests;

/// <summary>The interface's keyboard focus, its back key, dialogs over it, and sliders set by the pointer.</summary>
public class UiKeyboardTests
{
    private sealed class Screen
    {
        /// <summary>
        /// Property initialisers run before this body, so Input and the lists are ready for the
        /// host and the handlers. The widget properties are filled by the scene builder and hold
        /// null until the scene is loaded.
        /// </summary>
        public Screen()
        {
            Host = new GameHost(new HostOptions { Input = Input });
            Host.Scenes.Register("Screen", h =>
            {
                // The canvas spans 1920 by 1080 from the corner and its children are anchored at
                // zero, so the positions given here are the same numbers that the tests use for
                // the pointer.
                var canvas = h.Scenes.Add(Rect("Canvas", null, new Vector2(960, 540), new Vector2(1920, 1080)));
                Top = Button(canvas, "Top", new Vector2(960, 800));
                Middle = Button(canvas, "Middle", new Vector2(960, 600));
                Right = Button(canvas, "Right", new Vector2(1500, 600));
                // 400 wide around 960, so the track runs from 760 to 1160 and is 20 high, from 390
                // to 410. With a maximum of 100, four units of width make one of value.
                Slider = Rect("Slider", canvas, new Vector2(960, 400), new Vector2(400, 20)).AddComponent(new UiSlider { Interactable = true, MaxValue = 100, Step = 5 });
                Slider.ValueChanged += () => Changes++;
                Slider.Committed += () => Commits++;
                canvas.AddComponent(new UiBack()).Back += () => Backs.Add("canvas");

                Dialog = h.Scenes.Add(Rect("Dialog", null, new Vector2(960, 540), new Vector2(1920, 1080)));
                // The higher order puts the dialog above the canvas, and Modal shuts off what lies
                // below. Both are needed for the dialog test.
                Dialog.RequireComponent<UiRect>().SortingOrder = 10;
                Dialog.RequireComponent<UiRect>().Modal = true;
                DialogButton = Button(Dialog, "DialogButton", new Vector2(960, 200));
                Dialog.AddComponent(new UiBack()).Back += () => Backs.Add("dialog");
                // Starts hidden, so the other tests meet the canvas alone.
                Dialog.SetActive(false);
            });
            Host.Scenes.LoadSceneNow("Screen");
            Host.RunFrames(1);
        }

        public GameHost Host { get; }

        public ScriptedInput Input { get; } = new();

        public UiButton Top { get; private set; } = null!;

        public UiButton Middle { get; private set; } = null!;

        public UiButton Right { get; private set; } = null!;

        public UiSlider Slider { get; private set; } = null!;

        public SceneObject Dialog { get; private set; } = null!;

        public UiButton DialogButton { get; private set; } = null!;

        public List<string> Clicks { get; } = [];

        public List<string> Backs { get; } = [];

        public int Changes { get; set; }

        public int Commits { get; set; }

        public string? Focused => Host.Ui.Focused?.GameObject.Name;

        /// <summary>
        /// Runs a frame with the key down and another with it up, so that pressing the same key
        /// twice counts as two presses and not as one held key.
        /// </summary>
        public void Press(Key key)
        {
            Input.KeyDown(key);
            Host.RunFrames(1);
            Input.KeyUp(key);
            Host.RunFrames(1);
        }

        /// <summary>
        /// Every button adds its name to Clicks, so one list shows both which buttons were pressed
        /// and in what order.
        /// </summary>
        private UiButton Button(SceneObject parent, string name, Vector2 at)
        {
            var button = Rect(name, parent, at, new Vector2(300, 100)).AddComponent(new UiButton());
            button.Clicked += () => Clicks.Add(name);
            return button;
        }

        /// <summary>
        /// With no parent the object is returned loose, and the caller has to add it to the scene
        /// as a root.
        /// </summary>
        private static SceneObject Rect(string name, SceneObject? parent, Vector2 centre, Vector2 size)
        {
            var obj = new SceneObject(name);
            obj.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, AnchoredPosition = centre, SizeDelta = size });
            parent?.AddChild(obj);
            return obj;
        }
    }

    [Fact]
    public void A_pads_stick_and_d_pad_move_the_focus_A_presses_and_B_goes_back_but_not_the_stick_while_the_orb_takes_aim()
    {
        var screen = new Screen();
        var input = screen.Input;
        input.SetPadConnected(true);
        void Pad(PadButtons button)
        {
            input.PadDown(button);
            screen.Host.RunFrames(1);
            input.PadUp(button);
            screen.Host.RunFrames(1);
        }

        // Brings the stick back to the centre and runs a frame, so that the next push is a new
        // one.
        void Stick(float x, float y)
        {
            input.SetStick(x, y);
            screen.Host.RunFrames(1);
            input.SetStick(0, 0);
            screen.Host.RunFrames(1);
        }

        Stick(0.1f, -0.9f);   // the first push shows the focus where it starts
        Assert.Equal("Top", screen.Focused);
        Pad(PadButtons.Down);
        Assert.Equal("Middle", screen.Focused);
        // Not quite level, but x is the larger part, so it counts as a push to the right: from
        // Middle to the button beside it.
        Stick(0.8f, 0.2f);
        Assert.Equal("Right", screen.Focused);
        Pad(PadButtons.A);
        Assert.Equal(["Right"], screen.Clicks);
        Pad(PadButtons.B);
        Assert.Equal(["canvas"], screen.Backs);

        screen.Host.Input.StickMovesFocus = false;   // the orb takes aim: the stick and A are the aim's
        Stick(-0.9f, 0f);
        Pad(PadButtons.A);
        // Had the stick still moved the focus, the push to the left would have led back to Middle,
        // and A would have added a second click.
        Assert.Equal("Right", screen.Focused);
        Assert.Equal(["Right"], screen.Clicks);
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_widget_that_way_Tab_goes_round_in_reading_order_and_Enter_presses()
    {
        var screen = new Screen();
        Assert.False(screen.Host.Ui.ShowFocus);

        screen.Press(Key.Down);   // the first key shows the focus where it starts
        Assert.Equal("Top", screen.Focused);
        Assert.True(screen.Host.Ui.ShowFocus);
        screen.Press(Key.Down);
        Assert.Equal("Middle", screen.Focused);
        screen.Press(Key.Right);
        Assert.Equal("Right", screen.Focused);
        // Top lies 200 up but also 540 to the left. It is the only widget higher than Right, so it
        // is found without being straight above.
        screen.Press(Key.Up);
        Assert.Equal("Top", screen.Focused);

        var order = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            screen.Press(Key.Tab);
            order.Add(screen.Focused);
        }

        // Reading order goes from the top down and from left to right within a row: Top, Middle,
        // Right, Slider. Starting from Top, the fourth Tab wraps round and the fifth lands on
        // Middle.
        Assert.Equal(["Middle", "Right", "Slider", "Top", "Middle"], order);
        // Held down over the whole Tab press, which turns the direction round: from Middle back to
        // Top.
        screen.Input.KeyDown(Key.Shift);
        screen.Press(Key.Tab);
        screen.Input.KeyUp(Key.Shift);
        Assert.Equal("Top", screen.Focused);

        screen.Press(Key.Enter);
        screen.Press(Key.Space);
        Assert.Equal(["Top", "Top"], screen.Clicks);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_as_steps_each_committed()
    {
        var screen = new Screen();
        screen.Host.Ui.Focus(screen.Slider);
        // Set from code, which must raise neither event: the counts below come to three, one for
        // each key, and not four. The value goes from 50 to 45, 40 and back to 45.
        screen.Slider.Value = 50;

        screen.Press(Key.Left);
        screen.Press(Key.Left);
        screen.Press(Key.Right);

        Assert.Equal(45, screen.Slider.Value);
        Assert.Equal("Slider", screen.Focused);
        Assert.Equal((3, 3), (screen.Changes, screen.Commits));
    }

    [Fact]
    public void A_dialog_takes_the_focus_the_pointer_and_Esc_from_the_canvas_below_and_gives_the_focus_back()
    {
        var screen = new Screen();
        screen.Host.Ui.Focus(screen.Middle);
        screen.Press(Key.Escape);
        Assert.Equal(["canvas"], screen.Backs);

        screen.Dialog.SetActive(true);
        // The focus moves to the dialog while a frame runs, not at the moment it is switched on.
        screen.Host.RunFrames(1);
        Assert.Equal("DialogButton", screen.Focused);
        screen.Press(Key.Up);
        Assert.Equal("DialogButton", screen.Focused);   // nothing below is reachable
        screen.Input.Tap(960, 600);   // on Middle, under the dialog
        screen.Host.RunFrames(2);
        Assert.Empty(screen.Clicks);
        Assert.False(screen.Host.Ui.Reaches(screen.Middle));

        screen.Press(Key.Escape);
        // The second Esc adds "dialog" alone. The canvas handler is still there, but the dialog on
        // top keeps the key from it.
        Assert.Equal(["canvas", "dialog"], screen.Backs);
        // The back handler here only takes a note, so the test hides the dialog itself. The focus
        // then returns to the widget that had it before.
        screen.Dialog.SetActive(false);
        screen.Host.RunFrames(1);
        Assert.Equal("Middle", screen.Focused);
    }

    [Fact]
    public void A_slider_follows_a_press_on_its_track_and_a_drag_and_commits_once_on_release()
    {
        var screen = new Screen();

        screen.Input.Press(860, 400);   // a quarter along the track
        screen.Host.RunFrames(1);
        Assert.Equal(25, screen.Slider.Value, 3);
        Assert.True(screen.Slider.Dragging);
        Assert.True(screen.Host.Ui.PointerOverButton);
        // The last move is to 1280, well past the track's end at 1160, so the value must stop at
        // 100. At a height of 430 the pointer is off the track, and the slider has to keep
        // following it.
        for (var x = 880; x <= 1300; x += 40)
        {
            screen.Input.MoveTo(x, 430);   // a drag wanders off the thin track and goes on past its end
            screen.Host.RunFrames(1);
        }

        Assert.Equal(100, screen.Slider.Value);
        // The value has changed by now, but a commit waits for the release, so a drag of many
        // moves ends in a single one.
        Assert.Equal(0, screen.Commits);
        screen.Input.Release();
        screen.Host.RunFrames(1);
        Assert.Equal(1, screen.Commits);
        Assert.False(screen.Slider.Dragging);
        Assert.False(screen.Host.Ui.ShowFocus);   // the pointer's focus shows no ring
        Assert.Equal("Slider", screen.Focused);
    }
}
