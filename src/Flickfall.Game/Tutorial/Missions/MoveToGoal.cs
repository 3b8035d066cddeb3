using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// The first mission: fly the orb through three destinations in turn. The orb is held in place while the tip
/// shows; the first long flick (see <see cref="TutorialControl"/>) closes the tip and frees it.
/// </summary>
public sealed class MoveToGoal : TutorialMission
{
    public const string LinePrefix = "mission.line.move";
    public const int Goals = 3;

    [RequiredPartner]
    public SceneObject moveTo1 = null!;
    [RequiredPartner]
    public SceneObject moveTo2 = null!;
    [RequiredPartner]
    public SceneObject moveTo3 = null!;
    [RequiredPartner]
    public RigidBody playerRB = null!;
    public SceneObject? tapIcon;
    [RequiredPartner]
    public SceneObject moveToDes = null!;

    /// <summary>Destinations reached.</summary>
    public int goalNo;

    /// <summary>The tip is waiting for a flick.</summary>
    public bool moveTut;

    protected override void Start()
    {
        base.Start();
        Show(moveTo1, false);
        Show(moveTo2, false);
        Show(moveTo3, false);
        goalNo = 0;
        StartSequence(WaitForFlick());
        Show(missionBoard, false);
        Freeze(true);
        Show(moveToDes, true);
        SetBackdrop(true);
    }

    private IEnumerator<Wait> WaitForFlick()
    {
        yield return Wait.Seconds(0.5f);
        moveTut = true;
    }

    protected override void Tick()
    {
        if (moveTut)
        {
            Show(tapIcon, true);
            return;
        }

        SetLine(LinePrefix, goalNo);
        switch (goalNo)
        {
            case 0:
                Show(moveTo1, true);
                break;
            case 1:
                Show(moveTo1, false);
                Show(moveTo2, true);
                break;
            case 2:
                Show(moveTo2, false);
                Show(moveTo3, true);
                break;
            default:
                Show(moveTo3, false);
                FinishWithLine(LinePrefix, "3", whiten: true, empty: true);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == PlayerControl.Tag)
        {
            goalNo += 1;
        }
    }

    /// <summary>Closes the tip: the line shows, the orb is free.</summary>
    public void MoveTutDone()
    {
        moveTut = false;
        Show(missionBoard, true);
        Freeze(false);
        Show(moveToDes, false);
        SetBackdrop(false);
    }

    private void Freeze(bool on)
    {
        playerRB.FreezePositionX = on;
        playerRB.FreezePositionY = on;
    }
}
