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

    /// <summary>The font of each language whose script the shipped Latin font lacks (a subset holding only the glyphs its tables use).</summary>
    private static readonly Dictionary<string, string> LanguageFonts = new(StringComparer.Ordinal)
    {
        ["tc"] = "assets/fonts/NotoSansTC-Bold-Subset.otf",
    };

    /// <summary>The language fonts' files, relative to the program's folder.</summary>
    public static IEnumerable<string> LanguageFontPaths => LanguageFonts.Values;

    private readonly ConditionalWeakTable<UiText, TextLayout> layouts = [];
    private readonly Font latin;
    private readonly Font large;
    private readonly bool ownsFonts;
    private readonly string baseDirectory;
    private readonly HostLog log;
    private Font small;
    private Font? languageFont;
    private string? fontLanguage;

    private TextRenderer(Font small, Font large, bool ownsFonts, string baseDirectory, HostLog log)
    {
        latin = this.small = small;
        this.large = large;
        this.ownsFonts = ownsFonts;
        this.baseDirectory = baseDirectory;
        this.log = log;
    }

    /// <summary>Every code point the small atlas holds: printable ASCII, Latin-1 and the signs the game writes.</summary>
    public static int[] SmallCodepoints { get; } = BuildSmallCodepoints();

    public bool UsesShippedFont => ownsFonts;

    public static TextRenderer Load(string baseDirectory, HostLog log) => BeginLoad(baseDirectory).Finish(log);

    /// <summary>
    /// Starts reading the font and packing both atlases on a worker thread (a tenth of a second of work, done
    /// while the window opens); <see cref="FontLoading.Finish"/> makes their textures, which needs the window.
    /// </summary>
    public static FontLoading BeginLoad(string baseDirectory)
    {
        var path = Path.Combine(baseDirectory, FontRelativePath);
        return new FontLoading(baseDirectory, path, Task.Run(() => PackAtlases(path)));
    }

    /// <summary>Both atlases of the font file, or null when the file is missing; glyphs with no picture where it could not be read.</summary>
    private static (Atlas Small, Atlas Large)? PackAtlases(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return (Atlas.Pack(file, SmallBaseSize, SmallCodepoints), Atlas.Pack(file, LargeBaseSize, null));
    }

    /// <summary>The shipped font being read and packed; raylib's built-in font stands in when that fails.</summary>
    internal sealed class FontLoading(string baseDirectory, string path, Task<(Atlas Small, Atlas Large)?> packing)
    {
        public TextRenderer Finish(HostLog log)
        {
            if (packing.GetAwaiter().GetResult() is not var (smallAtlas, largeAtlas))
            {
                log.LogError($"Font file '{path}' is missing; using raylib's built-in font.");
                return new TextRenderer(Raylib.GetFontDefault(), Raylib.GetFontDefault(), ownsFonts: false, baseDirectory, log);
            }

            var smallFont = smallAtlas.ToFont();
            var largeFont = largeAtlas.ToFont();
            if (!Raylib.IsFontValid(smallFont) || !Raylib.IsFontValid(largeFont))
            {
                log.LogError($"Font file '{path}' could not be read; using raylib's built-in font.");
                UnloadIfValid(smallFont);
                UnloadIfValid(largeFont);
                return new TextRenderer(Raylib.GetFontDefault(), Raylib.GetFontDefault(), ownsFonts: false, baseDirectory, log);
            }

            Smooth(ref smallFont);
            Smooth(ref largeFont);
            return new TextRenderer(smallFont, largeFont, ownsFonts: true, baseDirectory, log);
        }
    }

    /// <summary>
    /// A font's glyphs at one size packed into one picture, as raylib's own font loading packs them, made without a
    /// window; <see cref="ToFont"/> puts the picture on the GPU.
    /// </summary>
    internal readonly struct Atlas
    {
        /// <summary>Pixels of space around each glyph in the picture, raylib's own.</summary>
        private const int GlyphPadding = 4;

        private readonly int baseSize;
        private readonly int glyphCount;
        private readonly GlyphInfo* glyphs;
        private readonly Rectangle* recs;
        private readonly Image picture;

        private Atlas(int baseSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image picture)
        {
            this.baseSize = baseSize;
            this.glyphCount = glyphCount;
            this.glyphs = glyphs;
            this.recs = recs;
            this.picture = picture;
        }

        /// <param name="codepoints">The code points to pack; null for printable ASCII.</param>
        public static Atlas Pack(byte[] file, int size, int[]? codepoints)
        {
            var count = codepoints?.Length ?? 95;
            fixed (byte* data = file)
            fixed (int* points = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints?.Length ?? 0, FontType.Default);
                if (glyphs == null)
                {
                    return default;
                }

                Rectangle* recs = null;
                var picture = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
                // Each glyph keeps its own picture cut from the atlas, as raylib's loading leaves it.
                for (var i = 0; i < count; i++)
                {
                    Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = Raylib.ImageFromImage(picture, recs[i]);
                }

                // Its smaller copies too, made here: the software GL driver makes them on the window's thread
                // at a cost of over a tenth of a second for both atlases.
                Raylib.ImageMipmaps(ref picture);
                return new Atlas(size, count, glyphs, recs, picture);
            }
        }

        /// <summary>The font, its picture made a texture (on the window's thread); an invalid font when packing failed.</summary>
        public Font ToFont()
        {
            if (glyphs == null)
            {
                return default;
            }

            var font = new Font
            {
                BaseSize = baseSize,
                GlyphCount = glyphCount,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Raylib.LoadTextureFromImage(picture),
            };
            Raylib.UnloadImage(picture);
            return font;
        }
    }

    /// <summary>Triangles of glyphs drawn since <see cref="BeginFrame"/> (two a glyph, outline copies included).</summary>
    public int TrianglesThisFrame { get; private set; }

    /// <summary>Starts a frame in the language in use: a switch loads that language's font before anything is drawn.</summary>
    public void BeginFrame(TextCatalog texts)
    {
        TrianglesThisFrame = 0;
        if (!ReferenceEquals(fontLanguage, texts.Language))
        {
            UseLanguage(texts);
        }
    }

    /// <summary>
    /// Loads the font of the language in use with only the glyphs its table uses (and the Latin signs every
    /// language shares); a language the Latin font writes uses that font.
    /// </summary>
    private void UseLanguage(TextCatalog texts)
    {
        fontLanguage = texts.Language;
        if (languageFont is { } old)
        {
            Raylib.UnloadFont(old);
            languageFont = null;
        }

        small = latin;
        if (!ownsFonts || !LanguageFonts.TryGetValue(texts.Language, out var relative))
        {
            return;
        }

        var path = Path.Combine(baseDirectory, relative);
        if (!File.Exists(path))
        {
            log.LogError($"Font file '{path}' for the language '{texts.Language}' is missing; its texts are drawn in the Latin font.");
            return;
        }

        var codepoints = CodepointsOf(texts.TableOf(texts.Language));
        var font = Raylib.LoadFontEx(path, SmallBaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            log.LogError($"Font file '{path}' could not be read; the '{texts.Language}' texts are drawn in the Latin font.");
            return;
        }

        Smooth(ref font);
        languageFont = font;
        small = font;
    }

    /// <summary>Every code point a table's texts use, beside those of the small atlas.</summary>
    public static int[] CodepointsOf(IReadOnlyDictionary<string, string>? table)
    {
        var set = new HashSet<int>(SmallCodepoints);
        var list = new List<int>(SmallCodepoints);
        foreach (var text in table?.Values ?? [])
        {
            for (var i = 0; i < text.Length; i++)
            {
                var c = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                if (c >= 32 && set.Add(c))
                {
                    list.Add(c);
                }
            }
        }

        return [.. list];
    }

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
        layout.Wrap(font, box.Width / fontScale);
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

            var width = layout.LineWidth(line) * fontScale;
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
            Raylib.UnloadFont(latin);
            Raylib.UnloadFont(large);
        }

        if (languageFont is { } font)
        {
            Raylib.UnloadFont(font);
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

    /// <summary>Smaller text reads from the atlas's smaller copies (made with it when it was packed).</summary>
    private static void Smooth(ref Font font)
    {
        if (font.Texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
        }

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

    /// <summary>
    /// A text split into lines of code points: the lines it was written with, each broken again where it is wider
    /// than its box. Kept until the widget's string (or number), the font or the box's width changes.
    /// </summary>
    private sealed class TextLayout
    {
        private readonly List<(int Start, int Length)> writtenLines = [];
        private readonly List<(int Start, int Length)> lines = [];
        private float[] lineWidths = new float[4];
        private uint wrapFontTexture = uint.MaxValue;
        private float wrapWidth = float.NaN;
        private bool isNumber;
        private int number;
        private int numberDigits;

        public string? Source { get; private set; }

        public int[] Codepoints { get; private set; } = new int[16];

        public int LineCount => lines.Count;

        /// <summary>Only printable ASCII: the big atlas has every glyph.</summary>
        public bool FitsLargeAtlas { get; private set; }

        public int LineStart(int line) => lines[line].Start;

        public int LineLength(int line) => lines[line].Length;

        /// <summary>Width of a line at the base size of the font it was last wrapped for, as raylib advances its glyphs.</summary>
        public float LineWidth(int line) => lineWidths[line];

        /// <summary>Breaks the written lines to fit a width (at the font's base size); nothing to do while neither changes.</summary>
        public void Wrap(Font font, float maxWidth)
        {
            // Half a pixel of slack keeps a line that just fits from flickering between one and two lines.
            if (wrapFontTexture == font.Texture.Id && MathF.Abs(wrapWidth - maxWidth) < 0.5f)
            {
                return;
            }

            wrapFontTexture = font.Texture.Id;
            wrapWidth = maxWidth;
            lines.Clear();
            var advance = new FontAdvance(font);
            foreach (var (start, length) in writtenLines)
            {
                var first = lines.Count;
                LineBreaker.Break(Codepoints.AsSpan(start, length), maxWidth + 0.5f, advance, lines);
                for (var i = first; i < lines.Count; i++)
                {
                    lines[i] = (lines[i].Start + start, lines[i].Length);
                }
            }

            if (lineWidths.Length < lines.Count)
            {
                lineWidths = new float[Math.Max(lines.Count, lineWidths.Length * 2)];
            }

            for (var i = 0; i < lines.Count; i++)
            {
                lineWidths[i] = Measure(font, lines[i].Start, lines[i].Length);
            }
        }

        public bool ShowsNumber(int value, int minDigits) => isNumber && number == value && numberDigits == minDigits;

        /// <summary>The digits of a number, zeros in front up to minDigits, written straight as code points.</summary>
        public void SetNumber(int value, int minDigits)
        {
            Source = null;
            isNumber = true;
            number = value;
            numberDigits = minDigits;
            var count = NumberLength(value, minDigits);
            if (Codepoints.Length < count)
            {
                Codepoints = new int[Math.Max(count, Codepoints.Length * 2)];
            }

            WriteNumber(Codepoints, value, minDigits);
            FitsLargeAtlas = true;
            writtenLines.Clear();
            writtenLines.Add((0, count));
            Invalidate();
        }

        public void Set(string text)
        {
            Source = text;
            isNumber = false;
            if (Codepoints.Length < text.Length)
            {
                Codepoints = new int[Math.Max(text.Length, Codepoints.Length * 2)];
            }

            var count = 0;
            var lineStart = 0;
            FitsLargeAtlas = true;
            writtenLines.Clear();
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
                    writtenLines.Add((lineStart, count - lineStart));
                    lineStart = count;
                    continue;
                }

                if (codepoint is < 32 or > 126)
                {
                    FitsLargeAtlas = false;
                }

                Codepoints[count++] = codepoint;
            }

            writtenLines.Add((lineStart, count - lineStart));
            Invalidate();
        }

        private void Invalidate()
        {
            wrapFontTexture = uint.MaxValue;
            wrapWidth = float.NaN;
        }

        private float Measure(Font font, int start, int length)
        {
            var advance = new FontAdvance(font);
            var width = 0f;
            for (var i = start; i < start + length; i++)
            {
                width += advance.Advance(Codepoints[i]);
            }

            return width;
        }
    }

    /// <summary>A glyph's advance in a font at its base size, as raylib advances it.</summary>
    private readonly struct FontAdvance(Font font) : IGlyphAdvance
    {
        public float Advance(int codepoint)
        {
            var index = Raylib.GetGlyphIndex(font, codepoint);
            var advance = font.Glyphs[index].AdvanceX;
            return advance != 0 ? advance : font.Recs[index].Width;
        }
    }
}

/// <summary>A rectangle in target pixels, y down.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height);
