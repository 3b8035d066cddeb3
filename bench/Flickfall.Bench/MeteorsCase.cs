using Flickfall.Game.Meteors;
using Flickfall.Host;
using AetherTimeOfImpact = nkast.Aether.Physics2D.Collision.TimeOfImpact;

namespace Flickfall.Bench;

/// <summary>
/// The heavy battle headless: 3,000 frames with waves running, meteors reaching the base and strays cleared;
/// then 3,000 frames more with the bumps (chains of blasts, about 200 coins in flight).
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
        var (fps, bytesPerFrame, _) = Program.Measure(host, Frames, warmup: 0, afterFrame: frame =>
        {
            if (frame % SampleEvery == 0)
            {
                var count = battle.HoldCount();
                min = Math.Min(min, count);
                max = Math.Max(max, count);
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

        RunExplosions(battle);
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
        var (fps, bytesPerFrame, _) = Program.Measure(host, Frames, warmup: 0, afterFrame: frame => battle.Round(frame, measuring: true));
        var kills = enemiesBefore - battle.Spawner.enemiesRemain;

        if (host.Time.TimeScale != 1f)
        {
            Console.Error.WriteLine($"The explosion run left play: time scale {host.Time.TimeScale}.");
        }

        Program.Print("explosion_frames_per_second", fps);
        Program.Print("explosion_bytes_per_frame", bytesPerFrame);
        Program.Print("explosion_blasts_per_second_of_play", battle.Blasts / (Frames * FrameTime));
        Program.Print("explosion_kills_per_second_of_play", kills / (Frames * FrameTime));
        Program.Print("explosion_coins_live_min", battle.CoinsMin);
        Program.Print("explosion_coins_live_max", battle.CoinsMax);
    }
}
