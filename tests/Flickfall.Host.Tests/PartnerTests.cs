/*
 * Builds small scenes of test components, some lacking a partner, and checks what the host does
 * under each MissingPartnerPolicy: throw, switch the component off or let it run. The components
 * count their own starts, ticks and disables, which shows how far each one got. A missing partner
 * can be a declared field, checked by the host before Start, or one that a component looks up
 * itself and passes to Needs. Loading a scene only builds it; the tests see starts and ticks, and
 * the exception, once a frame runs.
 */
using Flickfall.Host.Core;
using Flickfall.Host.Services;

namespace Flickfall.Host.Tests;

/// <summary>The host checks each component's required partners before its start, and handles a missing one by its policy.</summary>
public sealed class PartnerTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Covers both ways to lack a partner: leaving target null fails the check before Start, and a
    /// foundName that matches no object fails inside Start.
    /// </summary>
    private sealed class Lamp : Component
    {
        [RequiredPartner] public SceneObject? target;
        [OptionalPartner] public SceneObject? decoration = null;
        public string? foundName;
        public int starts;
        public int ticks;
        public int disables;

        protected internal override void Start()
        {
            // Counted before the lookup, so a lamp whose partner is not found still shows one
            // start, and one stopped by the host's check shows none.
            starts++;
            if (foundName != null)
            {
                // The text of this argument is reported as the field's name and a test below
                // compares it, so rewording the expression breaks that test.
                Needs(Host.Scenes.Find(foundName));
            }
        }

        protected internal override void Tick() => ticks++;

        protected internal override void OnDisable() => disables++;
    }

    private class Post : Component
    {
        [RequiredPartner] public SceneObject? bulb;
        [RequiredPartner] public SceneObject? sign = null;
        public int starts;

        protected internal override void Start() => starts++;
    }

    /// <summary>
    /// Frees this kind from sign alone; bulb, also inherited from Post, is still required.
    /// </summary>
    [WithoutPartners(nameof(sign))]
    private sealed class BarePost : Post;

    /// <summary>Starts its work when first enabled, before the host's check at the start.</summary>
    private sealed class Clock : Component
    {
        [RequiredPartner] public SceneObject? hand;
        public int runs;

        protected internal override void OnFirstEnable()
        {
            // The host's own check has not run yet at this point, so the component must ask for it
            // before doing any work.
            if (PartnersWired())
            {
                runs++;
            }
        }
    }

    /// <summary>
    /// Each lamp gets an object of its own, Lamp0, Lamp1 and so on, in scene "Hall", and the
    /// expected reports use these names. The sink is attached before the host is made, so it hears
    /// everything the host logs.
    /// </summary>
    private static (GameHost Host, RecordingLogSink Log, List<Lamp> Lamps) Scene(MissingPartnerPolicy policy, params Lamp[] lamps)
    {
        var sink = new RecordingLogSink();
        var log = new HostLog();
        log.AddSink(sink);
        var host = new GameHost(new HostOptions { Log = log, MissingPartnerPolicy = policy });
        host.Scenes.Register("Hall", h =>
        {
            for (var i = 0; i < lamps.Length; i++)
            {
                h.Scenes.Add(new SceneObject($"Lamp{i}")).AddComponent(lamps[i]);
            }
        });
        host.Scenes.LoadSceneNow("Hall");
        return (host, sink, [.. lamps]);
    }

    [Fact]
    public void A_wired_component_starts_and_an_optional_partner_may_be_missing()
    {
        // Only decoration is missing here, and even the strictest policy lets that pass.
        var (host, _, lamps) = Scene(MissingPartnerPolicy.Throw, new Lamp { target = new SceneObject("Target") });
        host.RunFrame(Frame);

        Assert.Equal((1, 1), (lamps[0].starts, lamps[0].ticks));
        Assert.Empty(host.MissingPartners);
    }

    [Theory]
    [InlineData(false, true, null)]       // the bare kind starts without the sign its base needs
    [InlineData(false, false, "bulb")]    // but not without the rest
    [InlineData(true, true, "sign")]      // the base kind still needs its sign
    public void A_derived_kind_goes_without_only_the_partners_it_names(bool basePost, bool withBulb, string? missing)
    {
        var host = new GameHost(new HostOptions { MissingPartnerPolicy = MissingPartnerPolicy.SwitchOff });
        var post = basePost ? new Post() : new BarePost();
        post.bulb = withBulb ? new SceneObject("Bulb") : null;
        host.Scenes.Register("Street", h => h.Scenes.Add(new SceneObject("Post")).AddComponent(post));
        host.Scenes.LoadSceneNow("Street");
        host.RunFrame(Frame);

        // SingleOrDefault gives null when nothing is missing and throws on more than one report,
        // so a second, unexpected partner would fail the test too.
        Assert.Equal(missing, host.MissingPartners.SingleOrDefault()?.Field);
        Assert.Equal(missing == null ? 1 : 0, post.starts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_that_works_from_its_first_enable_has_its_partners_checked_there(bool wired)
    {
        var host = new GameHost(new HostOptions { MissingPartnerPolicy = MissingPartnerPolicy.SwitchOff });
        var clock = new Clock { hand = wired ? new SceneObject("Hand") : null };
        host.Scenes.Register("Tower", h => h.Scenes.Add(new SceneObject("Clock")).AddComponent(clock));
        host.Scenes.LoadSceneNow("Tower");
        host.RunFrame(Frame);

        Assert.Equal((wired ? 1 : 0, wired), (clock.runs, clock.Enabled));
        // The failed check at first enable switches the clock off, and it must leave one report,
        // not a second one from the check before Start.
        Assert.Equal(wired ? 0 : 1, host.MissingPartners.Count);
    }

    [Fact]
    public void In_tests_a_missing_partner_throws_naming_the_component_the_field_and_the_scene()
    {
        var (host, _, _) = Scene(MissingPartnerPolicy.Throw, new Lamp());

        var thrown = Assert.Throws<MissingPartnerException>(() => host.RunFrame(Frame));

        Assert.Equal(new MissingPartner("Lamp", "target", "SceneObject", "Lamp0", "Hall"), thrown.Missing);
        Assert.Contains("Lamp on 'Lamp0' in scene 'Hall' has no SceneObject (target)", thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Under_contained_errors_a_missing_partner_still_throws()
    {
        // The player's window contains a component's errors; a game run with --debug still stops at a missing partner.
        var host = new GameHost(new HostOptions { ContainComponentErrors = true, MissingPartnerPolicy = MissingPartnerPolicy.Throw });
        // The target is wired, so the failure comes from Needs inside Start, where containing a
        // component's errors would otherwise swallow it.
        host.Scenes.Register("Hall", h => h.Scenes.Add(new SceneObject("Lamp")).AddComponent(new Lamp { target = new SceneObject("T"), foundName = "Nowhere" }));
        host.Scenes.LoadSceneNow("Hall");

        Assert.Throws<MissingPartnerException>(() => host.RunFrame(Frame));
    }

    [Theory]
    [InlineData(false)]   // a field the host checks before the start
    [InlineData(true)]    // a partner the component finds at its start
    public void In_a_players_game_the_component_is_switched_off_and_logged_once(bool found)
    {
        // A function and not a shared instance, because the two broken lamps must be separate
        // components on separate objects.
        Lamp Broken() => found ? new Lamp { target = new SceneObject("T"), foundName = "Nowhere" } : new Lamp();
        var (host, log, lamps) = Scene(MissingPartnerPolicy.SwitchOff, Broken(), Broken(), new Lamp { target = new SceneObject("T") });
        host.RunFrames(3, Frame);

        Assert.Equal([found ? 1 : 0, found ? 1 : 0, 1], lamps.Select(l => l.starts));
        Assert.Equal([0, 0, 3], lamps.Select(l => l.ticks));
        Assert.Equal([false, false, true], lamps.Select(l => l.Enabled));
        // Two lamps lack the same partner, but only the first, on Lamp0, is reported and logged;
        // the second is still switched off.
        var missing = Assert.Single(host.MissingPartners);
        Assert.Equal(("Lamp", "Lamp0", "Hall"), (missing.Component, missing.ObjectName, missing.Scene));
        Assert.Single(log.Errors, l => l.Contains("has no SceneObject", StringComparison.Ordinal) && l.EndsWith("it is switched off.", StringComparison.Ordinal));
    }

    [Fact]
    public void Switched_off_for_a_missing_partner_it_skips_its_OnDisable_and_starts_once_wired_and_enabled_again()
    {
        var (host, _, lamps) = Scene(MissingPartnerPolicy.SwitchOff, new Lamp());
        host.RunFrame(Frame);
        // The lamp never started, so switching it off must not call OnDisable, which could
        // otherwise undo work that was never done.
        Assert.Equal((0, 0, 0), (lamps[0].starts, lamps[0].ticks, lamps[0].disables));

        lamps[0].target = new SceneObject("Late");
        lamps[0].Enabled = true;
        host.RunFrames(2, Frame);

        // The start comes in the first of the two frames and both of them tick.
        Assert.Equal((1, 2, 0), (lamps[0].starts, lamps[0].ticks, lamps[0].disables));
    }

    [Fact]
    public void A_hand_built_fixture_lets_a_component_run_without_a_partner_it_finds_but_not_without_a_declared_one()
    {
        var (host, _, lamps) = Scene(MissingPartnerPolicy.LetRun, new Lamp { target = new SceneObject("T"), foundName = "Nowhere" }, new Lamp());
        host.RunFrames(2, Frame);

        // The first lamp starts and ticks twice although its lookup found nothing. The second
        // lacks its declared target and gets neither a start nor a tick, even under LetRun.
        Assert.Equal([(1, 2), (0, 0)], lamps.Select(l => (l.starts, l.ticks)));
        Assert.Equal(["Host.Scenes.Find(foundName)", "target"], host.MissingPartners.Select(m => m.Field));
    }
}
