/*
 * Checks what the later skills of the shield, last-wind, critical-timing, power-deck and combo
 * branches change in play. The run tests build an ArcadeScene from a list of bought skills that
 * names the prerequisites too, set up a situation by spawning meteors or writing style fields,
 * then step the simulation and read component state. Theories pair a scene that has the deeper
 * skill with one that lacks it, so a value that merely happens to be the default can't pass. The
 * last two tests differ: one feeds a skill list straight to SkillManager, the other compares the
 * English skill texts with the tuning constants.
 */
using System.Globalization;
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Game.Texts;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;
using SkillType = Flickfall.Game.Progress.PlayerSkills.SkillType;

namespace Flickfall.Game.Tests.Progress;

/// <summary>What the deeper skills of each branch do in a run, bought through the skill tree.</summary>
public sealed class DeeperSkillTests
{
    private static Shield ShieldOf(ArcadeScene a) => a.Game.Host.Scenes.Find(Shield.ObjectName)!.RequireComponent<Shield>();

    /// <summary>
    /// Starts a meteor 4 units above the base, falling at 4 units a second, so it arrives within
    /// about a second. The 300-step limits used with it allow 6 seconds.
    /// </summary>
    private static void Incoming(ArcadeScene a) => a.Spawn(a.Basic.Regular, a.Hq.Position + new Vector2(0f, 4f), new Vector2(0f, -4f));

    /// <summary>
    /// Converts seconds to steps of 0.02 s, rounding up so a wait is never shorter than asked: 0.03
    /// s gives 1.5, so 2 steps.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds / 0.02f);

    /// <summary>
    /// A rebuild time of 0 marks the case where the shield must stay down.
    /// </summary>
    [Theory]
    [InlineData(new[] { SkillType.Shield }, 0f)]
    [InlineData(new[] { SkillType.Shield, SkillType.Shield2 }, SkillTuning.ShieldRebuild)]
    [InlineData(new[] { SkillType.Shield, SkillType.Shield2, SkillType.Shield3 }, SkillTuning.ShieldRebuildFast)]
    public void Shield_II_rebuilds_a_broken_shield_after_its_time_and_III_sooner(SkillType[] bought, float rebuild)
    {
        using var a = new ArcadeScene(bought: bought);
        var shield = ShieldOf(a);
        Incoming(a);
        Assert.True(a.StepUntil(() => !shield.IsUp, 300), "the shield never broke");
        var brokenAt = a.Now;

        // Waits past the slower rebuild time in every case, so the shield without a rebuild gets
        // the same chance to come back. The result is ignored here because the branches below
        // judge it.
        a.StepUntil(() => shield.IsUp, Frames(SkillTuning.ShieldRebuild + 5f));

        if (rebuild == 0f)
        {
            Assert.False(shield.IsUp);
        }
        else
        {
            Assert.True(shield.IsUp && shield.sr!.Enabled);
            // The break and the return are both noticed only between steps, and the shield may
            // take a moment to show, hence a band around the tuned time instead of equality.
            Assert.InRange(a.Now - brokenAt, rebuild - 0.1f, rebuild + 0.5f);
        }
    }

