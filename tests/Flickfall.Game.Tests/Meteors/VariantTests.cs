/*
 * Runs the special meteor kinds (goo, split, mini, twin and jumbo) in an ArcadeScene with a real
 * orb, base and physics. A test spawns a variant at a chosen place and velocity, usually sends the
 * orb at it with MoveOrb, and then advances the scene with Steps or StepUntil. A physics step is
 * 0.02 s, so step counts stand for times. Outcomes are read from component fields, body velocities
 * and whether objects still exist, so components are fetched before the object they belong to can
 * be destroyed.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Meteors;

public class VariantTests
{
    /// <summary>
    /// The break leaves three traces: a cleared ccTimer, a raised break count and the Combo_Break
    /// sound. The test sees the run end through the CombatPhase sound state and then requires that
    /// none of the three is there.
    /// </summary>
    [Fact]
    public void A_goo_meteor_at_the_base_ends_the_run_at_once_without_going_through_the_break()
    {
        using var arena = new ArcadeScene();
        arena.Style.awards.ccTimer = 100f;   // the break would clear a pending epic save
        // Starting 2.5 above the base and falling at 4 per second, the goo needs about 0.6 s at
        // most, well inside the step limit below.
        var goo = arena.Spawn(arena.Variants.Goo, arena.Hq.Position + new Vector2(0f, 2.5f), new Vector2(0f, -4f));

        Assert.True(arena.StepUntil(() => arena.Game.Sound.StateOf("CombatPhase") == "None", 120));
        Assert.True(goo.Exists, "the goo is not taken by the base as a broken combo would be");
        // The bound is 50 and not 100, so the timer may count down in the meantime, while a
        // cleared one would still fail.
        Assert.True(arena.Style.awards.ccTimer > 50f);
        Assert.Equal(0, arena.Gm.breaks);
        Assert.Equal(0, arena.Game.Sound.EventCount("Combo_Break"));
    }

    [Fact]
    public void The_orb_touching_goo_is_smeared_and_the_goo_dissolves_without_a_bump_or_a_fuse()
    {
        using var arena = new ArcadeScene();
        var goo = arena.Spawn(arena.Variants.Goo, new Vector2(2f, 1f));
        // Fetched now because its fields are read after the goo has gone; the score is saved for
        // the same comparison of before and after.
        var meteor = goo.RequireComponent<Meteor>();
        var overlay = arena.Orb.FindChild("Goo")!;
        var score = arena.Gm.bumpScore;
        Assert.False(overlay.ActiveSelf);

        arena.MoveOrb(new Vector2(0.5f, 1f), new Vector2(8f, 0f));
        Assert.True(arena.StepUntil(() => overlay.ActiveSelf, 30));
        var touchedAt = arena.Now;
        Assert.True(arena.StepUntil(() => !goo.Exists, 30));

        // Time is counted from the step on which the overlay was first seen to the step on which
        // the goo was found gone, so the band has to allow for whole steps around a delay of about
        // 0.1 s.
        Assert.InRange(arena.Now - touchedAt, 0.09f, 0.15f);
        Assert.False(meteor.playerBumped);
        Assert.False(meteor.explodeState!.ActiveSelf);
        Assert.Equal(score, arena.Gm.bumpScore);
    }

    /// <summary>
    /// The number of minis follows splitNo, which is overwritten on the spawned copy before the orb
    /// arrives. Zero is a valid setting: the meteor still breaks and leaves nothing behind.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_split_meteor_breaks_into_minis_that_fly_to_opposite_sides(int splitNo)
    {
        using var arena = new ArcadeScene();
        var at = new Vector2(4f, 1.5f);
        var split = arena.Spawn(arena.Variants.Split, at);
        split.RequireComponent<MeteorSplit>().splitNo = splitNo;
        arena.MoveOrb(at + new Vector2(0f, 1.5f), new Vector2(0f, -10f));

        Assert.True(arena.StepUntil(() => !split.Exists, 30));
        // The split meteor is already gone here, so the tag finds the minis alone.
        var minis = arena.Tagged(Meteor.Tag);
        Assert.Equal(splitNo, minis.Count);
        if (splitNo == 0)
        {
            // Without minis there are no velocities to look at, and indexing the list below would
            // throw.
            return;
        }

        // A drift of 0.2 × splitSpeed away from the base plus half of splitSpeed across it, each to its side.
        var toHq = Vector2.Normalize(arena.Hq.Position - at);
        // A quarter turn of the direction to the base gives the sideways axis: (0, -1) becomes (1,
        // 0). Dot products with it measure how fast a mini moves to either side.
        var across = new Vector2(-toHq.Y, toHq.X);
        var speed = VariantTuning.SplitSpeed;
        var v0 = minis[0].RequireComponent<RigidBody>().Velocity;
        var v1 = minis[1].RequireComponent<RigidBody>().Velocity;
        var sides = new[] { Vector2.Dot(v0, across), Vector2.Dot(v1, across) };
        // Which mini goes to which side is not part of the contract, so the two sideways speeds
        // are sorted and the negative one is compared first.
        Array.Sort(sides);
        Assert.Equal(-0.5f * speed, sides[0], 0.3f);
        Assert.Equal(0.5f * speed, sides[1], 0.3f);
        Assert.True(Vector2.Dot(v0, toHq) < 0 && Vector2.Dot(v1, toHq) < 0, "both drift away from the base");
    }

    [Fact]
    public void A_mini_is_steered_at_the_base_from_half_a_second_on_and_released_once_it_flies_at_it()
    {
        using var arena = new ArcadeScene();
        var at = new Vector2(5f, 2f);
        var mini = arena.Spawn(arena.Variants.Mini, at, new Vector2(3f, 0f));
        var guide = mini.RequireComponent<MeteorMini>();
        var body = mini.RequireComponent<RigidBody>();

        // One more step would reach 0.5 s. Until then the velocity must be exactly the one it was
        // spawned with, so the comparison has no tolerance.
        arena.Steps(24);   // 0.48 s: not yet pushed
        Assert.Equal(new Vector2(3f, 0f), body.Velocity);
        Assert.True(guide.isGuided);

        Assert.True(arena.StepUntil(() => !guide.isGuided, 100));
        var toHq = Vector2.Normalize(arena.Hq.Position - mini.Position);
        var heading = Vector2.Normalize(body.Velocity);
        // A dot product of unit vectors above 0.85 means the heading is within about 32 degrees of
        // the base, so release does not wait for perfect aim.
        Assert.True(Vector2.Dot(toHq, heading) > 0.85f);

        // Released for good: it flies on unpushed.
        var released = body.Velocity;
        // Any push left over would change the velocity within these ten steps, so exact equality
        // is the proof that guidance has ended.
        arena.Steps(10);
        Assert.Equal(released, body.Velocity);
    }

    [Fact]
    public void A_mini_already_flying_at_the_base_is_released_on_its_first_physics_tick_after_half_a_second()
    {
        using var arena = new ArcadeScene();
        var at = new Vector2(0f, 3f);
        var toHq = Vector2.Normalize(arena.Hq.Position - at);
        var mini = arena.Spawn(arena.Variants.Mini, at, toHq * 2f);
        var guide = mini.RequireComponent<MeteorMini>();

        Assert.True(arena.StepUntil(() => !guide.isGuided, 60));
        // Read straight after release, startupTime tells when it happened. The upper limit of 0.54
        // allows two steps of 0.02 s past the half second, so a good heading must not lead to a
        // long steering phase.
        Assert.InRange(guide.startupTime, 0.5f, 0.54f);
    }

    [Fact]
    public void The_orb_touching_a_mini_ends_its_guidance()
    {
        using var arena = new ArcadeScene();
        var mini = arena.Spawn(arena.Variants.Mini, new Vector2(3f, 1f), new Vector2(0f, 1f));
        var guide = mini.RequireComponent<MeteorMini>();
        arena.MoveOrb(new Vector2(1.5f, 1f), new Vector2(10f, 0f));

        Assert.True(arena.StepUntil(() => !guide.isGuided, 20));
        // Below half a second a mini is not yet steered or released by its own heading, so an
        // earlier release can be put down to the touch.
        Assert.True(guide.startupTime < 0.5f);
    }

    [Fact]
    public void Twins_circle_each_other_as_their_pair_drifts_and_go_together()
    {
        using var arena = new ArcadeScene();
        var drift = new Vector2(0f, -1.5f);
        var pair = arena.Spawn(arena.Variants.Twin, new Vector2(0f, 3f));
        pair.RequireComponent<RigidBody>().Velocity = drift;   // as the spawner does, right after the copy is made
        var watcher = pair.RequireComponent<MeteorTwin>();
        var a = watcher.twin_a!;
        var b = watcher.twin_b!;
        var start = (a.Position + b.Position) / 2;

        // The extremes start at the far ends, so the first measured gap replaces both. Keeping the
        // smallest and the largest shows the distance held throughout the turn and not just at the
        // end.
        var minGap = float.MaxValue;
        var maxGap = 0f;
        for (var i = 0; i < 100; i++)
        {
            arena.Steps(1);
            var gap = Vector2.Distance(a.Position, b.Position);
            minGap = MathF.Min(minGap, gap);
            maxGap = MathF.Max(maxGap, gap);
        }

        Assert.InRange(minGap, 1.8f, 2.2f);
        Assert.InRange(maxGap, 1.8f, 2.2f);
        var middle = (a.Position + b.Position) / 2;
        // A hundred steps of 0.02 s are 2 s, so a drift of (0, -1.5) should carry the middle by
        // (0, -3).
        Assert.True(Vector2.Distance(middle, start + (drift * 2f)) < 0.15f, $"the pair's middle drifts with it: {middle}");
        var turned = Vector2.Normalize(b.Position - a.Position);
        // An X part under 0.99 means the line between the twins is more than about 8 degrees off
        // the horizontal.
        Assert.True(MathF.Abs(turned.X) < 0.99f, "the pair has turned about its middle");

        // Destroying one twin must bring down both its partner and the parent object; two steps
        // are left for that to happen.
        a.Destroy();
        arena.Steps(2);
        Assert.False(pair.Exists);
        Assert.False(b.Exists);
    }

    [Fact]
    public void The_orb_in_a_jumbo_zone_makes_it_springy_and_nothing_that_bounces_off_it_runs_away()
    {
        using var arena = new ArcadeScene();
        var jumbo = arena.Spawn(arena.Variants.Jumbo, new Vector2(7.5f, 0f));
        var rock = jumbo.RequireComponent<CircleCollider>();
        // The material is kept so that the end of the test can ask for the very same instance
        // back, not just an equal one.
        var normal = rock.Material;
        var jumboBody = jumbo.RequireComponent<RigidBody>();
        var meteor = jumbo.RequireComponent<Meteor>();

        // The orb rattles between the springy jumbo and the wall behind it, with no drag to bleed energy.
        arena.OrbBody.LinearDrag = 0f;
        arena.MoveOrb(new Vector2(9.7f, 0f), new Vector2(-20f, 0f));
        var topOrb = 0f;
        var topJumbo = 0f;
        var sawBounce = false;
        for (var i = 0; i < 400 && jumbo.Exists; i++)
        {
            arena.Steps(1);
            // The springy surface depends on where the orb is, so the flag remembers whether it
            // was seen on any step. Speeds are tracked as maxima for the same reason: a runaway
            // could come and go between the bounces.
            sawBounce |= rock.Material?.Name == "bounce";
            topOrb = MathF.Max(topOrb, arena.OrbBody.Velocity.Length());
            topJumbo = MathF.Max(topJumbo, jumboBody.Velocity.Length());
        }

        Assert.True(sawBounce);
        Assert.InRange(topOrb, 0f, OrbTuning.MaxSpeed + 0.01f);
        Assert.InRange(topJumbo, 0f, VariantTuning.JumboMaxSpeed + 0.01f);
        Assert.True(meteor.playerBumped);
        Assert.Null(meteor.explodeState);   // a jumbo is never armed

        // Moving the orb out of the zone must undo the springiness, so the material is checked
        // once more after a few steps.
        arena.ParkOrb();
        arena.Steps(3);
        Assert.Same(normal, rock.Material);
    }

    [Fact]
    public void A_meteor_thrown_off_a_springy_jumbo_keeps_to_its_speed_limit()
    {
        using var arena = new ArcadeScene();
        var jumbo = arena.Spawn(arena.Variants.Jumbo, new Vector2(0f, 2f));
        arena.MoveOrb(new Vector2(0f, 3.6f), Vector2.Zero);   // inside the zone: the surface is springy
        arena.Steps(2);
        var meteor = arena.Spawn(arena.Basic.Regular, new Vector2(-6f, 2f), new Vector2(40f, 0f));
        var body = meteor.RequireComponent<RigidBody>();
        // The peak is sampled after a step has run, so the launch speed of 40 counts only if it
        // outlives the first step.
        var top = 0f;
        for (var i = 0; i < 60 && meteor.Exists; i++)
        {
            arena.Steps(1);
            top = MathF.Max(top, body.Velocity.Length());
        }

        Assert.InRange(top, 0f, VariantTuning.MeteorMaxSpeed + 0.01f);
        Assert.True(jumbo.Exists);
    }
}
