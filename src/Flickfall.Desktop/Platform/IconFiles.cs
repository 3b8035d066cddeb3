using System.Buffers.Binary;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// Writes the icon's PNGs into the two containers other systems want: a Windows .ico and a macOS .icns. Both simply
/// hold PNG data, one entry a size.
/// </summary>
internal static class IconFiles
{
    /// <summary>Sizes a Windows icon holds (256 is the largest the format can name).</summary>
    public static IReadOnlyList<int> IcoSizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The macOS icon's entries: its type codes and the size of PNG each holds (the @2x types twice the points).</summary>
    public static IReadOnlyList<(string Type, int Size)> IcnsEntries { get; } =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>An .ico of PNG entries, smallest first.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int headerSize = 6;
        const int entrySize = 16;
        var length = headerSize + (entrySize * images.Count) + images.Sum(i => i.Png.Length);
        var file = new byte[length];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);   // a picture of kind "icon"
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        var offset = headerSize + (entrySize * images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size is < 1 or > 256)
            {
                throw new ArgumentOutOfRangeException(nameof(images), size, "An .ico holds pictures of 1 to 256 pixels.");
            }

            var entry = span.Slice(headerSize + (entrySize * i), entrySize);
            entry[0] = (byte)(size == 256 ? 0 : size);   // 0 stands for 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);    // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);   // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return file;
    }

    /// <summary>An .icns of PNG entries, in the order given.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        const int chunkHeader = 8;
        var length = chunkHeader + entries.Sum(e => chunkHeader + e.Png.Length);
        var file = new byte[length];
        var span = file.AsSpan();
        WriteType(span, "icns");
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)length);
        var offset = chunkHeader;
        foreach (var (type, png) in entries)
        {
            WriteType(span[offset..], type);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(chunkHeader + png.Length));
            png.CopyTo(span[(offset + chunkHeader)..]);
            offset += chunkHeader + png.Length;
        }

        return file;
    }

    private static void WriteType(Span<byte> at, string type)
    {
        if (type.Length != 4)
        {
            throw new ArgumentException($"An icns type has four letters: '{type}'.", nameof(type));
        }

        for (var i = 0; i < 4; i++)
        {
            at[i] = (byte)type[i];
        }
    }
}
