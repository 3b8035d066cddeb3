using System.Diagnostics;
using Flickfall.Desktop.Audio;
using Flickfall.Desktop.Platform;
using Flickfall.Game.Content;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Startup;

/// <summary>
/// Everything of a session that needs no window: the sound, the host with its input wired, the recorder, and the
/// first scene loaded. Built on a worker thread while the window opens (the window is mostly the X server's and
/// the GL driver's work, the game's side mostly ours; neither needs the other), then handed to the window's loop.
/// </summary>
internal sealed class GameSide : IDisposable
{
    private readonly ReplayFolder? replayFolder;

    private GameSide(RaylibSound sound, WindowSettings window, GameHost host, ReplayFolder? replayFolder, RecordingPlayer? player, Autoplay? autoplay, InputRecorder? recorder, IdleWatch? watch, RunRecorder? runs, TimeSpan took)
    {
        Sound = sound;
        Window = window;
        Host = host;
        this.replayFolder = replayFolder;
        Player = player;
        Autoplay = autoplay;
        Recorder = recorder;
        Watch = watch;
        Runs = runs;
        Took = took;
    }

    public RaylibSound Sound { get; }

    /// <summary>Carries the settings to the window and the sound; it follows the settings from before the first scene loads.</summary>
    public WindowSettings Window { get; }

    public GameHost Host { get; }

    /// <summary>The recording's input; null when the player plays.</summary>
    public RecordingPlayer? Player { get; }

    public Autoplay? Autoplay { get; }

    /// <summary>The --record file's writer; null when none was asked for.</summary>
    public InputRecorder? Recorder { get; }

    /// <summary>Null when the title screen is not left to play itself (a recording, a replay, a demonstration).</summary>
    public IdleWatch? Watch { get; }

    /// <summary>The recorder of the player's own runs; null for a replay, a demonstration or a --record session.</summary>
    public RunRecorder? Runs { get; }

    /// <summary>How long building took on its worker.</summary>
    public TimeSpan Took { get; }

    /// <summary>What the session is started with; everything here is made before the window opens.</summary>
    public sealed record Plan(
        DesktopOptions Options,
        string VersionText,
        int Seed,
        string SceneName,
        Recording? Replay,
        HostLog Log,
        PlayerSettings Settings,
        SaveContext Saves,
        RaylibSound.Opening SoundOpening,
        RaylibInput Input,
        string? LastCrash,
        Action<GameHost> RegisterScenes);

    /// <summary>Starts building on a worker thread; the task ends with the side, or null when the --record file could not be started (the log says why).</summary>
    public static Task<GameSide?> BeginBuild(Plan plan) => Task.Run(() => Build(plan));

