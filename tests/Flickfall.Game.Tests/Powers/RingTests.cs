/*
 * Plays the ring blast in a full arcade scene in two ways: as a free-standing object that the test
 * builds and switches on, and as the child of a pinata meteor that turns active once the third hit
 * has landed. Both tests step the arena until objects cease to exist, under a step cap so that a
 * stall fails instead of hanging, and then read score, spawner, sound counts and tags. Counts that
 * are compared later have to be read before the ring is switched on.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Powers;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Powers;

public class RingTests
{
    [Fact]
    public void A_ring_on_its_own_purges_what_it_touches_wipes_the_rest_at_its_end_and_removes_itself()
    {
        using var arena = new ArcadeScene();
        var bg = RefManager.Find(arena.Game.Host.Scenes)!.bg!;
        var touched = new[]
        {
            arena.Spawn(arena.Basic.Regular, new Vector2(3f, 0f)),
            arena.Spawn(arena.Basic.Heavy, new Vector2(-5f, 2f)),
            arena.Spawn(arena.Variants.Jumbo, new Vector2(6f, -2f)),   // two colliders, one purge
        };
        // About 26.8 units from the origin, so it has to outlive the three above and go only with
        // the wipe at the end.
        var outOfReach = arena.Spawn(arena.Basic.Regular, new Vector2(24f, 12f));
        var enemies = arena.Spawner.enemiesRemain;
        var score = arena.Gm.bumpScore;

        var ring = ExplosionContent.BuildRing(holder: null);
        arena.Game.Host.Scenes.Add(ring);
        ring.SetActive(true);
        arena.Steps(1);
        Assert.True(bg.flashing);
        Assert.Equal(1, arena.Game.Sound.EventCount("RingOfAnn"));

        Assert.True(arena.StepUntil(() => Array.TrueForAll(touched, m => !m.Exists), 300));
        Assert.True(outOfReach.Exists);
        // One point for each meteor, not for each collider: three touched meteors add 3, although
        // the jumbo is hit on two.
        Assert.Equal(score + touched.Length, arena.Gm.bumpScore);

        Assert.True(arena.StepUntil(() => !ring.Exists, 300));
        Assert.False(outOfReach.Exists);
        Assert.False(bg.flashing);
        Assert.Equal(1, arena.Game.Sound.EventCount("RingOfEnd"));
        Assert.Equal(1, arena.Game.Sound.EventCount("RingOfWhine"));

        // Purged meteors are neither counted as slain nor paid, and the wipe scores nothing.
        Assert.Equal(score + touched.Length, arena.Gm.bumpScore);
        Assert.Equal(enemies, arena.Spawner.enemiesRemain);
        Assert.Equal(0, arena.CountTagged(CoinDrop.Tag));
    }

    [Fact]
    public void A_pinata_takes_three_separate_passes_of_the_orb_and_its_ring_brings_exactly_one_boss()
    {
        using var arena = new ArcadeScene();
        var pinata = arena.Spawn(arena.Variants.Pinata, new Vector2(0f, 11.5f));
        var behaviour = pinata.RequireComponent<MeteorPinata>();
        var ring = pinata.FindChild(ExplosionContent.RingName)!;

        // It glides down to its place in two seconds.
        arena.Steps(110);
        Assert.True(Vector2.Distance(behaviour.dest, pinata.Position) < 0.001f);

        for (var pass = 1; pass <= 3; pass++)
        {
            // Checked before each hit, the third included, so the ring may not start while any hit
            // points are left.
            Assert.False(ring.ActiveSelf);
            arena.MoveOrb(pinata.Position, Vector2.Zero);
            arena.Steps(2);
            // Two steps of contact cost a single hit point. Parking the orb ends the contact,
            // which makes the next round a new pass; hp runs 2, 1, 0.
            arena.ParkOrb();
            arena.Steps(2);
            Assert.Equal(3 - pass, behaviour.hp);
            Assert.Equal(pass, arena.Game.Sound.EventCount("Hit_Meteor_Pinata"));
        }

        Assert.True(ring.ActiveSelf);
        Assert.Equal(0f, behaviour.rot);

        // The orb flying through the growing ring is no fourth hit.
        arena.MoveOrb(pinata.Position, Vector2.Zero);
        arena.Steps(2);
        arena.ParkOrb();
        Assert.Equal(3, arena.Game.Sound.EventCount("Hit_Meteor_Pinata"));

        Assert.True(arena.StepUntil(() => !pinata.Exists, 400));
        Assert.Equal(MeteorSpawn.Phase.BOSS, arena.Spawner.currentPhase);
        // The extra steps give a second boss time to turn up, so the count of 1 also rules out a
        // double spawn.
        arena.Steps(120);
        Assert.Equal(1, arena.CountTagged(BossArray.Tag));
    }
}
