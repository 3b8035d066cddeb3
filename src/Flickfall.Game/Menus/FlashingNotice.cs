using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>
/// The notice about flashing lights on the title screen, shown once: at the first start, before anything
/// flashes, with the reduce-flashing switch on it. Continue (or Esc) puts it away for good.
/// </summary>
public sealed class FlashingNotice : Component
{
    [RequiredPartner]
    public SceneObject root = null!;
    [RequiredPartner]
    public UiButton ok = null!;

    public bool IsOpen => root.ActiveSelf;

    protected override void OnCreate()
    {
        if (PartnersWired())
        {
            ok.Clicked += Dismiss;
        }
    }

    // It is built up only while unseen; its button has the focus, so Enter reads it away.
    protected override void Start() => Host.Ui.Focus(ok);

    public void Dismiss()
    {
        Host.Settings.FlashingNoticeShown = true;
        Host.Settings.Commit();
        root.SetActive(false);
    }
}
