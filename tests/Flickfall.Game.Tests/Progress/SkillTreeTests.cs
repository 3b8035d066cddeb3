/*
 * Checks the skill tree at three levels: the rules in PlayerSkills, the screen built on them, and
 * the flags a run takes from the saved skills. The screen tests write a save, load the scene,
 * press its controls, then compare the panel, the nodes and the save read back from disk. The flag
 * tests start from a save or a debug level and read SkillManager. The rule tests work on a
 * PlayerSkills object in memory with no game around it. A save has to be written before the scene
 * that reads it is loaded.
 */
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;
using Flickfall.Host.UI;
using SkillType = Flickfall.Game.Progress.PlayerSkills.SkillType;

namespace Flickfall.Game.Tests.Progress;

/// <summary>
/// xUnit makes a new instance for each test case, so the game, its data directory handle and the
/// screen field are not carried from one case to the next.
/// </summary>
public sealed class SkillTreeTests : IDisposable
{
    private readonly TestGame game = new();
    /// <summary>
    /// Null until the registered builder runs during a scene load. System, Panel and Select all go
    /// through it, so Open must come first.
    /// </summary>
    private SkillTreeScene.Parts? screen;

    /// <summary>
    /// Registering only hands over the builder; nothing is built yet. The lambda keeps the built
    /// parts in the field, which is how the tests reach controls without searching the scene.
    /// </summary>
    public SkillTreeTests() =>
        game.Host.Scenes.Register(SkillTreeScene.Name, h => screen = SkillTreeScene.Build(h, debugControls: true));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Has a log of its own, so messages from the tests' own saving and loading stay out of
    /// game.Log, which one test searches.
    /// </summary>
    private SaveContext QuietCtx => new(game.DataDirectory, new HostLog());

    /// <summary>
    /// Loads the file again on each use, so an assertion on it proves that a change was saved and
    /// not merely held in memory. It expects a save to exist.
    /// </summary>
    private GameSaves Stored => SaveSystem.LoadPlayerData(QuietCtx)!;

    private SkillTreeSystem System => screen!.System;

    private SkillTreeDescription Panel => screen!.Description;

    /// <summary>
    /// Replaces the player's save. Call it before Open; without it the test plays as a new player.
    /// </summary>
    private void Seed(int points, params SkillType[] skills) =>
        SaveSystem.SavePlayerData(QuietCtx, new PlayerSkills { skillPoints = points, unlockedSkillTypeList = [.. skills] });

    private SkillTreeScene.Parts Open()
    {
        game.Host.Scenes.LoadSceneNow(SkillTreeScene.Name);
        // One frame lets the loaded scene start before its state is read.
        game.Step();
        return screen!;
    }

    /// <summary>
    /// Skill numbers are one above their place in the button, node and mask arrays, hence the minus
    /// one here and below. SkillType.None has no button. This calls the button's handler directly,
    /// without a pointer.
    /// </summary>
    private void Select(SkillType skill) => screen!.SkillButtons[(int)skill - 1].SkillTreeButtonTriggered();

    private bool[] MasksShown() => [.. System.skillMasks.Select(m => m.ActiveSelf)];

    /// <summary>
    /// Builds the full mask row expected when just these skills are lit, so a comparison also
    /// catches a mask that is lit by mistake.
    /// </summary>
    private static bool[] Only(params SkillType[] skills)
    {
        var shown = new bool[PlayerSkills.SkillCount];
        foreach (var skill in skills)
        {
            shown[(int)skill - 1] = true;
        }

        return shown;
    }

    /// <summary>
    /// The shield costs 50, so 49 and 50 sit on either side of the limit. QTE stays locked in both
    /// cases because it needs the shield, which is not owned.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void An_open_skill_looks_bright_only_when_the_points_reach_its_price_and_shows_a_short_price_in_red(int points, bool affordable)
    {
        Seed(points, SkillType.Warudo);
        Open();
        var shield = System.skillNodes[(int)SkillType.Shield - 1];

        Assert.Equal(affordable ? SkillTreeTuning.Available : SkillTreeTuning.AvailableShort, shield.body!.Color);
        Assert.Equal(affordable ? SkillTreeTuning.NodeText : SkillTreeTuning.CostShort, shield.priceText!.Color);
        Assert.Equal(SkillTreeTuning.Locked, System.skillNodes[(int)SkillType.QTE - 1].body!.Color);

        // No frame is stepped before the next check, so adding points must recolour the node at
        // once. In the 49 case this is what lifts the points past 50.
        System.DebugAddSkillPoint();
        Assert.Equal(SkillTreeTuning.Available, shield.body.Color);
    }

