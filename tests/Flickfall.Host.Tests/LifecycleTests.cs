/*
 * Pins down when the host calls a component's hooks, by comparing logs of entries such as
 * 2:A.Tick: frame number, label, hook. Probes write these entries and run a test's own action
 * inside a chosen hook. Where several probes share one list, the order between objects is checked
 * too. The tests cover the order within a frame, switching off and on, objects created mid-frame,
 * and destruction, which is requested at once but carried out at the end of the frame.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

public sealed class LifecycleTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Logs before it waits, so its first entry falls inside StartSequence itself: 1:A.Seq comes
    /// before 1:B.Start. Later entries come after all ticks of the frame and before the late ticks.
    /// </summary>
    private static IEnumerator<Wait> LogEachFrame(Probe probe, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            probe.Log.Add($"{probe.Host.Time.FrameCount}:{probe.Label}.Seq");
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Hooks_follow_the_frame_order()
    {
        var log = new List<string>();
        var host = new GameHost(new HostOptions { Seed = 1 });
        // Filled in by the scene's builder below, which runs inside LoadSceneNow; they must not be
        // used before that call.
        Probe a = null!, b = null!;
        // Starts as true, so the test also fails if the destroying tick never runs.
        var bExistedAfterRequest = true;
        var destroyedBeforeEndOfFrame = false;
        host.Scenes.Register("T", h =>
        {
            var objA = new SceneObject("A");
            a = objA.With(new Probe("A", log));
            a.OnStartDo = p => p.StartSequence(LogEachFrame(p, 3));
            var objB = new SceneObject("B");
            b = objB.With(new Probe("B", log));
            objB.AddChild(new SceneObject("C")).With(new Probe("C", log));
            h.Scenes.Add(objA);
            h.Scenes.Add(objB);
        });
        host.Scenes.LoadSceneNow("T");
        // A ticks before B, so destroying B here in frame 3 costs B and its child C their Tick and
        // LateTick of that frame, though their PhysicsTick has already run. The teardown follows
        // A.LateTick, child before parent.
        a.OnTickDo = p =>
        {
            if (p.Host.Time.FrameCount == 3)
            {
                b.GameObject.Destroy();
                bExistedAfterRequest = b.GameObject.Exists;
                destroyedBeforeEndOfFrame = log.Contains("3:B.Destroyed");
            }
        };

        host.RunFrames(4, Frame);   // no physics step fits in the first 1/60 s, one in each later frame

        Assert.Equal(
            [
                "0:A.Create", "0:A.Enable", "0:B.Create", "0:B.Enable", "0:C.Create", "0:C.Enable",
                "1:A.Start", "1:A.Seq", "1:B.Start", "1:C.Start", "1:A.Tick", "1:B.Tick", "1:C.Tick",
                "1:A.LateTick", "1:B.LateTick", "1:C.LateTick",
                "2:A.PhysicsTick", "2:B.PhysicsTick", "2:C.PhysicsTick", "2:A.Tick", "2:B.Tick", "2:C.Tick",
                "2:A.Seq", "2:A.LateTick", "2:B.LateTick", "2:C.LateTick",
                "3:A.PhysicsTick", "3:B.PhysicsTick", "3:C.PhysicsTick", "3:A.Tick", "3:A.Seq", "3:A.LateTick",
                "3:C.Disable", "3:C.Destroyed", "3:B.Disable", "3:B.Destroyed",
                "4:A.PhysicsTick", "4:A.Tick", "4:A.LateTick",
            ],
            log);
        Assert.False(bExistedAfterRequest);
        Assert.False(destroyedBeforeEndOfFrame);
        Assert.False(b.GameObject.Exists);
        Assert.DoesNotContain(host.Scenes.Roots, o => o.Name == "B");
        Assert.Null(host.Scenes.Find("C"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_off_stops_ticks_and_switching_on_resumes_them(bool wholeObject)
    {
        var host = new GameHost();
        var probe = new SceneObject("P").With(new Probe("P"));
        host.Scenes.Add(probe.GameObject);
        host.RunFrames(2, Frame);

        // Both ways of switching must give the same log, which is why the expected list does not
        // depend on the parameter.
        void Switch(bool on)
        {
            if (wholeObject)
            {
                probe.GameObject.SetActive(on);
            }
            else
            {
                probe.Enabled = on;
            }
        }

        // Disable is logged at once, still under frame 2. Frames 3 and 4 stay silent, and Enable
        // follows under frame 4 without a second Start.
        Switch(false);
        host.RunFrames(2, Frame);
        Switch(true);
        host.RunFrames(1, Frame);
        // Off and on with no frame between them still logs both hooks; the pair is not cancelled
        // out.
        Switch(false);
        Switch(true);

        Assert.Equal(
            [
                "0:P.Create", "0:P.Enable",
                "1:P.Start", "1:P.Tick", "1:P.LateTick", "2:P.PhysicsTick", "2:P.Tick", "2:P.LateTick",
                "2:P.Disable", "4:P.Enable", "5:P.PhysicsTick", "5:P.Tick", "5:P.LateTick",
                "5:P.Disable", "5:P.Enable",
            ],
            probe.Log);
    }

    [Fact]
    public void An_object_added_inactive_is_created_and_started_only_once_activated()
    {
        var host = new GameHost();
        var obj = new SceneObject("P");
        // Has to happen before the object is added, or Create and Enable would run straight away.
        obj.SetActive(false);
        var probe = obj.With(new Probe("P"));
        host.Scenes.Add(obj);
        host.RunFrames(2, Frame);
        Assert.Empty(probe.Log);

        // Create and Enable run at once, under frame 2, while Start waits for frame 3. That frame
        // has a physics step, but P gets no PhysicsTick from it because it has not started yet.
        obj.SetActive(true);
        host.RunFrames(1, Frame);

        Assert.Equal(["2:P.Create", "2:P.Enable", "3:P.Start", "3:P.Tick", "3:P.LateTick"], probe.Log);
    }

    public enum Where
    {
        PhysicsTick,
        Contact,
        Start,
        Tick,
        Sequence,
        LateTick,
    }

    /// <summary>
    /// Starts run after the physics steps and before the ticks. An object made in physics, in a
    /// contact or in another Start therefore still starts in the same frame, while one made in a
    /// Tick or later waits for the next.
    /// </summary>
    [Theory]
    [InlineData(Where.PhysicsTick, 0)]
    [InlineData(Where.Contact, 0)]
    [InlineData(Where.Start, 0)]
    [InlineData(Where.Tick, 1)]
    [InlineData(Where.Sequence, 1)]
    [InlineData(Where.LateTick, 1)]
    public void Objects_created_mid_frame_start_before_their_first_tick(Where where, int framesUntilStart)
    {
        var log = new List<string>();
        var host = new GameHost();
        long createdIn = -1;
        Probe? spawned = null;

        void Spawn(Probe creator)
        {
            // Hooks such as Tick fire again every frame; only the first call may create the
            // object, or createdIn would no longer match it.
            if (spawned != null)
            {
                return;
            }

            createdIn = creator.Host.Time.FrameCount;
            spawned = new SceneObject("N").With(new Probe("N", log));
            creator.Host.Scenes.Add(spawned.GameObject);
        }

        static IEnumerator<Wait> SpawnLater(Action spawn)
        {
            // Waiting first moves the spawn out of Start, where the sequence begins, to the point
            // where sequences resume after the ticks. Without it this case would repeat the Start
            // case.
            yield return Wait.NextFrame;
            spawn();
        }

        // A ball falling onto a floor gives the contact; every other case uses the ball's probe too.
        var ball = Bodies.Ball("Ball", new Vector2(0, 1.2f), velocity: new Vector2(0, -5));
        var creator = ball.With(new Probe("S", log) { Quiet = true });
        host.Scenes.Add(Bodies.Wall("Floor", Vector2.Zero, new Vector2(10, 1)));
        host.Scenes.Add(ball);
        switch (where)
        {
            case Where.PhysicsTick:
                creator.OnPhysicsTickDo = Spawn;
                break;
            case Where.Contact:
                creator.OnContactDo = (p, _) => Spawn(p);
                break;
            case Where.Start:
                creator.OnStartDo = Spawn;
                break;
            case Where.Tick:
                creator.OnTickDo = Spawn;
                break;
            case Where.Sequence:
                creator.OnStartDo = p => p.StartSequence(SpawnLater(() => Spawn(p)));
                break;
            case Where.LateTick:
                creator.OnLateTickDo = Spawn;
                break;
        }

        host.RunFrames(20, 1f / 20);   // two or three physics steps a frame

        Assert.NotNull(spawned);
        var hooks = spawned.Hooks();
        // PhysicsTick is left out because the number of physics steps before the first Tick varies
        // with the case. GetRange throws if fewer than four hooks were logged.
        Assert.Equal(["Create", "Enable", "Start", "Tick"], hooks.FindAll(h => h != "PhysicsTick").GetRange(0, 4));
        // Covers what the filter above hides: no PhysicsTick may come before Start either.
        Assert.Equal("Start", hooks.Find(h => h is "Start" or "PhysicsTick" or "Tick" or "LateTick"));
        Assert.Contains($"{createdIn}:N.Create", log);
        Assert.Contains($"{createdIn + framesUntilStart}:N.Start", log);
        Assert.Contains($"{createdIn + framesUntilStart}:N.Tick", log);
    }

    public enum Request
    {
        BetweenFrames,
        PhysicsTick,
        Tick,
        Contact,
        Sequence,
    }

    /// <summary>
    /// Whatever the moment of the request, the same four entries must follow it and nothing else:
    /// no further tick, late tick or sequence step.
    /// </summary>
    [Theory]
    [InlineData(Request.BetweenFrames)]
    [InlineData(Request.PhysicsTick)]
    [InlineData(Request.Tick)]
    [InlineData(Request.Contact)]
    [InlineData(Request.Sequence)]
    public void Destruction_is_requested_at_once_and_carried_out_at_the_end_of_the_frame(Request request)
    {
        var log = new List<string>();
        var host = new GameHost();
        var ball = Bodies.Ball("Ball", new Vector2(0, 2f), velocity: new Vector2(0, -5));   // lands in frame 4
        var probe = ball.With(new Probe("P", log));
        // The child shows that destruction reaches the whole tree: it stops existing with its
        // parent and is torn down before it.
        var child = ball.AddChild(new SceneObject("Child")).With(new Probe("K", log));
        host.Scenes.Add(Bodies.Wall("Floor", Vector2.Zero, new Vector2(10, 1)));
        host.Scenes.Add(ball);
        long requestedIn = -1;
        bool? existsAfterRequest = null;

        void RequestDestruction(Probe p)
        {
            // Acts once, and not before frame 3, so that the ball has started and ticked by then.
            // A contact request comes later still, when the ball lands.
            if (requestedIn >= 0 || p.Host.Time.FrameCount < 3)
            {
                return;
            }

            requestedIn = p.Host.Time.FrameCount;
            p.GameObject.Destroy();
            // True if either of the two still exists, so the later check fails unless both are
            // gone at once.
            existsAfterRequest = p.GameObject.Exists || child.GameObject.Exists;
            log.Add("requested");
        }

        // Runs without end in every case, so a sequence that outlives its object would leave an
        // entry after the request. Only the Sequence case passes an action that does anything.
        static IEnumerator<Wait> Steps(Probe p, Action<Probe> request)
        {
            while (true)
            {
                p.Log.Add($"{p.Host.Time.FrameCount}:P.Seq");
                request(p);
                yield return Wait.NextFrame;
            }
        }

        probe.OnStartDo = p => p.StartSequence(Steps(p, request == Request.Sequence ? RequestDestruction : _ => { }));
        switch (request)
        {
            case Request.PhysicsTick:
                probe.OnPhysicsTickDo = RequestDestruction;
                break;
            case Request.Tick:
                probe.OnTickDo = RequestDestruction;
                break;
            case Request.Contact:
                probe.OnContactDo = (p, _) => RequestDestruction(p);
                break;
        }

        host.RunFrames(3, 1f / 20);
        if (request == Request.BetweenFrames)
        {
            RequestDestruction(probe);
            // The request is made after frame 3 has ended, so the teardown is logged under frame
            // 4.
            requestedIn++;   // carried out at the end of the next frame
        }

        host.RunFrames(5, 1f / 20);

        Assert.True(requestedIn >= 3, "the request was made");
        Assert.False(existsAfterRequest);
        var after = log.GetRange(log.IndexOf("requested") + 1, log.Count - log.IndexOf("requested") - 1);
        Assert.Equal([$"{requestedIn}:K.Disable", $"{requestedIn}:K.Destroyed", $"{requestedIn}:P.Disable", $"{requestedIn}:P.Destroyed"], after);
        // The floor is still in the scene, so it is not counted here; the ball's body must be
        // gone.
        Assert.Equal(0, host.Physics.BodyCount);
    }
    /// <summary>
    /// InheritsTicks declares no hooks of its own, so its entries prove that overrides further up
    /// the class chain are called. Two frames give two pairs of Base entries but a single Start.
    /// </summary>
    [Fact]
    public void A_tick_inherited_from_a_base_class_runs_and_a_component_without_ticks_still_starts()
    {
        var log = new List<string>();
        var host = new GameHost();
        var obj = new SceneObject("A");
        obj.AddComponent(new StartOnly(log));
        obj.AddComponent(new InheritsTicks(log));
        host.Scenes.Add(obj);

        host.RunFrames(2, Frame);

        Assert.Equal(["StartOnly.Start", "Base.Tick", "Base.LateTick", "Base.Tick", "Base.LateTick"], log);
    }

    [Fact]
    public void A_component_switched_off_before_its_first_start_starts_once_switched_on_even_frames_later()
    {
        var log = new List<string>();
        var host = new GameHost();
        var obj = new SceneObject("A");
        var late = obj.AddComponent(new StartOnly(log) { Enabled = false });
        host.Scenes.Add(obj);
        host.RunFrames(3, Frame);
        Assert.Empty(log);

        late.Enabled = true;
        // The pending start must survive this: it may not run while the component is off, nor be
        // lost for the next time it is switched on.
        late.Enabled = false;   // on and off again within a frame: still waiting
        host.RunFrames(2, Frame);
        Assert.Empty(log);

        late.Enabled = true;
        // Three frames and one entry: the delayed Start happens once and is not repeated.
        host.RunFrames(3, Frame);
        Assert.Equal(["StartOnly.Start"], log);
    }

    private sealed class StartOnly(List<string> log) : Component
    {
        protected internal override void Start() => log.Add("StartOnly.Start");
    }

    /// <summary>
    /// Entries carry no frame number, unlike those of Probe, so the tests using it compare order
    /// and count only.
    /// </summary>
    private class TickingBase(List<string> log) : Component
    {
        protected internal override void Tick() => log.Add("Base.Tick");

        protected internal override void LateTick() => log.Add("Base.LateTick");
    }

    private sealed class InheritsTicks(List<string> log) : TickingBase(log);
}
