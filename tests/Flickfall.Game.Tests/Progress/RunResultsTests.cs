/*
 * Opens the game scene in a TestGame, sets score and coins directly on the GameManager, calls
 * ShowResults and compares the panel's texts with what reached the disk. The first class covers
 * skill points, the high score and the play log, the second the separate best for runs with
 * assists, and the last the wipe after a version change. Saves a test starts from are written
 * before the scene loads. Stored values are read back through a SaveContext with its own log, so
 * they come from the files and not from the game's memory.
 */
using System.Text.Json;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Progress;

/// <summary>What the results panel pays out and records: skill points, the high score and the play log.</summary>
public sealed class RunResultsTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each read makes a new context with a log of its own, so lines logged by the test's loads and
    /// saves stay out of the game's log.
    /// </summary>
    private SaveContext QuietCtx => new(game.DataDirectory, new HostLog());

    private int StoredSkillPoints => SaveSystem.LoadPlayerData(QuietCtx)!.skillPoints;

    /// <summary>
    /// The step after the load lets the scene's objects start before a test changes the manager's
    /// numbers.
    /// </summary>
    private GameManager OpenRun()
    {
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step();
        return game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
    }

    /// <summary>
    /// Parses the file anew on each call, so an element taken before another ShowResults does not
    /// show the later state.
    /// </summary>
    private JsonElement Rounds() =>
        JsonDocument.Parse(File.ReadAllText(Path.Join(game.DataDirectory, SaveManager.PlayLogFileName))).RootElement.GetProperty("rounds");

    private static void Collect(GameManager gm, int coins)
    {
        // Each coin adds one to money and to the score.
        gm.playerMoney += coins;
        gm.bumpScore += coins;
    }

    /// <summary>
    /// A coin pays ten skill points, and the payout is added to the score too. Seven coins give
    /// +70, so the stored points go from 5 to 75 and the score from 7 to 77.
    /// </summary>
    [Fact]
    public void The_skill_points_a_results_panel_announces_are_credited_once()
    {
        SaveSystem.SavePlayerData(QuietCtx, new PlayerSkills { skillPoints = 5 });
        var gm = OpenRun();
        Collect(gm, 7);

        gm.ShowResults();
        Assert.Equal("+70", gm.skillPoints!.Text);
        Assert.Equal(75, StoredSkillPoints);

        // The coins were paid for by the first call, so this one must add nothing to the save or
        // to the score.
        gm.ShowResults();   // shown again without a new coin
        Assert.Equal("+0", gm.skillPoints.Text);
        Assert.Equal(75, StoredSkillPoints);
        Assert.Equal(77, gm.bumpScore);
    }

    /// <summary>
    /// Both payouts go into one entry. The first panel gives 1000 + 7 + 70 = 1077, and after the
    /// rebirth three more coins add 3 + 30, which makes 1110. There was no save before, so the
    /// stored points are 70 + 30 = 100.
    /// </summary>
    [Fact]
    public void A_revived_run_pays_each_coin_once_and_is_recorded_once_with_its_final_numbers()
    {
        var gm = OpenRun();
        gm.bumpScore = 1000;
        Collect(gm, 7);
        gm.maxCombo = 4;

        gm.ShowResults();
        // Two seconds of frames pass before the score text is read, so it is checked once the
        // panel has had time to settle.
        game.Step(120);
        Assert.Equal("01077", gm.yScore!.Text);
        Assert.Equal(1, Rounds().GetArrayLength());

        gm.Rebirth();
        Collect(gm, 3);
        gm.maxCombo = 6;
        gm.ShowResults();

        Assert.Equal("+30", gm.skillPoints!.Text);
        Assert.Equal(1077 + 3 + 30, gm.bumpScore);
        Assert.Equal(100, StoredSkillPoints);
        // Assert.Single fails if the second panel added an entry instead of replacing the one
        // written before the rebirth.
        var round = Assert.Single(Rounds().EnumerateArray());
        Assert.Equal(1110, round.GetProperty("score").GetInt32());
        Assert.Equal(6, round.GetProperty("maxC").GetInt32());
    }

    /// <summary>
    /// Beating 500 with 600 raises the stored best, so 550 in the next run is no record although it
    /// beats the score the session began with.
    /// </summary>
    [Fact]
    public void Each_run_of_a_session_gets_its_own_entry_and_the_high_score_carries_over()
    {
        SaveSystem.SaveData(QuietCtx, 500);
        var gm = OpenRun();
        gm.bumpScore = 600;
        gm.ShowResults();
        Assert.True(gm.newHigh!.ActiveSelf);
        Assert.Equal("00600", gm.hScore!.Text);

        game.Host.Scenes.LoadScene(GameScenes.Main);   // restart
        game.Step(2);
        // The restart built a new scene, so the manager has to be looked up again.
        gm = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        gm.bumpScore = 550;
        gm.ShowResults();

        Assert.False(gm.newHigh!.ActiveSelf);
        Assert.Equal("00600", gm.hScore!.Text);
        Assert.Equal(2, Rounds().GetArrayLength());
        Assert.Equal(550, Rounds()[1].GetProperty("score").GetInt32());
    }
}

