/*
 * Tests the boss's emitters, shot patterns, weak points and defeat, and how armed meteors react to
 * its diamonds. Most tests spawn the boss directly through SpawnBoss and then steer its BossArray
 * by setting the mode, hp and shot counters; the defeat test goes through the spawner, since it
 * also checks phase, level and interface. Time moves in steps of 0.02 s. Shots are identified by
 * where they appear, so they have to be inspected in the step that fires them and cleared before
 * the next.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Game.Powers;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Meteors;

public class BossTests
{
    private static readonly Vector2 BossAt = new(0f, 11.5f);
    /// <summary>
    /// The centre of the circle on which the emitters lie, well below the boss; angles are measured
    /// from straight up.
    /// </summary>
    private static readonly Vector2 ArcCentre = new(0f, -8.2f);

    /// <summary>
    /// The arc spans 138 degrees from -69. Five emitters would need steps of 34.5, but the expected
    /// step is 34, so the last one sits at 67; seven divide it evenly into steps of 23.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { -69, -35, -1, 33, 67 })]
    [InlineData(1, new[] { -69, -46, -23, 0, 23, 46, 69 })]
    public void The_emitters_sit_on_the_arc_at_whole_degree_steps_and_the_diamonds_fly_out_to_them(int level, int[] angles)
    {
        using var arena = new ArcadeScene();
        var boss = SpawnBoss(arena, level);
        var array = boss.RequireComponent<BossArray>();

        Assert.Equal(angles.Length, array.spawnCount);
        for (var j = 0; j < angles.Length; j++)
        {
            // The minus before the sine turns positive angles to the left: at -69 degrees, x is
            // about +0.93 of the radius, which puts emitter 0 on the right.
            var expected = ArcCentre + (BossTuning.SpawnRadius * new Vector2(-MathF.Sin(angles[j] * MathF.PI / 180f), MathF.Cos(angles[j] * MathF.PI / 180f)));
            Assert.True(Vector2.Distance(expected, array.spawnPoint[j]) < 0.001f, $"emitter {j} at {array.spawnPoint[j]}, not {expected}");
        }

        Assert.True(array.spawnPoint[0].X > 0, "emitter 0 is the right end of the arc");

        // One after another, 0.4 s apart, two seconds each, one shake on the way.
        var diamonds = Diamonds(boss);
        Assert.Equal(angles.Length, diamonds.Count);
        // For five emitters this is 2 + 0.4 × 5 = 4 s, about 200 steps, with five more as slack.
        arena.Steps((int)((2f + (0.4f * angles.Length)) / 0.02f) + 5);
        foreach (var diamond in diamonds)
        {
            // Each diamond is matched by its own number, because the order in which the children
            // are listed need not be the order of the emitters.
            Assert.True(Vector2.Distance(diamond.GameObject.Position, array.spawnPoint[diamond.diamondNum]) < 0.001f);
            Assert.True(diamond.shaked);
        }
    }

    [Fact]
    public void The_random_pattern_and_the_weakness_never_fire_from_the_last_emitter()
    {
        using var arena = new ArcadeScene();
        arena.Spawner.meteorSpawnRate = 8f;   // quick shots
        var boss = SpawnBoss(arena, level: 1);
        var array = boss.RequireComponent<BossArray>();
        array.isTesting = true;
        array.mode = BossArray.Mode.Rand;
        array.eachWave = 1000f;
        // A count this high cannot run out in 1,500 steps, so no weakness interrupts the first
        // half of the test.
        array.numTilWeakness = [100000];
        array.hp = 1;

        var used = new HashSet<int>();
        var seen = new HashSet<LifeRef<SceneObject>>();
        for (var i = 0; i < 1500; i++)
        {
            // One step at a time: EmitterOf accepts a distance of only 0.01, so a shot must be
            // read before it has flown on.
            arena.Steps(1);
            foreach (var meteor in arena.Tagged(Meteor.Tag))
            {
                if (seen.Add(meteor))
                {
                    used.Add(EmitterOf(array, meteor.Position));
                }

                meteor.Destroy();
            }
        }

        Assert.DoesNotContain(array.spawnCount - 1, used);
        // With seven emitters at level 1, exactly six must have been used. This also shows that
        // the run was long enough to reach each of the permitted ones.
        Assert.Equal(array.spawnCount - 1, used.Count);

        // The weakness, lost over and over, comes back from any emitter but the last.
        array.numTilWeakness[0] = -1;
        var weaknessFrom = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            arena.Steps(1);
            var weaknesses = arena.Tagged("PowerUp");
            Assert.Single(weaknesses);
            weaknessFrom.Add(EmitterOf(array, weaknesses[0].Position));
            weaknesses[0].Destroy();
            foreach (var meteor in arena.Tagged(Meteor.Tag))
            {
                meteor.Destroy();
            }
        }

        Assert.DoesNotContain(array.spawnCount - 1, weaknessFrom);
        Assert.Equal(array.spawnCount - 1, weaknessFrom.Count);
    }

    [Fact]
    public void A_hit_during_a_pause_brings_the_next_shot_at_once_and_the_pattern_still_counts_its_own_stage()
    {
        using var arena = new ArcadeScene();
        arena.Spawner.meteorSpawnRate = 0.5f;   // a gap of 1 / (0.15 × 1.5) ≈ 4.4 s between shots
        var boss = SpawnBoss(arena, level: 0);
        var array = boss.RequireComponent<BossArray>();
        array.isTesting = true;
        array.mode = BossArray.Mode.Rand;
        array.numTilWeakness = [5, 5, 5];
        array.hp = 3;

        // The counter falls from 5 to 4 with the first shot, which marks the start of a pause.
        Assert.True(arena.StepUntil(() => array.numTilWeakness[0] == 4, 400));
        arena.Steps(50);   // one second into a 4.4 s pause
        Assert.Equal(4, array.numTilWeakness[0]);

        // Moves the boss to stage 1 in the middle of the pause. Two steps, 0.04 s, are far too
        // short for the normal gap, so the drop to 3 can only come from the hit. It lands in
        // counter 0 and not 1, because the running pattern keeps the stage it started with.
        array.BossWeakened();
        arena.Steps(2);
        Assert.Equal(3, array.numTilWeakness[0]);
        Assert.Equal(5, array.numTilWeakness[1]);
        Assert.Equal(1, array.Stage);
        Assert.False(array.isWeakened);
    }

    [Fact]
    public void A_weakness_that_flies_out_of_the_field_is_fired_again()
    {
        using var arena = new ArcadeScene();
        var boss = SpawnBoss(arena, level: 0);
        var array = boss.RequireComponent<BossArray>();
        array.isTesting = true;
        array.waitTimer = float.MinValue;   // no patterns: only the weakness flies
        array.numTilWeakness[0] = -1;

        arena.Steps(1);
        var first = Assert.Single(arena.Tagged("PowerUp"));
        // Allows up to 40 s of flight. The single further step afterwards requires the replacement
        // to come at once.
        Assert.True(arena.StepUntil(() => !first.Exists, 2000), "a weakness nobody pops leaves the field");
        arena.Steps(1);
        var second = Assert.Single(arena.Tagged("PowerUp"));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Three_popped_weaknesses_defeat_a_three_stage_boss_which_pays_out_and_raises_the_level_and_the_interface_tells_each_step()
    {
        using var arena = new ArcadeScene();
        var display = arena.Game.Host.Scenes.FindComponent<BossDisplay>()!;
        var counter = arena.Spawner.enemyCounter!;
        arena.Spawner.meteorSpawnRate = 2f;
        arena.Spawner.meteorSpeedMult = 2f;
        arena.Spawner.BossSpawn();
        Assert.Equal(MeteorSpawn.Phase.BOSS, arena.Spawner.currentPhase);
        var boss = Assert.Single(arena.Tagged(BossArray.Tag));
        var array = boss.RequireComponent<BossArray>();
        Assert.Equal(3, array.hp);

        // Announced, with its weak points in the meteor counter's place.
        arena.Steps(1);
        Assert.True(display.banner!.ActiveInHierarchy);
        Assert.Equal(BossDisplay.ArrivalTitle, display.title!.TextKey);
        Assert.True(display.gauge!.ActiveSelf);
        Assert.False(counter.ActiveSelf);
        Assert.Equal(3, LitPips(display));

        // While it is out an award earns nothing, and its floating text says so by not rising.
        var score = arena.Gm.bumpScore;
        // Takes away the extra money rate, so that it cannot add to the award and blur the check
        // that the score stays put.
        arena.Gm.extraMoneyRate = 0;
        arena.Style.DisplayText("Blasted! +10", 10);
        Assert.Equal(score, arena.Gm.bumpScore);
        Assert.Equal(0, arena.Style.textQue[^1].score);
        array.isTesting = true;
        array.mode = BossArray.Mode.Rand;
        // Read before the fight, because the boss's defeat raises it by 10.
        var threshold = arena.Spawner.stageThreshold;
        var lastStageShots = new List<float>();
        var seen = new HashSet<LifeRef<SceneObject>>();

        for (var pop = 1; pop <= 3; pop++)
        {
            SceneObject? weakness = null;
            // The condition also does work: while waiting, it sweeps the shots away after each
            // step, so none piles up or reaches the base, and notes the times of last-stage shots.
            Assert.True(arena.StepUntil(() =>
            {
                ClearShots(arena, array, seen, lastStageShots);
                weakness = arena.Tagged("PowerUp").FirstOrDefault();
                return weakness != null;
            }, 3000));

            // The orb is put on the weakness for two steps so that the contact registers, then
            // parked so that it touches nothing else.
            arena.MoveOrb(weakness!.Position, Vector2.Zero);
            arena.Steps(2);
            arena.ParkOrb();
            // The hp is read after the pop, since the loss is expected only later, within 400
            // steps or 8 s. If the boss lost its point during the two contact steps, this wait
            // would miss it.
            var hp = array.hp;
            Assert.True(arena.StepUntil(() =>
            {
                ClearShots(arena, array, seen, lastStageShots);
                OneOfGaugeAndCounter();
                return array.hp < hp;
            }, 400));
            Assert.Equal(3 - pop, array.hp);
            Assert.False(weakness.Exists);
            arena.Steps(1);
            OneOfGaugeAndCounter();
            // After the third pop the gauge is gone, so its pips are counted only for the first
            // two.
            if (pop < 3)
            {
                Assert.Equal(3 - pop, LitPips(display));
            }
        }

        // Every frame drawn shows the weak points or the meteor counter in their shared place, never both.
        void OneOfGaugeAndCounter() => Assert.NotEqual(display.gauge.ActiveInHierarchy, counter.ActiveInHierarchy);
        for (var frame = 0; frame < 2; frame++)
        {
            arena.Steps(1);
            OneOfGaugeAndCounter();
        }

        Assert.False(boss.Exists);
        Assert.Equal(BossDisplay.DefeatTitle, display.title!.TextKey);
        Assert.True(display.banner.ActiveInHierarchy);
        Assert.False(display.gauge.ActiveSelf);
        Assert.True(counter.ActiveSelf);
        Assert.True(arena.Gm.bumpScore >= score + 500, "the boss's defeat scores its 500 again");
        arena.Steps((int)(BossDisplay.DefeatTime / 0.02f) + 2);
        Assert.False(display.banner.ActiveSelf);
        Assert.Equal(MeteorSpawn.Phase.MAIN, arena.Spawner.currentPhase);
        Assert.Equal(1, arena.Spawner.currentLevel);
        Assert.Equal(threshold + 10, arena.Spawner.stageThreshold);
        Assert.Equal(BossTuning.Worth, arena.CountTagged(CoinDrop.Tag));
        Assert.Equal("Basic", arena.Game.Sound.StateOf("CombatPhase"));

        // In the last stage every shot came with a second one 0.2 s later (but the very last, if the boss
        // fell in between).
        Assert.True(lastStageShots.Count >= 4, $"{lastStageShots.Count} shots in the last stage");
        // Walks the times in pairs: shots 0 and 1, then 2 and 3. The range allows about one step
        // around 0.2 s, and an unpaired last shot is left out by the bound i + 1.
        for (var i = 0; i + 1 < lastStageShots.Count; i += 2)
        {
            Assert.InRange(lastStageShots[i + 1] - lastStageShots[i], 0.19f, 0.23f);
        }
    }

    [Fact]
    public void An_armed_meteor_that_reaches_a_diamond_explodes_on_it_and_an_unarmed_one_passes()
    {
        using var arena = new ArcadeScene();
        var diamond = arena.Spawn(arena.Boss.Diamond, new Vector2(0f, 0f));
        // The two paths mirror each other: both cross x = 0 after about 0.67 s, some 0.83 units
        // above or below the diamond. Only the arming sets the meteors apart.
        var passer = arena.Spawn(arena.Basic.Regular, new Vector2(-4f, 2.5f), new Vector2(6f, -2.5f));
        var armed = arena.Spawn(arena.Basic.Regular, new Vector2(-4f, -2.5f), new Vector2(6f, 2.5f));
        // The fuse is inactive until the meteor is armed, so the search must include inactive
        // children. The last check leaves them out, and null there means the passer's fuse never
        // became active.
        var fuse = armed.GetComponentInChildren<ExplosionCountdown>(includeInactive: true)!;
        arena.Steps(1);
        ArcadeScene.Arm(armed);
        var armedAt = arena.Now;

        Assert.True(arena.StepUntil(() => fuse.isExploded, 60));
        Assert.True(arena.Now - armedAt < 0.6f, "well before its fuse");
        Assert.True(Vector2.Distance(fuse.GameObject.Position, diamond.Position) < 2.2f);
        Assert.True(passer.Exists);
        Assert.Null(passer.GetComponentInChildren<ExplosionCountdown>());
    }

    private static int LitPips(BossDisplay display) => display.pips.Count(p => p.GameObject.ActiveSelf && p.Color == display.lit);

    /// <summary>
    /// Sets level, rates and phase before spawning, so the boss finds them in place when it starts;
    /// the level decides how many emitters it has. A spawn rate chosen by the test is kept, while
    /// the speed multiplier is overwritten with 2.
    /// </summary>
    private static SceneObject SpawnBoss(ArcadeScene arena, int level)
    {
        arena.Spawner.currentLevel = level;
        if (arena.Spawner.meteorSpawnRate <= 0)
        {
            arena.Spawner.meteorSpawnRate = 1f;
        }

        arena.Spawner.meteorSpeedMult = 2f;
        arena.Spawner.currentPhase = MeteorSpawn.Phase.BOSS;
        return arena.Spawn(arena.Boss.Boss, BossAt);
    }

    private static List<ArrayDiamond> Diamonds(SceneObject boss)
    {
        var list = new List<ArrayDiamond>();
        boss.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Throws when no emitter matches, so a shot from a wrong place, or one read too late, fails
    /// the test instead of being counted.
    /// </summary>
    private static int EmitterOf(BossArray array, Vector2 position)
    {
        for (var j = 0; j < array.spawnCount; j++)
        {
            if (Vector2.Distance(array.spawnPoint[j], position) < 0.01f)
            {
                return j;
            }
        }

        throw new InvalidOperationException($"nothing is fired from {position}");
    }

    /// <summary>The player's part: every shot is swept away; shots of the last stage are timed.</summary>
    private static void ClearShots(ArcadeScene arena, BossArray array, HashSet<LifeRef<SceneObject>> seen, List<float> lastStageShots)
    {
        foreach (var meteor in arena.Tagged(Meteor.Tag))
        {
            // The shot is added to the set before the stage is tested, so shots of earlier stages
            // are remembered too and cannot be timed later as new.
            if (seen.Add(meteor) && array.hp == 1)
            {
                lastStageShots.Add(arena.Now);
            }

            meteor.Destroy();
        }
    }
}
