/*
 * Paints the interface in one pass per frame. Draw stores the pixel scales, target height and
 * focus in fields, sorts the live rectangles in a reused list, hands them one by one to DrawRect
 * and lays the notice over the result. The helpers read those fields, so they rely on Draw having
 * set them for the current frame. Images, sliders and focus rings share one mesh, so each shape
 * must be drawn before the next is built. Material and additive mode persist in the painter, which
 * is why drawing steps set them again.
 */
using System.Numerics;
using Flickfall.Host;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// Draws the UI canvas over the world: every live rectangle's image, slider and text, by canvas order then
/// creation order. The canvas is 1920×1080 with its origin at the lower-left; the target's y runs down.
/// </summary>
internal sealed class UiRenderer(TextRenderer text)
{
    private readonly ShapeMesh mesh = new();
    private readonly ShapeTessellator tessellator = new();
    private readonly List<Entry> order = [];
    /// <summary>
    /// List.Sort is not stable, so the index breaks ties; without it, rectangles of equal canvas
    /// order could swap places between frames.
    /// </summary>
    private readonly Comparison<Entry> byDrawOrder = static (a, b) =>
        a.CanvasOrder != b.CanvasOrder ? a.CanvasOrder.CompareTo(b.CanvasOrder) : a.Index.CompareTo(b.Index);

    /// <summary>How long a notice for the player stays up, in real seconds.</summary>
    public const double NoticeSeconds = 6;

    private readonly UiText notice = new() { FontSize = 34, Color = new HostColor(1f, 0.92f, 0.75f), Align = TextAlign.Centre };
    private readonly UiOutline noticeOutline = new() { Color = new HostColor(0, 0, 0, 0.85f), Width = 3 };
    private int noticesSeen;
    /// <summary>
    /// Negative infinity makes the age infinite, so nothing is drawn before the first notice
    /// arrives.
    /// </summary>
    private double noticeSince = double.NegativeInfinity;

    private float scaleX;
    private float scaleY;

    /// <summary>When set, the next frames record what they draw into it (cleared at each frame).</summary>
    public DrawnInterface? Drawn { get; set; }
    private float targetHeight;
    private Host.Core.Component? focused;
    private HostColor focusColour;

    public void Draw(GameHost host, Painter painter, int targetWidth, int targetHeightPixels)
    {
        // The axes scale separately: a 3840×1080 target gives 2 and 1. Boxes stretch with both,
        // while image corners and outline widths take the smaller so they stay even.
        scaleX = targetWidth / UiRect.CanvasWidth;
        scaleY = targetHeightPixels / UiRect.CanvasHeight;
        targetHeight = targetHeightPixels;
        // Every screen's focus ring is drawn here, around whichever button or slider has the keyboard focus.
        focused = host.Ui.ShowFocus ? host.Ui.Focused : null;
        focusColour = host.Ui.FocusRingColor;

        order.Clear();
        Drawn?.Rects.Clear();
        var rects = host.Ui.Rects;
        for (var i = 0; i < rects.Count; i++)
        {
            var rect = rects[i];
            if (rect.IsActiveAndEnabled && !rect.GameObject.IsDestroyed)
            {
                order.Add(new Entry(rect.CanvasOrder, i, rect));
            }
        }

        order.Sort(byDrawOrder);
        painter.SetAdditive(false);
        foreach (var entry in order)
        {
            DrawRect(painter, entry.Rect);
        }

        DrawNotice(host);
        // Leaves no image's material set for whatever is painted next.
        painter.SetMaterial(null);
    }

    /// <summary>The host's latest notice for the player, along the top of the picture over any scene, for a few seconds.</summary>
    private void DrawNotice(GameHost host)
    {
        var notices = host.Notices;
        // Compares the count, not the text, so posting the same message again restarts its time.
        // If several arrive between two frames, only the latest is shown.
        if (notices.Posted != noticesSeen)
        {
            noticesSeen = notices.Posted;
            noticeSince = host.Time.RealSeconds;
            notice.Text = notices.LatestKey == null ? "" : host.Texts.Format(notices.LatestKey, notices.LatestValues);
            host.Log.Log($"Notice shown: {notice.Text}");
        }

        var age = host.Time.RealSeconds - noticeSince;
        // The fade below is the time left, held to 0–1: at age 3 it is 1, at 5.25 it is 0.75.
        if (age >= NoticeSeconds)
        {
            return;
        }

        // Fades out over its last second.
        var fade = (float)Math.Clamp(NoticeSeconds - age, 0, 1);
        // Already in target pixels with y down, so it skips ToTarget: at a vertical scale of 2 the
        // band runs from 48 to 168 below the top.
        var band = new RectangleF(0, 24 * scaleY, UiRect.CanvasWidth * scaleX, 60 * scaleY);
        text.Draw(notice, band, scaleY, noticeOutline, fade);
    }

