using System.Numerics;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// Where the game's fixed-size picture sits in a window of any size: scaled to fit whole, centred, with bars
/// on the two spare sides.
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int PictureWidth, int PictureHeight)
{
    public float Width => PictureWidth * Scale;

    public float Height => PictureHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight, int pictureWidth, int pictureHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || pictureWidth <= 0 || pictureHeight <= 0)
        {
            // A minimised window reports 0 x 0; keep a usable mapping instead of dividing by zero.
            return new Letterbox(1f, 0f, 0f, Math.Max(1, pictureWidth), Math.Max(1, pictureHeight));
        }

        var scale = MathF.Min(windowWidth / (float)pictureWidth, windowHeight / (float)pictureHeight);
        var offsetX = (windowWidth - (pictureWidth * scale)) / 2f;
        var offsetY = (windowHeight - (pictureHeight * scale)) / 2f;
        return new Letterbox(scale, offsetX, offsetY, pictureWidth, pictureHeight);
    }

    /// <summary>Whether a window point lies on the picture rather than on the bars around it.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= OffsetX && window.X < OffsetX + Width && window.Y >= OffsetY && window.Y < OffsetY + Height;

    /// <summary>
    /// A window point (origin top-left, y down) to picture pixels with the origin at the lower-left corner,
    /// held inside the picture so a pointer over the bars still lands on its edge.
    /// </summary>
    public Vector2 WindowToPicture(Vector2 window)
    {
        var x = (window.X - OffsetX) / Scale;
        var yDown = (window.Y - OffsetY) / Scale;
        x = Math.Clamp(x, 0f, PictureWidth);
        yDown = Math.Clamp(yDown, 0f, PictureHeight);
        return new Vector2(x, PictureHeight - yDown);
    }
}
