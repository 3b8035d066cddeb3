/*
 * Drives a GameHost from the outside and checks what is left after unusual events: objects that
 * change parent while live, hooks that throw, a partner that was never set, a body moved by hand.
 * A test builds its scene, steps the host frame by frame and reads the result from the scene, from
 * counters on small private components or from a RecordingLogSink. Nothing happens between frames
 * except what the test does itself, so the number and order of the frame calls matter. Hosts are
 * built inside the tests, so no state passes from one to the next.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;
using Flickfall.Host.Tests.Support;
using Flickfall.Host.UI;

namespace Flickfall.Host.Tests;

/// <summary>Reparenting live objects, errors contained in the player's window, and hand moves against trigger zones.</summary>
public class RobustnessTests
{
    /// <summary>
    /// Covers both directions: a child given no parent must join the roots, and a root given a
    /// parent must leave them. A root list that missed either change would lose an object or visit
    /// it twice.
    /// </summary>
    [Fact]
    public void Reparenting_a_live_object_keeps_the_scene_roots_in_step()
    {
        var host = new GameHost();
        var parent = host.Scenes.Add(new SceneObject("Parent"));
        var child = parent.AddChild(new SceneObject("Child", "Kid"));
        var loner = host.Scenes.Add(new SceneObject("Loner", "Kid"));

        child.SetParent(null);
        loner.SetParent(parent);

        Assert.Contains(child, host.Scenes.Roots);
        Assert.DoesNotContain(loner, host.Scenes.Roots);
        var kids = new List<SceneObject>();
        host.Scenes.FindAllWithTag("Kid", kids);
        // Two is exact: child is now found as a root and loner through Parent. One would mean an
        // object dropped out of the search, three that loner was still listed as a root too.
        Assert.Equal(2, kids.Count);

        loner.Destroy();
        // The frame after Destroy lets the removal finish before the roots are searched for an
        // entry that no longer has a host.
        host.RunFrame(1f / 60);
        Assert.DoesNotContain(host.Scenes.Roots, r => r.Host == null);
    }

    [Fact]
    public void A_detached_child_is_discarded_by_the_next_scene_load()
    {
        var host = new GameHost();
        host.Scenes.Register("A", h => h.Scenes.Add(new SceneObject("Holder")).AddChild(new SceneObject("Blast")));
        host.Scenes.Register("B", _ => { });
        host.Scenes.LoadSceneNow("A");
        // Detaching has to hand the object to the scene as a root. If it only left Holder, the
        // load of B would have no way to find it and discard it.
        host.Scenes.Find("Blast")!.SetParent(null);

        host.Scenes.LoadSceneNow("B");

        Assert.Null(host.Scenes.Find("Blast"));
    }

    [Fact]
    public void A_copy_under_a_parent_is_in_place_when_its_creation_hooks_run()
    {
        var host = new GameHost();
        // The parent is moved and turned on purpose, so that world and local values differ. The
        // pose given to Instantiate is a world pose: if 30 degrees were taken as local, the copy
        // would read 120.
        var parent = host.Scenes.Add(new SceneObject("Parent") { LocalPosition = new Vector2(5, 0), LocalRotation = 90 });
        Vector2? seen = null;
        var template = new Template("Thing", () =>
        {
            var obj = new SceneObject("Thing");
            // Start notes the position it sees, which proves the copy was placed before its hooks
            // ran and not moved afterwards. If Start never ran, seen would stay null and the last
            // assertion would throw.
            obj.AddComponent(new Probe("thing") { OnStartDo = p => seen = p.GameObject.Position });
            return obj;
        });

        var copy = host.Scenes.Instantiate(template, new Vector2(1, 2), 30, parent);
        host.RunFrame(1f / 60);

        Assert.Equal(1f, copy.Position.X, 4);
        Assert.Equal(2f, copy.Position.Y, 4);
        Assert.Equal(30f, copy.Rotation, 3);
        Assert.Equal(1f, seen!.Value.X, 4);
    }

    /// <summary>
    /// Fails in two places that are not frame hooks: the second step of a sequence, and the hook
    /// run on destruction.
    /// </summary>
    private sealed class Faulty : Component
    {
        public int Steps { get; private set; }

        protected internal override void Start() => StartSequence(Run());

        protected internal override void OnDestroyed() => throw new InvalidOperationException("destroyed badly");

        private IEnumerator<Wait> Run()
        {
            // Counts before each point of interest, so a total of 2 means that the sequence
            // started, resumed once and was not stepped again after it threw.
            Steps++;
            yield return Wait.NextFrame;
            Steps++;
            throw new InvalidOperationException("sequence step failed");
        }
    }

    [Fact]
    public void In_the_players_window_a_failing_sequence_click_or_destroy_hook_is_logged_and_the_frame_goes_on()
    {
        var log = new HostLog();
        var lines = new RecordingLogSink();
        log.AddSink(lines);
        var input = new ScriptedInput();
        // ContainComponentErrors is what turns an exception into a log line here. The strict host
        // in the frame hook test below shows that without it the exception reaches the caller of
        // RunFrames.
        var host = new GameHost(new HostOptions { ContainComponentErrors = true, Log = log, Input = input });
        var faulty = host.Scenes.Add(new SceneObject("Faulty"));
        var component = faulty.AddComponent(new Faulty());
        var buttonObj = host.Scenes.Add(new SceneObject("Button"));
        // The rect is 200 by 200 with no offset from its default anchor, and the press at (960,
        // 540) below has to land on it, or the click handler would never throw.
        buttonObj.AddComponent(new UiRect { AnchoredPosition = Vector2.Zero, SizeDelta = new Vector2(200, 200) });
        buttonObj.AddComponent(new UiButton()).Clicked += () => throw new InvalidOperationException("click failed");

        // One frame runs Start and the first step, the next runs the step that throws, and the
        // third would show a failed sequence being stepped again.
        host.RunFrames(3);
        input.Press(960, 540);
        host.RunFrame(1f / 60);
        input.Release();
        host.RunFrame(1f / 60);
        faulty.Destroy();
        host.RunFrame(1f / 60);

        Assert.Equal(2, component.Steps);
        Assert.Contains(lines.Errors, l => l.Contains("sequence step failed", StringComparison.Ordinal));
        Assert.Contains(lines.Errors, l => l.Contains("click failed", StringComparison.Ordinal));
        Assert.Contains(lines.Errors, l => l.Contains("destroyed badly", StringComparison.Ordinal));
        // A sequence that threw must also be taken off the host's list, not just logged.
        Assert.Equal(0, host.Sequences.Count);
    }

    /// <summary>Throws in the one hook it is told; counts its frame ticks.</summary>
    private sealed class ThrowsIn(string hook) : Component
    {
        public int Ticks { get; private set; }

        protected internal override void Start() => ThrowIf("Start");

        protected internal override void Tick()
        {
            // Counted before the throw, so a component that fails in Tick still counts the tick.
            Ticks++;
            ThrowIf("Tick");
        }

        protected internal override void LateTick() => ThrowIf("LateTick");

        protected internal override void PhysicsTick() => ThrowIf("PhysicsTick");

        /// <summary>
        /// Compares the running hook with the one given to the constructor. A name that matches no
        /// hook, such as "none", gives a component that never throws.
        /// </summary>
        private void ThrowIf(string name)
        {
            if (name == hook)
            {
                throw new InvalidOperationException(name + " broke");
            }
        }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Tick")]
    [InlineData("LateTick")]
    [InlineData("PhysicsTick")]
    public void A_component_failing_in_a_frame_hook_is_logged_by_name_and_hook_while_the_next_one_runs_on(string hook)
    {
        var log = new HostLog();
        var lines = new RecordingLogSink();
        log.AddSink(lines);
        var host = new GameHost(new HostOptions { ContainComponentErrors = true, Log = log });
        host.Scenes.Add(new SceneObject("Broken")).AddComponent(new ThrowsIn(hook));
        // Added after Broken, so it shows that a failure does not cut short the work on the
        // components behind it: three frames must give three ticks.
        var healthy = host.Scenes.Add(new SceneObject("Healthy")).AddComponent(new ThrowsIn("none"));

        host.RunFrames(3);

        Assert.Equal(3, healthy.Ticks);
        Assert.Contains(lines.Errors, l => l.StartsWith($"ThrowsIn on 'Broken' failed in {hook}:", StringComparison.Ordinal)
            && l.Contains(hook + " broke", StringComparison.Ordinal));
        // The same failure under default options must escape RunFrames, so errors are contained
        // only when a host asks for it.
        Assert.Throws<InvalidOperationException>(() =>
        {
            var strict = new GameHost(new HostOptions());
            strict.Scenes.Add(new SceneObject("Broken")).AddComponent(new ThrowsIn(hook));
            strict.RunFrames(3);
        });
    }

    private sealed class NeedsPartner : Component
    {
        public SceneObject? partner;

        public bool Had { get; private set; }

        /// <summary>
        /// Needs returns whether the partner is there and logs the lack of it. The result is kept
        /// so that a test can tell the two cases apart.
        /// </summary>
        protected internal override void Start() => Had = Needs(partner);
    }

    [Fact]
    public void A_missing_partner_is_logged_once_by_component_partner_and_field_however_many_copies_lack_it()
    {
        var log = new HostLog();
        var lines = new RecordingLogSink();
        log.AddSink(lines);
        // LetRun lets the frames go on after a missing partner, so that the log can be read once
        // all three components have started.
        var host = new GameHost(new HostOptions { Log = log, MissingPartnerPolicy = MissingPartnerPolicy.LetRun });
        var wired = host.Scenes.Add(new SceneObject("Wired")).AddComponent(new NeedsPartner { partner = new SceneObject("Friend") });
        var first = host.Scenes.Add(new SceneObject("Lonely")).AddComponent(new NeedsPartner());
        host.Scenes.Add(new SceneObject("Lonely too")).AddComponent(new NeedsPartner());

        host.RunFrames(2);

        Assert.True(wired.Had);
        Assert.False(first.Had);
        // Two objects lack the partner but one line is expected, so repeats are matched by
        // component and field, not by object. The line names 'Lonely' because that one was added,
        // and so started, first.
        var line = Assert.Single(lines.Errors);
        Assert.Equal("NeedsPartner on 'Lonely' has no SceneObject (partner): what needs it does nothing.", line);
    }

    /// <summary>
    /// Setting Position is a jump with no path between the two points, while motion by velocity is
    /// checked along its whole path.
    /// </summary>
    [Fact]
    public void Moving_a_body_by_hand_jumps_over_a_zone_while_a_fast_body_on_its_path_is_still_seen()
    {
        var host = new GameHost();
        var zone = host.Scenes.Add(Bodies.Zone("Zone", new Vector2(0, 0), 0.2f));
        var entries = 0;
        zone.AddComponent(new Probe("zone") { OnTriggerEnterDo = (_, _) => entries++ });
        var ball = host.Scenes.Add(Bodies.Ball("Ball", new Vector2(0, -5), radius: 0.1f));
        host.RunFrames(3, 0.02f);

        ball.Position = new Vector2(0, 5);   // a teleport through the zone
        host.RunFrames(3, 0.02f);
        Assert.Equal(0, entries);

        // At 0.02 seconds a frame the ball goes from 5 to 3.2, 1.4 and then about -0.4, so no step
        // ends inside the zone. Only a check along the path between steps can count the entry, and
        // it must count it once.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector2(0, -90);   // 1.8 units a step, straight through
        host.RunFrames(10, 0.02f);
        Assert.Equal(1, entries);
    }

    private sealed class FirstEnableRecorder : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnFirstEnable() => Calls.Add("first");

        protected internal override void OnEnable() => Calls.Add("enable");
    }

    [Fact]
    public void The_first_enable_hook_runs_once_just_before_the_first_enable()
    {
        var host = new GameHost();
        var obj = new SceneObject("Thing");
        var recorder = obj.AddComponent(new FirstEnableRecorder());
        // Switched off before it joins the scene, so joining must run neither hook. That is why
        // the list is still empty two lines on.
        obj.SetActive(false);
        host.Scenes.Add(obj);
        Assert.Empty(recorder.Calls);

        obj.SetActive(true);
        recorder.Enabled = false;
        recorder.Enabled = true;
        obj.SetActive(false);
        obj.SetActive(true);

        // The first SetActive gives "first" and "enable"; switching the component back on and then
        // the object back on give one more "enable" each.
        Assert.Equal(["first", "enable", "enable", "enable"], recorder.Calls);
    }

    [Fact]
    public void A_slider_whose_bounds_cross_keeps_a_value_instead_of_throwing()
    {
        // Only the lower bound is raised, which puts it above the default upper one. Math.Clamp
        // throws when its bounds cross, so the slider has to settle the case itself: the lower
        // bound wins and 3 becomes 5.
        var slider = new UiSlider { MinValue = 5 };

        slider.Value = 3;

        Assert.Equal(5f, slider.Value);
    }
}
