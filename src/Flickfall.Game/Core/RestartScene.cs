using Flickfall.Game.Analytics;
using Flickfall.Host.Core;

namespace Flickfall.Game.Core;

/// <summary>Reloads the game scene, which ends the run.</summary>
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
}
