using System.Numerics;

namespace Flickfall.Host.Input;

/// <summary>
/// The gamepad's and the keyboard's aim, played as a finger: holding A or the right trigger (or Space) puts the
/// finger down at the anchor; the left stick's deflection (or the arrow keys, the drag growing while they are held)
/// drags it; letting go lifts it. The game sees a pointer, so everything that works with a drag works with these.
/// </summary>
internal sealed class PadAndKeyAim
{
    public const float DeadZone = PlayerInput.StickDeadZone;

    // The trigger counts as held past the first pull and lets go below the second, so a trigger resting near one
    // point does not flicker. Both lie past the middle: some pads report a trigger at rest as half pulled until
    // it first moves.
    public const float TriggerHold = 0.7f;
    private const float TriggerLetGo = 0.6f;

    public const float KeySecondsToFullReach = PlayerInput.KeySecondsToFullReach;

    private AimSource source;
    private bool padWasHeld;
    private bool keysWereHeld;
    private bool firstFrame;
    private Vector2 anchor;
    private Vector2 keyDrag;

    private enum AimSource
    {
        None,
        Pad,
        Keys,
    }

    /// <summary>The finger is down, held by the pad or the keys.</summary>
    public bool Active => source != AimSource.None;

    /// <summary>The finger's position in screen pixels while <see cref="Active"/>.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The aim ended because its pad was pulled out: the finger left, but nothing was let go on purpose.</summary>
    public bool Canceled { get; private set; }

    /// <param name="pointerBusy">The mouse or a finger holds the pointer: the pad and keys may not start an aim.</param>
    /// <param name="tapToAim">One press starts the aim and the next lets it go, with nothing held in between.</param>
    /// <param name="reach">Pixels of drag at the stick's full deflection: the drag's full strength.</param>
    public void Update(RawInput raw, bool pointerBusy, bool tapToAim, Vector2 anchorNow, float reach, float realDelta)
    {
        Canceled = false;
        var triggerHeld = raw.PadTrigger > (padWasHeld ? TriggerLetGo : TriggerHold);
        var padHeld = raw.PadConnected && ((raw.PadButtons & PadButtons.A) != 0 || triggerHeld);
        var keysHeld = raw.KeysDown.Contains(Key.Space);
        var padPressed = padHeld && !padWasHeld;
        var keysPressed = keysHeld && !keysWereHeld;
        padWasHeld = padHeld;
        keysWereHeld = keysHeld;

        switch (source)
        {
            case AimSource.Pad when !raw.PadConnected:
                source = AimSource.None;
                Canceled = true;
                return;
            case AimSource.Pad when tapToAim ? padPressed : !padHeld:
            case AimSource.Keys when tapToAim ? keysPressed : !keysHeld:
                source = AimSource.None;
                return;
            case AimSource.None when !pointerBusy && (padPressed || keysPressed):
                source = padPressed ? AimSource.Pad : AimSource.Keys;
                anchor = anchorNow;
                keyDrag = Vector2.Zero;
                firstFrame = true;
                break;
        }

        if (source == AimSource.None)
        {
            return;
        }

        // The finger lands on the anchor itself; a stick already deflected drags it from the next frame.
        if (firstFrame)
        {
            firstFrame = false;
            Position = anchor;
            return;
        }

        if (source == AimSource.Pad)
        {
            Position = anchor + (StickDrag(raw.PadStick) * reach);
            return;
        }

        var direction = KeyDirection(raw.KeysDown);
        if (direction != Vector2.Zero)
        {
            keyDrag += Vector2.Normalize(direction) * (reach / KeySecondsToFullReach * realDelta);
            var length = keyDrag.Length();
            if (length > reach)
            {
                keyDrag *= reach / length;
            }
        }

        Position = anchor + keyDrag;
    }

    /// <summary>The stick's deflection past the dead zone, rescaled so that the zone's edge is 0 and full deflection 1.</summary>
    public static Vector2 StickDrag(Vector2 stick)
    {
        var length = stick.Length();
        if (!float.IsFinite(length) || length <= DeadZone)
        {
            return Vector2.Zero;
        }

        var strength = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick / length * strength;
    }

    /// <summary>Whether the stick is deflected past the dead zone.</summary>
    public static bool StickMoved(Vector2 stick) => StickDrag(stick) != Vector2.Zero;

    private static Vector2 KeyDirection(HashSet<Key> keys)
    {
        var x = (Held(keys, Key.Right, Key.D) ? 1f : 0f) - (Held(keys, Key.Left, Key.A) ? 1f : 0f);
        var y = (Held(keys, Key.Up, Key.W) ? 1f : 0f) - (Held(keys, Key.Down, Key.S) ? 1f : 0f);
        return new Vector2(x, y);
    }

    private static bool Held(HashSet<Key> keys, Key arrow, Key letter) => keys.Contains(arrow) || keys.Contains(letter);
}
