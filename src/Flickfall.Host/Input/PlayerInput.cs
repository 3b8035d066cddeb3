using System.Numerics;

namespace Flickfall.Host.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>Keys the game reads. The numbers are the bits of recorded input files: keep them, and leave gaps.</summary>
public enum Key
{
    P = 0,
    Space = 1,
    Escape = 2,
    Left = 3,
    Enter = 4,
    Right = 5,
    Up = 6,
    F11 = 7,
    Down = 8,
    W = 9,
    A = 10,
    S = 11,
    D = 12,
    Tab = 13,
    Shift = 14,
}

/// <summary>A gamepad's buttons, by position (A is the bottom face button). The numbers are bits of recorded input files.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1,
    B = 2,
    X = 4,
    Y = 8,
    Start = 16,
    Back = 32,
    Up = 64,
    Down = 128,
    Left = 256,
    Right = 512,
    LeftShoulder = 1024,
    RightShoulder = 2048,
}

/// <summary>What the player last played with: prompts name its controls.</summary>
public enum InputDevice
{
    /// <summary>The mouse or a finger on the screen.</summary>
    Pointer,
    Gamepad,
    Keyboard,
}

/// <summary>One touch of this frame.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>What the window (or a test script) reports of the pointer, touches and keys at one moment.</summary>
public sealed class RawInput
{
    public bool MouseDown { get; set; }

    /// <summary>The button went down at least once since the last sample, even if it is up again by now.</summary>
    public bool MousePressed { get; set; }

    /// <summary>The button went up at least once since the last sample, even if it is down again by now.</summary>
    public bool MouseReleased { get; set; }

    /// <summary>The mouse is over the game's picture, not over the bars around it.</summary>
    public bool MouseInPicture { get; set; } = true;

    /// <summary>Mouse position in screen pixels, origin at the lower-left corner.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Fingers currently on the screen (id, position in screen pixels, lower-left origin).</summary>
    public List<(int Id, Vector2 Position)> Touches { get; } = [];

    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>The window has the player's attention (focused, not minimised); recorded with the input, as it changes how a run plays.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>A gamepad is plugged in; the pad fields below are its state.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The left stick, each axis -1 to 1, x to the right and y up (as screen pixels go).</summary>
    public Vector2 PadStick { get; set; }

    /// <summary>The right trigger, 0 released to 1 fully pulled.</summary>
    public float PadTrigger { get; set; }

    public PadButtons PadButtons { get; set; }

    /// <summary>Copies all of this input into another (a recording's frame, a watched sample).</summary>
    public void CopyTo(RawInput into)
    {
        into.MouseDown = MouseDown;
        into.MousePressed = MousePressed;
        into.MouseReleased = MouseReleased;
        into.MouseInPicture = MouseInPicture;
        into.MousePosition = MousePosition;
        into.WindowFocused = WindowFocused;
        into.Touches.Clear();
        into.Touches.AddRange(Touches);
        into.KeysDown.Clear();
        foreach (var key in KeysDown)
        {
            into.KeysDown.Add(key);
        }

        CopyPadTo(into);
    }

    /// <summary>Copies the gamepad's part of this input only.</summary>
    public void CopyPadTo(RawInput into)
    {
        into.PadConnected = PadConnected;
        into.PadStick = PadStick;
        into.PadTrigger = PadTrigger;
        into.PadButtons = PadButtons;
    }
}

/// <summary>Supplies raw input once per frame.</summary>
public interface IInputSource
{
    void Sample(RawInput into);
}