    [Fact]
    public void The_back_button_which_names_Esc_goes_to_the_title_screen()
    {
        var parts = Open();
        // The label may sit on the button itself or on one of its children, so both are tried;
        // finding neither gives an empty string and fails the check.
        Assert.Contains("Esc", parts.ToMenu.GetComponent<UiText>()?.Text ?? parts.ToMenu.GameObject.Children.Select(c => c.GetComponent<UiText>()?.Text).FirstOrDefault(t => t != null) ?? "");

        parts.ToMenu.Click();
        game.Step(2);

        Assert.Equal(GameScenes.Menu, game.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_new_player_sees_no_points_the_root_unlocked_the_shield_open_and_the_rest_locked()
    {
        // No Seed call comes first, so this is the state with no save written.
        Open();

        Assert.Equal("0", System.skillPointText!.Text);
        Assert.Equal(Only(SkillType.Warudo), MasksShown());
        Assert.Contains(SkillTreeSystem.LoadedLine, game.Log.Plain);
        // The panel opens on the first skill, so it is never empty at first.
        Assert.True(Panel.desObj!.ActiveSelf);
        Assert.StartsWith("TIME HOLD", Panel.desText!.Text, StringComparison.Ordinal);
        Assert.Equal(SkillTreeDescription.UnlockedLabel, Panel.unlockedText!.TextKey);

        Select(SkillType.Warudo);
        Assert.Equal(SkillTreeDescription.UnlockedLabel, Panel.unlockedText!.TextKey);
        Assert.False(Panel.unlockButton!.ActiveSelf);

        Select(SkillType.Shield);
        Assert.True(Panel.desObj.ActiveSelf);
        Assert.Equal(SkillTreeDescription.UnlockLabel, Panel.unlockedText.TextKey);
        Assert.Equal("50", Panel.costText!.Text);
        Assert.Equal(Panel.costColor, Panel.costText.Color);
        Assert.True(Panel.unlockButton.ActiveSelf);
        // Selecting an open skill lights its mask although it is not bought. The loop below also
        // shows that this preview goes out when another skill is selected.
        Assert.Equal(Only(SkillType.Warudo, SkillType.Shield), MasksShown());   // the preview

        // Relies on the enum order: Warudo and Shield come before Shield2, and ComboUlt is last.
        // With just the root owned, all skills in this range lack their prerequisite.
        for (var skill = SkillType.Shield2; skill <= SkillType.ComboUlt; skill++)
        {
            Select(skill);
            Assert.Equal(SkillTreeDescription.LockedLabel, Panel.unlockedText.TextKey);
            Assert.False(Panel.unlockButton.ActiveSelf);
            Assert.Equal(Only(SkillType.Warudo), MasksShown());
        }
    }

    [Fact]
    public void The_three_states_have_distinct_colours_on_the_tree()
    {
        // QTE costs exactly 100, and QTE2 needs QTE, so this one save gives an owned, an open and
        // a locked node.
        Seed(100, SkillType.Warudo, SkillType.Shield);   // the open skill is within reach
        Open();
        var nodes = System.skillNodes;

        var unlocked = nodes[(int)SkillType.Shield - 1].body!.Color;
        var open = nodes[(int)SkillType.QTE - 1].body!.Color;
        var locked = nodes[(int)SkillType.QTE2 - 1].body!.Color;

        Assert.Equal(SkillTreeTuning.Unlocked, unlocked);
        Assert.Equal(SkillTreeTuning.Available, open);
        Assert.Equal(SkillTreeTuning.Locked, locked);
        // The three checks above would still pass if two tuning colours were set to the same
        // value; this one would not.
        Assert.Equal(3, new[] { unlocked, open, locked }.Distinct().Count());
        Assert.Equal(SkillTreeNode.OwnedLabel, nodes[(int)SkillType.Shield - 1].priceText!.TextKey);
        Assert.Equal("200", nodes[(int)SkillType.QTE2 - 1].priceText!.Text);
    }

    [Fact]
    public void Selecting_an_unlocked_skill_leaves_the_price_text_as_it_was_and_hides_it()
    {
        Seed(0, SkillType.Warudo, SkillType.Shield);
        Open();

        // Puts a known price into the text first, so that the next selection can be seen to leave
        // "100" there and only change its colour to nullColor.
        Select(SkillType.QTE);
        Assert.Equal("100", Panel.costText!.Text);
        Select(SkillType.Shield);

        Assert.Equal(SkillTreeDescription.UnlockedLabel, Panel.unlockedText!.TextKey);
        Assert.Equal("100", Panel.costText.Text);
        Assert.Equal(Panel.nullColor, Panel.costText.Color);
    }

    /// <summary>
    /// None must be refused even with points in hand, and it must not end up in the skill list.
    /// </summary>
    [Fact]
    public void Buying_no_skill_is_refused_and_costs_nothing()
    {
        var skills = new PlayerSkills();
        skills.Initialize(30, [SkillType.Warudo]);

        Assert.False(skills.TryUnlockSkill(SkillType.None));
        Assert.Equal(30, skills.GetSkillPoints());
        Assert.Equal([SkillType.Warudo], skills.GetSkillList());
    }

    [Fact]
    public void Too_few_points_leave_everything_as_it_was()
    {
        // One point short of the shield's price of 50.
        Seed(49, SkillType.Warudo);
        var parts = Open();

        Select(SkillType.Shield);
        Assert.Equal(Panel.costColor, Panel.costText!.Color);
        // The button stays active when points are short, so that a click can give the reason. Its
        // face colour alone shows that it will not buy.
        Assert.True(Panel.unlockButton!.ActiveSelf);
        Assert.Equal(Panel.unlockShortColor, Panel.unlockFace!.Color);   // it does not look pressable
        Assert.Equal("", Panel.shortOfPointsText!.Text);
        parts.Unlock.Click();

        Assert.Equal(49, System.playerSkills.GetSkillPoints());
        Assert.Equal(49, Stored.skillPoints);
        Assert.Equal([SkillType.Warudo], Stored.unlockedSkillTypeList);
        Assert.Equal(SkillTreeDescription.UnlockLabel, Panel.unlockedText!.TextKey);
        Assert.Equal(SkillTreeDescription.ShortOfPointsLabel, Panel.shortOfPointsText.TextKey);   // and says why

        // Selecting another skill must clear the message, or it would seem to speak of the new
        // one.
        Select(SkillType.Lastwind);
        Assert.Equal("", Panel.shortOfPointsText.Text);
    }

    [Fact]
    public void Buying_with_enough_points_spends_them_saves_and_shows_the_skill_unlocked()
    {
        // Exactly the price, so the purchase must succeed and leave 0.
        Seed(50, SkillType.Warudo);
        var parts = Open();

        Select(SkillType.Shield);
        Assert.Equal(Flickfall.Host.Drawing.Color.White, Panel.costText!.Color);
        parts.Unlock.Click();

        Assert.Equal(0, Stored.skillPoints);
        Assert.Equal([SkillType.Warudo, SkillType.Shield], Stored.unlockedSkillTypeList);
        Assert.Equal("0", System.skillPointText!.Text);
        Assert.Equal(SkillTreeDescription.UnlockedLabel, Panel.unlockedText!.TextKey);
        Assert.False(Panel.unlockButton!.ActiveSelf);
        Assert.Equal(Only(SkillType.Warudo, SkillType.Shield), MasksShown());
        // Links belong to the node they lead to: buying the shield lights those of the shield,
        // while those of QTE, now open but not owned, stay dark.
        Assert.All(System.skillNodes[(int)SkillType.Shield - 1].litLinks, l => Assert.True(l.ActiveSelf));
        Assert.All(System.skillNodes[(int)SkillType.QTE - 1].litLinks, l => Assert.False(l.ActiveSelf));
        game.Step();
        Assert.Equal(0, System.skillPoints);
    }

    [Fact]
    public void A_skill_behind_a_locked_one_stays_locked_whatever_the_points()
    {
        // The points cover the price of 200 five times over, so the refusal can come only from
        // QTE, the missing prerequisite.
        Seed(1000, SkillType.Warudo, SkillType.Shield);
        var parts = Open();

        Select(SkillType.QTE2);
        Assert.Equal(SkillTreeDescription.LockedLabel, Panel.unlockedText!.TextKey);
        Assert.Equal("200", Panel.costText!.Text);
        parts.Unlock.Click();   // hidden, so a click does nothing
        System.UnlockSkill();   // and the operation itself refuses

        Assert.Equal(1000, Stored.skillPoints);
        Assert.DoesNotContain(SkillType.QTE2, Stored.unlockedSkillTypeList);
    }

    /// <summary>
    /// The steps build on each other: 300 plus 10 gives 310, the tree reset must leave those 310
    /// alone, and the points reset then brings them to 0.
    /// </summary>
    [Fact]
    public void The_debug_strip_adds_and_resets_points_and_resets_the_tree_and_each_press_is_saved()
    {
        Seed(300, SkillType.Warudo, SkillType.Shield, SkillType.QTE);
        var parts = Open();
        var add = parts.DebugButtons![0];
        var resetPoints = parts.DebugButtons[1];
        var resetTree = parts.DebugButtons[2];
        // Selected while owned. The tree reset takes away both QTE and the shield it needs, so the
        // panel must go straight to locked.
        Select(SkillType.QTE);

        add.Click();
        Assert.Equal(310, Stored.skillPoints);

        resetTree.Click();
        Assert.Equal(310, Stored.skillPoints);
        Assert.Equal([SkillType.Warudo], Stored.unlockedSkillTypeList);
        Assert.Equal(Only(SkillType.Warudo), MasksShown());
        Assert.Equal(SkillTreeDescription.LockedLabel, Panel.unlockedText!.TextKey);   // the open panel follows

        resetPoints.Click();
        Assert.Equal(0, Stored.skillPoints);
        Assert.Equal("0", System.skillPointText!.Text);
    }

    [Fact]
    public void Without_the_debug_flag_there_is_no_debug_strip()
    {
        // Registers the game's own builder under the name the constructor used. The screen field
        // therefore stays null, and the test looks objects up by name.
        GameContent.RegisterScenes(game.Host);
        game.Host.Scenes.LoadSceneNow(SkillTreeScene.Name);
        game.Step();

        Assert.Null(game.Host.Scenes.Find("DebugStrip"));
        Assert.NotNull(game.Host.Scenes.Find("SkillTreeSystem"));
    }

    [Fact]
    public void A_pointer_click_on_a_skill_selects_it_and_the_close_control_hides_the_panel()
    {
        var parts = Open();
        var shieldBox = parts.SkillButtons[(int)SkillType.Shield - 1].GameObject.RequireComponent<UiRect>().Box;

        // Goes through pointer input at the button's place on screen, unlike Select, so it also
        // covers layout and hit testing.
        game.Tap(shieldBox.Centre);

        // Despite its name, tempSkillIndex holds the skill's number, not its place in the arrays.
        Assert.Equal((int)SkillType.Shield, System.tempSkillIndex);
        Assert.True(Panel.desObj!.ActiveSelf);
        Assert.Equal(game.Host.Scenes.Find("Description")!.RequireComponent<UiRect>().AnchoredPosition, Panel.rectPositions[2]);
        Assert.StartsWith("SHIELD", Panel.desText!.Text, StringComparison.Ordinal);

        parts.Close.Click();
        Assert.False(Panel.desObj.ActiveSelf);
        // Closing the panel also takes back the shield's preview mask.
        Assert.Equal(Only(SkillType.Warudo), MasksShown());
    }

    [Fact]
    public void Skills_bought_in_the_tree_set_the_flags_of_the_next_run()
    {
        // Pays for the three purchases exactly: 50 + 100 + 200 = 350. They must be bought in this
        // order, as each is the prerequisite of the next.
        Seed(350, SkillType.Warudo);
        var parts = Open();
        foreach (var skill in new[] { SkillType.Shield, SkillType.QTE, SkillType.QTE2 })
        {
            Select(skill);
            parts.Unlock.Click();
        }

        parts.Back.Click();
        game.Step(2);

        Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);
        var flags = game.Host.Scenes.FindWithTag(SkillManager.Tag)!.RequireComponent<SkillManager>();
        Assert.True(flags.warudoActivated);
        Assert.True(flags.shieldActivated);
        Assert.True(flags.qteActivated);
        Assert.False(flags.lastWindActivated);
        Assert.False(flags.comboMeterActivated);
        Assert.False(flags.powerDeckActivated);
        Assert.Equal(0, flags.GetSkillpoints());
    }
}

/// <summary>
/// Covers how SkillManager turns saved skills, or a debug level, into the flags a run uses, and how
/// it credits points to the save. Each test creates and disposes its own game.
/// </summary>
public sealed class SkillFlagTests
{
    /// <summary>
    /// An empty save still gives the slow-down. The second row holds upgrades without their base
    /// skills, and these must not set a base flag. Expected words follow the order used by
    /// Describe.
    /// </summary>
    [Theory]
    [InlineData(new SkillType[] { }, "warudo")]
    [InlineData(new[] { SkillType.Warudo, SkillType.Shield2, SkillType.QTE2, SkillType.ComboUlt, SkillType.Lastwind3 }, "warudo")]
    [InlineData(new[] { SkillType.Shield }, "warudo shield")]
    [InlineData(new[] { SkillType.QTE }, "warudo qte")]
    [InlineData(new[] { SkillType.Lastwind, SkillType.ComboMeter, SkillType.PowerDeck }, "warudo lastwind combometer powerdeck")]
    public void Only_the_flag_skills_set_flags_and_the_slow_down_is_always_on(SkillType[] unlocked, string expected)
    {
        using var game = new TestGame();
        SaveSystem.SavePlayerData(new SaveContext(game.DataDirectory, new HostLog()), new PlayerSkills { unlockedSkillTypeList = [.. unlocked] });
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);

