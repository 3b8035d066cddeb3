using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Input;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Host;

/// <summary>How a host is set up; every service has a headless default.</summary>
public sealed class HostOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>The persistent data directory; created on demand by whoever writes there. A host given none gets a fresh temporary one, so hosts never share saves by accident.</summary>
    public string DataDirectory { get; init; } = Path.Combine(Path.GetTempPath(), "flickfall-" + Guid.NewGuid().ToString("N"));

    public string VersionText { get; init; } = BuildVersion.Text;

    public ISoundService? Sound { get; init; }

    public IAnalyticsService? Analytics { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>The file this session's input is recorded into, for the game's records of its runs; null when none.</summary>
    public string? RecordingName { get; init; }

    public HostLog? Log { get; init; }

    /// <summary>The player's comfort settings, shared with the window; a host given none gets the defaults.</summary>
    public PlayerSettings? Settings { get; init; }

    /// <summary>Where the player's notices go; the window passes its own, so what it posts before the host exists shows too.</summary>
    public PlayerNotices? Notices { get; init; }

    /// <summary>Screen size in pixels as the game sees it (the window letterboxes this picture).</summary>
    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>
    /// When set, an exception thrown by a component is written to the error log and the frame goes on
    /// (the player's window); when clear it propagates (tests, benchmarks).
    /// </summary>
    public bool ContainComponentErrors { get; init; }

    /// <summary>
    /// Whether templates marked pooled hand out kept copies (see <see cref="Core.Template.Pooled"/>); when clear every
    /// copy is built afresh, which plays the same run: to compare the two, or to rule pooling out of a fault.
    /// </summary>
    public bool PoolTemplateCopies { get; init; } = true;

    /// <summary>
    /// Whether pooled copies are put back through methods compiled at run time; where the runtime cannot compile
    /// code (a NativeAOT build) they never are. Clear it to play on the copier without generated code.
    /// </summary>
    public bool CompileCopiers { get; init; } = true;

    /// <summary>What the host does with a component that lacks a required partner (see <see cref="RequiredPartnerAttribute"/>).</summary>
    public MissingPartnerPolicy MissingPartnerPolicy { get; init; } = MissingPartnerPolicy.Throw;
}

/// <summary>
/// One game host: the scene, its objects and components, and the services they use. An instance, never a
/// static, so several hosts can run side by side. <see cref="RunFrame"/> runs one frame in the order written
/// on <see cref="Component"/>.
/// </summary>
public sealed class GameHost
{
    private readonly bool containErrors;
    private readonly MissingPartnerPolicy missingPartnerPolicy;
    private readonly HashSet<(Type Component, string Field)> reportedMissing = [];
    private readonly List<MissingPartner> missingPartners = [];
    private readonly PartnerFields partnerFields = new();

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        containErrors = options.ContainComponentErrors;
        missingPartnerPolicy = options.MissingPartnerPolicy;
        Log = options.Log ?? new HostLog();
        Time = new GameTime();
        Seed = options.Seed;
        Random = new RandomSource(options.Seed);
        Input = new PlayerInput();
        if (options.Input != null)
        {
            Input.Source = options.Input;
        }

