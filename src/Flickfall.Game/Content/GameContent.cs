using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Host;

namespace Flickfall.Game.Content;

/// <summary>Switches of the scene content that the program sets (from its command line, say).</summary>
public sealed class ContentOptions
{
    /// <summary>Shows the development controls (the skill tree's debug strip, the debug menu of the pause).</summary>
    public bool DebugControls { get; init; }

    /// <summary>The game scene teaches a player the lessons they have not finished (off for scripted players).</summary>
    public bool GuidedTutorial { get; init; } = true;

    /// <summary>For a player that is a program (the built-in player, a benchmark): the game without its lessons.</summary>
    public static ContentOptions ScriptedPlayer { get; } = new() { GuidedTutorial = false };
}

/// <summary>Every scene of the game, registered with a host.</summary>
public static class GameContent
{
    /// <summary>The scene the program opens first.</summary>
    public const string FirstScene = GameScenes.Menu;

    public static void RegisterScenes(GameHost host) => RegisterScenes(host, new ContentOptions());

    public static void RegisterScenes(GameHost host, ContentOptions options)
    {
        GameTexts.Install(host);
        var debugControls = options.DebugControls;
        Progress.RunPlan.Install(host, options.GuidedTutorial, debugControls);
        host.Scenes.Register(GameScenes.Menu, h => MenuScene.Build(h));
        var guidedTutorial = options.GuidedTutorial;
        host.Scenes.Register(GameScenes.Main, h => MainScene.Build(h, debugControls, guidedTutorial));
        host.Scenes.Register(SkillTreeScene.Name, h => SkillTreeScene.Build(h, debugControls));
        host.Scenes.Register(MissionTutorialScene.Name, h => MissionTutorialScene.Build(h));
    }
}
