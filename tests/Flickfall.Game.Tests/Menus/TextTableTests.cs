/*
 * Checks how text tables are read from JSON and served by index, in good and bad cases. The tests
 * feed JSON through Parse or load the shipped English table, then mount the results on a
 * TextGetter through Getter and ask it for texts. Two logs matter: reading errors go to the sink
 * given to Parse, while lookup errors go to the game's own log. Tests that expect success
 * therefore also require an empty sink.
 */
using System.Text;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Game.Texts;
using Flickfall.Host.Core;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Menus;

public class TextTableTests
{
    /// <summary>
    /// Gives the parser a fresh log wired to the caller's sink, so a reading error can be told from
    /// a lookup error in the game's log. The name "test.json" matters because the error message
    /// must quote it.
    /// </summary>
    private static ScriptableTextObject Parse(string json, RecordingLogSink sink)
    {
        var log = new HostLog();
        log.AddSink(sink);
        return TextTables.Parse(Encoding.UTF8.GetBytes(json), "test.json", log);
    }

    /// <summary>
    /// The tables are set before the object enters the scene, and no frame is stepped afterwards,
    /// so the getter must answer at once. Passing no tables gives an empty array, not null.
    /// </summary>
    private static TextGetter Getter(TestGame game, params ScriptableTextObject[] tables)
    {
        var obj = new SceneObject("Texts");
        var getter = obj.AddComponent(new TextGetter { allTextData = tables });
        game.Host.Scenes.Add(obj);
        return getter;
    }

    [Fact]
    public void Texts_come_by_index_from_the_first_table_with_its_font_size()
    {
        using var game = new TestGame();
        var sink = new RecordingLogSink();
        var english = Parse("""{ "fontSize": 36, "allTexts": [ { "textName": "a", "textText": "one" }, { "textName": "b", "textText": "two" }, { "textName": "c", "textText": "three" } ] }""", sink);
        var other = Parse("""{ "fontSize": 20, "allTexts": [ { "textName": "a", "textText": "uno" } ] }""", sink);

        // The second table differs in both size and length, so reading from it would give 20, not
        // 36, and have no index 2.
        var getter = Getter(game, english, other);

        Assert.Equal("three", getter.GetText(2));
        Assert.Equal(36, getter.GetFontSize());
        Assert.Equal(TextGetter.Language.EN, getter.language);
        Assert.Empty(sink.Lines);
    }

    /// <summary>
    /// The cases go from outside in: no JSON, no text list, a size of the wrong type, an entry that
    /// is no object, and a text that is a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "fontSize": 30 }""")]
    [InlineData("""{ "fontSize": "big", "allTexts": [] }""")]
    [InlineData("""{ "allTexts": [ 3 ] }""")]
    [InlineData("""{ "allTexts": [ { "textName": "a", "textText": 5 } ] }""")]
    public void A_bad_table_is_logged_and_gives_empty_texts_never_a_crash(string json)
    {
        using var game = new TestGame();
        var sink = new RecordingLogSink();

        var getter = Getter(game, Parse(json, sink));

        Assert.Contains(sink.Errors, l => l.StartsWith("Text table test.json could not be read", StringComparison.Ordinal));
        Assert.Equal("", getter.GetText(0));
        Assert.Contains(game.Log.Errors, l => l.StartsWith("Text 0 is not in the text table", StringComparison.Ordinal));
    }

    [Fact]
    public void A_getter_without_tables_says_so_and_stays_empty()
    {
        using var game = new TestGame();

        var getter = Getter(game);

        Assert.Equal("", getter.GetText(3));
        Assert.Contains(game.Log.Errors, l => l.Contains("has no text table", StringComparison.Ordinal));
    }

    [Fact]
    public void The_english_table_opens_with_one_description_per_skill_in_button_order()
    {
        var sink = new RecordingLogSink();
        var log = new HostLog();
        log.AddSink(sink);

        var table = TextTables.LoadEnglish(log);

        Assert.Empty(sink.Lines);
        Assert.True(table.fontSize > 0);
        Assert.True(table.allTexts.Length >= PlayerSkills.SkillCount);
        for (var n = 0; n < PlayerSkills.SkillCount; n++)
        {
            // Button n belongs to the enum value n + 1, so table entry 0 must carry the name of
            // skill 1. Reordering either the enum or the table breaks this pairing.
            Assert.Equal(((PlayerSkills.SkillType)(n + 1)).ToString(), table.allTexts[n].textName);
            Assert.False(string.IsNullOrWhiteSpace(table.allTexts[n].textText));
        }
    }
}
