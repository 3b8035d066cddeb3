using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>The version elsewhere: "Version: " and the version, on the text of its own object.</summary>
public sealed class ShowVersion : Component
{
    public UiText? text;

    protected override void Start()
    {
        text ??= GetComponent<UiText>();
        if (Needs(text))
        {
            text.SetText("version.long", new TextArg("version", Host.VersionText));
        }
    }
}
