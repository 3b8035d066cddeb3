/*
 * Drives the meteor spawner through a level's cycle: speed and rate climb in steps, the last enemy
 * brings the pinata, then come the boss and a harder level. The arithmetic tests use a bare
 * spawner from Spawner; the others run a SpawnerFixture, whose clock, wave log and spawn list show
 * what happened when. The cycle tests share RainFixture and force each transition by setting
 * enemiesRemain to 0 and stepping, then calling BossSpawn and BossDefeated in that order. Their
 * waits are chosen around a 4 s intro wave.
 */
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Meteors;

/// <summary>Escalation within a level, and the pinata, boss and next level.</summary>
public class LevelCycleTests
{
    /// <summary>
    /// Float sums such as 1.7 + 0.3 need not land exactly on the written decimal.
    /// </summary>
    private const float Tolerance = 1e-3f;

    // Ceilings 3.8 and 1.4: a step is taken while below, so a value can end one step above.
    [Theory]
    [InlineData(1.7f, 0.45f, 2.0f, 0.65f)]
    [InlineData(3.6f, 1.3f, 3.9f, 1.5f)]
    [InlineData(3.8f, 1.4f, 3.8f, 1.4f)]
    [InlineData(4.1f, 2.0f, 4.1f, 2.0f)]
    [InlineData(3.6f, 1.4f, 3.9f, 1.4f)]
    public void Escalate_takes_a_step_of_each_while_below_its_ceiling(float speed, float rate, float speedAfter, float rateAfter)
    {
        var spawner = Spawner(speed, rate);

        // A step is 0.3 of speed and 0.2 of rate, each judged alone: 3.6 and 1.4 become 3.9 and
        // 1.4, because only the speed is still under its ceiling.
        spawner.Escalate();

        Assert.Equal(speedAfter, spawner.meteorSpeedMult, Tolerance);
        Assert.Equal(rateAfter, spawner.meteorSpawnRate, Tolerance);
    }

    // Bases 1.7 and 0.45.
    [Theory]
    [InlineData(5.0f, 3.0f, 3.8f, 2.2f)]
    [InlineData(2.0f, 0.9f, 1.7f, 0.45f)]
    [InlineData(1.7f, 0.45f, 1.7f, 0.45f)]
    public void Deescalate_drops_both_but_never_below_the_base(float speed, float rate, float speedAfter, float rateAfter)
    {
        var spawner = Spawner(speed, rate);

        // The drop is 1.2 of speed and 0.8 of rate: 5.0 and 3.0 give 3.8 and 2.2, while 2.0 and
        // 0.9 would give 0.8 and 0.1 and are held at 1.7 and 0.45.
        spawner.Deescalate();

        Assert.Equal(speedAfter, spawner.meteorSpeedMult, Tolerance);
        Assert.Equal(rateAfter, spawner.meteorSpawnRate, Tolerance);
    }

    [Theory]
    [InlineData(1.7f, 0.45f, 2.3f, 0.85f)]
    [InlineData(3.6f, 1.3f, 3.9f, 1.5f)]   // the second call finds both past their ceilings
    public void A_heat_level_escalates_twice(float speed, float rate, float speedAfter, float rateAfter)
    {
        using var f = new SpawnerFixture();
        f.Spawner.levelSettings = [new(1.7f, 0.45f), new(3.8f, 1.4f)];
        f.Spawner.meteorSpeedMult = speed;
        f.Spawner.meteorSpawnRate = rate;

        // One heat level is worth two escalation steps: 1.7 gains 0.6 and 0.45 gains 0.4.
        f.Gm.AddHeat(120);
        f.Gm.AddHeat(0);   // the level rise counts on the call after heat crossed it

        Assert.Equal(speedAfter, f.Spawner.meteorSpeedMult, Tolerance);
        Assert.Equal(rateAfter, f.Spawner.meteorSpawnRate, Tolerance);
    }

    [Fact]
    public void The_last_enemy_brings_the_pinata_in_stops_the_wave_and_the_next_wave_still_comes_on_time()
    {
        using var f = RainFixture();
        f.Start();
        // Taken here so that the later wait can aim at 3.9 s into the wave, however long the steps
        // in between took.
        var start = f.Game.Host.Time.GameSeconds;
        f.Wait(1.2f);
        Assert.True(f.Spawns.Count >= 2);

        f.Spawner.enemiesRemain = 0;
        f.Step();

        var pinata = f.Spawns[^1];
        Assert.Equal("Pinata", pinata.Name);
        Assert.Equal(15f, pinata.Radius, Tolerance);
        Assert.Equal(0f, pinata.Angle, Tolerance);
        Assert.Equal(0f, pinata.Rotation, Tolerance);
        Assert.True(f.Spawner.pinataState);
        var rocks = f.Spawns.Count(s => s.Name == "Rock");

        // The intro wave lasts 4 s; until then nothing more comes.
        f.Wait(3.9f - (float)(f.Game.Host.Time.GameSeconds - start));
        Assert.Equal(rocks, f.Spawns.Count(s => s.Name == "Rock"));
        Assert.Single(f.WavesStarted());

        // Crosses from 3.9 s to about 4.2 s, past the wave's end: the pinata stopped the rocks but
        // not the clock for the next wave.
        f.Wait(0.3f);
        Assert.Equal(2, f.WavesStarted().Count);
        Assert.True(f.Spawns.Count(s => s.Name == "Rock") > rocks);
        Assert.Single(f.Spawns, s => s.Name == "Pinata");
    }

