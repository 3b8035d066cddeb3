using System.Numerics;
using Flickfall.Game.Content;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// The game's icon, drawn by the game's own painter: the glowing orb on the night sky inside the ground's blue rim,
/// flying up and right off a trail, a meteor ahead of it. Small sizes keep only what a few pixels can show.
/// </summary>
internal static class IconArt
{
    /// <summary>Every size made; the window and the Linux archive use the PNGs, Windows and macOS their own formats.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>The sizes handed to the window (the system picks the one it shows).</summary>
    public static IReadOnlyList<int> WindowSizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    public static string FileName(int size) => $"flickfall-{size}.png";

    /// <summary>Draws the icon at a size into a picture with a clear background (straight alpha, y down).</summary>
    public static Image Draw(int size, Painter painter, ShapeTessellator tessellator, ShapeMesh mesh)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            painter.Begin(size, size);
            Paint(size, painter, tessellator, mesh);
            painter.End();
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Unpremultiply(image);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static void Paint(float s, Painter painter, ShapeTessellator tessellator, ShapeMesh mesh)
    {
        var small = s < 32;
        var centre = new Vector2(s / 2f, s / 2f);
        var rim = MathF.Max(1f, s * 0.035f);
        var outer = (s / 2f) - MathF.Max(0.5f, s * 0.02f);

        // The sky inside the ground's rim.
        painter.DrawDisc(centre, outer, Palette.GroundEdge.WithAlpha(1f), fillAdditive: false, 0f, default);
        painter.DrawDisc(centre, outer - rim, Palette.Ground, fillAdditive: false, 0f, default);
        if (s >= 64)
        {
            // A few stars, as the battle's sky has.
            ReadOnlySpan<Vector2> stars = [new(0.30f, 0.26f), new(0.44f, 0.17f), new(0.22f, 0.48f), new(0.70f, 0.70f), new(0.58f, 0.82f)];
            foreach (var star in stars)
            {
                painter.DrawDot(star * s, MathF.Max(0.8f, s * 0.007f), HostColor.White.WithAlpha(0.7f));
            }
        }

        var orb = small ? centre : new Vector2(0.54f * s, 0.50f * s);
        var orbRadius = small ? s * 0.30f : s * 0.17f;
        if (!small)
        {
            // The trail it leaves, fading back towards the lower left.
            painter.SetAdditive(true);
            var tail = new Vector2(0.17f * s, 0.86f * s);
            Span<Vector2> points = stackalloc Vector2[6];
            Span<float> widths = stackalloc float[6];
            Span<HostColor> colors = stackalloc HostColor[6];
            for (var i = 0; i < points.Length; i++)
            {
                var t = i / (float)(points.Length - 1);
                points[i] = Vector2.Lerp(orb, tail, t);
                widths[i] = orbRadius * 1.7f * (1f - t);
                colors[i] = Palette.OrbTrail.WithAlpha(0.95f * (1f - (t * t)));
            }

            painter.DrawRibbon(points, widths, colors, 0.8f);
            painter.SetAdditive(false);

            // A meteor ahead, up and right, glowing as they come.
            var kind = MeteorContent.Regular;
            var rock = kind.Rock;
            var meteorCentre = new Vector2(0.74f * s, 0.27f * s);
            var unitsToPixels = 0.085f * s / kind.Radius;
            tessellator.Build(mesh, rock.Kind, rock.Size, rock.Points, rock.Thickness, rock.CornerRadius, unitsToPixels);
            var toPixels = Matrix3x2.CreateScale(unitsToPixels, -unitsToPixels) * Matrix3x2.CreateTranslation(meteorCentre);
            painter.DrawShape(mesh, toPixels, kind.Body, fillAdditive: false, s * 0.06f, kind.Ember);
        }

        // The orb: a glowing cyan disc with a white-hot core, opaque so the trail ends beneath it.
        painter.DrawDisc(orb, orbRadius, HostColor.Lerp(Palette.Ground, Palette.Orb, 0.6f), fillAdditive: false, orbRadius * (small ? 0.25f : 0.7f), Palette.Orb);
        painter.DrawDisc(orb, orbRadius * 0.55f, Palette.OrbCore, fillAdditive: false, 0f, default);
    }

    /// <summary>The painter leaves colours multiplied by their cover; picture files want them straight.</summary>
    private static unsafe void Unpremultiply(Image image)
    {
        var pixels = (byte*)image.Data;
        var count = image.Width * image.Height;
        for (var i = 0; i < count; i++)
        {
            var p = pixels + (i * 4);
            var a = p[3];
            if (a is 0 or 255)
            {
                continue;
            }

            p[0] = (byte)Math.Min(255, p[0] * 255 / a);
            p[1] = (byte)Math.Min(255, p[1] * 255 / a);
            p[2] = (byte)Math.Min(255, p[2] * 255 / a);
        }
    }
}
