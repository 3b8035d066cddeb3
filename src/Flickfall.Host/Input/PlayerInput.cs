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
    Escape = 2,
    Enter = 4,
    F11 = 7,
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

    /// <summary>Copies all of this input into another (a recording's frame, a watched sample).</summary>
    public void CopyTo(RawInput into)
    {
        into.MouseDown = MouseDown;
        into.MousePressed = MousePressed;
        into.MouseReleased = MouseReleased;
        into.MouseInPicture = MouseInPicture;
        into.MousePosition = MousePosition;
        into.Touches.Clear();
        into.Touches.AddRange(Touches);
        into.KeysDown.Clear();
        foreach (var key in KeysDown)
        {
            into.KeysDown.Add(key);
        }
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
    private bool previousPrimaryDown;

    // A press and release seen between two frames become two frames: down now, up next (and the other way round).
    private bool pendingUp;
    private bool pendingDown;

    // A press that began over the bars around the picture, ignored until the button is up again.
    private bool ignoringPress;

    public IInputSource Source { get; set; } = new ScriptedInput();

    public bool PointerWentDown { get; private set; }

    public bool PointerIsDown { get; private set; }

    public bool PointerWentUp { get; private set; }

    /// <summary>Primary pointer position in screen pixels, origin at the lower-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Touches of this frame, including those that ended since the last frame.</summary>
    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public bool KeyWentDown(Key key) => keys.Contains(key) && !previousKeys.Contains(key);

    public bool KeyIsDown(Key key) => keys.Contains(key);

    internal void Sample()
    {
        CopyKeys(keys, previousKeys);
        Source.Sample(raw);
        CopyKeys(raw.KeysDown, keys);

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

        PointerWentDown = primaryDown && !previousPrimaryDown;
        PointerWentUp = !primaryDown && previousPrimaryDown;
        PointerIsDown = primaryDown;
        PointerPosition = position;
        previousPrimaryDown = primaryDown;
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

        if (!previousPrimaryDown)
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
