using System.Diagnostics;
using System.Globalization;
using Flickfall.Game.Autoplay;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Bench;

/// <summary>
/// Run after run, headless, played by the built-in player through death, results, revive and restart, for some
/// minutes of wall time. Prints the runs and the levels they reached, the game hours played, the most objects
/// live at once, managed memory at the start and the end, and every error line; fails on any error.
/// </summary>
internal static class SoakCase
{
    private const float Frame = 1f / 60f;
    private const int Seed = 17;

    /// <summary>Frames between two counts of the live objects.</summary>
    private const int CountEvery = 60;

    /// <summary>Game frames without a new run after which the player is taken to be stuck.</summary>
    private const long StuckFrames = 60L * 60 * 20;

    /// <summary>Runs between two measurements of the managed heap.</summary>
    private const int HeapEvery = 1000;

    /// <summary>Real seconds between two lines of progress.</summary>
    private const double ReportEvery = 60;

    /// <summary>Error lines, written as they come and counted.</summary>
    private sealed class ErrorSink : ILogSink
    {
        public int Count { get; private set; }

        public long Frame { get; set; }

        public void Write(LogChannel channel, string line)
        {
            if (channel == LogChannel.Error && !IsNews(line))
            {
                Count++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"error at frame {Frame}: {line}"));
            }
        }
    }

    /// <summary>
    /// The lines the game writes on the error channel as it always has, for every save and every analytics event
    /// that went through: news, not errors. An event that failed still counts.
    /// </summary>
    private static bool IsNews(string line) =>
        line == SaveSystem.SavePlayerDataLine
        || line == SaveSystem.SavePlayerPrefLine
        || (line.StartsWith("<<", StringComparison.Ordinal) && line.EndsWith(">> --- " + nameof(AnalyticsResult.Ok), StringComparison.Ordinal));

    public static int Run(double minutes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flickfall-soak", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return Soak(folder, minutes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Soak(string folder, double minutes)
    {
        // A player's folder, not a first start: settings once chosen, and one whole run first that leaves every
        // save there, so a missing file is an error here like any other.
        var first = NewHost(folder, new HostLog(), input: null);
        SaveSystem.SavePlayerPref(SaveContext.Of(first), SaveSystem.InitializedMenuSettings());

        // A warm-up run that earns no skill points writes no player data; a player's folder has it.
        SaveSystem.SavePlayerData(SaveContext.Of(first), new PlayerSkills());
        first.Input.Source = new BuiltInPlayer(first, Seed);
        var firstRun = first.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
        while (first.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>() == firstRun && first.Time.FrameCount < StuckFrames)
        {
            first.RunFrame(Frame);
        }

        var errors = new ErrorSink();
        var log = new HostLog();
        log.AddSink(errors);
        var host = NewHost(folder, log, input: null);
        var player = new BuiltInPlayer(host, Seed);
        host.Input.Source = player;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var memoryAtStart = GC.GetTotalMemory(forceFullCollection: true);

        var levels = new SortedDictionary<int, int>();
        var heapByRuns = new List<(int Runs, long Bytes)>();
        GameManager? run = null;
        MeteorSpawn? spawner = null;
        var runs = 0;
        var runLevel = 0;
        long runStartedAt = 0;
        var peakObjects = 0;
        var clock = Stopwatch.StartNew();
        var nextReport = ReportEvery;
        var stuck = false;
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            host.RunFrame(Frame);
            var frame = host.Time.FrameCount;
            errors.Frame = frame;

            var gm = host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
            if (gm != run)
            {
                if (run != null)
                {
                    Count(levels, runLevel);
                }

                run = gm;
                spawner = host.Scenes.FindWithTag(MeteorSpawn.Tag)?.GetComponent<MeteorSpawn>();
                runs++;
                if (runs % HeapEvery == 0)
                {
                    // At the same point of every run (its first frame), so the figures compare.
                    var heap = GC.GetTotalMemory(forceFullCollection: true);
                    heapByRuns.Add((runs, heap));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak_heap_mb_at_run_{runs}: {heap / 1048576.0:0.000}"));
                }

                runLevel = 0;
                runStartedAt = frame;
            }

            if (spawner != null && spawner.GameObject.Exists)
            {
                runLevel = Math.Max(runLevel, spawner.currentLevel);
            }

            if (frame % CountEvery == 0)
            {
                peakObjects = Math.Max(peakObjects, CountObjects(host));
            }

            if (frame - runStartedAt > StuckFrames)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"error at frame {frame}: the built-in player has not finished run {runs} in {StuckFrames / 3600} minutes of game frames; the game waits on something it cannot do."));
                stuck = true;
                break;
            }

            if (clock.Elapsed.TotalSeconds >= nextReport)
            {
                nextReport += ReportEvery;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"... {clock.Elapsed.TotalMinutes:0} min: {runs} runs, {host.Time.GameSeconds / 3600:0.00} game hours, {CountObjects(host)} objects, {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:0.00} MB managed"));
            }
        }

        clock.Stop();
        if (run != null)
        {
            Count(levels, runLevel);
        }

        var objectsAtEnd = CountObjects(host);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);

        Program.Print("soak_wall_minutes", clock.Elapsed.TotalMinutes);
        Program.Print("soak_frames", host.Time.FrameCount);
        Program.Print("soak_runs", runs);
        Console.WriteLine("soak_levels_reached: " + string.Join(", ", levels.Select(l => string.Create(CultureInfo.InvariantCulture, $"level {l.Key} x{l.Value}"))));
        Program.Print("soak_game_hours", host.Time.GameSeconds / 3600);
        Program.Print("soak_flicks", player.Flicks);
        Program.Print("soak_peak_live_objects", peakObjects);
        Program.Print("soak_live_objects_at_end", objectsAtEnd);
        Program.Print("soak_managed_mb_at_start", memoryAtStart / 1048576.0);
        Program.Print("soak_managed_mb_at_end", memoryAtEnd / 1048576.0);
        Program.Print("soak_errors", errors.Count + (stuck ? 1 : 0));
        return errors.Count > 0 || stuck ? 1 : 0;
    }

    private static void Count(SortedDictionary<int, int> levels, int level) =>
        levels[level] = levels.GetValueOrDefault(level) + 1;

    private static GameHost NewHost(string folder, HostLog log, IInputSource? input)
    {
        var host = new GameHost(new HostOptions
        {
            Seed = Seed,
            DataDirectory = folder,
            Log = log,
            Input = input,
            Sound = new RecordingSound { KeepCalls = false },
            // As in the player's window: a component's error is logged and the game goes on (and here, counted).
            ContainComponentErrors = true,
        });
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        host.Scenes.LoadSceneNow(GameScenes.Main);
        return host;
    }

    private static int CountObjects(GameHost host)
    {
        var count = 0;
        var roots = host.Scenes.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            count += CountTree(roots[i]);
        }

        return count;
    }

    private static int CountTree(SceneObject obj)
    {
        var count = 1;
        for (var i = 0; i < obj.Children.Count; i++)
        {
            count += CountTree(obj.Children[i]);
        }

        return count;
    }
}
