using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Input;

namespace Flickfall.Host.UI;

/// <summary>
/// The canvas: every UI rectangle of the scene, in drawing order, the pointer's clicks on buttons and drags of
/// sliders, and the keyboard focus: arrows and Tab move it among the buttons and sliders of the topmost canvas
/// that has any, Enter and Space press, Esc goes back. Every screen gets the same keyboard this way.
/// </summary>
public sealed class UiSystem
{
    /// <summary>How far the pointer may miss a slider's thin track above or below and still take it, as a share of its height.</summary>
    private const float SliderGrabMargin = 0.6f;

    /// <summary>Rows closer than this (canvas pixels) read as one line for Tab's order.</summary>
    private const float SameLine = 12f;

    private readonly GameHost host;
    private readonly List<UiRect> rects = [];
    private readonly List<Component> candidates = [];
    private readonly List<Component> remembered = [];
    private UiButton? pressed;
    private UiButton? hovered;
    private UiSlider? hoveredSlider;
    private UiSlider? dragged;
    private Vector2? firstPointer;
    private bool pointerMoved;
    private Key consumed;
    private bool anyConsumed;

    internal UiSystem(GameHost host) => this.host = host;

    /// <summary>UI rectangles in creation order; the renderer draws live ones by canvas order, then this order.</summary>
    public IReadOnlyList<UiRect> Rects => rects;

    /// <summary>The pointer went down on a button or a slider this frame (the game may ignore that press).</summary>
    public bool PointerOverButton { get; private set; }

    /// <summary>The button or slider with the keyboard focus; null when none.</summary>
    public Component? Focused { get; private set; }

    /// <summary>The focus ring shows: the keyboard moved the focus since the pointer last pressed.</summary>
    public bool ShowFocus { get; private set; }

    /// <summary>The colour of the focus ring (the game sets its own).</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.85f, 0.35f, 1f);

    /// <summary>The interface took this key this frame (a press of the focused button, a back): others leave it alone.</summary>
    public bool TookKey(Key key) => anyConsumed && consumed == key;

    /// <summary>Whether the pointer and the keys can reach a widget now: no dialog stands over its canvas.</summary>
    public bool Reaches(Component widget) => OrderOf(widget) >= ModalFloor();

    internal void Add(UiRect rect) => rects.Add(rect);

    internal void Remove(UiRect rect) => rects.Remove(rect);

    /// <summary>Moves the keyboard focus to a button or slider (shown with its ring), as the keys would.</summary>
    public void Focus(Component widget)
    {
        if (IsFocusable(widget))
        {
            if (Focused != null)
            {
                Remember(Focused, OrderOf(widget));
            }

            Focused = widget;
            ShowFocus = true;
        }
    }

    /// <summary>Shows the focus ring from the next frame on (a screen opened by a key: the keyboard is in use).</summary>
    public void ShowFocusRing() => ShowFocus = true;

    /// <summary>The topmost live, interactable button under a canvas point.</summary>
    public UiButton? ButtonAt(Vector2 point) => WidgetAt(point) as UiButton;

    /// <summary>The topmost live, interactable button or slider under a canvas point, above any dialog's floor.</summary>
    private Component? WidgetAt(Vector2 point) => Topmost(point, static (rect, p) => PointerWidget(rect, p));

