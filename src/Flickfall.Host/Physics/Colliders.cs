using System.Numerics;
using Flickfall.Host.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Flickfall.Host.Physics;

/// <summary>
/// A collision shape on a scene object. It joins the rigid body on its own object or the nearest one above
/// it; with none it is fixed in place. It follows its object's scale. A trigger zone reports overlaps instead
/// of colliding; the host tests trigger zones itself, against any collider with a rigid body on one side.
/// </summary>
public abstract class Collider : Component
{
    private readonly List<AetherFixture> fixtures = [];

    /// <summary>Reports overlaps (trigger enter, stay, exit) instead of colliding.</summary>
    public bool IsTrigger { get; set; }

    public PhysicsMaterial? Material { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The rigid body this collider moves with; null when fixed in place.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The next collider built onto the same body (see <see cref="RigidBody.FirstOnBody"/>).</summary>
    [KeptAcrossLives]
    internal Collider? NextOnBody;

    internal nkast.Aether.Physics2D.Dynamics.Body? StaticBody { get; set; }

    internal List<AetherFixture> Fixtures => fixtures;

    /// <summary>
    /// A pooled copy's fixtures from an earlier build, off any body: the next build takes them up again, instead of
    /// making new ones, when its shapes come out the same. Room for one is made with the collider, so that a copy's
    /// first death, mid-battle, allocates nothing.
    /// </summary>
    [KeptAcrossLives]
    private readonly List<AetherFixture> spareFixtures = new(1);

    internal List<AetherFixture> SpareFixtures => spareFixtures;

    /// <summary>The shape as placed in the world at the last step (trigger tests and queries).</summary>
    internal WorldShape World { get; } = new();

    /// <summary>
    /// The trigger zones this collider is inside (for two zones that meet, the later-created one holds the
    /// pair), each with the trigger test that last found it: a few entries, so no set is needed to tell an
    /// enter from a stay or to find the exits. Room for eight is made with the collider, so that a meteor in a
    /// crowd, inside several of its neighbours' zones, allocates nothing mid-battle.
    /// </summary>
    internal List<ZoneMembership> Zones { get; } = new(8);

    /// <summary>Listed among the physics world's holders of memberships.</summary>
    internal bool HoldsZones { get; set; }

    /// <summary>Places the shape in world space from the object's transform.</summary>
    internal abstract void PlaceInWorld(WorldShape shape);

    internal void PlacePoints(WorldShape shape, WorldShape.ShapeKind kind, IReadOnlyList<Vector2> points)
    {
        shape.BeginPoints(kind, points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            shape.SetPoint(i, GameObject.TransformPoint(points[i] + Offset));
        }

        shape.Finish();
    }

    internal bool NeedsRebuild { get; set; } = true;

    internal Vector2 BuiltScale { get; set; }

    internal int BuiltLayer { get; set; } = -1;

    internal bool BuiltTrigger { get; set; }

    internal float BuiltBounciness { get; set; } = float.NaN;

    internal float BuiltFriction { get; set; } = float.NaN;

    internal override void Attach(GameHost host) => host.Physics.AddCollider(this);

    internal override void Detach(GameHost host) => host.Physics.RemoveCollider(this);

    internal override void LiveChanged(bool live) => GameObject.Host?.Physics.ColliderLiveChanged(this, live);

    /// <summary>Builds the shapes, in the body's local space, given the transform from collider space.</summary>
    internal abstract void BuildShapes(List<Shape> into, in BodySpace toBodySpace, Vector2 scale);

    /// <summary>Whether the spare fixtures carry exactly the shapes <see cref="BuildShapes"/> would build now.</summary>
    internal virtual bool SpareFixturesFit(in BodySpace toBodySpace, Vector2 scale) => false;

    private protected static Vertices ToVertices(IReadOnlyList<Vector2> points, in BodySpace toBodySpace)
    {
        var vertices = new Vertices(points.Count);
        foreach (var p in points)
        {
            vertices.Add(PhysicsWorld.ToAether(toBodySpace.Of(p)));
        }

        return vertices;
    }
}

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override void BuildShapes(List<Shape> into, in BodySpace toBodySpace, Vector2 scale)
    {
        var radius = ScaledRadius(scale);
        if (radius <= 0)
        {
            return;
        }

        into.Add(new CircleShape(radius, 1f) { Position = PhysicsWorld.ToAether(toBodySpace.Of(Offset)) });
    }

