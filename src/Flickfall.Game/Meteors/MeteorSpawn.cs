using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>
/// Decides which meteors appear, where, how fast and how often: weighted waves from points on an arc
/// around the home base, the level's enemy count, the pinata, the boss and the next level. Tagged
/// "MeteorSpawn"; its object stays inactive until the battle starts.
/// </summary>
public class MeteorSpawn : Component
{
    public const string Tag = "MeteorSpawn";

    public enum Phase
    {
        INTRO = 0,
        MAIN = 1,
        BREAK = 2,
        BOSS = 3,
    }

    public enum SpawnState
    {
        SPAWNING = 0,
        WAITING = 1,
    }

    /// <summary>A speed and spawn-rate pair: a level's base, or the ceiling of escalation within it.</summary>
    public sealed class LevelSetting(float maxSpd, float maxSpawnRate)
    {
        public float maxSpd = maxSpd;
        public float maxSpawnRate = maxSpawnRate;
    }

    public SpawnState state = SpawnState.SPAWNING;
    public bool isTesting;
    public int testWave;
    public string? currentEnemy;
    public int currentLevel;
    public Phase currentPhase = Phase.INTRO;
    public int enemiesRemain;
    [RequiredPartner]
    public GameManager gm = null!;
    [RequiredPartner]
    public ActionOnTimer actionOnTimer = null!;
    [RequiredPartner]
    public CustomList ml = null!;
    [RequiredPartner]
    public SceneObject spawnPoint = null!;
    public float[] spawnRadius = new float[2];
    [RequiredPartner]
    public SceneObject playerHQ = null!;
    [RequiredPartner]
    public SceneObject enemyCounter = null!;
    public float meteorSpeedMult;
    public float meteorSpawnRate;
    public LevelSetting[] levelSettings = [new(1, 1), new(2, 2)];
    public int stageThreshold = 10;
    public float tillNextWave = 30f;
    public float waveGap = 3f;
    public int initialSpawn;
    public bool spawnState;
    public bool pinataState;
    public float spawnTimer;

    /// <summary><see cref="Escalate"/> as one delegate, made once, for the timer.</summary>
    private Action? escalate;

    // What happens to the meteors, for the systems above them (style, coins) to act on: they subscribe,
    // the meteors only report here.

    /// <summary>The orb or a phantom struck a meteor.</summary>
    public event Action<Meteor>? MeteorStruck;

    /// <summary>A meteor got through to the home base.</summary>
    public event Action<Meteor>? MeteorReachedBase;

    /// <summary>The level's count of enemies was set anew.</summary>
    public event Action? EnemyCountChanged;

    /// <summary>A style award for the level's progress (text, base points).</summary>
    public event Action<string, int>? Award;

    /// <summary>Coins to pay out (worth, where).</summary>
    public event Action<int, Vector2>? CoinsEarned;

    // The run's records hear of each first, then the listeners.
    public void ReportStruck(Meteor meteor)
    {
        gm.NoteStruck();
        MeteorStruck?.Invoke(meteor);
    }

    public void ReportReachedBase(Meteor meteor)
    {
        gm.NoteReachedBase(CauseOf(meteor.GameObject));
        MeteorReachedBase?.Invoke(meteor);
    }

    /// <summary>What a meteor that reaches the base now is, as the play log keeps it: while the boss is out, the boss.</summary>
    public string CauseOf(SceneObject meteor) => CauseOf(meteor, currentPhase == Phase.BOSS);

    /// <summary>What a meteor that reached the base was, as the play log keeps it (<see cref="DeathCauses"/>).</summary>
    public static string CauseOf(SceneObject meteor, bool bossPhase)
    {
        if (bossPhase)
        {
            return DeathCauses.Boss;
        }

        if (meteor.GetComponent<MeteorGoo>() != null)
        {
            return DeathCauses.Goo;
        }

        if (meteor.GetComponent<MeteorJumbo>() != null)
        {
            return DeathCauses.Jumbo;
        }

        if (meteor.GetComponent<MeteorSplit>() != null)
        {
            return DeathCauses.Split;
        }

        if (meteor.GetComponent<MeteorMini>() != null)
        {
            return DeathCauses.Mini;
        }

        if (meteor.GetComponent<TwinOrbit>() != null)
        {
            return DeathCauses.Twin;
        }

        if (meteor.GetComponent<MeteorPinata>() != null)
        {
            return DeathCauses.Pinata;
        }

        if (meteor.GetComponent<MeteorSpeed>() != null)
        {
            return DeathCauses.Fast;
        }

        return meteor.Name == DeathCauses.HeavyObjectName ? DeathCauses.Heavy : DeathCauses.Regular;
    }

    public void PayCoins(int worth, Vector2 at) => CoinsEarned?.Invoke(worth, at);

    /// <summary>The phase's number; 0 for a value outside the four.</summary>
    public static int PhaseNumber(Phase phase) => phase is >= Phase.INTRO and <= Phase.BOSS ? (int)phase : 0;

    protected override void OnCreate() => escalate = Escalate;

