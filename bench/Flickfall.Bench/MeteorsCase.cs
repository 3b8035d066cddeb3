using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Powers;
using Flickfall.Host;
using Flickfall.Host.Core;
using AetherTimeOfImpact = nkast.Aether.Physics2D.Collision.TimeOfImpact;

namespace Flickfall.Bench;

/// <summary>
/// The game scene in battle with the spawner several levels up and escalated to its ceilings, until about
/// 300 meteors are live; then 3,000 frames with waves running, meteors reaching the base and strays cleared.
/// A second run of 3,000 frames adds the bumps: meteors in view are armed as the orb would arm them and blow
/// up in chains, and about 200 coins are in flight at any time.
/// </summary>
internal static class MeteorsCase
{
    private const int TargetLive = 300;
    private const int Frames = 3000;
    private const int QuietFrames = 600;
    private const int SampleEvery = 30;
    private const float FrameTime = 1f / 60f;
    private const float TrickleRate = 0.05f;
    private const int CoinTarget = 200;
    private const int ArmEvery = 10;
    private const int ArmedPerRound = 3;

    public static void Run()
    {
        var host = Program.NewHost(13);
        var spawner = StartEscalatedBattle(host);
        var live = new List<SceneObject>(1024);

        var warmupFrames = 0;
        while (Count(host, live) < TargetLive && warmupFrames < 60 * 120)
        {
            host.RunFrames(10, FrameTime);
            warmupFrames += 10;
        }

        if (Count(host, live) < TargetLive)
        {
            Console.Error.WriteLine($"Only {live.Count} meteors live after {warmupFrames} frames of warm-up.");
        }

        // Hold the count near the target: waves spawn at full rate below it and only trickle above it.
        var fullRate = spawner.meteorSpawnRate;
        var min = int.MaxValue;
        var max = 0;
        var toiBefore = AetherTimeOfImpact.TOICalls;
        var (fps, bytesPerFrame, _) = Program.Measure(host, Frames, warmup: 0, afterFrame: frame =>
        {
            if (frame % SampleEvery == 0)
            {
                var count = Count(host, live);
                min = Math.Min(min, count);
                max = Math.Max(max, count);
                spawner.meteorSpawnRate = count < TargetLive ? fullRate : TrickleRate;
            }
        });
        var toiPerFrame = (AetherTimeOfImpact.TOICalls - toiBefore) / (double)Frames;

        if (host.Time.TimeScale != 1f || spawner.currentPhase == MeteorSpawn.Phase.BOSS)
        {
            Console.Error.WriteLine($"The meteor run left play: time scale {host.Time.TimeScale}, phase {spawner.currentPhase}.");
        }

        // The same meteors with the spawner switched off: what a frame costs without spawns.
        spawner.GameObject.SetActive(false);
        var (_, quietBytesPerFrame, _) = Program.Measure(host, QuietFrames, warmup: 10);

        Program.Print("meteor_frames_per_second", fps);
        Program.Print("meteor_bytes_per_frame", bytesPerFrame);
        Program.Print("meteor_live_min", min);
        Program.Print("meteor_live_max", max);
        Program.Print("meteor_time_of_impact_calls_per_frame", toiPerFrame);
        Program.Print("meteor_bytes_per_frame_without_spawns", quietBytesPerFrame);

        RunExplosions(host, spawner, live, fullRate);
    }

