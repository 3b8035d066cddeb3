/*
 * Drives the SaveManager of a running game scene and checks the game save, the play log and the
 * error lines it leaves behind. OpenMain loads the scene, runs a frame and returns the manager; a
 * test then calls SaveRound, GetHighScore or IsNewHighScore directly, without playing. Files are
 * often replaced after that start, which shows that the manager goes by the disk at the time of
 * the call. The later tests cover version checks, damaged logs and how long one manager lives.
 */
using System.Text.Json;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Progress;

public sealed class SaveManagerTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private string PathOf(string fileName) => Path.Join(game.DataDirectory, fileName);

    /// <summary>
    /// Loads and saves made by the test log here, so Errors holds only what the game itself
    /// reported.
    /// </summary>
    private SaveContext QuietCtx => new(game.DataDirectory, new HostLog());

    private int StoredHighScore => SaveSystem.LoadData(QuietCtx)!.highScore;

    /// <summary>Opens the game scene and runs its first frame, so the save manager has started.</summary>
    private SaveManager OpenMain()
    {
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step();
        return SaveManager.Find(game.Host.Scenes)!;
    }

    /// <summary>
    /// Reads the file again on each call, so a check made after SaveRound sees what that call
    /// wrote.
    /// </summary>
    private JsonElement ReadPlayLog() => JsonDocument.Parse(File.ReadAllText(PathOf(SaveManager.PlayLogFileName))).RootElement;

    private void WritePlayLog(string json) => File.WriteAllText(PathOf(SaveManager.PlayLogFileName), json);

    /// <summary>
    /// Copies the lines collected so far; errors logged later need a new read.
    /// </summary>
    private List<string> Errors => [.. game.Log.Errors];

    /// <summary>
    /// Errors[0] shows that the missing save is the first thing reported, ahead of other lines such
    /// as one about the play log.
    /// </summary>
    [Fact]
    public void First_launch_writes_a_game_save_with_high_score_zero_after_the_not_found_line()
    {
        OpenMain();

        Assert.True(File.Exists(PathOf(SaveSystem.GameDataFileName)));
        Assert.Equal(0, StoredHighScore);
        Assert.StartsWith("Save not found in ", Errors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The comparison is strict: 100 against a stored 100 is not new, while 101 is.
    /// </summary>
    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(100, 101, true)]
    [InlineData(100, 0, false)]
    [InlineData(0, 1, true)]
    public void A_new_high_score_must_beat_the_stored_one(int stored, int score, bool expected)
    {
        SaveSystem.SaveData(QuietCtx, stored);
        var sm = OpenMain();
        sm.highScore = 5000;   // the file decides, not memory

        Assert.Equal(expected, sm.IsNewHighScore(score));
    }

    /// <summary>
    /// GetHighScore both returns and stores the better score. After it has stored 450, a score of
    /// 450 only ties, so IsNewHighScore has to be asked before GetHighScore if the answer is to
    /// mean anything.
    /// </summary>
    [Fact]
    public void GetHighScore_keeps_the_better_score_and_a_stored_best_is_no_longer_new()
    {
        SaveSystem.SaveData(QuietCtx, 300);
        var sm = OpenMain();

        Assert.Equal(300, sm.GetHighScore(120));
        Assert.Equal(300, StoredHighScore);

        Assert.Equal(450, sm.GetHighScore(450));
        Assert.Equal(450, StoredHighScore);
        Assert.False(sm.IsNewHighScore(450));
    }

    [Fact]
    public void GetHighScore_over_a_record_of_another_class_takes_the_score_and_says_so()
    {
        var sm = OpenMain();
        // Written after the start, so the manager meets a readable record of the wrong class where
        // it has already seen a proper save.
        File.WriteAllBytes(PathOf(SaveSystem.GameDataFileName), SaveRecordWriter.Write(new GameSaves(new TutorialSaves())));

        Assert.Equal(77, sm.GetHighScore(77));

        Assert.Contains(SaveManager.NoGameSaveLine, Errors);
        Assert.Equal(77, StoredHighScore);
    }

    /// <summary>
    /// The purge leaves a log of the same version with its totals at zero and no rounds, and a game
    /// save with a high score of 0. The 40 skill points live in another file and must stay.
    /// </summary>
    [Fact]
    public void Purge_at_first_start_wipes_high_score_and_play_log_but_not_the_skills()
    {
        SaveSystem.SaveData(QuietCtx, 900);
        var skills = new PlayerSkills { skillPoints = 40 };
        SaveSystem.SavePlayerData(QuietCtx, skills);
        WritePlayLog("""{ "version": "0.1", "hScore": 900, "hTime": 30, "rounds": [ { "score": 900, "time": 30, "maxC": 4, "cards": "" } ] }""");
        // Replaces the scene's builder with one that also sets purgeSave, so the flag is already
        // on when the objects run their first frame.
        game.Host.Scenes.Register(GameScenes.Main, h => MainScene.Build(h).GameManager.purgeSave = true);

        OpenMain();

        Assert.Equal(0, StoredHighScore);
        var log = ReadPlayLog();
        Assert.Equal("0.1", log.GetProperty("version").GetString());
        Assert.Equal(0, log.GetProperty("hScore").GetInt32());
        Assert.Equal(0, log.GetProperty("hTime").GetSingle());
        Assert.Equal(0, log.GetProperty("rounds").GetArrayLength());
        Assert.Equal(40, SaveSystem.LoadPlayerData(QuietCtx)!.skillPoints);
        var purgedBy = Errors.IndexOf(SaveManager.PurgedByGameManagerLine);
        // IndexOf gives -1 for a missing line, and other lines would then count as later, so the
        // first line has to be present as well.
        Assert.True(purgedBy >= 0 && Errors.IndexOf(SaveManager.PurgedLine) > purgedBy);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 12.5 drops to 12 and 13.5 rises to 14. The rounded time
    /// must be the same in the manager's memory, in the round and in the log's hTime.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12f)]
    [InlineData(13.5f, 14f)]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    public void Run_times_round_to_whole_seconds_halves_to_even(float time, float expected)
    {
        var sm = OpenMain();

        sm.SaveRound(10, time, 1);

        Assert.Equal(expected, sm.highTime);
        Assert.Equal(expected, ReadPlayLog().GetProperty("rounds")[0].GetProperty("time").GetSingle());
        Assert.Equal(expected, ReadPlayLog().GetProperty("hTime").GetSingle());
    }

    [Fact]
    public void The_first_round_starts_a_log_of_the_current_version_with_keys_in_order_and_indented()
    {
        var sm = OpenMain();
        // Set before SaveRound, which stamps the current version on a log it has to start.
        sm.version = "1.4";
        sm.AddCard("Aim2");
        sm.AddCard("Shi1");

        sm.SaveRound(1234, 61.2f, 9);

        Assert.Contains(SaveManager.NoPlayLogLine, Errors);
        var text = File.ReadAllText(PathOf(SaveManager.PlayLogFileName));
        // The two spaces after the line break prove the indentation.
        Assert.Contains("\n  \"version\": \"1.4\"", text, StringComparison.Ordinal);
        AssertInOrder(text, "\"version\"", "\"hScore\"", "\"hTime\"", "\"rounds\"", "\"score\"", "\"time\"", "\"maxC\"", "\"cards\"");
        var round = Assert.Single(ReadPlayLog().GetProperty("rounds").EnumerateArray());
        Assert.Equal(1234, round.GetProperty("score").GetInt32());
        Assert.Equal(61f, round.GetProperty("time").GetSingle());
        Assert.Equal(9, round.GetProperty("maxC").GetInt32());
        // Each card is written with a space before it, so the text begins with one.
        Assert.Equal(" Aim2 Shi1", round.GetProperty("cards").GetString());
    }

    [Fact]
    public void Runs_are_appended_oldest_first_and_a_run_without_cards_records_an_empty_text()
    {
        var sm = OpenMain();
        sm.SaveRound(100, 10, 1);
        // Done by hand here, where a reload of the game scene would do it, so the next call counts
        // as another run and does not stand for the first.
        sm.currentRound++;   // the next run
        sm.SaveRound(200, 20, 2);

        var rounds = ReadPlayLog().GetProperty("rounds");
        Assert.Equal(2, rounds.GetArrayLength());
        Assert.Equal(100, rounds[0].GetProperty("score").GetInt32());
        Assert.Equal(200, rounds[1].GetProperty("score").GetInt32());
        Assert.Equal("", rounds[1].GetProperty("cards").GetString());
        Assert.Equal(20f, ReadPlayLog().GetProperty("hTime").GetSingle());
    }

    /// <summary>
    /// Versions are compared as numbers, and a missing one counts as older. A wiped log holds only
    /// the new run and takes the current version. A log that is kept has two runs and its own
    /// version, so 1.3 is not lowered to 1.2.
    /// </summary>
    [Theory]
    [InlineData("1.1", "1.2", true)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.3", "1.2", false)]
    [InlineData("", "1.2", true)]
    public void A_log_of_an_older_version_or_none_is_wiped_with_the_high_score_before_the_run_is_added(string logged, string current, bool wiped)
    {
        SaveSystem.SaveData(QuietCtx, 500);
        var sm = OpenMain();
        sm.version = current;
        WritePlayLog($$"""{ "version": "{{logged}}", "hScore": 500, "hTime": 8, "rounds": [ { "score": 500, "time": 8, "maxC": 3, "cards": "" } ] }""");

        sm.SaveRound(42, 5, 1);

        var log = ReadPlayLog();
        Assert.Equal(wiped ? 1 : 2, log.GetProperty("rounds").GetArrayLength());
        // After a wipe the stored best is 0 and not 42, because SaveRound writes the play log and
        // leaves storing a new best to GetHighScore.
        Assert.Equal(wiped ? 0 : 500, StoredHighScore);
        Assert.Equal(wiped ? current : logged, log.GetProperty("version").GetString());
        if (wiped)
        {
            Assert.Contains(logged == "" ? SaveManager.NoVersionLine : $"Older Version Found.({logged} < {current}) Clear Highscore.", Errors);
        }
    }

    /// <summary>
    /// Either side can be the unreadable one: 1.2.0 has two points and beta has no digits. With
    /// nothing to compare, the run is added to the old log and the high score stays.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2")]
    [InlineData("1.1", "beta")]
    public void A_version_that_is_no_decimal_number_purges_nothing_and_is_logged(string logged, string current)
    {
        SaveSystem.SaveData(QuietCtx, 500);
        var sm = OpenMain();
        sm.version = current;
        WritePlayLog($$"""{ "version": "{{logged}}", "hScore": 500, "hTime": 8, "rounds": [ { "score": 500, "time": 8, "maxC": 3, "cards": "" } ] }""");

        sm.SaveRound(42, 5, 1);

        Assert.Equal(2, ReadPlayLog().GetProperty("rounds").GetArrayLength());
        Assert.Equal(500, StoredHighScore);
        Assert.Contains(Errors, l => l.StartsWith("Version check skipped", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// The texts are cut short, have the wrong root or a value of the wrong type, repeat a key or
    /// carry text after the end. The time of 1e39 is valid JSON but beyond the largest float, about
    /// 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": \"0.1\", \"rounds\": [ ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"version\": \"0.1\", \"hScore\": \"lots\" }")]
    [InlineData("{ \"version\": \"0.1\", \"rounds\": [ 5 ] }")]
    [InlineData("{ \"version\": \"0.1\", \"rounds\": { } }")]
    [InlineData("{ \"version\": \"0.1\", \"rounds\": [ { \"time\": 1e39 } ] }")]
    [InlineData("{ \"version\": \"0.1\", \"rounds\": [ { \"cards\": 7 } ] }")]
    [InlineData("{ \"version\": \"0.1\", \"rounds\": [ ], \"rounds\": [ ] }")]
    [InlineData("{ \"version\": \"0.1\" } trailing")]
    public void A_bad_play_log_is_kept_aside_with_a_clear_line_and_a_new_log_is_started(string bad)
    {
        SaveSystem.SaveData(QuietCtx, 500);
        var sm = OpenMain();
        WritePlayLog(bad);

        sm.SaveRound(42, 5, 1);

        var keptAs = PathOf(SaveManager.PlayLogFileName) + ".corrupt";
        // The copy must match the damaged text exactly, so nothing a player had is lost when the
        // new log takes its place.
        Assert.Equal(bad, File.ReadAllText(keptAs));
        Assert.Contains(Errors, l => l.StartsWith("Could not read ", StringComparison.Ordinal) && l.Contains(keptAs, StringComparison.Ordinal));
        Assert.Equal(1, ReadPlayLog().GetProperty("rounds").GetArrayLength());
        Assert.Equal(500, StoredHighScore);   // a damaged log is no reason to wipe the high score
    }

    /// <summary>
    /// The second manager can know of the first run only from the file. It must keep that round,
    /// raise hTime from 30 to 50, and leave hScore at 300, since its own 100 is lower.
    /// </summary>
    [Fact]
    public void A_log_written_is_read_back_by_the_next_save_manager()
    {
        var sm = OpenMain();
        sm.GetHighScore(300);
        sm.SaveRound(300, 30, 3);

        // Another scene removes the save manager; the next game scene makes a fresh one that reads the file.
        game.Host.Scenes.LoadSceneNow(SkillTreeScene.Name);
        // The old manager has to be gone before the game scene opens again, or OpenMain would find
        // that one and the file would not be needed.
        game.Step(2);
        Assert.Null(SaveManager.Find(game.Host.Scenes));
        var fresh = OpenMain();
        Assert.NotSame(sm, fresh);
        fresh.SaveRound(100, 50, 1);

        var log = ReadPlayLog();
        Assert.Equal(2, log.GetProperty("rounds").GetArrayLength());
        Assert.Equal(50f, log.GetProperty("hTime").GetSingle());
        Assert.Equal(300, log.GetProperty("hScore").GetInt32());
    }

    /// <summary>
    /// A reload of the game scene keeps the manager, starts the next round and empties its card
    /// list. The new scene must not add a second manager, and its GameManager must hold the one
    /// that was kept.
    /// </summary>
    [Fact]
    public void One_save_manager_lives_across_reloads_of_the_game_scene()
    {
        var sm = OpenMain();
        sm.AddCard("Aim2");
        Assert.Equal(1, sm.currentRound);

        game.Host.Scenes.LoadScene(GameScenes.Main);   // a restart
        game.Step(2);

        Assert.Same(sm, SaveManager.Find(game.Host.Scenes));
        Assert.Single(game.Host.Scenes.Roots, r => r.Name == SaveManager.ObjectName);
        Assert.Equal(2, sm.currentRound);
        Assert.Empty(sm.cards);   // the new run's card list
        Assert.Same(sm, game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>().sm);
    }

    /// <summary>
    /// Each search starts just after the previous match, so a part that occurs only earlier in the
    /// text counts as missing. Callers pass the keys with their quotes, which keeps "score" from
    /// matching inside "hScore".
    /// </summary>
    private static void AssertInOrder(string text, params string[] parts)
    {
        var at = 0;
        foreach (var part in parts)
        {
            var next = text.IndexOf(part, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"{part} missing or out of order in {text}");
            at = next + part.Length;
        }
    }
}
