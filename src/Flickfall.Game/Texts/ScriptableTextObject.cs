namespace Flickfall.Game.Texts;

/// <summary>A text table of one language: the font size for its texts and the texts in index order.</summary>
public sealed class ScriptableTextObject
{
    public int fontSize;
    public AllText[] allTexts = [];

    /// <summary>One entry: a name for authors and the text shown.</summary>
    public sealed class AllText
    {
        public string textName = "";
        public string textText = "";
    }
}
