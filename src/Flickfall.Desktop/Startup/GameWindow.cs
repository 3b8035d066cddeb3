using System.Numerics;
using Flickfall.Desktop.Audio;
using Flickfall.Desktop.Platform;
using Flickfall.Desktop.Rendering;
using Flickfall.Host;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Desktop.Startup;

/// <summary>The window and its loop: one host frame per window frame, drawn, letterboxed and shown.</summary>
internal static class GameWindow
{
    private const string Title = "Flickfall";

    public static int Run(DesktopOptions options, string versionText, TextWriter output, TextWriter error, Action<GameHost> registerScenes)
    {
        var log = new HostLog();
        log.AddSink(new ConsoleLogSink(output, error));
        using var fileLog = FileLogSink.TryOpen(options.DataDirectory, out var logFailure);
        if (fileLog != null)
        {
            log.AddSink(fileLog);
        }
        else
        {
            error.WriteLine($"warning: {logFailure} Logging to the console only.");
        }

        log.Log($"Flickfall {versionText}: data in '{options.DataDirectory}', seed {options.Seed}, scene '{options.SceneName}'.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            log.LogError("The window could not be opened (is there a display?).");
            return 1;
        }

        try
        {
            // Esc belongs to the game (pause, back); only closing the window quits.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            if (options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            using var sound = RaylibSound.Open(log);
            var input = new RaylibInput();
            var host = new GameHost(new HostOptions
            {
                Seed = options.Seed,
                DataDirectory = options.DataDirectory,
                VersionText = versionText,
                Input = input,
                Log = log,
                ContainComponentErrors = true,
                Sound = sound,
            });
            using var renderer = FrameRenderer.Create(host, AppContext.BaseDirectory, log);
            host.DrawHook = renderer.Render;
            registerScenes(host);
            host.Scenes.LoadSceneNow(options.SceneName);

            var frames = RunLoop(host, input, renderer, options.FrameLimit);
            log.Log($"Quit after {frames} frames.");
            if (options.ScreenshotPath != null)
            {
                if (!renderer.SaveScreenshot(options.ScreenshotPath))
                {
                    log.LogError($"The screenshot could not be written to '{options.ScreenshotPath}'.");
                    return 1;
                }

                log.Log($"Screenshot written to '{options.ScreenshotPath}'.");
            }

            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static long RunLoop(GameHost host, RaylibInput input, FrameRenderer renderer, int? frameLimit)
    {
        var targetFrameRate = -1;
        long frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                // Borderless: real full screen switches video modes and misbehaves on Linux.
                Raylib.ToggleBorderlessWindowed();
            }

            if (host.TargetFrameRate != targetFrameRate)
            {
                targetFrameRate = host.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, targetFrameRate));
            }

            var letterbox = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), renderer.Width, renderer.Height);
            input.Letterbox = letterbox;
            input.ScreenToRender = ScreenToRender();
            host.RunFrame(Raylib.GetFrameTime());
            renderer.Present(letterbox);

            frames++;
            if (frameLimit is { } limit && frames >= limit)
            {
                break;
            }
        }

        return frames;
    }

    /// <summary>Pointer positions come in screen units; on a high-DPI screen the picture is in more pixels.</summary>
    private static Vector2 ScreenToRender()
    {
        var screenWidth = Raylib.GetScreenWidth();
        var screenHeight = Raylib.GetScreenHeight();
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return Vector2.One;
        }

        return new Vector2(Raylib.GetRenderWidth() / (float)screenWidth, Raylib.GetRenderHeight() / (float)screenHeight);
    }
}
