using Flickfall.Game.Core;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// The practice ground's game manager: keeps the score and heat as in a run, but counts no run, loads no skills
/// and saves nothing.
/// </summary>
[WithoutPartners(
    nameof(go), nameof(continueObj), nameof(tapToContinue), nameof(noMoreRevive), nameof(newHigh), nameof(assistedMark),
    nameof(hScore), nameof(hScoreLabel), nameof(yScore), nameof(skillPoints), nameof(maxComboText), nameof(dailyCard))]
public sealed class TutorialManager : GameManager
{
    public FitScreenWidth? fitScreen;

    protected override void OnCreate()
    {
        Host.TargetFrameRate = 60;
        fitScreen?.SetScreen();
    }

    // No results panel or continue menu here: no run ends.
    protected override void HideResults()
    {
    }

    /// <summary>No run ends here: a meteor at the base restarts the mission's play (see <see cref="TutorialHQ"/>).</summary>
    public override void GameOver()
    {
    }
}
