/*
 * Checks in which frame a sequence takes each step, and what ends it. The routines write the
 * host's frame number or a name into a list as they run, and the test compares the whole list, so
 * a step that is early, late, missing or repeated shows up. Sequences are started through a Probe,
 * from its start hook or directly between frames, and move on only as the host runs frames. Frame
 * numbers count from 1, and a frame lasts a sixtieth of a second.
 */
using Flickfall.Host.Core;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

public sealed class SequenceTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Builds a host whose only object starts the routine in its start hook. No frame is run here,
    /// so the caller can still change the host, for example its time scale, before the routine's
    /// first step in frame 1.
    /// </summary>
    private static GameHost Run(Func<Probe, IEnumerator<Wait>> routine)
    {
        var host = new GameHost();
        var probe = new SceneObject("P").With(new Probe("P"));
        probe.OnStartDo = p => p.StartSequence(routine(p));
        host.Scenes.Add(probe.GameObject);
        return host;
    }

    /// <summary>
    /// Notes the frame before each wait and once after the last, so count waits leave count + 1
    /// entries when the routine ends. A shorter list means that it is still waiting or was stopped.
    /// </summary>
    private static IEnumerator<Wait> Record(Probe p, List<long> steps, Wait wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add(p.Host.Time.FrameCount);
            yield return wait;
        }

        steps.Add(p.Host.Time.FrameCount);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the cases name a kind of wait and the test builds
    /// the Wait from it.
    /// </summary>
    public enum Kind
    {
        GameSeconds,
        RealSeconds,
        NextFrame,
    }

    /// <summary>
    /// Half a second is 30 frames, so a wait begun in frame 1 ends in frame 31. At half speed game
    /// time needs 60 frames, hence 61. The value -1 stands for a wait that does not end within the
    /// 120 frames run.
    /// </summary>
    [Theory]
    [InlineData(Kind.GameSeconds, 1f, 31)]
    [InlineData(Kind.GameSeconds, 0.5f, 61)]
    [InlineData(Kind.GameSeconds, 0f, -1)]     // game time stands still
    [InlineData(Kind.RealSeconds, 1f, 31)]
    [InlineData(Kind.RealSeconds, 0f, 31)]     // real time runs on
    [InlineData(Kind.NextFrame, 1f, 2)]
    [InlineData(Kind.NextFrame, 0f, 2)]
    public void A_wait_resumes_when_its_clock_has_run(Kind kind, float timeScale, long expectedFrame)
    {
        var wait = kind switch
        {
            Kind.GameSeconds => Wait.Seconds(0.5f),
            Kind.RealSeconds => Wait.RealSeconds(0.5f),
            _ => Wait.NextFrame,
        };
        var steps = new List<long>();
        var host = Run(p => Record(p, steps, wait, 1));   // starts in frame 1
        host.Time.TimeScale = timeScale;

        host.RunFrames(120, Frame);

        Assert.Equal(expectedFrame < 0 ? [1L] : [1L, expectedFrame], steps);
    }

    [Fact]
    public void Next_frame_waits_resume_once_a_frame()
    {
        var steps = new List<long>();
        var host = Run(p => Record(p, steps, Wait.NextFrame, 3));

        host.RunFrames(6, Frame);

        // Three waits give four entries. Six frames are run, so the list also shows that nothing
        // is added once the routine has ended.
        Assert.Equal([1L, 2L, 3L, 4L], steps);
    }

    [Fact]
    public void Wait_until_resumes_in_the_first_later_frame_whose_condition_holds()
    {
        var ready = false;
        var steps = new List<long>();
        var host = Run(p => Record(p, steps, Wait.Until(() => ready), 1));
        host.RunFrames(5, Frame);
        Assert.Equal([1L], steps);

        // Set between frames 5 and 6, so frame 6 is the first that can see it. The condition is
        // asked again as frames run, not just when the wait begins.
        ready = true;
        host.RunFrames(3, Frame);

        Assert.Equal([1L, 6L], steps);
    }

    [Fact]
    public void A_wait_until_that_already_holds_still_waits_for_the_next_frame()
    {
        var steps = new List<long>();
        var host = Run(p => Record(p, steps, Wait.Until(() => true), 2));

        host.RunFrames(4, Frame);

        // Two waits on a condition that is already true still cost a frame each. Without that rule
        // the list would read 1, 1, 1, and a loop around such a wait would never let the frame
        // end.
        Assert.Equal([1L, 2L, 3L], steps);
    }

    public enum Ending
    {
        Destroyed,
        Deactivated,
        ParentDeactivated,
    }

    [Theory]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.Deactivated)]
    [InlineData(Ending.ParentDeactivated)]
    public void A_sequence_stops_with_its_object(Ending ending)
    {
        var host = new GameHost();
        var steps = new List<long>();
        var parent = new SceneObject("Parent");
        var probe = parent.AddChild(new SceneObject("P")).With(new Probe("P"));
        // Filled in by the start hook during the first frame, and kept so that the end of the
        // sequence can be read from the handle as well.
        var sequence = default(Sequence);
        probe.OnStartDo = p => sequence = p.StartSequence(Record(p, steps, Wait.NextFrame, 100));
        host.Scenes.Add(parent);
        host.RunFrames(3, Frame);

        switch (ending)
        {
            case Ending.Destroyed:
                probe.GameObject.Destroy();
                break;
            case Ending.Deactivated:
                probe.GameObject.SetActive(false);
                break;
            // Here the probe's own object is not switched off itself, only its parent is, and the
            // sequence must stop all the same.
            case Ending.ParentDeactivated:
                parent.SetActive(false);
                break;
        }

        host.RunFrames(3, Frame);
        // Everything is switched on again to tell stopped from paused: a paused sequence would add
        // entries now. So would a start hook that ran a second time. In the destroyed case this
        // also calls SetActive on an object that is already gone.
        probe.GameObject.SetActive(true);
        parent.SetActive(true);
        host.RunFrames(3, Frame);

        Assert.Equal([1L, 2L, 3L], steps);
        Assert.False(sequence.IsRunning);
        Assert.Equal(0, host.Sequences.Count);
    }

    [Fact]
    public void A_handle_kept_past_its_sequence_stops_nothing_that_came_after()
    {
        var host = new GameHost();
        var probe = new SceneObject("P").With(new Probe("P"));
        host.Scenes.Add(probe.GameObject);
        host.RunFrame(Frame);
        var steps = new List<long>();
        var first = probe.StartSequence(Record(probe, steps, Wait.NextFrame, 1));
        // The routine has a single wait, so two frames are enough to bring it to its end before
        // the handle is used again.
        host.RunFrames(2, Frame);
        Assert.False(first.IsRunning);

        // The next sequence may reuse the first one's record: the old handle must not reach it.
        var second = probe.StartSequence(Record(probe, steps, Wait.NextFrame, 100));
        // Tries both ways of stopping, through the handle and through the component, since either
        // could hit the newer sequence.
        first.Stop();
        probe.StopSequence(first);
        host.RunFrames(3, Frame);

        Assert.True(second.IsRunning);
        Assert.False(first.IsRunning);
        Assert.False(default(Sequence).IsRunning);
    }

    /// <summary>
    /// Waits on two nested routines and then on a frame. Its own entries show when control comes
    /// back from each: in frame 3 after "a", in frame 3 again after "b", and in frame 4 after the
    /// plain wait.
    /// </summary>
    private static IEnumerator<Wait> Outer(Probe p, List<string> steps)
    {
        steps.Add($"outer {p.Host.Time.FrameCount}");
        yield return Wait.For(Inner(p, steps, "a", 2));
        steps.Add($"outer {p.Host.Time.FrameCount}");
        yield return Wait.For(Inner(p, steps, "b", 0));
        steps.Add($"outer {p.Host.Time.FrameCount}");
        yield return Wait.NextFrame;
        steps.Add($"outer {p.Host.Time.FrameCount}");
    }

    /// <summary>
    /// Runs Innermost once for each of frames, which costs one frame a time. With 0 it never
    /// yields, so it begins and ends within one step. The finally entry marks the moment the
    /// routine is over.
    /// </summary>
    private static IEnumerator<Wait> Inner(Probe p, List<string> steps, string name, int frames)
    {
        try
        {
            for (var i = 0; i < frames; i++)
            {
                steps.Add($"{name} {p.Host.Time.FrameCount}");
                yield return Wait.For(Innermost(p, steps, name));
            }

            steps.Add($"{name} {p.Host.Time.FrameCount}");
        }
        finally
        {
            steps.Add($"{name} ends");
        }
    }

    /// <summary>
    /// Notes its frame only after the wait, so its entry comes just before the next one of its
    /// caller in the same frame.
    /// </summary>
    private static IEnumerator<Wait> Innermost(Probe p, List<string> steps, string name)
    {
        yield return Wait.NextFrame;
        steps.Add($"{name}.in {p.Host.Time.FrameCount}");
    }

    [Fact]
    public void A_routine_run_in_place_takes_its_first_step_at_once_and_its_caller_goes_on_in_the_step_it_ends()
    {
        var steps = new List<string>();
        var host = Run(p => Outer(p, steps));

        host.RunFrames(6, Frame);

        // Frame 1 starts it; "b" waits for nothing, so it and its caller's next steps share one step.
        Assert.Equal(
            ["outer 1", "a 1", "a.in 2", "a 2", "a.in 3", "a 3", "a ends", "outer 3", "b 3", "b ends", "outer 3", "outer 4"],
            steps);
        Assert.Equal(0, host.Sequences.Count);
    }

    /// <summary>
    /// Waits on inner, or for 100 seconds if there is none, far longer than the test runs. Its name
    /// can therefore only be added when the routine is ended from outside, which runs the finally
    /// block.
    /// </summary>
    private static IEnumerator<Wait> Guarded(List<string> steps, string name, IEnumerator<Wait>? inner)
    {
        try
        {
            yield return inner == null ? Wait.Seconds(100f) : Wait.For(inner);
        }
        finally
        {
            steps.Add(name);
        }
    }

    [Fact]
    public void Stopping_a_sequence_ends_the_routines_it_runs_in_place_innermost_first()
    {
        var steps = new List<string>();
        var sequence = default(Sequence);
        var host = new GameHost();
        var probe = new SceneObject("P").With(new Probe("P"));
        // The calls create three nested iterators but run none of their code. Each body starts
        // when the routine around it waits on it, so all three are inside their try blocks after
        // the first step.
        probe.OnStartDo = p => sequence = p.StartSequence(Guarded(steps, "outer", Guarded(steps, "middle", Guarded(steps, "inner", null))));
        host.Scenes.Add(probe.GameObject);
        host.RunFrames(3, Frame);
        Assert.Empty(steps);

        sequence.Stop();

        // The inner routine must be ended before the one waiting on it, as with nested calls, so
        // that an outer finally block can count on the inner cleanup being done.
        Assert.Equal(["inner", "middle", "outer"], steps);
        Assert.False(sequence.IsRunning);
    }

    /// <summary>
    /// The plain form of the delay, used as the measure for DestroyAfter.
    /// </summary>
    private static IEnumerator<Wait> WaitThenDestroy(Probe p, float seconds)
    {
        yield return Wait.Seconds(seconds);
        p.GameObject.Destroy();
    }

    [Fact]
    public void Destroy_after_is_a_wait_then_destroy_that_stops_with_its_object_and_allocates_nothing()
    {
        var host = new GameHost();
        var byRoutine = new SceneObject("R").With(new Probe("R"));
        var byTimer = new SceneObject("T").With(new Probe("T"));
        var switchedOff = new SceneObject("S").With(new Probe("S"));
        foreach (var probe in new[] { byRoutine, byTimer, switchedOff })
        {
            host.Scenes.Add(probe.GameObject);
        }

        host.RunFrames(2, Frame);
        byRoutine.StartSequence(WaitThenDestroy(byRoutine, 0.5f));
        byTimer.DestroyAfter(0.5f);
        switchedOff.DestroyAfter(0.5f);
        // Switched off with its timer pending, which must cancel the timer. The 60 frames run
        // after it is switched on again would be long enough for a paused timer to fire.
        switchedOff.GameObject.SetActive(false);
        long? routineGone = null, timerGone = null;
        for (var frame = 0; frame < 60; frame++)
        {
            host.RunFrame(Frame);
            // Stays null while the object exists and keeps the first frame in which it is gone,
            // since ??= assigns only to null.
            routineGone ??= byRoutine.GameObject.Exists ? null : host.Time.FrameCount;
            timerGone ??= byTimer.GameObject.Exists ? null : host.Time.FrameCount;
        }

        // Needed before the comparison: if neither object were destroyed, both values would be
        // null and would count as equal.
        Assert.NotNull(timerGone);
        Assert.Equal(routineGone, timerGone);
        switchedOff.GameObject.SetActive(true);
        host.RunFrames(60, Frame);
        Assert.True(switchedOff.GameObject.Exists);

        // The ended runs' records are kept: starting another takes one of them.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing else may stand between the two readings of the allocation counter, or its memory
        // would be counted as well.
        var again = switchedOff.DestroyAfter(0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(again.IsRunning);
    }
}
