using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>The version on the title screen: "v" and the version.</summary>
public sealed class TitleVersion : Component
{
    [RequiredPartner]
    public UiText versionText = null!;

    protected override void Start()
    {
        versionText.SetText("version.short", new TextArg("version", Host.VersionText));
    }
}
