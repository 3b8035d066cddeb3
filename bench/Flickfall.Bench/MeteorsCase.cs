using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host;
using Flickfall.Host.Core;
using AetherTimeOfImpact = nkast.Aether.Physics2D.Collision.TimeOfImpact;

namespace Flickfall.Bench;

/// <summary>
/// The game scene in battle with the spawner several levels up and escalated to its ceilings, until about
/// 300 meteors are live; then 3,000 frames with waves running, meteors reaching the base and strays cleared.
/// </summary>
internal static class MeteorsCase
{
    private const int TargetLive = 300;
    private const int Frames = 3000;
    private const int QuietFrames = 600;
    private const int SampleEvery = 30;
    private const float FrameTime = 1f / 60f;
    private const float TrickleRate = 0.05f;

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
    }

    /// <summary>Starts the battle with the spawner four levels up and escalated to its ceilings.</summary>
    private static MeteorSpawn StartEscalatedBattle(GameHost host)
    {
        var spawnerObj = host.Scenes.FindWithTag(MeteorSpawn.Tag)!;
        var ms = spawnerObj.RequireComponent<MeteorSpawn>();

        // Out of play: the orb waits outside the meteors' paths, and a meteor that reaches the base is
        // removed there without ending the run (the style system has no game manager to end it).
        var orb = host.Scenes.FindWithTag(PlayerControl.Tag)!;
        orb.Position = new Vector2(-20f, -12f);
        orb.RequireComponent<StyleSystem>().gm = null;

        // Waves that spawn as fast as their sequence can (the random part of each wait remains).
        foreach (var list in ms.ml!.waveList)
        {
            foreach (var wave in list.meteorWaves)
            {
                wave.spawnRate *= 40f;
            }
        }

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

        return ms;
    }

    private static int Count(GameHost host, List<SceneObject> into)
    {
        into.Clear();
        host.Scenes.FindAllWithTag(Meteor.Tag, into);
        return into.Count;
    }
}
