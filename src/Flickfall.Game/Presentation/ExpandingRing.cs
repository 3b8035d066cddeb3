/*
 * Replays on each activation: OnEnable resets age and scale, then Tick turns age into one fraction
 * driving both growth and fade, and deactivates the object at 1.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Presentation;

/// <summary>A ring that grows and fades in real time each time it is shown, then hides itself.</summary>
public sealed class ExpandingRing : Component
{
    public float duration = 1f;
    public float growTo = 2.5f;

    private SpriteRenderer? sprite;
    private Color baseColor;
    private float age;

    protected override void OnCreate()
    {
        sprite = GetComponent<SpriteRenderer>();
        // Tick overwrites the sprite's alpha, so fades are computed from this stored colour.
        baseColor = sprite?.Color ?? Color.White;
    }

    protected override void OnEnable()
    {
        age = 0;
        GameObject.LocalScale = Vector2.One;
    }

    protected override void Tick()
    {
        age += Host.Time.UnscaledDeltaTime;
        // With the defaults, age 0.5 gives f = 0.5, scale 1.75 and half the base alpha.
        var f = duration > 0 ? MathF.Min(age / duration, 1f) : 1f;
        GameObject.LocalScale = new Vector2(1f + ((growTo - 1f) * f));
        if (sprite != null)
        {
            sprite.Color = baseColor.WithAlpha(baseColor.A * (1f - f));
        }

        if (f >= 1f)
        {
            GameObject.SetActive(false);
        }
    }
}
