/*
 * Runs the game host without a window and compares what its scenes show with the text tables and
 * the boxes. Open starts a host in one language and scene, PlayerTexts gathers the texts, Load
 * reads glyph widths from the font file, and TooWide turns both into messages. The first theory
 * collects the misses of all scenes before it asserts, so one failure lists them together. The
 * second switches the language of a running host and compares the texts before and after.
 */
using Flickfall.Desktop.Rendering;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Game.Texts;
using Flickfall.Host;
using Flickfall.Host.Services;
using Flickfall.Host.UI;
using Raylib_cs;

namespace Flickfall.Desktop.Tests;

/// <summary>
/// Walks every screen in every language and measures each text with the glyph advances of the font the renderer
/// draws that language in: no line is wider than its box, and every word a player reads comes from the tables.
/// </summary>
public sealed unsafe partial class TextFitTests : IDisposable
{
    private static readonly string[] Scenes = [GameScenes.Menu, GameScenes.Main, GameScenes.SkillTree, GameScenes.Tutorial, ReplaysScene.Name, HistoryScene.Name];
    /// <summary>
    /// Glyph widths are held in pixels at this font size, so a box must be converted to the same
    /// scale before the two are compared.
    /// </summary>
    private const int BaseSize = 64;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-textfit-" + Guid.NewGuid().ToString("N"));

    public TextFitTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A font's advances at the renderer's base size, read from the font file (no window needed).</summary>
    private readonly struct Advances(Dictionary<int, float> widths, float fallback) : IGlyphAdvance
    {
        /// <summary>
        /// A codepoint that was not loaded counts as the fallback, a full 64 at base size, so a
        /// missing glyph makes its line wider instead of vanishing from the sum.
        /// </summary>
        public float Advance(int codepoint) => widths.TryGetValue(codepoint, out var w) ? w : fallback;
    }

