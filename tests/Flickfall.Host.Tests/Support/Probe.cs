/*
 * Records what the host calls on a component, so tests can check which hooks ran, in what order
 * and in which frame. Each override writes a line through Write, and some then invoke the matching
 * action; contacts are also kept whole in Contacts. Hooks and Count read the log back for one
 * label.
 */
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Host.Tests.Support;

/// <summary>
/// A component that writes every hook it receives into a shared log as "frame:label.Hook", and runs an
/// optional action in any hook so a test can act from inside the frame.
/// </summary>
internal sealed class Probe(string label, List<string>? log = null) : Component
{
    /// <summary>
    /// Probes given the same list interleave their lines, which shows the order of hooks across
    /// objects; without one, each probe keeps its own.
    /// </summary>
    public List<string> Log { get; } = log ?? [];

    public string Label { get; } = label;

    public List<Contact> Contacts { get; } = [];

    public Action<Probe>? OnTickDo { get; set; }

    public Action<Probe>? OnPhysicsTickDo { get; set; }

    public Action<Probe>? OnLateTickDo { get; set; }

    public Action<Probe>? OnStartDo { get; set; }

    public Action<Probe, Contact>? OnContactDo { get; set; }

    public Action<Probe, Collider>? OnTriggerEnterDo { get; set; }

    /// <summary>Leaves the per-step hooks (physics tick, trigger stay) out of the log.</summary>
    public bool Quiet { get; set; }

    /// <summary>
    /// Reads -1 while the object has no host, so a hook that runs then can still be logged.
    /// </summary>
    private long Frame => GameObject.Host?.Time.FrameCount ?? -1;

    private void Write(string hook) => Log.Add($"{Frame}:{Label}.{hook}");

    protected internal override void OnCreate() => Write("Create");

    protected internal override void OnEnable() => Write("Enable");

    protected internal override void Start()
    {
        // The line is written before the action runs, so hooks that the action sets off appear
        // after it in the log.
        Write("Start");
        OnStartDo?.Invoke(this);
    }

    protected internal override void PhysicsTick()
    {
        // Quiet drops only the log line; the action below still runs, so a quiet probe can count
        // steps.
        if (!Quiet)
        {
            Write("PhysicsTick");
        }

        OnPhysicsTickDo?.Invoke(this);
    }

    protected internal override void Tick()
    {
        Write("Tick");
        OnTickDo?.Invoke(this);
    }

    protected internal override void LateTick()
    {
        Write("LateTick");
        OnLateTickDo?.Invoke(this);
    }

    protected internal override void OnContact(in Contact contact)
    {
        Write($"Contact({contact.Other.Name})");
        Contacts.Add(contact);
        OnContactDo?.Invoke(this, contact);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Write($"Enter({other.GameObject.Name})");
        OnTriggerEnterDo?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        if (!Quiet)
        {
            Write($"Stay({other.GameObject.Name})");
        }
    }

    protected internal override void OnTriggerExit(Collider other) => Write($"Exit({other.GameObject.Name})");

    protected internal override void OnDisable() => Write("Disable");

    protected internal override void OnDestroyed() => Write("Destroyed");

    /// <summary>The logged hooks of this probe only, without the frame.</summary>
    public List<string> Hooks()
    {
        // The dot ends the label, so label "B" does not pick up lines of a probe labelled "Ball".
        var prefix = Label + ".";
        var result = new List<string>();
        foreach (var entry in Log)
        {
            // For "12:B.Tick" the colon is at 2 and the prefix "B." has 2 characters, so the slice
            // from 5 leaves "Tick".
            var at = entry.IndexOf(':', StringComparison.Ordinal);
            if (entry.AsSpan(at + 1).StartsWith(prefix, StringComparison.Ordinal))
            {
                result.Add(entry[(at + 1 + prefix.Length)..]);
            }
        }

        return result;
    }

    /// <summary>
    /// The match is on the whole hook text, so contacts need the other object's name:
    /// "Contact(Floor)", not "Contact".
    /// </summary>
    public int Count(string hook) => Hooks().FindAll(h => h == hook).Count;
}
