using System.Text.Json;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Progress;

/// <summary>What the results panel pays out and records: skill points, the high score and the play log.</summary>
public sealed class RunResultsTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private SaveContext QuietCtx => new(game.DataDirectory, new HostLog());

    private int StoredSkillPoints => SaveSystem.LoadPlayerData(QuietCtx)!.skillPoints;

    private GameManager OpenRun()
    {
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step();
        return game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
    }

    private JsonElement Rounds() =>
        JsonDocument.Parse(File.ReadAllText(Path.Join(game.DataDirectory, SaveManager.PlayLogFileName))).RootElement.GetProperty("rounds");

    private static void Collect(GameManager gm, int coins)
    {
        // Each coin adds one to money and to the score.
        gm.playerMoney += coins;
        gm.bumpScore += coins;
    }

    [Fact]
    public void The_skill_points_a_results_panel_announces_are_credited_once()
    {
        SaveSystem.SavePlayerData(QuietCtx, new PlayerSkills { skillPoints = 5 });
        var gm = OpenRun();
        Collect(gm, 7);

        gm.ShowResults();
        Assert.Equal("+70", gm.skillPoints!.Text);
        Assert.Equal(75, StoredSkillPoints);

        gm.ShowResults();   // shown again without a new coin
        Assert.Equal("+0", gm.skillPoints.Text);
        Assert.Equal(75, StoredSkillPoints);
        Assert.Equal(77, gm.bumpScore);
    }

    [Fact]
    public void A_revived_run_pays_each_coin_once_and_is_recorded_once_with_its_final_numbers()
    {
        var gm = OpenRun();
        gm.bumpScore = 1000;
        Collect(gm, 7);
        gm.maxCombo = 4;

        gm.ShowResults();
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
        var round = Assert.Single(Rounds().EnumerateArray());
        Assert.Equal(1110, round.GetProperty("score").GetInt32());
        Assert.Equal(6, round.GetProperty("maxC").GetInt32());
    }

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
        gm = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        gm.bumpScore = 550;
        gm.ShowResults();

        Assert.False(gm.newHigh!.ActiveSelf);
        Assert.Equal("00600", gm.hScore!.Text);
        Assert.Equal(2, Rounds().GetArrayLength());
        Assert.Equal(550, Rounds()[1].GetProperty("score").GetInt32());
    }
}

public sealed class VersionWipeResultsTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void After_an_update_the_first_results_keep_their_own_score_as_the_new_high_score()
    {
        var ctx = new SaveContext(game.DataDirectory, new HostLog());
        SaveSystem.SaveData(ctx, 900);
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
