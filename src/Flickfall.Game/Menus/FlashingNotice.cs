using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>
/// The notice about flashing lights on the title screen, shown once: at the first start, before anything
/// flashes, with the reduce-flashing switch on it. Continue (or Esc) puts it away for good.
/// </summary>
public sealed class FlashingNotice : Component
{
    public SceneObject? root;
    public UiButton? ok;

    public bool IsOpen => root != null && root.ActiveSelf;

    protected override void OnCreate()
    {
        Needs(root);
        Needs(ok);
        if (ok != null)
        {
            ok.Clicked += Dismiss;
        }
    }

    protected override void Start()
    {
        // It is built up only while unseen; its button has the focus, so Enter reads it away.
        if (ok != null)
        {
            Host.Ui.Focus(ok);
        }
    }

    public void Dismiss()
    {
        Host.Settings.FlashingNoticeShown = true;
        Host.Settings.Commit();
        root?.SetActive(false);
    }
}
