using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Powers;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Bench;

/// <summary>
/// A scripted heavy battle: the game scene with the spawner several levels up and escalated to its ceilings,
/// held near 300 live meteors. With the bumps on, meteors in view are armed as the orb would arm them and blow
/// up in chains, and coins are topped up to about 200 in flight.
/// </summary>
internal sealed class HeavyBattle
{
    public const int TargetLive = 300;
    public const float FrameTime = 1f / 60f;
    private const float TrickleRate = 0.05f;
    private const int CoinTarget = 200;
    private const int RoundEvery = 10;

    private readonly List<SceneObject> live = new(1024);
    private readonly List<SceneObject> coins = new(1024);
    private readonly List<LifeRef<ExplosionCountdown>> armed = new(256);   // a meteor's life: pooled copies come back
    private readonly Random random = new(17);
    private readonly List<Template> waveTemplates = [];

    /// <summary>Live meteors the waves alone keep up at most; beyond, the battle launches the rest itself.</summary>
    private const int WavesSustain = 400;

    /// <summary>Meteors launched by one <see cref="HoldCount"/> at most, so they come as a stream, not a wall.</summary>
    private const int MaxTopUp = 80;
    private CoinManager? coinManager;

    private int bumpedPerRound = 3;
    private int bumpFloor;

    private readonly int target;
    private readonly bool launchMissing;

    private HeavyBattle(GameHost host, MeteorSpawn spawner, int target = TargetLive, bool launchMissing = false)
    {
        Host = host;
        Spawner = spawner;
        FullRate = spawner.meteorSpawnRate;
        this.target = target;
        this.launchMissing = launchMissing;
    }

    /// <summary>
    /// Holds a battle already started near <paramref name="target"/> live meteors, launching those its waves do
    /// not keep up (defences that clear meteors faster than the waves bring them, say).
    /// </summary>
    public static HeavyBattle Hold(GameHost host, MeteorSpawn spawner, int target) => new(host, spawner, target, launchMissing: true);

    public GameHost Host { get; }

    public MeteorSpawn Spawner { get; }

    /// <summary>The escalated waves' spawn rate, used while the count is below the target.</summary>
    public float FullRate { get; }

    /// <summary>Blasts counted by <see cref="Round"/> since the last reset.</summary>
    public int Blasts { get; set; }

    public int CoinsMin { get; private set; } = int.MaxValue;

    public int CoinsMax { get; private set; }

    /// <summary>The battle of a new run: the first level's waves as they come, nothing bumped.</summary>
    public static HeavyBattle StartFirstLevel(GameHost host) => new(host, StartBattle(host, levels: 0, escalations: 0, spawnRateBoost: 1f));

    /// <summary>Starts the battle and runs it (unmeasured) until about <paramref name="target"/> meteors are live, held there after.</summary>
    public static HeavyBattle Start(GameHost host, int target = TargetLive)
    {
        var battle = new HeavyBattle(host, StartEscalatedBattle(host), target, launchMissing: target > WavesSustain);
        var warmupFrames = 0;
        while (battle.HoldCount() < target && warmupFrames < 60 * 120)
        {
            host.RunFrames(10, FrameTime);
            warmupFrames += 10;
        }

        if (battle.live.Count < target)
        {
            Console.Error.WriteLine($"Only {battle.live.Count} meteors live after {warmupFrames} frames of warm-up.");
        }

        return battle;
    }

    public int LiveMeteors() => Count(Host, live);

    /// <summary>The live meteors, into a list kept by the caller.</summary>
    public static int Count(GameHost host, List<SceneObject> into)
    {
        into.Clear();
        host.Scenes.FindAllWithTag(Meteor.Tag, into);
        return into.Count;
    }

    /// <summary>Starts the battle with the spawner four levels up and escalated to its ceilings, without warming it up.</summary>
    public static MeteorSpawn StartEscalatedBattle(GameHost host) => StartBattle(host, levels: 4, escalations: 40, spawnRateBoost: 40f);

    /// <summary>
    /// Holds the count near the target: waves spawn at full rate below it and only trickle above it. Past what
    /// the waves can keep live (about 450 meteors: they spawn at most one every 0.05 s each), or where the
    /// battle was told to, the meteors missing are launched from the spawner's arc as its waves launch them, a
    /// few each call.
    /// </summary>
    public int HoldCount()
    {
        var count = LiveMeteors();
        Spawner.meteorSpawnRate = count < target ? FullRate : TrickleRate;
        if (launchMissing && count < target)
        {
            var templates = WaveTemplates();
            for (var i = 0; i < Math.Min(MaxTopUp, target - count); i++)
            {
                Spawner.GameObject.Rotation = (float)((random.NextDouble() * 140) - 70);
                Spawner.SpawnMeteor(templates[random.Next(templates.Count)]);
            }
        }

        return count;
    }

    /// <summary>Every meteor the battle's waves spawn, once for each point of its weight.</summary>
    private List<Template> WaveTemplates()
    {
        if (waveTemplates.Count == 0)
        {
            foreach (var wave in Spawner.ml!.waveList[(int)MeteorSpawn.Phase.MAIN].meteorWaves)
            {
                foreach (var entry in wave.meteors)
                {
                    for (var w = 0; w < entry.weight; w++)
                    {
                        waveTemplates.Add(entry.meteorT);
                    }
                }
            }
        }

        return waveTemplates;
    }

