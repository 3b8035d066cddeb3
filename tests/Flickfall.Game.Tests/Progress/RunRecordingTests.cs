/*
 * Plays runs in a GameHost while a RunRecorder sits between the built-in player and the host's
 * input, then checks the recordings, the play log and the scenes that list them. Session builds
 * that host and opens its first run, and PlayToResultsAndRestart drives it to the results panel. A
 * finished recording is then opened through RunReplay or, when asked for through RunPlan, by
 * ReplayTheatre. Game and recorder are given the same data folder, so what one writes the history
 * and replay readers can find. The rule for which recordings to keep is tested on file names
 * alone.
 */
using Flickfall.Game.Autoplay;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Progress;

/// <summary>Every run is recorded as it is played, and its recording replays it exactly, wherever in a session it was.</summary>
public sealed class RunRecordingTests : IDisposable
{
    /// <summary>
    /// Ten minutes at 60 frames a second, 36,000 frames. It is held against the host's own frame
    /// counter, so a run that never ends fails the test instead of hanging it.
    /// </summary>
    private const int MostFrames = 60 * 60 * 10;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a folder of its own
    /// and sees no other test's recordings.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "flickfall-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, which would fail a test that wrote
        // nothing to disk.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The recorder wraps the player and becomes the input source before the first scene loads, so
    /// the first run is recorded from its start. The plan is handed the same recorder once the
    /// scenes are registered. The seed goes to both host and player, and the clock is set by hand,
    /// so a session does not depend on the day it is played.
    /// </summary>
    private (GameHost Host, RunRecorder Recorder) Session(int seed, string folder)
    {
        var host = new GameHost(new HostOptions { Seed = seed, DataDirectory = folder, Log = new HostLog(), ContainComponentErrors = true });
        var recorder = new RunRecorder(new BuiltInPlayer(host, seed: seed), folder);
        host.Input.Source = recorder;
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        RunPlan.Of(host)!.recorder = recorder;
        host.UtcNow = new DateTime(2026, 12, 30, 21, 0, 0, DateTimeKind.Utc);
        host.Scenes.LoadSceneNow(GameScenes.Main);
        return (host, recorder);
    }

    /// <summary>
    /// Looks the manager up on each call, because a restart loads the scene anew and a manager kept
    /// from before would belong to the run that is over.
    /// </summary>
    private static GameManager Gm(GameHost host) => host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();

