using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>Esc leaves the screen for the one it came from.</summary>
public sealed class BackOnEscape : Component
{
    public string sceneName = "";

    protected override void Tick()
    {
        if (Host.Input.KeyWentDown(Key.Escape) && sceneName.Length > 0)
        {
            Host.Scenes.LoadScene(sceneName);
        }
    }
}

/// <summary>A key that clicks a button (Enter for Play on the title screen), as the pointer would.</summary>
public sealed class KeyShortcut : Component
{
    public Key key = Key.Enter;
    public UiButton? button;

    protected override void Start()
    {
        Needs(button);
    }

    protected override void Tick()
    {
        if (button != null && Host.Input.KeyWentDown(key))
        {
            button.Click();
        }
    }
}
