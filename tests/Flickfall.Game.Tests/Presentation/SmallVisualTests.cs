/*
 * Checks small visual components in tiny scenes built for the purpose: a warning marker that
 * reacts to its meteor's distance from the base, a polygon turned into a hollow outline, and two
 * ways of handling a parent's or target's rotation. Each scene is registered with a builder,
 * loaded at once and then stepped by frames, and the builder hands its objects out through
 * captured variables or properties. Nothing may be read from them before the load.
 */
using System.Numerics;
using Flickfall.Game.Presentation;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Presentation;

/// <summary>The warning marker, the rotation helpers and the hollow outline.</summary>
public class SmallVisualTests
{
    private sealed class MarkerScene
    {
        public MarkerScene(float distance)
        {
            Host = new GameHost();
            // The builder fills the properties below, which stay null until LoadSceneNow has run
            // it. The base has no position set, so the meteor hangs straight above it by the given
            // distance.
            Host.Scenes.Register("Marker", h =>
            {
                h.Scenes.Add(new SceneObject("PlayerHQ", "HQ"));
                Meteor = h.Scenes.Add(new SceneObject("Meteor", "Meteor") { LocalPosition = new Vector2(0, distance) });
                Marker = Meteor.AddChild(new SceneObject("Marker"));
                Sprite = Marker.AddComponent(new SpriteRenderer());
                Lock = Marker.AddComponent(new LockRotation { clampDistance = 1f, fadeRatio = 0.1f, parent = Meteor, sr = Sprite, alertColor = Color.FromHex(0xFF0000) });
            });
            Host.Scenes.LoadSceneNow("Marker");
            // One frame lets the marker work out its closeness, width and colour before a test
            // reads them.
            Host.RunFrames(1);
        }

        public GameHost Host { get; }

        public SceneObject Meteor { get; private set; } = null!;

        public SceneObject Marker { get; private set; } = null!;

        public SpriteRenderer Sprite { get; private set; } = null!;

        public LockRotation Lock { get; private set; } = null!;
    }

    /// <summary>
    /// Closeness falls evenly from 1 at the base to 0 at 10 units. The width goes from 1 down to
    /// the fadeRatio of 0.1: at 5 units it is 1 − 0.5 × 0.9 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f)]      // far: transparent, full width
    [InlineData(5f, 0.5f, 0.55f)]
    [InlineData(0f, 1f, 0.1f)]     // at the base: full colour, narrow
    public void The_warning_marker_narrows_and_gains_colour_as_its_meteor_nears_the_base(float distance, float closeness, float width)
    {
        var scene = new MarkerScene(distance);

        Assert.Equal(closeness, scene.Lock.t, 4);
        Assert.Equal(width, scene.Marker.LocalScale.X, 4);
        Assert.Equal(1f, scene.Marker.LocalScale.Y);
        Assert.Equal(closeness, scene.Lock._alertColor.A, 4);
        // At distance 0 meteor and base coincide and there is no direction to point in, so the
        // axis is left unchecked.
        if (distance > 0)
        {
            // Its up axis points at the base, straight below.
            Assert.Equal(new Vector2(0, -1).Y, scene.Marker.Up.Y, 3);
        }
    }

    [Fact]
    public void The_warning_marker_flickers_faster_when_close_and_goes_with_its_meteor()
    {
        var near = new MarkerScene(0f);
        // A set keeps distinct colours only, so a marker that stood still or merely switched
        // between two colours would fail the count.
        var colours = new HashSet<Color>();
        for (var i = 0; i < 6; i++)
        {
            near.Host.RunFrames(1);
            colours.Add(near.Sprite.Color);
        }

        Assert.True(colours.Count > 3, "the colour moves between the alert and the flash colour");

        var scene = new MarkerScene(5f);
        var marker = scene.Marker;
        // Has to come before the meteor is destroyed. A child would go along with its parent, and
        // the test would show nothing about the marker's own check.
        marker.SetParent(null);   // riding along but not a child: it must notice its meteor is gone
        scene.Meteor.Destroy();
        scene.Host.RunFrames(2);
        Assert.False(marker.Exists);
    }

    [Fact]
    public void A_square_becomes_a_closed_outline_that_keeps_a_ball_inside()
    {
        var host = new GameHost();
        SceneObject? square = null;
        PolygonCollider? polygon = null;
        SceneObject? ball = null;
        host.Scenes.Register("Box", h =>
        {
            square = h.Scenes.Add(new SceneObject("Square"));
            // Added ahead of GetEdgeCollider, which takes its corners from this polygon.
            polygon = square.AddComponent(new PolygonCollider { Points = [new(-2, -2), new(2, -2), new(2, 2), new(-2, 2)], Material = new PhysicsMaterial("wall", 1f, 0f) });
            square.AddComponent(new GetEdgeCollider());
            ball = h.Scenes.Add(new SceneObject("Ball"));
            // With no gravity or drag, 6 units a second carries the ball from the centre to the
            // right side in about 0.3 s, well within the frames run below.
            ball.AddComponent(new RigidBody { GravityScale = 0f, LinearDrag = 0f, Velocity = new Vector2(6f, 1f), Continuous = true });
            ball.AddComponent(new CircleCollider { Radius = 0.25f, Material = new PhysicsMaterial("ball", 1f, 0f) });
        });
        host.Scenes.LoadSceneNow("Box");
        var edge = square!.GetComponent<EdgeCollider>();

        // Four corners give five points: the first is repeated at the end. Without it the left
        // side, from (-2, 2) to (-2, -2), would be open.
        Assert.Equal([new(-2, -2), new(2, -2), new(2, 2), new(-2, 2), new(-2, -2)], edge!.Points);
        // The ball starts inside the square, so a polygon still enabled would overlap it as a
        // solid body.
        Assert.False(polygon!.Enabled);

        var bounced = false;
        for (var i = 0; i < 180; i++)
        {
            host.RunFrames(1);
            Assert.InRange(ball!.Position.X, -2f, 2f);
            Assert.InRange(ball.Position.Y, -2f, 2f);
            // Latched over the whole run, because the next bounce turns the velocity positive
            // again and a single look at the end could miss it.
            bounced |= ball.RequireComponent<RigidBody>().Velocity.X < 0;
        }

        Assert.True(bounced, "the ball came back off the outline");
    }

    [Fact]
    public void A_frozen_child_keeps_its_turn_while_its_parent_spins_and_a_copy_follows_its_target()
    {
        var host = new GameHost();
        SceneObject? parent = null, child = null, copy = null;
        host.Scenes.Register("Turn", h =>
        {
            parent = h.Scenes.Add(new SceneObject("Parent") { LocalRotation = 10f });
            child = parent.AddChild(new SceneObject("Child"));
            child.AddComponent(new FreezeRotation());
            copy = h.Scenes.Add(new SceneObject("Copy"));
            copy.AddComponent(new CopyRotation { targetTransform = parent });
        });
        host.Scenes.LoadSceneNow("Turn");
        host.RunFrames(1);

        // Turned only after a frame at 10 degrees. The child has no turn of its own, so the 10 it
        // must keep came from its parent; at 75 it has to sit at −65 against the parent to hold
        // it.
        parent!.LocalRotation = 75f;
        host.RunFrames(1);

        Assert.Equal(10f, child!.Rotation, 3);
        Assert.Equal(75f, copy!.Rotation, 3);
    }
}
