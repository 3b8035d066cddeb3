using Flickfall.Desktop.Rendering;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Desktop.Platform;

/// <summary>Gives the window the game's icon, at every size it ships, so the system picks the sharpest.</summary>
internal static class WindowIcon
{
    public static unsafe void Apply(string baseDirectory, HostLog log)
    {
        var images = new List<Image>();
        try
        {
            foreach (var size in IconArt.WindowSizes)
            {
                var image = Raylib.LoadImage(Path.Combine(baseDirectory, GameFiles.IconPath(size)));
                if (!Raylib.IsImageValid(image))
                {
                    log.LogError($"The window icon '{GameFiles.IconPath(size)}' could not be read; the window keeps the system's.");
                    return;
                }

                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }

            var all = images.ToArray();
            fixed (Image* first = all)
            {
                Raylib.SetWindowIcons(first, all.Length);   // copied by the window system
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
