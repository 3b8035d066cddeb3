/*
 * Plays contacts between the orb and meteors, bounces, coins and zones, and checks which style
 * awards they earn. Touch brings about one contact and lets a little game time pass, so the order
 * of the Touch calls is the story each test tells. The style system remembers earlier contacts,
 * the flick and the running combo, and the tests either build up that memory with touches or set
 * its fields directly. Results are read from the award queue, the award line of the HUD and the
 * game manager's best combo.
 */
using System.Numerics;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Combo;

/// <summary>The style moves recognised on the orb's contacts, played as real physics contacts.</summary>
public class StyleAwardTests
{
    [Fact]
    public void The_first_hit_starts_the_combo_silently_and_each_later_hit_counts_with_its_text()
    {
        using var f = new StyleFixture();
        var first = f.AddMeteor();
        var second = f.AddMeteor();

        f.Touch(first);
        Assert.True(f.Style.isCombo);
        Assert.DoesNotContain(f.Awards(), a => a.Contains("Combo!", StringComparison.Ordinal));

        f.Touch(second);
        f.Touch(first);

        var combos = f.Style.textQue.Where(e => e.text.Contains("Combo!", StringComparison.Ordinal)).ToList();
        // The first hit adds no text but does count, so the texts begin at 2 and the best combo
        // reaches 3 after three touches.
        Assert.Equal(new[] { "2 Combo! x1", "3 Combo! x1" }, combos.Select(e => e.text));
        Assert.All(combos, e => Assert.Equal(0, e.score));
        Assert.Equal(3, f.Gm.maxCombo);
    }

    [Fact]
    public void The_lessons_practice_hits_count_no_best_combo_for_the_run()
    {
        using var f = new StyleFixture();
        f.Style.isTutorial = true;
        var first = f.AddMeteor();
        var second = f.AddMeteor();

        f.Touch(first);
        f.Touch(second);
        f.Touch(first);

        // The running combo still reaches 3 in the tutorial; only the run's best is left alone.
        Assert.Equal(3, f.Style.combo);
        Assert.Equal(0, f.Gm.maxCombo);
    }

    [Fact]
    public void The_meteors_own_bump_record_scores_but_leaves_the_award_line_to_the_hits_real_award()
    {
        using var f = new StyleFixture();
        var first = f.AddMeteor();
        var second = f.AddMeteor();

        f.Touch(first);
        f.Touch(second);

        Assert.Equal("1 Chain! +1", f.Hud.AwardText.Text);
        // Both hits leave a bump record, yet the line above still shows the chain text, so the
        // record of the second hit did not overwrite it.
        Assert.Equal(2, f.Bumps());
    }

    /// <summary>
    /// The touch adds one to the combo before the text is made, so 11 becomes "12 Combo!". The
    /// multiplier reaches x2 at 100 and stays there at 150, and a whole multiplier is written
    /// without decimals.
    /// </summary>
    [Theory]
    [InlineData(11, "12 Combo! x1.1")]
    [InlineData(89, "90 Combo! x1.9")]
    [InlineData(99, "100 Combo! x2")]
    [InlineData(149, "150 Combo! x2")]
    public void The_combo_text_carries_the_count_and_the_multiplier_in_short_form(int comboBefore, string expected)
    {
        using var f = new StyleFixture();
        // Setting both fields puts the system in mid-combo, which saves playing up to 149 touches;
        // without isCombo the hit would be a silent first one.
        f.Style.isCombo = true;
        f.Style.combo = comboBefore;

        f.Touch(f.AddMeteor());

        // The combo text is expected ahead of any other award the same hit may earn.
        Assert.Equal(expected, f.Awards()[0]);
    }

    /// <summary>
    /// A chain is worth the square of its number. Traced: meteor 0 gives nothing, meteor 1 gives
    /// chain 1, the floor interrupts, meteor 2 gives nothing, meteor 0 gives chain 2, the coin is
    /// ignored, and meteor 1 gives chain 3 for 9 points.
    /// </summary>
    [Fact]
    public void Chains_start_at_one_and_start_at_two_again_after_a_bounce_and_a_coin_breaks_nothing()
    {
        using var f = new StyleFixture();
        var meteors = Enumerable.Range(0, 3).Select(_ => f.AddMeteor()).ToArray();

        f.Touch(meteors[0]);
        f.Touch(meteors[1]);
        Assert.Contains("1 Chain! +1", f.Awards());

        f.Touch(f.Floor);
        f.Touch(meteors[2]);   // straight after the floor: no chain
        f.Touch(meteors[0]);
        f.Touch(f.Coin);       // coins are not remembered
        f.Touch(meteors[1]);

        var chains = f.Style.textQue.Where(e => e.text.Contains("Chain!", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "1 Chain! +1", "2 Chain! +4", "3 Chain! +9" }, chains.Select(e => e.text));
        Assert.Equal(new[] { 1, 4, 9 }, chains.Select(e => e.score));
    }

