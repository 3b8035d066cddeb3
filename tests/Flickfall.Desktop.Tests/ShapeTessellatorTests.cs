/*
 * Checks the triangles, edge loops and normals that ShapeTessellator.Build writes into a
 * ShapeMesh. The tests share one tessellator and one mesh per instance, build a shape, then
 * inspect the mesh directly or sum its triangles with FilledArea. They cover the bounds and area
 * of the shapes, outward normals, the fineness of circles, and input with no size, repeated points
 * or NaN.
 */
using System.Numerics;
using Flickfall.Desktop.Rendering;
using Flickfall.Host.Drawing;

namespace Flickfall.Desktop.Tests;

public sealed class ShapeTessellatorTests
{
    private readonly ShapeTessellator tessellator = new();
    private readonly ShapeMesh mesh = new();

    /// <summary>
    /// Taken from the enum itself, so a newly added kind is tested without a change here.
    /// </summary>
    public static TheoryData<ShapeKind> AllKinds()
    {
        var data = new TheoryData<ShapeKind>();
        foreach (var kind in Enum.GetValues<ShapeKind>())
        {
            data.Add(kind);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_shape_fills_its_box_and_has_an_edge_for_its_halo(ShapeKind kind)
    {
        // A 2 by 1 rectangle centred on the origin, matching the size passed to Build, so a shape
        // drawn from the outline and one drawn from the size must fit the same box.
        Vector2[] square = [new(-1, -0.5f), new(1, -0.5f), new(1, 0.5f), new(-1, 0.5f)];
        tessellator.Build(mesh, kind, new Vector2(2, 1), square, 0.2f, 0.2f, pixelsPerUnit: 100);

        Assert.True(mesh.IndexCount >= 3, "something to fill");
        Assert.True(mesh.LoopCount >= 1, "an edge for the halo");
        var bottom = kind == ShapeKind.Dome ? 0f : -0.5f;   // the dome stands on its origin
        foreach (var v in mesh.Vertices)
        {
            Assert.InRange(v.X, -1.0001f, 1.0001f);
            Assert.InRange(v.Y, bottom - 0.0001f, bottom + 1.0001f);
        }

        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }

        var area = FilledArea();
        // The box has area 2, so triangles that do not overlap cannot sum to more. The vortex is
        // allowed 4 because overlapping triangles are counted each time.
        Assert.InRange(area, 0.05f, kind == ShapeKind.Vortex ? 4f : 2.0001f);   // the vortex's arms lie over its disc
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_outline_is_filled_exactly_whichever_way_round_it_is_given(bool clockwise)
    {
        // An L: three unit squares.
        Vector2[] outline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        if (clockwise)
        {
            Array.Reverse(outline);
        }

        tessellator.Build(mesh, ShapeKind.Polygon, Vector2.One, outline, 0.15f, 0.1f, 100);

        // An exact 3 shows that the notch stays empty and no triangles overlap: filling across the
        // notch from (2, 1) to (1, 2) would add 0.5.
        Assert.Equal(3f, FilledArea(), 4);
        // Outward normals: the corner at (2, 0) points down and right, never into the shape.
        var corner = mesh.Outline.IndexOf(new Vector2(2, 0));
        Assert.True(mesh.Normals[corner].X > 0 && mesh.Normals[corner].Y < 0);
    }

    [Fact]
    public void The_ring_band_is_the_annulus_and_its_inner_edge_faces_the_hole()
    {
        tessellator.Build(mesh, ShapeKind.Ring, new Vector2(2), null, 0.5f, 0f, 400);

        // Outer radius 1, inner 0.5: pi * (1 - 0.25), within the polygon's shortfall.
        Assert.InRange(FilledArea(), MathF.PI * 0.75f * 0.98f, MathF.PI * 0.75f);
        Assert.Equal(2, mesh.LoopCount);
        var inner = mesh.LoopStart(1);
        var point = mesh.Outline[inner];
        // The ring is centred on the origin, so a negative dot product means the normal points
        // back towards the centre.
        Assert.True(Vector2.Dot(mesh.Normals[inner], point) < 0, "the inner halo glows into the hole");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Degenerate_outlines_draw_nothing_broken(int pointCount)
    {
        var outline = new Vector2[pointCount];
        for (var i = 0; i < pointCount; i++)
        {
            // With three points the outline is zero, NaN, zero: no usable corner is left once the
            // NaN and the repeat are discounted.
            outline[i] = i == 1 ? new Vector2(float.NaN, 1) : Vector2.Zero;   // repeats and a NaN
        }

        tessellator.Build(mesh, ShapeKind.Polygon, Vector2.One, outline, 0.15f, 0.1f, 100);

        foreach (var v in mesh.Vertices)
        {
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y));
        }

        foreach (var n in mesh.Normals)
        {
            Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y));
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(15f)]
    [InlineData(120f)]
    [InlineData(1000f)]
    public void A_circle_is_cut_as_finely_as_its_size_on_screen_needs(float radiusPixels)
    {
        // A size of 2 by 2 means a radius of one unit, so pixels per unit is also the radius in
        // pixels.
        tessellator.Build(mesh, ShapeKind.Circle, new Vector2(2, 2), null, 0f, 0f, pixelsPerUnit: radiusPixels);
        var segments = mesh.LoopLength(0);

        // Every chord within half a pixel of the true circle...
        var stray = radiusPixels * (1 - MathF.Cos(MathF.PI / segments));
        Assert.True(stray <= 0.5f, $"{segments} segments stray {stray:0.00} px from a {radiusPixels} px circle");

        // ...and no finer than that asks (a small coin must not cost a planet's triangles).
        var enough = Math.Max(8, (int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - (0.5f / MathF.Max(radiusPixels, 0.5f)))));
        Assert.True(segments <= enough, $"{segments} segments for a {radiusPixels} px circle; {enough} would do");
    }

    [Fact]
    public void A_zero_size_shape_gives_no_nan()
    {
        foreach (var kind in Enum.GetValues<ShapeKind>())
        {
            // Size and pixels per unit are both zero and there is no outline, so any unguarded
            // division or normalising would show up as NaN in the normals. The mesh is reused from
            // kind to kind.
            tessellator.Build(mesh, kind, Vector2.Zero, null, 0.15f, 0.1f, 0f);
            foreach (var n in mesh.Normals)
            {
                Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y), kind.ToString());
            }
        }
    }

    /// <summary>
    /// Sums half the absolute cross product of each index triple: (0, 0), (2, 0), (2, 1) gives |2 *
    /// 1 - 2 * 0| / 2 = 1. The absolute value makes the winding irrelevant, and it also means
    /// overlaps add up instead of cancelling.
    /// </summary>
    private float FilledArea()
    {
        var area = 0f;
        var v = mesh.Vertices;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = v[indices[i]];
            var b = v[indices[i + 1]];
            var c = v[indices[i + 2]];
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2;
        }

        return area;
    }
}
