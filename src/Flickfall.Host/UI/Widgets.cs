using System.Globalization;
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Services;

namespace Flickfall.Host.UI;

/// <summary>A rectangle in canvas pixels, origin at the lower-left corner.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + (Width / 2), Y + (Height / 2));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// An anchored rectangle on the 1920×1080 reference canvas. Anchors are fractions of the parent rectangle
/// (the nearest ancestor with one, else the canvas); the anchored position places the pivot relative to
/// the anchors. The object's local scale scales the rectangle about its pivot (pop effects).
/// </summary>
public sealed class UiRect : Component
{
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchors, in canvas pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, in canvas pixels.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Drawing order among root rectangles (canvases); children draw above their parents.</summary>
    public int SortingOrder { get; set; }

    /// <summary>On a canvas: while it is live, the pointer and the keyboard reach nothing on the canvases below it (a dialog).</summary>
    public bool Modal { get; set; }

    public UiRect? ParentRect
    {
        get
        {
            for (var o = GameObject.Parent; o != null; o = o.Parent)
            {
                var r = o.GetComponent<UiRect>();
                if (r != null)
                {
                    return r;
                }
            }

            return null;
        }
    }

    /// <summary>The rectangle on the canvas.</summary>
    public UiBox Box
    {
        get
        {
            var parent = ParentRect?.Box ?? new UiBox(0, 0, CanvasWidth, CanvasHeight);
            var anchorMin = new Vector2(parent.X + (parent.Width * AnchorMin.X), parent.Y + (parent.Height * AnchorMin.Y));
            var anchorMax = new Vector2(parent.X + (parent.Width * AnchorMax.X), parent.Y + (parent.Height * AnchorMax.Y));
            var scale = GameObject.LocalScale;
            var size = (anchorMax - anchorMin + SizeDelta) * scale;
            var pivotAt = anchorMin + ((anchorMax - anchorMin) * Pivot) + AnchoredPosition;
            var min = pivotAt - (size * Pivot);
            return new UiBox(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The root rectangle's sorting order: which canvas this widget draws on.</summary>
    public int CanvasOrder
    {
        get
        {
            var root = this;
            for (var p = ParentRect; p != null; p = p.ParentRect)
            {
                root = p;
            }

            return root.SortingOrder;
        }
    }

    internal override void Attach(GameHost host) => host.Ui.Add(this);

    internal override void Detach(GameHost host) => host.Ui.Remove(this);
}

public enum TextAlign
{
    Left,
    Centre,
    Right,
}

/// <summary>Text drawn in its object's rectangle: a string, or a whole number kept as a number.</summary>
public sealed class UiText : Component
{
    private string text = "";
    private bool showsNumber;
    private string? key;
    private TextArg[] args = [];

    // The key's text in the language of keyVersion, made on the first read after a change (usually the renderer's).
    [DerivedCache]
    private string keyText = "";
    [DerivedCache]
    private int keyVersion = -1;

    /// <summary>
    /// The text shown; while a number is shown, reading it formats the number (for readers other than the renderer).
    /// Setting it shows that string as it is, in every language: texts a player reads are set by key instead.
    /// </summary>
    public string Text
    {
        get
        {
            if (showsNumber)
            {
                return FormatNumber(Number, NumberDigits);
            }

            if (key == null)
            {
                return text;
            }

            ResolveKey();
            return keyText;
        }
        set
        {
            text = value ?? "";
            showsNumber = false;
            key = null;
        }
    }

    /// <summary>The key of the text table entry shown, or null when a plain string or a number is shown.</summary>
    public string? TextKey => showsNumber ? null : key;

    /// <summary>The values filled into the key's pattern.</summary>
    internal ReadOnlySpan<TextArg> Args => args;

    /// <summary>
    /// Shows a text table entry (a pattern filled with its values); it follows the language: after a switch the
    /// next read shows the new language's text.
    /// </summary>
    public void SetText(string textKey, params ReadOnlySpan<TextArg> values)
    {
        if (textKey.Length == 0)
        {
            // No entry: nothing is shown (a line cleared until its next text).
            Text = "";
            return;
        }

        if (!showsNumber && key == textKey && SameArgs(values))
        {
            return;
        }

        key = textKey;
        text = "";
        args = values.Length == 0 ? [] : values.ToArray();
        showsNumber = false;
        keyVersion = -1;
        ResolveKey();
    }

    private bool SameArgs(ReadOnlySpan<TextArg> values)
    {
        if (values.Length != args.Length)
        {
            return false;
        }

        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] != args[i])
            {
                return false;
            }
        }

        return true;
    }

    private void ResolveKey()
    {
        var host = GameObject?.Host;
        if (key == null || host == null || keyVersion == host.Texts.Version)
        {
            return;
        }

        keyText = host.Texts.Format(key, args);
        keyVersion = host.Texts.Version;
    }

    /// <summary>A number is shown (<see cref="SetNumber"/>), not a string.</summary>
    public bool ShowsNumber => showsNumber;

