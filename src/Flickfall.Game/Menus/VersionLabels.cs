using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>The version on the title screen: "v" and the version.</summary>
public sealed class TitleVersion : Component
{
    public UiText? versionText;

    protected override void Start()
    {
        Needs(versionText);

        if (versionText != null)
        {
            versionText.Text = "v" + Host.VersionText;
        }
    }
}

/// <summary>The version elsewhere: "Version: " and the version, on the text of its own object.</summary>
public sealed class ShowVersion : Component
{
    public UiText? text;

    protected override void Start()
    {
        text ??= GetComponent<UiText>();
        if (text != null)
        {
            text.Text = "Version: " + Host.VersionText;
        }
        Needs(text);
    }
}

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
