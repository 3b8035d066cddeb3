using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>
/// The boss: an arc of emitters around a point below the home base, marked by diamonds that fly out to them,
/// firing meteors at the base in timed patterns. Each stage's count of fired meteors ends in a weakness meteor;
/// popping it costs the boss a hit point and makes it fire faster. Tagged "Boss".
/// </summary>
public sealed class BossArray : Component
{
    public const string Tag = "Boss";
    public static readonly Vector2 ArcCentre = new(0f, -8.2f);

    /// <summary>The arc runs from −69 to 69 degrees (as far as whole-degree steps reach).</summary>
    public const int ArcSpan = 138;
    public const int ArcStart = -69;
    public const float OpeningPerEmitter = 0.65f;
    public const float DoubleShotWait = 0.2f;
    public const float HitIntensityFactor = 1.2f;

    public enum Mode
    {
        Rand = 0,
        Sync = 1,
        Loop = 2,
    }

    /// <summary>The scene's spawner and home base, found at the first enable.</summary>
    public MeteorSpawn ms = null!;
    [RequiredPartner]
    public Template diamond = null!;
    [RequiredPartner]
    public Template meteor = null!;
    [RequiredPartner]
    public Template weakness = null!;
    public SceneObject hq = null!;
    public int spawnCount;
    public float spawnRadius = 11f;
    public float spawnWait = 2f;
    public float spawnVel;
    public float eachWave = 10f;
    public float intensity;
    public int[] numTilWeakness = [];
    public int worth;
    public int hp;
    public float waitTimer;
    public bool isSpawning;
    public bool isWeakened;
    public bool isAlive;
    public bool isTesting;
    public float initialWait;
    public Mode mode;
    public Vector2[] spawnPoint = [];

    private readonly List<ArrayDiamond> diamonds = [];
    private readonly Wait pauseWait;
    private float pauseLeft;

    public BossArray() => pauseWait = Wait.Until(PauseOver);

    /// <summary>The stage being fought: 0 while every hit point is left.</summary>
    public int Stage => numTilWeakness.Length - hp;

    /// <summary>The angle of emitter j of n, in degrees (integer steps, so five emitters end at 67).</summary>
    public static int EmitterAngle(int j, int count) => (j * (ArcSpan / (count - 1))) + ArcStart;

    protected override void OnFirstEnable()
    {
        var spawner = Host.Scenes.FindWithTag(MeteorSpawn.Tag)?.GetComponent<MeteorSpawn>();
        var home = Host.Scenes.FindWithTag(GameTags.HQ);
        if (!Needs(spawner, nameof(ms)) || !Needs(home, nameof(hq)))
        {
            return;
        }

        ms = spawner;
        hq = home;
        var level = ms.currentLevel;
        spawnCount = (level * 2) + 5;
        spawnPoint = new Vector2[spawnCount];
        spawnVel = 1.5f + (ms.meteorSpeedMult * 0.2f) + level;
        waitTimer = spawnWait;
        isSpawning = false;
        isWeakened = false;
        isAlive = true;
        intensity = ms.meteorSpawnRate * 0.3f;
        initialWait = spawnCount * OpeningPerEmitter;
        hp = numTilWeakness.Length;

        var templateRotation = diamond.Inspect(static d => d.LocalRotation);
        for (var j = 0; j < spawnCount; j++)
        {
            spawnPoint[j] = SceneObject.Rotate(new Vector2(0, spawnRadius), EmitterAngle(j, spawnCount)) + ArcCentre;
            var a = VectorMath.UnsignedAngle(HqPosition - spawnPoint[j], Vector2.UnitY);
            var phi = spawnPoint[j].X > 0 ? a - 45f : 135f - a;
            var marker = Host.Scenes.Instantiate(diamond, GameObject.Position, GameObject.Rotation + templateRotation + phi);
            marker.SetParent(GameObject);
            var diamondComponent = marker.GetComponent<ArrayDiamond>();
            diamondComponent?.SetupDiamond(j, spawnPoint[j]);
        }
    }

    protected override void Tick()
    {
        waitTimer += Host.Time.DeltaTime;
        if (waitTimer > initialWait + spawnWait && waitTimer > initialWait && !isSpawning)
        {
            isSpawning = true;
            if (!isTesting)
            {
                PickMode();
            }

            StartSequence(mode switch
            {
                Mode.Sync => SpawnSync(),
                Mode.Loop => SpawnLoop(),
                _ => SpawnRand(),
            });
        }

        if (hp > 0)
        {
            // A weakness that was lost is fired again for as long as the stage's count stays spent.
            if (numTilWeakness[Stage] < 0 && Host.Scenes.FindWithTag(GameTags.PowerUp) == null)
            {
                SpawnMeteor(Host.Random.Range(0, spawnCount - 1), 1f, weakness);
            }
        }
        else if (isAlive)
        {
            isAlive = false;
            BossDefeated();
        }
    }

    /// <summary>The weakness's ring has ended: one hit point less, faster firing, and the diamonds flare.</summary>
    public void BossWeakened()
    {
        isWeakened = true;
        hp--;
        intensity *= HitIntensityFactor;
        StartSequence(DamageParticle(0.5f, 0.5f));
    }

    private void PickMode() => mode = (Mode)Host.Random.Range(0, 2);

