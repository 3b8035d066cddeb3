using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Bench;

/// <summary>
/// The figures of every run recorded: bytes our code allocates per frame while it records, the time a run's end
/// takes (its recording written, the folder trimmed), the recordings folder after 1,000 runs, and the history
/// screen opened over a play log of 10,000 runs.
/// </summary>
internal static class ReplaysCase
{
    private const int FramesPerMinute = 3600;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flickfall-bench-replays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Recording(folder);
            History(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A hand that keeps moving (a busy battle): a new position every frame, a press and a release every half second.
    /// Positions are the window's whole pixels through a 1280-wide window's letterbox (1.5 picture pixels each), as a
    /// mouse gives them.
    /// </summary>
    private sealed class BusyHand : IInputSource
    {
        private int frame;

        public void Sample(RawInput into)
        {
            frame++;
            var angle = frame * 0.05f;
            var window = new Vector2(MathF.Round(640 + (200 * MathF.Cos(angle))), MathF.Round(360 + (130 * MathF.Sin(angle))));
            into.MousePosition = window * 1.5f;
            into.MouseDown = frame % 30 < 12;
            into.MousePressed = frame % 30 == 0;
            into.MouseReleased = frame % 30 == 12;
            into.MouseInPicture = true;
        }
    }

    private static void Recording(string root)
    {
        var data = Path.Combine(root, "player");
        var host = new GameHost(new HostOptions { Seed = 5, DataDirectory = data, Log = new HostLog() });
        var hand = new BusyHand();
        var recorder = new RunRecorder(hand, data);
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        var plan = RunPlan.Of(host)!;
        plan.recorder = recorder;
        host.UtcNow = new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
        host.Scenes.LoadSceneNow(GameScenes.Main);
        var gm = host.Scenes.FindWithTag(GameManager.Tag)!.GetComponent<GameManager>()!;

        // Bytes per recorded frame: ten minutes of a hand that moves every frame, sampled as the host samples it.
        var into = new RawInput();
        for (var i = 0; i < 600; i++)
        {
            recorder.Sample(into);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 10 * FramesPerMinute;
        for (var i = 0; i < frames; i++)
        {
            recorder.Sample(into);
        }

        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replays-recording-bytes-per-frame: {perFrame:0.000} (10 minutes of input changing every frame)"));

        // 1,000 runs of one to eight minutes, the hand busy in every frame: the end of each timed, the folder measured.
        var random = new Random(7);
        var ends = new List<double>();
        var clock = new Stopwatch();
        for (var run = 0; run < 1000; run++)
        {
            var length = random.Next(1 * FramesPerMinute, 8 * FramesPerMinute);
            for (var i = 0; i < length; i++)
            {
                recorder.Sample(into);
            }

            gm.bumpScore = random.Next(0, 200_000);
            host.UtcNow = host.UtcNow.Value.AddMinutes(10);
            clock.Restart();
            recorder.Finish(host);
            clock.Stop();
            ends.Add(clock.Elapsed.TotalMilliseconds);
            recorder.Begin(host, plan);
        }

        var files = Directory.GetFiles(recorder.Folder);
        var bytes = files.Sum(f => new FileInfo(f).Length);
        ends.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replays-run-end-ms: median {ends[ends.Count / 2]:0.000}, 95th {ends[(int)(ends.Count * 0.95)]:0.000}, max {ends[^1]:0.000} (1,000 runs of 1-8 minutes)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replays-folder-after-1000-runs: {bytes / 1024.0 / 1024.0:0.00} MB in {files.Length} files"));
    }

    private static void History(string root)
    {
        var data = Path.Combine(root, "history");
        Directory.CreateDirectory(data);
        var random = new Random(3);
        var causes = new[] { DeathCauses.Regular, DeathCauses.Fast, DeathCauses.Heavy, DeathCauses.Goo, DeathCauses.Boss };
        var log = new SaveManager.PlayLog { version = "0.1" };
        for (var i = 0; i < 10_000; i++)
        {
            log.rounds.Add(new SaveManager.Round(random.Next(0, 90_000), random.Next(30, 900), random.Next(0, 80), " Shi1 Aim2")
            {
                level = random.Next(0, 6),
                struck = random.Next(10, 400),
                megas = random.Next(0, 12),
                cause = causes[random.Next(causes.Length)],
            });
        }

        File.WriteAllBytes(Path.Join(data, SaveManager.PlayLogFileName), PlayLogFile.Encode(log));
        var host = new GameHost(new HostOptions { DataDirectory = data, Log = new HostLog() });
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        host.Scenes.LoadSceneNow(GameScenes.Menu);
        var times = new List<double>();
        for (var i = 0; i < 6; i++)
        {
            var clock = Stopwatch.StartNew();
            host.Scenes.LoadSceneNow(HistoryScene.Name);
            host.RunFrame(1f / 60f, draw: false);
            clock.Stop();
            times.Add(clock.Elapsed.TotalMilliseconds);
            host.Scenes.LoadSceneNow(GameScenes.Menu);
        }

        var warm = times.Skip(1).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"history-open-ms: first {times[0]:0.0} (with the code's first run), then median {warm[warm.Count / 2]:0.0}, max {warm[^1]:0.0} (play log of 10,000 runs, {new FileInfo(Path.Join(data, SaveManager.PlayLogFileName)).Length / 1024} KB)"));
    }
}
