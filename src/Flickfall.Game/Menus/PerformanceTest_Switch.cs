using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>A development button that switches a scene object on and off and says which.</summary>
public sealed class PerformanceTest_Switch : Component
{
    public SceneObject? obj;
    public UiText? text;

    public void Switch()
    {
        if (obj == null)
        {
            return;
        }

        var on = !obj.ActiveInHierarchy;
        obj.SetActive(on);
        if (text != null)
        {
            text.Text = on ? "On" : "Off";
        }
    }
}