        var flags = game.Host.Scenes.FindWithTag(SkillManager.Tag)!.RequireComponent<SkillManager>();

        Assert.Equal(expected, Describe(flags));
    }

    [Fact]
    public void The_debug_level_sets_the_flags_below_it()
    {
        using var game = new TestGame();
        var obj = new Flickfall.Host.Core.SceneObject(SkillManager.ObjectName, SkillManager.Tag);
        // The player skills passed in below are empty, so the flags beyond warudo must come from
        // the debug level. At 10 the combo meter and the power deck stay off.
        var flags = obj.AddComponent(new SkillManager { debugTest = true, debugSkills = 10 });
        var shield = new Flickfall.Host.Core.SceneObject("Shield");
        flags.shield = shield;
        game.Host.Scenes.Add(obj);
        game.Host.Scenes.Add(shield);

        flags.SetPlayerSkills(new PlayerSkills());

        Assert.Equal("warudo shield lastwind qte", Describe(flags));
        Assert.True(shield.ActiveSelf);
    }

    /// <summary>
    /// Points and tutorial progress share one stored record, so crediting points must write back
    /// the tutorial part too. 5 saved plus 70 credited gives 75, both on disk and in the manager.
    /// </summary>
    [Fact]
    public void Credited_points_are_added_to_the_saved_ones_and_keep_the_tutorial_progress()
    {
        using var game = new TestGame();
        var ctx = new SaveContext(game.DataDirectory, new HostLog());
        SaveSystem.SavePlayerData(ctx, new PlayerSkills { skillPoints = 5 });
        SaveSystem.SaveTutorialData(ctx, new TutorialSaves { flick = true });
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        var flags = game.Host.Scenes.FindWithTag(SkillManager.Tag)!.RequireComponent<SkillManager>();

        flags.AddSkillpoints(70);

        var stored = SaveSystem.LoadPlayerData(ctx)!;
        Assert.Equal(75, stored.skillPoints);
        Assert.True(stored.tutSav!.flick);
        Assert.Equal(75, flags.GetSkillpoints());
    }