    /// <summary>
    /// What <paramref name="pick"/> finds on the topmost live rectangle that has it, above any dialog's floor: the
    /// highest canvas, and on it the rectangle made last (drawn on top).
    /// </summary>
    private TResult? Topmost<TState, TResult>(TState state, Func<UiRect, TState, TResult?> pick)
        where TResult : Component
    {
        TResult? best = null;
        var bestOrder = int.MinValue;
        long bestIndex = long.MinValue;
        var floor = ModalFloor();
        for (var i = 0; i < rects.Count; i++)
        {
            var rect = rects[i];
            if (!rect.IsActiveAndEnabled)
            {
                continue;
            }

            var found = pick(rect, state);
            if (found == null)
            {
                continue;
            }

            var order = rect.CanvasOrder;
            if (order >= floor && (order > bestOrder || (order == bestOrder && rect.CreationIndex > bestIndex)))
            {
                best = found;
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
        dragged = null;
        hoveredSlider = null;
        Focused = null;
        ShowFocus = false;
        remembered.Clear();
    }

    private static Component? PointerWidget(UiRect rect, Vector2 point)
    {
        var button = rect.GameObject.GetComponent<UiButton>();
        if (button != null && button.IsActiveAndEnabled && button.Interactable && rect.Box.Contains(point))
        {
            return button;
        }

        var slider = rect.GameObject.GetComponent<UiSlider>();
        if (slider != null && slider.IsActiveAndEnabled && slider.Interactable)
        {
            var box = rect.Box;
            var margin = box.Height * SliderGrabMargin;
            if (new UiBox(box.X, box.Y - margin, box.Width, box.Height + (2 * margin)).Contains(point))
            {
                return slider;
            }
        }

        return null;
    }

    /// <summary>The canvas order below which nothing answers: the topmost live dialog's, else none.</summary>
    private int ModalFloor()
    {
        var floor = int.MinValue;
        for (var i = 0; i < rects.Count; i++)
        {
            var rect = rects[i];
            if (rect.Modal && rect.IsActiveAndEnabled && rect.ParentRect == null && rect.SortingOrder > floor)
            {
                floor = rect.SortingOrder;
            }
        }

        return floor;
    }

    internal void ProcessPointer()
    {
        var input = host.Input;
        var point = ToCanvas(input.PointerPosition);
        PointerOverButton = false;
        // The pad's and the keyboard's aim points at nothing: their buttons are pressed through the focus.
        var over = input.PointerIsAim ? null : WidgetAt(point);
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
            pressed = over as UiButton;
            PointerOverButton = over != null;
            if (over != null)
            {
                // The focus follows the pointer, quietly: the ring is for the keyboard.
                Focused = over;
                ShowFocus = false;
            }

            if (over is UiSlider slider)
            {
                dragged = slider;
                slider.Dragging = true;
                slider.SetByPlayer(slider.ValueAt(point.X, slider.GameObject.RequireComponent<UiRect>().Box), commit: false);
            }
        }

        if (dragged != null)
        {
            Drag(point, input.PointerIsDown);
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

    /// <summary>A held slider follows the pointer across its track; letting go (or the slider going away) commits it.</summary>
    private void Drag(Vector2 point, bool held)
    {
        var slider = dragged!;
        var live = slider.IsActiveAndEnabled && slider.Interactable;
        if (live && held)
        {
            slider.SetByPlayer(slider.ValueAt(point.X, slider.GameObject.RequireComponent<UiRect>().Box), commit: false);
            return;
        }

        dragged = null;
        slider.Dragging = false;
        if (live)
        {
            host.Contain(slider, "a slider's release", static c => ((UiSlider)c).SetByPlayer(((UiSlider)c).Value, commit: true));
        }
    }

    private void SetHovered(Component? over)
    {
        var button = over as UiButton;
        if (hovered != button)
        {
            if (hovered != null)
            {
                hovered.Hovered = false;
            }

            hovered = button;
            if (button != null)
            {
                button.Hovered = true;
            }
        }

        var slider = over as UiSlider;
        if (hoveredSlider != slider)
        {
            if (hoveredSlider != null)
            {
                hoveredSlider.Hovered = false;
            }

            hoveredSlider = slider;
            if (slider != null)
            {
                slider.Hovered = true;
            }
        }
    }

    /// <summary>The keyboard: Esc goes back, arrows and Tab move the focus, Enter and Space press.</summary>
    internal void ProcessKeys()
    {
        anyConsumed = false;
        var input = host.Input;
        var top = CollectFocusable();
        KeepFocusValid(top);

        if (input.KeyWentDown(Key.Escape))
        {
            var back = TopBack();
            if (back != null)
            {
                Consume(Key.Escape);
                ShowFocus = true;
                host.Contain(back, "a back key", static c => ((UiBack)c).GoBack());
                return;
            }
        }

        if (candidates.Count == 0)
        {
            return;
        }

        if (input.KeyWentDown(Key.Tab))
        {
            MoveInReadingOrder(input.KeyIsDown(Key.Shift) ? -1 : 1);
            return;
        }

        var direction = input.KeyWentDown(Key.Up) ? new Vector2(0, 1)
            : input.KeyWentDown(Key.Down) ? new Vector2(0, -1)
            : input.KeyWentDown(Key.Left) ? new Vector2(-1, 0)
            : input.KeyWentDown(Key.Right) ? new Vector2(1, 0)
            : Vector2.Zero;
        if (direction != Vector2.Zero)
        {
            Navigate(direction);
            return;
        }

        var press = input.KeyWentDown(Key.Enter) ? Key.Enter : input.KeyWentDown(Key.Space) ? Key.Space : (Key?)null;
        if (press is { } key && ShowFocus && Focused is UiButton button)
        {
            Consume(key);
            host.Contain(button, "a button click", static c => ((UiButton)c).Click());
        }
    }

    private void Consume(Key key)
    {
        consumed = key;
        anyConsumed = true;
    }

    /// <summary>The arrows: a focused slider or choice takes left and right; otherwise the focus moves that way.</summary>
    private void Navigate(Vector2 direction)
    {
        if (Focused == null || !ShowFocus)
        {
            // The first key shows where the focus is before it moves anything.
            FocusDefault();
            return;
        }

        if (direction.Y == 0)
        {
            if (Focused is UiSlider slider)
            {
                var by = direction.X * slider.Step;
                host.Contain(slider, "a slider's step", c => ((UiSlider)c).SetByPlayer(((UiSlider)c).Value + by, commit: true));
                return;
            }

            if (Focused is UiButton { Steps: true } choice)
            {
                host.Contain(choice, "a choice's step", c => ((UiButton)c).Step((int)direction.X));
                return;
            }
        }

        var from = BoxOf(Focused).Centre;
        Component? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var widget = candidates[i];
            if (widget == Focused)
            {
                continue;
            }

            var offset = BoxOf(widget).Centre - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Straight ahead beats nearer but off to the side.
            var across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var score = along + (2.5f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = widget;
            }
        }

        if (best != null)
        {
            Focused = best;
        }
    }

    /// <summary>Tab and Shift+Tab: the next or previous widget in reading order (top to bottom, left to right), round.</summary>
    private void MoveInReadingOrder(int step)
    {
        if (Focused == null || !ShowFocus)
        {
            FocusDefault();
            return;
        }

        var index = candidates.IndexOf(Focused);
        var next = (index + step + candidates.Count) % candidates.Count;
        Focused = candidates[next];
    }

    private void FocusDefault()
    {
        ShowFocus = true;
        if (Focused != null && candidates.Contains(Focused))
        {
            return;
        }

        Focused = DefaultOf();
    }

    /// <summary>Where the focus starts on the top canvas: where it last was there, else the button marked first, else the first in reading order.</summary>
    private Component? DefaultOf()
    {
        for (var i = remembered.Count - 1; i >= 0; i--)
        {
            if (candidates.Contains(remembered[i]))
            {
                return remembered[i];
            }
        }

        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is UiButton { FocusFirst: true })
            {
                return candidates[i];
            }
        }

        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>
    /// A focus that is gone (its panel closed, a dialog came up over it) moves to the top canvas's default: a
    /// keyboard player always sees where the focus is. The one it leaves is remembered for the way back.
    /// </summary>
    private void KeepFocusValid(int top)
    {
        if (Focused != null && candidates.Contains(Focused))
        {
            return;
        }

        if (Focused != null)
        {
            Remember(Focused, top);
        }

        Focused = null;
        if (ShowFocus)
        {
            Focused = DefaultOf();
        }
    }

    /// <summary>A focus left for a canvas above its own is where it comes back to when that canvas goes.</summary>
    private void Remember(Component left, int newOrder)
    {
        remembered.RemoveAll(static c => !c.IsActiveAndEnabled);
        if (left.IsActiveAndEnabled && OrderOf(left) < newOrder)
        {
            remembered.Remove(left);
            remembered.Add(left);
        }
    }

    /// <summary>Fills the focusable widgets of the topmost canvas that has any, in reading order; returns that canvas's order.</summary>
    private int CollectFocusable()
    {
        candidates.Clear();
        var top = int.MinValue;
        var floor = ModalFloor();
        for (var i = 0; i < rects.Count; i++)
        {
            var rect = rects[i];
            if (!rect.IsActiveAndEnabled)
            {
                continue;
            }

            var widget = FocusableOn(rect);
            if (widget == null)
            {
                continue;
            }

            var order = rect.CanvasOrder;
            if (order < floor || order < top)
            {
                continue;
            }

            if (order > top)
            {
                top = order;
                candidates.Clear();
            }

            candidates.Add(widget);
        }

        SortByReadingOrder();
        return top;
    }

    private void SortByReadingOrder()
    {
        // Insertion sort: a screen has a handful of widgets, and the frame loop allocates nothing.
        for (var i = 1; i < candidates.Count; i++)
        {
            var item = candidates[i];
            var box = BoxOf(item).Centre;
            var j = i - 1;
            while (j >= 0 && ReadsAfter(BoxOf(candidates[j]).Centre, box))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }

            candidates[j + 1] = item;
        }
    }

