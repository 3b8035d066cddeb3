using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Makes a sprite or a text breathe between two colours in real time: from colour 0 to colour 1 over
/// <see cref="length"/> × <see cref="ratio"/> seconds, then back over <see cref="length"/> seconds.
/// </summary>
public sealed class BreatheAnimation : Component
{
    public SpriteRenderer? sr;
    public UiText? text;
    public bool isText;
    public float length;
    public float ratio;

    /// <summary>Real seconds the breath starts in, to set several apart.</summary>
    public float offset;
    public Color[] breatheColors = new Color[2];
    public float t;
    public bool isVisible;

    protected override void Start()
    {

        isVisible = true;
        t = offset;
    }

    protected override void Tick()
    {
        t += Host.Time.UnscaledDeltaTime;
        Color color;
        if (isVisible)
        {
            var span = length * ratio;
            color = Color.Lerp(breatheColors[0], breatheColors[1], Factor(t, span));
            if (t > span)
            {
                t = 0;
                isVisible = false;
            }
        }
        else
        {
            color = Color.Lerp(breatheColors[1], breatheColors[0], Factor(t, length));
            if (t > length)
            {
                t = 0;
                isVisible = true;
            }
        }

        if (isText)
        {
            if (text != null)
            {
                text.Color = color;
            }
        }
        else if (sr != null)
        {
            sr.Color = color;
        }
    }

    // A phase of no length is at its end at once (and never divides 0 by 0).
    private static float Factor(float time, float span) => span > 0 ? time / span : 1f;
}
