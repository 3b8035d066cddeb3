using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using AetherTimeOfImpact = nkast.Aether.Physics2D.Collision.TimeOfImpact;
using SolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;

namespace Flickfall.Bench;

/// <summary>
/// The heavy battle headless: 3,000 frames with waves running, meteors reaching the base and strays cleared;
/// then the battle held at 300, 600 and 1,200 meteors against bare copies of its engine world (with the engine's
/// cost settings tried on them); then 3,000 frames more with the bumps (chains of blasts, about 200 coins in
/// flight); then what one spawn costs.
/// </summary>
internal static class MeteorsCase
{
    private const int Frames = 3000;
    private const int QuietFrames = 600;
    private const int SampleEvery = 30;
    private const float FrameTime = HeavyBattle.FrameTime;

    /// <summary>Live meteors of the scaling runs: the heavy battle's, twice and four times as many.</summary>
    private static readonly int[] ScalingTargets = [300, 600, 1200];

    private const int ScalingFrames = 600;

    public static void Run()
    {
        var host = Program.NewHost(13, outOfPlay: true);
        var battle = HeavyBattle.Start(host);
        var spawner = battle.Spawner;
        var min = int.MaxValue;
        var max = 0;
        var toiBefore = AetherTimeOfImpact.TOICalls;
        var cpuBefore = FrameCounters.ThreadOrWallMilliseconds();
        var measured = Program.Measure(host, Frames, warmup: 0, afterFrame: frame =>
        {
            if (frame % SampleEvery == 0)
            {
                var count = battle.HoldCount();
                min = Math.Min(min, count);
                max = Math.Max(max, count);
            }
        });
        var hostMs = FrameCounters.ThreadOrWallMilliseconds() - cpuBefore;
        var toiPerFrame = (AetherTimeOfImpact.TOICalls - toiBefore) / (double)Frames;

        if (host.Time.TimeScale != 1f || spawner.currentPhase == MeteorSpawn.Phase.BOSS)
        {
            Console.Error.WriteLine($"The meteor run left play: time scale {host.Time.TimeScale}, phase {spawner.currentPhase}.");
        }

        // The same meteors with the spawner switched off: what a frame costs without spawns.
        spawner.GameObject.SetActive(false);
        var quiet = Program.Measure(host, QuietFrames, warmup: 10);

        Program.Print("meteor_frames_per_second", measured.FramesPerSecond);
        Program.Print("meteor_frames_per_processor_second", Frames / (hostMs / 1000.0));
        Program.PrintBytes("meteor_", measured);
        Program.Print("meteor_live_min", min);
        Program.Print("meteor_live_max", max);
        Program.Print("meteor_time_of_impact_calls_per_frame", toiPerFrame);
        Program.PrintBytes("meteor_", quiet, "_without_spawns");
        Program.Print("meteor_host_us_per_meteor", hostMs * 1000 / Frames / ((min + max) / 2.0));

        RunScaling();
        RunExplosions(battle);
        RunSpawnCycles();
    }

    /// <summary>
    /// The battle held at each of <see cref="ScalingTargets"/> live meteors: the host's frame on processor time,
    /// per meteor, and against a bare copy of its engine world taken as the measured frames begin.
    /// </summary>
    private static void RunScaling()
    {
        foreach (var target in ScalingTargets)
        {
            var battle = HeavyBattle.Start(Program.NewHost(13, outOfPlay: true), target);
            var host = battle.Host;
            host.RunFrames(120, FrameTime);
            var bare = host.Physics.CopyEngineWorld();
            var stepsBefore = host.Physics.StepCount;
            long live = 0;
            var samples = 0;
            var before = FrameCounters.ThreadOrWallMilliseconds();
            for (var i = 0; i < ScalingFrames; i++)
            {
                host.RunFrame(FrameTime);
                if (i % 10 == 0)
                {
                    live += battle.HoldCount();
                    samples++;
                }
            }

            var hostMs = FrameCounters.ThreadOrWallMilliseconds() - before;
            var steps = (int)(host.Physics.StepCount - stepsBefore);
            var bareMs = StepBare(bare, steps, host.Time.FixedStep, Iterations(host.Physics.VelocityIterations, host.Physics.PositionIterations));
            if (host.Time.TimeScale != 1f)
            {
                Console.Error.WriteLine($"The {target}-meteor run left play: time scale {host.Time.TimeScale}.");
            }

            var prefix = $"meteor_scaling_{target}_";
            Program.Print(prefix + "frames_per_processor_second", ScalingFrames / (hostMs / 1000.0));
            PrintAgainstBare(prefix, hostMs / ScalingFrames, bareMs / ScalingFrames, live / (double)samples);
            if (target == ScalingTargets[0])
            {
                CompareEngineSettings(host, steps);
            }
        }
    }

