namespace Flickfall.Host.Core;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Until,
        Routine,
    }

    private Wait(WaitKind kind, float seconds, Func<bool>? condition, IEnumerator<Wait>? routine = null)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Routine = routine;
    }

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    internal Func<bool>? Condition { get; }

    internal IEnumerator<Wait>? Routine { get; }

    /// <summary>Waits seconds of game time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Waits seconds of real (unscaled) time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resumes in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    /// <summary>Resumes in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    /// <summary>
    /// Runs another routine in this one's place, its first step at once, as if its steps were written here: this
    /// routine goes on in the very step in which that one ends. It stops with this sequence.
    /// </summary>
    public static Wait For(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new(WaitKind.Routine, 0, null, routine);
    }
}

/// <summary>
/// A handle on a timed sequence; stop it through its owner or <see cref="Stop"/>. The default handle names no
/// sequence. Once its sequence has ended the handle reports it stopped, and stopping it does nothing, even after
/// the runner has taken the sequence's record for another.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceRun? run;
    private readonly int life;

    internal Sequence(SequenceRun run)
    {
        this.run = run;
        life = run.Life;
    }

    public bool IsRunning => run != null && run.Life == life && run.IsRunning;

    public void Stop()
    {
        if (IsRunning)
        {
            run!.Stop();
        }
    }
}

/// <summary>
/// One run of a timed sequence: a routine, or a wait after which the owner's object is destroyed. Records are
/// reused once a run has ended and left the runner's list, so starting a sequence allocates no record; each
/// reuse is a new life, which tells old handles apart.
/// </summary>
internal sealed class SequenceRun
{
    public Component Owner { get; private set; } = null!;

    /// <summary>The routine that takes the next step: the innermost of those run through <see cref="Wait.For"/>.</summary>
    public IEnumerator<Wait>? Routine { get; private set; }

    // The routines waiting, innermost last, for the one inside them to end.
    private readonly Stack<IEnumerator<Wait>> callers = [];

    /// <summary>When the wait is over the owner's object is destroyed (a run without a routine).</summary>
    public bool DestroysObject { get; private set; }

    public Wait Current { get; set; }

    public double ResumeAt { get; set; }

    public long YieldFrame { get; set; }

    public bool IsRunning { get; private set; }

    public int Life { get; private set; }

    public void Begin(Component owner, IEnumerator<Wait>? routine)
    {
        Life++;
        Owner = owner;
        Routine = routine;
        DestroysObject = routine == null;
        IsRunning = true;
        owner.SequenceCount++;
    }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner.SequenceCount--;
        var routine = Routine;
        Routine = null;
        routine?.Dispose();
        while (callers.Count > 0)
        {
            callers.Pop().Dispose();
        }
    }

    /// <summary>The routine's next steps are another's, until that one ends.</summary>
    public void Enter(IEnumerator<Wait> inner)
    {
        callers.Push(Routine!);
        Routine = inner;
    }

    /// <summary>An inner routine has ended: its caller takes the next step. False when it was the outermost.</summary>
    public bool Leave()
    {
        if (callers.Count == 0)
        {
            return false;
        }

        Routine!.Dispose();
        Routine = callers.Pop();
        return true;
    }

    /// <summary>Lets go of what the ended run held, so a kept record keeps no scene alive.</summary>
    public void Release()
    {
        Owner = null!;
        Current = default;
    }
}

/// <summary>Runs the timed sequences of the scene's components at their point in the frame.</summary>
public sealed class SequenceRunner
{
    private readonly GameHost host;
    private readonly List<SequenceRun> running = [];
    private readonly Stack<SequenceRun> spare = [];

    internal SequenceRunner(GameHost host) => this.host = host;

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var run = Begin(owner, routine, out var handle);
        if (run != null)
        {
            Advance(run);
        }