    /// <summary>The waves again, with meteors in view bumped every few frames and the coins topped up to 200.</summary>
    private static void RunExplosions(GameHost host, MeteorSpawn spawner, List<SceneObject> live, float fullRate)
    {
        // Switching the spawner off stopped its wave mid-way; let the clock start a fresh one.
        spawner.spawnState = false;
        spawner.meteorSpawnRate = fullRate;
        spawner.GameObject.SetActive(true);
        var coinManager = host.Scenes.FindWithTag(CoinManager.Tag)!.RequireComponent<CoinManager>();
        var random = new Random(17);
        var coins = new List<SceneObject>(1024);
        var armed = new List<ExplosionCountdown>(256);
        var blasts = 0;
        var coinMin = int.MaxValue;
        var coinMax = 0;

        void Round(int frame, bool measuring)
        {
            if (frame % ArmEvery != 0)
            {
                return;
            }

            var count = Count(host, live);
            spawner.meteorSpawnRate = count < TargetLive ? fullRate : TrickleRate;
            for (var i = armed.Count - 1; i >= 0; i--)
            {
                if (armed[i].isExploded || !armed[i].GameObject.Exists)
                {
                    blasts += armed[i].isExploded ? 1 : 0;
                    armed.RemoveAt(i);
                }
            }

            var bumped = 0;
            for (var tries = 0; tries < 40 && bumped < ArmedPerRound && live.Count > 0; tries++)
            {
                var meteor = live[random.Next(live.Count)].GetComponent<Meteor>();
                if (meteor != null && meteor.Enabled && meteor.explodeState != null && InView(meteor.GameObject.Position))
                {
                    Bump(meteor);
                    armed.Add(meteor.explodeState.GetComponent<ExplosionCountdown>()!);
                    bumped++;
                }
            }

            coins.Clear();
            host.Scenes.FindAllWithTag(CoinDrop.Tag, coins);
            if (measuring)
            {
                coinMin = Math.Min(coinMin, coins.Count);
                coinMax = Math.Max(coinMax, coins.Count);
            }

            // Blasts pay coins of their own; the rest rain in from above the field.
            for (var i = coins.Count; i < CoinTarget; i += 4)
            {
                coinManager.SpawnCoin(4, new Vector2((float)((random.NextDouble() * 16) - 8), 3f + (float)(random.NextDouble() * 2)));
            }
        }

        // Warm up until the coins are at their target and the first blasts have gone off.
        for (var i = 0; i < 600; i++)
        {
            host.RunFrame(FrameTime);
            Round(i, measuring: false);
        }

        blasts = 0;
        var enemiesBefore = spawner.enemiesRemain;
        var (fps, bytesPerFrame, _) = Program.Measure(host, Frames, warmup: 0, afterFrame: frame => Round(frame, measuring: true));
        var kills = enemiesBefore - spawner.enemiesRemain;

        if (host.Time.TimeScale != 1f)
        {
            Console.Error.WriteLine($"The explosion run left play: time scale {host.Time.TimeScale}.");
        }

        Program.Print("explosion_frames_per_second", fps);
        Program.Print("explosion_bytes_per_frame", bytesPerFrame);
        Program.Print("explosion_blasts_per_second_of_play", blasts / (Frames * FrameTime));
        Program.Print("explosion_kills_per_second_of_play", kills / (Frames * FrameTime));
        Program.Print("explosion_coins_live_min", coinMin);
        Program.Print("explosion_coins_live_max", coinMax);
    }

    /// <summary>What the orb's touch does to an ordinary meteor: its trail goes, its fuse is lit, its own ticks stop.</summary>
    private static void Bump(Meteor meteor)
    {
        meteor.playerBumped = true;
        meteor.trail?.SetActive(false);
        if (meteor.tr != null)
        {
            meteor.tr.Enabled = false;
        }

        meteor.explodeState?.SetActive(true);
        meteor.Enabled = false;
    }

    private static bool InView(Vector2 p) => p.X > -10f && p.X < 10f && p.Y > -4f && p.Y < 5.5f;

    /// <summary>Starts the battle with the spawner four levels up and escalated to its ceilings.</summary>
    internal static MeteorSpawn StartEscalatedBattle(GameHost host)
    {
        var spawnerObj = host.Scenes.FindWithTag(MeteorSpawn.Tag)!;
        var ms = spawnerObj.RequireComponent<MeteorSpawn>();

        // Out of play: the orb waits outside the meteors' paths, and a meteor that reaches the base is
        // removed there without ending the run (the style system has no game manager to end it).
        var orb = host.Scenes.FindWithTag(PlayerControl.Tag)!;
        orb.Position = new Vector2(-20f, -12f);
        orb.RequireComponent<StyleSystem>().gm = null;

        // Goo meteors of the higher levels end a run through the game manager they find by name; out of play
        // here, they find none.
        host.Scenes.Find(GameManager.ObjectName)!.Name = "GameManager (out of play)";

        ms.stageThreshold = 1_000_000;   // no pinata and no boss: waves only
        host.RunFrame(FrameTime);   // the home state's first start
        host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        for (var level = 0; level < 4; level++)
        {
            ms.NextLevel();
        }

        for (var i = 0; i < 40; i++)
        {
            ms.Escalate();
        }

        // One frame for the main list to take in the variant waves of the levels reached; then waves that
        // spawn as fast as their sequence can (the random part of each wait remains).
        host.RunFrame(FrameTime);
        foreach (var list in ms.ml!.waveList)
        {
            foreach (var wave in list.meteorWaves)
            {
                wave.spawnRate *= 40f;
            }
        }

        return ms;
    }

    internal static int Count(GameHost host, List<SceneObject> into)
    {
        into.Clear();
        host.Scenes.FindAllWithTag(Meteor.Tag, into);
        return into.Count;
    }
}