    protected override void OnFirstEnable()
    {
        // The run starts here, before the host's check at the start: the partners are checked first.
        if (!PartnersWired())
        {
            return;
        }

        if (Progress.SkillManager.Find(Host.Scenes) is { powerDeckActivated: true })
        {
            powerMeteorWeight = SkillTuning.PowerMeteorWeight;
        }

        RunStart();
    }

    /// <summary>The run start: the first wave of the intro, or the test wave.</summary>
    protected virtual void RunStart()
    {
        spawnTimer = 0;
        initialSpawn = 0;
        spawnState = false;
        pinataState = false;
        gm.gameTime = 0;

        currentEnemy = null;
        enemiesRemain = stageThreshold;
        EnemyCountChanged?.Invoke();
        SetLevel();

        if (!isTesting)
        {
            currentLevel = 0;
            NoteLevel();
            currentPhase = Phase.INTRO;
            StartSequence(SpawnWave(DrawWave(0)));
            return;
        }

        var list = PhaseNumber(currentPhase);
        if (list <= 1)
        {
            StartSequence(SpawnWave(Waves(list)[testWave]));
        }
        else
        {
            var special = FirstEntry(currentPhase);
            if (special != null)
            {
                RotateSpawn(special, -1);
            }
        }
    }

    protected override void Tick() => WaveClock();

    /// <summary>The wave clock; nothing happens in test mode or while the boss is out.</summary>
    protected virtual void WaveClock()
    {
        if (isTesting || currentPhase == Phase.BOSS)
        {
            return;
        }

        actionOnTimer.SetTimer(5f, escalate!);
        spawnTimer += Host.Time.DeltaTime;
        var limit = currentPhase == Phase.INTRO ? tillNextWave - 10f : tillNextWave;
        if (spawnTimer > limit)
        {
            state = SpawnState.WAITING;
            if (!spawnState)
            {
                spawnTimer = 0;
                if (currentLevel >= 1)
                {
                    currentPhase = Phase.MAIN;
                }

                state = SpawnState.SPAWNING;
                StartSequence(SpawnWave(DrawWave(PhaseNumber(currentPhase))));
            }
        }

        if (enemiesRemain <= 0 && !pinataState)
        {
            var pinata = FirstEntry(Phase.BREAK);
            if (pinata != null)
            {
                RotateSpawn(pinata, -1);
            }

            pinataState = true;
        }
    }

