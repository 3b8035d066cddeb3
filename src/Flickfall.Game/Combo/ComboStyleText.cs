using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Combo;

/// <summary>A floating score text: it rises, fades to transparent and removes itself, all in game time.</summary>
public sealed class ComboStyleText : Component
{
    [RequiredPartner]
    public UiText text = null!;

    /// <summary>The text's outline, if it has one: it fades with the text, so a fading text does not leave its rim behind.</summary>
    [RequiredPartner]
    public UiOutline outline = null!;
    public Color initialColor = Color.White;

    /// <summary>Rising speed, in canvas pixels per second.</summary>
    public float translateSpd = 90f;
    public float lifespan = 0.9f;
    public float t;

    /// <summary>When spent it is switched off for its maker to use again, instead of removed.</summary>
    public bool reuse;

    private UiRect? rect;
    private float outlineAlpha;

    protected override void OnCreate()
    {
        rect = GetComponent<UiRect>();
        outlineAlpha = outline.Color.A;
    }

    protected override void Start()
    {
        Begin(initialColor);
    }

    /// <summary>Starts a life: full colour, full life.</summary>
    public void Begin(Color colour)
    {
        initialColor = colour;
        t = lifespan;
        text.Color = colour;

        outline.Color = outline.Color with { A = outlineAlpha };
    }

    protected override void Tick()
    {
        var dt = Host.Time.DeltaTime;
        if (rect != null)
        {
            var at = rect.AnchoredPosition;
            rect.AnchoredPosition = new Vector2(at.X, at.Y + (translateSpd * dt));
        }

        if (lifespan > 0)
        {
            var faded = (lifespan - t) / lifespan;
            // Straight alpha: fading the colour itself towards black would darken the text as it goes.
            text.Color = Color.Lerp(initialColor, initialColor.WithAlpha(0f), faded);

            outline.Color = outline.Color with { A = outlineAlpha * Math.Clamp(1f - faded, 0f, 1f) };
        }

        t -= dt;
        if (t < 0)
        {
            if (reuse)
            {
                GameObject.SetActive(false);
            }
            else
            {
                GameObject.Destroy();
            }
        }
    }
}
