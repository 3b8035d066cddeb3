/*
 * Holds the language tables to one another and pins down how texts are looked up and filled. The
 * first tests load the game's real tables through Table and compare them with the English one, or
 * page by page. The middle two switch the language in a running game and read labels that were set
 * beforehand. The last ones build a small TextCatalog by hand, so fallback and placeholder filling
 * are checked without the game's own wording.
 */
using Flickfall.Game.Tests.Support;
using Flickfall.Game.Texts;
using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Menus;

public class LanguageTests
{
    /// <summary>
    /// Loads with a recording sink attached, so a single line logged while loading fails the
    /// calling test.
    /// </summary>
    private static Dictionary<string, string> Table(string language)
    {
        var sink = new RecordingLogSink();
        var log = new HostLog();
        log.AddSink(sink);
        var table = GameTexts.Load(language, log);
        Assert.Empty(sink.Lines);
        return table;
    }

    /// <summary>
    /// Skips the first language because it is the base of the comparison; this holds as long as
    /// English stands first in Languages.
    /// </summary>
    public static TheoryData<string> OtherLanguages => [.. GameTexts.Languages.Skip(1)];

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Every_language_has_every_English_text_with_the_same_placeholders_and_no_more(string language)
    {
        var english = Table(GameTexts.English);
        var other = Table(language);

        // Sorting makes file order irrelevant, while a missing or extra key still fails. It also
        // has to pass before other[k] can be read below.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), other.Keys.Order(StringComparer.Ordinal));
        // Placeholders are sorted too: a translation may move {a} behind {b}, but not drop or
        // rename one.
        var mismatched = english.Keys
            .Where(k => !TextCatalog.PlaceholdersOf(english[k]).Order(StringComparer.Ordinal).SequenceEqual(
                TextCatalog.PlaceholdersOf(other[k]).Order(StringComparer.Ordinal)))
            .ToList();
        Assert.Empty(mismatched);
        Assert.DoesNotContain(other, e => e.Value.Length == 0 && english[e.Key].Length > 0);
    }

    [Fact]
    public void The_page_tables_of_every_language_list_the_same_pages_in_the_same_order()
    {
        foreach (var load in new Func<string, HostLog, ScriptableTextObject>[] { TextTables.LoadSkills, TextTables.LoadLessons, TextTables.LoadMissions })
        {
            var tables = TextTables.PerLanguage(load, new HostLog());
            // Names stay unsorted here, so position counts, and NotEmpty keeps empty tables from
            // matching each other.
            var names = tables[0].allTexts.Select(t => t.textName).ToList();
            Assert.NotEmpty(names);
            Assert.All(tables, t => Assert.Equal(names, t.allTexts.Select(e => e.textName)));
        }
    }

    [Fact]
    public void A_keyed_text_shows_the_new_language_on_the_next_read_and_a_pattern_keeps_its_values()
    {
        using var game = new TestGame();
        var obj = new SceneObject("Line");
        var line = obj.AddComponent(new UiText());
        var title = obj.AddComponent(new UiText());
        game.Host.Scenes.Add(obj);
        line.SetText("continue.countdown", new TextArg("seconds", 7));
        title.SetText("pause.title");
        Assert.Equal("Continue? 7", line.Text);
        Assert.Equal("PAUSED", title.Text);

        // No SetText follows the switch: the line must refill the new pattern with the 7 it was
        // given earlier.
        Assert.True(game.Host.Texts.SetLanguage(GameTexts.TraditionalChinese));

        Assert.Equal("要繼續嗎？7", line.Text);
        Assert.Equal("暫停", title.Text);
        Assert.Equal("pause.title", title.TextKey);
    }

    [Fact]
    public void The_texts_follow_the_language_setting_from_the_next_frame()
    {
        using var game = new TestGame(scene: Flickfall.Game.Core.GameScenes.Menu);
        var play = game.Host.Scenes.Find("Play")!.FindChild("PlayLabel")!.RequireComponent<UiText>();
        Assert.Equal("PLAY", play.Text);

        game.Host.Settings.Language = GameTexts.TraditionalChinese;
        game.Step();

        Assert.Equal(GameTexts.TraditionalChinese, game.Host.Texts.Language);
        Assert.Equal("開始遊戲", play.Text);
    }

    [Fact]
    public void A_missing_text_falls_back_to_English_then_to_its_key_each_logged_once()
    {
        var sink = new RecordingLogSink();
        var log = new HostLog();
        log.AddSink(sink);
        var texts = new TextCatalog(log);
        texts.AddTable("en", new Dictionary<string, string> { ["a"] = "Alpha {n}", ["b"] = "Beta" });
        texts.AddTable("tc", new Dictionary<string, string> { ["a"] = "甲 {n}" });
        // "b" exists in English alone and "nowhere" in neither table. Reading "b" twice logs one
        // error and "nowhere" one more, hence two.
        texts.SetLanguage("tc");

        Assert.Equal("甲 3", texts.Format("a", "n", 3));
        Assert.Equal("Beta", texts.Get("b"));
        Assert.Equal("Beta", texts.Get("b"));
        Assert.Equal("nowhere", texts.Get("nowhere"));
        Assert.Equal(2, sink.Errors.Count());

        // An unknown language is refused and leaves the current one in place.
        Assert.False(texts.SetLanguage("xx"));
        Assert.Equal("tc", texts.Language);
    }

    [Theory]
    [InlineData("{a} and {b}", "1 and 2")]
    [InlineData("no values", "no values")]
    [InlineData("{b}{a}{b}", "212")]
    [InlineData("{unknown} stays", "{unknown} stays")]
    [InlineData("an open { brace", "an open { brace")]
    public void A_pattern_puts_each_value_where_its_name_stands(string pattern, string expected)
    {
        var texts = new TextCatalog(new HostLog());
        Assert.Equal(expected, texts.Fill(pattern, new TextArg("a", 1), new TextArg("b", 2)));
    }
}
