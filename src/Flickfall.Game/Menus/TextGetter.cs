using Flickfall.Host.Core;

namespace Flickfall.Game.Menus;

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

    protected override void OnCreate()
    {
        // Only English is shipped; nothing selects another language.
        language = Language.EN;
        if (allTextData.Length == 0)
        {
            Host.Log.LogError($"TextGetter on '{Name}' has no text table; its texts are empty.");
            textData = new ScriptableTextObject();
        }
        else
        {
            textData = allTextData[(int)language];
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

    public int GetFontSize() => fontSize;
}
