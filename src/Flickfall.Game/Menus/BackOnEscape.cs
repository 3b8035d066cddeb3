using Flickfall.Host.Core;
using Flickfall.Host.Input;

namespace Flickfall.Game.Menus;

/// <summary>Esc leaves the screen for the one it came from.</summary>
public sealed class BackOnEscape : Component
{
    public string sceneName = "";

    protected override void Tick()
    {
        if (Host.Input.KeyWentDown(Key.Escape) && !Host.Ui.TookKey(Key.Escape) && sceneName.Length > 0)
        {
            Host.Scenes.LoadScene(sceneName);
        }
    }
}
