using System.Numerics;
using Flickfall.Desktop.Audio;
using Flickfall.Desktop.Platform;
using Flickfall.Desktop.Rendering;
using Flickfall.Game.Content;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Desktop.Startup;

/// <summary>The window and its loop: whole game frames over the measured time, drawn with bodies between their steps, letterboxed and shown.</summary>
internal static class GameWindow
{
    private const string Title = "Flickfall";
    public const string OpeningShotName = "opening.png";
    public const string BattleShotName = "battle.png";
    public const string ResultsShotName = "results.png";
    public const string ContinueShotName = "continue.png";
    public const string MegaBlastShotName = "megablast.png";
    public const string BreakShotName = "break.png";

    /// <param name="replay">The recording to play back, loaded and checked; null to play.</param>
    public static int Run(DesktopOptions options, string versionText, TextWriter output, TextWriter error, Action<GameHost> registerScenes, Recording? replay = null)
    {
        // A replay leaves the player's folder alone, its log among it.
        using var session = replay == null ? SessionLog.InFolder(options.DataDirectory, output, error) : SessionLog.ConsoleOnly(output, error);
        try
        {
            return Run(options, versionText, session, registerScenes, replay);
        }
#pragma warning disable CA1031 // the last word on a crash belongs in the log and the crash report, then the program ends with 1
        catch (Exception e)
#pragma warning restore CA1031
        {
            session.Crash(e);
            return 1;
        }
    }

