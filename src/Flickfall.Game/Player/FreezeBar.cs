using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Player;

/// <summary>A small bar that rides below the orb on the screen; it shows the slow-motion a last-wind alert has left.</summary>
public sealed class FreezeBar : Component
{
    /// <summary>The bar's gauge, handed by the builder.</summary>
    [RequiredPartner]
    public UiSlider slider = null!;
    /// <summary>The orb's control, found at the start: its last wind says when the bar shows.</summary>
    public PlayerControl playerControl = null!;
    public Vector2 screenOffset = new(0f, -0.65f);
    [RequiredPartner]
    public SceneObject player = null!;

    private UiRect? rect;

    protected override void Start()
    {
        var control = player.GetComponent<PlayerControl>();
        if (Needs(control, nameof(playerControl)))
        {
            playerControl = control;
        }

        rect = GetComponent<UiRect>();
    }

    protected override void Tick()
    {
        if (rect == null)
        {
            return;
        }

        var lw = playerControl.lw;
        var alerted = lw.IsAlerted && lw.AlertLength > 0f;
        slider.Enabled = alerted;
        if (alerted)
        {
            slider.Value = 1f - (lw.AlertTimer / lw.AlertLength);
        }

        var canvas = Host.Ui.WorldToCanvas(player.Position + screenOffset);
        var parent = rect.ParentRect?.Box ?? new UiBox(0, 0, UiRect.CanvasWidth, UiRect.CanvasHeight);
        var anchor = new Vector2(parent.X + (parent.Width * rect.AnchorMin.X), parent.Y + (parent.Height * rect.AnchorMin.Y));
        rect.AnchoredPosition = canvas - anchor;
    }
}
