using System.Numerics;
using System.Runtime.CompilerServices;
using Flickfall.Host.Services;
using Flickfall.Host.UI;
using Raylib_cs;
using HostColor = Flickfall.Host.Drawing.Color;

namespace Flickfall.Desktop.Rendering;

/// <summary>
/// Draws UI text in the shipped TrueType font (raylib's own font when the file is missing). Each text's code
/// points and line widths are worked out once per new string and kept beside the widget, so drawing the same
/// text every frame allocates nothing.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    public const string FontRelativePath = "assets/fonts/DejaVuSans-Bold.ttf";

    /// <summary>Text at least this tall (in target pixels) uses the big atlas.</summary>
    private const float LargeFontThreshold = 72f;
    private const int SmallBaseSize = 64;
    private const int LargeBaseSize = 160;

    /// <summary>Space between lines, as a fraction of the font size.</summary>
    private const float LineGap = 0.12f;

    private readonly ConditionalWeakTable<UiText, TextLayout> layouts = [];
    private readonly Font small;
    private readonly Font large;
    private readonly bool ownsFonts;

    private TextRenderer(Font small, Font large, bool ownsFonts)
    {
        this.small = small;
        this.large = large;
        this.ownsFonts = ownsFonts;
    }

    /// <summary>Every code point the small atlas holds: printable ASCII, Latin-1 and the signs the game writes.</summary>
    public static int[] SmallCodepoints { get; } = BuildSmallCodepoints();

    public bool UsesShippedFont => ownsFonts;

    public static TextRenderer Load(string baseDirectory, HostLog log)
    {
        var path = Path.Combine(baseDirectory, FontRelativePath);
        if (!File.Exists(path))
        {
            log.LogError($"Font file '{path}' is missing; using raylib's built-in font.");
            return new TextRenderer(Raylib.GetFontDefault(), Raylib.GetFontDefault(), ownsFonts: false);
        }

        var smallFont = Raylib.LoadFontEx(path, SmallBaseSize, SmallCodepoints, SmallCodepoints.Length);
        var largeFont = Raylib.LoadFontEx(path, LargeBaseSize, null!, 0);   // null: printable ASCII only
        if (!Raylib.IsFontValid(smallFont) || !Raylib.IsFontValid(largeFont))
        {
            log.LogError($"Font file '{path}' could not be read; using raylib's built-in font.");
            UnloadIfValid(smallFont);
            UnloadIfValid(largeFont);
            return new TextRenderer(Raylib.GetFontDefault(), Raylib.GetFontDefault(), ownsFonts: false);
        }

        Smooth(ref smallFont);
        Smooth(ref largeFont);
        return new TextRenderer(smallFont, largeFont, ownsFonts: true);
    }

    /// <summary>Triangles of glyphs drawn since <see cref="BeginFrame"/> (two a glyph, outline copies included).</summary>
    public int TrianglesThisFrame { get; private set; }

    public void BeginFrame() => TrianglesThisFrame = 0;

    /// <summary>Draws a text widget in its rectangle (target pixels, y down), with an outline behind it when given.</summary>
    /// <param name="fade">Multiplies the text's opacity (a label on a button that cannot be used).</param>
    public void Draw(UiText text, in RectangleF box, float scale, UiOutline? outline, float fade = 1f)
    {
        if (text.IsEmpty || text.Color.A <= 0.004f)
        {
            return;
        }

        var size = text.FontSize * scale;
        if (!float.IsFinite(size) || size < 1f)
        {
            return;
        }

        var layout = LayoutOf(text);
        var font = size >= LargeFontThreshold && layout.FitsLargeAtlas ? large : small;
        var fontScale = size / font.BaseSize;
        var lineHeight = size * (1 + LineGap);
        var blockHeight = (layout.LineCount * lineHeight) - (size * LineGap);
        var top = box.Y + ((box.Height - blockHeight) / 2);
        var color = Painter.ToRaylib(fade < 1f ? text.Color.WithAlpha(text.Color.A * fade) : text.Color);
        var outlineColor = outline == null ? default : Painter.ToRaylib(outline.Color);
        var outlineWidth = outline == null ? 0f : outline.Width * scale;

        for (var line = 0; line < layout.LineCount; line++)
        {
            var count = layout.LineLength(line);
            if (count == 0)
            {
                continue;
            }

            var width = layout.LineWidth(font, line) * fontScale;
            var x = text.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + ((box.Width - width) / 2),
            };
            var position = new Vector2(MathF.Round(x), MathF.Round(top + (line * lineHeight)));
            fixed (int* codepoints = &layout.Codepoints[layout.LineStart(line)])
            {
                if (outlineWidth > 0 && outlineColor.A > 0)
                {
                    for (var k = 0; k < 8; k++)
                    {
                        var (sin, cos) = MathF.SinCos(MathF.Tau * k / 8);
                        Raylib.DrawTextCodepoints(font, codepoints, count, position + (new Vector2(cos, sin) * outlineWidth), size, 0f, outlineColor);
                    }

                    TrianglesThisFrame += 16 * count;
                }

                Raylib.DrawTextCodepoints(font, codepoints, count, position, size, 0f, color);
                TrianglesThisFrame += 2 * count;
            }
        }
    }

    public void Dispose()
    {
        if (ownsFonts)
        {
            Raylib.UnloadFont(small);
            Raylib.UnloadFont(large);
        }
    }

    private TextLayout LayoutOf(UiText text)
    {
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            layouts.Add(text, layout);
        }

        if (text.ShowsNumber)
        {
            if (!layout.ShowsNumber(text.Number, text.NumberDigits))
            {
                layout.SetNumber(text.Number, text.NumberDigits);
            }
        }
        else if (!ReferenceEquals(layout.Source, text.Text))
        {
            layout.Set(text.Text);
        }

        return layout;
    }

    private static void Smooth(ref Font font)
    {
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    private static void UnloadIfValid(Font font)
    {
        if (Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
        }
    }

    private static int[] BuildSmallCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        // Dashes, quotes, bullet, ellipsis, minus, arrows, comparison signs, a star, a tick, infinity, the euro.
        int[] extras =
        [
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2212, 0x2190, 0x2191, 0x2192,
            0x2193, 0x2264, 0x2265, 0x2260, 0x2605, 0x2713, 0x221E, 0x20AC, 0x00D7, 0x00F7, 0x03C6, 0x03B8,
        ];
        foreach (var c in extras)
        {
            if (!list.Contains(c))
            {
                list.Add(c);
            }
        }

        return [.. list];
    }

    /// <summary>Code points a number takes as <see cref="UiText.SetNumber"/> shows it: its digits, at least minDigits, and a sign.</summary>
    public static int NumberLength(int value, int minDigits)
    {
        var digits = 1;
        for (var rest = Math.Abs((long)value) / 10; rest > 0; rest /= 10)
        {
            digits++;
        }

        return Math.Max(digits, minDigits) + (value < 0 ? 1 : 0);
    }

    /// <summary>Writes a number's code points (zeros in front up to minDigits, a minus sign first); returns how many.</summary>
    public static int WriteNumber(Span<int> into, int value, int minDigits)
    {
        var count = NumberLength(value, minDigits);
        var magnitude = Math.Abs((long)value);
        var first = value < 0 ? 1 : 0;
        if (value < 0)
        {
            into[0] = '-';
        }

        for (var i = count - 1; i >= first; i--)
        {
            into[i] = '0' + (int)(magnitude % 10);
            magnitude /= 10;
        }

        return count;
    }

    /// <summary>A text split into lines of code points, kept until the widget's string (or number) changes.</summary>
    private sealed class TextLayout
    {
        private int[] lineStarts = new int[4];
        private int[] lineLengths = new int[4];
        private float[] lineWidths = new float[4];
        private uint widthsFontTexture;
        private bool isNumber;
        private int number;
        private int numberDigits;

        public string? Source { get; private set; }

        public int[] Codepoints { get; private set; } = new int[16];

        public int LineCount { get; private set; }

        /// <summary>Only printable ASCII: the big atlas has every glyph.</summary>
        public bool FitsLargeAtlas { get; private set; }

        public int LineStart(int line) => lineStarts[line];

        public int LineLength(int line) => lineLengths[line];

        /// <summary>Width of a line at the font's base size, measured as raylib advances its glyphs.</summary>
        public float LineWidth(Font font, int line)
        {
            if (widthsFontTexture != font.Texture.Id)
            {
                for (var i = 0; i < LineCount; i++)
                {
                    lineWidths[i] = Measure(font, lineStarts[i], lineLengths[i]);
                }

                widthsFontTexture = font.Texture.Id;
            }

            return lineWidths[line];
        }

        public bool ShowsNumber(int value, int minDigits) => isNumber && number == value && numberDigits == minDigits;

        /// <summary>The digits of a number, zeros in front up to minDigits, written straight as code points.</summary>
        public void SetNumber(int value, int minDigits)
        {
            Source = null;
            isNumber = true;
            number = value;
            numberDigits = minDigits;
            widthsFontTexture = uint.MaxValue;
            var count = NumberLength(value, minDigits);
            if (Codepoints.Length < count)
            {
                Codepoints = new int[Math.Max(count, Codepoints.Length * 2)];
            }

            WriteNumber(Codepoints, value, minDigits);
            LineCount = 0;
            FitsLargeAtlas = true;
            StartLine(0);
            lineLengths[0] = count;
        }

        public void Set(string text)
        {
            Source = text;
            isNumber = false;
            widthsFontTexture = uint.MaxValue;
            if (Codepoints.Length < text.Length)
            {
                Codepoints = new int[Math.Max(text.Length, Codepoints.Length * 2)];
            }

            var count = 0;
            LineCount = 0;
            FitsLargeAtlas = true;
            StartLine(0);
            for (var i = 0; i < text.Length; i++)
            {
                int codepoint = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }

                if (codepoint == '\r')
                {
                    continue;
                }

                if (codepoint == '\n')
                {
                    lineLengths[LineCount - 1] = count - lineStarts[LineCount - 1];
                    StartLine(count);
                    continue;
                }

                if (codepoint is < 32 or > 126)
                {
                    FitsLargeAtlas = false;
                }

                Codepoints[count++] = codepoint;
            }

            lineLengths[LineCount - 1] = count - lineStarts[LineCount - 1];
        }

        private void StartLine(int start)
        {
            if (LineCount == lineStarts.Length)
            {
                Array.Resize(ref lineStarts, lineStarts.Length * 2);
                Array.Resize(ref lineLengths, lineLengths.Length * 2);
                Array.Resize(ref lineWidths, lineWidths.Length * 2);
            }

            lineStarts[LineCount] = start;
            lineLengths[LineCount] = 0;
            LineCount++;
        }

        private float Measure(Font font, int start, int length)
        {
            var width = 0f;
            for (var i = start; i < start + length; i++)
            {
                var index = Raylib.GetGlyphIndex(font, Codepoints[i]);
                var advance = font.Glyphs[index].AdvanceX;
                width += advance != 0 ? advance : font.Recs[index].Width;
            }

            return width;
        }
    }
}

/// <summary>A rectangle in target pixels, y down.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height);