    private static Advances Load(string relativePath, int[] codepoints)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, relativePath));
        var widths = new Dictionary<int, float>();
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, points, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, relativePath + " could not be read");
            for (var i = 0; i < codepoints.Length; i++)
            {
                // A glyph without an advance takes the width of its image, so it does not count as
                // zero.
                widths[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
            }

            // The glyphs are native memory; the widths have been copied out by now.
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }

        return new Advances(widths, BaseSize);
    }

    /// <summary>
    /// The language is set before the scene loads, so the scene opens in it, and three frames let
    /// the layout settle before anything is measured.
    /// </summary>
    private GameHost Open(string language, string scene)
    {
        var host = new GameHost(new HostOptions { Seed = 3, DataDirectory = folder, Log = new HostLog() });
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        Assert.True(host.Texts.SetLanguage(language));
        host.Scenes.LoadSceneNow(scene);
        host.RunFrames(3, 1f / 60f);
        return host;
    }

    private static List<UiText> PlayerTexts(GameHost host)
    {
        var texts = new List<UiText>();
        var each = new List<UiText>();
        foreach (var root in host.Scenes.Roots)
        {
            // The debug menu and the skill tree's debug strip are for developers, not players.
            if (root.Name is not ("DebugMenu" or "DebugStrip"))
            {
                each.Clear();
                // Inactive objects count too, so panels hidden at this moment are also checked.
                root.GetComponentsInChildren(each, includeInactive: true);
                texts.AddRange(each.Where(t => !t.IsEmpty && !InDebugStrip(t)));
            }
        }

        return texts;
    }

    /// <summary>
    /// Climbs from the text to its root, since the name check in PlayerTexts sees only roots and a
    /// strip may hang deeper.
    /// </summary>
    private static bool InDebugStrip(UiText text)
    {
        for (var o = text.GameObject; o != null; o = o.Parent)
        {
            if (o.Name == "DebugStrip")
            {
                return true;
            }
        }

        return false;
    }

    public static TheoryData<string> Languages => [.. GameTexts.Languages];

    /// <summary>
    /// Suffixes put after a text's key to find its variants; a key without such an entry in the
    /// table simply adds no variant.
    /// </summary>
    private static readonly string[] DeviceVariants = [".gamepad", ".keyboard", ".tap", ".tap.gamepad", ".tap.keyboard"];

    [System.Text.RegularExpressions.GeneratedRegex(@"\{[a-z]+\}")]
    private static partial System.Text.RegularExpressions.Regex Placeholder();

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_on_every_screen_comes_from_the_tables_and_fits_its_box(string language)
    {
        var notKeyed = new List<string>();
        var tooWide = new List<string>();
        foreach (var scene in Scenes)
        {
            var host = Open(language, scene);
            var font = language == GameTexts.TraditionalChinese
                ? Load("assets/fonts/NotoSansTC-Bold-Subset.otf", TextRenderer.CodepointsOf(host.Texts.TableOf(language)))
                : Load(TextRenderer.FontRelativePath, TextRenderer.SmallCodepoints);
            var table = new HashSet<string>(host.Texts.TableOf(language)!.Values);
            foreach (var text in PlayerTexts(host))
            {
                var shown = text.Text;
                // A keyed text needs its key in the table. One without a key passes when it holds
                // no letter, such as "12/30", or when it equals a table value.
                if (text.TextKey is { } key ? !host.Texts.TableOf(language)!.ContainsKey(key) : shown.Any(char.IsLetter) && !table.Contains(shown))
                {
                    notKeyed.Add($"{scene}/{text.GameObject.Name}: \"{shown}\" is not in the {language} text table");
                }

                // The words of the other devices and of tap-to-aim show in the same box, their values at two digits.
                var variants = text.TextKey is { } shownKey
                    ? DeviceVariants.Select(v => host.Texts.TableOf(language)!.GetValueOrDefault(shownKey + v)).OfType<string>().Select(t => Placeholder().Replace(t, "00"))
                    : [];
                foreach (var each in variants.Prepend(shown))
                {
                    tooWide.AddRange(TooWide(font, text, each, $"{scene}/{text.GameObject.Name}"));
                }
            }

            // The skills' descriptions are handed out by number, one at a time: each one is measured in the panel's box.
            if (host.Scenes.FindComponent<SkillTreeDescription>() is { } panel)
            {
                foreach (var entry in panel.textGetter.textData.allTexts)
                {
                    tooWide.AddRange(TooWide(font, panel.desText, entry.textText, $"{scene}/{entry.textName}"));
                }
            }
        }

        Assert.True(notKeyed.Count == 0, "Texts a player reads that are not in the text tables:\n" + string.Join("\n", notKeyed.Distinct()));
        Assert.True(tooWide.Count == 0, "Lines wider than their box:\n" + string.Join("\n", tooWide.Distinct()));
    }

    /// <summary>The lines of <paramref name="shown"/> wider than the box of <paramref name="text"/>, said where.</summary>
    private static IEnumerable<string> TooWide(Advances font, UiText text, string shown, string where)
    {
        // The nearest box at or above the text counts; a text without one has nothing to overflow
        // and yields no message.
        var rect = text.GameObject.GetComponentInParent<UiRect>();
        if (rect == null)
        {
            yield break;
        }

        var size = text.FontSize * MathF.Abs(text.GameObject.LossyScale.Y);
        // The box is scaled to base size once, instead of each line to the font size: at size 32
        // and scale 1 a 400 px box has room for 400 / 0.5 = 800 units, and a line fails above 801.
        var room = rect.Box.Width / (size / BaseSize);
        foreach (var line in shown.Split('\n'))
        {
            var width = line.Sum(c => font.Advance(c));
            if (width > room + 1f)
            {
                yield return $"{where}: \"{line}\" is {width * size / BaseSize:0} px in a {rect.Box.Width:0} px box";
            }
        }
    }

    [Theory]
    [MemberData(nameof(Scenes2))]
    public void Switching_the_language_changes_every_text_that_differs_on_the_next_frame(string scene)
    {
        var host = Open(GameTexts.English, scene);
        var english = host.Texts.TableOf(GameTexts.English)!;
        var chinese = host.Texts.TableOf(GameTexts.TraditionalChinese)!;
        // ToList reads the shown texts now; a lazy query would read them after the switch and
        // compare each text with itself.
        var before = PlayerTexts(host).Where(t => t.TextKey is { } key && english.GetValueOrDefault(key) != chinese.GetValueOrDefault(key))
            .Select(t => (Text: t, Shown: t.Text)).ToList();
        // Without a text that differs between the tables, the last check would pass on nothing.
        Assert.NotEmpty(before);

        host.Texts.SetLanguage(GameTexts.TraditionalChinese);
        host.RunFrames(1, 1f / 60f);

        Assert.Empty(before.Where(b => b.Text.Text == b.Shown).Select(b => b.Text.GameObject.Name));
    }

    /// <summary>
    /// Offers the private scene list as the public member that MemberData looks for.
    /// </summary>
    public static TheoryData<string> Scenes2 => [.. Scenes];
}
