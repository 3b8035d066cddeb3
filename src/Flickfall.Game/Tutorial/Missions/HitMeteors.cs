using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// Mission 1: hit five meteors. A lone meteor comes first (another every five seconds until the mission is
/// under way); striking it opens the tip, and the tap that closes the tip starts the stream of meteors.
/// </summary>
public sealed class HitMeteors : TutorialMission
{
    /// <summary>The mission's number in the order; the orb's hooks look for it there.</summary>
    public const int MissionNumber = 1;

    public const string LinePrefix = "mission.line.hit";
    public const int Goal = 5;

    /// <summary>Game seconds between lone meteors before the mission is under way.</summary>
    public const float SafeGap = 5f;

    public TutorialSpawn? ts;
    public Template? basic;
    public SceneObject? hitMetDes;

    /// <summary>The camera mixer, and the index in it of the view that the tip turns halfway to.</summary>
    public MixingCamera? mixCam;
    public int vcam2 = 1;

    /// <summary>The first strike has happened; <see cref="FirstContact"/> reports a strike.</summary>
    public bool firstContact;
    public bool wait4tap;
    public bool inMission;
    public float safeTimer;
    public int meteorsHit;

    protected override void Start()
    {
        base.Start();
        firstContact = false;
        wait4tap = false;
        inMission = false;
        safeTimer = 0;
        meteorsHit = 0;
        SpawnLone();
    }

    protected override void Tick()
    {
        safeTimer += Host.Time.DeltaTime;
        if (safeTimer > SafeGap && !inMission)
        {
            SpawnLone();
            safeTimer = 0;
        }

        if (TapClosesTip(ref wait4tap, hitMetDes))
        {
            mixCam?.SetWeight(vcam2, 0f);
            ts?.StartHitMeteor(true);
            inMission = true;
        }

        HoldTimeWhileBackdrop();
        if (inMission)
        {
            CountToGoal(LinePrefix, meteorsHit, Goal, whiten: true);
        }
    }

    /// <summary>The orb met a meteor: the first time, the tip opens.</summary>
    public void FirstContact()
    {
        if (firstContact)
        {
            return;
        }

        firstContact = true;
        StartSequence(OpenTip());
    }

    private IEnumerator<Wait> OpenTip()
    {
        yield return Wait.Seconds(0.8f);
        mixCam?.SetWeight(vcam2, 50f);
        yield return Wait.Seconds(0.2f);
        SetBackdrop(true);
        Show(hitMetDes, true);
        // A moment to read before a tap can close it.
        yield return Wait.RealSeconds(0.8f);
        wait4tap = true;
    }

    public void MeteorHit() => meteorsHit += 1;

    private void SpawnLone()
    {
        if (basic != null)
        {
            ts?.SpawnMeteor(basic, false);
        }
    }
}