    internal override bool SpareFixturesFit(in BodySpace toBodySpace, Vector2 scale) =>
        SpareFixtures is [{ Shape: CircleShape circle }]
        && circle.Radius == ScaledRadius(scale)
        && circle.Density == 1f
        && circle.Position == PhysicsWorld.ToAether(toBodySpace.Of(Offset));

    internal override void PlaceInWorld(WorldShape shape)
    {
        shape.SetCircle(GameObject.TransformPoint(Offset), ScaledRadius(GameObject.LossyScale));
    }

    private float ScaledRadius(Vector2 scale) => Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override void BuildShapes(List<Shape> into, in BodySpace toBodySpace, Vector2 scale)
    {
        var half = Size / 2;
        if (half.X * scale.X == 0 || half.Y * scale.Y == 0)
        {
            return;
        }

        Vector2[] corners =
        [
            Offset + new Vector2(-half.X, -half.Y),
            Offset + new Vector2(half.X, -half.Y),
            Offset + new Vector2(half.X, half.Y),
            Offset + new Vector2(-half.X, half.Y),
        ];
        var vertices = ToVertices(corners, toBodySpace);
        EnsureCounterClockwise(vertices);
        into.Add(new PolygonShape(vertices, 1f));
    }

    internal override void PlaceInWorld(WorldShape shape)
    {
        var half = Size / 2;
        shape.BeginPoints(WorldShape.ShapeKind.Polygon, 4);
        shape.SetPoint(0, GameObject.TransformPoint(Offset + new Vector2(-half.X, -half.Y)));
        shape.SetPoint(1, GameObject.TransformPoint(Offset + new Vector2(half.X, -half.Y)));
        shape.SetPoint(2, GameObject.TransformPoint(Offset + new Vector2(half.X, half.Y)));
        shape.SetPoint(3, GameObject.TransformPoint(Offset + new Vector2(-half.X, half.Y)));
        shape.Finish();
    }

    internal static void EnsureCounterClockwise(Vertices vertices)
    {
        if (!vertices.IsCounterClockWise())
        {
            vertices.Reverse();
        }
    }
}

/// <summary>A convex polygon (up to eight points; a concave outline is split by the caller).</summary>
public sealed class PolygonCollider : Collider
{
    public IReadOnlyList<Vector2> Points { get; set; } = [];

    internal override void BuildShapes(List<Shape> into, in BodySpace toBodySpace, Vector2 scale)
    {
        if (Points.Count < 3)
        {
            return;
        }

        var shifted = new Vector2[Points.Count];
        for (var i = 0; i < shifted.Length; i++)
        {
            shifted[i] = Points[i] + Offset;
        }

        var vertices = ToVertices(shifted, toBodySpace);
        BoxCollider.EnsureCounterClockwise(vertices);
        if (vertices.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            vertices = nkast.Aether.Physics2D.Common.ConvexHull.GiftWrap.GetConvexHull(vertices);
            while (vertices.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
            {
                vertices.RemoveAt(vertices.Count - 1);
            }
        }

        into.Add(new PolygonShape(vertices, 1f));
    }

    internal override void PlaceInWorld(WorldShape shape)
    {
        if (Points.Count < 3)
        {
            shape.SetNone();
            return;
        }

        PlacePoints(shape, WorldShape.ShapeKind.Polygon, Points);
    }
}

/// <summary>An open line of segments (walls, floors).</summary>
public sealed class EdgeCollider : Collider
{
    public IReadOnlyList<Vector2> Points { get; set; } = [];

    internal override void BuildShapes(List<Shape> into, in BodySpace toBodySpace, Vector2 scale)
    {
        for (var i = 0; i + 1 < Points.Count; i++)
        {
            into.Add(new EdgeShape(
                PhysicsWorld.ToAether(toBodySpace.Of(Points[i] + Offset)),
                PhysicsWorld.ToAether(toBodySpace.Of(Points[i + 1] + Offset))));
        }
    }

    internal override void PlaceInWorld(WorldShape shape)
    {
        if (Points.Count < 2)
        {
            shape.SetNone();
            return;
        }

        PlacePoints(shape, WorldShape.ShapeKind.Chain, Points);
    }
}

/// <summary>The transform from a collider's own space into the space of the body it rides on.</summary>
internal readonly struct BodySpace(SceneObject collider, Vector2 bodyPosition, float bodyRotation)
{
    public Vector2 Of(Vector2 local) => SceneObject.Rotate(collider.TransformPoint(local) - bodyPosition, -bodyRotation);
}

/// <summary>A trigger zone a collider is inside, and the trigger test that last found it there.</summary>
internal struct ZoneMembership(Collider zone, long test)
{
    public Collider Zone = zone;
    public long Test = test;
}
