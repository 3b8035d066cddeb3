namespace Flickfall.Game.Core;

/// <summary>Names of the game's scenes.</summary>
public static class GameScenes
{
    /// <summary>The game scene.</summary>
    public const string Main = "Main";
}
