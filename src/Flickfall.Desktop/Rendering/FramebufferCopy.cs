using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// Copies a render texture's pixels into the bound target without shading them: a software GL driver does it as
/// a plain memory copy, far cheaper than drawing a full-screen picture through a shader.
/// </summary>
internal static partial class FramebufferCopy
{
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>
    /// Copies <paramref name="source"/> whole onto the bound target with its top-left at (x, y) in target pixels
    /// (y down), the target <paramref name="targetHeight"/> high. Queued draws are flushed first so they stay below.
    /// </summary>
    public static void Copy(in RenderTexture2D source, int x, int y, int targetHeight, uint targetFramebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        var width = source.Texture.Width;
        var height = source.Texture.Height;
        // Framebuffer rows count from the bottom.
        var bottom = targetHeight - y - height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, source.Id);
        BlitFramebuffer(0, 0, width, height, x, bottom, x + width, bottom + height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, targetFramebuffer);
    }

    // Raylib-cs binds this entry point without its arguments; the native one takes the two rectangles and the mask.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
