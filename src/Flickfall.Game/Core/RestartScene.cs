using Flickfall.Game.Analytics;
using Flickfall.Host.Core;

namespace Flickfall.Game.Core;

/// <summary>Reloads the game scene, which ends the run; or leaves the run for the skill tree.</summary>
public sealed class RestartScene : Component
{
    public GameManager? gm;

    protected override void Start() => gm = Host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();

    public void Restart()
    {
        AnalyticsManager.Of(Host)?.PlayerDeathEvent();
        var scene = gm?.sceneName ?? GameScenes.Main;
        Host.Scenes.LoadScene(scene);
    }

    /// <summary>Ends the run on the skill tree, where the points it earned can be spent; its Play comes back.</summary>
    public void OpenSkillTree() => Host.Scenes.LoadScene(GameScenes.SkillTree);
}