    /// <summary>
    /// What the engine's cost settings would save: fresh bare copies of the host's world stepped as the host
    /// steps it, with the solver's iterations as the host sets them, the engine's own defaults (8 and 3), and
    /// fewer, with bodies let to sleep, and with meteors passing through each other. The variants take turns over
    /// a few rounds and each prints its quickest round, so that a busy moment of a shared machine lands on none.
    /// </summary>
    private static void CompareEngineSettings(GameHost host, int steps)
    {
        var step = host.Time.FixedStep;
        var asSet = Iterations(host.Physics.VelocityIterations, host.Physics.PositionIterations);
        var variants = new List<(string Name, SolverIterations Iterations, Action<nkast.Aether.Physics2D.Dynamics.World>? Change)>
        {
            ("as_set", asSet, null),
            ("iterations_8_3", Iterations(8, 3), null),
            ("iterations_4_2", Iterations(4, 2), null),
            ("iterations_4_1", Iterations(4, 1), null),
            ("iterations_2_1", Iterations(2, 1), null),
            ("sleeping", asSet, world =>
            {
                foreach (var body in world.BodyList)
                {
                    body.SleepingAllowed = true;
                }
            }),
            ("meteors_pass", asSet, world =>
            {
                foreach (var body in world.BodyList)
                {
                    if (body.Tag is RigidBody { GameObject.Tag: Meteor.Tag })
                    {
                        foreach (var fixture in body.FixtureList)
                        {
                            fixture.CollisionGroup = -1;   // one negative group: its members never touch each other
                        }
                    }
                }
            }),
        };
        var quickest = new double[variants.Count];
        Array.Fill(quickest, double.MaxValue);
        for (var round = 0; round < SettingsRounds; round++)
        {
            for (var v = 0; v < variants.Count; v++)
            {
                var (_, iterations, change) = variants[v];
                var world = host.Physics.CopyEngineWorld();
                change?.Invoke(world);
                var before = FrameCounters.ThreadOrWallMilliseconds();
                for (var i = 0; i < steps; i++)
                {
                    world.Step(step, ref iterations);
                }

                quickest[v] = Math.Min(quickest[v], (FrameCounters.ThreadOrWallMilliseconds() - before) * 1000 / ScalingFrames);
            }
        }

        for (var v = 0; v < variants.Count; v++)
        {
            Program.Print($"meteor_engine_{variants[v].Name}_us_per_frame", quickest[v]);
        }
    }

    private const int SettingsRounds = 3;

    private static SolverIterations Iterations(int velocity, int position) => new()
    {
        VelocityIterations = velocity,
        PositionIterations = position,
        TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
        TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
        AutoClearForces = true,
    };

    /// <summary>The host's frame and the bare engine's share of it in microseconds, per meteor, and ours (the rest).</summary>
    private static void PrintAgainstBare(string prefix, double hostMsPerFrame, double bareMsPerFrame, double meteors)
    {
        Program.Print(prefix + "live_mean", meteors);
        Program.Print(prefix + "host_us_per_frame", hostMsPerFrame * 1000);
        Program.Print(prefix + "host_us_per_meteor", hostMsPerFrame * 1000 / Math.Max(1, meteors));
        Program.Print(prefix + "bare_engine_us_per_frame", bareMsPerFrame * 1000);
        Program.Print(prefix + "our_us_per_frame", (hostMsPerFrame - bareMsPerFrame) * 1000);
        Program.Print(prefix + "host_vs_bare_engine", hostMsPerFrame / bareMsPerFrame);
    }

    /// <summary>
    /// Steps a bare copy of the host's engine world as many times as the host stepped, on processor time: the
    /// engine's own share of those frames. The copy's meteors are never replaced and nothing is removed, so it
    /// drifts from the host's world over the run; over a few seconds the two hold about the same bodies.
    /// </summary>
    private static double StepBare(nkast.Aether.Physics2D.Dynamics.World world, int steps, float step, SolverIterations iterations)
    {
        var before = FrameCounters.ThreadOrWallMilliseconds();
        for (var i = 0; i < steps; i++)
        {
            world.Step(step, ref iterations);
        }

        return FrameCounters.ThreadOrWallMilliseconds() - before;
    }

