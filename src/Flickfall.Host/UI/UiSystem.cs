using System.Numerics;

namespace Flickfall.Host.UI;

/// <summary>The canvas: every UI rectangle of the scene, in drawing order, and the pointer's clicks on buttons.</summary>
public sealed class UiSystem
{
    private readonly GameHost host;
    private readonly List<UiRect> rects = [];
    private UiButton? pressed;
    private UiButton? hovered;
    private Vector2? firstPointer;
    private bool pointerMoved;

    internal UiSystem(GameHost host) => this.host = host;

    /// <summary>UI rectangles in creation order; the renderer draws live ones by canvas order, then this order.</summary>
    public IReadOnlyList<UiRect> Rects => rects;

    /// <summary>The pointer went down on a button this frame (the game may ignore that press).</summary>
    public bool PointerOverButton { get; private set; }

    internal void Add(UiRect rect) => rects.Add(rect);

    internal void Remove(UiRect rect) => rects.Remove(rect);

    /// <summary>The topmost live, interactable button under a canvas point.</summary>
    public UiButton? ButtonAt(Vector2 point)
    {
        UiButton? best = null;
        var bestOrder = int.MinValue;
        long bestIndex = long.MinValue;
        for (var i = 0; i < rects.Count; i++)
        {
            var rect = rects[i];
            if (!rect.IsActiveAndEnabled)
            {
                continue;
            }

            var button = rect.GameObject.GetComponent<UiButton>();
            if (button == null || !button.IsActiveAndEnabled || !button.Interactable || !rect.Box.Contains(point))
            {
                continue;
            }

            var order = rect.CanvasOrder;
            if (order > bestOrder || (order == bestOrder && rect.CreationIndex > bestIndex))
            {
                best = button;
                bestOrder = order;
                bestIndex = rect.CreationIndex;
            }
        }

        return best;
    }

    /// <summary>Forgets the button held and the pointer's first place, as a new host has them.</summary>
    internal void Restart()
    {
        pressed = null;
        hovered = null;
        firstPointer = null;
        pointerMoved = false;
    }

    internal void ProcessPointer()
    {
        var input = host.Input;
        var point = ToCanvas(input.PointerPosition);
        PointerOverButton = false;
        // The pad's and the keyboard's aim points at nothing: their buttons are pressed through the focus.
        var over = input.PointerIsAim ? null : ButtonAt(point);
        // Until the pointer first moves its position is the window's guess (raylib starts it mid-screen), so
        // nothing is hovered yet.
        if (!pointerMoved)
        {
            firstPointer ??= point;
            pointerMoved = point != firstPointer || input.PointerIsDown || input.PointerWentUp;
        }

        SetHovered(pointerMoved ? over : null);
        if (input.PointerWentDown)
        {
            pressed = over;
            PointerOverButton = pressed != null;
        }

        if (input.PointerWentUp)
        {
            var clicked = pressed;
            pressed = null;
            if (clicked != null)
            {
                clicked.Pressed = false;
            }

            if (clicked != null && over == clicked)
            {
                host.Contain(clicked, "a button click", static c => ((UiButton)c).Click());
            }
        }
        else if (pressed != null)
        {
            pressed.Pressed = input.PointerIsDown && over == pressed;
        }
    }

    private void SetHovered(UiButton? over)
    {
        if (hovered == over)
        {
            return;
        }

        if (hovered != null)
        {
            hovered.Hovered = false;
        }

        hovered = over;
        if (over != null)
        {
            over.Hovered = true;
        }
    }

    /// <summary>Canvas pixels to screen pixels.</summary>
    public Vector2 ToScreen(Vector2 canvas) => new(
        canvas.X * host.Screen.Width / UiRect.CanvasWidth,
        canvas.Y * host.Screen.Height / UiRect.CanvasHeight);

    /// <summary>Screen pixels to canvas pixels (the canvas is scaled to the screen).</summary>
    public Vector2 ToCanvas(Vector2 screen) => new(
        screen.X * UiRect.CanvasWidth / Math.Max(1, host.Screen.Width),
        screen.Y * UiRect.CanvasHeight / Math.Max(1, host.Screen.Height));

    /// <summary>Where the main camera shows a world point, in canvas pixels from the canvas's lower-left corner.</summary>
    public Vector2 WorldToCanvas(Vector2 world) => ToCanvas(host.MainCamera.WorldToScreen(world));
}
