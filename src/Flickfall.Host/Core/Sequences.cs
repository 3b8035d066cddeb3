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
    }

    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    internal Func<bool>? Condition { get; }

    /// <summary>Waits seconds of game time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Waits seconds of real (unscaled) time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resumes in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    /// <summary>Resumes in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}

/// <summary>A running timed sequence; stop it through its owner or <see cref="Stop"/>.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }

    internal IEnumerator<Wait> Routine { get; }

    internal Wait Current { get; set; }

    internal double ResumeAt { get; set; }

    internal long YieldFrame { get; set; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner.SequenceCount--;
        Routine.Dispose();
    }
}

/// <summary>Runs the timed sequences of the scene's components at their point in the frame.</summary>
public sealed class SequenceRunner
{
    private readonly GameHost host;
    private readonly List<Sequence> running = [];

    internal SequenceRunner(GameHost host) => this.host = host;

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var sequence = new Sequence(owner, routine);
        owner.SequenceCount++;
        if (!owner.GameObject.ActiveInHierarchy || owner.DestroyRequested)
        {
            // A sequence cannot run on an inactive object.
            sequence.Stop();
            return sequence;
        }

        running.Add(sequence);
        Advance(sequence);
        return sequence;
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
                Advance(sequence);
            }
        }

        DropFinished();
    }

    /// <summary>A sequence whose step threw: it stops, and the error goes to the log.</summary>
    private void Failed(Sequence sequence, Exception e)
    {
        sequence.Stop();
        var owner = sequence.Owner;
        host.Log.LogError($"A timed sequence of {owner.GetType().Name} on '{owner.GameObject.Name}' failed and was stopped: {e}");
    }

    internal void DropFinished() => running.RemoveAll(static s => !s.IsRunning);

    private bool IsDue(Sequence sequence) => sequence.Current.Kind switch
    {
        Wait.WaitKind.NextFrame => true,
        Wait.WaitKind.GameSeconds => host.Time.GameSeconds >= sequence.ResumeAt,
        Wait.WaitKind.RealSeconds => host.Time.RealSeconds >= sequence.ResumeAt,
        Wait.WaitKind.Until => ConditionHolds(sequence),
        _ => true,
    };

    private bool ConditionHolds(Sequence sequence)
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

    private void Advance(Sequence sequence)
    {
        bool more;
        try
        {
            more = sequence.Routine.MoveNext();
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
            sequence.Stop();
            return;
        }

        var wait = sequence.Routine.Current;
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