    private static bool ReadsAfter(Vector2 a, Vector2 b) =>
        MathF.Abs(a.Y - b.Y) > SameLine ? a.Y < b.Y : a.X > b.X;

    private static Component? FocusableOn(UiRect rect)
    {
        var button = rect.GameObject.GetComponent<UiButton>();
        if (button != null && IsFocusable(button))
        {
            return button;
        }

        var slider = rect.GameObject.GetComponent<UiSlider>();
        return slider != null && IsFocusable(slider) ? slider : null;
    }

    private static bool IsFocusable(Component widget) => widget switch
    {
        UiButton b => b.IsActiveAndEnabled && b.Interactable && b.Focusable,
        UiSlider s => s.IsActiveAndEnabled && s.Interactable,
        _ => false,
    };

    private static UiBox BoxOf(Component widget) => widget.GameObject.GetComponent<UiRect>()?.Box ?? default;

    private static int OrderOf(Component widget) => widget.GameObject.GetComponent<UiRect>()?.CanvasOrder ?? int.MinValue;

    /// <summary>The back action of the topmost live canvas that has one, above any dialog's floor.</summary>
    private UiBack? TopBack() => Topmost(0, static (rect, _) => rect.GameObject.GetComponent<UiBack>() is { IsActiveAndEnabled: true } back ? back : null);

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
