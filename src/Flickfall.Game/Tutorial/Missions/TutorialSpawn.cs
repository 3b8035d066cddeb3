using Flickfall.Game.Meteors;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// The practice ground's spawner: one meteor at a time at a steady gap, switched on by the missions; no waves,
/// levels or escalation. Once switched on it keeps spawning through the later missions.
/// </summary>
[WithoutPartners(nameof(actionOnTimer), nameof(ml), nameof(enemyCounter))]
public sealed class TutorialSpawn : MeteorSpawn
{
    /// <summary>Draws at or below this (of 0 to 99) give the basic meteor in the combo mix: 81 in 100.</summary>
    public const int BasicDrawCeiling = 80;

    /// <summary>Game seconds between spawns.</summary>
    public float tutSpawnGap = 3f;

    [RequiredPartner]
    public Template tutBasicMeteor = null!;
    [RequiredPartner]
    public Template tutSpeedMeteor = null!;

    /// <summary>How far out meteors start: normally, and while the last wind is taught (fast meteors, from further).</summary>
    public float normalRadius = 40f;
    public float wideRadius = 60.5f;

    /// <summary>Added to the meteors' speed after every spawn while accelerated.</summary>
    public float acceleration = 0.05f;

    public Template? currentMeteor;
    public float tutTimer;
    public bool isMission;
    public bool accelerated;
    public bool speeding;
    public bool isComboing;

    // No waves, escalation, boss or enemy count here (so none of the partners for them): the missions' meteors.
    protected override void RunStart()
    {
        speeding = false;
        isMission = false;
        accelerated = false;
        currentMeteor = tutBasicMeteor;
        tutTimer = 0;
    }

    protected override void WaveClock()
    {
        if (!isMission)
        {
            return;
        }

        tutTimer += Host.Time.DeltaTime;
        if (tutTimer <= tutSpawnGap)
        {
            return;
        }

        if (isComboing)
        {
            currentMeteor = ComboMeteor(Host.Random.Range(0, 100));
        }

        if (currentMeteor != null)
        {
            RotateSpawn(currentMeteor, 0);
        }

        tutTimer = 0;
        if (accelerated)
        {
            meteorSpeedMult += acceleration;
        }
    }

    /// <summary>The meteor of the combo mix for a draw of 0 to 99.</summary>
    public Template ComboMeteor(int draw) => draw <= BasicDrawCeiling ? tutBasicMeteor : tutSpeedMeteor;

    /// <summary>Spawns one meteor: on the arc when <paramref name="isRnd"/>, else alone straight above the base.</summary>
    public void SpawnMeteor(Template template, bool isRnd) => RotateSpawn(template, isRnd ? 0 : -1);

    public void StartHitMeteor(bool on) => isMission = on;

    public void StartDemoCombo(bool on)
    {
        if (on)
        {
            isComboing = true;
            isMission = true;
            accelerated = false;
            tutSpawnGap -= 1f;
        }
        else
        {
            isMission = false;
        }
    }

    public void StartLastWind(bool on)
    {
        if (on)
        {
            isMission = true;
            accelerated = true;
            speeding = true;
            currentMeteor = tutSpeedMeteor;
        }
        else
        {
            isMission = false;
        }
    }

    protected override void RotateSpawn(Template meteor, int index)
    {
        var radius = speeding ? wideRadius : normalRadius;
        for (var i = 0; i < spawnRadius.Length; i++)
        {
            spawnRadius[i] = radius;
        }

        base.RotateSpawn(meteor, index);
    }
}
