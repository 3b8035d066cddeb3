using System.Numerics;

namespace Flickfall.Host.Drawing;

/// <summary>The procedural shapes the renderer knows how to draw with glow.</summary>
public enum ShapeKind
{
    Circle,
    Ring,
    Box,
    RoundedBox,
    Polygon,
    Dome,
    Star,
    Diamond,
    Triangle,
    Arrow,
    Vortex,
}

/// <summary>
/// A procedural shape in the object's local space: its kind, size in world units and, for polygons,
/// its outline. Glow widens a soft halo around it; Additive draws it as light.
/// </summary>
public sealed class Shape
{
    public ShapeKind Kind { get; init; } = ShapeKind.Circle;

    /// <summary>Width and height in world units (diameter for circles).</summary>
    public Vector2 Size { get; init; } = Vector2.One;

    /// <summary>Outline for polygons, in local units.</summary>
    public IReadOnlyList<Vector2> Points { get; init; } = [];

    /// <summary>Ring thickness as a fraction of the radius.</summary>
    public float Thickness { get; init; } = 0.15f;

    /// <summary>Corner radius of rounded boxes, in local units.</summary>
    public float CornerRadius { get; init; } = 0.1f;

    public static Shape Circle(float diameter) => new() { Kind = ShapeKind.Circle, Size = new Vector2(diameter) };

    public static Shape Ring(float diameter, float thickness = 0.15f) => new() { Kind = ShapeKind.Ring, Size = new Vector2(diameter), Thickness = thickness };

    public static Shape Box(float width, float height) => new() { Kind = ShapeKind.Box, Size = new Vector2(width, height) };

    public static Shape Polygon(IReadOnlyList<Vector2> points) => new() { Kind = ShapeKind.Polygon, Points = points };
}
