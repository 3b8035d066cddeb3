/*
 * Compares the characters used by the Traditional Chinese text table with those the bundled font
 * maps, and fails with a string of the missing ones. The test loads both, and CodepointsOf reads
 * the font's bytes directly, going from the table directory to the character map and then through
 * its subtables. All numbers in the font are big-endian.
 */
using System.Buffers.Binary;
using Flickfall.Game.Texts;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Tests;

/// <summary>The Chinese font is a subset: a table text with a character it lacks would draw as a box.</summary>
public sealed class ChineseFontTests
{
    private const string FontPath = "assets/fonts/NotoSansTC-Bold-Subset.otf";

    [Fact]
    public void The_subset_font_has_a_glyph_for_every_character_of_the_chinese_tables()
    {
        var mapped = CodepointsOf(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, FontPath)));
        var table = GameTexts.Load(GameTexts.TraditionalChinese, new HostLog());

        // Runes rather than chars, so that a character outside the basic plane counts once and not
        // as two surrogates. Spaces and control characters need no glyph and are passed over.
        var missing = table.Values.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value)
            .Where(c => c > ' ' && !mapped.Contains(c)).Distinct().Select(c => char.ConvertFromUtf32(c)).ToList();

        // Run build/subset-cjk-font.py after changing a Chinese table.
        Assert.Equal("", string.Concat(missing));
    }

    /// <summary>Every code point of an OpenType font's Unicode character map (subtable formats 4 and 12).</summary>
    private static HashSet<int> CodepointsOf(byte[] font)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // The directory starts after a 12-byte header and has 16 bytes per table: the record
            // for i = 2 is at 44, with its tag first and the table's offset 8 bytes in.
            var record = 12 + (16 * i);
            if (font.AsSpan(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }

        Assert.True(cmap >= 0, "the font has no character map");
        var set = new HashSet<int>();
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < subtables; i++)
        {
            // Encoding records are 8 bytes each after a 4-byte header, with the offset in their
            // second half. It counts from the start of the character map, not of the font.
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + (8 * i) + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
            if (format == 4)
            {
                // The font stores twice the number of segments, hence the halving.
                var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at + 6)) / 2;
                var ends = at + 14;
                // The end codes come first, then two padding bytes, then the start codes.
                var starts = ends + (2 * segments) + 2;
                for (var s = 0; s < segments; s++)
                {
                    var end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + (2 * s)));
                    var start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + (2 * s)));
                    // c is a ushort, so after 0xFFFF it would wrap to 0 and never pass an end of
                    // 0xFFFF. Stopping at that value ends the loop; it is the closing segment's
                    // marker, not a character.
                    for (var c = start; c <= end && c != 0xFFFF; c++)
                    {
                        set.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                var groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 12));
                for (var g = 0; g < groups; g++)
                {
                    var start = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 16 + (12 * g)));
                    var end = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 20 + (12 * g)));
                    for (var c = start; c <= end; c++)
                    {
                        set.Add((int)c);
                    }
                }
            }
        }

        return set;
    }
}
