/*
 * Drives the progress meter through awards and through meteors brought to the base by Touch. An
 * award raises the combo score, which fills the frame and then the level slider; a base contact on
 * a fortified meter empties both and starts a break of about a second. The tests add up the time
 * each Touch takes, 0.04 s, with their waits to land just before or just after the end of that
 * break.
 */
using System.Numerics;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Combo;

/// <summary>The progress meter: the frame that fortifies, the level slider above it, and the break a fortified meter absorbs.</summary>
public class ProgressMeterTests
{
    /// <summary>
    /// Where meteors meet the base in these tests: 0.275 to the left of its position.
    /// </summary>
    private static readonly Vector2 BaseContact = StyleFixture.HqPosition - new Vector2(0.3f - 0.025f, 0f);

    // Fixture thresholds: fortify at 60, then 120 more to charge.
    [Theory]
    [InlineData(59, 59f / 60f, false, 0f)]
    [InlineData(60, 1f, true, 0f)]
    [InlineData(120, 1f, true, 0.5f)]
    public void The_frame_fills_to_the_fortify_threshold_and_the_level_slider_fills_above_it(int award, float frame, bool fortified, float level)
    {
        using var f = new StyleFixture();

        f.Style.DisplayText("Award", award);

        var meter = f.Meter.Meter;
        // Worked for 120 points: the first 60 fill the frame to 1, and the other 60 of the 120
        // above it put the level slider at 0.5. At 59 the frame stops at 59/60 and nothing is
        // fortified.
        Assert.Equal(frame, meter.frameSlider!.Value, 4);
        Assert.Equal(frame, meter.frameSlider2!.Value, 4);
        Assert.Equal(level, meter.slider!.Value, 4);
        Assert.Equal(fortified, meter.isFortified);
        Assert.Equal(fortified, f.Meter.FrameFlash.ActiveSelf);
        Assert.Equal(fortified, f.Meter.FortifyRim.ActiveSelf);
    }

    [Fact]
    public void A_fortified_meter_absorbs_one_meteor_at_the_base_and_a_second_during_the_break_ends_the_run()
    {
        using var f = new StyleFixture();
        f.Style.DisplayText("Award", 70);
        f.Spawner.meteorSpeedMult = 3f;
        var first = f.AddMeteor();
        var second = f.AddMeteor();

        f.Touch(first, f.Hq, BaseContact);

        Assert.False(first.Exists);
        Assert.Null(f.Game.Sound.StateOf("CombatPhase"));   // the run goes on
        Assert.Equal(1, f.Gm.breaks);
        Assert.Equal(0f, f.Style.comboScore);
        Assert.False(f.Style.isCombo);
        Assert.True(f.Style.isBreak);
        Assert.True(f.Meter.Meter.isBroken);
        Assert.False(f.Meter.Meter.isFortified);
        Assert.False(f.Meter.Meter.fortifiedCaption!.ActiveInHierarchy);   // the shaking frame no longer says FORTIFIED
        Assert.True(f.Spawner.meteorSpeedMult < 3f, "the spawner de-escalates");
        Assert.Equal("BREAK!", f.Hud.AwardText.Text);
        Assert.Equal(1, f.Game.Sound.EventCount("Combo_Break"));
        Assert.Equal(1, f.Game.Sound.EventCount("Hit_Meteor_Pinata"));
        Assert.True(f.Game.Host.CameraRig.ActiveShakeCount > 0);

        // The first contact used up the fortification and the break is still running, so this one
        // stops the combat music and adds no second break.
        f.Touch(second, f.Hq, BaseContact);

        Assert.Equal("None", f.Game.Sound.StateOf("CombatPhase"));
        Assert.Equal(1, f.Gm.breaks);
    }

    [Fact]
    public void The_break_lasts_a_second_of_game_time_with_its_ring_up_only_at_first_and_waits_while_time_stops()
    {
        using var f = new StyleFixture();
        f.Style.DisplayText("Award", 70);
        f.Touch(f.AddMeteor(), f.Hq, BaseContact);   // 0.04 s of the break
        Assert.True(f.Meter.BreakWave.Enabled);

        f.Wait(0.2f);
        Assert.False(f.Meter.BreakWave.Enabled);

        f.Game.Host.Time.TimeScale = 0f;
        f.Step(200);
        Assert.True(f.Meter.Meter.isBroken);

        f.Game.Host.Time.TimeScale = 1f;
        // The frozen steps add nothing, so this makes 0.04 + 0.2 + 0.7 = 0.94 s of break; the next
        // wait takes it to 1.09 s, past the end.
        f.Wait(0.7f);
        Assert.True(f.Style.isBreak);
        f.Wait(0.15f);   // each wait of the sequence may end a frame late
        Assert.False(f.Meter.Meter.isBroken);
        Assert.False(f.Style.isBreak);
        Assert.Equal(0f, f.Meter.Meter.frameSlider!.Value);
        Assert.False(f.Meter.FrameFlash.ActiveSelf);
    }

    // 61 sits on the burn's floor, so nothing changes the score on its own after the break.
    [Fact]
    public void Scores_made_during_the_break_count_but_fortify_only_at_the_first_change_after_it()
    {
        using var f = new StyleFixture();
        f.Style.DisplayText("Award", 70);
        f.Touch(f.AddMeteor(), f.Hq, BaseContact);

        f.Style.DisplayText("Award", 61);
        Assert.Equal(61f, f.Style.comboScore);
        Assert.False(f.Meter.Meter.isFortified);
        Assert.Equal("BREAK!", f.Hud.AwardText.Text);
        f.Wait(1.05f);
        Assert.False(f.Meter.Meter.isBroken);
        Assert.False(f.Meter.Meter.isFortified);

        // The 61 points already exceed the threshold of 60, but the meter looks at the score only
        // when it changes, so one more point is needed to fortify it.
        f.Style.DisplayText("Award", 1);
        Assert.True(f.Meter.Meter.isFortified);
        Assert.True(f.Meter.Meter.fortifiedCaption!.ActiveInHierarchy);
    }

    [Fact]
    public void A_lapsed_combo_loses_its_charge_but_keeps_the_fortification()
    {
        using var f = new StyleFixture();
        f.Style.isCombo = true;
        f.Style.DisplayText("Award", 150);

        f.Wait(7f);   // longer than any combo window

        Assert.False(f.Style.isCombo);
        // Burning alone, at 4 points a second, would leave about 122 of the 150 after 7 s; the
        // drop to 61 comes from the lapse. One point above the fortify threshold then shows as
        // 1/120 on the slider.
        Assert.Equal(61f, f.Style.comboScore);
        Assert.True(f.Meter.Meter.isFortified);
        Assert.Equal(1f / 120f, f.Meter.Meter.slider!.Value, 4);
    }
}
