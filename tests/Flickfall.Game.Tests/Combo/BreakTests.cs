using System.Numerics;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Combo;

/// <summary>Meteors reaching the base, and the enemy counter.</summary>
public class BreakTests
{
    private static readonly Vector2 BaseContact = StyleFixture.HqPosition - new Vector2(0.3f - 0.025f, 0f);

    // The meter is not fortified, so a break ends the run, and nothing else of the break happens.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // a bumped meteor is disarmed: it reaches the base harmlessly
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]     // a jumbo meteor breaks the combo even after a bump
    public void A_live_meteor_at_an_unfortified_base_ends_the_run(bool bumpedFirst, bool jumbo, bool ends)
    {
        using var f = new StyleFixture();
        var meteor = f.AddMeteor();
        meteor.RequireComponent<Meteor>().amJumbo = jumbo;
        f.Style.isCombo = true;
        f.Style.comboScore = 30f;
        f.Spawner.meteorSpeedMult = 3f;
        if (bumpedFirst)
        {
            f.Touch(meteor);
        }

        var comboScore = f.Style.comboScore;
        f.Touch(meteor, f.Hq, BaseContact);

        Assert.Equal(ends ? "None" : null, f.Game.Sound.StateOf("CombatPhase"));
        Assert.Equal(ends, !meteor.Exists);
        Assert.Equal(0, f.Gm.breaks);
        Assert.Equal(comboScore, f.Style.comboScore);
        Assert.True(f.Style.isCombo);
        Assert.Equal(3f, f.Spawner.meteorSpeedMult);
        Assert.NotEqual("BREAK!", f.Hud.AwardText.Text);
        Assert.Equal(0, f.Game.Sound.EventCount("Combo_Break"));
    }

    [Theory]
    [InlineData(10, 9, "9")]
    [InlineData(1, 0, "0")]
    [InlineData(0, -1, "0")]
    public void A_slain_enemy_counts_down_and_the_counter_never_shows_below_zero(int before, int after, string shown)
    {
        using var f = new StyleFixture();
        f.Spawner.enemiesRemain = before;

        f.Style.EnemySlained(Vector2.Zero);

        Assert.Equal(after, f.Spawner.enemiesRemain);
        Assert.Equal(shown, f.Hud.EnemyCounter.Text);
    }

    [Fact]
    public void Updating_the_counter_shows_the_raw_count()
    {
        using var f = new StyleFixture();
        f.Spawner.enemiesRemain = 0;
        f.Style.EnemySlained(Vector2.Zero);

        f.Style.UpdateCounter();

        Assert.Equal("-1", f.Hud.EnemyCounter.Text);
    }
}
