/*
 * Checks the mega blast from its creation to its report back to the combo gauge. Most tests
 * instantiate ComboContent.MegaBlast directly and take the Explosion_Mega sound, or the effect
 * they look for, as the sign that it has gone off; the last one charges the gauge and lets the
 * orb's hit create it. The gauge and the blast share the style's waitForResponse flag: it is set
 * while a blast is pending, and the blast clears it when it reports.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Game.Powers;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Combo;

/// <summary>The mega blast of a charged combo gauge.</summary>
public class ComboExplosionTests
{
    /// <summary>
    /// Lies 2.5 units from the origin, so something left at (0, 0) fails the distance checks.
    /// </summary>
    private static readonly Vector2 Centre = new(2f, 1.5f);

    /// <summary>
    /// Each caught meteor pays 5 points, so 3 give 15. A blast that caught none is still counted as
    /// one: "1x" and 5 points.
    /// </summary>
    [Theory]
    [InlineData(0, "1x MegaBlast!", 5)]
    [InlineData(3, "3x MegaBlast!", 15)]
    public void The_blast_destroys_what_it_caught_pays_their_coins_counts_them_slain_and_spends_the_charge(int caught, string award, int points)
    {
        using var arena = new ArcadeScene();
        var meteors = Enumerable.Range(0, caught).Select(i => arena.Spawn(arena.Basic.Regular, Centre + new Vector2(i - 1f, 0.8f))).ToList();
        // Worth, enemy count and score are read before the blast, which changes or destroys what
        // they come from.
        var worth = meteors.Sum(m => m.RequireComponent<Meteor>().worth);
        var enemies = arena.Spawner.enemiesRemain;
        var score = arena.Gm.bumpScore;
        // Set by hand because no gauge asked for this blast; it must be cleared all the same.
        arena.Style.waitForResponse = true;

        var blast = arena.Game.Host.Scenes.Instantiate(ComboContent.MegaBlast, Centre);
        Assert.True(arena.StepUntil(() => arena.Game.Sound.EventCount("Explosion_Mega") > 0, 30));

        Assert.All(meteors, m => Assert.False(m.Exists));
        Assert.Equal(enemies - caught, arena.Spawner.enemiesRemain);
        // One coin drops for each unit of worth. With nothing caught there are no coins, so the
        // check below never takes the minimum of an empty list.
        Assert.Equal(worth, arena.CountTagged(CoinDrop.Tag));
        Assert.All(arena.Tagged(CoinDrop.Tag), c => Assert.True(meteors.Min(m => Vector2.Distance(c.Position, m.Position)) < 1f, "coins start where their meteor was"));
        Assert.Contains(arena.Style.textQue, e => e.text == award && e.score == points);
        Assert.Equal(score + points, arena.Gm.bumpScore);
        Assert.Equal(arena.Style.fortThreshold + 1, arena.Style.comboScore);
        Assert.False(arena.Style.waitForResponse);

        arena.Steps(45);
        Assert.False(blast.Exists);
    }

    [Fact]
    public void The_power_counter_counts_each_caught_meteor_at_the_blasts_own_position()
    {
        using var arena = new ArcadeScene();
        var apm = arena.Game.Host.Scenes.FindWithTag(ArcadePowerManager.Tag)!.RequireComponent<ArcadePowerManager>();
        apm.standby = false;
        apm.spawnCounter = 2;   // the second kill brings a power star
        // Both meteors are about 2.24 units from the centre, so a star within 0.3 of it cannot
        // have started at either of them.
        var meteors = new[] { arena.Spawn(arena.Basic.Regular, Centre + new Vector2(2f, 1f)), arena.Spawn(arena.Basic.Regular, Centre + new Vector2(-2f, 1f)) };

        arena.Game.Host.Scenes.Instantiate(ComboContent.MegaBlast, Centre);
        Assert.True(arena.StepUntil(() => apm._powerStar != null, 30));

        Assert.All(meteors, m => Assert.False(m.Exists));
        Assert.True(Vector2.Distance(apm._powerStar!.Position, Centre) < 0.3f, $"the star starts at {apm._powerStar.Position}, not at the blast");
    }

    [Fact]
    public void A_meteor_that_enters_after_the_first_moment_is_only_recorded()
    {
        using var arena = new ArcadeScene();
        var blast = arena.Game.Host.Scenes.Instantiate(ComboContent.MegaBlast, Centre);
        Assert.True(arena.StepUntil(() => arena.Game.Sound.EventCount("Explosion_Mega") > 0, 30));

        // Placed well inside the blast's reach, so only its late arrival spares it.
        var late = arena.Spawn(arena.Basic.Regular, Centre + new Vector2(0.5f, 0f));
        arena.Steps(5);

        Assert.True(late.Exists);
        Assert.Contains(blast.RequireComponent<ComboExplosion>().collidedObjects, c => c.Value?.GameObject == late);
    }

    [Fact]
    public void A_charged_gauge_sets_the_blast_off_at_the_orb_on_its_next_meteor_hit_and_charges_no_more_until_it_reports()
    {
        using var arena = new ArcadeScene();
        var style = arena.Style;
        // The award's points alone exceed both thresholds together by 10, enough to charge the
        // gauge in one call.
        style.DisplayText("Boss Slayer +500", (int)(style.fortThreshold + style.levelThreshold) + 10);
        Assert.True(style.comboCharged);
        var meteor = arena.Spawn(arena.Basic.Regular, new Vector2(0f, 2f));

        // The orb starts 2 units to the left at the meteor's height and flies straight at it.
        arena.MoveOrb(new Vector2(-2f, 2f), new Vector2(12f, 0f));
        Assert.True(arena.StepUntil(() => arena.Game.Host.Scenes.Find(ComboContent.MegaBlastName) != null, 30));

        var blast = arena.Game.Host.Scenes.Find(ComboContent.MegaBlastName)!;
        Assert.True(Vector2.Distance(blast.Position, new Vector2(0f, 2f)) < 1.5f, "the blast goes off where the orb struck");
        Assert.True(style.waitForResponse);
        Assert.False(style.comboCharged);
        // A further award during the wait must leave the gauge uncharged.
        style.DisplayText("Award", 50);
        Assert.False(style.comboCharged);

        // Once the blast has reported, the gauge stands just above fortThreshold, as after a blast
        // made directly.
        Assert.True(arena.StepUntil(() => !style.waitForResponse, 30));
        Assert.False(meteor.Exists);
        Assert.Equal(style.fortThreshold + 1, style.comboScore);
    }
}
