using Flickfall.Game.Core;
using Flickfall.Host;
using Flickfall.Host.Core;

namespace Flickfall.Game.Progress;

/// <summary>Which run the game scene plays: a free run, or the day's daily run.</summary>
public enum RunKind
{
    Regular,
    Daily,
}

/// <summary>
/// The session's runs: which kind the next load of the game scene plays, the seed each run starts from, and
/// (where the program asks for it) the recording of every run. One per host, kept across every scene; the
/// title's Daily button plans a daily, Play a free run, and a restart plays the same kind again.
/// <para>
/// Each run starts afresh between the scenes (<see cref="GameHost.BeginRun"/>) from its own seed: the day's seed
/// for a daily, the host's seed for its first free run and a mix of it with the run's number for later ones. So a
/// run is its seed and its input, wherever in a session it was played.
/// </para>
/// </summary>
public sealed class RunPlan : Component
{
    public const string ObjectName = "RunPlan";

    public RunKind nextKind = RunKind.Regular;
    public DateOnly nextDate;

    /// <summary>The run in play, or the last one played.</summary>
    public RunKind kind;
    public DateOnly date;
    public int seed;

    /// <summary>Runs begun in this host.</summary>
    public int runCount;

    /// <summary>A replay's host: its run is the recorded one, it counts for nothing and records nothing.</summary>
    public bool replaying;

    /// <summary>The recorded run's seed, in a replay's host.</summary>
    public int replaySeed;

    /// <summary>Set when an assist plays along: such a run is no daily that counts.</summary>
    public bool assisted;

    /// <summary>This run's daily score has been counted once (a revive's results only raise its best).</summary>
    public bool dailyCounted;

    /// <summary>The switches the host's scenes were made with (the lessons, the development controls): a replay makes its scenes with the same.</summary>
    public bool guidedTutorial = true;
    public bool debugControls;

    /// <summary>Records every run when the program asks for it; null otherwise.</summary>
    public RunRecorder? recorder;

    /// <summary>A recording a screen asked to watch (<see cref="RunInPlay"/> for the run in play); the window's replay player takes it.</summary>
    public string? watchRequest;

    /// <summary>What became of the last request when it is not playing (checking it, or why it cannot play); null otherwise.</summary>
    public string? watchStatus;

    /// <summary>Recordings of another version found to play the same here, and those found not to (this session).</summary>
    public HashSet<string> checkedRecordings = [];
    public HashSet<string> staleRecordings = [];

    /// <summary>Asks for the recording of the run in play, as far as it has come.</summary>
    public const string RunInPlay = "<run in play>";

    public const string CheckingText = "Checking that it plays the same in this version...";
    public const string StaleText = "Made by an older version: it no longer plays the same";

    /// <summary>Whether this run's score counts for its day's daily.</summary>
    public bool CountsAsDaily => kind == RunKind.Daily && !replaying && !assisted;

    /// <summary>Today by the window's clock (UTC); null in a host without one.</summary>
    public DateOnly? Today => Host.UtcNow is { } now ? DateOnly.FromDateTime(now) : null;

    /// <summary>Adds the host's plan, kept across every scene; call before the first scene loads.</summary>
    public static RunPlan Install(GameHost host, bool guidedTutorial, bool debugControls)
    {
        var plan = Of(host);
        if (plan != null)
        {
            plan.guidedTutorial = guidedTutorial;
            plan.debugControls = debugControls;
            return plan;
        }

        var obj = new SceneObject(ObjectName);
        plan = obj.AddComponent(new RunPlan { guidedTutorial = guidedTutorial, debugControls = debugControls });
        host.Scenes.Add(obj);
        host.Scenes.KeepAcrossLoads(obj);
        return plan;
    }

    public static RunPlan? Of(GameHost host) => host.Scenes.Find(ObjectName)?.GetComponent<RunPlan>();

    /// <summary>The next run is the daily of that day.</summary>
    public void PlanDaily(DateOnly day)
    {
        nextKind = RunKind.Daily;
        nextDate = day;
    }

    public void PlanRegular() => nextKind = RunKind.Regular;

    /// <summary>Asks the window to play a recording over this screen.</summary>
    public void Watch(string recordingPath) => watchRequest = recordingPath;

    protected override void OnCreate()
    {
        Host.Scenes.Loading += OnLoading;
        Host.Scenes.Unloading += OnUnloading;
    }

    protected override void OnDestroyed()
    {
        Host.Scenes.Loading -= OnLoading;
        Host.Scenes.Unloading -= OnUnloading;
    }

    private void OnLoading(string scene)
    {
        if (scene != GameScenes.Main)
        {
            return;
        }

        runCount++;
        kind = nextKind;
        date = nextDate;
        dailyCounted = false;
        seed = replaying ? replaySeed : kind == RunKind.Daily ? DailyRun.SeedOf(date) : SeedOfRun(Host.Seed, runCount);
        Host.BeginRun(seed);
        recorder?.Begin(Host, this);
    }

    private void OnUnloading(string scene)
    {
        if (scene == GameScenes.Main)
        {
            EndRun();
        }
    }

    /// <summary>The run ends (its scene goes, or the program closes): its recording is written.</summary>
    public void EndRun() => recorder?.Finish(Host);

    /// <summary>A free run's seed: the host's own for the first, then the seed and the run's number mixed.</summary>
    public static int SeedOfRun(int hostSeed, int run)
    {
        if (run <= 1)
        {
            return hostSeed;
        }

        var x = unchecked(((ulong)(uint)hostSeed << 32) | (uint)run);
        x ^= x >> 33;
        x = unchecked(x * 0xFF51AFD7ED558CCDUL);
        x ^= x >> 33;
        return (int)(x & int.MaxValue);
    }
}