    /// <summary>
    /// Lists the set flags in a fixed order, so one string comparison checks them all, including
    /// those that must be off. The order says nothing about skill numbers.
    /// </summary>
    private static string Describe(SkillManager f)
    {
        var on = new List<string>();
        if (f.warudoActivated)
        {
            on.Add("warudo");
        }

        if (f.shieldActivated)
        {
            on.Add("shield");
        }

        if (f.lastWindActivated)
        {
            on.Add("lastwind");
        }

        if (f.qteActivated)
        {
            on.Add("qte");
        }

        if (f.comboMeterActivated)
        {
            on.Add("combometer");
        }

        if (f.powerDeckActivated)
        {
            on.Add("powerdeck");
        }

        return string.Join(' ', on);
    }
}

/// <summary>
/// Tests the purchase rules, prices and prerequisites directly, with no scene and no save.
/// </summary>
public class PlayerSkillsTests
{
    /// <summary>
    /// Covers the exact price, one point short, and plenty of points without the root. ComboUlt
    /// needs ComboCritical; owning ComboMeter is not enough. The root is free and needs nothing,
    /// while None and the number 17 are refused.
    /// </summary>
    [Theory]
    [InlineData(SkillType.Shield, 50, new[] { SkillType.Warudo }, true, 0)]
    [InlineData(SkillType.Shield, 49, new[] { SkillType.Warudo }, false, 49)]
    [InlineData(SkillType.Shield, 500, new SkillType[] { }, false, 500)]
    [InlineData(SkillType.ComboUlt, 300, new[] { SkillType.ComboMeter }, false, 300)]
    [InlineData(SkillType.ComboUlt, 300, new[] { SkillType.ComboCritical }, true, 0)]
    [InlineData(SkillType.Warudo, 0, new SkillType[] { }, true, 0)]
    [InlineData(SkillType.None, 100, new SkillType[] { }, false, 100)]
    [InlineData((SkillType)17, 100, new SkillType[] { }, false, 100)]
    public void Unlocking_needs_the_prerequisite_and_the_price(SkillType skill, int points, SkillType[] owned, bool unlocks, int pointsAfter)
    {
        var skills = new PlayerSkills();
        skills.Initialize(points, [.. owned]);
        var unlockedEvents = new List<SkillType>();
        var pointEvents = 0;
        // Subscribed after Initialize, so the counts hold just what the unlock attempt raises.
        skills.OnSkillUnlocked += (_, e) => unlockedEvents.Add(e.skillType);
        skills.OnSkillPointsChanged += (_, _) => pointEvents++;

        Assert.Equal(unlocks, skills.TryUnlockSkill(skill));

        Assert.Equal(pointsAfter, skills.GetSkillPoints());
        Assert.Equal(unlocks, skills.IsSkillUnlocked(skill));
        Assert.Equal(unlocks ? new List<SkillType> { skill } : [], unlockedEvents);
        // A successful unlock raises one points event even when the price is 0, as in the root's
        // row; a refusal raises none.
        Assert.Equal(unlocks ? 1 : 0, pointEvents);
    }

