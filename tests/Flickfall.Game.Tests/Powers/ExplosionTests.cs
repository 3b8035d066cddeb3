/*
 * Tests the fuse that an armed meteor carries and the blast that ends it. Each test spawns meteors
 * around a shared open spot, arms one through ArcadeScene.Arm or an orb bump, and steps the scene
 * until a blast has happened. The results are read from the spawner's enemiesRemain, the coins
 * lying in the scene, the bump score and which meteors still exist. Those counters are sampled
 * after the spawns and before the blast, so that the differences belong to the explosion alone.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Meteors;
using Flickfall.Game.Powers;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Powers;

public class ExplosionTests
{
    private static readonly Vector2 Open = new(3f, 1f);

    /// <summary>
    /// With a fuse of 0.31 s the first flash uses 0.3 s, which is not enough, so a second of 0.27 s
    /// follows and the blast comes at 0.57 s. With 1.2 s the flashes add up as 0.3 + 0.27 + 0.243 +
    /// 0.2187 + 0.1968 = 1.2285 s, the fifth being the one that passes the limit.
    /// </summary>
    [Theory]
    // Half-flashes of 0.15 s, each pair a tenth shorter than the one before, until the fuse is used up.
    [InlineData(0.3f, 0.3f, 1)]
    [InlineData(0.31f, 0.57f, 2)]
    [InlineData(1.2f, 1.2285f, 5)]
    public void The_fuse_flashes_faster_and_faster_and_blows_when_its_flashes_have_used_it_up(float fuseTime, float blastsAt, int flashes)
    {
        using var arena = new ArcadeScene();
        var meteor = arena.Spawn(arena.Basic.Regular, Open);
        // The fuse sits on an inactive child until the meteor is armed, so the search has to
        // include inactive objects.
        var fuse = meteor.GetComponentInChildren<ExplosionCountdown>(includeInactive: true)!;
        fuse.fuseTime = fuseTime;
        var armedAt = arena.Now;
        ArcadeScene.Arm(meteor);

        // Frames of 5 ms: each of the fuse's two waits per flash may end up to one frame late.
        const float frame = 0.005f;
        var sawOn = false;
        var sawOff = false;
        // The extra second bounds the loop, so a fuse that never blows fails the assertion below
        // instead of hanging the run.
        while (!fuse.isExploded && arena.Now - armedAt < blastsAt + 1f)
        {
            arena.Game.Host.RunFrame(frame);
            sawOn |= fuse.srFlash!.Color == fuse.flashOn;
            sawOff |= fuse.srFlash!.Color == fuse.flashOff;
        }

        var elapsed = arena.Now - armedAt;
        Assert.True(fuse.isExploded);
        // The upper bound grows with the number of waits: five flashes allow 2 × 5 × 0.005 = 0.05
        // s of lateness, while the lower bound allows rounding error and nothing more.
        Assert.InRange(elapsed, blastsAt - 0.0001f, blastsAt + (2 * flashes * frame) + 0.0001f);
        Assert.True(sawOn && sawOff, "the fuse sprite alternates between its two colours");
        Assert.False(meteor.Exists);
    }

    [Fact]
    public void An_explosion_that_touches_nothing_still_counts_its_meteor_and_pays_its_worth_without_a_blasted_award()
    {
        using var arena = new ArcadeScene();
        var meteor = arena.Spawn(arena.Basic.Heavy, Open);
        var worth = meteor.RequireComponent<Meteor>().worth;
        var fuse = meteor.GetComponentInChildren<ExplosionCountdown>(includeInactive: true)!;
        var enemies = arena.Spawner.enemiesRemain;
        var score = arena.Gm.bumpScore;

        ArcadeScene.Arm(meteor);
        Assert.True(arena.StepUntil(() => fuse.isExploded, 200));

        Assert.Equal(enemies - 1, arena.Spawner.enemiesRemain);
        Assert.Equal(worth, arena.CountTagged(CoinDrop.Tag));
        // Coins are paid even for a lone blast, but the score moves when a neighbour is caught, so
        // here it must stay as it was.
        Assert.Equal(score, arena.Gm.bumpScore);
        Assert.Equal(1, arena.Game.Sound.EventCount("Explosion_Regular"));

        // The blast lingers 0.8 s and is gone.
        arena.Steps(45);
        // Forty-five steps of 0.02 s make 0.9 s, just past the time the blast lingers.
        Assert.False(fuse.GameObject.Exists);
    }

    [Fact]
    public void A_blast_destroys_pays_and_counts_its_neighbours_but_a_jumbo_in_it_survives()
    {
        using var arena = new ArcadeScene();
        var armed = arena.Spawn(arena.Basic.Regular, Open);
        var near = arena.Spawn(arena.Basic.Regular, Open + new Vector2(1.3f, 0f));
        var far = arena.Spawn(arena.Basic.Regular, Open + new Vector2(0f, 3.5f));
        var jumbo = arena.Spawn(arena.Variants.Jumbo, Open + new Vector2(-2.2f, 0f));
        var fuse = armed.GetComponentInChildren<ExplosionCountdown>(includeInactive: true)!;
        var enemies = arena.Spawner.enemiesRemain;
        var score = arena.Gm.bumpScore;

        ArcadeScene.Arm(armed);
        Assert.True(arena.StepUntil(() => fuse.isExploded, 200));
        // The neighbours are checked one step after the explosion, which gives the blast zone time
        // to act on them.
        arena.Steps(1);

        Assert.False(near.Exists);
        Assert.True(far.Exists);
        Assert.True(jumbo.Exists);
        // Two are counted, the armed meteor and the near one at 1.3 units; the one at 3.5 units is
        // out of reach, and the jumbo at 2.2 units stays alive.
        Assert.Equal(enemies - 2, arena.Spawner.enemiesRemain);
        Assert.Equal(2, arena.CountTagged(CoinDrop.Tag));
        // The award is 10 for the single neighbour destroyed; the armed meteor itself adds nothing
        // to the score.
        Assert.Equal(score + 10, arena.Gm.bumpScore);
        Assert.Equal("Blasted! +10", arena.Style.display.text!.Text);
    }

    [Fact]
    public void A_meteor_inside_the_blast_zone_that_touches_the_sensor_is_destroyed_paid_and_counted_once()
    {
        using var arena = new ArcadeScene();
        var armed = arena.Spawn(arena.Basic.Regular, Open);
        var fuse = armed.GetComponentInChildren<ExplosionCountdown>(includeInactive: true)!;
        ArcadeScene.Arm(armed);
        var intruder = arena.Spawn(arena.Basic.Regular, Open + new Vector2(1.4f, 0f), new Vector2(-3f, 0f));
        var enemies = arena.Spawner.enemiesRemain;

        // Within the zone from its first step, then into the sensor well before the fuse is out.
        arena.Steps(1);
        Assert.False(fuse.isExploded);
        // Being listed here means the intruder is already known to the blast zone before it
        // touches the sensor, which sets up the double report that must not be counted twice.
        Assert.Contains(fuse.collidedObjects, c => c.GameObject == intruder);
        Assert.True(arena.StepUntil(() => fuse.isExploded, 40));
        arena.Steps(2);

        Assert.False(intruder.Exists);
        // Two meteors go, so the count drops by two; a drop of three would mean that the intruder
        // was handled both as a zone member and as the one touching the sensor.
        Assert.Equal(enemies - 2, arena.Spawner.enemiesRemain);
        Assert.Equal(2, arena.CountTagged(CoinDrop.Tag));
    }

    [Fact]
    public void The_orb_bump_arms_an_ordinary_meteor_and_its_blast_chains_into_its_neighbour()
    {
        using var arena = new ArcadeScene();
        var first = arena.Spawn(arena.Basic.Regular, Open);
        var second = arena.Spawn(arena.Basic.Regular, Open + new Vector2(4f, 0f));
        var secondFuse = second.GetComponentInChildren<ExplosionCountdown>(includeInactive: true)!;
        arena.MoveOrb(Open - new Vector2(2f, 0f), new Vector2(12f, 0f));
        var enemies = arena.Spawner.enemiesRemain;

        Assert.True(arena.StepUntil(() => first.RequireComponent<Meteor>().playerBumped, 30));
        var explode = first.RequireComponent<Meteor>().explodeState!;
        Assert.True(explode.ActiveInHierarchy);
        arena.ParkOrb();

        // Knocked toward the second meteor, the armed one sets itself off on touching it.
        Assert.True(arena.StepUntil(() => !first.Exists, 100));
        arena.Steps(1);
        Assert.False(second.Exists);
        // The second fuse staying unexploded shows that the neighbour was destroyed by the first
        // blast and did not go off itself.
        Assert.False(secondFuse.isExploded);
        Assert.Equal(enemies - 2, arena.Spawner.enemiesRemain);
    }
}
