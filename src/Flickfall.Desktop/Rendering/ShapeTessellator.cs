/*
 * Generates fill triangles and outline loops for one shape at a time into a mesh that the caller
 * supplies. Build clears that mesh, then picks a helper that writes the outline loop, and for most
 * kinds a fill method that copies loop 0 into vertices and joins them up: a fan for convex shapes,
 * a fan from the origin for the star, ear cutting for the rest. Ring and Vortex add their own
 * vertices and triangles as well as their loops. Outer loops run counter-clockwise, which the ear
 * test relies on. The ear index buffer is the only state kept between calls, so one instance must
 * not build from two threads at once.
 */
using System.Numerics;
using Flickfall.Host.Drawing;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// Turns the host's procedural shapes into triangles and outline loops, in the shape's local units (y up,
/// centred on the origin; the dome stands on the origin like the base it draws).
/// </summary>
internal sealed class ShapeTessellator
{
    private const float StarInnerRatio = 0.45f;
    private const int VortexArms = 3;
    /// <summary>
    /// The largest gap, in pixels, allowed between a curve and the chord that replaces it; also the
    /// smallest radius CurveSegments calculates with.
    /// </summary>
    private const float ChordErrorPixels = 0.5f;
    private const int MinimumSegments = 8;
    private const int MaximumSegments = 128;

    /// <summary>
    /// Mesh indices of the corners FillSimple has not cut off yet. It is kept between builds to
    /// save allocations and only ever grows.
    /// </summary>
    private int[] earScratch = new int[32];

    /// <summary>Builds a shape into the mesh.</summary>
    /// <param name="pixelsPerUnit">How many pixels one local unit covers, to pick how finely curves are cut.</param>
    /// <param name="spin">Turn of animated shapes (the vortex), in radians.</param>
    public void Build(ShapeMesh mesh, ShapeKind kind, Vector2 size, IReadOnlyList<Vector2>? points, float thickness, float cornerRadius, float pixelsPerUnit, float spin = 0f)
    {
        // The fills below address loop 0, so the mesh has to be empty before a helper adds its
        // loop.
        mesh.Clear();
        // A negative size would mirror the points and turn the loops clockwise; the absolute value
        // keeps them counter-clockwise.
        var w = MathF.Abs(size.X);
        var h = MathF.Abs(size.Y);
        switch (kind)
        {
            case ShapeKind.Circle:
                // The larger half-axis decides the segment count, so a stretched ellipse is cut
                // finely enough for its long side.
                Ellipse(mesh, w / 2, h / 2, CurveSegments(MathF.Max(w, h) / 2 * pixelsPerUnit));
                FillConvex(mesh, 0);
                break;
            case ShapeKind.Ring:
                // Thickness is a fraction of the radius: 1 reaches the centre and leaves no hole,
                // and the lower limit keeps a sliver of band.
                Ring(mesh, w / 2, h / 2, Math.Clamp(thickness, 0.01f, 1f), CurveSegments(MathF.Max(w, h) / 2 * pixelsPerUnit));
                break;
            case ShapeKind.Box:
                Box(mesh, w, h);
                FillConvex(mesh, 0);
                break;
            case ShapeKind.RoundedBox:
                RoundedBox(mesh, w, h, cornerRadius, pixelsPerUnit);
                FillConvex(mesh, 0);
                break;
            case ShapeKind.Polygon:
                // With fewer than three points nothing encloses an area, so the mesh stays empty.
                // Polygon points are used as given; size does not scale them.
                if (points != null && points.Count >= 3)
                {
                    Polygon(mesh, points);
                    // The points may form a concave outline, which a fan from one corner would
                    // overfill.
                    FillSimple(mesh, 0);
                }

                break;
            case ShapeKind.Dome:
                Dome(mesh, w, h, CurveSegments(MathF.Max(w, h) / 2 * pixelsPerUnit));
                FillConvex(mesh, 0);
                break;
            case ShapeKind.Star:
                Star(mesh, w / 2, h / 2);
                FillFromCentre(mesh, 0);
                break;
            case ShapeKind.Diamond:
                Loop(mesh, new Vector2(0, -h / 2), new Vector2(w / 2, 0), new Vector2(0, h / 2), new Vector2(-w / 2, 0));
                FillConvex(mesh, 0);
                break;
            case ShapeKind.Triangle:
                Loop(mesh, new Vector2(-w / 2, -h / 2), new Vector2(w / 2, -h / 2), new Vector2(0, h / 2));
                FillConvex(mesh, 0);
                break;
            case ShapeKind.Arrow:
                Arrow(mesh, w, h);
                FillSimple(mesh, 0);
                break;
            case ShapeKind.Vortex:
                Vortex(mesh, w / 2, h / 2, spin);
                break;
        }
    }

