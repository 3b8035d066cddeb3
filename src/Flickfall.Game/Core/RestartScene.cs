using Flickfall.Game.Analytics;
using Flickfall.Host.Core;

namespace Flickfall.Game.Core;

/// <summary>Reloads the game scene, which ends the run; or leaves the finished run for the skill tree or the title screen.</summary>
public sealed class RestartScene : Component
{
    public GameManager? gm;

    protected override void Start()
    {
        gm = Host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
        Needs(gm);
    }

    public void Restart()
    {
        AnalyticsManager.Of(Host)?.PlayerDeathEvent();
        var scene = gm?.sceneName ?? GameScenes.Main;
        Host.Scenes.LoadScene(scene);
    }

    /// <summary>Ends the run on the skill tree, where the points it earned can be spent; its Play comes back.</summary>
    public void OpenSkillTree() => LeaveRun(GameScenes.SkillTree);

    /// <summary>Ends the run on the title screen.</summary>
    public void BackToMenu() => LeaveRun(GameScenes.Menu);

    // A run that ends elsewhere than in a restart is reported all the same: the death is the run's last word.
    private void LeaveRun(string sceneName)
    {
        AnalyticsManager.Of(Host)?.PlayerDeathEvent();
        Host.Scenes.LoadScene(sceneName);
    }
}