    /// <summary>One wave: passes of weighted draws while the spawner lets it spawn, then the gap.</summary>
    public IEnumerator<Wait> SpawnWave(MeteorWave wave)
    {
        Host.Log.Log(wave.SpawningLine);
        currentEnemy = wave.Name;
        spawnState = true;
        while (true)
        {
            if (state != SpawnState.SPAWNING)
            {
                yield return Wait.Seconds(waveGap);
                spawnState = false;
                yield break;
            }

            var total = 0;
            foreach (var entry in wave.meteors)
            {
                total += Weight(entry);
            }

            var spawnedThisPass = false;
            for (var i = 0; i < total && state != SpawnState.WAITING; i++)
            {
                var entry = DrawEntry(wave, Host.Random.Range(0, total));
                if (entry == null)
                {
                    continue;   // a draw that finds nothing eligible costs no wait
                }

                spawnedThisPass = true;
                RotateSpawn(entry.meteorT, i);
                var rate = wave.spawnRate * meteorSpawnRate;
                var r = Host.Random.Range(0f, 0.1f);
                yield return Wait.Seconds(rate > 0 ? r + (1f / rate) : r + 1f);
            }

            // A pass that spawned nothing (no weight, or nothing eligible yet) would loop for ever
            // within one frame: give the frame back.
            if (!spawnedThisPass)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>The entry a draw b lands on; a fast meteor in the first three spawns passes to the next eligible one.</summary>
    private MeteorList? DrawEntry(MeteorWave wave, int b)
    {
        foreach (var entry in wave.meteors)
        {
            var eligible = initialSpawn > 2 || !entry.meteorT.Carries<MeteorSpeed>();
            var weight = Weight(entry);
            if (b < weight && eligible)
            {
                return entry;
            }

            b -= weight;
        }

        return null;
    }

    /// <summary>Base points of the boss's defeat.</summary>
    public const int BossSlayerPoints = 500;

    /// <summary>Power meteors weigh more with the power-deck skill, read when the spawner first starts.</summary>
    public int powerMeteorWeight = 1;

    private int Weight(MeteorList entry) => entry.meteorT.Name == PowerContent.PowerMeteorName ? entry.weight * powerMeteorWeight : entry.weight;

    /// <summary>Places the spawn point on the arc and spawns one meteor; index −1 is a single special spawn.</summary>
    protected virtual void RotateSpawn(Template meteor, int index)
    {
        if (index == -1)
        {
            GameObject.Rotation = 0;
            GameObject.LocalScale = new Vector2(spawnRadius[1], spawnRadius[1]);
            state = SpawnState.WAITING;
        }
        else
        {
            var angle = initialSpawn == 0 ? Host.Random.Range(-20f, 20f) : Host.Random.Range(-70f, 70f);
            GameObject.Rotation = angle;
            if (initialSpawn <= 2)
            {
                var scale = spawnRadius[0] + ((spawnRadius[1] - spawnRadius[0]) * initialSpawn / 3f);
                GameObject.LocalScale = new Vector2(scale, scale);
                initialSpawn++;
            }
        }

        SpawnMeteor(meteor);
    }

    /// <summary>Copies a meteor at the spawn point, facing away from the base, flying at it.</summary>
    public SceneObject SpawnMeteor(Template meteor) =>
        Launch(Host.Scenes, meteor, spawnPoint.Position, playerHQ.Position, meteorSpeedMult);

    /// <summary>
    /// Copies a meteor at a point, turned away from the base, flying straight at it with the given speed times the
    /// meteor's own speed factor.
    /// </summary>
    public static SceneObject Launch(SceneManager scenes, Template meteor, Vector2 spawnAt, Vector2 hq, float speed)
    {
        var d = spawnAt - hq;
        var a = VectorMath.UnsignedAngle(Vector2.UnitY, d);
        if (spawnAt.X > 0)
        {
            a = -a;
        }

        var copy = scenes.Instantiate(meteor, spawnAt, a);
        var body = copy.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = -VectorMath.SafeNormalize(d) * speed * (copy.GetComponent<Meteor>()?.speed ?? 1f);
        }

        return copy;
    }

    /// <summary>Raises speed and rate by a step each, while below the level's ceiling.</summary>
    public void Escalate()
    {
        if (meteorSpeedMult < levelSettings[1].maxSpd)
        {
            meteorSpeedMult += 0.3f;
        }

        if (meteorSpawnRate < levelSettings[1].maxSpawnRate)
        {
            meteorSpawnRate += 0.2f;
        }
    }

    /// <summary>Lowers speed and rate after a break, never below the level's base.</summary>
    public void Deescalate()
    {
        meteorSpeedMult -= 1.2f;
        meteorSpawnRate -= 0.8f;
        meteorSpeedMult = MathF.Max(meteorSpeedMult, levelSettings[0].maxSpd);
        meteorSpawnRate = MathF.Max(meteorSpawnRate, levelSettings[0].maxSpawnRate);
    }

    /// <summary>The run's records keep the level reached, for the results and the play log.</summary>
    private void NoteLevel()
    {
        gm.levelReached = currentLevel;
    }

    public void SetLevel()
    {
        meteorSpeedMult = levelSettings[0].maxSpd;
        meteorSpawnRate = levelSettings[0].maxSpawnRate;
    }

    public void NextLevel()
    {
        foreach (var setting in levelSettings)
        {
            setting.maxSpd += 0.5f;
            setting.maxSpawnRate += 1.0f;
        }

        currentLevel++;
        NoteLevel();
        stageThreshold += 10;
        SetLevel();
        enemiesRemain = stageThreshold;
        EnemyCountChanged?.Invoke();
    }

    /// <summary>The pinata's ring has ended: the boss comes.</summary>
    public void BossSpawn()
    {
        state = SpawnState.WAITING;
        currentPhase = Phase.BOSS;
        enemyCounter.SetActive(false);
        pinataState = true;
        var boss = FirstEntry(Phase.BOSS);
        if (boss != null)
        {
            RotateSpawn(boss, -1);
        }

        Host.Sound.SetState(SoundNames.CombatPhase, SoundNames.Boss);
    }

    public void BossDefeated()
    {
        currentPhase = Phase.MAIN;
        isTesting = false;
        Award?.Invoke(Host.Texts.Format("award.boss_slayer", "points", BossSlayerPoints), BossSlayerPoints);
        spawnTimer = tillNextWave;
        enemyCounter.SetActive(true);
        initialSpawn = 0;
        pinataState = false;
        Host.Sound.SetState(SoundNames.CombatPhase, SoundNames.Basic);
        Host.Log.Log("Play Combat Music.");
        NextLevel();
    }

    private MeteorWave[] Waves(int list) => ml.waveList[list].meteorWaves;

    /// <summary>The first entry of the first wave of a special list (pinata, boss); a missing one is a content fault, logged.</summary>
    private Template? FirstEntry(Phase phase)
    {
        var list = PhaseNumber(phase);
        if (list < ml.waveList.Count)
        {
            var waves = ml.waveList[list].meteorWaves;
            if (waves.Length > 0 && waves[0].meteors.Length > 0)
            {
                return waves[0].meteors[0].meteorT;
            }
        }

        Host.Log.LogError($"The {phase} wave list has no meteor to spawn.");
        return null;
    }

    /// <summary>A wave drawn from 0 to n − 2: the last wave of a list is never drawn (with one wave, that one).</summary>
    private MeteorWave DrawWave(int list)
    {
        var waves = Waves(list);
        return waves[Host.Random.Range(0, waves.Length - 1)];
    }

}
