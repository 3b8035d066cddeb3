using System.Numerics;
using Flickfall.Host;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// Draws the scene's world drawables (shapes, lines, trails, particles) through the main camera, by sorting order
/// then creation order. Ordinary colours take the global light; halos and light (additive) stay bright.
/// </summary>
internal sealed class WorldRenderer
{
    /// <summary>A halo is never thinner than this many pixels per unit of glow, so thin lines still shine.</summary>
    private const float MinimumGlowPixels = 4f;
    private const float MaximumGlowPixels = 480f;
    private const float VortexTurnsPerSecond = 0.25f;

    /// <summary>
    /// Up to this reach in pixels a circle is drawn as squares the shader cuts discs out of; a bigger one is cut
    /// into triangles, as the square's corners would cost more pixels than its few triangles save.
    /// </summary>
    private const float MaximumDiscPixels = 96f;

    private readonly ShapeMesh mesh = new();
    private readonly ShapeTessellator tessellator = new();
    private readonly List<Entry> order = [];
    private readonly Comparison<Entry> byDrawOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Index.CompareTo(b.Index);

    /// <summary>
    /// The opaque boxes across a whole side of the view, by draw order, each with the part of the view left
    /// visible to what is drawn before it (below it and every later one).
    /// </summary>
    private readonly List<(int Index, RectangleF VisibleBefore)> covers = [];

    private Vector2[] points = new Vector2[64];
    private float[] widths = new float[64];
    private HostColor[] colors = new HostColor[64];

    private Matrix3x2 worldToPixels;
    private float pixelsPerUnit;
    private RectangleF viewport;
    private float lit;
    private float glowLit;
    private float stepsBehind;
    private bool underlay;

    /// <summary>
    /// Takes the coming frame's camera and drawables. When the lowest of them is an upright sheet over the whole
    /// view (a box of one colour, no glow, no light), it is left to the sky picture, which is painted with it:
    /// returns its colour and its material's look, else null.
    /// </summary>
    public SkySheet? Prepare(GameHost host, in RectangleF viewportPixels, float worldLight)
    {
        var camera = host.MainCamera;
        viewport = viewportPixels;
        lit = worldLight;
        glowLit = MathF.Max(1f, worldLight);
        stepsBehind = host.DrawStepsBehind;
        order.Clear();
        covers.Clear();
        underlay = false;
        var size = camera.OrthographicSize;
        if (!(size > 0) || !float.IsFinite(size) || viewport.Height <= 0)
        {
            return null;
        }

        pixelsPerUnit = viewport.Height / (2 * size);
        var centre = camera.ViewCentre;
        var viewportCentre = new Vector2(viewport.X + (viewport.Width / 2), viewport.Y + (viewport.Height / 2));
        worldToPixels = Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit) * Matrix3x2.CreateTranslation(viewportCentre);

        var world = host.Drawing.World;
        for (var i = 0; i < world.Count; i++)
        {
            var drawable = world[i];
            if (drawable.IsActiveAndEnabled && !drawable.GameObject.IsDestroyed)
            {
                order.Add(new Entry(drawable.SortingOrder, i, drawable));
            }
        }

        order.Sort(byDrawOrder);
        if (order.Count > 0 && order[0].Drawable is SpriteRenderer sheet && IsSheetOverView(sheet))
        {
            underlay = true;
            FindCovers();
            return new SkySheet(sheet.Color, MaterialLook.Of(sheet.Material));
        }