/// <summary>Input driven by a test or a scripted run: set the state, then step a frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly RawInput state = new();

    public void Press(Vector2 position)
    {
        state.MousePressed |= !state.MouseDown;
        state.MouseDown = true;
        state.MousePosition = position;
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void MoveTo(Vector2 position) => state.MousePosition = position;

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Release()
    {
        state.MouseReleased |= state.MouseDown;
        state.MouseDown = false;
    }

    /// <summary>A press and release that both fall before the next frame, as a quick tap at a low frame rate.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Whether the mouse is over the picture (false: over the bars around it).</summary>
    public void SetInPicture(bool inPicture) => state.MouseInPicture = inPicture;

    public void SetTouches(params (int Id, Vector2 Position)[] touches)
    {
        state.Touches.Clear();
        state.Touches.AddRange(touches);
    }

    public void KeyDown(Key key) => state.KeysDown.Add(key);

    public void KeyUp(Key key) => state.KeysDown.Remove(key);

    /// <summary>A gamepad is plugged in (true) or pulled out (false); pulled out, its state is let go.</summary>
    public void SetPadConnected(bool connected)
    {
        state.PadConnected = connected;
        if (!connected)
        {
            state.PadStick = Vector2.Zero;
            state.PadTrigger = 0;
            state.PadButtons = PadButtons.None;
        }
    }

    /// <summary>The left stick's deflection, each axis -1 to 1, y up.</summary>
    public void SetStick(Vector2 deflection) => state.PadStick = deflection;

    public void SetStick(float x, float y) => SetStick(new Vector2(x, y));

    /// <summary>The right trigger, 0 to 1.</summary>
    public void SetTrigger(float pull) => state.PadTrigger = pull;

    public void PadDown(PadButtons buttons) => state.PadButtons |= buttons;

    public void PadUp(PadButtons buttons) => state.PadButtons &= ~buttons;

    public void Sample(RawInput into)
    {
        into.MouseDown = state.MouseDown;
        into.MousePressed = state.MousePressed;
        into.MouseReleased = state.MouseReleased;
        into.MouseInPicture = state.MouseInPicture;
        into.MousePosition = state.MousePosition;
        state.MousePressed = false;
        state.MouseReleased = false;
        into.Touches.Clear();
        into.Touches.AddRange(state.Touches);
        into.KeysDown.Clear();
        foreach (var key in state.KeysDown)
        {
            into.KeysDown.Add(key);
        }

        state.CopyPadTo(into);
    }
}

/// <summary>
/// The input of this frame, sampled once: the primary pointer (the first touch, else the left mouse button),
/// the touches with their phases, and a few keys.
/// </summary>
public sealed class PlayerInput
{
    private readonly RawInput raw = new();
    private readonly List<Touch> touches = [];
    private readonly List<(int Id, Vector2 Position)> previousTouches = [];
    private readonly HashSet<Key> previousKeys = [];
    private readonly HashSet<Key> keys = [];
    private readonly HashSet<Key> previousRawKeys = [];
    private bool previousPrimaryDown;

    // A press and release seen between two frames become two frames: down now, up next (and the other way round).
    private bool pendingUp;
    private bool pendingDown;

    // A press that began over the bars around the picture, ignored until the button is up again.
    private bool ignoringPress;

    private readonly PadAndKeyAim aim = new();
    private PadButtons padButtons;
    private PadButtons previousPadButtons;
    private bool padWasConnected;
    private Vector2 previousMousePosition;
    private Vector2 previousStick;
    private bool triggerWasPulled;

    // Tap-to-aim with the mouse or a finger: the pointer stays down after a press until the next press, whose
    // own hold is then swallowed until it lifts.
    private bool latched;
    private bool swallowing;
    private bool previousPhysicalDown;

    /// <summary>A stick deflected less than this is at rest: a worn stick's drift does not aim.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Seconds of real time an arrow key takes to drag from nothing to the full reach.</summary>
    public const float KeySecondsToFullReach = 0.75f;

    public IInputSource Source { get; set; } = new ScriptedInput();

    public bool PointerWentDown { get; private set; }

    public bool PointerIsDown { get; private set; }

    public bool PointerWentUp { get; private set; }

    /// <summary>Primary pointer position in screen pixels, origin at the lower-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Touches of this frame, including those that ended since the last frame.</summary>
    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Keys of the keyboard, and the pad's B as Esc (back) and its D-pad as the arrows.</summary>
    public bool KeyWentDown(Key key) => keys.Contains(key) && !previousKeys.Contains(key);

    public bool KeyIsDown(Key key) => keys.Contains(key);

    /// <summary>The window had the player's attention in this frame's sample.</summary>
    public bool WindowFocused => raw.WindowFocused;

    /// <summary>What the player last played with (a press, a move, a deflected stick); prompts follow it.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>A gamepad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The gamepad was pulled out since the last frame.</summary>
    public bool PadWentAway { get; private set; }

    public bool PadButtonWentDown(PadButtons button) => (padButtons & button) != 0 && (previousPadButtons & button) == 0;

    public bool PadButtonIsDown(PadButtons button) => (padButtons & button) != 0;