    private static GameSide? Build(Plan plan)
    {
        var watch = Stopwatch.StartNew();
        var (options, replay, log, settings, input) = (plan.Options, plan.Replay, plan.Log, plan.Settings, plan.Input);
        // The host takes the sound before its device is open and its sounds are made: each takes about as long as
        // the window to open.
        var sound = plan.SoundOpening.Sound;
        var window = new WindowSettings(settings, sound, plan.Saves);
        ReplayFolder? replayFolder = null;
        InputRecorder? recorder = null;
        try
        {
            // A replay plays in a folder of its own and leaves the player's alone.
            replayFolder = replay != null ? ReplayFolder.Create(replay.Header) : null;
            // After the recording's last frame the mouse has the orb.
            var player = replay?.Play(afterwards: input);
            var host = new GameHost(replay != null
                ? Replays.HostOptions(replay, replayFolder!, player!, plan.VersionText, log, sound, settings)
                : new HostOptions
                {
                    Seed = plan.Seed,
                    DataDirectory = options.DataDirectory,
                    VersionText = plan.VersionText,
                    RecordingName = options.RecordPath,
                    Log = log,
                    Settings = settings,
                    Notices = plan.Saves.Notices,
                    ContainComponentErrors = true,
                    // A player's game switches a component without its partners off; --debug stops at it.
                    MissingPartnerPolicy = options.Debug ? MissingPartnerPolicy.Throw : MissingPartnerPolicy.SwitchOff,
                    Sound = sound,
                    Analytics = new AnalyticsFile(options.DataDirectory, log),
                });

            if (plan.LastCrash != null)
            {
                host.Notices.Post("notice.crashed", new TextArg("file", Path.GetFileName(plan.LastCrash)));
            }

            // The built-in player works the mouse in place of the window's; a recording takes down whichever plays.
            var autoplay = options.Autoplay
                ? new Autoplay(host, forPictures: options.ShotsDirectory != null, options.ShotsDirectory != null ? Autoplay.DefaultTimeLimit : double.PositiveInfinity)
                : null;
            IInputSource hand = autoplay != null ? autoplay.Player : input;
            if (options.RecordPath != null)
            {
                recorder = StartRecording(options, plan.Seed, plan.SceneName, plan.VersionText, hand, log);
                if (recorder == null)
                {
                    replayFolder?.Dispose();
                    plan.SoundOpening.Finish(log).Dispose();
                    return null;
                }
            }

            // Neither recorded, replayed nor demonstrated: the player plays.
            var playerPlays = replay == null && autoplay == null && recorder == null;
            // Left alone on the title screen, the game plays itself.
            var idle = playerPlays ? new IdleWatch(input) : null;
            // Every run the player plays is recorded into the data folder; not the demonstration's, nor a replay's,
            // nor in a --record session: the runs' buttons (watch the best, watch this run) and the theatre read that
            // folder, which its recording does not carry, so its replay could not play them as they went.
            var runs = playerPlays ? new RunRecorder((IInputSource?)idle ?? hand, options.DataDirectory) : null;
            if (replay == null)
            {
                host.Input.Source = (IInputSource?)runs ?? (IInputSource?)recorder ?? (IInputSource?)idle ?? hand;
            }

            plan.RegisterScenes(host);
            if (runs != null && RunPlan.Of(host) is { } runPlan)
            {
                runPlan.recorder = runs;
            }

            // The first scene may start its music before the window's first frame: at the player's volumes already.
            sound.SetVolumes(settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
            host.UtcNow = DateTime.UtcNow;
            host.Scenes.LoadSceneNow(plan.SceneName);
            plan.SoundOpening.Finish(log);
            return new GameSide(sound, window, host, replayFolder, player, autoplay, recorder, idle, runs, watch.Elapsed);
        }
        catch
        {
            recorder?.Dispose();
            replayFolder?.Dispose();
            plan.SoundOpening.Finish(log).Dispose();
            throw;
        }
    }

    /// <summary>Starts the recording file; null (with the reason in the log) when it cannot be written.</summary>
    private static InputRecorder? StartRecording(DesktopOptions options, int seed, string sceneName, string versionText, IInputSource source, HostLog log)
    {
        try
        {
            var header = RunFiles.Header(seed, sceneName, versionText, options.DataDirectory) with { Options = options.Content.ToRecorded() };
            var file = new FileStream(options.RecordPath!, FileMode.Create, FileAccess.Write, FileShare.Read);
            log.Log($"Recording the run into '{options.RecordPath}'.");
            return new InputRecorder(file, header, source, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"The recording '{options.RecordPath}' could not be started: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Waits for the building to end and puts its side away, whatever ended the session. An error of the building
    /// is not thrown again here: it was where the window took the side, or the session ended before that on an
    /// error of its own, which is the one to report.
    /// </summary>
    public static void PutAway(Task<GameSide?> building)
    {
        try
        {
            building.Wait();
        }
        catch (AggregateException)
        {
            return;
        }

        building.Result?.Dispose();
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        replayFolder?.Dispose();
        Sound.Dispose();
    }
}
