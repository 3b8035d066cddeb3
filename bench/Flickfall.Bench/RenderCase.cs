using System.Diagnostics;
using Flickfall.Desktop.Platform;
using Flickfall.Desktop.Rendering;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Bench;

/// <summary>
/// The heavy battle drawn in the real window at 1920×1080 (the picture's own size, so nothing is scaled):
/// frames per second and the 99th percentile of the frame time, counted from the moment drawing starts, and
/// the triangles a frame sends; then the same for a first-level battle. Where there is no display the case runs itself again under a virtual screen.
/// </summary>
internal static class RenderCase
{
    private const int Width = 1920;
    private const int Height = 1080;
    private const int WarmupFrames = 60;
    private const int Frames = 600;

    /// <summary>Unmeasured frames before the first level is drawn: its intro is over and its waves are coming.</summary>
    private const int FirstLevelLeadIn = 1500;

    /// <summary>Frames at which a picture is saved when a folder for them is given (before/after comparisons).</summary>
    private static readonly int[] ShotFrames = [120, Frames - 1];

    public static int Run(string? shotsFolder)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            return RunUnderVirtualScreen(shotsFolder);
        }

        var log = new HostLog();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Flickfall render benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }

        try
        {
            Raylib.SetTargetFPS(0);
            var heavy = HeavyBattle.Start(Program.NewHost(13));
            heavy.BeginBumps(perRound: 1, floor: HeavyBattle.TargetLive - 15);
            Measure("render", heavy, log, shotsFolder);

            var firstLevel = HeavyBattle.StartFirstLevel(Program.NewHost(13));
            firstLevel.Host.RunFrames(FirstLevelLeadIn, HeavyBattle.FrameTime);
            Measure("render_first_level", firstLevel, log, shotsFolder);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Draws the battle's next frames, timing each from the frame's start to the picture shown.</summary>
    private static void Measure(string prefix, HeavyBattle battle, HostLog log, string? shotsFolder)
    {
        var host = battle.Host;
        using var renderer = FrameRenderer.Create(host, AppContext.BaseDirectory, log);
        // The renderer's own garbage apart from the rest of the frame's.
        long drawBytes = 0;
        host.DrawHook = drawn =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Render(drawn);
            drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        long frameBytes = 0;
        long engineBytes = 0;
        var frameMs = new double[Frames];
        long triangles = 0;
        var watch = new Stopwatch();
        var process = Process.GetCurrentProcess();
        var cpuBefore = TimeSpan.Zero;
        for (var i = -WarmupFrames; i < Frames; i++)
        {
            if (i == 0)
            {
                process.Refresh();
                cpuBefore = process.TotalProcessorTime;
            }

            battle.Round(i + WarmupFrames, measuring: false);
            if (i == 0)
            {
                drawBytes = 0;
            }

            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var engineBefore = host.Physics.EngineAllocatedBytes;
            watch.Restart();
            var letterbox = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), renderer.Width, renderer.Height);
            renderer.BeginFrame(letterbox, keepPicture: shotsFolder != null);
            host.RunFrame(HeavyBattle.FrameTime);
            renderer.Present(letterbox);
            watch.Stop();
            if (i < 0)
            {
                continue;
            }

            frameBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            engineBytes += host.Physics.EngineAllocatedBytes - engineBefore;
            frameMs[i] = watch.Elapsed.TotalMilliseconds;
            triangles += renderer.TrianglesLastFrame;
            if (shotsFolder != null && Array.IndexOf(ShotFrames, i) >= 0)
            {
                Directory.CreateDirectory(shotsFolder);
                renderer.SaveScreenshot(Path.Combine(shotsFolder, $"{prefix}-{i}.png"));
            }
        }

        process.Refresh();
        var cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        host.DrawHook = null;
        var total = frameMs.Sum();
        Array.Sort(frameMs);
        Program.Print(prefix + "_frames_per_second", Frames / (total / 1000.0));
        Program.Print(prefix + "_p99_ms", frameMs[(int)Math.Ceiling(Frames * 0.99) - 1]);
        Program.Print(prefix + "_median_ms", frameMs[Frames / 2]);
        // Processor time of every thread, the software renderer's included: the work a frame takes, whatever the load.
        Program.Print(prefix + "_cpu_ms_per_frame", cpuMs / Frames);
        Program.Print(prefix + "_triangles_per_frame", triangles / (double)Frames);
        Program.Print(prefix + "_meteors_live", battle.LiveMeteors());
        Program.PrintBytes(prefix + "_", new Measured(Frames / (total / 1000.0), frameBytes / (double)Frames, engineBytes / (double)Frames, total / 1000.0));
        Program.Print(prefix + "_draw_bytes_per_frame", drawBytes / (double)Frames);
    }

    /// <summary>Runs this case again under xvfb-run with a screen the size of the picture.</summary>
    private static int RunUnderVirtualScreen(string? shotsFolder)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add($"-screen 0 {Width}x{Height}x24");
        var self = Environment.ProcessPath ?? "dotnet";
        start.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(RenderCase).Assembly.Location);
        }

        start.ArgumentList.Add("render");
        if (shotsFolder != null)
        {
            start.ArgumentList.Add("--shots");
            start.ArgumentList.Add(Path.GetFullPath(shotsFolder));
        }

        try
        {
            using var child = Process.Start(start)!;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"No display and xvfb-run could not be started ({e.Message}); install xvfb and xauth.");
            return 1;
        }
    }
}
