namespace Flickfall.Game.Tutorial;

/// <summary>
/// The names of the lesson pages' clips. A clip is a short looping demonstration that the screen draws from
/// its name and its time (no video file): a finger that presses, drags back and lets go and the orb flying; a
/// held finger with time slowing; the progress meter filling and taking a hit.
/// </summary>
public static class DemoClips
{
    public const string Flick = "FlickDemo";
    public const string Hold = "HoldDemo";
    public const string Fortify = "FortifyDemo";
    public const string FortifyAbsorb = "FortifyAbsorbDemo";

    /// <summary>Seconds of one loop of every clip.</summary>
    public const float Length = 3.2f;
}
