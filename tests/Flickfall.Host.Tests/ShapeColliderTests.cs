/*
 * Throws a moving ball at a fixed edge chain or polygon inside a GameHost and checks where it ends
 * up. Each test builds its own host, adds the obstacle through Fixed and the ball through
 * Bodies.Ball, runs a set number of frames, then reads the ball's position. Where a stop is
 * expected, a Probe on the ball also shows how many contacts were reported.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

/// <summary>Edge chains and polygons stop what runs into them, whichever way their points are given.</summary>
public sealed class ShapeColliderTests
{
    private const float Frame = 1f / 60;

    private static SceneObject Fixed(string name, Collider collider)
    {
        // The object gets a collider but no RigidBody, which is what makes it an immovable
        // obstacle.
        var obj = new SceneObject(name);
        obj.AddComponent(collider);
        return obj;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_thrown_at_an_edge_chain_stops_at_it(bool pointsReversed)
    {
        var host = new GameHost();
        Vector2[] floor = [new(-5, 0), new(0, 0), new(5, 0)];
        if (pointsReversed)
        {
            Array.Reverse(floor);
        }

        host.Scenes.Add(Fixed("Floor", new EdgeCollider { Points = floor }));
        // The ball has radius 0.5 and starts at height 3, so it meets the floor after 2.5 / 8,
        // about 0.31 s or 19 of the 90 frames. At x = 0.3 it also spans the joint between the two
        // segments at x = 0.
        var ball = Bodies.Ball("Ball", new Vector2(0.3f, 3), velocity: new Vector2(0, -8));
        var probe = ball.With(new Probe("B") { Quiet = true });
        host.Scenes.Add(ball);

        host.RunFrames(90, Frame);

        // Two segments lie under the ball, yet the chain must report one contact, not one for each
        // segment.
        Assert.Single(probe.Contacts);
        // A ball resting on the edge has its centre at 0.5; the limit leaves 0.05 for overlap.
        Assert.True(ball.Position.Y >= 0.45f, $"the ball went through the edge to {ball.Position.Y}");
    }

    [Fact]
    public void An_edge_of_fewer_than_two_points_stops_nothing()
    {
        var host = new GameHost();
        host.Scenes.Add(Fixed("Dot", new EdgeCollider { Points = [Vector2.Zero] }));
        var ball = Bodies.Ball("Ball", new Vector2(0, 3), velocity: new Vector2(0, -8));
        host.Scenes.Add(ball);

        host.RunFrames(60, Frame);

        // Unhindered, the ball travels 8 units in the 60 frames, from 3 to about -5, well past the
        // lone point at the origin.
        Assert.True(ball.Position.Y < -2f);
    }

    [Theory]
    [InlineData("triangle, anticlockwise")]
    [InlineData("triangle, clockwise")]
    [InlineData("twelve points")]
    public void A_ball_thrown_at_a_polygon_stops_on_its_face(string shape)
    {
        var host = new GameHost();
        Vector2[] points = shape switch
        {
            // A right triangle whose upright face, at x = 0, looks at the ball.
            "triangle, anticlockwise" => [new(0, -1), new(2, -1), new(0, 1)],
            "triangle, clockwise" => [new(0, 1), new(2, -1), new(0, -1)],
            // More points than one engine polygon takes: its hull, trimmed, still blocks.
            _ => [.. Enumerable.Range(0, 12).Select(i => new Vector2(1.5f + MathF.Cos(i * MathF.Tau / 12), MathF.Sin(i * MathF.Tau / 12)) * 1.5f)],
        };
        host.Scenes.Add(Fixed("Rock", new PolygonCollider { Points = points }));
        var ball = Bodies.Ball("Ball", new Vector2(-6, 0), velocity: new Vector2(8, 0), radius: 0.3f);
        var probe = ball.With(new Probe("B") { Quiet = true });
        host.Scenes.Add(ball);

        host.RunFrames(90, Frame);

        Assert.Single(probe.Contacts);
        // The face is at x = 0 for the triangles and 0.75 for the twelve points, whose leftmost is
        // (1.5 - 1) * 1.5. The ball's radius is 0.3, so its centre should stop near face - 0.3.
        var face = points.Min(p => p.X);
        Assert.True(ball.Position.X < face - 0.25f, $"the ball went into the polygon to {ball.Position.X}, its face is at {face}");
    }
}