    /// <summary>
    /// Layers go image, slider, focus ring, then text, so a label stays readable over its own
    /// widget.
    /// </summary>
    private void DrawRect(Painter painter, UiRect rect)
    {
        var obj = rect.GameObject;
        var image = Live(obj.GetComponent<UiImage>());
        var slider = Live(obj.GetComponent<UiSlider>());
        var label = Live(obj.GetComponent<UiText>());
        if (image == null && slider == null && label == null)
        {
            return;
        }

        var outline = Live(obj.GetComponent<UiOutline>());
        // Flips y through the box's top edge: on a 1080-pixel-high target, a box at y 100 and 50
        // high starts at 1080 - 150 = 930.
        var box = ToTarget(rect.Box);
        // The negated comparisons reject NaN sizes as well as zero and negative ones, which a
        // plain "<= 0" would let through.
        if (!(box.Width > 0) || !(box.Height > 0) || !float.IsFinite(box.X) || !float.IsFinite(box.Y))
        {
            return;
        }

        // Records the full box and the image's own alpha, before any button shrink or tint; a
        // slider alone counts as alpha 1.
        Drawn?.Add(obj, label?.Text, box, image?.Color.A ?? label?.Color.A ?? 1f);
        var rotation = obj.Rotation * (MathF.PI / 180f);
        var button = Live(obj.GetComponent<UiButton>());
        if (image != null)
        {
            DrawImage(painter, image, ButtonBox(box, button), ButtonColour(image.Color, button), rotation, outline);
        }

        if (slider != null)
        {
            DrawSlider(painter, slider, box);
        }

        // The null test matters: with no focus, a rectangle lacking a button or slider would
        // otherwise match null and get a ring.
        if (focused != null && (focused == button || focused == slider))
        {
            DrawFocusRing(painter, box, image?.CornerRadius ?? 20f);
        }

        if (label != null)
        {
            // Text is drawn by the text renderer, not the painter, so the painter is returned to
            // its plain state and notified first.
            painter.SetMaterial(null);
            painter.SetAdditive(false);
            painter.BeforeRaylibDraws();
            text.Draw(label, box, scaleY * MathF.Abs(obj.LossyScale.Y), outline, LabelFade(obj));
        }
    }

    /// <summary>A button answers the pointer: lighter under it, darker and a little smaller while pressed, faint when it cannot be used.</summary>
    private static HostColor ButtonColour(HostColor colour, UiButton? button)
    {
        if (button == null)
        {
            return colour;
        }

        // Tested before Pressed and Hovered, so an unusable button never reacts to the pointer.
        if (!button.Interactable)
        {
            return HostColor.Lerp(colour, HostColor.FromHex(0x141B2E, colour.A), 0.5f);
        }

        if (button.Pressed)
        {
            // Alpha is raised to at least 0.6 so a nearly clear button still shows the press: 0.1
            // becomes 0.6, 0.9 stays.
            return (colour * 0.75f).WithAlpha(MathF.Max(colour.A, 0.6f));
        }

        return button.Hovered ? HostColor.Lerp(colour, HostColor.White.WithAlpha(colour.A), 0.2f).WithAlpha(MathF.Max(colour.A, 0.6f)) : colour;
    }

    private static RectangleF ButtonBox(in RectangleF box, UiButton? button)
    {
        if (button is not { Pressed: true, Interactable: true })
        {
            return box;
        }

        // Half the loss goes to each side, keeping the centre: 100×50 at (0, 0) becomes 96×48 at
        // (2, 1).
        const float shrink = 0.04f;
        return new RectangleF(box.X + (box.Width * shrink / 2), box.Y + (box.Height * shrink / 2), box.Width * (1 - shrink), box.Height * (1 - shrink));
    }

    /// <summary>The label of a button that cannot be used fades with it.</summary>
    private static float LabelFade(Host.Core.SceneObject obj)
    {
        // Looks on the label's own object, then its direct parent, and no higher.
        var button = obj.GetComponent<UiButton>() ?? obj.Parent?.GetComponent<UiButton>();
        return button is { Interactable: false } ? 0.45f : 1f;
    }

    private void DrawImage(Painter painter, UiImage image, in RectangleF box, HostColor colour, float rotation, UiOutline? outline)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        // Also catches NaN, which Clamp passes through. An empty image draws no outline either.
        if (!(fill > 0f))
        {
            return;
        }

        var scale = MathF.Min(scaleX, scaleY);
        var kind = image.Shape == ShapeKind.Polygon ? ShapeKind.Box : image.Shape;   // an image has no outline points
        var toPixels = BoxTransform(box, rotation);
        // The mesh is built at pixel size, hence the final scale of 1 and a corner radius
        // converted beforehand.
        tessellator.Build(mesh, kind, new Vector2(box.Width, box.Height), null, 0.15f, image.CornerRadius * scale, 1f);

