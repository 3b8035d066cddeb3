/*
 * Reads the icon files byte by byte and compares their contents with the lists in IconFiles and
 * IconArt. The .ico and .icns tests walk each container's own table and hand every image in it to
 * PngWidth, which also checks that it is a square PNG. Those two files are found through
 * RepositoryRoot, while the window icons are read from beside the test program, where the game
 * would load them.
 */
using System.Buffers.Binary;
using System.Text;
using Flickfall.Desktop.Platform;
using Flickfall.Desktop.Rendering;

namespace Flickfall.Desktop.Tests;

/// <summary>The icon files the repository ships (made by the bench's icon case) hold the game's icon at every size each system asks for.</summary>
public class IconFilesTests
{
    private static readonly string Root = RepositoryRoot();
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    [Fact]
    public void The_windows_icon_holds_a_png_of_each_size_it_names()
    {
        var ico = File.ReadAllBytes(Path.Combine(Root, "build/icon/flickfall.ico"));

        // An .ico file is little-endian: type 1 (icon) at byte 2, the number of images at byte 4,
        // and the entries from byte 6, 16 bytes each.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The width is one byte, which cannot hold 256, so the format writes that size as 0.
            var named = entry[0] == 0 ? 256 : entry[0];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length, $"entry {i} runs past the file's end");
            Assert.Equal(named, PngWidth(ico.AsSpan(offset, length)));
            sizes.Add(named);
        }

        Assert.Equal(IconFiles.IcoSizes, sizes);
    }

    [Fact]
    public void The_macos_icon_holds_a_png_of_each_type_at_its_pixel_size()
    {
        var icns = File.ReadAllBytes(Path.Combine(Root, "build/icon/flickfall.icns"));

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // An .icns file is big-endian, and the length in its header counts the whole file, header
        // included.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var entries = new List<(string, int)>();
        for (var offset = 8; offset < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, offset, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(offset + 4));
            // A chunk's length includes its own 8-byte header. Without this check a length of 0
            // would keep the loop at the same offset for ever.
            Assert.True(length > 8 && offset + length <= icns.Length, $"chunk '{type}' has a bad length");
            entries.Add((type, PngWidth(icns.AsSpan(offset + 8, length - 8))));
            offset += length;
        }

        Assert.Equal(IconFiles.IcnsEntries, entries);
    }

    [Fact]
    public void Every_window_icon_the_program_loads_is_shipped_at_its_size()
    {
        foreach (var size in IconArt.WindowSizes)
        {
            var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, GameFiles.IconPath(size)));
            Assert.Equal(size, PngWidth(png));
        }
    }

    private static int PngWidth(ReadOnlySpan<byte> png)
    {
        // A PNG has 8 signature bytes, then the first chunk's length and type, so the width is at
        // byte 16 and the height at byte 20.
        Assert.True(png.Length > 24 && png[..8].SequenceEqual(PngSignature), "not a PNG");
        Assert.Equal(BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));   // square
        return BinaryPrimitives.ReadInt32BigEndian(png[16..]);
    }

    private static string RepositoryRoot()
    {
        // Parent is null above the drive's root, which ends the climb and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Flickfall.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (Flickfall.slnx) is not above " + AppContext.BaseDirectory);
    }
}
