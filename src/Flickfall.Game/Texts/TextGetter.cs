using Flickfall.Host.Core;
using Flickfall.Host.Input;

namespace Flickfall.Game.Texts;

/// <summary>Hands out the texts of the current language's table by index, with the table's font size.</summary>
public sealed class TextGetter : Component
{
    public enum Language
    {
        EN = 0,
        TC = 1,
    }

    public Language language;

    /// <summary>One table per language, indexed by the language's number.</summary>
    public ScriptableTextObject[] allTextData = [];

    public ScriptableTextObject textData = new();
    public int fontSize;

    /// <summary>Raised after the language changed: a reader shows its text again.</summary>
    public event Action? LanguageChanged;

    protected override void OnCreate()
    {
        PickTable();
        Host.Texts.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroyed() => Host.Texts.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged()
    {
        PickTable();
        LanguageChanged?.Invoke();
    }

    /// <summary>The table of the language chosen in the settings; a language without a table here reads the first one.</summary>
    private void PickTable()
    {
        language = GameTexts.LanguageOf(Host.Texts.Language);
        if (allTextData.Length == 0)
        {
            Host.Log.LogError($"TextGetter on '{Name}' has no text table; its texts are empty.");
            textData = new ScriptableTextObject();
        }
        else
        {
            textData = allTextData[(int)language < allTextData.Length ? (int)language : 0];
        }

        fontSize = textData.fontSize;
    }

    /// <summary>The text of entry <paramref name="x"/>; an entry the table lacks is logged and shows as empty.</summary>
    public string GetText(int x)
    {
        var texts = textData.allTexts;
        if (x < 0 || x >= texts.Length)
        {
            Host.Log.LogError($"Text {x} is not in the text table ({texts.Length} entries); shown empty.");
            return "";
        }

        return texts[x].textText;
    }

    /// <summary>
    /// Entry <paramref name="x"/> in the words of a device, and of tap-to-aim when <paramref name="tap"/>: the entry
    /// of its name with their suffixes (<see cref="DeviceKeys"/>), where the table has one.
    /// </summary>
    public string GetText(int x, InputDevice device, bool tap)
    {
        var texts = textData.allTexts;
        if ((device != InputDevice.Pointer || tap) && x >= 0 && x < texts.Length)
        {
            var name = DeviceKeys.Closest(texts[x].textName, device, tap, name => Entry(name) != null);
            if (Entry(name) is { } entry)
            {
                return entry.textText;
            }
        }

        return GetText(x);
    }

    private ScriptableTextObject.AllText? Entry(string name)
    {
        foreach (var entry in textData.allTexts)
        {
            if (entry.textName == name)
            {
                return entry;
            }
        }

        return null;
    }

    public int GetFontSize() => fontSize;
}
