using System.Numerics;

namespace Flickfall.Host.Physics;

/// <summary>A named surface: how bouncy and how rough a collider is.</summary>
public sealed class PhysicsMaterial(string name, float bounciness = 0f, float friction = 0.4f)
{
    public string Name { get; } = name;

    /// <summary>Restitution; above 1 feeds energy into every bounce.</summary>
    public float Bounciness { get; set; } = bounciness;

    public float Friction { get; set; } = friction;

    public override string ToString() => Name;
}

public enum BodyKind
{
    Dynamic,
    Kinematic,
    Static,
}

public enum ForceMode
{
    /// <summary>A continuous force, acting over the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum.</summary>
    Impulse,
}

/// <summary>
/// A contact that began in the last physics step, as seen from one of its two colliders.
/// Velocities are those before the impact.
/// </summary>
public readonly struct Contact
{
    internal Contact(Collider collider, Collider other, Vector2 normal, int pointCount, Vector2 point0, Vector2 point1, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        Normal = normal;
        PointCount = pointCount;
        Point0 = point0;
        Point1 = point1;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    public Collider OtherCollider { get; }

    public Core.SceneObject Other => OtherCollider.GameObject;

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector2 Normal { get; }

    public int PointCount { get; }

    public Vector2 Point0 { get; }

    public Vector2 Point1 { get; }

    /// <summary>The first contact point (the midpoint of the colliders' centres when the step found none).</summary>
    public Vector2 Point => Point0;

    /// <summary>Velocity of the other body relative to this one, before the impact.</summary>
    public Vector2 RelativeVelocity { get; }
}
