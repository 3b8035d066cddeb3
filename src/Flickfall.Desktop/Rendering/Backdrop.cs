using System.Numerics;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// The field behind everything: the camera's deep-blue background as a soft vertical gradient, a few dim
/// clouds of light and faint twinkling stars that drift a little with the camera. The gradient and the clouds
/// stand still, so they are painted once into a picture and reused. The scene's sheet over the view, when it has
/// one, is painted over a copy of that picture whenever its look changes (and dims the stars as it would have
/// covered them). Under a dimmer light a dimmed copy is painted once the light holds still for a frame, and
/// again only when it changes. The picture is copied into the frame as it is, without shading a pixel or
/// clearing the frame first.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    private const int StarCount = 240;

    /// <summary>How far the stars follow the camera (a far layer moves little).</summary>
    private const float Parallax = 0.04f;

    private readonly Star[] stars = new Star[StarCount];
    private RenderTexture2D? sky;
    private RenderTexture2D? covered;
    private RenderTexture2D? dimmed;
    private HostColor skyBackground;
    private SkySheet? coveredBy;
    private SkySheet? sheet;

    /// <summary>Counts the repaints of the sky and the sheet, so a dimmed copy knows whether it is of the picture shown.</summary>
    private int paints;
    private int dimmedPaint = -1;
    private float dimmedLight = float.NaN;
    private float lastSkyLight = float.NaN;
    private int lastPaints = -1;
    private bool drawnOne;

    private static readonly (Vector2 Position, float Radius, HostColor Color)[] Clouds =
    [
        (new Vector2(0.22f, 0.28f), 0.55f, HostColor.FromHex(0x1C3A8A, 0.16f)),
        (new Vector2(0.8f, 0.2f), 0.45f, HostColor.FromHex(0x3B2375, 0.13f)),
        (new Vector2(0.62f, 0.78f), 0.5f, HostColor.FromHex(0x0E5266, 0.1f)),
    ];

    public Backdrop()
    {
        // The backdrop's own fixed seed: the sky is the same every run and never touches the game's draws.
        var random = new Random(20_240_611);
        for (var i = 0; i < stars.Length; i++)
        {
            var big = random.NextDouble() < 0.08;
            stars[i] = new Star(
                new Vector2((float)random.NextDouble(), (float)random.NextDouble()),
                big ? 1.8f + (float)random.NextDouble() : 0.8f + (float)(random.NextDouble() * 0.9),
                0.18f + (float)(random.NextDouble() * (big ? 0.45 : 0.3)),
                0.4f + (float)(random.NextDouble() * 1.6),
                (float)(random.NextDouble() * MathF.Tau),
                random.NextDouble() < 0.3 ? HostColor.FromHex(0xBFD8FF) : random.NextDouble() < 0.1 ? HostColor.FromHex(0xFFE6C0) : HostColor.FromHex(0xE8F0FF));
        }
    }

    /// <summary>
    /// Paints the gradient and the clouds into the sky picture when the background or the viewport's size has
    /// changed, and the sheet over a copy of it when its look has (never while another target is bound:
    /// textures do not nest). Both are painted at full light; the dimmed copy of the one shown is painted at the
    /// sky's light once that light and that picture are the same two frames running.
    /// </summary>
    /// <param name="sheet">The sheet the scene lays over the whole view, or null.</param>
    /// <param name="lit">The world's light this frame.</param>
    public void Prepare(Painter painter, in RectangleF viewport, HostColor background, SkySheet? sheet, float lit)
    {
        var width = Math.Max(1, (int)MathF.Ceiling(viewport.Width));
        var height = Math.Max(1, (int)MathF.Ceiling(viewport.Height));
        this.sheet = sheet;
        if (sky is not { } current || current.Texture.Width != width || current.Texture.Height != height || background != skyBackground)
        {
            PaintSky(painter, width, height, background);
        }

        if (sheet is { } cover && (covered == null || coveredBy != cover))
        {
            PaintSheet(painter, cover);
        }

        // Only a look that held since the last frame is worth a copy: one that changes every frame (a freeze
        // easing in) is drawn dimmed straight into the frame instead of painted twice.
        var skyLight = SkyLight(lit);
        if (skyLight < 1f && skyLight == lastSkyLight && paints == lastPaints && !DimmedIsCurrent(skyLight))
        {
            PaintDimmed(painter, skyLight);
        }

        lastSkyLight = skyLight;
        lastPaints = paints;
    }

    private void PaintSky(Painter painter, int width, int height, HostColor background)
    {
        Unload();
        var target = RenderTargets.Load(width, height);
        sky = target;
        skyBackground = background;
        paints++;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        painter.Begin(width, height);
        // Painted at full light: the light scales the whole sky, so drawing it tinted is the same picture.
        painter.SetAdditive(false);
        var top = Scale(background, 0.75f);
        var bottom = Scale(Lift(background, 0.035f), 1.25f);
        painter.FillRectangle(new RectangleF(0, 0, width, height), top, bottom);
        painter.SetAdditive(true);
        var size = MathF.Max(width, height);
        foreach (var (position, radius, color) in Clouds)
        {
            painter.DrawDot(new Vector2(position.X * width, position.Y * height), radius * size, color, softness: 1f);
        }

        painter.SetAdditive(false);
        painter.End();
        Raylib.EndTextureMode();
    }

    /// <summary>The sky picture copied, and the sheet over it through its material's look.</summary>
    private void PaintSheet(Painter painter, SkySheet cover)
    {
        var picture = sky!.Value;
        var width = picture.Texture.Width;
        var height = picture.Texture.Height;
        var target = covered ??= RenderTargets.Load(width, height);
        coveredBy = cover;
        paints++;
        Raylib.BeginTextureMode(target);
        FramebufferCopy.Copy(picture, 0, 0, height, target.Id);
        painter.Begin(width, height);
        painter.SetAdditive(false);
        painter.SetLook(cover.Look);
        painter.FillRectangle(new RectangleF(0, 0, width, height), cover.Color, cover.Color);
        painter.End();
        Raylib.EndTextureMode();
    }

    /// <summary>Whether the dimmed copy is of the picture shown now, at this light.</summary>
    private bool DimmedIsCurrent(float skyLight) => dimmed != null && dimmedPaint == paints && dimmedLight == skyLight;

    /// <summary>The picture shown drawn at the sky's light into a copy, as each frame would otherwise draw it.</summary>
    private void PaintDimmed(Painter painter, float skyLight)
    {
        if (Picture is not { } picture)
        {
            return;
        }

        var width = picture.Texture.Width;
        var height = picture.Texture.Height;
        var target = dimmed ??= RenderTargets.Load(width, height);
        dimmedPaint = paints;
        dimmedLight = skyLight;
        Raylib.BeginTextureMode(target);
        painter.Begin(width, height);
        painter.SetAdditive(false);
        painter.SetMaterial(null);
        painter.DrawRenderTexture(picture.Texture, new RectangleF(0, 0, width, height), new HostColor(skyLight, skyLight, skyLight, 1f));
        painter.End();
        Raylib.EndTextureMode();
    }

    /// <summary>The sky's brightness under the world's light: it dims with it but never goes black.</summary>
    public static float SkyLight(float lit) => 0.7f + (0.3f * lit);

    /// <summary>Whether <see cref="Draw"/> copies the sky picture into the frame, covering all of the viewport.</summary>
    public bool CopiesSky(float lit) => Picture != null && (SkyLight(lit) == 1f || DimmedIsCurrent(SkyLight(lit)));

    /// <summary>The picture of the sky this frame: with the sheet over it when there is one.</summary>
    private RenderTexture2D? Picture => sheet != null ? covered : sky;

    /// <summary>Draws the backdrop over a viewport (target pixels, y down): the sky picture, then the stars.</summary>
    /// <param name="visible">The part of the viewport the world does not cover opaquely: the rest is not drawn.</param>
    /// <param name="lit">The world's light; the sky dims with it but never goes black.</param>
    /// <param name="targetFramebuffer">The bound target's framebuffer, for copying the sky picture into it.</param>
    public void Draw(Painter painter, in RectangleF viewport, in RectangleF visible, int targetHeight, uint targetFramebuffer, Vector2 cameraPixels, float lit, double seconds)
    {
        painter.SetVisible(visible);
        painter.SetMaterial(null);
        painter.SetAdditive(false);
        var skyLight = SkyLight(lit);
        if (Picture is { } picture)
        {
            if (CopiesSky(lit))
            {
                var copy = skyLight == 1f ? picture : dimmed!.Value;
                if (targetFramebuffer != 0 || drawnOne)
                {
                    painter.BeforeRaylibDraws();
                    // Only the rows that can show: a pixel left out lies under something opaque, drawn over it later.
                    var top = (int)MathF.Floor(visible.Y - viewport.Y);
                    var bottom = (int)MathF.Ceiling(visible.Y + visible.Height - viewport.Y);
                    FramebufferCopy.CopyRows(copy, top, bottom, (int)viewport.X, (int)viewport.Y, targetHeight, targetFramebuffer);
                }
                else
                {
                    // The first frame straight into the window: the window's pixels are not laid out as the picture's,
                    // so the driver copies through a program of its own, made at its first use (a twentieth of a
                    // second). The first picture is shown without it, drawn through the textured program text already
                    // needs (the opaque sky lands unchanged); the copy, cheaper each frame, takes over from the next.
                    painter.DrawRenderTexture(copy.Texture, new RectangleF(viewport.X, viewport.Y, copy.Texture.Width, copy.Texture.Height), HostColor.White);
                }
            }
            else
            {
                // The sheet is painted into the picture at full light; dimmed with the sky it stays within a shade of itself.
                painter.DrawRenderTexture(picture.Texture, new RectangleF(viewport.X, viewport.Y, picture.Texture.Width, picture.Texture.Height), new HostColor(skyLight, skyLight, skyLight, 1f));
            }
        }

        drawnOne = true;

        // Light the sheet would have covered shows through it by its transparency.
        var shown = sheet is { } cover ? 1f - cover.Look.Cover(cover.Color.A) : 1f;

        painter.SetAdditive(true);
        var drift = cameraPixels * Parallax;
        var t = (float)(seconds % 10_000.0);
        for (var i = 0; i < stars.Length; i++)
        {
            ref readonly var star = ref stars[i];
            var x = Wrap((star.Position.X * viewport.Width) - drift.X, viewport.Width) + viewport.X;
            var y = Wrap((star.Position.Y * viewport.Height) + drift.Y, viewport.Height) + viewport.Y;
            var twinkle = 0.75f + (0.25f * MathF.Sin((t * star.TwinkleSpeed) + star.Phase));
            var alpha = star.Brightness * twinkle * (0.55f + (0.45f * lit)) * shown;
            painter.DrawDot(new Vector2(x, y), star.Radius * (viewport.Height / 1080f) * 1.6f, star.Color.WithAlpha(alpha), softness: 0.7f);
        }

        painter.SetAdditive(false);
        painter.SetWholeTargetVisible();
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (sky is { } picture)
        {
            Raylib.UnloadRenderTexture(picture);
            sky = null;
        }

        if (covered is { } sheetPicture)
        {
            Raylib.UnloadRenderTexture(sheetPicture);
            covered = null;
        }

        if (dimmed is { } dimmedPicture)
        {
            Raylib.UnloadRenderTexture(dimmedPicture);
            dimmed = null;
        }
    }

    private static float Wrap(float value, float span) => span <= 0 ? 0 : ((value % span) + span) % span;

    private static HostColor Scale(HostColor c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    private static HostColor Lift(HostColor c, float amount) => new(c.R + (amount * 0.4f), c.G + (amount * 0.6f), c.B + amount, c.A);

    private readonly record struct Star(Vector2 Position, float Radius, float Brightness, float TwinkleSpeed, float Phase, HostColor Color);
}