    /// <summary>The pointer of this frame (or the lift of this frame) is the pad's or the keyboard's aim, not a place pointed at.</summary>
    public bool PointerIsAim { get; private set; }

    /// <summary>The pointer went up because the pad that held it was pulled out: nothing was let go on purpose.</summary>
    public bool PointerCanceled { get; private set; }

    /// <summary>Screen pixels of drag that the stick's full deflection (and the keys' longest drag) makes; the game sets it to its drag's full strength.</summary>
    public float AimReach { get; set; } = 400f;

    /// <summary>Where the pad's or the keyboard's aim puts the finger down, in screen pixels; the game keeps it on its orb.</summary>
    public Vector2 AimAnchor { get; set; }

    /// <summary>
    /// One press starts the aim and the next lets it go, for players who cannot hold a button down. A press on a
    /// button stays an ordinary click. The game switches it on while the orb takes aim.
    /// </summary>
    public bool TapToAim { get; set; }

    /// <summary>
    /// Where no orb takes aim (menus, panels): the left stick also moves the focus as the arrows do and A presses
    /// as Enter does. The game switches it off while the orb takes aim, where the stick and A aim and hold.
    /// </summary>
    public bool StickMovesFocus { get; set; } = true;

    /// <summary>A stick pushed further than this works as an arrow key where it moves the focus.</summary>
    public const float StickFocusPush = 0.5f;

    /// <summary>Whether a screen point lies on a button (a tap-to-aim press there is an ordinary click); the host sets it.</summary>
    internal Func<Vector2, bool>? IsOverButton { get; set; }

    /// <summary>
    /// A new input with this one's source and the host's settings, and no memory of earlier frames, as a new host's
    /// input is: what a run sees at its start then hangs on its own input alone.
    /// </summary>
    internal PlayerInput Fresh() => new() { Source = Source, IsOverButton = IsOverButton, AimAnchor = AimAnchor };

    internal void Sample(float realDelta = 0f)
    {
        CopyKeys(keys, previousKeys);
        Source.Sample(raw);
        CopyKeys(raw.KeysDown, keys);
        SamplePad();

        BuildTouches();

        bool primaryDown;
        Vector2 position;
        if (touches.Count > 0)
        {
            var first = touches[0];
            primaryDown = first.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            position = first.Position;
        }
        else
        {
            primaryDown = MouseDown();
            position = raw.MousePosition;
        }

        var physicalWentDown = primaryDown && !previousPhysicalDown;
        previousPhysicalDown = primaryDown;
        primaryDown = Latch(primaryDown, physicalWentDown, position);

        var wasAim = aim.Active;
        aim.Update(raw, pointerBusy: primaryDown || (previousPrimaryDown && !wasAim), TapToAim, AimAnchor, AimReach, realDelta);
        PointerIsAim = aim.Active || wasAim;
        PointerCanceled = aim.Canceled;
        if (aim.Active)
        {
            primaryDown = true;
            position = aim.Position;
        }
        else if (wasAim)
        {
            primaryDown = false;   // the aim's lift: a mouse pressed meanwhile goes down from the next frame
            position = PointerPosition;
        }

        NoteDevice();
        PointerWentDown = primaryDown && !previousPrimaryDown;
        PointerWentUp = !primaryDown && previousPrimaryDown;
        PointerIsDown = primaryDown;
        PointerPosition = position;
        previousPrimaryDown = primaryDown;
    }

    /// <summary>Tap-to-aim for the mouse and fingers: a press off the buttons holds the pointer down until the next press.</summary>
    private bool Latch(bool down, bool wentDown, Vector2 position)
    {
        if (!TapToAim)
        {
            latched = swallowing = false;
            return down;
        }

        if (swallowing)
        {
            swallowing = down;
            return false;
        }

        if (latched)
        {
            if (wentDown)
            {
                latched = false;
                swallowing = down;
                return false;
            }

            return true;
        }

        latched = wentDown && down && IsOverButton?.Invoke(position) != true;
        return down;
    }

