using System.Numerics;
using Flickfall.Desktop.Platform;
using Flickfall.Host;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// Draws each frame of the host into a picture and letterboxes that picture into the window. A frame that may be
/// saved is drawn at the game's screen size (1920×1080), the size of every screenshot. Otherwise the frame is
/// drawn at the size it is shown, never above the screen size: a smaller window costs fewer pixels, and its
/// picture is not blurred by scaling. When the window is just that size, the frame goes straight into it,
/// saving a full-screen copy.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly int canvasWidth;
    private readonly int canvasHeight;
    private RenderTexture2D target;
    private readonly Painter painter;
    private readonly TextRenderer text;
    private readonly Backdrop backdrop = new();
    private readonly WorldRenderer world = new();
    private readonly UiRenderer ui;
    private bool direct;
    private bool windowOpen;

    private int frameWidth;
    private int frameHeight;

    private FrameRenderer(RenderTexture2D target, Painter painter, TextRenderer text)
    {
        this.target = target;
        canvasWidth = frameWidth = target.Texture.Width;
        canvasHeight = frameHeight = target.Texture.Height;
        this.painter = painter;
        this.text = text;
        ui = new UiRenderer(text);
    }

    /// <summary>The game's screen size: the picture the window letterboxes, and the size of a screenshot.</summary>
    public int Width => canvasWidth;

    public int Height => canvasHeight;

    /// <summary>Triangles the last <see cref="Render"/> sent (shapes, ribbons, dots and text).</summary>
    public int TrianglesLastFrame => painter.TrianglesThisFrame + text.TrianglesThisFrame;

    /// <summary>When set, each frame records into it what its interface drew (the pictures of --shots).</summary>
    public DrawnInterface? DrawnInterface
    {
        get => ui.Drawn;
        set => ui.Drawn = value;
    }

    /// <summary>Needs an open window (a GL context).</summary>
    public static FrameRenderer Create(GameHost host, string baseDirectory, HostLog log) =>
        Create(host.Screen.Width, host.Screen.Height, TextRenderer.BeginLoad(baseDirectory), log);

    /// <summary>Needs an open window (a GL context); the fonts were started before it opened.</summary>
    /// <param name="screenWidth">The game's screen size (the host's), in pixels.</param>
    public static FrameRenderer Create(int screenWidth, int screenHeight, TextRenderer.FontLoading fonts, HostLog log)
    {
        var target = RenderTargets.Load(screenWidth, screenHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var shader = SpriteShader.Load(log.LogError);
        var text = fonts.Finish(log);
        return new FrameRenderer(target, new Painter(shader), text);
    }

    /// <summary>
    /// The world's brightness under the global light: dimmed for mood at low intensity but never so dark that
    /// the play cannot be read.
    /// </summary>
    public static float WorldLight(float globalLightIntensity) =>
        float.IsFinite(globalLightIntensity) ? Math.Clamp(0.55f + (0.45f * globalLightIntensity), 0.4f, 1.6f) : 1f;

    /// <summary>
    /// Chooses the coming frame's size and where it is drawn: straight into the window when the window shows it
    /// pixel for pixel and the picture need not be read back, else into the picture (resized if need be).
    /// </summary>
    /// <param name="keepPicture">A screenshot may be taken of this frame after it is shown.</param>
    public void BeginFrame(in Letterbox letterbox, bool keepPicture)
    {
        var (width, height) = keepPicture ? (canvasWidth, canvasHeight) : FrameSize(letterbox);
        direct = !keepPicture && ShowsPixelForPixel(letterbox, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), width, height);
        frameWidth = width;
        frameHeight = height;
        if (!direct && (target.Texture.Width != width || target.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(target);
            target = RenderTargets.Load(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>The size a frame is drawn at: the size the window shows the picture at, at most the game's screen size.</summary>
    public static (int Width, int Height) FrameSize(in Letterbox letterbox)
    {
        var scale = Math.Min(1f, letterbox.Scale);
        return (Math.Clamp((int)MathF.Round(letterbox.PictureWidth * scale), 1, letterbox.PictureWidth),
            Math.Clamp((int)MathF.Round(letterbox.PictureHeight * scale), 1, letterbox.PictureHeight));
    }

    /// <summary>Whether the window's pixels are a frame's of this size: the window's own size, no bars, no high-DPI stretch.</summary>
    public static bool ShowsPixelForPixel(in Letterbox letterbox, int screenWidth, int screenHeight, int frameWidth, int frameHeight) =>
        letterbox.OffsetX == 0f && letterbox.OffsetY == 0f
        && screenWidth == frameWidth && screenHeight == frameHeight
        && MathF.Abs(letterbox.Width - frameWidth) < 0.5f && MathF.Abs(letterbox.Height - frameHeight) < 0.5f;

    /// <summary>The host's draw hook: the whole frame into the picture (or the window, see <see cref="BeginFrame"/>).</summary>
    public void Render(GameHost host)
    {
        var camera = host.MainCamera;
        var lit = WorldLight(host.Drawing.GlobalLightIntensity);
        var viewport = ViewportPixels(camera.Viewport, frameWidth, frameHeight);

        var sheet = world.Prepare(host, viewport, lit);
        backdrop.Prepare(painter, viewport, camera.Background, sheet, lit);
        if (direct)
        {
            if (!windowOpen)
            {
                Raylib.BeginDrawing();
                windowOpen = true;
            }
        }
        else
        {
            Raylib.BeginTextureMode(target);
        }

        var clipped = viewport.X > 0.5f || viewport.Y > 0.5f || viewport.Width < frameWidth - 0.5f || viewport.Height < frameHeight - 0.5f;
        if (clipped || !backdrop.CopiesSky(lit))
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        painter.Begin(frameWidth, frameHeight);
        text.BeginFrame(host.Texts);
        if (clipped)
        {
            painter.BeginScissor((int)viewport.X, (int)viewport.Y, (int)MathF.Ceiling(viewport.Width), (int)MathF.Ceiling(viewport.Height));
        }

        var cameraPixels = camera.ViewCentre * (viewport.Height / (2 * MathF.Max(0.01f, camera.OrthographicSize)));
        backdrop.Draw(painter, viewport, world.VisibleBelowAll, frameHeight, direct ? 0u : target.Id, cameraPixels, lit, host.Time.RealSeconds);
        world.Draw(host, painter);
        if (clipped)
        {
            painter.EndScissor();
        }

        ui.Draw(host, painter, frameWidth, frameHeight);
        painter.End();
        if (!direct)
        {
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Shows the frame: the window drawn into directly, or the last picture scaled to fit with black bars.</summary>
    public void Present(Letterbox letterbox)
    {
        if (direct && windowOpen)
        {
            windowOpen = false;
            Raylib.EndDrawing();
            return;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render textures are stored bottom-up: a negative source height turns the picture the right way round.
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var destination = new Rectangle(letterbox.OffsetX, letterbox.OffsetY, letterbox.Width, letterbox.Height);
        Raylib.DrawTexturePro(target.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last picture as a PNG; false when it could not be written (or the frame went straight to the window).</summary>
    public bool SaveScreenshot(string path)
    {
        if (direct)
        {
            return false;
        }

        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        text.Dispose();
        backdrop.Dispose();
        painter.Dispose();
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>The camera's normalised viewport (origin lower-left) in target pixels (origin top-left).</summary>
    public static RectangleF ViewportPixels(Vector4 viewport, int width, int height)
    {
        var x = Math.Clamp(viewport.X, 0f, 1f);
        var y = Math.Clamp(viewport.Y, 0f, 1f);
        var w = Math.Clamp(viewport.Z, 0f, 1f - x);
        var h = Math.Clamp(viewport.W, 0f, 1f - y);
        if (!float.IsFinite(x + y + w + h))
        {
            return new RectangleF(0, 0, width, height);
        }

        return new RectangleF(x * width, (1f - y - h) * height, w * width, h * height);
    }
}