/// <summary>The assisted best: set only by runs played with assists, kept in the game save beside the high score, shown as such.</summary>
public sealed class AssistedBestTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Loads the file on each read, so the two bests come from what the run has stored.
    /// </summary>
    private GameSave Saved => SaveSystem.LoadData(new SaveContext(game.DataDirectory, new HostLog()))!;

    private T Find<T>(string name)
        where T : Flickfall.Host.Core.Component => game.Host.Scenes.Find(name)!.RequireComponent<T>();

    /// <summary>Plays a run to its results with the score, with or without an assist.</summary>
    private GameManager Play(int score, bool assisted)
    {
        // Set before the scene loads, so that the run begins with the assist on or off.
        game.Host.Assists.PredictedPath = assisted;
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step(2);
        var gm = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        gm.bumpScore = score;
        gm.ShowResults();
        return gm;
    }

    /// <summary>
    /// Each kind of run is measured only against its own best. The 250 without assists beats the
    /// assisted 200 yet changes nothing, and the 350 with assists beats the high score of 280 yet
    /// raises only the assisted best.
    /// </summary>
    [Theory]
    // Over a save of 280 and 200 with assists: the run, then both bests after it, the new high score's line, the assisted mark
    [InlineData(300, false, 300, 200, true, null)]
    [InlineData(250, false, 280, 200, false, null)]
    [InlineData(350, true, 280, 350, false, GameManager.AssistedNewBestKey)]
    [InlineData(150, true, 280, 200, false, GameManager.AssistedKey)]
    public void Each_run_sets_only_its_own_best(int score, bool assisted, int high, int assistedBest, bool newHigh, string? mark)
    {
        SaveSystem.SaveData(new SaveContext(game.DataDirectory, new HostLog()), 280, 200);

        var gm = Play(score, assisted);

        Assert.Equal((high, assistedBest), (Saved.highScore, Saved.assistedHighScore));
        Assert.Equal(newHigh, gm.newHigh!.ActiveSelf);
        // A null mark stands for a run without assists, where the label's object must be inactive,
        // so its text key is not looked at.
        Assert.Equal(mark != null, gm.assistedMark!.GameObject.ActiveSelf);
        if (mark != null)
        {
            Assert.Equal(mark, gm.assistedMark.TextKey);
        }

        // The panel's best line follows the run: one with assists shows the assisted best under
        // its own caption, any other shows the high score.
        Assert.Equal(assisted ? GameManager.AssistedBestKey : GameManager.HighScoreKey, gm.hScoreLabel!.TextKey);
        Assert.Equal(GameManager.FormatScore(assisted ? assistedBest : high), gm.hScore!.Text);
    }

    [Fact]
    public void The_title_and_the_home_show_the_assisted_best_apart_and_a_player_without_one_sees_none()
    {
        game.Host.Scenes.LoadSceneNow(GameScenes.Menu);
        game.Step();
        // With no assisted best the object is missing from the scene altogether, not merely empty.
        Assert.Null(game.Host.Scenes.Find("AssistedBest"));

        Play(400, assisted: false);
        Play(250, assisted: true);
        game.Host.Scenes.LoadSceneNow(GameScenes.Menu);
        game.Step();
        Assert.Contains("00400", Find<UiText>("HighScore").Text, StringComparison.Ordinal);
        Assert.Equal("Best with assists  00250", Find<UiText>("AssistedBest").Text);

        // A new run's home shows the best that run sets out to beat.
        foreach (var (assisted, caption, value) in new[] { (true, GameManager.AssistedBestKey, "00250"), (false, GameManager.HighScoreKey, "00400") })
        {
            game.Host.Assists.PredictedPath = assisted;
            game.Host.Scenes.LoadSceneNow(GameScenes.Main);
            game.Step(2);
            Assert.Equal((caption, value), (Find<UiText>("HomeHighScoreCaption").TextKey, Find<UiText>("HomeHighScore").Text));
        }
    }
}

/// <summary>
/// Checks the order of two steps within ShowResults. The wipe of an older version's records must
/// come before this run's score is stored; the other way round, the wipe would take the 500 as
/// well. Because the 900 is gone by then, the lower 500 counts as a new high score.
/// </summary>
public sealed class VersionWipeResultsTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void After_an_update_the_first_results_keep_their_own_score_as_the_new_high_score()
    {
        var ctx = new SaveContext(game.DataDirectory, new HostLog());
        SaveSystem.SaveData(ctx, 900);
        // Version 0.0 is lower than the game's own, which is what makes the run's save clear the
        // log and the high score.
        File.WriteAllText(
            Path.Join(game.DataDirectory, SaveManager.PlayLogFileName),
            """{ "version": "0.0", "hScore": 900, "hTime": 30, "rounds": [ { "score": 900, "time": 30, "maxC": 4, "cards": "" } ] }""");
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step();
        var gm = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        gm.bumpScore = 500;

        gm.ShowResults();

        Assert.Equal(500, SaveSystem.LoadData(ctx)!.highScore);   // the old version's 900 is wiped, this run is kept
        Assert.Equal("00500", gm.hScore!.Text);
        Assert.True(gm.newHigh!.ActiveSelf);
    }
}
