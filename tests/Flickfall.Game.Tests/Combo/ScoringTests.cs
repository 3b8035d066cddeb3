/*
 * Feeds single awards to DisplayText and compares what reaches the game manager, the text queue,
 * the HUD and the combo score. The running combo sets the multiplier, which scales points and, far
 * more steeply, heat, while the combo score takes the unmultiplied award. That score then has its
 * own limits: a cap at the top and a slow burn towards the fortify threshold.
 */
using Flickfall.Game.Content;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Combo;

/// <summary>What one award is worth: points and heat by the multiplier, tier, texts, and the combo score.</summary>
public class ScoringTests
{
    // Scores are single precision: 50 × 1.3f is 65 there (64 in double), and heat is ⌊m⁵ × points⌋.
    [Theory]
    [InlineData(0, 5, "", 5, 5, 1)]
    [InlineData(1, 4, "", 4, 4, 0)]
    [InlineData(9, 10, "x1", 10, 10, 2)]
    [InlineData(10, 10, "x1.1", 11, 17, 2)]
    [InlineData(19, 19, "x1.1", 20, 32, 3)]
    [InlineData(30, 50, "x1.3", 65, 241, 3)]
    [InlineData(90, 50, "x1.9", 95, 2352, 3)]
    [InlineData(100, 50, "x2", 100, 3200, 3)]
    [InlineData(150, 9, "x2", 18, 576, 2)]
    [InlineData(30, 0, "", 0, 0, 0)]
    public void An_award_is_multiplied_into_points_and_heat(int combo, int score, string multiplierText, int points, int heat, int tier)
    {
        using var f = new StyleFixture();
        // Every ten hits add 0.1 to the multiplier, up to 2 from 100 hits on. With a combo of 19,
        // an award of 19 × 1.1 = 20.9 is cut to 20 points, and heat is 1.1⁵ × 20 = 32.2, cut to
        // 32.
        f.Style.combo = combo;
        var scoreBefore = f.Gm.bumpScore;
        var heatBefore = f.Gm.comboHeat;

        f.Style.DisplayText("Award", score);

        Assert.Equal(points, f.Gm.bumpScore - scoreBefore);
        Assert.Equal(heat, f.Gm.comboHeat - heatBefore);
        var entry = Assert.Single(f.Style.textQue);
        Assert.Equal(("Award", points, tier), (entry.text, entry.score, entry.colorIndex));
        Assert.Equal("Award", f.Hud.AwardText.Text);
        Assert.Equal(HudContent.AwardColours[tier], f.Hud.AwardText.Color);
        Assert.Equal(multiplierText, f.Hud.MultiplierText.Text);
        Assert.Equal(score, f.Style.comboScore);   // the base score, not the points
    }

    [Fact]
    public void In_tutorial_mode_no_award_is_counted_shown_or_queued()
    {
        using var f = new StyleFixture();
        f.Style.isTutorial = true;

        f.Style.DisplayText("Longshot! +9", 9);

        Assert.Equal(0, f.Gm.bumpScore);
        Assert.Equal(0, f.Gm.comboHeat);
        Assert.Empty(f.Style.textQue);
        Assert.Equal("", f.Hud.AwardText.Text);
        Assert.Equal(0f, f.Style.comboScore);
    }

    // Fixture thresholds: fortify at 60, charge above 60 + 120, capped 5 above that.
    [Theory]
    [InlineData(170, 170f, false)]
    [InlineData(181, 181f, true)]
    [InlineData(500, 185f, true)]
    public void The_combo_score_charges_the_combo_explosion_above_both_thresholds_and_is_capped(int award, float comboScore, bool charged)
    {
        using var f = new StyleFixture();

        // The charge needs more than 60 + 120 = 180, so 170 falls short and 181 is enough; 500 is
        // held at the cap of 185 and still charges.
        f.Style.DisplayText("Boss Slayer +500", award);

        Assert.Equal(comboScore, f.Style.comboScore);
        Assert.Equal(charged, f.Style.comboCharged);
        Assert.Equal(charged, f.Hud.ComboCharger.ActiveSelf);
    }

    [Fact]
    public void A_fortified_combo_score_burns_down_to_one_above_the_threshold_and_holds()
    {
        using var f = new StyleFixture();
        f.Style.DisplayText("Boss Slayer +500", 100);

        f.Wait(5f);
        Assert.InRange(f.Style.comboScore, 79.9f, 80.1f);   // 4 points a second

        // Ten more seconds at that rate would reach 40, so stopping at 61 shows the floor that
        // keeps the meter fortified.
        f.Wait(10f);
        Assert.Equal(61f, f.Style.comboScore);
    }
}