        // Drawn before the fill and outside its clip, so a partly filled image keeps its whole
        // outline.
        if (outline != null && outline.Color.A > 0.004f)
        {
            painter.SetMaterial(null);
            painter.DrawBorder(mesh, toPixels, outline.Color, outline.Width * scale);
        }

        painter.SetMaterial(image.Material);
        if (fill < 1f)
        {
            // Vertical fill grows from the bottom: y 100, height 200 and fill 0.25 clip to y 250,
            // height 50.
            var clip = image.FillVertical
                ? new RectangleF(box.X, box.Y + (box.Height * (1 - fill)), box.Width, box.Height * fill)
                : new RectangleF(box.X, box.Y, box.Width * fill, box.Height);
            BeginClip(painter, clip);
            painter.DrawShape(mesh, toPixels, colour, false, 0f, default);
            painter.EndScissor();
        }
        else
        {
            painter.DrawShape(mesh, toPixels, colour, false, 0f, default);
        }
    }

    private void DrawSlider(Painter painter, UiSlider slider, in RectangleF box)
    {
        // Capped at half the height, where the ends become half circles.
        var radius = MathF.Min(box.Height / 2, 18f * scaleY);
        var toPixels = BoxTransform(box, 0f);
        tessellator.Build(mesh, ShapeKind.RoundedBox, new Vector2(box.Width, box.Height), null, 0.15f, radius, 1f);
        painter.SetMaterial(null);
        painter.DrawShape(mesh, toPixels, slider.BackgroundColor, false, 0f, default);

        var fraction = Math.Clamp(slider.Normalized, 0f, 1f);
        if (fraction <= 0f)
        {
            return;
        }

        // Redraws the track's mesh under a clip, so the fill follows the track's rounded left end
        // exactly.
        BeginClip(painter, new RectangleF(box.X, box.Y, box.Width * fraction, box.Height));
        painter.DrawShape(mesh, toPixels, slider.FillColor, false, 0f, default);
        painter.EndScissor();
    }

    /// <summary>A ring a little outside the widget, in the ring's colour.</summary>
    private void DrawFocusRing(Painter painter, in RectangleF box, float cornerRadius)
    {
        var scale = MathF.Min(scaleX, scaleY);
        var pad = 9f * scale;
        var ring = new RectangleF(box.X - pad, box.Y - pad, box.Width + (2 * pad), box.Height + (2 * pad));
        // Adding the pad keeps the ring parallel to the widget's corners. At scale 1, a 200×60 box
        // with radius 20 gets a 218×78 ring with radius 29, below the cap of 39.
        var radius = MathF.Min((cornerRadius * scale) + pad, MathF.Min(ring.Width, ring.Height) / 2);
        tessellator.Build(mesh, ShapeKind.RoundedBox, new Vector2(ring.Width, ring.Height), null, 0.15f, radius, 1f);
        painter.SetMaterial(null);
        painter.SetAdditive(false);
        painter.DrawBorder(mesh, BoxTransform(ring, 0f), focusColour, MathF.Max(2f, 5f * scale));
    }

    /// <summary>Canvas rectangle (origin lower-left, y up) to target pixels (origin top-left, y down).</summary>
    private RectangleF ToTarget(UiBox box) =>
        new(box.X * scaleX, targetHeight - ((box.Y + box.Height) * scaleY), box.Width * scaleX, box.Height * scaleY);

    /// <summary>Shape units are target pixels with y up, centred on the box; the transform turns them and flips y.</summary>
    private static Matrix3x2 BoxTransform(in RectangleF box, float rotation)
    {
        var centre = new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
        var turn = rotation == 0f ? Matrix3x2.Identity : Matrix3x2.CreateRotation(rotation);
        // The leftmost matrix applies first: turning before the flip makes positive angles
        // counter-clockwise on screen, and the move comes last so the turn stays about the centre.
        return turn * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(centre);
    }

    private static void BeginClip(Painter painter, in RectangleF clip)
    {
        // Rounds both edges outward so no partly covered pixel is lost: x 10.4 and width 5.2 give
        // 10 to 16, a width of 6.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.X + clip.Width) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.Y + clip.Height) - y);
        painter.BeginScissor(x, y, w, h);
    }

    /// <summary>
    /// Turns a disabled component into null, so callers need only one test for absent and switched
    /// off.
    /// </summary>
    private static T? Live<T>(T? component) where T : Host.Core.Component =>
        component != null && component.IsActiveAndEnabled ? component : null;

    private readonly record struct Entry(int CanvasOrder, int Index, UiRect Rect);
}
