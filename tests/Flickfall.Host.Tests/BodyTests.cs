/*
 * Checks the physics of the host: solver iterations, ignored layers, triggers, bounce, gravity,
 * forces and mass. Each run builds its own GameHost, adds objects made by Bodies, runs a number of
 * frames of 1/60 s and compares positions, velocities or the events a Probe has recorded. Physics
 * advances in steps of 0.02 s, so 60 frames hold 50 steps and a frame may hold none. Several tests
 * run a few frames first, so that the shapes exist before a setting is changed.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

public sealed class BodyTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Runs the same scene with different iteration counts. Repeating 8 and 3 must give exactly
    /// equal results, so the difference seen with 2 and 1 comes from the settings alone.
    /// </summary>
    [Fact]
    public void The_solvers_iterations_are_each_worlds_own_and_a_lone_contact_needs_only_one()
    {
        // A ball into a row of three pressed together (the crowd uses the iterations), and a lone pair (it does not).
        static (Vector2 Crowd, Vector2 Pair) Run(int velocity, int position)
        {
            var host = new GameHost();
            host.Physics.VelocityIterations = velocity;
            host.Physics.PositionIterations = position;
            var bouncy = new PhysicsMaterial("bouncy", 0.8f, 0.3f);
            var crowd = new List<SceneObject> { Bodies.Ball("Shot", new Vector2(-3, 0), velocity: new Vector2(8, 0.3f), material: bouncy) };
            for (var i = 0; i < 3; i++)
            {
                crowd.Add(Bodies.Ball("Row" + i, new Vector2(i * 0.99f, 0.05f * i), material: bouncy));
            }

            // Six units above the crowd, so the two groups never influence each other.
            var lone = Bodies.Ball("Lone", new Vector2(-3, 6), velocity: new Vector2(8, 0), material: bouncy);
            var target = Bodies.Ball("Target", new Vector2(0, 6.2f), material: bouncy);
            crowd.ForEach(o => host.Scenes.Add(o));
            host.Scenes.Add(lone);
            host.Scenes.Add(target);
            host.RunFrames(90, Frame);
            // The last ball of the row gets its push only through the others, which makes its
            // position sensitive to how far the solver gets.
            return (crowd[^1].Position, target.Position);
        }

        var engineDefaults = Run(8, 3);
        var fewer = Run(2, 1);
        Assert.Equal(engineDefaults, Run(8, 3));
        Assert.NotEqual(engineDefaults.Crowd, fewer.Crowd);
        Assert.Equal(engineDefaults.Pair, fewer.Pair);
        var unset = new GameHost().Physics;
        // Values below 1 are raised to 1: both 0 and -2 read back as 1.
        unset.VelocityIterations = 0;
        unset.PositionIterations = -2;
        Assert.Equal((1, 1), (unset.VelocityIterations, unset.PositionIterations));
    }

    /// <summary>
    /// The balls start 4 apart and close at 10 a second, so their centres would meet after about
    /// 0.4 s. The 63 frames last just over 1 s: balls that ignore each other have then swapped
    /// sides, while colliding ones have not.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 0)]    // ignored after the shapes were built
    public void Ignored_layers_pass_through_each_other(bool ignore, bool afterBuilt, int expectedContacts)
    {
        var host = new GameHost();
        var left = Bodies.Ball("Left", new Vector2(-2, 0), velocity: new Vector2(5, 0));
        var right = Bodies.Ball("Right", new Vector2(2, 0), velocity: new Vector2(-5, 0));
        left.Layer = 8;
        right.Layer = 9;
        var probe = left.With(new Probe("L") { Quiet = true });
        host.Scenes.Add(left);
        host.Scenes.Add(right);
        if (ignore && !afterBuilt)
        {
            host.Physics.IgnoreLayerCollision(8, 9);
        }

        host.RunFrames(3, Frame);
        if (ignore && afterBuilt)
        {
            // By now the balls have moved only about 0.25 each and are still apart. The layers are
            // named in reverse order here, so this case also shows that the pair has no direction.
            host.Physics.IgnoreLayerCollision(9, 8);
        }

        host.RunFrames(60, Frame);

        Assert.Equal(expectedContacts, probe.Contacts.Count);
        Assert.Equal(ignore, left.Position.X > right.Position.X);
    }

    /// <summary>
    /// Nothing moves in this test; only the scale changes what the zone covers. Its reach of 0.5
    /// falls short of the ball at x = 2, and five times that, 2.5, includes it.
    /// </summary>
    [Fact]
    public void A_trigger_follows_its_objects_scale()
    {
        var host = new GameHost();
        var zone = Bodies.Zone("Zone", Vector2.Zero, 0.5f).With(new Probe("Z") { Quiet = true });
        host.Scenes.Add(zone.GameObject);
        host.Scenes.Add(Bodies.Ball("Ball", new Vector2(2, 0)));
        host.RunFrames(10, Frame);
        Assert.Equal(0, zone.Count("Enter(Ball)"));

        zone.GameObject.LocalScale = new Vector2(5, 5);
        host.RunFrames(3, Frame);
        Assert.Equal(1, zone.Count("Enter(Ball)"));

        zone.GameObject.LocalScale = Vector2.One;
        host.RunFrames(3, Frame);
        Assert.Equal(1, zone.Count("Exit(Ball)"));
        // Shrinking the zone must end the overlap without reporting a second entry.
        Assert.Equal(1, zone.Count("Enter(Ball)"));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    [InlineData(1f, true)]    // the material changed after the shape was built
    public void A_ball_rebounds_by_its_materials_bounciness(float bounciness, bool setLater)
    {
        var host = new GameHost();
        var bounce = new PhysicsMaterial("bounce", setLater ? 0f : bounciness);
        var ball = Bodies.Ball("Ball", new Vector2(0, 3), velocity: new Vector2(0, -10), material: bounce);
        host.Scenes.Add(Bodies.Wall("Floor", Vector2.Zero, new Vector2(10, 1)));
        host.Scenes.Add(ball);
        // After 0.05 s the ball has fallen about 0.5 and is still above the floor. Its shape
        // exists, but the bounce is yet to come, so a later change of the material can still
        // affect it.
        host.RunFrames(3, Frame);
        bounce.Bounciness = bounciness;

        host.RunFrames(30, Frame);

        // The ball lands at 10 a second and leaves at that speed times the bounciness: 0.5 gives
        // 5, and 0 leaves it lying still.
        Assert.Equal(10 * bounciness, ball.RequireComponent<RigidBody>().Velocity.Y, 0.3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Gravity_is_scaled_per_body_whatever_its_mass(float gravityScale)
    {
        var host = new GameHost();
        var ball = Bodies.Ball("Ball", new Vector2(0, 10), mass: 3, gravityScale: gravityScale);
        host.Scenes.Add(ball);

        host.RunFrames(60, Frame);   // 50 steps: one second

        var body = ball.RequireComponent<RigidBody>();
        Assert.Equal(50, host.Physics.StepCount);
        Assert.Equal(-9.81f * gravityScale, body.Velocity.Y, 0.01f);
        // When speed is added before each move, 50 steps fall 9.81 × 0.0004 × 1275, about 5.0,
        // rather than the 4.905 of the exact formula. The tolerance admits either.
        Assert.Equal(10 - (5.0f * gravityScale), ball.Position.Y, 0.15f);
        Assert.Equal(0, ball.Position.X);
    }

    [Theory]
    [InlineData(ForceMode.Force, false, 0.1f)]      // 10 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Force, true, 0.1f)]
    [InlineData(ForceMode.Impulse, false, 5f)]
    [InlineData(ForceMode.Impulse, true, 5f)]       // pushed in the frame it was made, before any step
    public void A_force_acts_over_one_step_and_an_impulse_at_once(ForceMode mode, bool atStart, float expectedSpeed)
    {
        var host = new GameHost();
        var ball = Bodies.Ball("Ball", Vector2.Zero, mass: 2);
        var probe = ball.With(new Probe("B") { Quiet = true });
        var body = ball.RequireComponent<RigidBody>();
        host.Scenes.Add(ball);
        if (atStart)
        {
            probe.OnStartDo = _ => body.AddForce(new Vector2(10, 0), mode);
        }

        host.RunFrames(5, Frame);
        if (!atStart)
        {
            body.AddForce(new Vector2(10, 0), mode);
        }

        // Two frames last 0.033 s and so hold at least one step. A force that was not cleared
        // after its step would keep adding 0.1 a step and miss the expected speed.
        host.RunFrames(2, Frame);
        var early = body.Velocity.X;
        host.RunFrames(20, Frame);

        Assert.Equal(expectedSpeed, early, 1e-4f);
        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-4f);   // nothing acts after that step
    }

    /// <summary>
    /// An impulse of 8 on mass 4 gives a speed of 2. Any mass gained from the large box or from the
    /// circle on the child would make it lower.
    /// </summary>
    [Fact]
    public void Mass_is_kept_when_colliders_are_added()
    {
        var host = new GameHost();
        var ball = Bodies.Ball("Ball", Vector2.Zero, mass: 4);
        var body = ball.RequireComponent<RigidBody>();
        host.Scenes.Add(ball);
        host.RunFrames(5, Frame);

        ball.AddComponent(new BoxCollider { Size = new Vector2(3, 3) });
        ball.AddChild(new SceneObject("Fin")).AddComponent(new CircleCollider { Radius = 2, Offset = new Vector2(0, 1) });
        host.RunFrames(2, Frame);
        // The velocity is read with no frame in between, as an impulse changes it at once.
        body.AddForce(new Vector2(8, 0), ForceMode.Impulse);

        Assert.Equal(2f, body.Velocity.X, 1e-4f);
    }
}
