using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tutorial;

/// <summary>The last page: the tutorial is done; its button leads back to the title screen.</summary>
public sealed class TutorialComplete : TutorialMission
{
    public SceneObject? TutCompletedDes;
    public MenuControl? mc;

    protected override void Start()
    {
        base.Start();
        SetBackdrop(true);
        Show(TutCompletedDes, true);
    }

    protected override void Tick() => HoldTimeWhileBackdrop();

    /// <summary>Leaves the tutorial for the title screen.</summary>
    public void TutorialFinished()
    {
        TimeManager.SetTimeScale(Host.Time, 1f);
        mc?.BackToMenu();
    }
}
