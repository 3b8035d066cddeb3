using System.Numerics;
using Flickfall.Host.Drawing;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;
using Material = Flickfall.Host.Drawing.Material;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// Puts triangles on the current render target through the sprite shader: keeps the blend mode (alpha or light)
/// and the material's uniforms, flushing raylib's batch whenever either changes so each draw gets its own values.
/// Coordinates are target pixels, y down.
/// </summary>
internal sealed class Painter : IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    /// <summary>A halo's opacity from the shape's edge outwards (an eased falloff in four bands).</summary>
    private static readonly float[] GlowOffsets = [0f, 0.12f, 0.35f, 0.65f, 1f];
    private static readonly float[] GlowAlphas = [0.75f, 0.48f, 0.22f, 0.07f, 0f];

    private readonly SpriteShader shader;
    private readonly uint whiteTexture;
    private bool? additive;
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
    }

    /// <summary>Triangles and vertices sent this frame (for the debug overlay and the benchmarks' eye).</summary>
    public int TrianglesThisFrame { get; private set; }

    /// <summary>Starts drawing into the bound target: shader on, culling off (our y flip reverses winding).</summary>
    public void Begin()
    {
        TrianglesThisFrame = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        shader.Bind();
        additive = null;
        SetAdditive(false);
        flash = -1f;
        freeze = float.NaN;
        flashColor = new HostColor(-1, -1, -1, -1);
        SetMaterial(null);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        shader.Unbind();
    }

    /// <summary>
    /// Alpha blending keeps the target opaque (its alpha only grows); light adds colour and leaves alpha alone,
    /// so the picture stays opaque for the window and the screenshot.
    /// </summary>
    public void SetAdditive(bool light)
    {
        if (additive == light)
        {
            return;
        }

        if (light)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        }
        else
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        }

        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        additive = light;
    }

    /// <summary>The material's flash and freeze (none: plain colours) for the draws that follow.</summary>
    public void SetMaterial(Material? material)
    {
        var newFlash = material == null ? 0f : Math.Clamp(material.GetFloat(SpriteShader.FlashProperty), 0f, 1f);
        var newFreeze = FreezeOf(material);
        var newFlashColor = material == null ? HostColor.White : material.GetColor(SpriteShader.FlashColorProperty, HostColor.White);
        if (newFlash == flash && newFreeze == freeze && newFlashColor == flashColor)
        {
            return;
        }

        // Uniforms apply to the whole batch when it is drawn: draw what is queued before changing them.
        Rlgl.DrawRenderBatchActive();
        flash = newFlash;
        freeze = newFreeze;
        flashColor = newFlashColor;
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
    /// Draws a tessellated shape through a local-to-pixel transform: first its halo as light, then the fill with
    /// a soft one-pixel rim.
    /// </summary>
    public void DrawShape(ShapeMesh mesh, in Matrix3x2 toPixels, HostColor fill, bool fillAdditive, float glowPixels, HostColor glow)
    {
        TransformMesh(mesh, toPixels);
        if (glowPixels > 0.25f && glow.A > 0.004f)
        {
            SetAdditive(true);
            for (var loop = 0; loop < mesh.LoopCount; loop++)
            {
                EmitBands(mesh.LoopStart(loop), mesh.LoopLength(loop), glow, glowPixels, GlowOffsets, GlowAlphas);
            }
        }

        if (fill.A <= 0.004f)
        {
            return;
        }

        SetAdditive(fillAdditive);
        EmitFill(mesh, fill);
        for (var loop = 0; loop < mesh.LoopCount; loop++)
        {
            if (mesh.LoopIsFillEdge(loop))
            {
                EmitRim(mesh.LoopStart(loop), mesh.LoopLength(loop), fill, 0f, 1.2f);
            }
        }
    }

    /// <summary>A border band just outside the shape's edge (an outline effect).</summary>
    public void DrawBorder(ShapeMesh mesh, in Matrix3x2 toPixels, HostColor color, float widthPixels)
    {
        if (color.A <= 0.004f || widthPixels <= 0)
        {
            return;
        }

        TransformMesh(mesh, toPixels);
        SetAdditive(false);
        for (var loop = 0; loop < mesh.LoopCount; loop++)
        {
            if (!mesh.LoopIsFillEdge(loop))
            {
                continue;
            }

            var start = mesh.LoopStart(loop);
            var length = mesh.LoopLength(loop);
            EmitRim(start, length, color, 0f, widthPixels, solid: true);
            EmitRim(start, length, color, widthPixels, 1.2f);
        }
    }

    /// <summary>A soft round dot (particles, stars, dashes): solid core, fading rim.</summary>
    public void DrawDot(Vector2 centre, float radius, HostColor color, float softness = 0.45f)
    {
        if (radius <= 0.05f || color.A <= 0.004f)
        {
            return;
        }

        var segments = radius < 3 ? 6 : radius < 10 ? 10 : 16;
        var solid = radius * (1 - softness);
        var c = ToRaylib(color);
        var clear = c with { A = 0 };
        Rlgl.CheckRenderBatchLimit(segments * 9);
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin((int)DrawMode.Triangles);
        var previousInner = centre + new Vector2(solid, 0);
        var previousOuter = centre + new Vector2(radius, 0);
        for (var i = 1; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            var direction = new Vector2(cos, sin);
            var inner = centre + (direction * solid);
            var outer = centre + (direction * radius);
            Vertex(centre, c);
            Vertex(inner, c);
            Vertex(previousInner, c);
            Vertex(previousInner, c);
            Vertex(inner, c);
            Vertex(outer, clear);
            Vertex(previousInner, c);
            Vertex(outer, clear);
            Vertex(previousOuter, clear);
            previousInner = inner;
            previousOuter = outer;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesThisFrame += segments * 3;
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

        Rlgl.CheckRenderBatchLimit((count - 1) * 18);
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin((int)DrawMode.Triangles);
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

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => shader.Dispose();

    private void EmitRibbonSegment(Vector2 p0, Vector2 n0, float w0, HostColor c0, Vector2 p1, Vector2 n1, float w1, HostColor c1, float edgeFraction)
    {
        var h0 = MathF.Max(0f, w0 / 2);
        var h1 = MathF.Max(0f, w1 / 2);
        var e0 = (h0 * edgeFraction) + 1f;
        var e1 = (h1 * edgeFraction) + 1f;
        var a = ToRaylib(c0);
        var b = ToRaylib(c1);
        var aClear = a with { A = 0 };
        var bClear = b with { A = 0 };
        var in0 = MathF.Max(0f, h0 - e0 + 1f);
        var in1 = MathF.Max(0f, h1 - e1 + 1f);
        // Left fade, solid core, right fade.
        Quad(p0 + (n0 * (in0 + e0)), aClear, p1 + (n1 * (in1 + e1)), bClear, p1 + (n1 * in1), b, p0 + (n0 * in0), a);
        Quad(p0 + (n0 * in0), a, p1 + (n1 * in1), b, p1 - (n1 * in1), b, p0 - (n0 * in0), a);
        Quad(p0 - (n0 * in0), a, p1 - (n1 * in1), b, p1 - (n1 * (in1 + e1)), bClear, p0 - (n0 * (in0 + e0)), aClear);
        TrianglesThisFrame += 6;
    }

    private static void Quad(Vector2 a, Raylib_cs.Color ca, Vector2 b, Raylib_cs.Color cb, Vector2 c, Raylib_cs.Color cc, Vector2 d, Raylib_cs.Color cd)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Vertex(a, ca);
        Vertex(c, cc);
        Vertex(d, cd);
    }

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
        if (indices.Length == 0)
        {
            return;
        }

        var alphas = mesh.Alphas;
        var c = ToRaylib(fill);
        Rlgl.CheckRenderBatchLimit(indices.Length);
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = 0; i < indices.Length; i++)
        {
            var index = indices[i];
            var alpha = alphas[index];
            Vertex(pixels[index], alpha >= 1f ? c : c with { A = (byte)(c.A * Math.Clamp(alpha, 0f, 1f)) });
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesThisFrame += indices.Length / 3;
    }

    /// <summary>A band around a loop from <paramref name="from"/> pixels out, <paramref name="width"/> wide, fading out unless solid.</summary>
    private void EmitRim(int start, int length, HostColor color, float from, float width, bool solid = false)
    {
        var inner = ToRaylib(color);
        var outer = solid ? inner : inner with { A = 0 };
        Rlgl.CheckRenderBatchLimit(length * 6);
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = 0; i < length; i++)
        {
            var a = start + i;
            var b = start + ((i + 1) % length);
            var a0 = pixelOutline[a] + (pixelNormals[a] * from);
            var b0 = pixelOutline[b] + (pixelNormals[b] * from);
            var a1 = pixelOutline[a] + (pixelNormals[a] * (from + width));
            var b1 = pixelOutline[b] + (pixelNormals[b] * (from + width));
            Quad(a0, inner, b0, inner, b1, outer, a1, outer);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesThisFrame += length * 2;
    }

    private void EmitBands(int start, int length, HostColor color, float width, float[] offsets, float[] alphas)
    {
        Rlgl.CheckRenderBatchLimit(length * 6 * (offsets.Length - 1));
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var band = 0; band < offsets.Length - 1; band++)
        {
            var inner = ToRaylib(color.WithAlpha(color.A * alphas[band]));
            var outer = ToRaylib(color.WithAlpha(color.A * alphas[band + 1]));
            var d0 = offsets[band] * width;
            var d1 = offsets[band + 1] * width;
            for (var i = 0; i < length; i++)
            {
                var a = start + i;
                var b = start + ((i + 1) % length);
                Quad(
                    pixelOutline[a] + (pixelNormals[a] * d0), inner,
                    pixelOutline[b] + (pixelNormals[b] * d0), inner,
                    pixelOutline[b] + (pixelNormals[b] * d1), outer,
                    pixelOutline[a] + (pixelNormals[a] * d1), outer);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesThisFrame += length * 2 * (offsets.Length - 1);
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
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
}