        return handle;
    }

    /// <summary>A sequence that waits seconds of game time and then destroys its owner's object: "wait, then destroy" without a routine to allocate.</summary>
    internal Sequence StartDestroy(Component owner, float seconds)
    {
        var run = Begin(owner, null, out var handle);
        if (run != null)
        {
            WaitFor(run, Wait.Seconds(seconds));
        }

        return handle;
    }

    /// <summary>Takes a record for a new sequence and lists it; null (the sequence stopped at once) on an inactive or departing object.</summary>
    private SequenceRun? Begin(Component owner, IEnumerator<Wait>? routine, out Sequence handle)
    {
        var run = spare.Count > 0 ? spare.Pop() : new SequenceRun();
        run.Begin(owner, routine);
        handle = new Sequence(run);
        if (!owner.GameObject.ActiveInHierarchy || owner.DestroyRequested)
        {
            // A sequence cannot run on an inactive object.
            run.Stop();
            Give(run);
            return null;
        }

        running.Add(run);
        return run;
    }

    internal void StopAll(Component owner)
    {
        if (owner.SequenceCount == 0)
        {
            return;
        }

        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner)
            {
                running[i].Stop();
            }
        }
    }

    /// <summary>Resumes every sequence whose wait is over; sequences started during this pass wait for the next.</summary>
    internal void Resume()
    {
        var count = running.Count;
        var frame = host.Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var sequence = running[i];
            // A sequence whose object is being destroyed takes no further step; the removal stops it.
            if (sequence.IsRunning && !sequence.Owner.DestroyRequested && sequence.YieldFrame < frame && IsDue(sequence))
            {
                if (sequence.DestroysObject)
                {
                    sequence.Owner.GameObject.Destroy();
                    sequence.Stop();
                }
                else
                {
                    Advance(sequence);
                }
            }
        }

        DropFinished();
    }

    /// <summary>A sequence whose step threw: it stops, and the error goes to the log.</summary>
    private void Failed(SequenceRun sequence, Exception e)
    {
        sequence.Stop();
        var owner = sequence.Owner;
        host.Log.LogError($"A timed sequence of {owner.GetType().Name} on '{owner.GameObject.Name}' failed and was stopped: {e}");
    }

    /// <summary>Takes the ended runs out of the list, in order, and keeps their records for the next starts.</summary>
    internal void DropFinished()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var run = running[read];
            if (run.IsRunning)
            {
                running[write++] = run;
            }
            else
            {
                Give(run);
            }
        }

        running.RemoveRange(write, running.Count - write);
    }

    private void Give(SequenceRun run)
    {
        run.Release();
        spare.Push(run);
    }

    private bool IsDue(SequenceRun sequence) => sequence.Current.Kind switch
    {
        Wait.WaitKind.NextFrame => true,
        Wait.WaitKind.GameSeconds => host.Time.GameSeconds >= sequence.ResumeAt,
        Wait.WaitKind.RealSeconds => host.Time.RealSeconds >= sequence.ResumeAt,
        Wait.WaitKind.Until => ConditionHolds(sequence),
        _ => true,
    };

    private bool ConditionHolds(SequenceRun sequence)
    {
        try
        {
            return sequence.Current.Condition!();
        }
        catch (Exception e) when (host.ContainsErrors)
        {
            Failed(sequence, e);
            return false;
        }
    }

    private void Advance(SequenceRun sequence)
    {
        while (true)
        {
            bool more;
            try
            {
                more = sequence.Routine!.MoveNext();
            }
            catch (Exception e) when (host.ContainsErrors)
            {
                Failed(sequence, e);
                return;
            }
            catch
            {
                sequence.Stop();
                throw;
            }

            if (!sequence.IsRunning)
            {
                return;   // the step stopped its own sequence
            }

            if (!more)
            {
                if (sequence.Leave())
                {
                    continue;   // the caller goes on in this step
                }

                sequence.Stop();
                return;
            }

            var wait = sequence.Routine!.Current;
            if (wait.Kind == Wait.WaitKind.Routine)
            {
                sequence.Enter(wait.Routine!);
                continue;
            }

            WaitFor(sequence, wait);
            return;
        }
    }

    private void WaitFor(SequenceRun sequence, Wait wait)
    {
        sequence.Current = wait;
        sequence.YieldFrame = host.Time.FrameCount;
        sequence.ResumeAt = wait.Kind switch
        {
            Wait.WaitKind.GameSeconds => host.Time.GameSeconds + wait.Duration,
            Wait.WaitKind.RealSeconds => host.Time.RealSeconds + wait.Duration,
            _ => 0,
        };
    }
}