    private void SamplePad()
    {
        previousPadButtons = padButtons;
        padButtons = raw.PadConnected ? raw.PadButtons : PadButtons.None;
        PadWentAway = padWasConnected && !raw.PadConnected;
        padWasConnected = PadConnected = raw.PadConnected;

        // The pad's way back and its D-pad work wherever Esc and the arrows do.
        AddPadKey(PadButtons.B, Key.Escape);
        AddPadKey(PadButtons.Up, Key.Up);
        AddPadKey(PadButtons.Down, Key.Down);
        AddPadKey(PadButtons.Left, Key.Left);
        AddPadKey(PadButtons.Right, Key.Right);
        if (StickMovesFocus && raw.PadConnected)
        {
            AddPadKey(PadButtons.A, Key.Enter);
            var stick = raw.PadStick;
            if (stick.Length() > StickFocusPush)
            {
                keys.Add(MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? (stick.X > 0 ? Key.Right : Key.Left) : (stick.Y > 0 ? Key.Up : Key.Down));
            }
        }
    }

    private void AddPadKey(PadButtons button, Key key)
    {
        if ((padButtons & button) != 0)
        {
            keys.Add(key);
        }
    }

    /// <summary>The device that did something new this frame (a press, a move) becomes the last one used; holding on claims nothing.</summary>
    private void NoteDevice()
    {
        if (TouchesBegan() || raw.MousePressed || raw.MousePosition != previousMousePosition)
        {
            LastDevice = InputDevice.Pointer;
        }

        previousMousePosition = raw.MousePosition;
        var stickMoved = PadAndKeyAim.StickMoved(raw.PadStick) && raw.PadStick != previousStick;
        previousStick = raw.PadStick;
        var triggerPulled = raw.PadTrigger > PadAndKeyAim.TriggerHold && !triggerWasPulled;
        triggerWasPulled = raw.PadTrigger > PadAndKeyAim.TriggerHold;
        if ((padButtons & ~previousPadButtons) != PadButtons.None || (raw.PadConnected && (stickMoved || triggerPulled)))
        {
            LastDevice = InputDevice.Gamepad;
        }

        foreach (var key in raw.KeysDown)
        {
            if (key is Key.Space or Key.Enter or Key.Up or Key.Down or Key.Left or Key.Right or Key.W or Key.A or Key.S or Key.D && !previousRawKeys.Contains(key))
            {
                LastDevice = InputDevice.Keyboard;
                break;
            }
        }

        // The keyboard's own keys: the pad's arrows and Enter are the pad's.
        CopyKeys(raw.KeysDown, previousRawKeys);
    }

    private bool TouchesBegan()
    {
        foreach (var touch in touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The mouse button as the game sees it this frame: edges that fell between two frames are played out over
    /// two frames so no tap is lost, and a press that begins outside the picture does not count.
    /// </summary>
    private bool MouseDown()
    {
        if (pendingUp || pendingDown)
        {
            var down = pendingDown;
            pendingUp = pendingDown = false;
            return down;
        }

        if (ignoringPress)
        {
            ignoringPress = raw.MouseDown;
            if (ignoringPress || !raw.MousePressed)
            {
                return false;
            }
        }

        if (!previousPhysicalDown)
        {
            var pressed = raw.MouseDown || raw.MousePressed;
            if (pressed && !raw.MouseInPicture)
            {
                ignoringPress = raw.MouseDown;
                return false;
            }

            pendingUp = pressed && !raw.MouseDown;
            return pressed;
        }

        pendingDown = raw.MouseDown && raw.MouseReleased && raw.MouseInPicture;
        return raw.MouseDown && !raw.MouseReleased;
    }

    private static void CopyKeys(HashSet<Key> from, HashSet<Key> into)
    {
        into.Clear();
        foreach (var key in from)
        {
            into.Add(key);
        }
    }

    private void BuildTouches()
    {
        touches.Clear();
        foreach (var (id, position) in raw.Touches)
        {
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            foreach (var (oldId, oldPosition) in previousTouches)
            {
                if (oldId == id)
                {
                    delta = position - oldPosition;
                    phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                }
            }

            touches.Add(new Touch(id, position, delta, phase));
        }

        foreach (var (oldId, oldPosition) in previousTouches)
        {
            var stillDown = false;
            foreach (var (id, _) in raw.Touches)
            {
                if (id == oldId)
                {
                    stillDown = true;
                    break;
                }
            }

            if (!stillDown)
            {
                touches.Add(new Touch(oldId, oldPosition, Vector2.Zero, TouchPhase.Ended));
            }
        }

        previousTouches.Clear();
        previousTouches.AddRange(raw.Touches);
    }
}
