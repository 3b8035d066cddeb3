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
    ];

    /// <summary>The window's current letterbox; the main loop refreshes it before each frame.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(1920, 1080, 1920, 1080);

    /// <summary>Window coordinates are in screen units; the letterbox is in render pixels (they differ on high-DPI).</summary>
    public Vector2 ScreenToRender { get; set; } = Vector2.One;

    private readonly X11Taps? taps;

    // Edges of the left button that the window saw since the host last sampled.
    private bool pressedSinceSample;
    private bool releasedSinceSample;
    private bool wasDown;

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

        into.KeysDown.Clear();
        foreach (var (raylibKey, gameKey) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylibKey))
            {
                into.KeysDown.Add(gameKey);
            }
        }
    }

    private Vector2 ToPicture(Vector2 window) => Letterbox.WindowToPicture(window * ScreenToRender);
}
