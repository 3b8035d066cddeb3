using System.Numerics;

namespace Flickfall.Host.Drawing;

/// <summary>
/// The main camera: an orthographic view of the world onto a viewport rectangle of the screen.
/// Screen pixels have their origin at the lower-left corner.
/// </summary>
public sealed class Camera(ScreenInfo screen)
{
    /// <summary>World position at the centre of the view.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Offset added by camera shake this frame.</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>Viewport in normalised screen coordinates (x, y, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    public Color Background { get; set; } = Color.FromHex(0x050A1C);

    public ScreenInfo Screen { get; } = screen;

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var h = Viewport.W * Screen.Height;
            return h <= 0 ? 1f : Viewport.Z * Screen.Width / h;
        }
    }

    public Vector2 ViewCentre => Position + ShakeOffset;

    public Vector2 ScreenToWorld(Vector2 pixels)
    {
        var vx = Viewport.X * Screen.Width;
        var vy = Viewport.Y * Screen.Height;
        var vw = Viewport.Z * Screen.Width;
        var vh = Viewport.W * Screen.Height;
        if (vw <= 0 || vh <= 0)
        {
            return ViewCentre;
        }

        var nx = ((pixels.X - vx) / vw) - 0.5f;
        var ny = ((pixels.Y - vy) / vh) - 0.5f;
        var halfHeight = OrthographicSize;
        return ViewCentre + new Vector2(nx * 2 * halfHeight * Aspect, ny * 2 * halfHeight);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var vx = Viewport.X * Screen.Width;
        var vy = Viewport.Y * Screen.Height;
        var vw = Viewport.Z * Screen.Width;
        var vh = Viewport.W * Screen.Height;
        var halfHeight = OrthographicSize;
        if (halfHeight <= 0)
        {
            return new Vector2(vx + (vw / 2), vy + (vh / 2));
        }

        var d = world - ViewCentre;
        var nx = d.X / (2 * halfHeight * Aspect);
        var ny = d.Y / (2 * halfHeight);
        return new Vector2(vx + ((nx + 0.5f) * vw), vy + ((ny + 0.5f) * vh));
    }

    /// <summary>World units per screen pixel, vertically.</summary>
    public float WorldPerPixel => Viewport.W * Screen.Height <= 0 ? 0 : 2 * OrthographicSize / (Viewport.W * Screen.Height);
}