    /// <summary>The number shown, while <see cref="ShowsNumber"/>.</summary>
    public int Number { get; private set; }

    /// <summary>The fewest digits the number is shown with, zeros in front.</summary>
    public int NumberDigits { get; private set; }

    /// <summary>Nothing to draw.</summary>
    public bool IsEmpty => !showsNumber && Text.Length == 0;

    /// <summary>
    /// Shows a whole number with at least minDigits digits, zeros in front: a counter that changes every frame
    /// builds no string (the renderer reads the digits from the number).
    /// </summary>
    public void SetNumber(int value, int minDigits)
    {
        showsNumber = true;
        Number = value;
        NumberDigits = Math.Max(1, minDigits);
    }

    /// <summary>The string of a number as <see cref="SetNumber"/> shows it.</summary>
    public static string FormatNumber(int value, int minDigits) =>
        value.ToString("D" + Math.Max(1, minDigits).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Glyph height in canvas pixels.</summary>
    public float FontSize { get; set; } = 48;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Centre;
}

/// <summary>A filled shape in its object's rectangle (a panel, a bar, an icon).</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;

    public ShapeKind Shape { get; set; } = ShapeKind.RoundedBox;

    /// <summary>Corner radius of rounded boxes in canvas pixels.</summary>
    public float CornerRadius { get; set; } = 16;

    /// <summary>Fraction of the rectangle filled from the left (bars and gauges).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Fills from the bottom instead of from the left.</summary>
    public bool FillVertical { get; set; }

    public Material? Material { get; set; }
}

/// <summary>
/// A horizontal bar showing a value between a minimum and a maximum. An interactable slider is set by the player:
/// dragged, clicked on its track, or stepped with the arrow keys while it has the keyboard focus.
/// </summary>
public sealed class UiSlider : Component
{
    private float value;

    /// <summary>The value changed by the player (each step of a drag).</summary>
    public event Action? ValueChanged;

    /// <summary>The player let go: the end of a drag, or a key's step.</summary>
    public event Action? Committed;

    /// <summary>The player can set it (it takes the pointer and the keyboard focus).</summary>
    public bool Interactable { get; set; }

    /// <summary>How far one press of an arrow key moves the value.</summary>
    public float Step { get; set; } = 0.05f;

    /// <summary>A drag holds it now.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The pointer is over it (and it is the topmost widget there).</summary>
    public bool Hovered { get; internal set; }

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => value;
        set => this.value = float.IsFinite(value) ? Math.Max(MinValue, Math.Min(value, MaxValue)) : MinValue;
    }

    public float Normalized => MaxValue <= MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    /// <summary>Sets the value as the player did, telling the listeners when it changed.</summary>
    internal void SetByPlayer(float to, bool commit)
    {
        var before = value;
        Value = to;
        if (value != before)
        {
            ValueChanged?.Invoke();
        }

        if (commit)
        {
            Committed?.Invoke();
        }
    }

    /// <summary>The value at a canvas x across the track.</summary>
    internal float ValueAt(float canvasX, UiBox box) =>
        box.Width <= 0 ? MinValue : MinValue + ((MaxValue - MinValue) * Math.Clamp((canvasX - box.X) / box.Width, 0f, 1f));

    public Color FillColor { get; set; } = Color.White;

    public Color BackgroundColor { get; set; } = new(1, 1, 1, 0.15f);
}

/// <summary>An outline around the text or image of the same object.</summary>
public sealed class UiOutline : Component
{
    public Color Color { get; set; } = Color.Black;

    /// <summary>Width in canvas pixels.</summary>
    public float Width { get; set; } = 3;
}

/// <summary>A button: a press and release over its rectangle clicks it.</summary>
public sealed class UiButton : Component
{
    public event Action? Clicked;

    public bool Interactable { get; set; } = true;

    /// <summary>The keyboard focus may land on it (false for a button that a key stands for already, as the pause's).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The keyboard focus starts here when its canvas comes up.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>
    /// Left and right while it has the keyboard focus: -1 or +1 (a choice that steps through its values). A
    /// button without listeners lets the arrows move the focus instead.
    /// </summary>
    public event Action<int>? Stepped;

    internal bool Steps => Stepped != null;

    internal void Step(int direction)
    {
        if (IsActiveAndEnabled && Interactable)
        {
            Stepped?.Invoke(direction);
        }
    }

    /// <summary>The pointer is over the button (and it is the topmost one there); drawing answers it.</summary>
    public bool Hovered { get; internal set; }

    /// <summary>A press began on the button and the pointer is still over it.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Clicks the button as a pointer would (when live and interactable).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && Interactable)
        {
            Clicked?.Invoke();
        }
    }
}

/// <summary>What Esc does on this canvas: the topmost live one with a back action takes it (close, resume, leave).</summary>
public sealed class UiBack : Component
{
    public event Action? Back;

    internal void GoBack() => Back?.Invoke();
}
