/*
 * Records runs of the built-in player and plays them back in a new host, expecting the same scene
 * at the end. A recording carries the seed and the files of the player's folder in its header,
 * followed by the input. Each test therefore prepares a folder, records, finishes with a
 * fingerprint of the scene, restores the files into a second folder and runs until the input is
 * used up. Score and fingerprint of the two hosts are then compared. Both hosts are advanced with
 * the same fixed frame time, without which the runs would drift apart.
 */
using Flickfall.Game.Autoplay;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Core;

/// <summary>A recorded run plays back as it went: its seed, its saves and its input make the same run.</summary>
public sealed class ReplayTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// 20 minutes at 60 frames a second, 72,000 frames: a limit that ends the waiting loops if a
    /// run does not reach its results.
    /// </summary>
    private const int MostFrames = 60 * 60 * 20;
    /// <summary>
    /// A new name for each test instance, so tests running at the same time do not share saves.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "flickfall-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Both tests create folders under root, which this needs, as deleting a missing directory
    /// throws.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Input comes as a function because the built-in player needs the host it plays in. It is
    /// called, and the source set, before the scene loads, so the input is in place from the first
    /// frame.
    /// </summary>
    private static GameHost Host(string folder, int seed, Func<GameHost, IInputSource> input, string? recordingName = null)
    {
        var host = new GameHost(new HostOptions { Seed = seed, DataDirectory = folder, Log = new HostLog(), RecordingName = recordingName, ContainComponentErrors = true });
        host.Input.Source = input(host);
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        host.Scenes.LoadSceneNow(GameScenes.Main);
        return host;
    }

    /// <summary>
    /// The first two rows vary the device at full speed. The third plays with the mouse at 70
    /// percent speed, which also switches the predicted path on.
    /// </summary>
    [Theory]
    [InlineData(PlayerHands.Gamepad, 100)]
    [InlineData(PlayerHands.Keyboard, 100)]
    [InlineData(PlayerHands.Mouse, 70)]
    public void A_run_played_on_a_pad_or_the_keyboard_or_with_assists_replays_to_the_same_scene(PlayerHands hands, int speed)
    {
        var folder = Path.Combine(root, "player");
        Directory.CreateDirectory(folder);
        // The assists are the settings file's, which the recording carries.
        var settings = new PlayerSettings();
        settings.Assists.GameSpeed = speed;
        settings.Assists.PredictedPath = speed != 100;
        // Must come before the recording header is made below, because the header takes in the
        // folder's files as they are at that moment.
        SettingsFile.Save(new SaveContext(folder, new HostLog()), settings);
        var file = Path.Combine(root, "run.rec");
        InputRecorder? recorder = null;
        BuiltInPlayer? hand = null;
        // Host calls the function before it returns, so recorder and hand are set by the time the
        // next lines use them. The seed 6 is given twice, to the host and to the header, and the
        // two must agree for the replay to match.
        var recorded = Host(folder, seed: 6, h => recorder = new InputRecorder(File.Create(file), RunFiles.Header(6, GameScenes.Main, "0.1", folder), hand = new BuiltInPlayer(h, seed: 4) { Hands = hands }));
        using (recorder)
        {
            // 2400 frames, or 40 seconds of play.
            recorded.RunFrames(60 * 40, Frame);
            recorder!.Finish(new SceneFingerprint().Of(recorded));
        }

        // Guards against an idle run, which would replay correctly without proving anything about
        // the input.
        Assert.True(hand!.Flicks > 10, $"{hand.Flicks} flicks");
        Assert.Equal(hands switch { PlayerHands.Gamepad => InputDevice.Gamepad, PlayerHands.Keyboard => InputDevice.Keyboard, _ => InputDevice.Pointer }, recorded.Input.LastDevice);
        Assert.Equal(speed / 100f, recorded.Time.Speed);
        var recording = Recording.Load(file, out var failure);
        Assert.True(recording != null, failure);
        var replayFolder = Path.Combine(root, "replay");
        // Restores into a separate folder, so the replay starts from the files in the recording
        // and not from what the recorded run left behind.
        RunFiles.Restore(recording.Header, replayFolder);
        var player = recording.Play();
        var replayed = Host(replayFolder, recording.Header.Seed, _ => player);
        while (!player.Finished)
        {
            replayed.RunFrame(Frame);
        }

        Assert.Equal(speed / 100f, replayed.Time.Speed);
        Assert.Equal(Gm(recorded).assists, Gm(replayed).assists);
        Assert.Equal(Gm(recorded).bumpScore, Gm(replayed).bumpScore);
        Assert.Equal(recording.EndFingerprint, new SceneFingerprint().Of(replayed));
    }

    private static GameManager Gm(GameHost host) => host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();

    [Fact]
    public void A_recorded_run_replays_from_its_own_saves_to_the_same_score_and_scene_and_the_play_log_names_it()
    {
        var folder = Path.Combine(root, "player");
        Directory.CreateDirectory(folder);
        // A first run leaves saves behind; the recorded run starts from them.
        var first = Host(folder, seed: 3, h => new BuiltInPlayer(h, seed: 1));
        // The play log appears once a run has been written to it, so its existence shows that
        // there are saves to start from; the file is looked for after every 60 frames.
        while (first.Time.FrameCount < MostFrames && !File.Exists(Path.Combine(folder, SaveManager.PlayLogFileName)))
        {
            first.RunFrames(60, Frame);
        }

        var file = Path.Combine(root, "run.rec");
        // Made before the recorded host exists, so it holds the saves as they stood before that
        // run changed them.
        var header = RunFiles.Header(5, GameScenes.Main, "0.1", folder);
        Assert.Contains(header.Files, f => f.Name == SaveManager.PlayLogFileName);
        InputRecorder? recorder = null;
        var recorded = Host(folder, seed: 5, h => recorder = new InputRecorder(File.Create(file), header, new BuiltInPlayer(h, seed: 2)), recordingName: file);
        var logPath = Path.Combine(folder, SaveManager.PlayLogFileName);
        // The path is serialised as JSON so that escaped characters, such as the backslashes of a
        // Windows path, match the text in the log.
        var entry = $"\"recording\": {System.Text.Json.JsonSerializer.Serialize(file)}";
        using (recorder)
        {
            // On until the run has its results, and its entry in the play log.
            while (recorded.Time.FrameCount < MostFrames && !File.ReadAllText(logPath).Contains(entry, StringComparison.Ordinal))
            {
                recorded.RunFrames(60, Frame);
            }

            // Records one more second after the entry appears, so the replay also covers frames
            // beyond the results.
            recorded.RunFrames(60, Frame);
            recorder!.Finish(new SceneFingerprint().Of(recorded));
        }

        Assert.Contains(entry, File.ReadAllText(logPath), StringComparison.Ordinal);

        var recording = Recording.Load(file, out var failure);
        Assert.True(recording != null, failure);
        var replayFolder = Path.Combine(root, "replay");
        RunFiles.Restore(recording.Header, replayFolder);
        var player = recording.Play();
        var replayed = Host(replayFolder, recording.Header.Seed, _ => player);
        while (!player.Finished)
        {
            replayed.RunFrame(Frame);
        }

        // Equal frame counts show that the replay took exactly as many frames as were recorded, so
        // the scenes are compared at the same moment.
        Assert.Equal(recorded.Time.FrameCount, replayed.Time.FrameCount);
        Assert.True(Gm(recorded).bumpScore > 0, "the recorded run scored nothing");
        Assert.Equal(Gm(recorded).bumpScore, Gm(replayed).bumpScore);
        Assert.Equal(recording.EndFingerprint, new SceneFingerprint().Of(replayed));
    }
}
