using Flickfall.Host.Core;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// Mission 4: reach a score of 100. The first strike opens the tip, turns the spawner to its mix of basic and
/// fast meteors and starts the score at 10 with the score display shown.
/// </summary>
public sealed class DemoCombo : TutorialMission
{
    /// <summary>The mission's number in the order; the orb's hooks look for it there.</summary>
    public const int MissionNumber = 4;

    public const string LinePrefix = "mission.line.score";
    public const int StartScore = 10;
    public const int Goal = 100;

    public TutorialSpawn? ts;
    /// <summary>The practice ground's game manager (here <c>tm</c> is not the time manager).</summary>
    public TutorialManager? tm;
    public SceneObject? demoComDes;

    /// <summary>The score display, shown from the tip on.</summary>
    public SceneObject? style;

    /// <summary>The first strike has happened; <see cref="FirstContact"/> reports a strike.</summary>
    public bool firstContact;
    public bool wait4tap;
    public bool inMission;
    public int score;

    protected override void Start()
    {
        base.Start();
        firstContact = false;
        wait4tap = false;
        inMission = false;
        score = 0;
    }

    /// <summary>The orb struck a meteor: the first time, the tip opens.</summary>
    public void FirstContact()
    {
        if (firstContact)
        {
            return;
        }

        firstContact = true;
        SetBackdrop(true);
        Show(demoComDes, true);
        ts?.StartDemoCombo(true);
        if (tm != null)
        {
            tm.bumpScore = StartScore;
        }

        Show(style, true);
        StartSequence(WaitToRead());
    }

    private IEnumerator<Wait> WaitToRead()
    {
        yield return Wait.RealSeconds(0.8f);
        wait4tap = true;
    }

    protected override void Tick()
    {
        score = tm?.bumpScore ?? 0;
        if (TapClosesTip(ref wait4tap, demoComDes))
        {
            inMission = true;
        }

        HoldTimeWhileBackdrop();
        if (inMission)
        {
            CountToGoal(LinePrefix, score, Goal, whiten: false);
        }
    }
}
