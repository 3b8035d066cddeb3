using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Host.Drawing;

/// <summary>Something drawn in the world, ordered by <see cref="SortingOrder"/> then by creation.</summary>
public abstract class WorldDrawable : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Drawn as light (additive blending).</summary>
    public bool Additive { get; set; }

    internal long DrawOrderIndex => CreationIndex;

    internal override void Attach(GameHost host) => host.Drawing.Add(this);

    internal override void Detach(GameHost host) => host.Drawing.Remove(this);
}

/// <summary>A procedural shape drawn at its object's transform.</summary>
public sealed class SpriteRenderer : WorldDrawable
{
    public Shape Shape { get; set; } = Shape.Circle(1);

    public Color Color { get; set; } = Color.White;

    /// <summary>Width of the soft halo, as a fraction of the shape's size; 0 for none.</summary>
    public float Glow { get; set; }

    public Material? Material { get; set; }
}

/// <summary>A piecewise-linear curve over 0..1 (width along a line, size over a particle's life).</summary>
public sealed class Curve
{
    private readonly (float Time, float Value)[] keys;

    public Curve(params (float Time, float Value)[] keys)
    {
        this.keys = keys.Length == 0 ? [(0f, 1f)] : [.. keys.OrderBy(k => k.Time)];
    }

    public static Curve Constant(float value) => new((0f, value));

    public static Curve Linear(float start, float end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, float Value)> Keys => keys;

    public float Evaluate(float t)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                var span = t1 - t0;
                return span <= 0 ? v1 : v0 + ((v1 - v0) * ((t - t0) / span));
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>A polyline in world space with a width curve along its length and a colour gradient.</summary>
public sealed class LineRenderer : WorldDrawable
{
    /// <summary>World-space points; the owner rewrites them in place.</summary>
    public List<Vector2> Points { get; } = [];

    public Curve WidthCurve { get; set; } = Curve.Constant(0.1f);

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Draws the line as a dotted row.</summary>
    public bool Dashed { get; set; }
}

/// <summary>
/// A fading ribbon behind a moving object; the host records its points in game time. Point 0 is the object
/// itself while the trail emits; older points are laid down each time the object has moved
/// <see cref="MinVertexDistance"/> from the last one, and fade out over <see cref="Time"/>.
/// </summary>
public sealed class TrailRenderer : WorldDrawable
{
    private readonly Vector2[] points;
    private readonly double[] stamps;
    private int head;
    private int count;
    private bool hasHead;
    private Vector2 headPosition;
    private double now;

    public TrailRenderer(int capacity = 48)
    {
        points = new Vector2[capacity];
        stamps = new double[capacity];
    }

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time { get; set; } = 0.3f;

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.Clear;

    public bool Emitting { get; set; } = true;

    /// <summary>Distance the object must move before a new point is laid down.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    public int PointCount => count + (hasHead ? 1 : 0);

    /// <summary>The i-th point, newest first (0 is at the object while it emits).</summary>
    public Vector2 GetPoint(int i)
    {
        if (hasHead)
        {
            if (i == 0)
            {
                return headPosition;
            }

            i--;
        }

        return points[(head - 1 - i + (points.Length * 2)) % points.Length];
    }

    /// <summary>Age of the i-th point as a fraction of <see cref="Time"/>.</summary>
    public float GetAge(int i, double time)
    {
        if (hasHead)
        {
            if (i == 0)
            {
                return 0f;
            }

            i--;
        }

        var stamp = stamps[(head - 1 - i + (points.Length * 2)) % points.Length];
        return Time <= 0 ? 1f : (float)((time - stamp) / Time);
    }

    /// <summary>Game time of the last recording (ages are measured from it).</summary>
    public double Now => now;

    public void Clear()
    {
        count = 0;
        hasHead = false;
    }

    internal void Record(double time)
    {
        now = time;
        while (count > 0 && StampAge(count - 1) >= 1f)
        {
            count--;
        }

        hasHead = Emitting && IsActiveAndEnabled;
        if (!hasHead)
        {
            return;
        }

        var position = GameObject.Position;
        headPosition = position;
        if (count > 0 && Vector2.DistanceSquared(position, points[(head - 1 + points.Length) % points.Length]) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        points[head] = position;
        stamps[head] = time;
        head = (head + 1) % points.Length;
        count = Math.Min(count + 1, points.Length);
    }

    private float StampAge(int committedIndex)
    {
        var stamp = stamps[(head - 1 - committedIndex + (points.Length * 2)) % points.Length];
        return Time <= 0 ? 1f : (float)((now - stamp) / Time);
    }
}

/// <summary>The scene's global 2D light.</summary>
public sealed class Light2D : Component
{
    public float Intensity { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    internal override void Attach(GameHost host) => host.Drawing.Lights.Add(this);

    internal override void Detach(GameHost host) => host.Drawing.Lights.Remove(this);
}

/// <summary>Named bool parameters that drive an object's animated look.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
}
