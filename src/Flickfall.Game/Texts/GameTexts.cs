using Flickfall.Host;
using Flickfall.Host.Services;

namespace Flickfall.Game.Texts;

/// <summary>
/// The game's languages and their text tables, loaded into a host's <see cref="TextCatalog"/>: the interface
/// texts by key, and the skill, lesson and mission pages by their names ("skill.Shield", "lesson.Flick",
/// "mission.MissionComplete"), so every text a player reads can be found by key.
/// </summary>
public static class GameTexts
{
    public const string English = "en";

    /// <summary>Traditional Chinese.</summary>
    public const string TraditionalChinese = "tc";

    /// <summary>Every language, in the order of <see cref="TextGetter.Language"/> (English first: the fallback).</summary>
    public static IReadOnlyList<string> Languages { get; } = [English, TraditionalChinese];

    /// <summary>Key prefixes of the page tables.</summary>
    public const string SkillPrefix = "skill.";
    public const string LessonPrefix = "lesson.";
    public const string MissionPrefix = "mission.";

    /// <summary>Loads every language's tables into the host; English is in use until a language is chosen.</summary>
    public static void Install(GameHost host)
    {
        foreach (var language in Languages)
        {
            host.Texts.AddTable(language, Load(language, host.Log));
        }
    }

    /// <summary>All the texts of one language by key.</summary>
    public static Dictionary<string, string> Load(string language, HostLog log)
    {
        var file = "ui-" + language + ".json";
        var bytes = TextTables.BuiltInBytes(file, log);
        var table = bytes == null ? new Dictionary<string, string>(StringComparer.Ordinal) : TextTables.ParseKeyed(bytes, file, log);
        AddPages(table, SkillPrefix, TextTables.LoadSkills(language, log));
        AddPages(table, LessonPrefix, TextTables.LoadLessons(language, log));
        AddPages(table, MissionPrefix, TextTables.LoadMissions(language, log));
        return table;
    }

    /// <summary>The page tables' language for a catalog language (English for any other).</summary>
    public static TextGetter.Language LanguageOf(string language) =>
        language == TraditionalChinese ? TextGetter.Language.TC : TextGetter.Language.EN;

    private static void AddPages(Dictionary<string, string> table, string prefix, ScriptableTextObject pages)
    {
        foreach (var page in pages.allTexts)
        {
            table[prefix + page.textName] = page.textText;
        }
    }
}
