using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Game.Presentation;

/// <summary>Letterboxes the main camera to a fixed aspect ratio W:H, with bars above and below or at the sides.</summary>
public sealed class ScreenRatio : Component
{
    public float W;
    public float H;

    protected override void OnCreate()
    {
        if (!(W > 0) || !(H > 0))
        {
            return;
        }

        Host.MainCamera.Viewport = Letterbox(Host.Screen.Aspect, W / H);
    }

    /// <summary>The viewport (x, y, width, height) that shows the target aspect centred on a screen.</summary>
    public static Vector4 Letterbox(float screenAspect, float targetAspect)
    {
        var r = screenAspect / targetAspect;
        return r < 1f
            ? new Vector4(0f, (1f - r) / 2f, 1f, r)
            : new Vector4((1f - (1f / r)) / 2f, 0f, 1f / r, 1f);
    }
}
