namespace Flickfall.Game.Content;

/// <summary>
/// Tags that several subsystems recognise and no single component owns. A tag that belongs to one
/// component is that component's <c>Tag</c> constant (<c>Meteor.Tag</c>, <c>PlayerControl.Tag</c>).
/// </summary>
public static class GameTags
{
    /// <summary>The home base.</summary>
    public const string HQ = "HQ";

    /// <summary>Objects the orb strikes for a power rather than for style: the boss's weakness meteor.</summary>
    public const string PowerUp = "PowerUp";

    /// <summary>The ability star a power meteor throws, which opens the card choice where it lies.</summary>
    public const string AbilityStar = "AbilityStar";
}
