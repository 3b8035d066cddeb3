namespace Flickfall.Host.Services;

/// <summary>The sound system as the game sees it: named events, state groups and global parameters.</summary>
public interface ISoundService
{
    /// <summary>Posts a named sound event on a scene object (its position may place the sound).</summary>
    void PostEvent(string eventName, Core.SceneObject? on);

    /// <summary>Sets a named state of a state group ("CombatPhase" = "Basic").</summary>
    void SetState(string group, string state);

    /// <summary>Sets a named global parameter.</summary>
    void SetParameter(string name, float value);
}

/// <summary>One call the game made to the sound system.</summary>
public readonly record struct SoundCall(SoundCallKind Kind, string Name, string? State, float Value, Core.SceneObject? On);

public enum SoundCallKind
{
    Event,
    State,
    Parameter,
}

/// <summary>Records every sound call; the tests' witness (and, keeping no calls, the host's default).</summary>
public sealed class RecordingSound : ISoundService
{
    private readonly Dictionary<string, string> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    /// <summary>Every call in order (while <see cref="KeepCalls"/> is set; clear it for long headless runs).</summary>
    public List<SoundCall> Calls { get; } = [];

    public bool KeepCalls { get; set; } = true;

    public void PostEvent(string eventName, Core.SceneObject? on)
    {
        if (KeepCalls)
        {
            Calls.Add(new SoundCall(SoundCallKind.Event, eventName, null, 0, on));
        }
    }

    public void SetState(string group, string state)
    {
        states[group] = state;
        if (KeepCalls)
        {
            Calls.Add(new SoundCall(SoundCallKind.State, group, state, 0, null));
        }
    }

    public void SetParameter(string name, float value)
    {
        parameters[name] = value;
        if (KeepCalls)
        {
            Calls.Add(new SoundCall(SoundCallKind.Parameter, name, null, value, null));
        }
    }

    public string? StateOf(string group) => states.TryGetValue(group, out var s) ? s : null;

    public float? ParameterOf(string name) => parameters.TryGetValue(name, out var v) ? v : null;

    public int EventCount(string eventName) => Calls.Count(c => c.Kind == SoundCallKind.Event && c.Name == eventName);
}