    /// <summary>The waves again, with meteors in view bumped every few frames and the coins topped up to 200.</summary>
    private static void RunExplosions(HeavyBattle battle)
    {
        var host = battle.Host;
        battle.BeginBumps();

        // Warm up until the coins are at their target and the first blasts have gone off.
        for (var i = 0; i < 600; i++)
        {
            host.RunFrame(FrameTime);
            battle.Round(i, measuring: false);
        }

        battle.Blasts = 0;
        var enemiesBefore = battle.Spawner.enemiesRemain;
        var measured = Program.Measure(host, Frames, warmup: 0, afterFrame: frame => battle.Round(frame, measuring: true));
        var kills = enemiesBefore - battle.Spawner.enemiesRemain;

        if (host.Time.TimeScale != 1f)
        {
            Console.Error.WriteLine($"The explosion run left play: time scale {host.Time.TimeScale}.");
        }

        Program.Print("explosion_frames_per_second", measured.FramesPerSecond);
        Program.PrintBytes("explosion_", measured);
        Program.Print("explosion_blasts_per_second_of_play", battle.Blasts / (Frames * FrameTime));
        Program.Print("explosion_kills_per_second_of_play", kills / (Frames * FrameTime));
        Program.Print("explosion_coins_live_min", battle.CoinsMin);
        Program.Print("explosion_coins_live_max", battle.CoinsMax);
    }

    private const int SpawnRounds = 200;
    private const int SpawnsPerRound = 10;

    /// <summary>
    /// Bytes a copy costs to spawn and remove, taken from the pool, built afresh, and a coin; against one body
    /// made, stepped and removed in a bare engine world (what creating its engine body costs by itself).
    /// </summary>
    private static void RunSpawnCycles()
    {
        var host = Program.NewHost(17);
        var pooled = MeteorContent.BuildTemplates().Regular;
        var built = new Template(MeteorContent.Regular.Name, () => MeteorContent.BuildMeteor(MeteorContent.Regular));
        var coin = CoinContent.BuildTemplate();
        var copies = new List<SceneObject>(SpawnsPerRound);
        Program.Print("spawn_bytes_per_pooled_meteor", BytesPerSpawn(host, pooled, copies));
        Program.Print("spawn_bytes_per_built_meteor", BytesPerSpawn(host, built, copies));
        Program.Print("spawn_bytes_per_pooled_coin", BytesPerSpawn(host, coin, copies));

        var world = new nkast.Aether.Physics2D.Dynamics.World();
        var bodies = new List<nkast.Aether.Physics2D.Dynamics.Body>(SpawnsPerRound);
        long BareRound()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < SpawnsPerRound; i++)
            {
                var body = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(i, 0), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
                body.CreateCircle(MeteorContent.Regular.Radius, 1f);
                bodies.Add(body);
            }

            world.Step(0.02f);
            foreach (var body in bodies)
            {
                world.Remove(body);
            }

            bodies.Clear();
            world.Step(0.02f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        BareRound();
        var bare = 0L;
        for (var r = 0; r < SpawnRounds; r++)
        {
            bare += BareRound();
        }

        Program.Print("spawn_bytes_per_bare_engine_body", bare / (double)(SpawnRounds * SpawnsPerRound));
    }

    /// <summary>Spawn rounds above the view (past a warm-up that fills the pool), less the same frames without spawns.</summary>
    private static double BytesPerSpawn(GameHost host, Template template, List<SceneObject> copies)
    {
        long Rounds(int count, bool spawn)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var r = 0; r < count; r++)
            {
                for (var i = 0; spawn && i < SpawnsPerRound; i++)
                {
                    copies.Add(host.Scenes.Instantiate(template, new Vector2((i * 1.6f) - 7.2f, 10f)));
                }

                host.RunFrame(FrameTime);
                foreach (var copy in copies)
                {
                    copy.Destroy();
                }

                copies.Clear();
                host.RunFrame(FrameTime);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Rounds(5, spawn: true);
        var quiet = Rounds(SpawnRounds, spawn: false);
        var spawning = Rounds(SpawnRounds, spawn: true);
        return (spawning - quiet) / (double)(SpawnRounds * SpawnsPerRound);
    }
}
