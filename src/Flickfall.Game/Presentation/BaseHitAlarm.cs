using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Says at the base why the run ended: a red flash over it and a caption above it that follows the base as the
/// camera closes in. Runs in real time, since the death slows the game almost to a stop.
/// </summary>
public sealed class BaseHitAlarm : Component
{
    public const string Caption = "run.base_hit";

    /// <summary>The flash over the base (it grows and fades on its own when shown).</summary>
    [RequiredPartner]
    public SceneObject flash = null!;

    /// <summary>The caption's rectangle, anchored at the canvas's lower-left corner.</summary>
    [RequiredPartner]
    public UiRect caption = null!;
    [RequiredPartner]
    public UiText captionText = null!;

    /// <summary>Where the caption sits, from the base, in world units.</summary>
    public Vector2 captionOffset = new(0f, 2.6f);

    /// <summary>Real seconds the caption stays, the last of them fading.</summary>
    public float captionTime = 2.4f;
    public float fadeTime = 0.6f;

    /// <summary>Real seconds of caption left; 0 when idle.</summary>
    public float timer;

    private Color captionColor;

    protected override void OnCreate() => captionColor = captionText.Color;

    protected override void Start()
    {
        timer = 0;
        flash.SetActive(false);
        caption.GameObject.SetActive(false);
    }

    /// <summary>Shows the flash and the caption at the base.</summary>
    public void Show()
    {
        // Off and on again: the flash starts over.
        flash.SetActive(false);
        flash.SetActive(true);

        timer = captionTime;
        caption.GameObject.SetActive(true);
        Place();
    }

    /// <summary>Takes the caption and the flash away at once (the orb is back).</summary>
    public void Hide()
    {
        timer = 0;
        flash.SetActive(false);
        caption.GameObject.SetActive(false);
    }

    protected override void LateTick()
    {
        if (timer <= 0)
        {
            return;
        }

        timer -= Host.Time.UnscaledDeltaTime;
        if (timer <= 0)
        {
            caption.GameObject.SetActive(false);
            return;
        }

        Place();
    }

    // After the camera has moved this frame, so the caption stays over the base.
    private void Place()
    {
        if (caption == null)
        {
            return;
        }

        caption.AnchoredPosition = Host.Ui.WorldToCanvas(GameObject.Position + captionOffset);
        var alpha = fadeTime > 0 ? Math.Clamp(timer / fadeTime, 0f, 1f) : 1f;
        captionText.Color = captionColor.WithAlpha(captionColor.A * alpha);
    }
}
