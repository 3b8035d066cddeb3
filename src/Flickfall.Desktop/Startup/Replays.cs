using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Flickfall.Desktop.Platform;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Startup;

/// <summary>
/// A replay's own data folder, made from the files its recording carries and removed afterwards: the replay
/// plays on the recorded saves and never writes to the player's.
/// </summary>
internal sealed class ReplayFolder : IDisposable
{
    private readonly PosixSignalRegistration[] onSignals;

    private ReplayFolder(string path)
    {
        Path = path;
        // Ctrl-C or a kill ends the process without the disposals: the folder, with the carried saves, goes first.
        onSignals = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGQUIT, PosixSignal.SIGHUP }
            .Select(signal => PosixSignalRegistration.Create(signal, _ => Remove()))];
    }

    public string Path { get; }

    public static ReplayFolder Create(RecordingHeader header)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "flickfall-replay-" + Guid.NewGuid().ToString("N"));
        RunFiles.Restore(header, path);
        return new ReplayFolder(path);
    }

    public void Dispose()
    {
        foreach (var registration in onSignals)
        {
            registration.Dispose();
        }

        Remove();
    }

    private void Remove()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }
    }
}

/// <summary>Playing recordings back: what the end of one says, and the headless replay at full speed.</summary>
internal static class Replays
{
    /// <summary>
    /// Loads a recording for --replay, with the content options it was recorded with; null with the message for
    /// the player when it cannot be played as it was recorded. Its texts are shown escaped and cut.
    /// </summary>
    public static Recording? Load(string path, string versionText, TextWriter error, out ContentOptions? content, out string? problem)
    {
        content = null;
        var recording = Recording.Load(path, out var failure);
        content = recording == null ? null : ContentOptions.FromRecorded(recording.Header.Options, out failure);
        if (recording == null || content == null)
        {
            problem = $"--replay: '{path}' cannot be replayed: {SafeText.ForDisplay(failure, 200)}.";
            return null;
        }

        problem = null;
        if (recording.Header.VersionText != versionText)
        {
            error.WriteLine($"warning: '{path}' was recorded by Flickfall {SafeText.ForDisplay(recording.Header.VersionText)}; this is {versionText}, so the run may go another way.");
        }

        return recording;
    }

    /// <summary>Null when the game has the scene the recording starts in; else the message for the player.</summary>
    public static string? CheckScene(string path, Recording recording, Action<GameHost> registerScenes) =>
        DesktopProgram.CheckScene(recording.Header.Scene, registerScenes) == null
            ? null
            : $"--replay: '{path}' was recorded in the scene '{SafeText.ForDisplay(recording.Header.Scene)}', which this game does not have.";

    /// <summary>The host options of a replay: the recording's seed, its own data folder, its input.</summary>
    public static HostOptions HostOptions(Recording recording, ReplayFolder folder, IInputSource input, string versionText, HostLog log, ISoundService? sound = null, PlayerSettings? settings = null) => new()
    {
        Sound = sound,
        Settings = settings,
        Seed = recording.Header.Seed,
        DataDirectory = folder.Path,
        VersionText = versionText,
        Input = input,
        Log = log,
        // As in the window that recorded it: an error in a component is logged and the run goes on.
        ContainComponentErrors = true,
        MissingPartnerPolicy = MissingPartnerPolicy.SwitchOff,
    };

    /// <summary>The line that says how a replay ended: whether the scene is the one the recording ended on.</summary>
    public static string EndLine(Recording recording, GameHost host, out bool differs)
    {
        differs = false;
        var played = $"Replay: the recording's {recording.FrameCount} frames have been played";
        if (!recording.Complete)
        {
            return played + "; the recording has no end (the game was not closed normally), so there is no end to compare.";
        }

        differs = new SceneFingerprint().Of(host) != recording.EndFingerprint;
        return differs
            ? played + "; the scene differs from the one the recording ended on: this build plays the run another way."
            : played + "; the scene is exactly the one the recording ended on.";
    }

    /// <summary>
    /// Plays a recording without a window as fast as it goes (or its first <paramref name="frameLimit"/> frames),
    /// then prints how far it got and the run's score. Exit code 0 when it ended as recorded (or has no end to
    /// compare, or was stopped early), 1 when it went another way.
    /// </summary>
    public static int RunHeadless(Recording recording, string versionText, int? frameLimit, TextWriter output, TextWriter error, Action<GameHost> registerScenes)
    {
        using var folder = ReplayFolder.Create(recording.Header);
        var log = new HostLog();
        // The game's own lines would drown the summary; its errors are worth seeing.
        log.AddSink(new ConsoleLogSink(TextWriter.Null, error));
        var player = recording.Play();
        var host = new GameHost(HostOptions(recording, folder, player, versionText, log));
        registerScenes(host);
        host.Scenes.LoadSceneNow(recording.Header.Scene);
        var clock = Stopwatch.StartNew();
        var frames = Math.Min(recording.FrameCount, frameLimit ?? long.MaxValue);
        while (player.Frames < frames)
        {
            host.RunFrame(host.FrameLength);
        }

        clock.Stop();
        var gm = host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
        var run = gm == null ? "no run in this scene" : string.Create(CultureInfo.InvariantCulture, $"score {gm.bumpScore}, best combo {gm.maxCombo}");
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Replayed {host.Time.FrameCount} frames ({host.Time.GameSeconds:0.0} s of game time) of seed {recording.Header.Seed} in {clock.Elapsed.TotalSeconds:0.00} s: {run}."));
        if (!player.Finished)
        {
            output.WriteLine($"Replay: stopped after {player.Frames} of the recording's {recording.FrameCount} frames (--frames), so there is no end to compare.");
            return 0;
        }

        output.WriteLine(EndLine(recording, host, out var differs));
        return differs ? 1 : 0;
    }
}