        // The defaults keep no record of calls: a host that runs for hours must not grow with them.
        Sound = options.Sound ?? new RecordingSound { KeepCalls = false };
        Analytics = options.Analytics ?? new DiscardingAnalytics();
        Settings = options.Settings ?? new PlayerSettings();
        Notices = options.Notices ?? new PlayerNotices();
        DataDirectory = options.DataDirectory;
        VersionText = options.VersionText;
        RecordingName = options.RecordingName;
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Scenes = new SceneManager(this, options.PoolTemplateCopies, options.CompileCopiers);
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Drawing = new DrawingRegistry();
        Ui = new UiSystem(this);
        Input.IsOverButton = point => Ui.ButtonAt(Ui.ToCanvas(point)) != null;
        Input.AimAnchor = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Texts = new TextCatalog(Log);
        MainCamera = new Camera(Screen);
        CameraRig = new CameraRig(MainCamera, Settings);
    }

    public HostLog Log { get; }

    /// <summary>The player's assists (part of the settings); a run reads them as it starts.</summary>
    public Assists Assists => Settings.Assists;

    /// <summary>Lines for the player about the program itself; the window shows the latest.</summary>
    public PlayerNotices Notices { get; }

    /// <summary>The files whose last write failed, so each failure is reported once.</summary>
    public WriteFailures WriteFailures { get; } = new();

    public GameTime Time { get; }

    public RandomSource Random { get; }

    /// <summary>The seed the host was made with.</summary>
    public int Seed { get; }

    /// <summary>
    /// Starts a run afresh, between two scenes: the random numbers from the seed, and the clocks, the physics
    /// engine and the input's memory of earlier frames as a new host has them. A run begun so, late in a session,
    /// plays exactly as the same run in a host of its own: its seed and its input make it.
    /// </summary>
    public void BeginRun(int seed)
    {
        Random.Reseed(seed);
        Time.Restart();
        Physics.Restart();
        Input = Input.Fresh();
        Ui.Restart();
    }

    /// <summary>The player's input; a new run gets a fresh one (<see cref="BeginRun"/>), so look it up, do not keep it.</summary>
    public PlayerInput Input { get; private set; }

    public ISoundService Sound { get; set; }

    public IAnalyticsService Analytics { get; set; }

    public PlayerSettings Settings { get; }

    public string DataDirectory { get; }

    public string VersionText { get; }

    /// <summary>The file this session's input is recorded into; null when none.</summary>
    public string? RecordingName { get; }

    public ScreenInfo Screen { get; }

    /// <summary>
    /// The window has the player's attention (focused, not minimised), as the input reports it with each frame (so a
    /// recording holds it); setting it false holds a headless host unfocused, as a test may. The game decides what a
    /// lost focus holds (<see cref="GameTime.HoldWithoutFocus"/>).
    /// </summary>
    public bool HasFocus
    {
        get => hasFocus && Input.WindowFocused;
        set => hasFocus = value;
    }

    private bool hasFocus = true;

    /// <summary>
    /// The window's clock (UTC), set before each frame; null in a host without one. No run reads it as it plays:
    /// the game takes from it only what starts a run (the daily's date) and what labels one (its date), and keeps
    /// both with the run, so a replay needs no clock.
    /// </summary>
    public DateTime? UtcNow { get; set; }

    /// <summary>The game asked to end the program (its Quit button); the window closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the window to close after this frame, as the window's own close button would.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Frames per second the window aims for; set by the game.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public SceneManager Scenes { get; }

    public SequenceRunner Sequences { get; }

    public PhysicsWorld Physics { get; }

    public DrawingRegistry Drawing { get; }

    public UiSystem Ui { get; }

    /// <summary>The texts a player reads, by key, in the language in use.</summary>
    public TextCatalog Texts { get; }

    public Camera MainCamera { get; }

    /// <summary>Drives <see cref="MainCamera"/> from the scene's virtual cameras and shakes it.</summary>
    public CameraRig CameraRig { get; }

    /// <summary>Called after the late ticks and before the end of the frame; the window draws here.</summary>
    public Action<GameHost>? DrawHook { get; set; }

    /// <summary>Real seconds of one game frame: the target frame rate's period (60 per second when it is unset).</summary>
    public float FrameLength => TargetFrameRate > 0 ? 1f / TargetFrameRate : 1f / 60f;

    /// <summary>Real time measured by <see cref="RunRealTime"/> that does not yet make a whole frame.</summary>
    public float PendingRealTime { get; private set; }

    /// <summary>
    /// The window's clock: adds the measured real time (clamped like any frame's) and runs as many whole frames
    /// of <see cref="FrameLength"/> as it pays for, drawing only the last. The game never sees the measured
    /// time itself, so a run is a function of its seed and its input, whatever the window's rate.
    /// </summary>
    /// <param name="measuredRealDelta">Real seconds since the last call.</param>
    /// <param name="maxFrames">The most frames to run now (a frame limit); time beyond them is dropped.</param>
    /// <returns>The frames run (0 when the window is faster than the game).</returns>
    public int RunRealTime(float measuredRealDelta, int maxFrames = int.MaxValue)
    {
        PendingRealTime += Time.ClampReal(measuredRealDelta);
        var length = FrameLength;
        var frames = 0;
        // A tiny tolerance keeps a window at exactly the game's rate from missing frames to float rounding.
        while (PendingRealTime >= length * 0.9999f)
        {
            PendingRealTime = MathF.Max(0f, PendingRealTime - length);
            frames++;
        }

        if (frames > maxFrames)
        {
            frames = Math.Max(0, maxFrames);
            PendingRealTime = 0;
        }

        for (var i = 0; i < frames; i++)
        {
            RunFrame(length, draw: i == frames - 1);
        }

        return frames;
    }

    /// <summary>How many physics steps behind the latest one bodies are drawn now (see <see cref="PhysicsWorld.StepsBehind"/>).</summary>
    public float DrawStepsBehind => Physics.StepsBehind(PendingRealTime * Time.TimeScale * Time.Speed, FrameLength * Time.TimeScale * Time.Speed);

    /// <summary>Runs one frame with the measured real time since the last one; draws unless told not to.</summary>
    public void RunFrame(float measuredRealDelta, bool draw = true)
    {
        FollowLanguage();
        Time.Advance(measuredRealDelta, HasFocus);
        Physics.Simulate(Time.DeltaTime);
        Input.Sample(Time.UnscaledDeltaTime);
        Ui.ProcessPointer();
        Ui.ProcessKeys();
        StartPending();
        RunPhase(Phase.Tick);
        Sequences.Resume();
        RunPhase(Phase.LateTick);
        CameraRig.Update(Time.UnscaledDeltaTime);
        Drawing.AdvanceEffects(this);
        if (draw)
        {
            DrawHook?.Invoke(this);
        }

        Scenes.EndOfFrame();
    }

    private string? followedLanguage;

    /// <summary>The texts follow the player's language setting from the frame after it changes.</summary>
    private void FollowLanguage()
    {
        var language = Settings.Language;
        if (!ReferenceEquals(language, followedLanguage))
        {
            followedLanguage = language;
            if (language.Length > 0)
            {
                Texts.SetLanguage(language);
            }
        }
    }

    /// <summary>Runs frames of a fixed real length; for tests and benchmarks.</summary>
    public void RunFrames(int count, float realDelta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame(realDelta);
        }
    }

    internal enum Phase
    {
        Tick,
        PhysicsTick,
        LateTick,
    }

    internal void RunPhase(Phase phase)
    {
        var all = phase switch
        {
            Phase.Tick => Scenes.TickComponents,
            Phase.LateTick => Scenes.LateTickComponents,
            _ => Scenes.PhysicsTickComponents,
        };
        var count = all.Count;   // components created during this pass wait for their first start
        for (var i = 0; i < count; i++)
        {
            var component = all.At(i);
            if (component == null || !component.IsLive || !component.Started || component.DestroyRequested)
            {
                continue;
            }

            Guard(component, NameOf(phase), phase, static (c, p) => Call(c, p));
        }
    }

    private static string NameOf(Phase phase) => phase switch
    {
        Phase.Tick => "Tick",
        Phase.PhysicsTick => "PhysicsTick",
        _ => "LateTick",
    };

    private static void Call(Component component, Phase phase)
    {
        switch (phase)
        {
            case Phase.Tick:
                component.Tick();
                break;
            case Phase.PhysicsTick:
                component.PhysicsTick();
                break;
            case Phase.LateTick:
                component.LateTick();
                break;
        }
    }

    private void StartPending()
    {
        var all = Scenes.AwaitingStart;
        if (all.Count == 0)
        {
            return;
        }

        // Starts may create objects; those start in this same pass.
        for (var i = 0; i < all.Count; i++)
        {
            var component = all[i];
            if (component.Started || !component.IsLive || component.DestroyRequested)
            {
                continue;
            }

            if (!HasRequiredPartners(component))
            {
                continue;   // switched off, not started: enabled again, it is checked again
            }

            component.Started = true;
            Guard(component, "Start", 0, static (c, _) => c.Start());
        }

        Scenes.CompactAwaitingStart();
    }

    /// <summary>Runs a component's hook under the host's error policy.</summary>
    internal void Contain(Component component, string hook, Action<Component> call) =>
        Guard(component, hook, call, static (c, f) => f(c));

    /// <summary>
    /// Every partner a component lacked when it started or looked for it, once per kind of component and field,
    /// in the order found. Empty in a scene wired whole.
    /// </summary>
    public IReadOnlyList<MissingPartner> MissingPartners => missingPartners;

    /// <summary>What a missing partner does here (see <see cref="HostOptions.MissingPartnerPolicy"/>).</summary>
    public MissingPartnerPolicy MissingPartnerPolicy => missingPartnerPolicy;

    /// <summary>Checks the component's required partners before its start; false when one is missing and it is switched off.</summary>
    internal bool HasRequiredPartners(Component component)
    {
        foreach (var field in partnerFields.Of(component.GetType()))
        {
            if (field.GetValue(component) == null)
            {
                // Its code uses a declared partner unchecked: without it the component never runs, and it
                // is switched off without its OnDisable, which would undo a start that never happened.
                component.Unwired = true;
                ReportMissingPartner(component, field.FieldType.Name, field.Name);
                component.Enabled = false;
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A component lacks a partner it needs: recorded, then handled by the host's <see cref="MissingPartnerPolicy"/>.
    /// False when the component has been switched off.
    /// </summary>
    internal bool ReportMissingPartner(Component component, string partner, string field)
    {
        var first = reportedMissing.Add((component.GetType(), field));
        var missing = new MissingPartner(component.GetType().Name, field, partner, component.GameObject.Name, Scenes.ActiveSceneName);
        if (first)
        {
            missingPartners.Add(missing);
        }

        if (missingPartnerPolicy == MissingPartnerPolicy.Throw)
        {
            throw new MissingPartnerException(missing);
        }

        var switchOff = missingPartnerPolicy == MissingPartnerPolicy.SwitchOff;
        if (first)
        {
            Log.LogError(switchOff
                ? $"{missing.Component} on '{missing.ObjectName}' in scene '{missing.Scene}' has no {missing.Partner} ({missing.Field}): it is switched off."
                : $"{missing.Component} on '{missing.ObjectName}' has no {missing.Partner} ({missing.Field}): what needs it does nothing.");
        }

        if (switchOff)
        {
            component.Enabled = false;
        }

        return !switchOff;
    }

    /// <summary>Whether errors of components are written to the log instead of stopping the frame.</summary>
    internal bool ContainsErrors => containErrors;

    /// <summary>Runs a component's event handler under the host's error policy.</summary>
    internal void Deliver<TArg>(Component component, TArg arg, Action<Component, TArg> handler) =>
        Guard(component, "an event", arg, handler);

    /// <summary>
    /// The host's error policy, the one place it is written: where errors are contained (the player's window),
    /// a component that throws is logged with its hook and the frame goes on; elsewhere (tests) the error is thrown.
    /// </summary>
    private void Guard<TArg>(Component component, string hook, TArg arg, Action<Component, TArg> call)
    {
        if (!containErrors)
        {
            call(component, arg);
            return;
        }

        try
        {
            call(component, arg);
        }
#pragma warning disable CA1031 // the player's window keeps running; the error goes to the log
        catch (Exception e) when (e is not MissingPartnerException)
#pragma warning restore CA1031
        {
            Log.LogError($"{component.GetType().Name} on '{component.GameObject.Name}' failed in {hook}: {e}");
        }
    }
}

/// <summary>The screen as the game sees it, in pixels.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;
}
