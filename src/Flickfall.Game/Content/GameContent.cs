using Flickfall.Game.Core;
using Flickfall.Host;

namespace Flickfall.Game.Content;

/// <summary>Every scene of the game, registered with a host.</summary>
public static class GameContent
{
    /// <summary>The scene the program opens first.</summary>
    public const string FirstScene = GameScenes.Main;

    public static void RegisterScenes(GameHost host) => host.Scenes.Register(GameScenes.Main, h => MainScene.Build(h));
}