    /// <summary>
    /// The chain stands at 2 before the wall. The first hit after it earns no chain and the next
    /// one earns "2 Chain! +4" again; had the wall not reset the count, that text would read "3
    /// Chain! +9".
    /// </summary>
    [Fact]
    public void A_wall_bounce_also_restarts_the_chain()
    {
        using var f = new StyleFixture();
        var first = f.AddMeteor();
        var second = f.AddMeteor();
        f.Touch(first);
        f.Touch(second);
        f.Touch(first);   // 2 Chain! +4

        f.Touch(f.Wall);
        f.Touch(second);
        f.Touch(first);

        Assert.Equal(new[] { "1 Chain! +1", "2 Chain! +4", "2 Chain! +4" }, f.Awards().Where(a => a.Contains("Chain!", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("floor", false, true)]
    [InlineData("wall", false, true)]
    [InlineData("floor", true, false)]    // a new flick after the bounce
    [InlineData("meteor", false, false)]  // the previous contact was no bounce
    public void A_hit_straight_after_a_bounce_without_a_new_flick_is_a_reflect(string before, bool flickAfter, bool reflected)
    {
        using var f = new StyleFixture();
        var meteor = f.AddMeteor();
        // Any word other than floor or wall makes the earlier contact a different meteor, so the
        // hit below then follows a meteor and not a bounce.
        f.Touch(before switch { "floor" => f.Floor, "wall" => f.Wall, _ => f.AddMeteor() });
        if (flickAfter)
        {
            // Set after the bounce, as a flick at that moment would do; the order matters because
            // the rule asks whether a flick came between bounce and hit.
            f.Style.hasFlicked = true;
        }

        f.Touch(meteor);

        Assert.Equal(reflected, f.Awards().Contains("Reflected! +5"));
    }

    [Fact]
    public void Reflects_are_awarded_at_most_once_a_second()
    {
        using var f = new StyleFixture();
        var meteor = f.AddMeteor();
        int Reflects() => f.Awards().Count(a => a == "Reflected! +5");

        f.Touch(f.Floor);
        f.Touch(meteor);
        f.Touch(f.Floor);
        f.Touch(meteor);
        // The second bounce and hit came within the same second, so they added nothing.
        Assert.Equal(1, Reflects());

        f.Wait(0.9f);   // just over a second since the first reflect, counting the touches
        f.Touch(f.Floor);
        f.Touch(meteor);
        Assert.Equal(2, Reflects());
    }

    [Theory]
    [InlineData(10.5f, false)]
    [InlineData(11.5f, true)]
    public void A_hit_more_than_eleven_units_from_the_flick_start_is_a_long_shot(float distance, bool longShot)
    {
        using var f = new StyleFixture();
        // Puts the flick start straight below the place the orb has at the hit, so the distance
        // between them is exactly the row's value, half a unit to either side of the limit of 11.
        f.Style.flickStartPos = StyleFixture.OrbTouchPosition(StyleFixture.TouchPoint) + new Vector2(0f, -distance);

        f.Touch(f.AddMeteor());

        Assert.Equal(longShot, f.Awards().Contains("Longshot! +9"));
    }

    // Without the shield the radius is 1.5 around the base.
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.7f, false)]
    public void A_hit_close_to_the_base_is_an_epic_save_a_tenth_of_a_second_later(float distanceFromBase, bool saved)
    {
        using var f = new StyleFixture();
        var point = StyleFixture.HqPosition + new Vector2(0f, distanceFromBase);
        // Starting the flick where the hit happens keeps the distance near zero, so no long shot
        // mixes in.
        f.Style.flickStartPos = StyleFixture.OrbTouchPosition(point);

        f.Touch(f.AddMeteor(), point);
        Assert.DoesNotContain("Epic Save! +50", f.Awards());   // 0.04 s after the contact

        f.Wait(0.1f);
        Assert.Equal(saved ? 1 : 0, f.Awards().Count(a => a == "Epic Save! +50"));
    }

    [Fact]
    public void A_break_within_that_tenth_of_a_second_drops_the_epic_save()
    {
        // Uses the 1.2 distance that earns the save in the test above, so the second meteor
        // reaching the base is the only difference.
        using var f = new StyleFixture();
        var point = StyleFixture.HqPosition + new Vector2(0f, 1.2f);
        f.Style.flickStartPos = StyleFixture.OrbTouchPosition(point);

        f.Touch(f.AddMeteor(), point);
        f.Touch(f.AddMeteor(), f.Hq, StyleFixture.HqPosition - new Vector2(0.3f - 0.025f, 0f));   // another one reaches the base
        // Waits three times the award's delay, so a missing text means it was dropped and is not
        // merely late.
        f.Wait(0.3f);

        Assert.DoesNotContain("Epic Save! +50", f.Awards());
    }

    [Fact]
    public void Only_a_fast_meteor_still_free_is_intercepted()
    {
        using var f = new StyleFixture();
        var fresh = f.AddMeteor(f.Templates.Fast);
        var knocked = f.AddMeteor(f.Templates.Fast);
        // This contact takes place away from the orb, so it ends the meteor's freedom without
        // earning the orb anything.
        f.Touch(knocked, f.AddMeteor(), new Vector2(5f, 20f));   // it met another meteor first
        Assert.False(knocked.RequireComponent<MeteorSpeed>().isFree);

        f.Touch(fresh);
        f.Touch(knocked);
        f.Touch(fresh);   // no longer free after its first contact

        // Three touches are made and one award is expected: the first touch of fresh earns it,
        // knocked was no longer free, and the second touch of fresh comes too late.
        Assert.Equal(new[] { "Intercept! +15" }, f.Awards().Where(a => a.StartsWith("Intercept", StringComparison.Ordinal)));
        Assert.Equal(15, f.Style.textQue.Single(e => e.text == "Intercept! +15").score);
    }

    [Fact]
    public void A_PowerUp_zone_starts_and_counts_the_combo_but_never_raises_the_best_combo()
    {
        using var f = new StyleFixture();

        f.Touch(f.PowerUpZone);
        Assert.True(f.Style.isCombo);
        f.Touch(f.PowerUpZone);
        f.Touch(f.PowerUpZone);

        // The whole award list is compared, so this also shows that zone contacts earn no chain or
        // other style award.
        Assert.Equal(new[] { "2 Combo! x1", "3 Combo! x1" }, f.Awards());
        Assert.Equal("3 Combo! x1", f.Hud.AwardText.Text);
        Assert.Equal(0, f.Gm.maxCombo);
    }
}
