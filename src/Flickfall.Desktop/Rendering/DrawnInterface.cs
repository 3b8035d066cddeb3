using System.Drawing;
using System.Globalization;
using System.Text;
using Flickfall.Host.Core;

namespace Flickfall.Desktop.Rendering;

/// <summary>One interface rectangle as a frame drew it: where it sits in the scene, its text, its box in target pixels.</summary>
internal readonly record struct DrawnRect(string Path, string? Text, RectangleF Box, float Alpha);

/// <summary>
/// What the interface of a frame showed, kept only when asked (the pictures of --shots): each drawn rectangle
/// with its object's path ("HUD/ScoreBox/Score"), its text and its box. Written beside a picture as a small text
/// file, so a test reads what the frame showed instead of working it out from pixels.
/// </summary>
internal sealed class DrawnInterface
{
    public List<DrawnRect> Rects { get; } = [];

    public void Add(SceneObject obj, string? text, RectangleF box, float alpha) => Rects.Add(new DrawnRect(PathOf(obj), text, box, alpha));

    /// <summary>One line per rectangle: path, then the box (x y width height, target pixels) and alpha, then the text in quotes.</summary>
    public string Describe(string scene)
    {
        var lines = new StringBuilder();
        lines.Append(CultureInfo.InvariantCulture, $"scene {scene}\n");
        foreach (var rect in Rects)
        {
            var b = rect.Box;
            lines.Append(CultureInfo.InvariantCulture, $"rect {rect.Path} {b.X:0} {b.Y:0} {b.Width:0} {b.Height:0} {rect.Alpha:0.00}");
            if (rect.Text != null)
            {
                lines.Append(" \"").Append(rect.Text.Replace("\n", "\\n", StringComparison.Ordinal)).Append('"');
            }

            lines.Append('\n');
        }

        return lines.ToString();
    }

    private static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var parent = obj.Parent; parent != null; parent = parent.Parent)
        {
            path = parent.Name + "/" + path;
        }

        return path;
    }
}
