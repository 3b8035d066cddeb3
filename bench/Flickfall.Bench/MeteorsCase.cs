using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using AetherTimeOfImpact = nkast.Aether.Physics2D.Collision.TimeOfImpact;

namespace Flickfall.Bench;

/// <summary>
/// The heavy battle headless: 3,000 frames with waves running, meteors reaching the base and strays cleared;
/// then 3,000 frames more with the bumps (chains of blasts, about 200 coins in flight); then what one spawn costs.
/// </summary>
internal static class MeteorsCase
{
    private const int Frames = 3000;
    private const int QuietFrames = 600;
    private const int SampleEvery = 30;
    private const float FrameTime = HeavyBattle.FrameTime;

    public static void Run()
    {
        var host = Program.NewHost(13);
        var battle = HeavyBattle.Start(host);
        var spawner = battle.Spawner;
        var min = int.MaxValue;
        var max = 0;
        var toiBefore = AetherTimeOfImpact.TOICalls;
        var snapshot = SnapshotMeteors(battle);
        var stepsBefore = host.Physics.StepCount;
        var measured = Program.Measure(host, Frames, warmup: 0, afterFrame: frame =>
        {
            if (frame % SampleEvery == 0)
            {
                var count = battle.HoldCount();
                min = Math.Min(min, count);
                max = Math.Max(max, count);
            }
        });
        var toiPerFrame = (AetherTimeOfImpact.TOICalls - toiBefore) / (double)Frames;
        var bareSeconds = BareMeteors(snapshot, (int)(host.Physics.StepCount - stepsBefore));

        if (host.Time.TimeScale != 1f || spawner.currentPhase == MeteorSpawn.Phase.BOSS)
        {
            Console.Error.WriteLine($"The meteor run left play: time scale {host.Time.TimeScale}, phase {spawner.currentPhase}.");
        }

        // The same meteors with the spawner switched off: what a frame costs without spawns.
        spawner.GameObject.SetActive(false);
        var quiet = Program.Measure(host, QuietFrames, warmup: 10);

        Program.Print("meteor_frames_per_second", measured.FramesPerSecond);
        Program.PrintBytes("meteor_", measured);
        Program.Print("meteor_live_min", min);
        Program.Print("meteor_live_max", max);
        Program.Print("meteor_time_of_impact_calls_per_frame", toiPerFrame);
        Program.PrintBytes("meteor_", quiet, "_without_spawns");
        Program.Print("host_vs_bare_meteors", measured.Seconds / bareSeconds);

        RunExplosions(battle);
        RunSpawnCycles();
    }

    /// <summary>Each live meteor's place, motion, mass and size as the measured run begins.</summary>
    private static List<(Vector2 Position, Vector2 Velocity, float AngularVelocity, float Mass, float Radius)> SnapshotMeteors(HeavyBattle battle)
    {
        var meteors = new List<SceneObject>(1024);
        HeavyBattle.Count(battle.Host, meteors);
        var snapshot = new List<(Vector2, Vector2, float, float, float)>(meteors.Count);
        foreach (var meteor in meteors)
        {
            var body = meteor.GetComponent<RigidBody>();
            var circle = meteor.GetComponent<CircleCollider>();
            if (body != null && circle != null && meteor.ActiveInHierarchy)
            {
                snapshot.Add((meteor.Position, body.Velocity, body.AngularVelocity, body.Mass, circle.Radius));
            }
        }

        return snapshot;
    }

    /// <summary>
    /// The same meteors in a bare Aether world with the arena's blocks, stepped as many times as the host
    /// stepped: the floor under any frame of the host. Meteors here are never replaced, so they thin out as
    /// they leave; the host's own frame also spawns, clears and scores them.
    /// </summary>
    private static double BareMeteors(List<(Vector2 Position, Vector2 Velocity, float AngularVelocity, float Mass, float Radius)> meteors, int steps)
    {
        var world = new nkast.Aether.Physics2D.Dynamics.World(nkast.Aether.Physics2D.Common.Vector2.Zero);
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        BodiesCase.AddArenaWalls(world);
        foreach (var (position, velocity, angularVelocity, mass, radius) in meteors)
        {
            var body = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(position.X, position.Y), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            var fixture = body.CreateCircle(radius, 1f);
            fixture.Restitution = 0.5f;
            fixture.Friction = 0.2f;
            body.Mass = mass;
            body.IgnoreGravity = true;
            body.SleepingAllowed = false;
            body.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(velocity.X, velocity.Y);
            body.AngularVelocity = angularVelocity * (MathF.PI / 180f);
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            world.Step(0.02f);
        }

        return watch.Elapsed.TotalSeconds;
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
        var snapshot = SnapshotMeteors(battle);
        var stepsBefore = host.Physics.StepCount;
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
