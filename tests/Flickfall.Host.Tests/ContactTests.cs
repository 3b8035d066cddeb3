/*
 * Tests what handlers are told when bodies collide or overlap trigger zones: who gets the event,
 * with what data, how often and in which frame. Probes record the calls as log entries of the form
 * "frame:label.hook", and Contacts keeps the details of each collision. Every test sets up a
 * scene, runs frames and then reads the records of one or both sides. Objects that are destroyed,
 * switched off or moved to layers that do not meet must still leave a consistent run of enter,
 * stay and exit.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

public sealed class ContactTests
{
    private const float Frame = 1f / 60;

    [Fact]
    public void A_continuous_body_still_stops_at_a_thin_static_wall_at_full_speed()
    {
        // At 90 units/s the ball covers 1.8 units in one 0.02 s step, far more than the wall's
        // 0.05, so checking only the end positions of a step could miss the wall.
        var host = new GameHost();
        var ball = Bodies.Ball("Ball", new Vector2(-3, 0), velocity: new Vector2(90, 0), radius: 0.1f);
        ball.GetComponent<RigidBody>()!.Continuous = true;
        host.Scenes.Add(ball);
        host.Scenes.Add(Bodies.Wall("Wall", Vector2.Zero, new Vector2(0.05f, 4f)));

        host.RunFrames(20, Frame);

        Assert.True(ball.Position.X < 0, $"the ball went through the wall to {ball.Position}");
    }

    /// <summary>
    /// The cases vary the direction of travel and which object is added first, since neither may
    /// change which side a normal or velocity is given for.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, -1f, true)]
    [InlineData(0f, -1f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(0f, 1f, true)]
    public void Begin_contact_reaches_both_sides_with_a_normal_toward_the_receiver_and_the_pre_impact_velocity(float dx, float dy, bool ballFirst)
    {
        var host = new GameHost();
        var direction = new Vector2(dx, dy);
        // The ball starts two units out on the side it comes from and flies at the wall's centre.
        var ballObject = Bodies.Ball("Ball", -direction * 2, velocity: direction * 10);
        var wallObject = Bodies.Wall("Wall", Vector2.Zero, Vector2.One);
        var ball = ballObject.With(new Probe("B") { Quiet = true });
        var wall = wallObject.With(new Probe("W") { Quiet = true });
        host.Scenes.Add(ballFirst ? ballObject : wallObject);
        host.Scenes.Add(ballFirst ? wallObject : ballObject);

        host.RunFrames(30, Frame);

        // One impact must give exactly one record on each side, even though the run goes on after
        // it.
        var seenByBall = Assert.Single(ball.Contacts);
        var seenByWall = Assert.Single(wall.Contacts);
        Assert.Same(wallObject, seenByBall.Other);
        Assert.Same(ballObject, seenByWall.Other);
        // For a ball flying along (1, 0) the ball sees the normal (-1, 0) and the wall sees (1,
        // 0).
        AssertClose(-direction, seenByBall.Normal, 1e-3f);
        AssertClose(direction, seenByWall.Normal, 1e-3f);
        // Relative velocity is the other object's minus the receiver's own: 0 - 10 along the
        // flight for the ball, and the opposite for the wall. The full 10 shows it was taken
        // before the impact was resolved.
        AssertClose(-direction * 10, seenByBall.RelativeVelocity, 1e-3f);
        AssertClose(direction * 10, seenByWall.RelativeVelocity, 1e-3f);
        // The wall is one unit wide, so the ball meets its face half a unit from the centre.
        AssertClose(-direction * 0.5f, seenByBall.Point, 0.1f);
    }

    [Fact]
    public void An_object_destroyed_in_its_own_contact_handler_gets_no_further_events()
    {
        var host = new GameHost();
        var log = new List<string>();
        var ballObject = Bodies.Ball("Ball", new Vector2(0, 2), velocity: new Vector2(0, -10));
        // Both probes sit on the ball and write to one log, which makes the order of their calls
        // visible. The zone's probe keeps a log of its own.
        var first = ballObject.With(new Probe("B1", log) { Quiet = true });
        ballObject.With(new Probe("B2", log) { Quiet = true });
        var zone = Bodies.Zone("Zone", new Vector2(0, 2), 3).With(new Probe("Z") { Quiet = true });
        host.Scenes.Add(Bodies.Wall("Floor", Vector2.Zero, new Vector2(10, 1)));
        host.Scenes.Add(ballObject);
        host.Scenes.Add(zone.GameObject);
        first.OnContactDo = (p, c) =>
        {
            // Both are locked out inside a world step.
            p.GameObject.Destroy();
            // The spark appears about 1.5 units above the origin, inside the zone that reaches 3
            // units around (0, 2), so its arrival can be seen there.
            p.Host.Scenes.Add(Bodies.Ball("Spark", c.Point + new Vector2(0, 1)));
            log.Add("requested");
        };

        host.RunFrames(30, Frame);

        // Only the entries after the marker matter: whatever reaches the ball once its destruction
        // was requested.
        var after = log.GetRange(log.IndexOf("requested") + 1, log.Count - log.IndexOf("requested") - 1);
        // Cutting at the first colon removes the frame number, so "12:B1.Disable" becomes
        // "B1.Disable". The components are taken down one after the other, each disabled and then
        // destroyed.
        Assert.Equal(["B1.Disable", "B1.Destroyed", "B2.Disable", "B2.Destroyed"], after.ConvertAll(e => e[(e.IndexOf(':', StringComparison.Ordinal) + 1)..]));
        Assert.DoesNotContain(log, e => e.Contains("B2.Contact", StringComparison.Ordinal));   // gone before its turn
        // The filter keeps enters and exits and drops stays and hooks without an argument. The
        // ball's exit must come before the spark's enter.
        Assert.Equal(["Enter(Ball)", "Exit(Ball)", "Enter(Spark)"], zone.Hooks().FindAll(h => h.StartsWith("E", StringComparison.Ordinal) && h.Contains('(', StringComparison.Ordinal)));
        Assert.NotNull(host.Scenes.Find("Spark"));
        Assert.Null(host.Scenes.Find("Ball"));
    }

    [Fact]
    public void A_body_crossing_a_trigger_zone_enters_stays_and_exits_once()
    {
        var host = new GameHost();
        var zone = Bodies.Zone("Zone", Vector2.Zero, 1).With(new Probe("Z"));
        var ball = Bodies.Ball("Ball", new Vector2(-3, 0), velocity: new Vector2(5, 0), radius: 0.25f).With(new Probe("B"));
        host.Scenes.Add(zone.GameObject);
        host.Scenes.Add(ball.GameObject);

        // In 1.5 s the ball travels 7.5 units, from -3 to 4.5, well past its last touch with the
        // zone at 1.25.
        host.RunFrames(90, Frame);

        foreach (var (probe, other) in new[] { (zone, "Ball"), (ball, "Zone") })
        {
            var events = probe.Hooks().FindAll(h => h.Contains('(', StringComparison.Ordinal));
            Assert.Equal($"Enter({other})", events[0]);
            Assert.Equal($"Exit({other})", events[^1]);
            Assert.All(events.GetRange(1, events.Count - 2), e => Assert.Equal($"Stay({other})", e));
            Assert.InRange(events.Count - 2, 20, 25);   // 2.5 units inside at 5 units/s: 25 steps less the entering one
        }
    }

    [Fact]
    public void Each_zone_over_a_body_sees_it_once_and_only_zones_on_layers_that_meet_it_see_it_at_all()
    {
        var host = new GameHost();
        var near = Bodies.Zone("Near", Vector2.Zero, 1).With(new Probe("N") { Quiet = true });
        var wide = Bodies.Zone("Wide", Vector2.Zero, 5).With(new Probe("W") { Quiet = true });
        var blind = Bodies.Zone("Blind", Vector2.Zero, 5).With(new Probe("X") { Quiet = true });
        blind.GameObject.Layer = 3;
        // The ball is on layer 0, so this hides it from the blind zone alone; the other two zones
        // share its layer.
        host.Physics.IgnoreLayerCollision(3, 0);
        var ball = Bodies.Ball("Ball", Vector2.Zero).With(new Probe("B"));
        foreach (var probe in new[] { near, wide, blind, ball })
        {
            host.Scenes.Add(probe.GameObject);
        }

        host.RunFrames(10, Frame);

        Assert.Equal(1, near.Count("Enter(Ball)"));
        Assert.Equal(1, wide.Count("Enter(Ball)"));
        Assert.Equal(0, blind.Count("Enter(Ball)"));
        Assert.Equal(1, ball.Count("Enter(Near)"));
        Assert.Equal(1, ball.Count("Enter(Wide)"));
        // Ten frames hold about eight steps. The first gives the enter and the others a stay each,
        // so six leaves room for rounding.
        Assert.True(ball.Count("Stay(Wide)") >= 6, $"{ball.Count("Stay(Wide)")} stays");

        // Layers that stop meeting end the overlap at the next step, once.
        host.Physics.IgnoreLayerCollision(0, 0);
        // Several steps run after the rule changes, so an exit sent on each of them would show up
        // in the counts.
        host.RunFrames(5, Frame);

        Assert.Equal(1, ball.Count("Exit(Near)"));
        Assert.Equal(1, ball.Count("Exit(Wide)"));
        // No enter was sent for the blind zone, so no exit may follow.
        Assert.Equal(0, ball.Count("Exit(Blind)"));
    }

    [Theory]
    [InlineData("Zone")]
    [InlineData("Ball")]
    [InlineData("Rider")]   // only a child collider riding on the ball is in the zone; the probe joins the ball
    public void A_handler_added_while_a_body_sits_in_a_zone_no_one_watched_gets_the_stays_from_the_next_step(string joiner)
    {
        var host = new GameHost();
        var zone = Bodies.Zone("Zone", Vector2.Zero, 2);
        var ball = Bodies.Ball("Ball", Vector2.Zero);
        if (joiner == "Rider")
        {
            // Six units away the ball's own collider is outside the zone of radius 2. The overlap
            // then comes from the rider's collider alone, yet it is reported for the ball, whose
            // body carries it.
            ball.GetComponent<CircleCollider>()!.Offset = new Vector2(6, 0);
            var rider = new SceneObject("Rider");
            rider.AddComponent(new CircleCollider { Radius = 0.2f });
            ball.AddChild(rider);
        }

        host.Scenes.Add(zone);
        host.Scenes.Add(ball);
        host.RunFrames(5, Frame);

        // The overlap is already some steps old and has had no listener until now.
        var probe = (joiner == "Zone" ? zone : ball).With(new Probe("P"));
        host.RunFrames(6, Frame);

        var other = joiner == "Zone" ? "Ball" : "Zone";
        // The late handler is not given an enter for an overlap that began before it joined.
        Assert.Equal(0, probe.Count($"Enter({other})"));
        Assert.InRange(probe.Count($"Stay({other})"), 4, 6);   // 6 frames of 1/60 s at the 0.02 s step
    }

    public enum Leaving
    {
        Destroyed,
        /// <summary>
        /// An object that was switched off can return, so only this case goes on to check for a
        /// second enter.
        /// </summary>
        Deactivated,
    }

    [Theory]
    [InlineData("Ball", Leaving.Destroyed)]
    [InlineData("Ball", Leaving.Deactivated)]
    [InlineData("Zone", Leaving.Destroyed)]
    [InlineData("Zone", Leaving.Deactivated)]
    public void An_overlap_ends_with_an_exit_when_either_side_leaves(string leaver, Leaving how)
    {
        var host = new GameHost();
        var zone = Bodies.Zone("Zone", Vector2.Zero, 1).With(new Probe("Z") { Quiet = true });
        var ball = Bodies.Ball("Ball", Vector2.Zero).With(new Probe("B") { Quiet = true });
        host.Scenes.Add(zone.GameObject);
        host.Scenes.Add(ball.GameObject);
        host.RunFrames(5, Frame);
        // The side that leaves is acted on, and the side that stays is where the exit must be
        // logged.
        var (gone, stays) = leaver == "Ball" ? (ball, zone) : (zone, ball);
        Assert.Equal(1, stays.Count($"Enter({leaver})"));

        if (how == Leaving.Destroyed)
        {
            gone.GameObject.Destroy();
        }
        else
        {
            gone.GameObject.SetActive(false);
        }

        host.RunFrame(Frame);
        // The entry carries the current frame number, so the exit must come within the first frame
        // after the departure.
        Assert.Contains($"{host.Time.FrameCount}:{stays.Label}.Exit({leaver})", stays.Log);

        // Further frames show that the exit is not repeated and no new enter turns up.
        host.RunFrames(10, Frame);
        Assert.Equal(1, stays.Count($"Exit({leaver})"));
        Assert.Equal(1, stays.Count($"Enter({leaver})"));
        if (how == Leaving.Deactivated)
        {
            gone.GameObject.SetActive(true);
            host.RunFrames(5, Frame);
            Assert.Equal(2, stays.Count($"Enter({leaver})"));
        }
    }

    /// <summary>
    /// Compares by distance, so the tolerance limits the error of the whole vector and not of each
    /// axis.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
