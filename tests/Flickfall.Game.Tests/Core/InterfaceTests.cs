/*
 * Follows the interface as a player meets it: the home state, the battle, a death, the results,
 * the continue menu and the skill tree. Each test usually opens the main scene with Open, starts
 * the battle with StartBattle, then drives the game manager or clicks buttons found by name. It
 * checks the texts and which panels are active, with a frame run wherever a change needs one to
 * appear. Object names in the scene are therefore part of what these tests depend on.
 */
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Core;

/// <summary>What a new player reads on screen: the score, the high score, the cause of a death, one panel at a time.</summary>
public sealed class InterfaceTests : IDisposable
{
    /// <summary>
    /// Created without loading the main scene, so that Open can put a save in the data folder
    /// first.
    /// </summary>
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so it does not hold on to a manager from a scene that has
    /// since been replaced.
    /// </summary>
    private GameManager Gm => game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();

    private T Named<T>(string name) where T : class => game.Host.Scenes.Find(name)!.RequireComponent<T>();

    private void Open(int storedHighScore = 0)
    {
        if (storedHighScore > 0)
        {
            // The save has to be written before the scene loads, since the home state shows the
            // stored score from its first frame. With 0 nothing is written and the game starts
            // without a stored high score.
            SaveSystem.SaveData(new SaveContext(game.DataDirectory, new HostLog()), storedHighScore);
        }

        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step();
    }

    private void StartBattle()
    {
        // Starts the battle by a direct call, so no flick has to be aimed at the messenger.
        game.Host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        game.Step();
    }

    [Fact]
    public void The_score_counts_up_to_the_run_score_and_swells_only_on_a_big_award()
    {
        Open();
        StartBattle();
        var counter = game.Host.Scenes.FindComponent<ScoreCounter>()!;
        Assert.Equal("00000", counter.text!.Text);

        // One point under the threshold: the counter must catch up within 60 frames while its
        // scale stays at exactly 1.
        Gm.bumpScore += ScoreCounter.BigAward - 1;
        game.Step(60);
        Assert.Equal(GameManager.FormatScore(ScoreCounter.BigAward - 1), counter.text.Text);
        Assert.Equal(1f, counter.GameObject.LocalScale.X);   // a small award does not swell

        var before = counter.shown;
        // This relies on 300 being at least BigAward; if that constant is raised past 300, the
        // swell checked below no longer follows.
        Gm.bumpScore += 300;
        game.Step();
        Assert.InRange(counter.shown, before + 1, Gm.bumpScore - 1);   // counting, not jumping
        Assert.True(counter.GameObject.LocalScale.X > 1.2f);
        // Two seconds are enough for the count to arrive and for the scale to return to 1.
        game.Step(120);
        Assert.Equal(GameManager.FormatScore(Gm.bumpScore), counter.text.Text);
        Assert.Equal(1f, counter.GameObject.LocalScale.X);
    }

    [Fact]
    public void The_home_state_shows_the_high_score_and_the_battle_takes_it_away()
    {
        Open(storedHighScore: 1234);

        // Five digits with leading zeros, so 1234 reads "01234".
        Assert.Equal("01234", Named<UiText>("HomeHighScore").Text);
        StartBattle();
        Assert.Null(game.Host.Scenes.Find("HomeHint"));
    }

    [Fact]
    public void A_death_is_shown_at_the_base_through_the_slow_motion_and_a_revive_clears_it()
    {
        Open();
        StartBattle();
        var alarm = game.Host.Scenes.FindComponent<BaseHitAlarm>()!;

        Gm.GameOver();
        game.Step();
        Assert.True(alarm.caption!.GameObject.ActiveInHierarchy);
        // Compares the text's key and not the words shown, so the check does not depend on the
        // language.
        Assert.Equal(BaseHitAlarm.Caption, alarm.captionText!.TextKey);
        Assert.True(alarm.flash!.ActiveInHierarchy);
        // Above the base, which sits at the bottom centre of the picture.
        var at = alarm.caption.AnchoredPosition;
        // Allows 60 to either side of 960 across the picture.
        Assert.InRange(at.X, 900f, 1020f);
        Assert.InRange(at.Y, 150f, 700f);

        game.Step(60);   // a real second later, time all but stopped: still there
        Assert.True(alarm.caption.GameObject.ActiveInHierarchy);

        // The revive follows the results here, the same order as in a run.
        Gm.ShowResults();
        Gm.Rebirth();
        game.Step();
        Assert.False(alarm.caption.GameObject.ActiveInHierarchy);
        Assert.False(alarm.flash.ActiveInHierarchy);
    }

    [Fact]
    public void The_continue_menu_takes_the_place_of_the_results_and_gives_it_back()
    {
        Open();
        StartBattle();
        Gm.ShowResults();

        // Clicking the real buttons also covers their wiring to the manager; the two panels must
        // swap in both directions and not show together.
        Named<UiButton>("TapToContinue").Click();
        Assert.False(Gm.go!.ActiveSelf);
        Assert.True(Gm.continueObj!.ActiveSelf);

        Named<UiButton>("BackToResults").Click();
        Assert.True(Gm.go.ActiveSelf);
        Assert.False(Gm.continueObj.ActiveSelf);
    }

    [Fact]
    public void The_results_lead_to_the_skill_tree_whose_play_comes_back_to_the_game()
    {
        Open();
        StartBattle();
        Gm.ShowResults();

        Named<UiButton>("SkillTree").Click();
        // The scene change takes effect while a frame runs, so one is stepped between the click
        // and the check.
        game.Step();
        Assert.Equal(GameScenes.SkillTree, game.Host.Scenes.ActiveSceneName);

        Named<UiButton>("Back").Click();
        game.Step();
        Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(GameScenes.Main)]
    [InlineData(GameScenes.SkillTree)]
    [InlineData(GameScenes.Menu)]
    public void No_text_is_smaller_than_the_interface_caption(string scene)
    {
        game.Host.Scenes.LoadSceneNow(scene);
        game.Step();

        var texts = new List<UiText>();
        var each = new List<UiText>();
        foreach (var root in game.Host.Scenes.Roots)
        {
            // The debug menu is for developers, not players.
            if (root.Name != "DebugMenu")
            {
                // Inactive objects are included, so panels that are hidden at the start, such as
                // the results, are measured as well.
                root.GetComponentsInChildren(each, includeInactive: true);
                texts.AddRange(each);
            }
        }

        // Without this, a scene in which no text was found would pass the check below.
        Assert.NotEmpty(texts);
        // Comparing a joined list with the empty string makes a failure name each text that is too
        // small, along with its size.
        Assert.Equal("", string.Join(", ", texts.Where(t => t.FontSize < HudContent.CaptionSize).Select(t => $"{t.GameObject.Name} ({t.FontSize})")));
    }
}
