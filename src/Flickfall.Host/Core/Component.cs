using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Flickfall.Host.Core;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. The host calls its hooks in one fixed order:
/// <list type="number">
/// <item>Time: real delta = the frame's length (the window runs whole frames of the game's frame rate over its
/// measured time, see <see cref="GameHost.RunRealTime"/>) clamped to <see cref="GameTime.MaximumRealDelta"/>;
/// scaled delta = real delta × time scale; game time, real time and frame count advance.</item>
/// <item>Physics: scaled time fills an accumulator; while it holds a whole fixed step (and the per-frame cap
/// is not reached): <see cref="PhysicsTick"/> of every enabled component, one world step, then the contact and
/// trigger events of that step (<see cref="OnContact"/>, <see cref="OnTriggerEnter"/>,
/// <see cref="OnTriggerStay"/>, <see cref="OnTriggerExit"/>), delivered after the step. A fixed step of 0 or
/// less runs no physics.</item>
/// <item>Input for the frame is sampled once; UI buttons receive their clicks.</item>
/// <item><see cref="Start"/> of every enabled component not started yet, then <see cref="Tick"/> of every
/// enabled component, in creation order.</item>
/// <item>Timed sequences resume: game-time waits count scaled time, real-time waits count unscaled time,
/// next-frame waits resume.</item>
/// <item><see cref="LateTick"/> of every enabled component.</item>
/// <item>The camera rig sets the main camera from the live virtual or mixing camera and adds the running shakes.</item>
/// <item>Drawing (the window only, the last frame of a window frame) reads the scene's drawing data.</item>
/// <item>End of frame: destroyed objects leave the scene in creation order (<see cref="OnDisable"/>, then
/// <see cref="OnDestroyed"/>), then a requested scene load happens.</item>
/// </list>
/// <see cref="OnCreate"/> runs when the component first enters the scene on an object that is active in the
/// hierarchy (or when that object is first activated); <see cref="OnFirstEnable"/> the first time it becomes
/// active, just before <see cref="OnEnable"/>, which runs each time it becomes active;
/// <see cref="Start"/> before its first frame tick and before its first physics tick.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool Created;
    internal bool EverEnabled;
    internal bool Started;
    internal bool AwaitingStart;   // listed for its first start (see SceneManager.AwaitStart)
    internal bool Unwired;         // switched off before its start for a missing required partner
    internal bool IsLive;          // OnEnable has run and OnDisable has not
    internal bool DestroyRequested;
    internal long CreationIndex;
    internal int SequenceCount;
    internal ComponentHooks.Hook OverriddenHooks;   // found once its type is known to the host

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject GameObject { get; internal set; } = null!;

    /// <summary>The host running the scene; null while the object sits outside any scene (a template).</summary>
    public GameHost Host => GameObject.Host ?? throw new InvalidOperationException(
        $"{GetType().Name} on '{GameObject.Name}' is not in a scene.");

    /// <summary>Switches the component's ticks off and on; its hooks follow.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            GameObject?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy, inside a scene.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public string Name => GameObject.Name;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>
    /// Checks a partner this component finds for itself (by tag or name, at its start), as the host checks the
    /// fields marked <see cref="RequiredPartnerAttribute"/> before it: when it is missing, the host records it and
    /// follows its <see cref="MissingPartnerPolicy"/> (throws in tests and under --debug; in a player's game logs
    /// it once and switches this component off). True when the partner is there.
    /// </summary>
    protected bool Needs<T>([NotNullWhen(true)] T? partner, [CallerArgumentExpression(nameof(partner))] string field = "")
        where T : class
    {
        if (partner != null)
        {
            return true;
        }

        Host.ReportMissingPartner(this, typeof(T).Name, field);
        return false;
    }

    /// <summary>
    /// Runs the host's check of this component's <see cref="RequiredPartnerAttribute"/> fields now, for a
    /// component whose creation or first enable already uses them (the host checks them again before its start).
    /// A missing one is handled by the host's <see cref="MissingPartnerPolicy"/> as before a start; false when this
    /// component has been switched off for it.
    /// </summary>
    protected bool PartnersWired() => Host.HasRequiredPartners(this);

    /// <summary>Runs a timed sequence owned by this component; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Host.Sequences.Start(this, routine);

    public void StopSequence(Sequence sequence) => sequence.Stop();

    /// <summary>
    /// Destroys this component's object after seconds of game time: a timed sequence of this component that
    /// waits and then destroys it (and so stops with the object like any other), without a routine to allocate.
    /// </summary>
    public Sequence DestroyAfter(float seconds) => Host.Sequences.StartDestroy(this, seconds);

    public void StopAllSequences() => GameObject.Host?.Sequences.StopAll(this);

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnFirstEnable() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Tick() { }

    protected internal virtual void PhysicsTick() { }

    protected internal virtual void LateTick() { }

    protected internal virtual void OnContact(in Physics.Contact contact) { }

    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    protected internal virtual void OnTriggerStay(Physics.Collider other) { }

    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>Called by the host when the component joins a live scene; subsystems register here.</summary>
    internal virtual void Attach(GameHost host) { }

    /// <summary>Called by the host when the component leaves the scene for good.</summary>
    internal virtual void Detach(GameHost host) { }

    /// <summary>Called when the component becomes live or stops being live (after OnEnable / before OnDisable).</summary>
    internal virtual void LiveChanged(bool live) { }
}
