/*
 * Builds ready-made scene objects for physics tests: a ball pairs a RigidBody with a circle
 * collider, while walls and zones carry a collider alone and so stay put. None is added to a scene
 * here; the caller does that, usually after attaching a Probe through With.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Host.Tests.Support;

/// <summary>Small physics objects for the tests; gravity is off unless a test asks for it.</summary>
internal static class Bodies
{
    /// <summary>
    /// With the default gravity scale of 0 the given velocity alone drives the ball, so a test can
    /// work out its arrival as distance over speed.
    /// </summary>
    public static SceneObject Ball(
        string name,
        Vector2 position,
        Vector2 velocity = default,
        float radius = 0.5f,
        float mass = 1f,
        float gravityScale = 0f,
        PhysicsMaterial? material = null)
    {
        var obj = new SceneObject(name) { LocalPosition = position };
        obj.AddComponent(new RigidBody { Velocity = velocity, Mass = mass, GravityScale = gravityScale });
        obj.AddComponent(new CircleCollider { Radius = radius, Material = material });
        return obj;
    }

    /// <summary>A box fixed in place.</summary>
    public static SceneObject Wall(string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name) { LocalPosition = position };
        obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>A round trigger zone fixed in place.</summary>
    public static SceneObject Zone(string name, Vector2 position, float radius)
    {
        var obj = new SceneObject(name) { LocalPosition = position };
        obj.AddComponent(new CircleCollider { Radius = radius, IsTrigger = true });
        return obj;
    }

    /// <summary>
    /// Returns the component rather than the object, keeping its own type, so a test can create a
    /// probe inline and still read it after the run.
    /// </summary>
    public static T With<T>(this SceneObject obj, T component) where T : Component
    {
        obj.AddComponent(component);
        return component;
    }
}