    [Fact]
    public void The_boss_phase_spawns_only_the_boss_and_escalates_once_five_seconds_in()
    {
        using var f = RainFixture();
        f.Start();
        f.Wait(1f);
        f.Spawner.enemiesRemain = 0;
        f.Step();

        f.Spawner.BossSpawn();
        f.RecordSpawns();
        f.Step();

        var boss = f.Spawns[^1];
        Assert.Equal("Boss", boss.Name);
        Assert.Equal(15f, boss.Radius, Tolerance);
        Assert.Equal(0f, boss.Angle, Tolerance);
        Assert.Equal(MeteorSpawn.Phase.BOSS, f.Spawner.currentPhase);
        Assert.False(f.EnemyCounter.ActiveSelf);
        Assert.Equal("Boss", f.Game.Sound.StateOf("CombatPhase"));
        var count = f.Spawns.Count;

        f.Wait(4.8f);
        // No tolerance here: just short of five seconds the starting 2 must be untouched. The next
        // 0.4 s crosses the mark and adds one step, 0.3 to speed and 0.2 to rate.
        Assert.Equal(2f, f.Spawner.meteorSpeedMult);
        f.Wait(0.4f);
        Assert.Equal(2.3f, f.Spawner.meteorSpeedMult, Tolerance);
        Assert.Equal(2.2f, f.Spawner.meteorSpawnRate, Tolerance);

        // This reaches more than eleven seconds into the boss phase, where a repeating five-second
        // timer would have fired again and the intro wave's 4 s are long over.
        f.Wait(6f);
        Assert.Equal(2.3f, f.Spawner.meteorSpeedMult, Tolerance);
        Assert.Equal(count, f.Spawns.Count);
        Assert.Single(f.WavesStarted());
    }

    [Fact]
    public void After_the_boss_the_next_level_starts_at_once_from_the_narrow_arc_and_the_radius_ramps_again()
    {
        using var f = RainFixture();
        // Waves are set per level index, and the boss's defeat moves the spawner from level 0 to
        // 1, so that level needs a wave of its own.
        f.SetWaves(1, SpawnerFixture.Wave("Main_Rain", (f.Rock, 1)));
        f.Start();
        f.Wait(1f);
        f.Spawner.enemiesRemain = 0;
        f.Step();
        f.Spawner.BossSpawn();
        f.Wait(2f);   // the intro wave's last wait and gap pass
        var before = f.Spawns.Count;

        f.Spawner.BossDefeated();

        // The checks down to the new base values run before any step, so BossDefeated must make
        // these changes within the call.
        Assert.Equal(MeteorSpawn.Phase.MAIN, f.Spawner.currentPhase);
        Assert.Equal(1, f.Spawner.currentLevel);
        Assert.Equal(20, f.Spawner.stageThreshold);
        Assert.Equal(20, f.Spawner.enemiesRemain);
        Assert.False(f.Spawner.pinataState);
        Assert.True(f.EnemyCounter.ActiveSelf);
        Assert.Equal("Basic", f.Game.Sound.StateOf("CombatPhase"));
        Assert.Contains("Play Combat Music.", f.Game.Log.Plain);
        // The base speed goes from 2 to 2.5 and the base rate from the fixture's 2 to 3; the
        // current values restart from these.
        Assert.Equal(new[] { 2.5f, 4.5f }, f.Spawner.levelSettings.Select(l => l.maxSpd));
        Assert.Equal(new[] { 3f, 4f }, f.Spawner.levelSettings.Select(l => l.maxSpawnRate));
        Assert.Equal((2.5f, 3f), (f.Spawner.meteorSpeedMult, f.Spawner.meteorSpawnRate));

        f.Step();
        Assert.Equal("Main_Rain", f.WavesStarted()[^1]);
        f.StepUntilSpawned(before + 4, maxSeconds: 5f);
        var next = f.Spawns.Skip(before).ToList();
        Assert.InRange(next[0].Angle, -20f, 20f);
        // The radius grows by 1 a spawn from 12 and stays at 14 once there, so a first value of 12
        // shows that the ramp began again.
        Assert.Equal(new[] { 12f, 13f, 14f, 14f }, next.Take(4).Select(s => MathF.Round(s.Radius, 3)));
        Assert.Equal(2.5f, next[0].Velocity.Length(), Tolerance);
    }

    [Fact]
    public void Deescalating_right_after_a_new_level_leaves_the_new_base()
    {
        using var f = new SpawnerFixture();
        f.Spawner.meteorSpeedMult = 3.7f;
        f.Spawner.meteorSpawnRate = 2.5f;

        f.Spawner.NextLevel();
        // From the new base of 2.5 and 2, the drop of 1.2 and 0.8 would reach 1.3 and 1.2, so the
        // floor has to be the raised base.
        f.Spawner.Deescalate();

        Assert.Equal(2.5f, f.Spawner.meteorSpeedMult, Tolerance);
        Assert.Equal(2f, f.Spawner.meteorSpawnRate, Tolerance);
    }

    // Rocks about every half second in an intro wave of 4 s.
    private static SpawnerFixture RainFixture()
    {
        var f = new SpawnerFixture();
        f.SetWaves(0, SpawnerFixture.Wave("Intro_Rain", (f.Rock, 1)));
        f.Spawner.tillNextWave = 14f;
        f.Spawner.levelSettings[0].maxSpawnRate = 2f;
        return f;
    }

    /// <summary>
    /// Only the numbers are set, with no game around them: the first setting is the floor for
    /// Deescalate and the second the ceiling for Escalate.
    /// </summary>
    private static MeteorSpawn Spawner(float speed, float rate) => new()
    {
        levelSettings = [new(1.7f, 0.45f), new(3.8f, 1.4f)],
        meteorSpeedMult = speed,
        meteorSpawnRate = rate,
    };
}
