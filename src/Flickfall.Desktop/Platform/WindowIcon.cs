using Flickfall.Desktop.Rendering;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Desktop.Platform;

/// <summary>Gives the window the game's icon, at every size it ships, so the system picks the sharpest.</summary>
internal static class WindowIcon
{
    /// <summary>Starts reading the pictures on a worker thread (they need no window); <see cref="Loading.Apply"/> gives them to the window.</summary>
    public static Loading BeginLoad(string baseDirectory) => new(Task.Run(() => Read(baseDirectory)));

    /// <summary>Every size's picture as RGBA, or the file that could not be read (the pictures read so far put away).</summary>
    private static (Image[]? Images, string? Unreadable) Read(string baseDirectory)
    {
        var images = new List<Image>();
        foreach (var size in IconArt.WindowSizes)
        {
            var image = Raylib.LoadImage(Path.Combine(baseDirectory, GameFiles.IconPath(size)));
            if (!Raylib.IsImageValid(image))
            {
                Unload(images);
                return (null, GameFiles.IconPath(size));
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }

        return ([.. images], null);
    }

    private static void Unload(IEnumerable<Image> images)
    {
        foreach (var image in images)
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The icon's pictures being read.</summary>
    internal sealed class Loading(Task<(Image[]? Images, string? Unreadable)> reading)
    {
        public unsafe void Apply(HostLog log)
        {
            var (images, unreadable) = reading.GetAwaiter().GetResult();
            if (images == null)
            {
                log.LogError($"The window icon '{unreadable}' could not be read; the window keeps the system's.");
                return;
            }

            try
            {
                fixed (Image* first = images)
                {
                    Raylib.SetWindowIcons(first, images.Length);   // copied by the window system
                }
            }
            finally
            {
                Unload(images);
            }
        }
    }
}
