/*
 * Opens a hidden Raylib window for its graphics context, then draws, exports and reads back one
 * PNG per entry of IconArt.Sizes. The bytes gather in a dictionary keyed by size, and both
 * containers are built from it once the loop ends. Failing to open the window or export a PNG
 * returns 1, success 0.
 */
using Flickfall.Desktop.Platform;
using Flickfall.Desktop.Rendering;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Bench;

/// <summary>
/// Makes the game's icon: draws it with the game's painter at every size into PNGs, then packs them into the Windows
/// .ico and the macOS .icns. Needs a display (build/make-icon.sh runs it under a virtual screen).
/// </summary>
internal static class IconCase
{
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        var log = new HostLog();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Has to precede InitWindow, which reads the flags as it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Flickfall icon");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?).");
            return 1;
        }

        try
        {
            var shader = SpriteShader.Load(log.LogError);   // the painter disposes it
            // Disposed on leaving the try block, so before the finally closes the window and its
            // graphics context.
            using var painter = new Painter(shader);
            var tessellator = new ShapeTessellator();
            var mesh = new ShapeMesh();
            var pngs = new Dictionary<int, byte[]>();
            foreach (var size in IconArt.Sizes)
            {
                var image = IconArt.Draw(size, painter, tessellator, mesh);
                var path = Path.Combine(folder, IconArt.FileName(size));
                var written = Raylib.ExportImage(image, path);
                // Unloaded before the result is checked, so the early return leaves no image
                // behind.
                Raylib.UnloadImage(image);
                if (!written)
                {
                    Console.Error.WriteLine($"The icon could not be written to '{path}'.");
                    return 1;
                }

                pngs[size] = File.ReadAllBytes(path);
                Console.WriteLine($"icon_{size}: {path}");
            }

            // Sizes named by IcoSizes or IcnsEntries must also be in IconArt.Sizes, or the lookup
            // throws KeyNotFoundException.
            File.WriteAllBytes(Path.Combine(folder, "flickfall.ico"), IconFiles.Ico([.. IconFiles.IcoSizes.Select(size => (size, pngs[size]))]));
            File.WriteAllBytes(Path.Combine(folder, "flickfall.icns"), IconFiles.Icns([.. IconFiles.IcnsEntries.Select(e => (e.Type, pngs[e.Size]))]));
            Console.WriteLine($"icon_containers: {Path.Combine(folder, "flickfall.ico")}, {Path.Combine(folder, "flickfall.icns")}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
