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
    public const string BattleShotName = "battle.png";
    public const string ResultsShotName = "results.png";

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
            var autoplay = options.Autoplay
                ? new Autoplay(options.ShotsDirectory != null ? Autoplay.DefaultTimeLimit : double.PositiveInfinity)
                : null;
            var host = new GameHost(new HostOptions
            {
                Seed = options.Seed,
                DataDirectory = options.DataDirectory,
                VersionText = versionText,
                Input = autoplay != null ? autoplay.Input : input,
                Log = log,
                ContainComponentErrors = true,
                Sound = sound,
            });
            using var renderer = FrameRenderer.Create(host, AppContext.BaseDirectory, log);
            host.DrawHook = renderer.Render;
            registerScenes(host);
            (long Frames, LoopEnd End) result;
            try
            {
                host.Scenes.LoadSceneNow(options.SceneName);
                result = RunLoop(host, input, renderer, options, autoplay, log);
            }
#pragma warning disable CA1031 // the last word on a crash belongs in the log file, then the program ends with 1
            catch (Exception e)
#pragma warning restore CA1031
            {
                log.LogError($"Flickfall stopped on an error it could not recover from: {e}");
                return 1;
            }

            var (frames, end) = result;
            log.Log($"Quit after {frames} frames.");
            if (end == LoopEnd.ShotFailed)
            {
                return 1;
            }

            if (autoplay != null && options.ShotsDirectory != null && end != LoopEnd.AutoplayDone)
            {
                var within = end switch
                {
                    LoopEnd.FrameLimit => $"within {options.FrameLimit} frames",
                    LoopEnd.AutoplayGaveUp => $"within {Autoplay.DefaultTimeLimit} s",
                    _ => "before the window was closed",
                };
                log.LogError($"Autoplay: no results picture: {autoplay.Progress()} {within}.");
                return 1;
            }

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

    private enum LoopEnd
    {
        WindowClosed,
        FrameLimit,
        AutoplayDone,
        AutoplayGaveUp,
        ShotFailed,
    }

    private static (long Frames, LoopEnd End) RunLoop(GameHost host, RaylibInput input, FrameRenderer renderer, DesktopOptions options, Autoplay? autoplay, HostLog log)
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
            input.CollectEdges();
            autoplay?.BeforeFrame(host);
            host.RunFrame(Raylib.GetFrameTime());
            renderer.Present(letterbox);
            frames++;

            if (autoplay != null && options.ShotsDirectory is { } shots)
            {
                var end = TakeAutoplayShots(autoplay.AfterFrame(host), host, renderer, shots, log);
                if (end != null)
                {
                    return (frames, end.Value);
                }
            }
            else
            {
                autoplay?.AfterFrame(host);
            }

            if (options.FrameLimit is { } limit && frames >= limit)
            {
                return (frames, LoopEnd.FrameLimit);
            }
        }

        return (frames, LoopEnd.WindowClosed);
    }

    /// <summary>Writes the picture the demonstration run asks for; says how the loop ends, or null to go on.</summary>
    private static LoopEnd? TakeAutoplayShots(AutoplayStep step, GameHost host, FrameRenderer renderer, string folder, HostLog log)
    {
        if (step == AutoplayStep.GiveUp)
        {
            return LoopEnd.AutoplayGaveUp;
        }

        var name = step switch
        {
            AutoplayStep.TakeBattleShot => BattleShotName,
            AutoplayStep.TakeResultsShot => ResultsShotName,
            _ => null,
        };
        if (name == null)
        {
            return null;
        }

        var path = Path.Combine(folder, name);
        if (!renderer.SaveScreenshot(path))
        {
            log.LogError($"The picture could not be written to '{path}'.");
            return LoopEnd.ShotFailed;
        }

        log.Log($"Autoplay: picture written to '{path}' at {host.Time.GameSeconds:0.0} s of game time, frame {host.Time.FrameCount}.");
        return step == AutoplayStep.TakeResultsShot ? LoopEnd.AutoplayDone : null;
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