        FindCovers();
        return null;
    }

    /// <summary>
    /// The part of the view the backdrop can show: what no opaque box drawn over it covers (the ground under
    /// the interface, say). Pixels under such a box are neither copied nor shaded.
    /// </summary>
    public RectangleF VisibleBelowAll => covers.Count > 0 ? covers[0].VisibleBefore : viewport;

    /// <summary>
    /// Finds the opaque upright boxes that span the view from one side to the other and reach its edge (a sheet
    /// left to the sky apart): whatever is drawn before one shows only beside it.
    /// </summary>
    private void FindCovers()
    {
        var visible = viewport;
        for (var i = order.Count - 1; i >= (underlay ? 1 : 0); i--)
        {
            if (order[i].Drawable is SpriteRenderer sprite && CoveredBy(sprite, visible) is { } left)
            {
                visible = left;
                covers.Add((i, visible));
            }
        }

        covers.Reverse();
    }

    /// <summary>
    /// What of <paramref name="visible"/> a sprite leaves showing, when it is an opaque upright box that covers it
    /// from one edge across (to a pixel inside its border, where its fill is whole); null when it is not.
    /// </summary>
    private RectangleF? CoveredBy(SpriteRenderer sprite, in RectangleF visible)
    {
        var shape = sprite.Shape;
        if (shape == null || shape.Kind != ShapeKind.Box || sprite.Additive || !(sprite.Color.A >= 1f) || !float.IsFinite(sprite.Color.A))
        {
            return null;
        }

        if (!UprightCorners(sprite, shape, out var a, out var b) || !float.IsFinite(a.X + a.Y + b.X + b.Y))
        {
            return null;
        }

        var min = Vector2.Min(a, b) + Vector2.One;
        var max = Vector2.Max(a, b) - Vector2.One;
        var left = visible.X;
        var top = visible.Y;
        var right = visible.X + visible.Width;
        var bottom = visible.Y + visible.Height;
        if (min.X <= left && max.X >= right)
        {
            if (max.Y >= bottom && min.Y < bottom)
            {
                bottom = MathF.Max(top, min.Y);
            }
            else if (min.Y <= top && max.Y > top)
            {
                top = MathF.Min(bottom, max.Y);
            }
            else
            {
                return null;
            }
        }
        else if (min.Y <= top && max.Y >= bottom)
        {
            if (max.X >= right && min.X < right)
            {
                right = MathF.Max(left, min.X);
            }
            else if (min.X <= left && max.X > left)
            {
                left = MathF.Min(right, max.X);
            }
            else
            {
                return null;
            }
        }
        else
        {
            return null;
        }

        return new RectangleF(left, top, right - left, bottom - top);
    }

    /// <summary>Draws the drawables taken by <see cref="Prepare"/> (all but a sheet left to the sky).</summary>
    public void Draw(GameHost host, Painter painter)
    {
        var seconds = (float)(host.Time.GameSeconds % 100_000.0);
        var nextCover = 0;
        var visibleFrom = -1;
        for (var i = underlay ? 1 : 0; i < order.Count; i++)
        {
            // A drawable shows only where the covers drawn after it leave the view open.
            while (nextCover < covers.Count && covers[nextCover].Index <= i)
            {
                nextCover++;
            }

            if (nextCover != visibleFrom)
            {
                visibleFrom = nextCover;
                if (nextCover < covers.Count)
                {
                    painter.SetVisible(covers[nextCover].VisibleBefore);
                }
                else
                {
                    painter.SetWholeTargetVisible();
                }
            }

            switch (order[i].Drawable)
            {
                case SpriteRenderer sprite:
                    DrawSprite(painter, sprite, seconds);
                    break;
                case LineRenderer line:
                    DrawLine(painter, line);
                    break;
                case TrailRenderer trail:
                    DrawTrail(painter, trail, host.Time.GameSeconds);
                    break;
                case ParticleEmitter emitter:
                    DrawParticles(painter, emitter);
                    break;
            }
        }

        painter.SetWholeTargetVisible();
        painter.SetMaterial(null);
        painter.SetAdditive(false);
    }

    /// <summary>A box of one colour, upright, whose fill covers the whole viewport.</summary>
    private bool IsSheetOverView(SpriteRenderer sprite)
    {
        var shape = sprite.Shape;
        if (shape == null || shape.Kind != ShapeKind.Box || sprite.Glow > 0 || sprite.Additive
            || !(sprite.Color.A > 0.004f) || sprite.Color.A > 1f)
        {
            return false;
        }

        if (!UprightCorners(sprite, shape, out var a, out var b))
        {
            return false;
        }

        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return min.X <= viewport.X && min.Y <= viewport.Y && max.X >= viewport.X + viewport.Width && max.Y >= viewport.Y + viewport.Height;
    }

    /// <summary>Two opposite corners, in view pixels, of a box sprite where it is drawn; false when it is turned.</summary>
    private bool UprightCorners(SpriteRenderer sprite, Shape shape, out Vector2 a, out Vector2 b)
    {
        PhysicsWorld.DrawPose(sprite.GameObject, stepsBehind, out var position, out var rotation);
        if (rotation % 360f != 0f)
        {
            a = b = default;
            return false;
        }

        var half = shape.Size * sprite.GameObject.LossyScale / 2;
        a = Vector2.Transform(position - half, worldToPixels);
        b = Vector2.Transform(position + half, worldToPixels);
        return true;
    }

    private void DrawSprite(Painter painter, SpriteRenderer sprite, float seconds)
    {
        var shape = sprite.Shape;
        if (shape == null || (sprite.Color.A <= 0.004f && sprite.Glow <= 0))
        {
            return;
        }

        var obj = sprite.GameObject;
        var scale = obj.LossyScale;
        var extent = ShapeExtent(shape);
        var scalePixels = pixelsPerUnit * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (!float.IsFinite(scalePixels) || scalePixels <= 0)
        {
            return;
        }

        var glowPixels = 0f;
        if (sprite.Glow > 0)
        {
            var halfSide = HalfSmallerSide(shape);
            glowPixels = Math.Clamp(MathF.Max(sprite.Glow * halfSide * scalePixels, sprite.Glow * MinimumGlowPixels), 0f, MaximumGlowPixels);
        }

        PhysicsWorld.DrawPose(obj, stepsBehind, out var position, out var rotation);
        var centrePixels = Vector2.Transform(position, worldToPixels);
        var reach = (MathF.Max(extent.X, extent.Y) * scalePixels) + glowPixels;
        if (IsOffScreen(centrePixels, centrePixels, reach))
        {
            return;
        }

        var fill = Light(sprite.Color, sprite.Additive ? glowLit : lit);
        var glow = Light(sprite.Color, glowLit);
        var radiusPixels = MathF.Abs(shape.Size.X * scale.X) / 2 * pixelsPerUnit;
        painter.SetMaterial(sprite.Material);
        if (shape.Kind == ShapeKind.Circle && IsRoundOnScreen(shape.Size, scale) && radiusPixels + glowPixels <= MaximumDiscPixels)
        {
            // A small round circle is a disc cut out by the shader: four triangles at any size.
            painter.DrawDisc(centrePixels, radiusPixels, fill, sprite.Additive, glowPixels, glow);
            return;
        }

        var toPixels = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(position) * worldToPixels;
        var spin = shape.Kind == ShapeKind.Vortex ? -seconds * VortexTurnsPerSecond * MathF.Tau : 0f;
        tessellator.Build(mesh, shape.Kind, shape.Size, shape.Points, shape.Thickness, shape.CornerRadius, scalePixels, spin);
        painter.DrawShape(mesh, toPixels, fill, sprite.Additive, glowPixels, glow);
    }

    private void DrawLine(Painter painter, LineRenderer line)
    {
        var count = line.Points.Count;
        if (count < 2)
        {
            return;
        }

        EnsureCapacity(count);
        var total = 0f;
        var min = line.Points[0];
        var max = line.Points[0];
        for (var i = 1; i < count; i++)
        {
            total += Vector2.Distance(line.Points[i - 1], line.Points[i]);
            min = Vector2.Min(min, line.Points[i]);
            max = Vector2.Max(max, line.Points[i]);
        }

        // The curve's widest key bounds the width anywhere along it (it is piecewise linear). Indexed: a foreach
        // over the list's interface would box its enumerator for every line every frame.
        var widest = 0f;
        var keys = line.WidthCurve.Keys;
        for (var k = 0; k < keys.Count; k++)
        {
            widest = MathF.Max(widest, MathF.Abs(keys[k].Value));
        }

        var corner = Vector2.Transform(min, worldToPixels);
        var opposite = Vector2.Transform(max, worldToPixels);
        if (IsOffScreen(Vector2.Min(corner, opposite), Vector2.Max(corner, opposite), widest * MathF.Abs(line.WidthMultiplier) * pixelsPerUnit))
        {
            return;
        }

        var light = line.Additive ? glowLit : lit;
        var along = 0f;
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                along += Vector2.Distance(line.Points[i - 1], line.Points[i]);
            }

            var t = total > 0 ? along / total : 0f;
            points[i] = Vector2.Transform(line.Points[i], worldToPixels);
            widths[i] = MathF.Max(0f, line.WidthCurve.Evaluate(t) * line.WidthMultiplier * pixelsPerUnit);
            colors[i] = Light(HostColor.Lerp(line.StartColor, line.EndColor, t), light);
        }

        painter.SetMaterial(null);
        painter.SetAdditive(line.Additive);
        if (line.Dashed)
        {
            DrawDashes(painter, count);
        }
        else
        {
            painter.DrawRibbon(points.AsSpan(0, count), widths.AsSpan(0, count), colors.AsSpan(0, count), 0.25f);
        }
    }

    /// <summary>A dotted row along the line: round dots a little more than a width apart.</summary>
    private void DrawDashes(Painter painter, int count)
    {
        var carried = 0f;
        for (var i = 1; i < count; i++)
        {
            var from = points[i - 1];
            var to = points[i];
            var length = Vector2.Distance(from, to);
            if (length <= 1e-3f)
            {
                continue;
            }

            var d = carried;
            while (d < length)
            {
                var t = d / length;
                var width = widths[i - 1] + ((widths[i] - widths[i - 1]) * t);
                var spacing = MathF.Max(6f, width * 2.4f);
                painter.DrawDot(Vector2.Lerp(from, to, t), MathF.Max(1.5f, width / 2), HostColor.Lerp(colors[i - 1], colors[i], t), 0.3f);
                d += spacing;
            }

            carried = d - length;
        }
    }

    private void DrawTrail(Painter painter, TrailRenderer trail, double now)
    {
        var count = trail.PointCount;
        if (count < 2)
        {
            return;
        }

        EnsureCapacity(count);
        // The head follows its object as drawn, so a trail stays on the body it comes from.
        PhysicsWorld.DrawPose(trail.GameObject, stepsBehind, out var head, out _);
        var headShift = trail.Emitting ? head - trail.GameObject.Position : Vector2.Zero;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            points[i] = Vector2.Transform(i == 0 ? trail.GetPoint(i) + headShift : trail.GetPoint(i), worldToPixels);
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        if (IsOffScreen(min, max, MathF.Max(MathF.Abs(trail.StartWidth), MathF.Abs(trail.EndWidth)) * pixelsPerUnit))
        {
            return;
        }

        var light = trail.Additive ? glowLit : lit;
        for (var i = 0; i < count; i++)
        {
            var age = Math.Clamp(trail.GetAge(i, now), 0f, 1f);
            widths[i] = MathF.Max(0f, (trail.StartWidth + ((trail.EndWidth - trail.StartWidth) * age)) * pixelsPerUnit);
            colors[i] = Light(HostColor.Lerp(trail.StartColor, trail.EndColor, age), light);
        }

        painter.SetMaterial(null);
        painter.SetAdditive(trail.Additive);
        painter.DrawRibbon(points.AsSpan(0, count), widths.AsSpan(0, count), colors.AsSpan(0, count), 0.6f);
    }

    private void DrawParticles(Painter painter, ParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        var light = emitter.Additive ? glowLit : lit;
        painter.SetMaterial(null);
        painter.SetAdditive(emitter.Additive);
        foreach (ref readonly var particle in particles)
        {
            var centre = Vector2.Transform(particle.Position, worldToPixels);
            var radius = particle.Size * 0.6f * pixelsPerUnit;
            if (IsOffScreen(centre, centre, radius))
            {
                continue;
            }

            painter.DrawDot(centre, radius, Light(emitter.ColorOf(particle), light));
        }
    }

    /// <summary>Width and height the shape covers in its local units.</summary>
    private static Vector2 ShapeExtent(Shape shape)
    {
        if (shape.Kind != ShapeKind.Polygon)
        {
            var size = new Vector2(MathF.Abs(shape.Size.X), MathF.Abs(shape.Size.Y));
            return shape.Kind == ShapeKind.Dome ? new Vector2(size.X, size.Y * 2) : size;   // a dome rises from its origin
        }

        var points = shape.Points;
        if (points.Count == 0)
        {
            return Vector2.Zero;
        }

        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Count; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        // Twice the farthest reach from the origin, which the transform turns about.
        var reach = Vector2.Max(Vector2.Abs(min), Vector2.Abs(max));
        return float.IsFinite(reach.X) && float.IsFinite(reach.Y) ? reach * 2 : Vector2.Zero;
    }

    /// <summary>Half the shape's smaller side: the "size" a halo is measured against (a circle's radius).</summary>
    private static float HalfSmallerSide(Shape shape)
    {
        if (shape.Kind != ShapeKind.Polygon)
        {
            return MathF.Min(MathF.Abs(shape.Size.X), MathF.Abs(shape.Size.Y)) / 2;
        }

        var points = shape.Points;
        if (points.Count == 0)
        {
            return 0f;
        }

        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Count; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        var side = MathF.Min(max.X - min.X, max.Y - min.Y) / 2;
        return float.IsFinite(side) ? side : 0f;
    }

    /// <summary>Whether a box in pixels, grown by a margin on every side, misses the viewport.</summary>
    private bool IsOffScreen(Vector2 min, Vector2 max, float margin) =>
        max.X + margin < viewport.X || min.X - margin > viewport.X + viewport.Width
        || max.Y + margin < viewport.Y || min.Y - margin > viewport.Y + viewport.Height;

    /// <summary>A circle shape that stays a circle on screen (no stretch between its axes or its object's).</summary>
    private static bool IsRoundOnScreen(Vector2 size, Vector2 scale)
    {
        var x = MathF.Abs(size.X * scale.X);
        var y = MathF.Abs(size.Y * scale.Y);
        return x > 0 && MathF.Abs(x - y) <= 0.01f * x;
    }

    private static HostColor Light(HostColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private void EnsureCapacity(int count)
    {
        if (points.Length < count)
        {
            var size = Math.Max(count, points.Length * 2);
            points = new Vector2[size];
            widths = new float[size];
            colors = new HostColor[size];
        }
    }

    private readonly record struct Entry(int SortingOrder, int Index, WorldDrawable Drawable);
}

/// <summary>A sheet of one colour over the whole view, drawn through a material of this look.</summary>
internal readonly record struct SkySheet(HostColor Color, MaterialLook Look);
