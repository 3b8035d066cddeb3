using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>A key that clicks a button (Enter for Play on the title screen), as the pointer would.</summary>
public sealed class KeyShortcut : Component
{
    public Key key = Key.Enter;
    [RequiredPartner]
    public UiButton button = null!;

    protected override void Start()
    {
    }

    protected override void Tick()
    {
        // Not when the interface took the key (a focused button was pressed) or a dialog stands over the button.
        if (Host.Input.KeyWentDown(key) && !Host.Ui.TookKey(key) && Host.Ui.Reaches(button))
        {
            button.Click();
        }
    }
}
