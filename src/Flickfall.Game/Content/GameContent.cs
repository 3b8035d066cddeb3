using Flickfall.Game.Core;
using Flickfall.Game.Texts;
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

    private const string DebugControlsName = "debug-controls";
    private const string GuidedTutorialName = "guided-tutorial";

    /// <summary>The options as a recording's header carries them: each decides how a run plays.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ToRecorded() =>
        [new(DebugControlsName, DebugControls ? "1" : "0"), new(GuidedTutorialName, GuidedTutorial ? "1" : "0")];

    /// <summary>
    /// The options a recording's header carries (none: the defaults, as in recordings from before they were
    /// carried); null with the reason when one is unknown or its value is not, so the run could not be played as
    /// it was recorded.
    /// </summary>
    public static ContentOptions? FromRecorded(IReadOnlyList<KeyValuePair<string, string>> recorded, out string failure)
    {
        var debugControls = false;
        var guidedTutorial = true;
        foreach (var (name, value) in recorded)
        {
            if (value is not ("0" or "1"))
            {
                failure = $"its option '{name}' has the value '{value}', where 0 or 1 is meant";
                return null;
            }

            switch (name)
            {
                case DebugControlsName:
                    debugControls = value == "1";
                    break;
                case GuidedTutorialName:
                    guidedTutorial = value == "1";
                    break;
                default:
                    failure = $"it was recorded with the option '{name}', which this game does not have";
                    return null;
            }
        }

        failure = "";
        return new ContentOptions { DebugControls = debugControls, GuidedTutorial = guidedTutorial };
    }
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
        host.Scenes.Register(ReplaysScene.Name, ReplaysScene.Build);
        host.Scenes.Register(HistoryScene.Name, HistoryScene.Build);
    }
}