    [Fact]
    public void The_whole_tree_costs_2200_and_every_skill_hangs_from_the_root()
    {
        var total = 0;
        for (var skill = SkillType.Warudo; skill <= SkillType.ComboUlt; skill++)
        {
            total += PlayerSkills.GetSkillCost(skill);
            var steps = 0;
            for (var s = skill; s != SkillType.Warudo; s = PlayerSkills.GetSkillRequirement(s))
            {
                // A chain without repeats can take at most SkillCount - 1 steps to the root.
                // Reaching SkillCount means the requirements run in a circle, and the check fails
                // instead of looping forever.
                Assert.True(++steps < PlayerSkills.SkillCount, $"{skill} does not reach the root");
            }
        }

        Assert.Equal(2200, total);
    }

    /// <summary>
    /// A reset gives no refund: the 120 points stay 120 although the shield and QTE are lost.
    /// </summary>
    [Fact]
    public void Resetting_the_tree_keeps_the_points_and_only_the_root()
    {
        var skills = new PlayerSkills();
        skills.Initialize(120, [SkillType.Warudo, SkillType.Shield, SkillType.QTE]);

        skills.ResetSkillTree();

        Assert.Equal(120, skills.GetSkillPoints());
        Assert.Equal([SkillType.Warudo], skills.GetSkillList());
    }
}
