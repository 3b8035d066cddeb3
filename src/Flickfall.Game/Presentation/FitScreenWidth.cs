using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Fits a camera's lens to a picture so the whole picture shows on any screen, and sizes a mask to a fraction
/// of the screen.
/// </summary>
public sealed class FitScreenWidth : Component
{
    /// <summary>The picture to fit.</summary>
    public SpriteRenderer? sr;

    /// <summary>The mask: its shape gives its world size.</summary>
    public SpriteRenderer? sm;
    /// <summary>The virtual camera whose lens is fitted (here <c>cm</c> is not the coin manager).</summary>
    public VirtualCamera? cm;

    /// <summary>The mask's height and width as fractions of the screen.</summary>
    public float maskHeight;
    public float maskWidth;

    public void SetScreen()
    {
        var host = Host;
        var main = host.MainCamera;
        if (sr != null && cm != null)
        {
            var picture = WorldSize(sr);
            if (picture.X > 0 && picture.Y > 0)
            {
                cm.OrthographicSize = LensToFit(host.Screen.Aspect, picture);
            }
        }

        if (sm == null)
        {
            return;
        }

        // The main camera takes the fitted lens only when the rig next runs; measure with the lens it will show.
        var lens = cm?.OrthographicSize ?? main.OrthographicSize;
        var heightDistance = maskHeight * 2f * lens;
        var widthDistance = maskWidth * 2f * lens * main.Aspect;
        var mask = WorldSize(sm);
        var scale = sm.GameObject.LocalScale;
        sm.GameObject.LocalScale = new Vector2(
            mask.X > 0 ? scale.X * (widthDistance / mask.X) : scale.X,
            mask.Y > 0 ? scale.Y * (heightDistance / mask.Y) : scale.Y);
    }

    /// <summary>
    /// Half the visible height that shows a whole picture of the given world size on a screen of the given aspect:
    /// touching the top and bottom on a wider screen, both sides on a narrower one.
    /// </summary>
    public static float LensToFit(float screenAspect, Vector2 picture)
    {
        var pictureAspect = picture.X / picture.Y;
        var half = picture.Y / 2f;
        return screenAspect >= pictureAspect ? half : half * pictureAspect / screenAspect;
    }

    private static Vector2 WorldSize(SpriteRenderer renderer) =>
        Vector2.Abs(renderer.Shape.Size * renderer.GameObject.LossyScale);
}
