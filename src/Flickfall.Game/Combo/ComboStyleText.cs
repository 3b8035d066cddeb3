using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Combo;

/// <summary>A floating score text: it rises, fades to nothing and removes itself, all in game time.</summary>
public sealed class ComboStyleText : Component
{
    public UiText? text;
    public Color initialColor = Color.White;

    /// <summary>Rising speed, in canvas pixels per second.</summary>
    public float translateSpd = 90f;
    public float lifespan = 0.9f;
    public float t;

    private UiRect? rect;

    protected override void Start()
    {
        rect = GetComponent<UiRect>();
        if (text != null)
        {
            text.Color = initialColor;
        }

        t = lifespan;
    }

    protected override void Tick()
    {
        var dt = Host.Time.DeltaTime;
        if (rect != null)
        {
            var at = rect.AnchoredPosition;
            rect.AnchoredPosition = new Vector2(at.X, at.Y + (translateSpd * dt));
        }

        if (text != null && lifespan > 0)
        {
            text.Color = Color.Lerp(initialColor, Color.Clear, (lifespan - t) / lifespan);
        }

        t -= dt;
        if (t < 0)
        {
            GameObject.Destroy();
        }
    }
}
