/*
 * Checks a meteor spawner by running it inside a SpawnerFixture, which supplies a seeded game,
 * sample meteors and a record of waves and spawns. A test first sets waves and tunes the spawner's
 * public fields, then calls Start, lets time pass with Wait or StepUntilSpawned, and at last reads
 * WavesStarted and Spawns. The settings must be in place before Start, because a wave and a first
 * spawn already exist when it returns. Random draws are pinned by seeds, so share and spread
 * checks give the same answer on every run.
 */
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Meteors;

/// <summary>Which waves and meteors the spawner draws, and where on the arc they appear.</summary>
public class SpawnerTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// A single wave is the exception to the rule in the name: with one wave W0 is still drawn,
    /// with two W0 is the one choice left, and with four W0 to W2 remain.
    /// </summary>
    [Theory]
    [InlineData(1, "W0")]
    [InlineData(2, "W0")]
    [InlineData(3, "W0 W1")]
    [InlineData(4, "W0 W1 W2")]
    public void The_last_wave_of_a_list_is_never_drawn(int waveCount, string drawable)
    {
        var seen = new HashSet<string>();
        // One run shows one draw, so thirty seeds are pooled in a set. The set must equal the
        // expected names exactly, which catches both a last wave that slips in and a permitted
        // wave that never comes up.
        for (var seed = 1; seed <= 30; seed++)
        {
            using var f = new SpawnerFixture(seed);
            f.SetWaves(0, [.. Enumerable.Range(0, waveCount).Select(i => SpawnerFixture.Wave("W" + i, (f.Rock, 1)))]);
            f.Start();
            var drawn = Assert.Single(f.WavesStarted());
            Assert.Equal(drawn, f.Spawner.currentEnemy);
            seen.Add(drawn);
        }

        Assert.Equal(drawable.Split(' ').Order(), seen.Order());
    }

    [Fact]
    public void Later_waves_are_drawn_the_same_way_on_the_wave_clock()
    {
        // One seed is enough here because a single run draws many waves. With 0.5 s of wave and a
        // 0.1 s gap, 20 s has room for about 33 of them, so the demand for more than 15 leaves
        // slack while still failing if the clock stalls.
        using var f = new SpawnerFixture(3);
        f.SetWaves(0, SpawnerFixture.Wave("W0", (f.Rock, 1)), SpawnerFixture.Wave("W1", (f.Rock, 1)), SpawnerFixture.Wave("W2", (f.Rock, 1)));
        f.Spawner.tillNextWave = 10.5f;   // intro waves of half a second
        f.Spawner.waveGap = 0.1f;
        f.Spawner.levelSettings[0].maxSpawnRate = 1000f;
        f.Start();

        f.Wait(20f);

        var waves = f.WavesStarted();
        Assert.True(waves.Count > 15, $"only {waves.Count} waves");
        Assert.Equal(new[] { "W0", "W1" }, waves.Distinct().Order());
    }

    /// <summary>
    /// Expected shares are weight over total: weights 3 and 1 give 0.75 and 0.25, and 2, 0, 2 give
    /// 0.5, 0 and 0.5. Unlike waves, the last entry takes part in the draw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 })]
    [InlineData(new[] { 1, 1, 2 })]
    [InlineData(new[] { 2, 0, 2 })]
    public void Entries_are_drawn_by_weight_the_last_one_included(int[] weights)
    {
        using var f = new SpawnerFixture(5);
        var names = weights.Select((_, i) => "M" + i).ToArray();
        f.SetWaves(0, SpawnerFixture.Wave("Mix", [.. names.Select((n, i) => (SpawnerFixture.Named(n), weights[i]))]));
        f.Spawner.levelSettings[0].maxSpawnRate = 1000f;
        f.Start();

        f.StepUntilSpawned(400);

        // The loop below divides by 400, so the count has to be exact and not merely reached.
        Assert.Equal(400, f.Spawns.Count);
        var total = weights.Sum();
        for (var i = 0; i < names.Length; i++)
        {
            // With 400 draws a share near 0.75 scatters by about 0.02, so a band of 0.06 either
            // side absorbs chance yet tells 0.75 from an even split.
            var share = f.Spawns.Count(s => s.Name == names[i]) / 400f;
            Assert.InRange(share, ((float)weights[i] / total) - 0.06f, ((float)weights[i] / total) + 0.06f);
        }
    }

    /// <summary>
    /// The Dart weighs 99 of 100, so three Rocks in a row could hardly come from the weights alone;
    /// they show the fallback to the entry after the Dart. From the fourth spawn on the Dart is
    /// allowed, and at least 8 of the next 10 must be one.
    /// </summary>
    [Fact]
    public void A_fast_meteor_drawn_in_the_first_three_spawns_gives_way_to_the_next_entry()
    {
        using var f = new SpawnerFixture();
        f.SetWaves(0, SpawnerFixture.Wave("Darts", (f.Dart, 99), (f.Rock, 1)));
        f.Spawner.levelSettings[0].maxSpawnRate = 1000f;
        f.Start();

        f.StepUntilSpawned(13);

        Assert.All(f.Spawns.Take(3), s => Assert.Equal("Rock", s.Name));
        Assert.True(f.Spawns.Skip(3).Count(s => s.Name == "Dart") >= 8, "fast meteors stayed out after the third spawn");
    }

    /// <summary>
    /// The order of entries is what differs from the test above: with the Dart last there is no
    /// entry after it to fall back on, so the draw yields nothing and has to be repeated.
    /// </summary>
    [Fact]
    public void A_fast_last_entry_in_the_first_three_spawns_spawns_nothing_and_costs_no_wait()
    {
        using var f = new SpawnerFixture();
        f.SetWaves(0, SpawnerFixture.Wave("Darts", (f.Rock, 1), (f.Dart, 99)));
        f.Start();

        // Each spawn waits about a second; 99 of 100 draws find nothing and must not wait at all.
        f.StepUntilSpawned(3, maxSeconds: 3.5f);
        Assert.Equal(new[] { "Rock", "Rock", "Rock" }, f.Spawns.Select(s => s.Name));

        f.StepUntilSpawned(6, maxSeconds: 4f);
        Assert.Contains(f.Spawns.Skip(3), s => s.Name == "Dart");
    }

    /// <summary>
    /// Neither case ever yields a meteor, so a draw repeated without letting time pass would hang
    /// the test instead of failing an assertion.
    /// </summary>
    [Theory]
    [InlineData(0)]   // no weight at all
    [InlineData(1)]   // only fast meteors, which may not come yet
    public void A_wave_that_can_spawn_nothing_keeps_the_game_running_and_ends_on_its_clock(int kind)
    {
        using var f = new SpawnerFixture();
        var wave = kind == 0 ? SpawnerFixture.Wave("Nothing", (f.Rock, 0)) : SpawnerFixture.Wave("Nothing", (f.Dart, 3));
        f.SetWaves(0, wave);
        f.Spawner.tillNextWave = 10.5f;
        f.Spawner.waveGap = 0.2f;
        f.Start();

        // A wave of 0.5 s and a gap of 0.2 s put the second start at about 0.7 s and the third at
        // 1.4 s, so one second of waiting must show exactly two.
        f.Wait(1f);

        Assert.Empty(f.Spawns);
        Assert.Equal(new[] { "Nothing", "Nothing" }, f.WavesStarted());
    }

    [Fact]
    public void Spawns_come_from_a_narrow_arc_first_then_a_wide_one_and_ramp_out_over_three_spawns()
    {
        using var f = new SpawnerFixture(11);
        f.SetWaves(0, SpawnerFixture.Wave("Rain", (f.Rock, 1)));
        f.Spawner.levelSettings[0].maxSpawnRate = 1000f;
        f.Start();

        f.StepUntilSpawned(40);

        // The first spawn is held to 20 degrees either side and later ones to 70. Finding one
        // beyond 40 proves that the arc really widened, which the outer limit alone would not.
        Assert.InRange(f.Spawns[0].Angle, -20f, 20f);
        Assert.All(f.Spawns, s => Assert.InRange(s.Angle, -70f, 70f));
        Assert.Contains(f.Spawns.Skip(1), s => MathF.Abs(s.Angle) > 40f);
        // Radii grow by one per spawn, 12, 13, 14, and then stay at 14. They are rounded to three
        // decimals because the sequence comparison has no tolerance.
        Assert.Equal(new[] { 12f, 13f, 14f, 14f, 14f }, f.Spawns.Take(5).Select(s => MathF.Round(s.Radius, 3)));
        Assert.All(f.Spawns.Skip(5), s => Assert.Equal(14f, s.Radius, Tolerance));
    }

    [Fact]
    public void The_first_spawn_of_a_run_stays_within_twenty_degrees_whatever_the_seed()
    {
        var angles = new List<float>();
        for (var seed = 1; seed <= 25; seed++)
        {
            using var f = new SpawnerFixture(seed);
            f.SetWaves(0, SpawnerFixture.Wave("Rain", (f.Rock, 1)));
            f.Start();
            // The angle is read without stepping the game, which relies on the first spawn
            // happening within Start.
            angles.Add(f.Spawns[0].Angle);
        }

        Assert.All(angles, a => Assert.InRange(a, -20f, 20f));
        // The arc is 40 degrees wide, so a spread above 20 rules out a first spawn that sits at or
        // near one fixed angle.
        Assert.True(angles.Max() - angles.Min() > 20f, "the narrow arc was not used across its width");
    }

    [Fact]
    public void A_meteor_faces_away_from_the_base_and_flies_at_it_at_the_current_speed_times_its_own()
    {
        using var f = new SpawnerFixture(4);
        f.SetWaves(0, SpawnerFixture.Wave("Mix", (f.Rock, 1), (f.Dart, 1)));
        f.Spawner.levelSettings[0].maxSpawnRate = 1000f;
        f.Start();
        // Exactly three spawns must exist when Escalate is called, since the loop below expects
        // speed 2 for indices 0 to 2 and 2.3 from index 3.
        f.StepUntilSpawned(3);
        f.Spawner.Escalate();   // 2 → 2.3

        f.StepUntilSpawned(30);

        Assert.Contains(f.Spawns, s => s.Name == "Dart");
        for (var i = 0; i < f.Spawns.Count; i++)
        {
            var s = f.Spawns[i];
            // Dividing the offset from the base by its length gives a unit vector, so it can be
            // compared with Up directly and scaled by the speed for the velocity.
            var outward = (s.Position - SpawnerFixture.HqPosition) / s.Radius;
            Assert.Equal(outward.X, s.Up.X, Tolerance);
            Assert.Equal(outward.Y, s.Up.Y, Tolerance);
            // The Dart doubles the current speed. It is held back during the first three spawns,
            // so the value checked for it is 2.3 × 2 = 4.6, against 2.3 for a Rock of the same
            // time.
            var expectedSpeed = (i < 3 ? 2f : 2.3f) * (s.Name == "Dart" ? 2f : 1f);
            Assert.Equal(-outward.X * expectedSpeed, s.Velocity.X, Tolerance);
            Assert.Equal(-outward.Y * expectedSpeed, s.Velocity.Y, Tolerance);
        }
    }

    [Theory]
    [InlineData(MeteorSpawn.Phase.MAIN, "M2", null)]        // the last wave, which a run never draws
    [InlineData(MeteorSpawn.Phase.BREAK, null, "Pinata")]
    [InlineData(MeteorSpawn.Phase.BOSS, null, "Boss")]
    public void Test_mode_runs_the_chosen_wave_or_special_and_stops_the_clock(MeteorSpawn.Phase phase, string? wave, string? special)
    {
        using var f = new SpawnerFixture();
        f.SetWaves(1, SpawnerFixture.Wave("M0", (f.Rock, 1)), SpawnerFixture.Wave("M1", (f.Rock, 1)), SpawnerFixture.Wave("M2", (f.Rock, 1)));
        f.Spawner.isTesting = true;
        f.Spawner.currentPhase = phase;
        // The index is zero-based, so 2 picks M2. The BREAK and BOSS cases keep the same setting
        // but must start no wave at all.
        f.Spawner.testWave = 2;
        f.Spawner.tillNextWave = 2f;
        f.Start();

        // Seven seconds run well past the two set for the next wave, so a clock still ticking
        // would have time to show a second wave.
        f.Wait(7f);

        Assert.Equal(wave == null ? [] : new[] { wave }, f.WavesStarted());
        Assert.Equal(2f, f.Spawner.meteorSpeedMult);   // no escalation timer either
        if (special != null)
        {
            var spawned = Assert.Single(f.Spawns);
            Assert.Equal(special, spawned.Name);
            // A special enters straight above the base at radius 15, one unit beyond the 14 that
            // ordinary spawns settle at.
            Assert.Equal(15f, spawned.Radius, Tolerance);
            Assert.Equal(0f, spawned.Angle, Tolerance);
        }
    }
}
