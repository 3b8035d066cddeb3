using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Player;

/// <summary>A small bar that rides below the orb on the screen; it shows the slow-motion a last-wind alert has left.</summary>
public sealed class FreezeBar : Component
{
    public UiSlider? slider;
    public PlayerControl? playerControl;
    public Vector2 screenOffset = new(0f, -0.65f);
    [RequiredPartner]
    public SceneObject player = null!;

    private UiRect? rect;

    protected override void Start()
    {
        playerControl = player.GetComponent<PlayerControl>();
        slider = GetComponent<UiSlider>();
        rect = GetComponent<UiRect>();
        Needs(slider);
        Needs(playerControl);
    }

    protected override void Tick()
    {
        if (player == null || rect == null)
        {
            return;
        }

        var lw = playerControl?.lw;
        var alerted = lw != null && lw.IsAlerted && lw.AlertLength > 0f;
        if (slider != null)
        {
            slider.Enabled = alerted;
            if (alerted)
            {
                slider.Value = 1f - (lw!.AlertTimer / lw.AlertLength);
            }
        }

        var canvas = Host.Ui.WorldToCanvas(player.Position + screenOffset);
        var parent = rect.ParentRect?.Box ?? new UiBox(0, 0, UiRect.CanvasWidth, UiRect.CanvasHeight);
        var anchor = new Vector2(parent.X + (parent.Width * rect.AnchorMin.X), parent.Y + (parent.Height * rect.AnchorMin.Y));
        rect.AnchoredPosition = canvas - anchor;
    }
}
