using System.Numerics;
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
    private readonly string root = Path.Combine(Path.GetTempPath(), "flickfall-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A player's hand: flicks on a beat in turning directions, and taps that skip the waits.</summary>
    private sealed class Hand : IInputSource
    {
        private readonly ScriptedInput input = new();
        private int frame;

        public void Sample(RawInput into)
        {
            frame++;
            var beat = frame % 70;
            var flick = frame / 70;
            var centre = new Vector2(960, 540);
            var angle = flick * 101f * (MathF.PI / 180f);
            var pull = flick == 0 ? new Vector2(0, -250) : new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 200f;
            if (beat == 20)
            {
                input.Press(centre);
            }
            else if (beat is > 20 and <= 28)
            {
                input.MoveTo(centre + (pull * ((beat - 20) / 8f)));
            }
            else if (beat == 29)
            {
                input.Release();
            }

            input.Sample(into);
        }
    }

    private GameHost Host(string folder, int seed, IInputSource input, string? recordingName = null)
    {
        var log = new HostLog();
        var host = new GameHost(new HostOptions { Seed = seed, DataDirectory = folder, Input = input, Log = log, RecordingName = recordingName, ContainComponentErrors = true });
        GameContent.RegisterScenes(host);
        host.Scenes.LoadSceneNow(GameScenes.Main);
        return host;
    }

    private static GameManager Gm(GameHost host) => host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();

    [Fact]
    public void A_recorded_run_replays_from_its_own_saves_to_the_same_score_and_scene_and_the_play_log_names_it()
    {
        var folder = Path.Combine(root, "player");
        Directory.CreateDirectory(folder);
        // A first run leaves saves behind; the recorded run starts from them.
        Host(folder, seed: 3, new Hand()).RunFrames(1800, Frame);

        var file = Path.Combine(root, "run.rec");
        var header = RunFiles.Header(5, GameScenes.Main, "0.1", folder);
        Assert.Contains(header.Files, f => f.Name == SaveManager.PlayLogFileName);
        GameHost recorded;
        using (var recorder = new InputRecorder(File.Create(file), header, new Hand()))
        {
            recorded = Host(folder, seed: 5, recorder, recordingName: file);
            recorded.RunFrames(2400, Frame);
            recorder.Finish(new SceneFingerprint().Of(recorded));
        }

        var log = File.ReadAllText(Path.Combine(folder, SaveManager.PlayLogFileName));
        Assert.Contains($"\"recording\": {System.Text.Json.JsonSerializer.Serialize(file)}", log, StringComparison.Ordinal);

        var recording = Recording.Load(file, out var failure);
        Assert.True(recording != null, failure);
        var replayFolder = Path.Combine(root, "replay");
        RunFiles.Restore(recording.Header, replayFolder);
        var player = recording.Play();
        var replayed = Host(replayFolder, recording.Header.Seed, player);
        while (!player.Finished)
        {
            replayed.RunFrame(Frame);
        }

        Assert.Equal(2400, replayed.Time.FrameCount);
        Assert.True(Gm(recorded).bumpScore > 0, "the recorded run scored nothing");
        Assert.Equal(Gm(recorded).bumpScore, Gm(replayed).bumpScore);
        Assert.Equal(recording.EndFingerprint, new SceneFingerprint().Of(replayed));
    }
}