    /// <summary>Switches the bumps on: a fresh wave, and the coin manager found.</summary>
    /// <param name="perRound">Meteors bumped every ten frames; each may set off a chain.</param>
    /// <param name="floor">No bumps while fewer meteors than this are live, so the field stays full.</param>
    public void BeginBumps(int perRound = 3, int floor = 0)
    {
        bumpedPerRound = perRound;
        bumpFloor = floor;
        // Switching the spawner off stopped its wave mid-way; let the clock start a fresh one.
        Spawner.spawnState = false;
        Spawner.meteorSpawnRate = FullRate;
        Spawner.GameObject.SetActive(true);
        coinManager = Host.Scenes.FindWithTag(CoinManager.Tag)!.RequireComponent<CoinManager>();
    }

    /// <summary>Every few frames: hold the count, bump meteors in view, top the coins up.</summary>
    public void Round(int frame, bool measuring)
    {
        if (frame % RoundEvery != 0 || coinManager == null)
        {
            return;
        }

        var count = HoldCount();
        for (var i = armed.Count - 1; i >= 0; i--)
        {
            // A blast lingers longer than a round, so it is seen in its own life.
            var fuse = armed[i].Value;
            if (fuse == null || fuse.isExploded)
            {
                Blasts += fuse != null ? 1 : 0;
                armed.RemoveAt(i);
            }
        }

        var bumped = count >= bumpFloor ? 0 : bumpedPerRound;
        for (var tries = 0; tries < 40 && bumped < bumpedPerRound && live.Count > 0; tries++)
        {
            var meteor = live[random.Next(live.Count)].GetComponent<Meteor>();
            if (meteor != null && meteor.Enabled && meteor.explodeState != null && InView(meteor.GameObject.Position))
            {
                Bump(meteor);
                armed.Add(meteor.explodeState.GetComponent<ExplosionCountdown>()!);
                bumped++;
            }
        }

        coins.Clear();
        Host.Scenes.FindAllWithTag(CoinDrop.Tag, coins);
        if (measuring)
        {
            CoinsMin = Math.Min(CoinsMin, coins.Count);
            CoinsMax = Math.Max(CoinsMax, coins.Count);
        }

        // Blasts pay coins of their own; the rest rain in from above the field.
        for (var i = coins.Count; i < CoinTarget; i += 4)
        {
            coinManager.SpawnCoin(4, new Vector2((float)((random.NextDouble() * 16) - 8), 3f + (float)(random.NextDouble() * 2)));
        }
    }

    /// <summary>What the orb's touch does to an ordinary meteor: its trail goes, its fuse is lit, its own ticks stop.</summary>
    private static void Bump(Meteor meteor)
    {
        meteor.playerBumped = true;
        meteor.trail.SetActive(false);
        meteor.tr.Enabled = false;
        meteor.explodeState?.SetActive(true);
        meteor.Enabled = false;
    }

    private static bool InView(Vector2 p) => p.X > -10f && p.X < 10f && p.Y > -4f && p.Y < 5.5f;

    /// <summary>Starts the battle with the spawner some levels up and escalated, its waves spawning faster.</summary>
    private static MeteorSpawn StartBattle(GameHost host, int levels, int escalations, float spawnRateBoost)
    {
        var spawnerObj = host.Scenes.FindWithTag(MeteorSpawn.Tag)!;
        var ms = spawnerObj.RequireComponent<MeteorSpawn>();

        // Out of play: the orb waits outside the meteors' paths, and a meteor that reaches the base is
        // removed there without ending the run: the style system's game manager is a stand-in on an inactive
        // object, never started, with no game-over sequence, saves or spawner to reach.
        var orb = host.Scenes.FindWithTag(PlayerControl.Tag)!;
        orb.Position = new Vector2(-20f, -12f);
        // Nor does it touch anything there: an ability star pushed out of the crowd would stop time.
        orb.RequireComponent<CircleCollider>().Enabled = false;
        var standIn = new SceneObject("GameManager (stand-in)");
        standIn.SetActive(false);
        orb.RequireComponent<StyleSystem>().gm = standIn.AddComponent(new GameManager());
        host.Scenes.Add(standIn);

        // Goo meteors of the higher levels end a run through the game manager they find by name; out of play
        // here, they find none.
        host.Scenes.Find(GameManager.ObjectName)!.Name = "GameManager (out of play)";

        ms.stageThreshold = 1_000_000;   // no pinata and no boss: waves only
        host.RunFrame(FrameTime);   // the home state's first start
        host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        for (var level = 0; level < levels; level++)
        {
            ms.NextLevel();
        }

        for (var i = 0; i < escalations; i++)
        {
            ms.Escalate();
        }

        // One frame for the main list to take in the variant waves of the levels reached; then waves that
        // spawn as fast as their sequence can (the random part of each wait remains).
        host.RunFrame(FrameTime);
        foreach (var list in ms.ml!.waveList)
        {
            foreach (var wave in list.meteorWaves)
            {
                wave.spawnRate *= spawnRateBoost;
            }
        }

        return ms;
    }
}
