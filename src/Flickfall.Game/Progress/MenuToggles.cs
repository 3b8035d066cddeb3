namespace Flickfall.Game.Progress;

/// <summary>The three settings of the main menu. A new one has all three off.</summary>
public sealed class MenuToggles
{
    /// <summary>The flick direction is inverted.</summary>
    public bool invert;

    public bool music;

    public bool sfx;
}