    /// <summary>Fires one copy of a template from emitter i at the home base.</summary>
    private void SpawnMeteor(int i, float speedFactor, Template template)
    {
        var from = spawnPoint[i];
        var d = HqPosition - from;
        var a = VectorMath.UnsignedAngle(d, Vector2.UnitY);
        var phi = from.X > 0 ? a - 90f : 90f - a;
        var templateRotation = template.Inspect(static t => t.LocalRotation);
        var copy = Host.Scenes.Instantiate(template, from, templateRotation + phi);
        var body = copy.GetComponent<RigidBody>();
        if (body == null)
        {
            return;
        }

        var velocity = VectorMath.SafeNormalize(d) * (spawnVel * speedFactor);
        var kind = copy.GetComponent<Meteor>();
        if (kind != null)
        {
            velocity *= kind.speed;
        }

        body.Velocity = velocity;
    }

    /// <summary>Shots from emitters drawn at random (never the last one); doubled in the last stage.</summary>
    private IEnumerator<Wait> SpawnRand()
    {
        var t = eachWave;
        var gap = 1f / (intensity * 1.5f);
        var stage = Stage;
        Host.Log.Log("Spawning Random Wave...");
        while (t > 0 && hp > 0)
        {
            Fire(Host.Random.Range(0, spawnCount - 1), 1.2f, stage);
            if (hp == 1)
            {
                yield return Wait.Seconds(DoubleShotWait);
                Fire(Host.Random.Range(0, spawnCount - 1), 1.2f, stage);
            }

            t -= gap;
            if (!PauseEndsAtOnce(gap))
            {
                yield return pauseWait;
            }
        }

        Host.Log.Log("Random Wave Ended.");
        EndPattern();
    }

    /// <summary>Volleys from every emitter in turn; each emitter fires twice in the last stage.</summary>
    private IEnumerator<Wait> SpawnSync()
    {
        var t = eachWave;
        var gap = 2f / (intensity * 1.5f / spawnCount);
        var stage = Stage;
        Host.Log.Log("Spawning Sync Wave...");
        while (t > 0 && hp > 0)
        {
            for (var i = 0; i < spawnCount; i++)
            {
                Fire(i, 1f, stage);
                if (hp == 1)
                {
                    yield return Wait.Seconds(DoubleShotWait);
                    Fire(i, 1f, stage);
                }
            }

            t -= gap;
            if (!PauseEndsAtOnce(gap))
            {
                yield return pauseWait;
            }
        }

        Host.Log.Log("Sync Wave Ended.");
        EndPattern();
    }

    /// <summary>Sweeps along the arc and back, a gap after each shot; a started sweep always finishes.</summary>
    private IEnumerator<Wait> SpawnLoop()
    {
        var t = eachWave;
        var gap = 1f / (intensity * 2f);
        var stage = Stage;
        var reversed = false;
        Host.Log.Log("Spawning Loop Wave...");
        while (t > 0 && hp > 0)
        {
            for (var k = 0; k < spawnCount; k++)
            {
                Fire(reversed ? spawnCount - 1 - k : k, 1f, stage);
                if (hp == 1)
                {
                    // The second shot counts the emitter from the start of the arc, in either direction.
                    yield return Wait.Seconds(DoubleShotWait);
                    Fire(k, 1f, stage);
                }

                t -= gap;
                if (!PauseEndsAtOnce(gap))
                {
                    yield return pauseWait;
                }
            }

            reversed = !reversed;
        }

        Host.Log.Log("Loop Wave Ended.");
        EndPattern();
    }

    /// <summary>Starts the pause after a shot; true when a hit on a weakness cuts it short at once.</summary>
    private bool PauseEndsAtOnce(float gap)
    {
        pauseLeft = gap;
        if (isWeakened)
        {
            isWeakened = false;
            return true;
        }

        return gap < 0;
    }

    /// <summary>Counted each frame of a pause: it ends when its time is up or a weakness is hit.</summary>
    private bool PauseOver()
    {
        pauseLeft -= Host.Time.DeltaTime;
        if (isWeakened)
        {
            isWeakened = false;
            return true;
        }

        return pauseLeft < 0;
    }

    /// <summary>One shot of a pattern, counted against the stage the pattern started in.</summary>
    private void Fire(int emitter, float speedFactor, int stage)
    {
        SpawnMeteor(emitter, speedFactor, meteor);

        numTilWeakness[stage]--;
    }

    private void EndPattern()
    {
        isSpawning = false;
        waitTimer = initialWait;
    }

    private IEnumerator<Wait> DamageParticle(float wait, float length)
    {
        yield return Wait.Seconds(wait);
        diamonds.Clear();
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var marker = children[i].GetComponent<ArrayDiamond>();
            if (marker != null)
            {
                diamonds.Add(marker);
            }
        }

        for (var i = 0; i < diamonds.Count; i++)
        {
            diamonds[i].defeat?.Play();
        }

        diamonds.Clear();
        yield return Wait.Seconds(length);
    }

    /// <summary>The last hit point is gone: the spawner moves on (so the coins are paid), the coins fall, the boss leaves.</summary>
    private void BossDefeated()
    {
        ms.BossDefeated();
        ms.PayCoins(worth, GameObject.Position);
        GameObject.Destroy();
    }

    private Vector2 HqPosition => hq.Position;
}
