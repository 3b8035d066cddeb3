using Flickfall.Game.Core;
using Flickfall.Game.Presentation;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// The practice ground's game manager: keeps the score and heat as in a run, but counts no run, loads no skills
/// and saves nothing.
/// </summary>
public sealed class TutorialManager : GameManager
{
    public FitScreenWidth? fitScreen;

    protected override void OnCreate()
    {
        Host.TargetFrameRate = 60;
        fitScreen?.SetScreen();
    }

    // No results panel, continue menu or card choice here: only the spawner and the orb, which every game
    // manager declares.
    protected override void CheckPartners()
    {
    }

    /// <summary>No run ends here: a meteor at the base restarts the mission's play (see <see cref="TutorialHQ"/>).</summary>
    public override void GameOver()
    {
    }
}
