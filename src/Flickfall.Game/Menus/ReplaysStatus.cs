using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>Shows what became of a replay asked for when it did not start (checking it, or why it cannot play).</summary>
public sealed class ReplaysStatus : Component
{
    public UiText? status;

    /// <summary>The listing's scene, opened afresh when a recording is found no longer to play the same.</summary>
    public string sceneName = "";
    private string? shown;

    protected override void Tick()
    {
        var now = RunPlan.Of(Host)?.watchStatus;
        if (status == null || now == shown)
        {
            return;
        }

        shown = now;
        if (now == RunPlan.StaleText)
        {
            // The listing marks it: open it afresh.
            Host.Scenes.LoadScene(sceneName);
            return;
        }

        if (now == RunPlan.CheckingText)
        {
            status.SetText("replays.checking");
        }
        else
        {
            status.Text = now ?? "";
        }
    }
}
