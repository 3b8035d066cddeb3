using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Plays an animator bool as a look: while it is set, the object shakes about its rest place (a UI rectangle
/// in canvas pixels, otherwise in world units) and its image or sprite takes a tint; both settle back when
/// it clears. Runs in game time, so it holds still while time stands still. The player's screen-shake setting
/// scales it.
/// </summary>
public sealed class AnimatorShake : Component
{
    [RequiredPartner]
    public Animator anim = null!;
    public string parameter = "isBroken";
    public float amplitude = 8f;

    /// <summary>Shakes per second.</summary>
    public float frequency = 22f;
    public Color tint = Color.White;
    public UiImage? image;
    public SpriteRenderer? sprite;

    private UiRect? rect;
    private Vector2 rest;
    private Color restColor;
    private bool playing;
    private float time;

    protected override void Start()
    {
        rect = GetComponent<UiRect>();
    }

    protected override void Tick()
    {
        var on = anim.GetBool(parameter);
        if (on != playing)
        {
            playing = on;
            time = 0;
            if (on)
            {
                rest = rect != null ? rect.AnchoredPosition : GameObject.LocalPosition;
                restColor = image?.Color ?? sprite?.Color ?? Color.White;
                SetColor(tint);
            }
            else
            {
                Place(rest);
                SetColor(restColor);
            }
        }

        if (!playing)
        {
            return;
        }

        time += Host.Time.DeltaTime;
        var phase = time * frequency * MathF.Tau;
        Place(rest + (new Vector2(MathF.Sin(phase), MathF.Cos(phase * 1.3f)) * (amplitude * Host.Settings.ShakeScale)));
    }

    private void Place(Vector2 at)
    {
        if (rect != null)
        {
            rect.AnchoredPosition = at;
        }
        else
        {
            GameObject.LocalPosition = at;
        }
    }

    private void SetColor(Color color)
    {
        if (image != null)
        {
            image.Color = color;
        }

        if (sprite != null)
        {
            sprite.Color = color;
        }
    }
}