    /// <summary>
    /// Segments for a curve of the given radius in pixels: as few as keep every chord within half a pixel of the
    /// true curve (the soft rim hides that much), so a small coin costs a dozen and a planet a hundred.
    /// </summary>
    public static int CurveSegments(float radiusPixels)
    {
        // NaN, infinite, zero and negative radii all end here, so a degenerate scale yields the
        // coarsest curve.
        if (!float.IsFinite(radiusPixels) || radiusPixels <= 0)
        {
            return MinimumSegments;
        }

        // A chord over the angle 2·acos(1 - e/r) strays e from the arc at its middle.
        var cosine = 1f - (ChordErrorPixels / MathF.Max(radiusPixels, ChordErrorPixels));
        // Each chord spans twice the arc cosine, so a full turn needs π / acos(cosine) of them.
        // For a radius of 100 pixels the cosine is 0.995, the arc cosine about 0.1, and 31.4
        // rounds up to 32.
        var segments = MathF.Ceiling(MathF.PI / MathF.Acos(cosine));
        // For a huge radius the cosine rounds to 1 and the division gives infinity; that must be
        // caught before the cast to int and means the maximum.
        return float.IsFinite(segments) ? (int)Math.Clamp(segments, MinimumSegments, MaximumSegments) : MaximumSegments;
    }

    private static void Loop(ShapeMesh mesh, params ReadOnlySpan<Vector2> points)
    {
        mesh.BeginLoop();
        foreach (var p in points)
        {
            mesh.AddLoopPoint(p);
        }

        mesh.EndLoop();
    }

    private static void Ellipse(ShapeMesh mesh, float rx, float ry, int segments)
    {
        mesh.BeginLoop();
        // Stops one step short of the full turn, so the starting point is not repeated.
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            mesh.AddLoopPoint(new Vector2(cos * rx, sin * ry));
        }

