using System.Numerics;
using System.Runtime.InteropServices;
using Flickfall.Host.Drawing;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;
using Material = Flickfall.Host.Drawing.Material;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// Puts triangles on the current render target through the sprite shader. Every vertex says how it is shaded
/// (plain, halo, ribbon edge, soft disc, disc halo; alpha or light) in its z, so one blend state serves all.
/// Vertices are written into one array of the frame and handed to the driver as one buffer for each run of a
/// material (drawn when the material's uniforms change, raylib draws text or a picture, or the frame ends), not
/// vertex by vertex. A triangle that crosses the target's edge is cut to it here: a software driver clips such
/// triangles on its one front-end thread at a far higher cost. Coordinates are target pixels, y down.
/// </summary>
internal sealed unsafe class Painter : IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Where raylib's shaders take a vertex's position, texture coordinate and colour.
    private const uint PositionAttribute = 0;
    private const uint TexCoordAttribute = 1;
    private const uint ColorAttribute = 3;

    /// <summary>Vertices the frame's buffer holds (about 3 MB); a frame with more draws what it has and starts again.</summary>
    private const int Capacity = 1 << 17;

    /// <summary>How far inside the target's edge a crossing triangle is cut: no pixel centre is lost, none sticks out.</summary>
    private const float EdgeInset = 1f / 64f;

    /// <summary>The soft rim outside a fill, in pixels.</summary>
    private const float RimPixels = 1.2f;

    /// <summary>
    /// From this reach in pixels a disc's halo is a ring that skips its empty middle. Below it the ring's fourteen
    /// extra triangles, set up on the drawing thread, weigh about as much as the pixels it spares the rasteriser's
    /// threads (the heavy battle's 200 coins, 47-pixel halos, were no faster as rings).
    /// </summary>
    private const float MinimumHaloRingPixels = 96f;

    /// <summary>The corners of an octagon on the unit circle.</summary>
    private static readonly Vector2[] OctagonCorners =
    [
        .. Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))),
    ];

    /// <summary>Added to a vertex's shading code when it adds light instead of covering.</summary>
    private const float LightCode = 64f;

    private readonly SpriteShader shader;
    private readonly uint whiteTexture;
    private readonly PaintVertex[] vertices = new PaintVertex[Capacity];
    private readonly uint vertexArray;
    private readonly uint vertexBuffer;
    private int count;
    private int runStart;
    private bool raylibQueued;
    private Vector2 clipMin;
    private Vector2 clipMax;
    private Vector2 targetMax;
    private bool additive;
    private float flash = -1f;
    private float freeze = float.NaN;   // unlike any value, so the first material always sets the uniforms
    private HostColor flashColor = new(-1, -1, -1, -1);
    private Vector2[] pixels = new Vector2[64];
    private Vector2[] pixelOutline = new Vector2[64];
    private Vector2[] pixelNormals = new Vector2[64];

    public Painter(SpriteShader shader)
    {
        this.shader = shader;
        whiteTexture = Rlgl.GetTextureIdDefault();
        vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        var stride = sizeof(PaintVertex);
        vertexBuffer = Rlgl.LoadVertexBuffer(null, Capacity * stride, true);
        Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(TexCoordAttribute);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        Rlgl.DisableVertexArray();
    }

    /// <summary>How the shader shades a vertex; the code is written into the vertex's z (see <see cref="SpriteShader"/>).</summary>
    private enum Shade
    {
        Plain = 0,
        Halo = 1,
        Ribbon = 2,
        Disc = 3,
        DiscHalo = 4,
    }

    /// <summary>Triangles sent this frame (for the benchmarks' eye).</summary>
    public int TrianglesThisFrame { get; private set; }

    /// <summary>
    /// Starts drawing into the bound target, <paramref name="width"/> by <paramref name="height"/> pixels: shader
    /// on, culling off (our y flip reverses winding), premultiplied blending, which covers with alpha when a
    /// vertex's alpha is its opacity and adds light when it is 0, so the target stays opaque for the window and
    /// the screenshot.
    /// </summary>
    public void Begin(int width, int height)
    {
        TrianglesThisFrame = 0;
        count = 0;
        runStart = 0;
        raylibQueued = false;
        targetMax = new Vector2(width - EdgeInset, height - EdgeInset);
        SetWholeTargetVisible();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        shader.Bind();
        if (shader.IsCustom)
        {
            Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        }
        else
        {
            // Raylib's own shader neither premultiplies nor reads our codes: plain alpha blending for everything.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        }

        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        additive = false;
        flash = -1f;
        freeze = float.NaN;
        flashColor = new HostColor(-1, -1, -1, -1);
        SetMaterial(null);
    }

    public void End()
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        shader.Unbind();
    }

    /// <summary>
    /// Raylib draws next (text, a picture): what the painter holds is drawn first, so it stays below. Raylib's
    /// queue is drawn in turn before the painter's next triangles.
    /// </summary>
    public void BeforeRaylibDraws()
    {
        Flush();
        raylibQueued = true;
    }

    /// <summary>Only pixels inside this rectangle (target pixels, y down) are drawn from here on, until <see cref="EndScissor"/>.</summary>
    public void BeginScissor(int x, int y, int width, int height)
    {
        Flush();
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public void EndScissor()
    {
        Flush();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Only the part of the target inside <paramref name="visible"/> (target pixels, y down) can show the draws
    /// that follow (something opaque drawn later covers the rest): triangles are cut to it as to the target's edge.
    /// </summary>
    public void SetVisible(in RectangleF visible)
    {
        clipMin = Vector2.Max(new Vector2(visible.X, visible.Y), new Vector2(EdgeInset));
        clipMax = Vector2.Min(new Vector2(visible.X + visible.Width, visible.Y + visible.Height), targetMax);
    }

    /// <summary>The whole target can show the draws that follow again.</summary>
    public void SetWholeTargetVisible()
    {
        clipMin = new Vector2(EdgeInset);
        clipMax = targetMax;
    }

    /// <summary>Whether the draws that follow add light (true) or cover what is below (false).</summary>
    public void SetAdditive(bool light) => additive = light;

    /// <summary>The material's flash and freeze (none: plain colours) for the draws that follow.</summary>
    public void SetMaterial(Material? material) => SetLook(MaterialLook.Of(material));

    /// <summary>A material's look, read before, for the draws that follow.</summary>
    public void SetLook(in MaterialLook look)
    {
        if (look.Flash == flash && look.Freeze == freeze && look.FlashColor == flashColor)
        {
            return;
        }

        // Uniforms apply to the whole batch when it is drawn: draw what is queued before changing them.
        Flush();
        Rlgl.DrawRenderBatchActive();
        flash = look.Flash;
        freeze = look.Freeze;
        flashColor = look.FlashColor;
        shader.SetMaterial(flash, flashColor, freeze);
    }

    /// <summary>
    /// The freeze look a material asks for, from -1 (drained grey) to 1 (icy): its own "_Freeze", or for the meteors'
    /// shared material the icy tint of frozen time ("playerTime"), a little short of full so the rock stays warm.
    /// </summary>
    public static float FreezeOf(Material? material)
    {
        if (material == null)
        {
            return 0f;
        }

        var look = Math.Clamp(material.GetFloat(SpriteShader.FreezeProperty), -1f, 1f);
        if (material.HasFloat(SpriteShader.FrozenTimeProperty))
        {
            look = MathF.Max(look, Math.Clamp(material.GetFloat(SpriteShader.FrozenTimeProperty), 0f, 1f) * SpriteShader.FrozenTimeTint);
        }

        return float.IsFinite(look) ? look : 0f;
    }

    /// <summary>
    /// Draws a tessellated shape through a local-to-pixel transform: first its halo as light (one band, faded by
    /// the shader), then the fill with a soft one-pixel rim.
    /// </summary>
    public void DrawShape(ShapeMesh mesh, in Matrix3x2 toPixels, HostColor fill, bool fillAdditive, float glowPixels, HostColor glow)
    {
        TransformMesh(mesh, toPixels);
        if (glowPixels > 0.25f && glow.A > 0.004f)
        {
            additive = true;
            for (var loop = 0; loop < mesh.LoopCount; loop++)
            {
                EmitHalo(mesh.LoopStart(loop), mesh.LoopLength(loop), glow, glowPixels);
            }
        }

        if (fill.A <= 0.004f)
        {
            return;
        }

        additive = fillAdditive;
        EmitFill(mesh, fill);
        for (var loop = 0; loop < mesh.LoopCount; loop++)
        {
            if (mesh.LoopIsFillEdge(loop))
            {
                EmitRim(mesh.LoopStart(loop), mesh.LoopLength(loop), fill, 0f, RimPixels);
            }
        }
    }

    /// <summary>
    /// A round shape of a radius in pixels: its fill one square of two triangles, its halo a square too or, when
    /// wide, an eight-sided ring that leaves out the middle the halo does not reach.
    /// </summary>
    public void DrawDisc(Vector2 centre, float radiusPixels, HostColor fill, bool fillAdditive, float glowPixels, HostColor glow)
    {
        if (!(radiusPixels > 0) || !float.IsFinite(radiusPixels))
        {
            return;
        }

        if (glowPixels > 0.25f && glow.A > 0.004f)
        {
            var reach = radiusPixels + glowPixels;
            additive = true;
            if (reach >= MinimumHaloRingPixels)
            {
                EmitHaloRing(centre, radiusPixels, reach, glow);
            }
            else
            {
                EmitSquare(centre, reach, glow, Shade.DiscHalo, radiusPixels / reach);
            }
        }

        if (fill.A <= 0.004f)
        {
            return;
        }

        var outer = radiusPixels + RimPixels;
        additive = fillAdditive;
        EmitSquare(centre, outer, fill, Shade.Disc, RimPixels / outer);
    }

    /// <summary>A border band just outside the shape's edge (an outline effect).</summary>
    public void DrawBorder(ShapeMesh mesh, in Matrix3x2 toPixels, HostColor color, float widthPixels)
    {
        if (color.A <= 0.004f || widthPixels <= 0)
        {
            return;
        }

        TransformMesh(mesh, toPixels);
        additive = false;
        for (var loop = 0; loop < mesh.LoopCount; loop++)
        {
            if (!mesh.LoopIsFillEdge(loop))
            {
                continue;
            }

            var start = mesh.LoopStart(loop);
            var length = mesh.LoopLength(loop);
            EmitRim(start, length, color, 0f, widthPixels, solid: true);
            EmitRim(start, length, color, widthPixels, RimPixels);
        }
    }

    /// <summary>A soft round dot (particles, stars, dashes): solid core, a rim fading over <paramref name="softness"/> of the radius.</summary>
    public void DrawDot(Vector2 centre, float radius, HostColor color, float softness = 0.45f)
    {
        if (radius <= 0.05f || color.A <= 0.004f)
        {
            return;
        }

        EmitSquare(centre, radius, color, Shade.Disc, Math.Clamp(softness, 0.01f, 1f));
    }

    /// <summary>A picture already on the GPU over a rectangle of the target, tinted; with the bottom-up rows of a render texture.</summary>
    public void DrawRenderTexture(Texture2D texture, in RectangleF destination, HostColor tint)
    {
        // Through raylib's queue and the textured program: the painter's own geometry reads no texture.
        BeforeRaylibDraws();
        var c = ToRaylib(tint);
        var z = Code(Shade.Plain, 0f);
        Rlgl.CheckRenderBatchLimit(6);
        // After the mode: a change of mode starts a draw on the default texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        var left = destination.X;
        var top = destination.Y;
        var right = destination.X + destination.Width;
        var bottom = destination.Y + destination.Height;
        RaylibVertex(new Vector2(left, top), c, 0f, 1f, z);
        RaylibVertex(new Vector2(left, bottom), c, 0f, 0f, z);
        RaylibVertex(new Vector2(right, bottom), c, 1f, 0f, z);
        RaylibVertex(new Vector2(left, top), c, 0f, 1f, z);
        RaylibVertex(new Vector2(right, bottom), c, 1f, 0f, z);
        RaylibVertex(new Vector2(right, top), c, 1f, 1f, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesThisFrame += 2;
    }

    /// <summary>An upright rectangle of plain colour, fading from its top colour to its bottom one (target pixels).</summary>
    public void FillRectangle(in RectangleF box, HostColor top, HostColor bottom)
    {
        var z = Code(Shade.Plain, 0f);
        var upper = ToRaylib(top);
        var lower = ToRaylib(bottom);
        var a = new PaintVertex(new Vector2(box.X, box.Y), z, Vector2.Zero, upper);
        var b = new PaintVertex(new Vector2(box.X + box.Width, box.Y), z, Vector2.Zero, upper);
        var d = new PaintVertex(new Vector2(box.X + box.Width, box.Y + box.Height), z, Vector2.Zero, lower);
        var e = new PaintVertex(new Vector2(box.X, box.Y + box.Height), z, Vector2.Zero, lower);
        Quad(a, b, d, e);
    }

    /// <summary>
    /// A ribbon through points (pixels) with a width and colour at each; its edges fade over
    /// <paramref name="edgeFraction"/> of the half width plus a pixel.
    /// </summary>
    public void DrawRibbon(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<HostColor> colors, float edgeFraction)
    {
        var count = points.Length;
        if (count < 2)
        {
            return;
        }

        var normal = Vector2.UnitY;
        Vector2 previousNormal = default;
        for (var i = 0; i < count; i++)
        {
            var from = points[Math.Max(0, i - 1)];
            var to = points[Math.Min(count - 1, i + 1)];
            var tangent = to - from;
            if (tangent.LengthSquared() > 1e-8f)
            {
                tangent = Vector2.Normalize(tangent);
                normal = new Vector2(-tangent.Y, tangent.X);
            }

            if (i > 0)
            {
                EmitRibbonSegment(points[i - 1], previousNormal, widths[i - 1], colors[i - 1], points[i], normal, widths[i], colors[i], edgeFraction);
            }

            previousNormal = normal;
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vertexArray);
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        shader.Dispose();
    }

    /// <summary>One band across the ribbon: solid in the core, fading over the edge (shaded per pixel).</summary>
    private void EmitRibbonSegment(Vector2 p0, Vector2 n0, float w0, HostColor c0, Vector2 p1, Vector2 n1, float w1, HostColor c1, float edgeFraction)
    {
        var h0 = MathF.Max(0f, w0 / 2);
        var h1 = MathF.Max(0f, w1 / 2);
        var e0 = (h0 * edgeFraction) + 1f;
        var e1 = (h1 * edgeFraction) + 1f;
        var out0 = MathF.Max(0f, h0 - e0 + 1f) + e0;
        var out1 = MathF.Max(0f, h1 - e1 + 1f) + e1;
        var z0 = Code(Shade.Ribbon, e0 / out0);
        var z1 = Code(Shade.Ribbon, e1 / out1);
        var a = ToRaylib(c0);
        var b = ToRaylib(c1);
        Quad(
            new PaintVertex(p0 + (n0 * out0), z0, new Vector2(0f, 1f), a),
            new PaintVertex(p1 + (n1 * out1), z1, new Vector2(0f, 1f), b),
            new PaintVertex(p1 - (n1 * out1), z1, new Vector2(0f, -1f), b),
            new PaintVertex(p0 - (n0 * out0), z0, new Vector2(0f, -1f), a));
    }

    /// <summary>
    /// A disc's halo as a ring of eight sides: outside, the octagon around the reach; inside, the one within the
    /// disc, where the halo is nothing. Texture coordinates as a square's, so the shader shades it the same.
    /// </summary>
    private void EmitHaloRing(Vector2 centre, float radius, float reach, HostColor color)
    {
        var c = ToRaylib(color);
        var z = Code(Shade.DiscHalo, radius / reach);
        var outer = reach / MathF.Cos(MathF.PI / 8);
        for (var i = 0; i < 8; i++)
        {
            var a = OctagonCorners[i];
            var b = OctagonCorners[(i + 1) % 8];
            var a0 = a * radius;
            var b0 = b * radius;
            var a1 = a * outer;
            var b1 = b * outer;
            Quad(
                new PaintVertex(centre + a0, z, a0 / reach, c),
                new PaintVertex(centre + b0, z, b0 / reach, c),
                new PaintVertex(centre + b1, z, b1 / reach, c),
                new PaintVertex(centre + a1, z, a1 / reach, c));
        }
    }

    /// <summary>A square around a centre whose texture coordinates run -1 to 1: the shader cuts the disc out of it.</summary>
    private void EmitSquare(Vector2 centre, float half, HostColor color, Shade shade, float parameter)
    {
        var c = ToRaylib(color);
        var z = Code(shade, parameter);
        Quad(
            new PaintVertex(centre + new Vector2(-half, -half), z, new Vector2(-1f, -1f), c),
            new PaintVertex(centre + new Vector2(half, -half), z, new Vector2(1f, -1f), c),
            new PaintVertex(centre + new Vector2(half, half), z, new Vector2(1f, 1f), c),
            new PaintVertex(centre + new Vector2(-half, half), z, new Vector2(-1f, 1f), c));
    }

    /// <summary>The z code of a vertex: light or cover, the mode and its parameter (0 to 1).</summary>
    private float Code(Shade shade, float parameter) =>
        (additive ? LightCode : 0f) + (4f * (int)shade) + Math.Clamp(float.IsFinite(parameter) ? parameter : 0f, 0f, 1f);

    private void TransformMesh(ShapeMesh mesh, in Matrix3x2 m)
    {
        EnsureCapacity(ref pixels, mesh.VertexCount);
        EnsureCapacity(ref pixelOutline, mesh.OutlineCount);
        EnsureCapacity(ref pixelNormals, mesh.OutlineCount);
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            pixels[i] = Vector2.Transform(vertices[i], m);
        }

        var outline = mesh.Outline;
        var normals = mesh.Normals;
        for (var i = 0; i < outline.Length; i++)
        {
            pixelOutline[i] = Vector2.Transform(outline[i], m);
            var n = Vector2.TransformNormal(normals[i], m);
            pixelNormals[i] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.Zero;
        }
    }

    private void EmitFill(ShapeMesh mesh, HostColor fill)
    {
        var indices = mesh.Indices;
        var alphas = mesh.Alphas;
        var c = ToRaylib(fill);
        var z = Code(Shade.Plain, 0f);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            Triangle(FillVertex(indices[i], alphas, c, z), FillVertex(indices[i + 1], alphas, c, z), FillVertex(indices[i + 2], alphas, c, z));
        }
    }

    private PaintVertex FillVertex(int index, ReadOnlySpan<float> alphas, Raylib_cs.Color c, float z)
    {
        var alpha = alphas[index];
        return new PaintVertex(pixels[index], z, Vector2.Zero, alpha >= 1f ? c : c with { A = (byte)(c.A * Math.Clamp(alpha, 0f, 1f)) });
    }

    /// <summary>A band around a loop from <paramref name="from"/> pixels out, <paramref name="width"/> wide, fading out unless solid.</summary>
    private void EmitRim(int start, int length, HostColor color, float from, float width, bool solid = false)
    {
        var inner = ToRaylib(color);
        EmitBand(start, length, inner, solid ? inner : inner with { A = 0 }, from, width, Code(Shade.Plain, 0f));
    }

    /// <summary>One band from the loop out to <paramref name="width"/> pixels; the shader eases it from the edge to nothing.</summary>
    private void EmitHalo(int start, int length, HostColor color, float width)
    {
        var c = ToRaylib(color);
        EmitBand(start, length, c, c, 0f, width, Code(Shade.Halo, 0f));
    }

    /// <summary>A band of quads around a loop; its texture coordinate runs 0 at the inner edge to 1 at the outer one.</summary>
    private void EmitBand(int start, int length, Raylib_cs.Color inner, Raylib_cs.Color outer, float from, float width, float z)
    {
        for (var i = 0; i < length; i++)
        {
            var a = start + i;
            var b = start + ((i + 1) % length);
            Quad(
                new PaintVertex(pixelOutline[a] + (pixelNormals[a] * from), z, Vector2.Zero, inner),
                new PaintVertex(pixelOutline[b] + (pixelNormals[b] * from), z, Vector2.Zero, inner),
                new PaintVertex(pixelOutline[b] + (pixelNormals[b] * (from + width)), z, Vector2.UnitX, outer),
                new PaintVertex(pixelOutline[a] + (pixelNormals[a] * (from + width)), z, Vector2.UnitX, outer));
        }
    }

    /// <summary>Two triangles, a-b-c and a-c-d.</summary>
    private void Quad(in PaintVertex a, in PaintVertex b, in PaintVertex c, in PaintVertex d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// Queues a triangle: dropped when it lies wholly off one side of the target, cut to the target when it
    /// crosses an edge (a convex polygon of up to seven corners, fanned into triangles), else kept as it is.
    /// </summary>
    private void Triangle(in PaintVertex a, in PaintVertex b, in PaintVertex c)
    {
        if (raylibQueued)
        {
            Rlgl.DrawRenderBatchActive();
            raylibQueued = false;
        }

        if (count + MaxClippedVertices > Capacity)
        {
            Flush();
            count = 0;
            runStart = 0;
        }

        var outA = Outside(a.Position);
        var outB = Outside(b.Position);
        var outC = Outside(c.Position);
        if ((outA & outB & outC) != 0)
        {
            return;
        }

        if ((outA | outB | outC) == 0)
        {
            vertices[count] = a;
            vertices[count + 1] = b;
            vertices[count + 2] = c;
            count += 3;
            TrianglesThisFrame++;
            return;
        }

        Span<PaintVertex> polygon = stackalloc PaintVertex[ClipCorners];
        Span<PaintVertex> scratch = stackalloc PaintVertex[ClipCorners];
        polygon[0] = a;
        polygon[1] = b;
        polygon[2] = c;
        var corners = 3;
        corners = ClipEdge(polygon, corners, scratch, axis: 0, clipMin.X, keepAbove: true);
        corners = ClipEdge(scratch, corners, polygon, axis: 0, clipMax.X, keepAbove: false);
        corners = ClipEdge(polygon, corners, scratch, axis: 1, clipMin.Y, keepAbove: true);
        corners = ClipEdge(scratch, corners, polygon, axis: 1, clipMax.Y, keepAbove: false);
        for (var i = 2; i < corners; i++)
        {
            vertices[count] = polygon[0];
            vertices[count + 1] = polygon[i - 1];
            vertices[count + 2] = polygon[i];
            count += 3;
            TrianglesThisFrame++;
        }
    }

    /// <summary>A triangle cut by four edges has at most seven corners; the clipping passes need one more of room.</summary>
    private const int ClipCorners = 8;

    /// <summary>The most vertices one clipped triangle becomes (five triangles of a seven-cornered polygon).</summary>
    private const int MaxClippedVertices = 15;

    /// <summary>Which sides of the target a point lies beyond, one bit a side.</summary>
    private int Outside(Vector2 p) =>
        (p.X < clipMin.X ? 1 : 0) | (p.X > clipMax.X ? 2 : 0) | (p.Y < clipMin.Y ? 4 : 0) | (p.Y > clipMax.Y ? 8 : 0);

    /// <summary>One pass of polygon clipping: the part of the polygon on the kept side of x (axis 0) or y (axis 1) = limit.</summary>
    private static int ClipEdge(ReadOnlySpan<PaintVertex> from, int corners, Span<PaintVertex> to, int axis, float limit, bool keepAbove)
    {
        var kept = 0;
        for (var i = 0; i < corners; i++)
        {
            ref readonly var current = ref from[i];
            ref readonly var next = ref from[(i + 1) % corners];
            var d0 = (axis == 0 ? current.Position.X : current.Position.Y) - limit;
            var d1 = (axis == 0 ? next.Position.X : next.Position.Y) - limit;
            if (!keepAbove)
            {
                d0 = -d0;
                d1 = -d1;
            }

            if (d0 >= 0)
            {
                to[kept++] = current;
            }

            if ((d0 >= 0) != (d1 >= 0))
            {
                to[kept++] = PaintVertex.Lerp(current, next, d0 / (d0 - d1));
            }
        }

        return kept;
    }

    /// <summary>Draws the run of triangles queued since the last draw through the program of the current material.</summary>
    private void Flush()
    {
        var queued = count - runStart;
        if (queued <= 0)
        {
            return;
        }

        var stride = sizeof(PaintVertex);
        fixed (PaintVertex* first = &vertices[runStart])
        {
            Rlgl.UpdateVertexBuffer(vertexBuffer, first, queued * stride, runStart * stride);
        }

        Rlgl.EnableShader(shader.Untextured.Id);
        Rlgl.SetUniformMatrix(shader.UntexturedMvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        if (!shader.IsCustom)
        {
            // Raylib's default shader reads a texture: white leaves the colours as they are.
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(whiteTexture);
        }

        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArray(runStart, queued);
        Rlgl.DisableVertexArray();
        runStart = count;
    }

    private static void RaylibVertex(Vector2 p, Raylib_cs.Color c, float u, float v, float z)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, z);
    }

    private static void EnsureCapacity(ref Vector2[] array, int count)
    {
        if (array.Length < count)
        {
            array = new Vector2[Math.Max(count, array.Length * 2)];
        }
    }

    public static Raylib_cs.Color ToRaylib(HostColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => float.IsFinite(v) ? (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255) : (byte)0;

    /// <summary>A vertex as the driver reads it: position and shading code, the shape's coordinate, the colour.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct PaintVertex(Vector2 position, float code, Vector2 shape, Raylib_cs.Color color)
    {
        public readonly Vector2 Position = position;
        public readonly float Code = code;
        public readonly Vector2 Shape = shape;
        public readonly Raylib_cs.Color Color = color;

        /// <summary>The point a fraction t of the way from a to b, everything the shader reads interpolated as it would be.</summary>
        public static PaintVertex Lerp(in PaintVertex a, in PaintVertex b, float t) => new(
            Vector2.Lerp(a.Position, b.Position, t),
            a.Code + ((b.Code - a.Code) * t),
            Vector2.Lerp(a.Shape, b.Shape, t),
            new Raylib_cs.Color(Mix(a.Color.R, b.Color.R, t), Mix(a.Color.G, b.Color.G, t), Mix(a.Color.B, b.Color.B, t), Mix(a.Color.A, b.Color.A, t)));

        private static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp((int)MathF.Round(a + ((b - a) * t)), 0, 255);
    }
}

/// <summary>What a material does to the colours drawn through it: a flash toward a colour, and the freeze look (see <see cref="Painter.FreezeOf"/>).</summary>
internal readonly record struct MaterialLook(float Flash, HostColor FlashColor, float Freeze)
{
    public static MaterialLook Of(Material? material) => material == null
        ? new MaterialLook(0f, HostColor.White, 0f)
        : new MaterialLook(
            Math.Clamp(material.GetFloat(SpriteShader.FlashProperty), 0f, 1f),
            material.GetColor(SpriteShader.FlashColorProperty, HostColor.White),
            Painter.FreezeOf(material));

    /// <summary>The opacity a colour of this alpha covers with: the drained look (a freeze below 0) thickens it.</summary>
    public float Cover(float alpha) => Math.Min(1f, alpha * (1f + Math.Clamp(-2f * Freeze, 0f, 1f)));
}
