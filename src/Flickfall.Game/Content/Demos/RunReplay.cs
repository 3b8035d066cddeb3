using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Game.Content;

/// <summary>
/// One run's recording played back in a host of its own: the recorded seed, day and scene switches, a copy of
/// the recorded saves in a folder of its own (so nothing of the player's changes), and the recorded input. The
/// scene stays the run's to its last frame (a load the run asked for there waits), and then says whether the
/// run ended as recorded.
/// </summary>
public sealed class RunReplay : IDisposable
{
    private readonly string folder;

    private RunReplay(GameHost host, Recording recording, RunCard card, RecordingPlayer player, string folder)
    {
        Host = host;
        Recording = recording;
        Card = card;
        Player = player;
        this.folder = folder;
    }

    public GameHost Host { get; }

    public Recording Recording { get; }

    public RunCard Card { get; }

    public RecordingPlayer Player { get; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => Player.Finished;

    /// <summary>The card a recording carries; null with the reason when it is no run's recording.</summary>
    public static RunCard? CardOf(Recording recording, out string failure)
    {
        foreach (var file in recording.Header.Files)
        {
            if (file.Name == RunCard.FileName)
            {
                return RunCard.Decode(file.Contents, out failure);
            }
        }

        failure = "it is not the recording of one run";
        return null;
    }

    /// <summary>Makes the replay's host and loads the run's scene; null with the reason when the recording is no run.</summary>
    /// <param name="prepare">Readies the host before its scene loads (the window's drawing).</param>
    public static RunReplay? Open(Recording recording, string versionText, HostLog log, ISoundService? sound, out string failure, Action<GameHost>? prepare = null)
    {
        var card = CardOf(recording, out failure);
        if (card == null)
        {
            return null;
        }

        var folder = Path.Combine(Path.GetTempPath(), "flickfall-replay-" + Guid.NewGuid().ToString("N"));
        RunFiles.Restore(recording.Header, folder);
        var player = recording.Play();
        var host = new GameHost(new HostOptions
        {
            Seed = card.Seed,
            DataDirectory = folder,
            VersionText = versionText,
            Input = player,
            Log = log,
            Sound = sound ?? new RecordingSound { KeepCalls = false },
            ContainComponentErrors = true,
        });
        host.HasFocus = true;
        GameContent.RegisterScenes(host, new ContentOptions { GuidedTutorial = card.GuidedTutorial, DebugControls = card.DebugControls });
        var plan = RunPlan.Of(host)!;
        plan.replaying = true;
        plan.replaySeed = card.Seed;
        plan.nextKind = card.Kind;
        plan.nextDate = card.Date;
        host.Scenes.HoldLoads = true;
        prepare?.Invoke(host);
        host.Scenes.LoadSceneNow(GameScenes.Main);
        return new RunReplay(host, recording, card, player, folder);
    }

    /// <summary>Plays one recorded frame (nothing once all are played).</summary>
    public void Step()
    {
        if (!Finished)
        {
            Host.RunFrame(Host.FrameLength, draw: false);
        }
    }

    /// <summary>Whether the run ended as recorded, once every frame is played; null before that or when the recording has no end.</summary>
    public bool? EndsAsRecorded => Finished && Recording.Complete ? RunDigest.Of(Host) == Recording.EndFingerprint : null;

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }
    }
}
