using System.Numerics;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// A shape as triangles plus its outline loops (for halos, soft edges and borders), rebuilt in place for every
/// draw so that drawing allocates nothing once the buffers have grown. Loops run counter-clockwise around the
/// filled area (y up) and each point carries the outward normal.
/// </summary>
internal sealed class ShapeMesh
{
    private Vector2[] vertices = new Vector2[64];
    private float[] alphas = new float[64];
    private int[] indices = new int[192];
    private Vector2[] outline = new Vector2[64];
    private Vector2[] normals = new Vector2[64];
    private int[] loopStart = new int[4];
    private int[] loopLength = new int[4];
    private bool[] loopSoftEdge = new bool[4];
    private int openLoopStart = -1;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int OutlineCount { get; private set; }

    public int LoopCount { get; private set; }

    public Span<Vector2> Vertices => vertices.AsSpan(0, VertexCount);

    /// <summary>Opacity of each vertex (1 for solid shapes; fades for the vortex's arms).</summary>
    public ReadOnlySpan<float> Alphas => alphas.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public Span<Vector2> Outline => outline.AsSpan(0, OutlineCount);

    public Span<Vector2> Normals => normals.AsSpan(0, OutlineCount);

    public int LoopStart(int loop) => loopStart[loop];

    public int LoopLength(int loop) => loopLength[loop];

    /// <summary>The loop is the edge of the fill (soft edge and border); else it only shapes the halo.</summary>
    public bool LoopIsFillEdge(int loop) => loopSoftEdge[loop];

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        OutlineCount = 0;
        LoopCount = 0;
        openLoopStart = -1;
    }

    public int AddVertex(Vector2 position, float alpha = 1f)
    {
        if (VertexCount == vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
            Array.Resize(ref alphas, alphas.Length * 2);
        }

        vertices[VertexCount] = position;
        alphas[VertexCount] = alpha;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > indices.Length)
        {
            Array.Resize(ref indices, indices.Length * 2);
        }

        indices[IndexCount++] = a;
        indices[IndexCount++] = b;
        indices[IndexCount++] = c;
    }

    public void BeginLoop() => openLoopStart = OutlineCount;

    public void AddLoopPoint(Vector2 point)
    {
        if (OutlineCount == outline.Length)
        {
            Array.Resize(ref outline, outline.Length * 2);
            Array.Resize(ref normals, normals.Length * 2);
        }

        // Repeated points would give a zero-length edge and no direction to push the halo.
        if (OutlineCount > openLoopStart && Vector2.DistanceSquared(outline[OutlineCount - 1], point) < 1e-12f)
        {
            return;
        }

        outline[OutlineCount++] = point;
    }

    /// <summary>Closes the loop and works out its normals; loops of fewer than three points are dropped.</summary>
    public void EndLoop(bool fillEdge = true)
    {
        var start = openLoopStart;
        openLoopStart = -1;
        var length = OutlineCount - start;
        if (length > 1 && Vector2.DistanceSquared(outline[start], outline[OutlineCount - 1]) < 1e-12f)
        {
            length--;
            OutlineCount--;
        }

        if (length < 3)
        {
            OutlineCount = start;
            return;
        }

        if (LoopCount == loopStart.Length)
        {
            Array.Resize(ref loopStart, loopStart.Length * 2);
            Array.Resize(ref loopLength, loopLength.Length * 2);
            Array.Resize(ref loopSoftEdge, loopSoftEdge.Length * 2);
        }

        loopStart[LoopCount] = start;
        loopLength[LoopCount] = length;
        loopSoftEdge[LoopCount] = fillEdge;
        LoopCount++;

        for (var i = 0; i < length; i++)
        {
            var previous = outline[start + ((i + length - 1) % length)];
            var here = outline[start + i];
            var next = outline[start + ((i + 1) % length)];
            var n = EdgeNormal(previous, here) + EdgeNormal(here, next);
            normals[start + i] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : EdgeNormal(here, next);
        }
    }

    /// <summary>Outward normal of an edge of a counter-clockwise loop; zero for a zero-length edge.</summary>
    private static Vector2 EdgeNormal(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-9f ? new Vector2(d.Y / length, -d.X / length) : Vector2.Zero;
    }
}
