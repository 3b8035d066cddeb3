using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Support;

/// <summary>One meteor as it appeared: where, facing where, how fast.</summary>
public readonly record struct Spawned(string Name, Vector2 Position, float Rotation, Vector2 Velocity, Vector2 Up)
{
    /// <summary>Distance from the base: the spawner's radius at the time.</summary>
    public float Radius => Vector2.Distance(Position, SpawnerFixture.HqPosition);

    /// <summary>Angle on the arc in degrees, 0 straight above the base, positive to the left.</summary>
    public float Angle
    {
        get
        {
            var d = Position - SpawnerFixture.HqPosition;
            return MathF.Atan2(-d.X, d.Y) * (180f / MathF.PI);
        }
    }
}

/// <summary>
/// A spawner over the base with wave lists of small test meteors (bodies without colliders, so they never
/// meet), held inactive until <see cref="Start"/>. Every frame records the meteors that appeared and removes them.
/// </summary>
public sealed class SpawnerFixture : IDisposable
{
    public static readonly Vector2 HqPosition = new(0f, -4.5f);
    public static readonly float[] Radii = [12f, 15f];

    private readonly List<SceneObject> found = [];

    public SpawnerFixture(int seed = 7)
    {
        Game = new TestGame(seed, missingPartners: MissingPartnerPolicy.LetRun);
        var host = Game.Host;
        Hq = new SceneObject("PlayerHQ", "HQ");
        Hq.LocalPosition = HqPosition;
        host.Scenes.Add(Hq);

        EnemyCounter = new SceneObject("EnemyCounter");
        host.Scenes.Add(EnemyCounter);

        var gmObj = new SceneObject(GameManager.ObjectName, GameManager.Tag);
        Gm = gmObj.AddComponent(new GameManager());
        host.Scenes.Add(gmObj);

        Rock = MeteorTemplate("Rock", 1f, fast: false);
        Dart = MeteorTemplate("Dart", 2f, fast: true);
        Pinata = MeteorTemplate("Pinata", 1f, fast: false);
        Boss = MeteorTemplate("Boss", 1f, fast: false);

        Root = new SceneObject("MeteorSpawn", MeteorSpawn.Tag);
        Root.LocalPosition = HqPosition;
        var point = Root.AddChild(new SceneObject("SpawnPoint"));
        point.LocalPosition = new Vector2(0f, 1f);
        var timer = Root.AddComponent(new ActionOnTimer());
        Lists = Root.AddComponent(new CustomList());
        for (var i = 0; i < 4; i++)
        {
            Lists.AddNew();
        }

        Lists.waveList[2].meteorWaves = [new MeteorWave("Pinata_Wave", 1f, new MeteorList(Pinata, 1))];
        Lists.waveList[3].meteorWaves = [new MeteorWave("Boss_Wave", 1f, new MeteorList(Boss, 1))];
        Spawner = Root.AddComponent(new MeteorSpawn
        {
            actionOnTimer = timer,
            ml = Lists,
            spawnPoint = point,
            playerHQ = Hq,
            enemyCounter = EnemyCounter,
            gm = Gm,
            spawnRadius = [.. Radii],
            levelSettings = [new MeteorSpawn.LevelSetting(2f, 1f), new MeteorSpawn.LevelSetting(4f, 3f)],
            stageThreshold = 10,
            tillNextWave = 1000f,
            waveGap = 0.5f,
        });
        Gm.EscalationStep += Spawner.Escalate;
        Root.SetActive(false);
        host.Scenes.Add(Root);
    }

    public TestGame Game { get; }

    public SceneObject Hq { get; }

    public SceneObject EnemyCounter { get; }

    public GameManager Gm { get; }

    public SceneObject Root { get; }

    public CustomList Lists { get; }

    public MeteorSpawn Spawner { get; }

    /// <summary>An ordinary test meteor (speed factor 1).</summary>
    public Template Rock { get; }

    /// <summary>A fast test meteor: carries the fast-meteor marker, speed factor 2.</summary>
    public Template Dart { get; }

    public Template Pinata { get; }

    public Template Boss { get; }

    /// <summary>Every meteor seen so far, in order of appearance.</summary>
    public List<Spawned> Spawns { get; } = [];

    /// <summary>The waves of one list (0 intro, 1 main).</summary>
    public void SetWaves(int list, params MeteorWave[] waves) => Lists.waveList[list].meteorWaves = waves;

    /// <summary>A wave whose entries are the given templates with their weights, rate factor 1.</summary>
    public static MeteorWave Wave(string name, params (Template Meteor, int Weight)[] entries) =>
        new(name, 1f, [.. entries.Select(e => new MeteorList(e.Meteor, e.Weight))]);

    /// <summary>A plain meteor of its own name, for draws that must be told apart.</summary>
    public static Template Named(string name) => MeteorTemplate(name, 1f, fast: false);

    /// <summary>Switches the spawner on: the run starts.</summary>
    public void Start()
    {
        Game.Host.RunFrame(1f / 60f);   // the managers' first start
        Root.SetActive(true);
        RecordSpawns();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step();
            RecordSpawns();
        }
    }

    /// <summary>Runs frames for at least this much game time.</summary>
    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds / TestGame.Frame));

    /// <summary>Runs until the count of spawns reaches a number, or the time is up.</summary>
    public void StepUntilSpawned(int count, float maxSeconds = 120f)
    {
        var frames = (int)(maxSeconds / TestGame.Frame);
        for (var i = 0; i < frames && Spawns.Count < count; i++)
        {
            Step();
        }
    }

    /// <summary>The waves started so far, by their log lines.</summary>
    public List<string> WavesStarted() =>
        [.. Game.Log.Plain.Where(l => l.StartsWith("Now Spawning: ", StringComparison.Ordinal)).Select(l => l["Now Spawning: ".Length..])];

    public void Dispose() => Game.Dispose();

    private static Template MeteorTemplate(string name, float speed, bool fast) => new(name, () =>
    {
        var meteor = new SceneObject(name, Meteor.Tag);
        var body = meteor.AddComponent(new RigidBody { GravityScale = 0f });
        var trail = meteor.AddChild(new SceneObject("Trail"));
        meteor.AddComponent(new Meteor
        {
            speed = speed,
            rb = body,
            tr = trail.AddComponent(new TrailRenderer()),
            frostMask = meteor.AddChild(new SceneObject("FrostMask")),
            trail = trail,
        });
        if (fast)
        {
            meteor.AddComponent(new MeteorSpeed { alert = meteor.AddChild(new SceneObject("Alert")) });
        }

        return meteor;
    });

    /// <summary>
    /// Records and removes the meteors in the scene. Each frame does it at its end: meteors appear after the
    /// physics of their frame, so they still stand where they spawned. Call it after spawning by hand.
    /// </summary>
    public void RecordSpawns()
    {
        found.Clear();
        Game.Host.Scenes.FindAllWithTag(Meteor.Tag, found);
        foreach (var meteor in found)
        {
            Spawns.Add(new Spawned(meteor.Name, meteor.Position, meteor.Rotation, meteor.RequireComponent<RigidBody>().Velocity, meteor.Up));
            meteor.Destroy();
        }
    }
}