    /// <summary>Plays on until the run has its results, then a second more, then restarts it.</summary>
    private static void PlayToResultsAndRestart(GameHost host)
    {
        // Frames go by in blocks of 30, so the loop can pass the end of the run, or the cap, by up
        // to 29 frames.
        while (!Gm(host).resultsShown && host.Time.FrameCount < MostFrames)
        {
            host.RunFrames(30);
        }

        Assert.True(Gm(host).resultsShown, "the run never ended");
        host.RunFrames(60);
        // LoadScene only asks for the load, and the frame run after it carries it out. Without
        // that frame the caller would still be in the old run.
        host.Scenes.LoadScene(GameScenes.Main);
        host.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The second run is the one replayed because its host has already played another. A recording
    /// that leaned on anything left over from the first run would come to a different end in the
    /// replay's fresh host.
    /// </summary>
    [Fact]
    public void The_second_run_of_a_session_replays_in_a_host_of_its_own_to_the_same_end()
    {
        var folder = Path.Combine(root, "player");
        var (host, recorder) = Session(seed: 4, folder);
        PlayToResultsAndRestart(host);
        var first = recorder.LastWritten;
        PlayToResultsAndRestart(host);
        var second = recorder.LastWritten;
        Assert.NotNull(first);
        Assert.NotEqual(first, second);
        Assert.Equal(2, Directory.GetFiles(RecordingsFolder.PathIn(folder)).Length);

        // The play log keeps what ended each run, and what the history draws.
        var runs = new List<PlayLogRun>();
        using (var logFile = File.OpenRead(Path.Join(folder, SaveManager.PlayLogFileName)))
        {
            // Scan hands each run to runs.Add as it reads, and a null result would mean the log
            // could not be read.
            Assert.NotNull(PlayLogScanner.Scan(logFile, out _, runs.Add));
        }

        Assert.Equal(2, runs.Count);
        Assert.All(runs, r => Assert.NotEqual(DeathCauses.Group.Unknown, DeathCauses.GroupOf(r.Cause)));
        Assert.All(runs, r => Assert.True(r.Struck > 0 && r.Level >= 0 && r.Megas >= 0));

        var recording = Recording.Load(second!, out var failure);
        Assert.True(recording != null, failure);
        Assert.True(recording.Complete);
        var card = RunReplay.CardOf(recording, out failure);
        Assert.True(card != null, failure);
        Assert.True(card.Ended);
        Assert.True(card.Score > 0, "the recorded run scored nothing");
        // The score stands both in the card and in the file name. They must agree, since
        // RecordingsFolder.Kept ranks recordings by name without opening them.
        Assert.Equal(card.Score, RecordingsFolder.ParseName(Path.GetFileName(second!))!.Value.Score);

        using var replay = RunReplay.Open(recording, "0.1", new HostLog(), null, out failure);
        Assert.True(replay != null, failure);
        while (!replay.Finished)
        {
            replay.Step();
        }

        Assert.Equal(card.Score, Gm(replay.Host).bumpScore);
        Assert.True(replay.EndsAsRecorded);

        // Asked for from a screen, the window's replay player plays it over the screen, which stands still.
        var controls = new ScriptedInput();
        using var theatre = new ReplayTheatre(host, controls);
        // Watch only leaves a request in the plan. The theatre takes it up in BeforeFrame, and
        // from then on Active is the replay's host.
        RunPlan.Of(host)!.Watch(second!);
        theatre.BeforeFrame();
        Assert.NotNull(theatre.Replay);
        Assert.NotSame(host, theatre.Active);
        theatre.Press(ReplayTheatre.Control.Pause);
        Assert.Equal(0, theatre.RunFrames(0.5f));
        // Choosing a speed also ends the pause: no second press of Pause is needed before frames
        // run again.
        theatre.Press(ReplayTheatre.Control.Speed4);
        Assert.Equal(12, theatre.RunFrames(0.05f));   // 0.05 s at 4× is 12 frames of 1/60 s
        theatre.Press(ReplayTheatre.Control.Skip);
        while (!theatre.Replay!.Finished)
        {
            theatre.RunFrames(1f / 60f);
        }

        Assert.True(theatre.Replay.EndsAsRecorded);
        // Escape is read in BeforeFrame, which closes the replay and makes the player's own host
        // active again.
        controls.KeyDown(Key.Escape);
        theatre.BeforeFrame();
        Assert.Null(theatre.Replay);
        Assert.Same(host, theatre.Active);
    }

    /// <summary>
    /// The two groups overlap, so fewer than fifteen names stay. The ten best scores, 22 down to
    /// 12, belong to runs 13, 3, 16, 6, 19, 9, 12, 2, 15 and 5. Of the last five only 17 and 18 are
    /// not among them, which makes twelve.
    /// </summary>
    [Fact]
    public void The_folder_keeps_the_ten_best_runs_and_the_last_five()
    {
        var start = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        // Run i scores i * 7 % 23 (all different); the last five are runs 15 to 19.
        var names = Enumerable.Range(0, 20).Select(i => Path.GetFileName(Named(start.AddMinutes(i), i * 7 % 23))).ToList();
        // A name that is no recording's must be passed over without an error and must not appear
        // among the kept ones.
        var kept = RecordingsFolder.Kept(names.Append("notes.txt"));
        var best = Enumerable.Range(0, 20).OrderByDescending(i => i * 7 % 23).Take(10);
        var expected = best.Concat(Enumerable.Range(15, 5)).Distinct().Select(i => names[i]).ToHashSet();
        Assert.Equal(expected, kept);
    }

    /// <summary>
    /// NewPath gives a name with a score of eight zeros. This puts the score in their place, so 7
    /// becomes -00000007-, and sets the extension of a recording, with no file written.
    /// </summary>
    private string Named(DateTime made, int score) =>
        Path.ChangeExtension(RecordingsFolder.NewPath(root, made, RunKind.Regular).Replace("-00000000-", $"-{score:D8}-", StringComparison.Ordinal), RecordingsFolder.Extension);

    [Fact]
    public void The_history_and_the_replays_keep_a_run_played_with_assists_apart()
    {
        var folder = Path.Combine(root, "player");
        var (host, recorder) = Session(seed: 3, folder);
        foreach (var (score, assisted) in new[] { (400, false), (900, true) })
        {
            // The assist is set before the scene loads, so the run that opens has it from the
            // start.
            host.Assists.PredictedPath = assisted;
            host.Scenes.LoadSceneNow(GameScenes.Main);
            host.RunFrames(2);
            Gm(host).bumpScore = score;
            Gm(host).ShowResults();
        }

        host.Scenes.LoadSceneNow(HistoryScene.Name);
        host.RunFrames(1);

        var history = PlayHistory.Read(folder, out _)!;
        Assert.Equal((400, 900), (history.BestScore, history.AssistedBestScore));
        var best = host.Scenes.Find("Total5")!;
        Assert.Equal("history.best_assisted", best.FindChild("Label")!.RequireComponent<Flickfall.Host.UI.UiText>().TextKey);
        Assert.Equal("00900", best.FindChild("Value")!.RequireComponent<Flickfall.Host.UI.UiText>().Text);

        // The session's first run, left at once, is the third.
        var entries = ReplaysScene.Read(recorder.Folder, plan: null);
        Assert.Equal([(900, "path"), (400, null), (0, null)], entries.Select(e => (e.Card!.Score, e.Card.Assists)));
        host.Scenes.LoadSceneNow(ReplaysScene.Name);
        host.RunFrames(1);
        Assert.Equal("replays.assisted", host.Scenes.Find("Row0")!.FindChild("Note")!.RequireComponent<Flickfall.Host.UI.UiText>().TextKey);
        Assert.Null(host.Scenes.Find("Row1")!.FindChild("Note")!.RequireComponent<Flickfall.Host.UI.UiText>().TextKey);
    }

    /// <summary>
    /// Covers three ways to fail: text that is no recording, a well-formed name over only four
    /// bytes, and a file one byte over the size limit. Each must still be listed, with a problem
    /// and no card.
    /// </summary>
    [Fact]
    public void A_cut_short_foreign_or_huge_file_is_listed_as_unreadable_and_nothing_plays_it()
    {
        var folder = Path.Combine(root, "recordings");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "foreign.rec"), "not a recording at all");
        File.WriteAllBytes(Path.Combine(folder, "20261230-120000000-r-00000100-abcd.rec"), "FLKR"u8.ToArray());
        // The stream has to be closed before the folder is read, because File.Create shares the
        // file with no other reader. SetLength gives the size without writing the bytes.
        using (var huge = File.Create(Path.Combine(folder, "huge.rec")))
        {
            huge.SetLength(ReplaysScene.MaximumFileBytes + 1);
        }

        var entries = ReplaysScene.Read(folder, plan: null);
        Assert.Equal(3, entries.Count);
        Assert.All(entries, e => Assert.True(e.Card == null && !string.IsNullOrEmpty(e.Problem), e.Path));

        // Asked to play one anyway, the replay player says why and plays nothing.
        var (host, _) = Session(seed: 2, Path.Combine(root, "player"));
        using var theatre = new ReplayTheatre(host, new ScriptedInput());
        // The path skips the list and goes straight to the player, so the refusal must come from
        // the theatre's own check when it opens the file.
        RunPlan.Of(host)!.Watch(entries[0].Path);
        theatre.BeforeFrame();
        Assert.Null(theatre.Replay);
        Assert.StartsWith("Cannot be played", RunPlan.Of(host)!.watchStatus, StringComparison.Ordinal);
    }
}
