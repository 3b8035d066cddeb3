using System.Numerics;
using Flickfall.Host.Input;
using Raylib_cs;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// The window's mouse, touches and keys as the host reads them, in the game's screen pixels (origin
/// lower-left), mapped through the letterbox.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.P, Key.P),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
    ];

    private static readonly (GamepadButton Raylib, PadButtons Game)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButtons.A),
        (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X),
        (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.MiddleRight, PadButtons.Start),
        (GamepadButton.MiddleLeft, PadButtons.Back),
        (GamepadButton.LeftFaceUp, PadButtons.Up),
        (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left),
        (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
    ];

    /// <summary>Gamepads the window library tells apart; the first one plugged in plays.</summary>
    private const int PadSlots = 4;

    /// <summary>The window's current letterbox; the main loop refreshes it before each frame.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(1920, 1080, 1920, 1080);

    /// <summary>Window coordinates are in screen units; the letterbox is in render pixels (they differ on high-DPI).</summary>
    public Vector2 ScreenToRender { get; set; } = Vector2.One;

    private readonly X11Taps? taps;

    // The pad that plays, kept while it stays plugged in; -1 for none.
    private int pad = -1;

    // Edges of the left button that the window saw since the host last sampled.
    private bool pressedSinceSample;
    private bool releasedSinceSample;
    private bool wasDown;

    // Keys pressed since the host last sampled, from the window library's queue of presses: a key pressed and
    // released within one poll is never seen down, so it is shown down for one sample instead of lost.
    private readonly HashSet<Key> keysTappedSinceSample = [];

    /// <param name="taps">Where the window library alone would lose a tap within one poll; null to do without.</param>
    public RaylibInput(X11Taps? taps) => this.taps = taps;

    /// <summary>
    /// Takes in the button's edges of the events just polled. Call once per window frame: a press and a
    /// release between two frames are both kept, and a frame that runs the host twice does not see them twice.
    /// </summary>
    public void CollectEdges()
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        pressedSinceSample |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        releasedSinceSample |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        // A tap the window library never showed as down; one it did show is already in the edges above.
        var tapped = taps?.TakeTap() == true;
        if (tapped && !down && !wasDown && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
        {
            pressedSinceSample = releasedSinceSample = true;
        }

        wasDown = down;

        for (var raylibKey = Raylib.GetKeyPressed(); raylibKey != 0; raylibKey = Raylib.GetKeyPressed())
        {
            foreach (var (mapped, gameKey) in KeyMap)
            {
                if ((int)mapped == raylibKey)
                {
                    keysTappedSinceSample.Add(gameKey);
                }
            }
        }
    }

    public void Sample(RawInput into)
    {
        into.Touches.Clear();
        // On a desktop the touch position mirrors the mouse while the count stays 0: read touches only when there are some.
        var touchCount = Raylib.GetTouchPointCount();
        if (touchCount > 0)
        {
            for (var i = 0; i < touchCount; i++)
            {
                into.Touches.Add((Raylib.GetTouchPointId(i), ToPicture(Raylib.GetTouchPosition(i))));
            }

            into.MouseDown = false;
            into.MousePressed = into.MouseReleased = false;
            into.MouseInPicture = true;
            into.MousePosition = into.Touches[0].Position;
        }
        else
        {
            var window = Raylib.GetMousePosition() * ScreenToRender;
            into.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            into.MousePressed = pressedSinceSample;
            into.MouseReleased = releasedSinceSample;
            into.MouseInPicture = Letterbox.Contains(window);
            into.MousePosition = Letterbox.WindowToPicture(window);
        }

        pressedSinceSample = releasedSinceSample = false;
        into.WindowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

        into.KeysDown.Clear();
        // Alt+Enter is the window's own (full screen): the game does not see that Enter.
        var alt = AltIsDown();
        foreach (var (raylibKey, gameKey) in KeyMap)
        {
            if ((Raylib.IsKeyDown(raylibKey) || keysTappedSinceSample.Contains(gameKey)) && !(alt && gameKey == Key.Enter))
            {
                into.KeysDown.Add(gameKey);
            }
        }

        keysTappedSinceSample.Clear();

        SamplePad(into);
    }

    /// <summary>The playing pad's stick, trigger and buttons; a pad plugged in or pulled out mid-run is picked up here.</summary>
    private void SamplePad(RawInput into)
    {
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad))
        {
            pad = -1;
            for (var slot = 0; slot < PadSlots && pad < 0; slot++)
            {
                if (Raylib.IsGamepadAvailable(slot))
                {
                    pad = slot;
                }
            }
        }

        into.PadConnected = pad >= 0;
        if (pad < 0)
        {
            into.PadStick = Vector2.Zero;
            into.PadTrigger = 0;
            into.PadButtons = PadButtons.None;
            return;
        }

        // The window library's stick y grows downward; the game's screen y grows upward.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        into.PadStick = Vector2.Clamp(Finite(stick), -Vector2.One, Vector2.One);
        // The trigger's axis runs from -1 at rest to 1 pulled; a pad whose trigger is only a button reports that.
        var trigger = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) / 2f;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2))
        {
            trigger = 1f;
        }

        into.PadTrigger = float.IsFinite(trigger) ? Math.Clamp(trigger, 0f, 1f) : 0f;
        var buttons = PadButtons.None;
        foreach (var (raylibButton, gameButton) in PadMap)
        {
            if (Raylib.IsGamepadButtonDown(pad, raylibButton))
            {
                buttons |= gameButton;
            }
        }

        into.PadButtons = buttons;
    }

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);

    public static bool AltIsDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private Vector2 ToPicture(Vector2 window) => Letterbox.WindowToPicture(window * ScreenToRender);
}
