namespace Flickfall.Game.Core;

/// <summary>Names of the game's scenes.</summary>
public static class GameScenes
{
    /// <summary>The game scene.</summary>
    public const string Main = "Main";

    /// <summary>The title screen the program opens on.</summary>
    public const string Menu = "Menu";

    /// <summary>The mission tutorial; the menu offers it once a scene of that name is registered.</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>The skill tree screen, where skill points are spent.</summary>
    public const string SkillTree = "SkillTree";
}