        mesh.EndLoop();
    }

    private static void Box(ShapeMesh mesh, float w, float h) =>
        Loop(mesh, new Vector2(-w / 2, -h / 2), new Vector2(w / 2, -h / 2), new Vector2(w / 2, h / 2), new Vector2(-w / 2, h / 2));

    private static void RoundedBox(ShapeMesh mesh, float w, float h, float cornerRadius, float pixelsPerUnit)
    {
        // A radius above half the shorter side would make the corner arcs overlap; at exactly
        // half, the short sides vanish and the box becomes a capsule.
        var r = Math.Clamp(cornerRadius, 0f, MathF.Min(w, h) / 2);
        // A corner rounded by less than half a pixel would not show, so four points do.
        if (r * pixelsPerUnit < 0.5f)
        {
            Box(mesh, w, h);
            return;
        }

        // A quarter of the full circle's segments. A 100-pixel radius gives 32 / 4 = 8 steps, so 9
        // points a corner and 36 in the loop; the minimum of 2 keeps at least one point between
        // the ends of an arc.
        var perCorner = Math.Max(2, CurveSegments(r * pixelsPerUnit) / 4);
        Span<Vector2> centres =
        [
            new(w / 2 - r, -h / 2 + r),
            new(w / 2 - r, h / 2 - r),
            new(-w / 2 + r, h / 2 - r),
            new(-w / 2 + r, -h / 2 + r),
        ];
        mesh.BeginLoop();
        for (var corner = 0; corner < 4; corner++)
        {
            // The centres run bottom right, top right, top left, bottom left, and their arcs start
            // at -90, 0, 90 and 180 degrees. The two orders must match, or the outline crosses
            // itself.
            var startAngle = (corner - 1) * MathF.PI / 2;
            // Both ends of the arc are included; the straight sides are the gaps between one arc's
            // last point and the next one's first.
            for (var i = 0; i <= perCorner; i++)
            {
                var (sin, cos) = MathF.SinCos(startAngle + (MathF.PI / 2 * i / perCorner));
                mesh.AddLoopPoint(centres[corner] + new Vector2(cos * r, sin * r));
            }
        }

        mesh.EndLoop();
    }

    private static void Ring(ShapeMesh mesh, float rx, float ry, float thickness, int segments)
    {
        var inner = 1f - thickness;
        // Vertices go in as pairs, outer then inner, so pair i sits at first + 2i and first + 2i +
        // 1.
        var first = mesh.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            mesh.AddVertex(new Vector2(cos * rx, sin * ry));
            mesh.AddVertex(new Vector2(cos * rx * inner, sin * ry * inner));
        }

        for (var i = 0; i < segments; i++)
        {
            var o0 = first + (2 * i);
            var i0 = o0 + 1;
            // The modulo joins the last pair to the first: with 8 segments, pair 7 (offsets 14 and
            // 15) connects to offsets 0 and 1.
            var o1 = first + (2 * ((i + 1) % segments));
            var i1 = o1 + 1;
            mesh.AddTriangle(o0, o1, i1);
            mesh.AddTriangle(o0, i1, i0);
        }

        Ellipse(mesh, rx, ry, segments);
        // At full thickness the inner points collapse onto the centre, and there is no hole to
        // outline.
        if (inner > 0.001f)
        {
            // The inner edge runs the other way round, so its normals point into the hole, away from the band.
            mesh.BeginLoop();
            for (var i = segments; i > 0; i--)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
                mesh.AddLoopPoint(new Vector2(cos * rx * inner, sin * ry * inner));
            }

            mesh.EndLoop();
        }
    }

    private static void Polygon(ShapeMesh mesh, IReadOnlyList<Vector2> points)
    {
        // Sums the shoelace terms, giving twice the signed area: positive for counter-clockwise
        // points. The unit square (0,0), (1,0), (1,1), (0,1) sums to 2.
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        mesh.BeginLoop();
        if (area >= 0)
        {
            for (var i = 0; i < points.Count; i++)
            {
                mesh.AddLoopPoint(Finite(points[i]));
            }
        }
        else
        {
            // Clockwise input is walked backwards, because IsEar takes only left turns as convex
            // and would reject the proper corners of a clockwise loop.
            for (var i = points.Count - 1; i >= 0; i--)
            {
                mesh.AddLoopPoint(Finite(points[i]));
            }
        }

        mesh.EndLoop();
    }

    /// <summary>
    /// Swaps a point with a NaN or infinite coordinate for the origin, which keeps the point count
    /// unchanged.
    /// </summary>
    private static Vector2 Finite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : Vector2.Zero;

    private static void Dome(ShapeMesh mesh, float w, float h, int segments)
    {
        // Half the full circle's segments, but at least 6, since the minimum of 8 would leave only
        // 4 for the arc.
        var arc = Math.Max(6, segments / 2);
        mesh.BeginLoop();
        // Runs from the right end of the base over the top to the left end, both included; the
        // closing edge is the flat base.
        for (var i = 0; i <= arc; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * i / arc);
            mesh.AddLoopPoint(new Vector2(cos * w / 2, sin * h));
        }

        mesh.EndLoop();
    }

    private static void Star(ShapeMesh mesh, float rx, float ry)
    {
        mesh.BeginLoop();
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? 1f : StarInnerRatio;
            // Starts at the top tip and turns 36 degrees a step, so even steps are tips and odd
            // steps are notches.
            var (sin, cos) = MathF.SinCos((MathF.PI / 2) + (MathF.PI * i / 5));
            mesh.AddLoopPoint(new Vector2(cos * rx * radius, sin * ry * radius));
        }

        mesh.EndLoop();
    }

    /// <summary>An arrow pointing up (+y): a shaft under a wide head.</summary>
    private static void Arrow(ShapeMesh mesh, float w, float h)
    {
        // The head takes the top 45 percent: for a height of 100 it starts at y = 5 and ends at
        // 50.
        var headBase = (h / 2) - (h * 0.45f);
        // Half the shaft's width, so the whole shaft spans 36 percent of the arrow.
        var shaft = w * 0.18f;
        Loop(
            mesh,
            new Vector2(0, h / 2),
            new Vector2(-w / 2, headBase),
            new Vector2(-shaft, headBase),
            new Vector2(-shaft, -h / 2),
            new Vector2(shaft, -h / 2),
            new Vector2(shaft, headBase),
            new Vector2(w / 2, headBase));
    }

    /// <summary>Spiral arms that thin and fade outwards over a faint disc; the halo follows the disc.</summary>
    private static void Vortex(ShapeMesh mesh, float rx, float ry, float spin)
    {
        const int rings = 16;
        const int discSegments = 32;
        // The disc fades from this opacity at the centre to 0 at the rim, so it has no visible
        // edge.
        var centre = mesh.AddVertex(Vector2.Zero, 0.35f);
        var discFirst = mesh.VertexCount;
        for (var i = 0; i < discSegments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / discSegments);
            mesh.AddVertex(new Vector2(cos * rx, sin * ry), 0f);
        }

        for (var i = 0; i < discSegments; i++)
        {
            mesh.AddTriangle(centre, discFirst + i, discFirst + ((i + 1) % discSegments));
        }

        for (var arm = 0; arm < VortexArms; arm++)
        {
            var first = mesh.VertexCount;
            for (var j = 0; j <= rings; j++)
            {
                var t = j / (float)rings;
                // Each arm starts a third of a turn after the last and winds 288 degrees on its
                // way from the centre to the rim.
                var angle = spin + (MathF.Tau * arm / VortexArms) + (t * MathF.PI * 1.6f);
                // Half the arm's radial width as a fraction of the radius. It swells to 0.24 at t
                // of about 0.43 and is down to 0.02 from t of about 0.87; the added 0.02 keeps the
                // tail from closing to nothing.
                var halfWidth = 0.22f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f)) + 0.02f;
                var alpha = 1f - (t * t);
                var (sin, cos) = MathF.SinCos(angle);
                var inner = t - halfWidth;
                var outer = t + halfWidth;
                // The inner edge is held at the centre, since a negative radius would come out on
                // the opposite side; the outer edge is likewise held at the rim. At t = 0.5 the
                // arm spans about 0.27 to 0.73 with opacity 0.75.
                mesh.AddVertex(new Vector2(cos * rx * MathF.Max(0, inner), sin * ry * MathF.Max(0, inner)), alpha);
                mesh.AddVertex(new Vector2(cos * rx * MathF.Min(1, outer), sin * ry * MathF.Min(1, outer)), alpha);
            }

            for (var j = 0; j < rings; j++)
            {
                var a = first + (2 * j);
                // Vertices a and a + 1 are the inner and outer edge of this ring, a + 2 and a + 3
                // those of the next; two triangles fill the quad between them.
                mesh.AddTriangle(a, a + 1, a + 3);
                mesh.AddTriangle(a, a + 3, a + 2);
            }
        }

        mesh.BeginLoop();
        for (var i = 0; i < discSegments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / discSegments);
            mesh.AddLoopPoint(new Vector2(cos * rx * 0.8f, sin * ry * 0.8f));
        }

        mesh.EndLoop(fillEdge: false);
    }

    /// <summary>Fills a convex loop as a fan from its first point.</summary>
    private static void FillConvex(ShapeMesh mesh, int loop)
    {
        if (loop >= mesh.LoopCount)
        {
            return;
        }

        var first = AddLoopVertices(mesh, loop, out var count);
        // Gives count - 2 triangles, and none for a loop of fewer than three points.
        for (var i = 1; i < count - 1; i++)
        {
            mesh.AddTriangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>Fills a loop that every ray from the origin crosses once (a star) as a fan from the origin.</summary>
    private static void FillFromCentre(ShapeMesh mesh, int loop)
    {
        if (loop >= mesh.LoopCount)
        {
            return;
        }

        var first = AddLoopVertices(mesh, loop, out var count);
        var centre = mesh.AddVertex(Vector2.Zero);
        for (var i = 0; i < count; i++)
        {
            mesh.AddTriangle(centre, first + i, first + ((i + 1) % count));
        }
    }

    /// <summary>Fills any simple (non-crossing) loop by cutting off ears; a crossing outline falls back to a fan.</summary>
    private void FillSimple(ShapeMesh mesh, int loop)
    {
        if (loop >= mesh.LoopCount)
        {
            return;
        }

        var first = AddLoopVertices(mesh, loop, out var count);
        if (earScratch.Length < count)
        {
            earScratch = new int[count * 2];
        }

        // Holds mesh vertex indices in loop order, so neighbours in this span are neighbours on
        // the outline that is left.
        var remaining = earScratch.AsSpan(0, count);
        for (var i = 0; i < count; i++)
        {
            remaining[i] = first + i;
        }

        var n = count;
        // Read only after the loop's vertices are in the mesh; from here on just triangles are
        // added, so the span keeps covering the corners.
        var vertices = mesh.Vertices;
        // An upper bound on passes. Each pass cuts one corner or leaves the loop, so it is not
        // reached in normal running.
        var guard = count * count;
        while (n > 3 && guard-- > 0)
        {
            var cut = false;
            for (var i = 0; i < n; i++)
            {
                var ia = remaining[(i + n - 1) % n];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % n];
                if (!IsEar(vertices, remaining[..n], ia, ib, ic))
                {
                    continue;
                }

                mesh.AddTriangle(ia, ib, ic);
                // Closes the gap over the cut corner; CopyTo copes with overlapping spans. The
                // search then restarts, as the cut may have turned its neighbours into ears.
                remaining[(i + 1)..n].CopyTo(remaining[i..]);
                n--;
                cut = true;
                break;
            }

            if (!cut)
            {
                break;
            }
        }

        // Emits the last triangle of a finished cut, or fans whatever is left when no ear was
        // found. The arrow's 7 corners give 4 ears and this one triangle.
        for (var i = 1; i < n - 1; i++)
        {
            mesh.AddTriangle(remaining[0], remaining[i], remaining[i + 1]);
        }
    }

    /// <summary>
    /// A corner is an ear when it turns left and no other remaining corner lies in or on its
    /// triangle.
    /// </summary>
    private static bool IsEar(ReadOnlySpan<Vector2> v, ReadOnlySpan<int> remaining, int ia, int ib, int ic)
    {
        var a = v[ia];
        var b = v[ib];
        var c = v[ic];
        if (Cross(b - a, c - b) <= 1e-12f)
        {
            return false;   // a reflex or flat corner is no ear
        }

        foreach (var other in remaining)
        {
            if (other != ia && other != ib && other != ic && InTriangle(v[other], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static float Cross(Vector2 u, Vector2 w) => (u.X * w.Y) - (u.Y * w.X);

    /// <summary>
    /// Expects a, b, c counter-clockwise. Points on an edge count as inside, so the arrow's tip is
    /// not cut first: the corners where shaft meets head lie on the base of its triangle.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>
    /// Copies a loop's outline points into fill vertices and returns the index of the first. They
    /// are consecutive and in loop order, which is what lets the fills address them as first + i.
    /// </summary>
    private static int AddLoopVertices(ShapeMesh mesh, int loop, out int count)
    {
        var start = mesh.LoopStart(loop);
        count = mesh.LoopLength(loop);
        var first = mesh.VertexCount;
        for (var i = 0; i < count; i++)
        {
            mesh.AddVertex(mesh.Outline[start + i]);
        }

        return first;
    }
}
