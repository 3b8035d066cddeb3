using System.Diagnostics;
using Flickfall.Desktop.Platform;
using Flickfall.Desktop.Rendering;
using Flickfall.Host;
using Flickfall.Host.Services;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;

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
    private const int SmallWidth = 1280;
    private const int SmallHeight = 720;
    private const int WarmupFrames = 60;
    private const int Frames = 600;

    /// <summary>Unmeasured frames before the first level is drawn: its intro is over and its waves are coming.</summary>
    private const int FirstLevelLeadIn = 1500;

    /// <summary>Frames at which a picture is saved when a folder for them is given (before/after comparisons).</summary>
    private static readonly int[] ShotFrames = [120, Frames - 1];

    /// <summary>Which parts of the case run: the floor and every battle, the floor alone, the first-level battles alone, or the heavy battle alone.</summary>
    public enum Parts
    {
        All,
        Floor,
        FirstLevel,
        Heavy,
    }

    /// <summary>The benchmark's name for each of the parts, in their order.</summary>
    private static readonly string[] CaseNames = ["render", "render-floor", "render-first-level", "render-heavy"];

    /// <summary>The parts a benchmark name runs (one of <see cref="CaseNames"/>).</summary>
    public static Parts PartsOf(string caseName) => (Parts)Array.IndexOf(CaseNames, caseName);

    public static int Run(string? shotsFolder, Parts parts = Parts.All)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            return RunUnderVirtualScreen(shotsFolder, parts);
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
            if (parts is Parts.All or Parts.Floor)
            {
                MeasureFloor(log);
            }

            if (parts == Parts.Floor)
            {
                return 0;
            }

            if (parts is Parts.All or Parts.Heavy)
            {
                var heavy = HeavyBattle.Start(Program.NewHost(13, outOfPlay: true));
                heavy.BeginBumps(perRound: 1, floor: HeavyBattle.TargetLive - 15);
                Measure("render", heavy, log, shotsFolder);
            }

            if (parts == Parts.Heavy)
            {
                return 0;
            }

            var firstLevel = HeavyBattle.StartFirstLevel(Program.NewHost(13, outOfPlay: true));
            firstLevel.Host.RunFrames(FirstLevelLeadIn, HeavyBattle.FrameTime);
            Measure("render_first_level", firstLevel, log, shotsFolder);

            // The game's default window: its frames are drawn at the window's size.
            Raylib.SetWindowSize(SmallWidth, SmallHeight);
            var small = HeavyBattle.StartFirstLevel(Program.NewHost(13, outOfPlay: true));
            small.Host.RunFrames(FirstLevelLeadIn, HeavyBattle.FrameTime);
            Measure($"render_first_level_{SmallWidth}x{SmallHeight}", small, log, shotsFolder);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// What the window costs with almost nothing in it: an empty frame shown; one, two and four full-screen layers
    /// (a picture drawn over the whole window through the game's shader, blended); a frame drawn into the picture
    /// and copied to the window as the letterboxed path does; one full-screen picture drawn unblended, through
    /// raylib's own shader blended and unblended, and copied in without shading. No game frame is cheaper.
    /// </summary>
    private static void MeasureFloor(HostLog log)
    {
        var shader = SpriteShader.Load(log.LogError);
        using var painter = new Painter(shader);
        var picture = Raylib.LoadRenderTexture(Width, Height);
        var whole = new RectangleF(0, 0, Width, Height);
        try
        {
            TimeFrames("present", () => { });
            foreach (var layers in (ReadOnlySpan<int>)[1, 2, 4])
            {
                TimeFrames($"layers_{layers}", () =>
                {
                    painter.Begin(Width, Height);
                    for (var i = 0; i < layers; i++)
                    {
                        painter.DrawRenderTexture(picture.Texture, whole, new HostColor(1f, 1f, 1f, 0.9f));
                    }

                    painter.End();
                });
            }

            TimeFrames("picture_copied", () => { }, picture);
            TimeFrames("layer_unblended", () =>
            {
                painter.Begin(Width, Height);
                Unblended(() => painter.DrawRenderTexture(picture.Texture, whole, HostColor.White));
                painter.End();
            });
            TimeFrames("layer_default_shader", () => DrawWhole(picture));
            TimeFrames("layer_default_unblended", () => Unblended(() => DrawWhole(picture)));
            TimeFrames("layer_blit", () => FramebufferCopy.Copy(picture, 0, 0, Height, 0));
        }
        finally
        {
            Raylib.UnloadRenderTexture(picture);
        }
    }

    /// <summary>A render texture over the whole window through raylib's own shader, the right way up.</summary>
    private static void DrawWhole(in RenderTexture2D picture) =>
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);

    /// <summary>Draws with blending off, so the pixels drawn replace the frame's without reading them.</summary>
    private static void Unblended(Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Prints the mean milliseconds of a frame, cleared, drawn by <paramref name="draw"/> and shown (through a
    /// picture when one is given), and the processor time it took on all threads.
    /// </summary>
    private static void TimeFrames(string name, Action draw, RenderTexture2D? through = null)
    {
        var watch = new Stopwatch();
        var cpu = default(ProcessorTime);
        for (var i = -WarmupFrames; i < Frames; i++)
        {
            if (i == 0)
            {
                cpu = ProcessorTime.Start();
                watch.Start();
            }

            if (through is { } picture)
            {
                Raylib.BeginTextureMode(picture);
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                draw();
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                DrawWhole(picture);
                Raylib.EndDrawing();
            }
            else
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                draw();
                Raylib.EndDrawing();
            }
        }

        watch.Stop();
        Program.Print($"render_floor_{name}_ms", watch.Elapsed.TotalMilliseconds / Frames);
        Program.Print($"render_floor_{name}_cpu_ms", cpu.ElapsedMilliseconds / Frames);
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
        double threadMs = 0;
        long triangles = 0;
        var watch = new Stopwatch();
        var cpu = default(ProcessorTime);
        for (var i = -WarmupFrames; i < Frames; i++)
        {
            if (i == 0)
            {
                cpu = ProcessorTime.Start();
            }

            battle.Round(i + WarmupFrames, measuring: false);
            if (i == 0)
            {
                drawBytes = 0;
            }

            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var engineBefore = host.Physics.EngineAllocatedBytes;
            var threadBefore = FrameCounters.ThreadMilliseconds();
            watch.Restart();
            DrawFrame(host, renderer, keepPicture: shotsFolder != null);
            watch.Stop();
            if (i < 0)
            {
                continue;
            }

            threadMs += FrameCounters.ThreadMilliseconds() - threadBefore;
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

        var cpuMs = cpu.ElapsedMilliseconds;
        var pixels = ShadedPixels(battle, renderer, keepPicture: shotsFolder != null);
        host.DrawHook = null;
        var total = frameMs.Sum();
        Array.Sort(frameMs);
        Program.Print(prefix + "_frames_per_second", Frames / (total / 1000.0));
        Program.Print(prefix + "_p99_ms", frameMs[(int)Math.Ceiling(Frames * 0.99) - 1]);
        Program.Print(prefix + "_median_ms", frameMs[Frames / 2]);
        // Processor time of every thread, the software renderer's included: the work a frame takes, whatever the load.
        Program.Print(prefix + "_cpu_ms_per_frame", cpuMs / Frames);
        // The drawing thread runs the game's frame too; the rest of the processor time is the driver's raster threads.
        Program.Print(prefix + "_drawing_thread_ms_per_frame", threadMs / Frames);
        Program.Print(prefix + "_triangles_per_frame", triangles / (double)Frames);
        Program.Print(prefix + "_shaded_pixels_per_frame", pixels);
        Program.Print(prefix + "_meteors_live", battle.LiveMeteors());
        Program.PrintBytes(prefix + "_", new Measured(Frames / (total / 1000.0), frameBytes / (double)Frames, engineBytes / (double)Frames, total / 1000.0));
        Program.Print(prefix + "_draw_bytes_per_frame", drawBytes / (double)Frames);
    }

    /// <summary>One frame of the game drawn and shown.</summary>
    private static void DrawFrame(GameHost host, FrameRenderer renderer, bool keepPicture)
    {
        var letterbox = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), renderer.Width, renderer.Height);
        renderer.BeginFrame(letterbox, keepPicture);
        host.RunFrame(HeavyBattle.FrameTime);
        renderer.Present(letterbox);
    }

    /// <summary>
    /// The pixels a frame shades, counted over frames after the timed ones (waiting for each count would hold up
    /// the timed frames); NaN where the driver cannot be asked.
    /// </summary>
    private static double ShadedPixels(HeavyBattle battle, FrameRenderer renderer, bool keepPicture)
    {
        if (PixelQuery.Create() is not { } query)
        {
            return double.NaN;
        }

        const int frames = 30;
        long pixels = 0;
        for (var i = 0; i < frames; i++)
        {
            battle.Round(Frames + WarmupFrames + i, measuring: false);
            query.Begin();
            DrawFrame(battle.Host, renderer, keepPicture);
            pixels += query.End();
        }

        return pixels / (double)frames;
    }

    /// <summary>Runs this case again under xvfb-run with a screen the size of the picture.</summary>
    private static int RunUnderVirtualScreen(string? shotsFolder, Parts parts)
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

        start.ArgumentList.Add(CaseNames[(int)parts]);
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

/// <summary>Processor time of every thread of this process from a start, the software renderer's included.</summary>
internal readonly struct ProcessorTime
{
    private readonly Process process;
    private readonly TimeSpan start;

    private ProcessorTime(Process process)
    {
        this.process = process;
        process.Refresh();
        start = process.TotalProcessorTime;
    }

    public static ProcessorTime Start() => new(Process.GetCurrentProcess());

    public double ElapsedMilliseconds
    {
        get
        {
            process.Refresh();
            return (process.TotalProcessorTime - start).TotalMilliseconds;
        }
    }
}
