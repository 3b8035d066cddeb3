namespace Flickfall.Game.Progress;

/// <summary>Tutorial progress, kept inside the player data file. A new one has every flag false.</summary>
public sealed class TutorialSaves
{
    public bool flick;
    public bool slow;
    public bool fortify;

    /// <summary>No lesson sets this yet, so it is always written false.</summary>
    public bool megaBlast;

    /// <summary>Sound-effects toggle as it stood when the tutorial progress was reset.</summary>
    public bool sfxOn;

    /// <summary>Music toggle as it stood when the tutorial progress was reset.</summary>
    public bool musicOn;
}
