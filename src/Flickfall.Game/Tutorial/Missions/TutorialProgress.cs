using Flickfall.Host.Core;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// Switches the practice ground's missions on one at a time, in order: a second after the scene opens the
/// first one, and each finished mission hands over to the next through <see cref="NextMission"/>.
/// </summary>
public sealed class TutorialProgress : Component
{
    /// <summary>The mission objects in mission order.</summary>
    public SceneObject[] Missions = [];

    /// <summary>Keep the <see cref="currentMission"/> set in the scene (to try one mission alone).</summary>
    public bool isTesting;

    public int currentMission;

    /// <summary>The switch to <see cref="currentMission"/> is done.</summary>
    public bool mip;

    protected override void OnCreate()
    {
        foreach (var mission in Missions)
        {
            mission.SetActive(false);
        }
    }

    protected override void Start()
    {
        mip = true;
        if (!isTesting)
        {
            currentMission = 0;
        }

        StartSequence(OpenFirst());
    }

    private IEnumerator<Wait> OpenFirst()
    {
        yield return Wait.Seconds(1f);
        mip = false;
    }

    protected override void Tick()
    {
        if (mip)
        {
            return;
        }

        for (var i = 0; i < Missions.Length; i++)
        {
            Missions[i].SetActive(i == currentMission);
        }

        mip = true;
    }

    /// <summary>The current mission is finished: the next one opens at the next frame.</summary>
    public void NextMission()
    {
        mip = false;
        currentMission += 1;
    }

    public bool IsMission(int x) => currentMission == x;
}
