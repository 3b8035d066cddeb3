/*
 * Exercises the ability cards from the deal to their effect on a run, each scene test in an
 * ArcadeScene of its own. The panel tests open or deal a PowerChoiceUI from the PowerManager's
 * weighted table, then check the cards shown, the stopped clock and the state after a pick. The
 * effect tests skip the panel: they take an ability from that table, call Initialized with the orb
 * and then Apply, and read the changed value from the scene. Initialized comes before Apply
 * throughout. The last class checks how a frost orb's touch and cool-down behave over stepped
 * time.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Abilities;

public sealed class AbilityCardTests
{
    /// <summary>
    /// Falls back to a lookup by object name when the component search yields null, so a test can
    /// get hold of the panel while it is still closed.
    /// </summary>
    private static PowerChoiceUI PanelOf(ArcadeScene a) => a.Game.Host.Scenes.FindComponent<PowerChoiceUI>()
        ?? a.Game.Host.Scenes.Find(AbilityContent.PanelName)!.RequireComponent<PowerChoiceUI>();

    /// <summary>
    /// Hands back the scene's own manager, so a test that assigns abilityTables on it changes what
    /// later deals draw from.
    /// </summary>
    private static PowerManager TableOf(ArcadeScene a) => a.Game.Host.Scenes.Find("PowerLibrary")!.RequireComponent<PowerManager>();

    /// <summary>
    /// Lists names in slot order and drops inactive slots, so a short deal gives a shorter list. An
    /// active card must have its ability set.
    /// </summary>
    private static List<string> Dealt(PowerChoiceUI panel) =>
        [.. panel.powerCards.Where(c => c.GameObject.ActiveSelf).Select(c => c.ability!.name)];

    /// <summary>
    /// The step after PowerUP is part of opening: callers read the panel, the clock and the orb's
    /// control only once it has run.
    /// </summary>
    private static void Open(ArcadeScene a)
    {
        a.Gm.PowerUP();
        a.Game.Step();
    }

    /// <summary>
    /// Builds a new entry around the same ability object, so only the weight differs and the source
    /// entry keeps its own.
    /// </summary>
    private static AbilityTable Weighted(AbilityTable entry, int rarity) => new() { ability = entry.ability, Rarity = rarity };

    [Fact]
    public void The_ability_star_opens_a_panel_of_three_different_cards_with_time_stopped_and_the_orb_without_control()
    {
        using var a = new ArcadeScene();
        var panel = PanelOf(a);
        Assert.False(panel.GameObject.ActiveSelf);

        Open(a);

        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, a.Game.Host.Time.TimeScale);
        Assert.False(a.Orb.RequireComponent<PlayerControl>().Enabled);
        var dealt = Dealt(panel);
        Assert.Equal(3, dealt.Distinct().Count());
        Assert.Equal(panel.powerCards[0].ability!.name, panel.powerCards[0].nameText!.Text);
        Assert.Equal(panel.powerCards[0].ability!.bgColor, panel.powerCards[0].abilityBG!.Color);
        Assert.Equal(panel.powerCards[0].ability!.imageColor, panel.powerCards[0].abilityImage!.Color);
    }

    [Fact]
    public void Over_many_openings_every_card_differs_from_its_neighbours_and_a_weight_0_entry_is_never_dealt()
    {
        using var a = new ArcadeScene(seed: 11);
        var panel = PanelOf(a);
        var never = TableOf(a).abilityTables.Where(e => e.Rarity == 0).Select(e => e.ability.name).ToList();
        // Without a weight 0 entry in the table the test would prove nothing, and never[0] below
        // would fail on its index.
        Assert.NotEmpty(never);
        var seen = new HashSet<string>();

        for (var i = 0; i < 300; i++)
        {
            // Deal is called directly, so 300 hands can be drawn without opening the panel or
            // stepping the game.
            panel.Deal();
            var dealt = Dealt(panel);
            Assert.Equal(3, dealt.Distinct().Count());
            seen.UnionWith(dealt);
        }

        Assert.DoesNotContain(never[0], seen);
        // seen is a set of names, so this count relies on each entry having a distinct name.
        Assert.Equal(TableOf(a).abilityTables.Length - never.Count, seen.Count);   // every other kind comes up
    }

    [Fact]
    public void A_table_of_exactly_three_always_deals_those_three_in_an_order_the_draws_decide()
    {
        using var a = new ArcadeScene();
        var table = TableOf(a);
        // Indices 0, 4 and 9 need a table of at least ten entries. The weights 1, 50 and 1 favour
        // the middle entry heavily, yet it may fill only one slot, so the two light ones must
        // still appear in every hand.
        table.abilityTables = [Weighted(table.abilityTables[0], 1), Weighted(table.abilityTables[4], 50), Weighted(table.abilityTables[9], 1)];
        var panel = PanelOf(a);
        var firsts = new HashSet<string>();

        for (var i = 0; i < 60; i++)
        {
            panel.Deal();
            var dealt = Dealt(panel);
            // Both sides are sorted, so this checks only which cards came; the order is judged by
            // the first card collected in firsts.
            Assert.Equal(table.abilityTables.Select(e => e.ability.name).Order(), dealt.Order());
            firsts.Add(dealt[0]);
        }

        Assert.True(firsts.Count > 1, "the order never changed");
    }

    [Fact]
    public void A_table_short_of_three_dealable_entries_deals_what_it_has_and_says_so_once()
    {
        using var a = new ArcadeScene();
        var table = TableOf(a);
        // Weight 0 on the middle entry leaves two that can be dealt, one short of the three slots.
        table.abilityTables = [Weighted(table.abilityTables[0], 3), Weighted(table.abilityTables[1], 0), Weighted(table.abilityTables[2], 5)];
        var panel = PanelOf(a);

        Open(a);
        // Opening has already dealt once, so this second short deal is what shows that the error
        // is logged a single time.
        panel.Deal();

        // Only the dealt side is sorted, so the expected pair holds just while entry 0's name
        // sorts before entry 2's.
        Assert.Equal([table.abilityTables[0].ability.name, table.abilityTables[2].ability.name], Dealt(panel).Order());
        Assert.False(panel.powerCards[2].GameObject.ActiveSelf);
        Assert.Single(a.Game.Log.Errors, e => e.Contains("ability table", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    public void A_tapped_card_is_applied_and_recorded_and_the_run_resumes_at_normal_time_whatever_the_scale_was(float scaleBefore)
    {
        using var a = new ArcadeScene();
        var panel = PanelOf(a);
        var sm = a.Game.Host.Scenes.Find(SaveManager.ObjectName)!.RequireComponent<SaveManager>();
        TimeManager.SetTimeScale(a.Game.Host.Time, scaleBefore);
        Open(a);
        var card = panel.powerCards[1];
        var chosen = card.ability!;

        // The tap goes through real input: the card's box centre is converted to screen
        // coordinates first, as Tap works in those.
        var box = card.GameObject.RequireComponent<UiRect>().Box;
        a.Game.Tap(a.Game.Host.Ui.ToScreen(box.Centre));

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, a.Game.Host.Time.TimeScale);
        // Checked beside the time scale, so a resume that restored the scale but left another
        // physics step would fail.
        Assert.Equal(0.02f, a.Game.Host.Time.FixedStep, 6);
        Assert.True(a.Orb.RequireComponent<PlayerControl>().Enabled);
        // The save holds the card's short Code, not its name.
        Assert.Equal([chosen.Code], sm.cards);
        Assert.Equal(0f, a.OrbBody.Velocity.Length());   // the tap on the card is no flick
    }

    [Fact]
    public void A_finger_held_when_the_panel_opened_leaves_no_frozen_look_or_raised_flick_after_the_pick()
    {
        using var a = new ArcadeScene();
        var panel = PanelOf(a);
        var bg = a.Game.Host.Scenes.FindComponent<bgBrightness>()!;
        var speed = a.Orb.RequireComponent<PlayerSpeed>();
        // The order matters: the finger is held for 30 steps until the frozen look is on, the
        // panel opens over it, and the release arrives while the panel is still up.
        a.Game.Input.Press(new Vector2(900, 500));
        a.Game.Step(30);
        Assert.True(bg.frozen);

        Open(a);
        a.Game.Input.Release();
        a.Game.Step();
        // Picks by index instead of tapping, so no new press can clear the state left by the held
        // finger.
        panel.CardSelected(0);
        a.Game.Step();

        Assert.False(bg.frozen);
        Assert.Equal(speed.flickMult, speed._flickMult);
        Assert.Equal(1f, a.Game.Host.Time.TimeScale);
    }

    /// <summary>
    /// "Frost Orb" gives "Fro" plus "b". "Zo" is shorter than three characters and comes back
    /// whole, not as "Zoo".
    /// </summary>
    [Theory]
    [InlineData("Aim Up 2", "Aim2")]
    [InlineData("Frost Orb", "Frob")]
    [InlineData("Zo", "Zo")]
    public void A_cards_code_is_its_first_three_characters_and_its_last(string name, string code) =>
        Assert.Equal(code, new MoneyUP { name = name }.Code);

    /// <summary>What each kind changes, read from the run.</summary>
    private static float Measure(ArcadeScene a, Ability kind)
    {
        var scenes = a.Game.Host.Scenes;
        // Chooses the reading by the ability's type. A kind without an arm, such as ShieldUP or
        // SlowZoneUP, throws, so a name added to AddingKinds needs an arm here too.
        return kind switch
        {
            AimUP => scenes.Find(DragIndicator.ObjectName)!.RequireComponent<DragIndicator>().aimLength,
            ComboTimeUP => a.Style.comboTime,
            MoneyUP => a.Gm.extraMoneyRate,
            SizeUP => a.Orb.LocalScale.X,
            SpeedUP => a.Orb.RequireComponent<PlayerSpeed>().flickMult,
            TimeStopUP => a.Orb.RequireComponent<PlayerControl>().freezeLength,
            WeightUP => a.OrbBody.Mass,
            ZoneUP => scenes.Find(ZoneUP.AtmosphereName)!.LocalScale.Y,
            FrostOrbUP => scenes.Find(Orbit.ObjectName)!.RequireComponent<Orbit>().OrbLV,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind.name),
        };
    }

    /// <summary>
    /// Each string must equal an ability's name in the table exactly, since Single throws on no
    /// match or on several.
    /// </summary>
    public static TheoryData<string> AddingKinds => ["Aim Up", "Combo Time", "Money Up", "Size Up", "Speed Up", "Time Stop", "Weight Up", "Zone Up", "Frost Orb"];

    [Theory]
    [MemberData(nameof(AddingKinds))]
    public void Each_kind_changes_its_value_and_a_second_card_adds_as_much_again(string name)
    {
        using var a = new ArcadeScene();
        var kind = TableOf(a).abilityTables.Single(e => e.ability.name == name).ability;
        // Read ahead of Initialized, so a change made there would count towards the first card and
        // upset the comparison of the two steps.
        var before = Measure(a, kind);

        kind.Initialized(a.Orb);
        kind.Apply();
        var once = Measure(a, kind);
        kind.Apply();
        var twice = Measure(a, kind);

        Assert.NotEqual(before, once);
        // Demands equal steps, not equal ratios: 1, 1.5, 2 would pass, while 1, 1.5, 2.25 would
        // fail with steps of 0.5 and 0.75.
        Assert.Equal(once - before, twice - once, 3);
    }

    /// <summary>
    /// The case with no card is the control: the same coin must go all 300 steps without entering
    /// the atmosphere.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_zone_card_widens_the_atmosphere_where_coins_come_within_reach(int cards, bool caught)
    {
        using var a = new ArcadeScene();
        var card = TableOf(a).abilityTables.Single(e => e.ability is ZoneUP).ability;
        card.Initialized(a.Orb);
        for (var i = 0; i < cards; i++)
        {
            card.Apply();
        }

        // Near the wall and falling straight down, it passes just outside the atmosphere of the start.
        var coin = a.Spawn(a.Coins.coin!, new Vector2(10.2f, 1f)).RequireComponent<CoinDrop>();
        // Both forces are cleared before the first step, as either could push the coin off its
        // straight fall and blur the edge being tested.
        coin.startForce = Vector2.Zero;
        coin.guidingForce = 0f;

        Assert.Equal(caught, a.StepUntil(() => coin.isAtmos, 300));
    }

    [Fact]
    public void The_shield_card_raises_a_used_shield_and_brings_one_to_a_run_without_the_skill()
    {
        using var a = new ArcadeScene();
        var shield = a.Game.Host.Scenes.Find(Shield.ObjectName)!.RequireComponent<Shield>();
        var card = TableOf(a).abilityTables.Single(e => e.ability is ShieldUP).ability;
        Assert.False(shield.GameObject.ActiveInHierarchy);

        card.Initialized(a.Orb);
        card.Apply();

        Assert.True(shield.GameObject.ActiveInHierarchy && shield.IsUp && shield.sr!.Enabled);
    }

    [Fact]
    public void Frost_orb_cards_show_one_more_orb_each_and_five_at_most()
    {
        using var a = new ArcadeScene();
        var orbit = a.Game.Host.Scenes.Find(Orbit.ObjectName)!.RequireComponent<Orbit>();
        var card = TableOf(a).abilityTables.Single(e => e.ability is FrostOrbUP).ability;
        card.Initialized(a.Orb);
        Assert.All(orbit.orbs, o => Assert.False(o.ActiveSelf));

        // The sixth card goes one past the limit: Math.Min(6, 5) still expects five visible orbs.
        for (var i = 1; i <= 6; i++)
        {
            card.Apply();
            Assert.Equal(Math.Min(i, 5), orbit.orbs.Count(o => o.ActiveSelf));
        }

        Assert.Equal(5, orbit.OrbLV);
        // Setting the level directly is limited as well, 7 reading back as 5, and it also drives
        // which orbs show, so 0 hides them all.
        orbit.OrbLV = 7;
        Assert.Equal(5, orbit.OrbLV);
        orbit.OrbLV = 0;
        Assert.All(orbit.orbs, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void The_first_slow_zone_card_switches_the_zone_on_and_each_further_one_raises_its_level_short_of_a_stop()
    {
        using var a = new ArcadeScene();
        var zoneObj = a.Game.Host.Scenes.Find(AbilityContent.SlowZoneName)!;
        var zone = zoneObj.RequireComponent<SlowZone>();
        var card = TableOf(a).abilityTables.Single(e => e.ability is SlowZoneUP).ability;
        card.Initialized(a.Orb);
        Assert.False(zoneObj.ActiveSelf);

        card.Apply();
        Assert.True(zoneObj.ActiveSelf);
        Assert.Equal(1, zone.slowLv);
        card.Apply();
        Assert.Equal(2, zone.slowLv);
        // Twenty more cards overshoot the cap on purpose. The two checks below then pin the level
        // as the highest whose product with the strength stays under 1; at a strength of 0.15 that
        // is 6, as 0.9 is under 1 and 1.05 is not.
        for (var i = 0; i < 20; i++)
        {
            card.Apply();
        }

        Assert.True(zone.slowStrength * zone.slowLv < 1f);
        Assert.True(zone.slowStrength * (zone.slowLv + 1) >= 1f);

        // The level in force when a meteor enters decides its slowing.
        var meteor = a.Spawn(a.Basic.Regular, zoneObj.Position + new Vector2(-5f, 3f)).RequireComponent<Meteor>();
        a.Steps(2);
        Assert.Equal(1f - (zone.slowStrength * zone.slowLv), meteor.timeScale, 4);
        Assert.True(meteor.timeScale > 0f);
    }

    /// <summary>
    /// The expected value is 1 minus strength times level, so 0.15 at level 3 gives 0.55. For 0.2
    /// at level 9 the level counts as 4, since 5 would reach 1, which leaves 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 1, 0.85f)]
    [InlineData(0.15f, 3, 0.55f)]
    [InlineData(0.15f, 6, 0.1f)]
    [InlineData(0.2f, 4, 0.2f)]
    [InlineData(0.2f, 9, 0.2f)]    // past its highest level the zone slows as at the highest, never to a stop
    [InlineData(0.5f, 2, 0.5f)]
    public void A_meteor_entering_the_zone_runs_at_the_time_its_strength_and_level_leave_it(float strength, int level, float timeScale)
    {
        using var a = new ArcadeScene();
        var zoneObj = a.Game.Host.Scenes.Find(AbilityContent.SlowZoneName)!;
        var card = TableOf(a).abilityTables.Single(e => e.ability is SlowZoneUP).ability;
        card.Initialized(a.Orb);
        // Apply is used only to switch the zone on. It also sets the level, so the case's own
        // strength and level are written after it, and before the meteor enters.
        card.Apply();
        var zone = zoneObj.RequireComponent<SlowZone>();
        zone.slowStrength = strength;
        zone.slowLv = level;

        var meteor = a.Spawn(a.Basic.Regular, zoneObj.Position + new Vector2(-5f, 3f)).RequireComponent<Meteor>();
        a.Steps(2);

        Assert.Equal(timeScale, meteor.timeScale, 4);
    }

    /// <summary>
    /// At 0.5 a second level would make exactly 1, a full stop, so the highest is 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 4)]
    [InlineData(0.15f, 6)]
    [InlineData(0.5f, 1)]
    public void The_zones_highest_level_stays_below_a_full_stop(float strength, int maxLevel) =>
        Assert.Equal(maxLevel, new SlowZone { slowStrength = strength }.MaxLevel);
}

public sealed class FrostOrbTests
{
    [Fact]
    public void A_frost_orb_frosts_every_meteor_it_touches_and_its_cool_down_runs_from_the_first_touch()
    {
        using var a = new ArcadeScene();
        var orbit = a.Game.Host.Scenes.Find(Orbit.ObjectName)!.RequireComponent<Orbit>();
        // Stops the orbit so the orb stays in place and both meteors, spawned at its position,
        // touch it.
        orbit.rotateSpeed = 0f;
        orbit.OrbLV = 1;
        var orb = orbit.orbs[0];
        var frost = orb.RequireComponent<FrostOrb>();
        var first = a.Spawn(a.Basic.Regular, orb.Position).RequireComponent<Meteor>();
        a.Steps(2);
        Assert.True(first.isFrosted);
        Assert.True(frost.orbDown);
        Assert.Equal(frost.cdColor, frost.sr!.Color);
        Assert.False(frost.tr!.Emitting);
        // Read up to two steps after the touch itself, a lag the 0.05 margin below has to absorb.
        var downAt = a.Now;

        // Puts the second touch well inside the cool-down. It must still frost its meteor, and a
        // cool-down restarted by it would end some twenty steps late.
        a.Steps(20);
        var second = a.Spawn(a.Basic.Regular, orb.Position).RequireComponent<Meteor>();
        a.Steps(2);
        Assert.True(second.isFrosted);
        Assert.True(a.StepUntil(() => !frost.orbDown, 500));

        Assert.InRange(a.Now - downAt, frost.orbCD - 0.05f, frost.orbCD + 0.05f);   // not restarted by the second touch
        Assert.Equal(frost.activeColor, frost.sr.Color);
        Assert.True(frost.tr.Emitting);
    }
}