    private static int Run(DesktopOptions options, string versionText, SessionLog session, Action<GameHost> registerScenes, Recording? replay)
    {
        var startup = new StartupClock();
        var log = session.Log;
        var seed = replay?.Header.Seed ?? options.Seed;
        var sceneName = replay?.Header.Scene ?? options.SceneName;
        log.Log(replay != null
            ? $"Flickfall {versionText}: replaying '{options.ReplayPath}' ({replay.FrameCount} frames), seed {seed}, scene '{sceneName}'."
            : $"Flickfall {versionText}: data in '{options.DataDirectory}', seed {seed}, scene '{sceneName}'.");
        var lastCrash = session.TellAboutLastCrash();

        var display = X11Taps.ConnectToDisplay(out var noDisplay);
        if (noDisplay != null)
        {
            log.LogError($"The window could not be opened: {noDisplay}.");
            return 1;
        }

        // What needs neither the settings nor the window starts on workers first: the GL driver, the sound device
        // and its sounds, the font's atlases and the icon's pictures.
        display?.BeginStartingGl();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var soundOpening = RaylibSound.BeginOpen();
        var fonts = TextRenderer.BeginLoad(AppContext.BaseDirectory);
        var icon = WindowIcon.BeginLoad(AppContext.BaseDirectory);

        // The window writes the settings too; their failures reach the player's notices as the saves' do.
        var saves = new SaveContext(options.DataDirectory, log) { Notices = new PlayerNotices() };
        var settings = SettingsFile.Load(saves);
        if (settings.Language.Length == 0)
        {
            // The first start speaks the system's language; the settings screen changes it from then on.
            settings.Language = SystemLanguage.Detect();
        }

        log.Log(SettingsFile.Describe(settings));
        if (options.Fullscreen)
        {
            settings.WindowMode = WindowMode.Borderless;
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (settings.VSync ? ConfigFlags.VSyncHint : 0));
        foreach (var stuck in ScreenshotFiles.KeepEarlier(options.DataDirectory))
        {
            log.LogError($"The earlier screenshot '{stuck}' could not be renamed; F12 may write over it.");
        }

        using var taps = X11Taps.TryOpen(log);
        var input = new RaylibInput(taps);
        var building = GameSide.BeginBuild(new GameSide.Plan(options, versionText, seed, sceneName, replay, log, settings, saves, soundOpening, input, lastCrash, registerScenes));
        try
        {
            var (openWidth, openHeight) = WindowSettings.OpeningSize(settings, options.SizeGiven ? options.WindowWidth : null, options.SizeGiven ? options.WindowHeight : null);
            OpenWindow(options, openWidth, openHeight);
            display?.Dispose();   // the window holds a connection of its own now
            startup.Mark("window");
            if (!Raylib.IsWindowReady())
            {
                log.LogError("The window could not be opened (is there a display?).");
                return 1;
            }

            try
            {
                return RunInWindow(options, log, building, input, fonts, icon, replay, startup);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            GameSide.PutAway(building);
        }
    }

    private static int RunInWindow(DesktopOptions options, HostLog log, Task<GameSide?> building, RaylibInput input, TextRenderer.FontLoading fonts, WindowIcon.Loading icon, Recording? replay, StartupClock startup)
    {
        icon.Apply(log);
        // Esc belongs to the game (pause, back); only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(PlayerSettings.MinWindowSide, PlayerSettings.MinWindowSide * 9 / 16);
        var screen = new HostOptions();
        using var renderer = FrameRenderer.Create(screen.ScreenWidth, screen.ScreenHeight, fonts, log);
        startup.Mark("renderer");
        if (building.GetAwaiter().GetResult() is not { } side)
        {
            return 1;
        }

        startup.Mark("game");
        startup.Beside("sound, host and first scene built beside the window", side.Took.TotalMilliseconds);
        var host = side.Host;
        var window = side.Window;
        var (autoplay, recorder) = (side.Autoplay, side.Recorder);
        host.DrawHook = renderer.Render;
        window.PlaceOpenedWindow(options.SizeGiven);
        using var attract = side.Watch != null ? new AttractMode(host, side.Watch, demo => demo.DrawHook = renderer.Render) : null;
        // The player's screens ask for replays of their runs; they play over the game with the window's mouse as their controls.
        using var theatre = side.Runs != null ? new ReplayTheatre(host, input, watched => watched.DrawHook = renderer.Render, side.Sound) : null;
        var (frames, end) = RunLoop(host, input, renderer, window, options, autoplay, attract, theatre, replay, side.Player, log, startup);
        // A run still in play when the window closes keeps its recording.
        RunPlan.Of(host)?.EndRun();
        window.Close();
        if (recorder != null)
        {
            recorder.Finish(new SceneFingerprint().Of(host));
            if (recorder.Failure == null)
            {
                log.Log($"Recording of {recorder.Frames} frames written to '{options.RecordPath}'.");
            }
        }

        log.Log($"Quit after {frames} frames.");
        // For a report of a slow or heavy session, and for measuring the packaged builds.
        log.Log($"Memory at quit: managed {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:0.0} MB live, resident {Environment.WorkingSet / 1048576.0:0.0} MB.");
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
            log.LogError($"Autoplay: not every picture was taken: {autoplay.Progress()} {within}.");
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

    /// <summary>
    /// Opens the window from inside the data folder: raylib writes its F12 screenshots into the folder that is
    /// current when the window opens, and the folder the game was started from may be read-only or the home
    /// folder's root. The current folder is put back at once; the game itself never reads it.
    /// </summary>
    private static void OpenWindow(DesktopOptions options, int width, int height)
    {
        string? startedIn = null;
        try
        {
            startedIn = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            startedIn = null;   // F12 writes wherever raylib finds itself, as it would anyway
        }

        try
        {
            Raylib.InitWindow(width, height, Title);
        }
        finally
        {
            if (startedIn != null)
            {
                TryEnter(startedIn);
            }
        }
    }

    private static void TryEnter(string folder)
    {
        try
        {
            Directory.SetCurrentDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder went away meanwhile; every path the game uses is absolute.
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

    private static (long Frames, LoopEnd End) RunLoop(GameHost host, RaylibInput input, FrameRenderer renderer, WindowSettings window, DesktopOptions options, Autoplay? autoplay, AttractMode? attract, ReplayTheatre? theatre, Recording? replay, RecordingPlayer? player, HostLog log, StartupClock startup)
    {
        long frames = 0;
        var replayEnded = false;
        var shownOne = false;
        var openScene = "";

        // A picture asked for is read back from the drawn frame, so those frames are drawn into it.
        var keepPicture = options.ScreenshotPath != null || (autoplay != null && options.ShotsDirectory != null);
        if (autoplay != null && options.ShotsDirectory != null)
        {
            renderer.DrawnInterface = new DrawnInterface();
        }

        // The game's Quit ends the loop as the window's close button does.
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && RaylibInput.AltIsDown()))
            {
                window.ToggleFullScreen();
            }

            window.BeforeFrame(host.TargetFrameRate);

            var letterbox = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), renderer.Width, renderer.Height);
            renderer.BeginFrame(letterbox, keepPicture);
            input.Letterbox = letterbox;
            input.ScreenToRender = ScreenToRender();
            input.CollectEdges();
            // A player who looks away gets the pause: the window's focus comes with its input, so a recording keeps it.
            // The clock is read here, between frames: the game keeps what it takes from it with the run.
            host.UtcNow = DateTime.UtcNow;
            theatre?.BeforeFrame();
            if (theatre?.Replay == null)
            {
                attract?.BeforeFrame();
            }

            var active = theatre?.Replay != null ? theatre.Active : attract?.Active ?? host;

            // Whole frames of game time, however fast the window goes: the game never sees the measured time.
            var limit = options.FrameLimit is { } most ? most - frames : int.MaxValue;
            if (player is { Finished: false })
            {
                // Stop on the recording's last frame, to compare the scene with the one it ended on.
                limit = Math.Min(limit, replay!.FrameCount - player.Frames);
            }

            // raylib's clock starts with the first frame shown: the first pass runs one whole frame of its own, so
            // the first picture is already one that answers the player (not a picture of the scene before it ran).
            var measured = frames == 0 && !shownOne ? active.FrameLength : Raylib.GetFrameTime();
            shownOne = true;
            var ran = theatre?.Replay != null
                ? theatre.RunFrames(measured)
                : active.RunRealTime(measured, (int)Math.Min(limit, int.MaxValue));
            frames += ran;
            if (player is { Finished: true } && !replayEnded)
            {
                replayEnded = true;
                var line = Replays.EndLine(replay!, host, out var differs);
                if (differs)
                {
                    log.LogError(line);
                }
                else
                {
                    log.Log(line + " The mouse has the orb now.");
                }
            }

            if (ran == 0)
            {
                // A screen faster than the game: no frame ran, but the bodies have moved on between their steps.
                renderer.Render(active);
            }

            renderer.Present(letterbox);
            if (frames == ran && ran > 0)
            {
                startup.Mark("first frame");
                log.Log(startup.Line());
            }

            if (!string.Equals(openScene, host.Scenes.ActiveSceneName, StringComparison.Ordinal))
            {
                openScene = host.Scenes.ActiveSceneName;
                log.Log($"Scene '{openScene}' opened.");
            }

            if (autoplay != null && options.ShotsDirectory is { } shots)
            {
                var end = ran == 0 ? null : TakeAutoplayShots(autoplay.AfterFrame(host), host, renderer, shots, log);
                if (end != null)
                {
                    return (frames, end.Value);
                }
            }
            else if (ran > 0)
            {
                autoplay?.AfterFrame(host);
            }

            if (options.FrameLimit is { } frameLimit && frames >= frameLimit)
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
            AutoplayStep.TakeOpeningShot => OpeningShotName,
            AutoplayStep.TakeBattleShot => BattleShotName,
            AutoplayStep.TakeResultsShot => ResultsShotName,
            AutoplayStep.TakeContinueShot => ContinueShotName,
            AutoplayStep.TakeMegaBlastShot => MegaBlastShotName,
            AutoplayStep.TakeBreakShot => BreakShotName,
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

        // What the frame's interface showed, beside its picture, for whoever checks the pictures.
        var shown = Path.ChangeExtension(path, ".txt");
        try
        {
            File.WriteAllText(shown, renderer.DrawnInterface?.Describe(host.Scenes.ActiveSceneName) ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"What the picture shows could not be written to '{shown}': {e.Message}");
            return LoopEnd.ShotFailed;
        }

        log.Log($"Autoplay: picture written to '{path}' at {host.Time.GameSeconds:0.0} s of game time, frame {host.Time.FrameCount}.");
        return step == AutoplayStep.TakeContinueShot ? LoopEnd.AutoplayDone : null;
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
