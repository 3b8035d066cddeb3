using Raylib_cs;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// Pictures to draw into, made of a colour texture alone. raylib's own render texture adds a depth buffer that
/// the game's flat drawing never tests against; a software driver still makes it (a screen's worth of memory)
/// and clears it with every clear.
/// </summary>
internal static unsafe class RenderTargets
{
    /// <summary>Needs an open window; put away with raylib's UnloadRenderTexture.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }
}
