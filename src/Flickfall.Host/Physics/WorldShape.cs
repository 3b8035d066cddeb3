/*
 * Holds one collider's outline in world space and answers touch tests between such outlines. A
 * circle is set in one call; a polygon or chain goes through BeginPoints, SetPoint for each index,
 * then Finish, which derives the bounds, centre and radius the tests read. Overlap rejects by
 * bounding box first, then picks a circle or an edge-by-edge test by kind, while SweepTouches
 * tests a moving circle's whole path. All of these rest on a few segment helpers at the end, and
 * touching counts as overlap throughout the circle and box tests.
 */
using System.Numerics;

namespace Flickfall.Host.Physics;

/// <summary>
/// A collider's shape placed in the world for this step: a circle, a convex polygon or a chain of segments,
/// with its bounding box. Trigger zones are tested against these shapes by the host itself, so that they
/// cost no allocation, see any kind of body and catch a fast body that crosses them within one step.
/// </summary>
internal sealed class WorldShape
{
    public enum ShapeKind
    {
        None,
        Circle,
        Polygon,
        Chain,
    }

    /// <summary>
    /// Reused between placements and only ever grown, so it can be longer than PointCount; read it
    /// through Points, which cuts off leftovers from an earlier, larger shape.
    /// </summary>
    private Vector2[] points = [];

    public ShapeKind Kind { get; private set; }

    public Vector2 Centre { get; private set; }

    public float Radius { get; private set; }

    public int PointCount { get; private set; }

    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    /// <summary>Centre of the shape one step ago (for sweeps).</summary>
    public Vector2 PreviousCentre { get; set; }

    /// <summary>
    /// Placing the shape again leaves this and PreviousCentre as they were, so the caller keeps
    /// both up to date.
    /// </summary>
    public bool HasPrevious { get; set; }

    /// <summary>The physics step its collider stopped being tested at (it was switched off or left); -1 while tested.</summary>
    public long OffSinceStep { get; set; } = -1;