    [Fact]
    public void Shield_IV_takes_a_second_meteor_before_it_goes_down()
    {
        using var a = new ArcadeScene(bought: [SkillType.Shield, SkillType.Shield2, SkillType.Shield3, SkillType.Shield4]);
        var shield = ShieldOf(a);
        var blasts = 0;
        for (var meteor = 1; meteor <= 2; meteor++)
        {
            Incoming(a);
            // Watches the blast collider, not IsUp, because the first meteor is blasted while the
            // shield stays up.
            Assert.True(a.StepUntil(() => shield.forceCol!.Enabled, 300), $"meteor {meteor} was not blasted");
            blasts++;
            // The blast collider has to be off again before the next pass, or that pass's wait
            // would end at once on the blast of the meteor before.
            a.StepUntil(() => !shield.forceCol!.Enabled, 100);
            a.Steps(2);
            // After meteor 1 the expected value is 1 < 2, so still up; after meteor 2 it is 2 < 2,
            // so down.
            Assert.Equal(meteor < 2, shield.IsUp);
        }

        Assert.Equal(2, blasts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Last_wind_II_warns_earlier_and_rests_less_and_III_brakes_the_meteor_it_warns_of(bool third)
    {
        SkillType[] bought = third
            ? [SkillType.Shield, SkillType.Lastwind, SkillType.Lastwind2, SkillType.Lastwind3]
            : [SkillType.Shield, SkillType.Lastwind, SkillType.Lastwind2];
        using var a = new ArcadeScene(bought: bought);
        ShieldOf(a).selfCol!.Enabled = false;
        var lw = a.Game.Host.Scenes.Find("LastWind")!.RequireComponent<LastWind>();
        Assert.Equal(SkillTuning.LastWindCoolDown, lw.lwCD);

        // (7.6 − 2) / 4 = 1.4 s from the shield's reach: inside the longer warning only.
        var meteor = a.Spawn(a.Basic.Regular, a.Hq.Position + new Vector2(0f, 7.6f), new Vector2(0f, -4f));
        var body = meteor.RequireComponent<RigidBody>();
        // Twenty steps are 0.4 s, in which the meteor covers at most 1.6 units. A much longer
        // limit would let it come within the shorter warning as well, and the test could no longer
        // tell the two apart.
        Assert.True(a.StepUntil(() => lw.isAlerted, 20), "no early alert");
        // The speed is read on the step that raised the alert, so the brake has to act by then.
        // Without the third skill the meteor must keep its full 4 units a second.
        Assert.Equal(third ? 4f * SkillTuning.LastWindBrake : 4f, body.Velocity.Length(), 2);
    }

    /// <summary>
    /// The same 0.08 s hold fails without the second skill and succeeds with it, while 0.2 s fails
    /// even with it, so the window is wider but still bounded.
    /// </summary>
    [Theory]
    [InlineData(false, 0.08f, false)]
    [InlineData(true, 0.08f, true)]
    [InlineData(true, 0.2f, false)]
    public void Critical_timing_II_opens_the_window_sooner(bool second, float heldFor, bool critical)
    {
        SkillType[] bought = second ? [SkillType.Shield, SkillType.QTE, SkillType.QTE2] : [SkillType.Shield, SkillType.QTE];
        using var a = new ArcadeScene(bought: bought);
        var ring = a.Orb.RequireComponent<PlayerControl>().qte!;
        ring.QTEStart();
        // The ring's time is written after the start and no step runs before the result is asked
        // for, so exactly heldFor is judged.
        ring.t = heldFor;

        Assert.Equal(critical, ring.QTEResult());
    }

    /// <summary>
    /// The award needs both the skill and a critical flick; the first two cases each leave one out.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, SkillTuning.CriticalAward)]
    public void With_critical_timing_II_a_critical_flicks_first_hit_scores_its_award_once(bool second, bool criticalFlick, int awarded)
    {
        SkillType[] bought = second ? [SkillType.Shield, SkillType.QTE, SkillType.QTE2] : [SkillType.Shield, SkillType.QTE];
        using var a = new ArcadeScene(bought: bought);
        a.Style.criticalFlick = a.Style.criticalAwardPending = criticalFlick;
        a.Style.queTimer = 1000f;   // the awards stay queued, to be counted
        var first = a.Spawn(a.Basic.Regular, new Vector2(2f, 2f));
        var next = a.Spawn(a.Basic.Regular, new Vector2(-2f, 2f));

        // Both meteors are struck in the same flick state. The second hit is what proves "once":
        // were the award still pending after the first, its text would be queued twice.
        foreach (var meteor in new[] { first, next })
        {
            // Puts the orb 0.9 units to the left of the meteor, moving right at 8 units a second;
            // the three steps that follow carry it up to 0.48 units into the meteor.
            a.MoveOrb(meteor.Position - new Vector2(0.9f, 0f), new Vector2(8f, 0f));
            a.Steps(3);
        }

        // Builds the award's text through the same key and argument, so the queue can be searched
        // by exact text whatever the wording is.
        var critical = a.Game.Host.Texts.Format(StyleSystem.CriticalKey, "points", SkillTuning.CriticalAward);
        Assert.Equal(awarded == 0 ? 0 : 1, a.Style.textQue.Count(t => t.text == critical));
    }

    [Fact]
    public void The_power_deck_brings_power_meteors_twice_as_often_and_deals_four_different_cards_side_by_side_on_the_screen()
    {
        using var a = new ArcadeScene(bought: [SkillType.Shield, SkillType.QTE, SkillType.PowerDeck]);
        // The spawner is switched on and given a step before its weight is read.
        a.Spawner.GameObject.SetActive(true);
        a.Steps(1);
        Assert.Equal(SkillTuning.PowerMeteorWeight, a.Spawner.powerMeteorWeight);
        a.Gm.PowerUP();
        a.Steps(30);

        var panel = a.Gm.powerUI!.RequireComponent<PowerChoiceUI>();
        var dealt = panel.powerCards.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(SkillTuning.DeckCards, dealt.Count);
        Assert.Equal(dealt.Count, dealt.Select(c => c.ability).Distinct().Count());
        // Sorted from left to right, so comparing neighbours is enough to rule out overlap, and
        // the first and last boxes give the outer edges.
        var boxes = dealt.Select(c => c.GetComponent<UiRect>()!.Box).OrderBy(b => b.X).ToList();
        Assert.True(boxes[0].X >= 0 && boxes[^1].X + boxes[^1].Width <= UiRect.CanvasWidth, "a card runs off the screen");
        for (var i = 1; i < boxes.Count; i++)
        {
            Assert.True(boxes[i].X >= boxes[i - 1].X + boxes[i - 1].Width, "two cards overlap");
        }

        panel.CardSelected(3);
        Assert.False(a.Gm.powerUI.ActiveSelf);
    }

    [Fact]
    public void Without_the_power_deck_the_panel_deals_three()
    {
        using var a = new ArcadeScene(bought: [SkillType.Shield, SkillType.QTE]);
        a.Gm.PowerUP();
        a.Steps(2);

        Assert.Equal(PowerChoiceUI.CardCount, a.Gm.powerUI!.RequireComponent<PowerChoiceUI>().powerCards.Count(c => c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The skills that open the combo branch, spread in front of the deeper ones so those have
    /// their prerequisites.
    /// </summary>
    private static readonly SkillType[] ComboRoot = [SkillType.Shield, SkillType.QTE, SkillType.ComboMeter];

    [Fact]
    public void The_combo_branch_fortifies_sooner_steps_the_multiplier_sooner_doubles_critical_charge_and_quickens_a_wider_mega_blast()
    {
        using var plain = new ArcadeScene(bought: ComboRoot);
        using var deep = new ArcadeScene(bought: [.. ComboRoot, SkillType.ComboExt, SkillType.ComboLV3, SkillType.ComboCritical, SkillType.ComboUlt]);

        // Expectations are taken relative to the plain scene, so they hold if the base threshold
        // is retuned and fail only if the skill's share is not applied.
        Assert.Equal(plain.Style.fortThreshold * SkillTuning.FortifyShare, deep.Style.fortThreshold, 3);
        plain.Style.combo = deep.Style.combo = 25;
        Assert.Equal(1.2f, plain.Style.ComboMultiplier, 3);
        Assert.Equal(1.5f, deep.Style.ComboMultiplier, 3);
        deep.Style.combo = 60;
        Assert.Equal(2f, deep.Style.ComboMultiplier);
        Assert.Equal(plain.Style.levelThreshold * SkillTuning.UltimateCharge, deep.Style.levelThreshold, 3);
        Assert.Equal(SkillTuning.UltimateZone, deep.Style.megaBlastScale);

        // A critical flick's hits charge twice; a plain flick's once.
        foreach (var a in new[] { plain, deep })
        {
            // Combo and charge were changed by the checks above or may differ between the scenes,
            // so both are reset to make the single award of 9 the only charge counted.
            a.Style.combo = 1;
            a.Style.comboScore = 0;
            a.Style.criticalFlick = true;
            a.Style.DisplayText("Longshot! +9", 9);
        }

        Assert.Equal(9f, plain.Style.comboScore);
        Assert.Equal(9f * SkillTuning.CriticalCharge, deep.Style.comboScore);

        // The faster multiplier raises the score, not the heat that brings the meteors faster.
        foreach (var a in new[] { plain, deep })
        {
            // At combo 25 the multipliers differ, 1.2 against 1.5, so heat that followed the
            // multiplier would come out unequal. Heat is zeroed first to compare this one award
            // alone.
            a.Style.combo = 25;
            a.Style.criticalFlick = false;
            a.Gm.comboHeat = 0;
            a.Style.DisplayText("Longshot! +9", 9);
        }

        Assert.Equal(plain.Gm.comboHeat, deep.Gm.comboHeat);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_combo_ultimate_a_fortified_base_that_takes_a_meteor_blasts_the_meteors_around_it_and_spends_no_charge(bool ultimate)
    {
        using var a = new ArcadeScene(bought: ultimate ? [.. ComboRoot, SkillType.ComboCritical, SkillType.ComboUlt] : [.. ComboRoot, SkillType.ComboCritical]);
        var shield = ShieldOf(a);
        // The first meteor uses up the shield, so that the next one can reach the base itself.
        Incoming(a);
        Assert.True(a.StepUntil(() => !shield.IsUp, 300), "the shield never broke");
        a.Steps(Frames(1f));

        // The cast drops less than one point, so the extra 5 still puts the award above the
        // threshold and fortifies the base.
        a.Style.DisplayText("Award", (int)a.Style.fortThreshold + 5);
        Assert.True(a.Style.progMeter.isFortified);
        Incoming(a);
        Assert.True(a.StepUntil(() => a.Gm.breaks == 1, 300), "the fortified base took no meteor");
        // Further than the plain blast reaches, within the widened one.
        var follower = a.Spawn(a.Basic.Regular, a.Hq.Position + new Vector2(4.5f, 1.5f));
        a.Steps(Frames(ComboExplosion.GatherTime + 0.1f));

        Assert.Equal(ultimate, !follower.Exists);
        Assert.Equal(ultimate ? 1 : 0, a.Gm.megaBlasts);
        Assert.False(a.Style.progMeter.isFortified);   // the break spent the fortification; the blast gives none back
        Assert.True(a.Style.comboScore < a.Style.fortThreshold);
    }

    [Fact]
    public void A_deeper_step_in_a_save_without_its_branch_switches_nothing_on()
    {
        using var a = new ArcadeScene();
        var flags = a.Game.Host.Scenes.FindWithTag(SkillManager.Tag)!.RequireComponent<SkillManager>();
        // Handing the list over directly skips the skill tree's purchases, as a loaded save can.
        // Shield2 comes without Shield, and the combo steps without ComboMeter.
        flags.SetPlayerSkills(new PlayerSkills { unlockedSkillTypeList = [SkillType.Warudo, SkillType.Shield2, SkillType.ComboUlt, SkillType.ComboCritical] });

        Assert.False(flags.shield2Activated);
        Assert.False(flags.comboUltActivated);
        Assert.False(flags.comboCriticalActivated);
    }

    /// <summary>Each deeper skill's panel says what it does with the numbers the game uses.</summary>
    [Theory]
    [InlineData(SkillType.Shield2, new[] { SkillTuning.ShieldRebuild })]
    [InlineData(SkillType.Shield3, new[] { SkillTuning.ShieldRebuildFast, SkillTuning.ShieldRebuild })]
    [InlineData(SkillType.Shield4, new[] { (float)SkillTuning.ShieldCharges })]
    [InlineData(SkillType.Lastwind2, new[] { SkillTuning.LastWindWarning, DefenceTuning.AlertTime, SkillTuning.LastWindCoolDown, DefenceTuning.CoolDown })]
    [InlineData(SkillType.Lastwind3, new[] { SkillTuning.LastWindBrake * 100f })]
    [InlineData(SkillType.QTE2, new[] { SkillTuning.CriticalWindowWidening, SkillTuning.CriticalAward })]
    [InlineData(SkillType.PowerDeck, new[] { (float)SkillTuning.DeckCards, PowerChoiceUI.CardCount, SkillTuning.PowerMeteorWeight })]
    [InlineData(SkillType.ComboExt, new[] { (1f - SkillTuning.FortifyShare) * 100f })]
    [InlineData(SkillType.ComboLV3, new[] { (float)SkillTuning.MultiplierStep })]
    [InlineData(SkillType.ComboCritical, new[] { SkillTuning.CriticalCharge })]
    [InlineData(SkillType.ComboUlt, new[] { (1f - SkillTuning.UltimateCharge) * 100f, (SkillTuning.UltimateZone - 1f) * 100f })]
    public void Each_deeper_skills_panel_quotes_its_numbers(SkillType skill, float[] numbers)
    {
        var table = Flickfall.Game.Texts.TextTables.LoadEnglish(new Flickfall.Host.Services.HostLog());
        // Single throws when a skill has no text or more than one under its enum name.
        var text = table.allTexts.Single(t => t.textName == skill.ToString()).textText;

        foreach (var number in numbers)
        {
            // Rounding removes float noise from the percentages, so 30.000002 is looked up as
            // "30", and the invariant culture keeps the decimal point a dot.
            Assert.Contains(MathF.Round(number, 2).ToString(CultureInfo.InvariantCulture), text);
        }
    }
}
