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
    public static void Copy(in RenderTexture2D source, int x, int y, int targetHeight, uint targetFramebuffer) =>
        CopyRows(source, 0, source.Texture.Height, x, y, targetHeight, targetFramebuffer);

    /// <summary>As <see cref="Copy"/>, only the source's rows from <paramref name="firstRow"/> (counted from the top) up to <paramref name="endRow"/>.</summary>
    public static void CopyRows(in RenderTexture2D source, int firstRow, int endRow, int x, int y, int targetHeight, uint targetFramebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        var width = source.Texture.Width;
        var height = source.Texture.Height;
        firstRow = Math.Clamp(firstRow, 0, height);
        endRow = Math.Clamp(endRow, firstRow, height);
        if (endRow == firstRow)
        {
            return;
        }

        // Framebuffer rows count from the bottom.
        var sourceBottom = height - endRow;
        var sourceTop = height - firstRow;
        var bottom = targetHeight - y - height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, source.Id);
        BlitFramebuffer(0, sourceBottom, width, sourceTop, x, bottom + sourceBottom, x + width, bottom + sourceTop, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, targetFramebuffer);
    }

    // Raylib-cs binds this entry point without its arguments; the native one takes the two rectangles and the mask.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int sourceX0, int sourceY0, int sourceX1, int sourceY1, int destinationX0, int destinationY0, int destinationX1, int destinationY1, int bufferMask);
}