    public long Stamp { get; set; } = -1;

    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, PointCount);

    /// <summary>
    /// Min, Max, Centre and Radius keep their old values here, which is why BoundsOverlap checks
    /// Kind before it compares boxes.
    /// </summary>
    public void SetNone()
    {
        Kind = ShapeKind.None;
        PointCount = 0;
    }

    public void SetCircle(Vector2 centre, float radius)
    {
        Kind = ShapeKind.Circle;
        Centre = centre;
        Radius = radius;
        PointCount = 0;
        Min = centre - new Vector2(radius);
        Max = centre + new Vector2(radius);
    }

    /// <summary>Starts a polygon or chain of n points; fill them with <see cref="SetPoint"/> then call <see cref="Finish"/>.</summary>
    public void BeginPoints(ShapeKind kind, int count)
    {
        Kind = kind;
        if (points.Length < count)
        {
            points = new Vector2[count];
        }

        // The slots may still hold an earlier shape's points, so each index below count must be
        // set before Finish reads them.
        PointCount = count;
    }

    public void SetPoint(int index, Vector2 point) => points[index] = point;

    public void Finish()
    {
        if (PointCount == 0)
        {
            Kind = ShapeKind.None;
            return;
        }

        var min = points[0];
        var max = points[0];
        var sum = Vector2.Zero;
        for (var i = 0; i < PointCount; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
            sum += points[i];
        }

        Min = min;
        Max = max;
        // This is the mean of the points, not the centre of area; Radius below is the distance
        // from it to the farthest point, so that circle encloses them all.
        Centre = sum / PointCount;
        var radius = 0f;
        for (var i = 0; i < PointCount; i++)
        {
            radius = MathF.Max(radius, Vector2.Distance(Centre, points[i]));
        }

        Radius = radius;
    }

    public bool BoundsOverlap(WorldShape other) =>
        Kind != ShapeKind.None && other.Kind != ShapeKind.None &&
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y;

    /// <summary>Whether the two shapes share any point.</summary>
    public static bool Overlap(WorldShape a, WorldShape b)
    {
        if (!a.BoundsOverlap(b))
        {
            return false;
        }

        if (a.Kind == ShapeKind.Circle && b.Kind == ShapeKind.Circle)
        {
            var r = a.Radius + b.Radius;
            // Comparing squares avoids a root: radii 1 and 2 with centres 3 apart give 9 <= 9, a
            // touch.
            return Vector2.DistanceSquared(a.Centre, b.Centre) <= r * r;
        }

        if (a.Kind == ShapeKind.Circle)
        {
            return CircleTouches(b, a.Centre, a.Radius);
        }

        if (b.Kind == ShapeKind.Circle)
        {
            return CircleTouches(a, b.Centre, b.Radius);
        }

        return PointsOverlap(a, b);
    }

    /// <summary>Whether a circle touches this polygon or chain.</summary>
    public static bool CircleTouches(WorldShape shape, Vector2 centre, float radius)
    {
        var pts = shape.Points;
        // A small circle deep inside a polygon is near no edge, so the edge loop alone would miss
        // it. A chain has no inside.
        if (shape.Kind == ShapeKind.Polygon && ContainsPoint(pts, centre))
        {
            return true;
        }

        // A polygon has a closing edge from last point to first, which the modulo below supplies;
        // a chain has one segment fewer than points. With no points the loop does not run.
        var segments = shape.Kind == ShapeKind.Polygon ? pts.Length : pts.Length - 1;
        var r2 = radius * radius;
        for (var i = 0; i < segments; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            if (DistanceSquaredToSegment(centre, p, q) <= r2)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a moving circle's path from one centre to another touches the shape.</summary>
    public static bool SweepTouches(WorldShape shape, Vector2 from, Vector2 to, float radius)
    {
        if (shape.Kind == ShapeKind.Circle)
        {
            var r = shape.Radius + radius;
            return DistanceSquaredToSegment(shape.Centre, from, to) <= r * r;
        }

        // Covers a path that starts or ends in or near the shape, including one wholly inside a
        // polygon that crosses no edge.
        if (CircleTouches(shape, to, radius) || CircleTouches(shape, from, radius))
        {
            return true;
        }

        var pts = shape.Points;
        var segments = shape.Kind == ShapeKind.Polygon ? pts.Length : pts.Length - 1;
        for (var i = 0; i < segments; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            // Two segments that do not cross are closest at an endpoint of one of them. The path's
            // endpoints were tested above, so only the edge's remain.
            if (SegmentsIntersect(from, to, p, q) ||
                DistanceSquaredToSegment(p, from, to) <= radius * radius ||
                DistanceSquaredToSegment(q, from, to) <= radius * radius)
            {
                return true;
            }
        }

        return false;
    }

    private static bool PointsOverlap(WorldShape a, WorldShape b)
    {
        // Any crossing edges, or one shape's point inside the other polygon.
        var pa = a.Points;
        var pb = b.Points;
        var sa = a.Kind == ShapeKind.Polygon ? pa.Length : pa.Length - 1;
        var sb = b.Kind == ShapeKind.Polygon ? pb.Length : pb.Length - 1;
        for (var i = 0; i < sa; i++)
        {
            var p = pa[i];
            var q = pa[(i + 1) % pa.Length];
            for (var j = 0; j < sb; j++)
            {
                if (SegmentsIntersect(p, q, pb[j], pb[(j + 1) % pb.Length]))
                {
                    return true;
                }
            }
        }

        // With no edges crossing, a shape is either wholly inside the other or wholly outside, so
        // testing one point of each is enough.
        return (b.Kind == ShapeKind.Polygon && pa.Length > 0 && ContainsPoint(pb, pa[0])) ||
               (a.Kind == ShapeKind.Polygon && pb.Length > 0 && ContainsPoint(pa, pb[0]));
    }

    /// <summary>
    /// Casts a ray towards +X and flips at each edge crossed; an odd count means inside. In the
    /// square (0,0) to (2,2), point (1,1) crosses only the edge at x = 2.
    /// </summary>
    private static bool ContainsPoint(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var pi = polygon[i];
            var pj = polygon[j];
            // The first condition also guarantees that the two Y values differ, so the division is
            // never by zero; its strict comparison counts a vertex shared by two edges
            // consistently.
            if ((pi.Y > point.Y) != (pj.Y > point.Y) &&
                point.X < ((pj.X - pi.X) * (point.Y - pi.Y) / (pj.Y - pi.Y)) + pi.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    public static float DistanceSquaredToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for (5,1) against (0,0)-(4,0), t is
        // 20/16, cut to 1, giving 2. A zero-length segment takes t = 0 instead of dividing by
        // zero.
        var t = lengthSquared <= 0 ? 0 : Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.DistanceSquared(point, a + (ab * t));
    }

    private static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Cross(q2 - q1, p1 - q1);
        var d2 = Cross(q2 - q1, p2 - q1);
        var d3 = Cross(p2 - p1, q1 - p1);
        var d4 = Cross(p2 - p1, q2 - p1);
        // Each segment's ends must lie strictly on opposite sides of the other's line. For
        // (0,0)-(2,2) and (0,2)-(2,0), d1 to d4 are -4, 4, 4, -4, so they cross.
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        // A zero means that endpoint lies on the other segment's line; this catches shared ends,
        // T-shaped contacts and collinear overlaps.
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2)) ||
               (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>
    /// Only a box check, so it is valid only for a point already known to be on the line through a
    /// and b.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
}
