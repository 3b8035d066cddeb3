using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Tests.Support;

/// <summary>
/// The game scene, played by the scripted player for a few frames so its layout has settled, in a data folder of
/// its own that goes with it.
/// </summary>
internal sealed class SettledMainScene : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-scene-" + Guid.NewGuid().ToString("N"));

    public SettledMainScene()
    {
        Directory.CreateDirectory(folder);
        Host = new GameHost(new HostOptions { Seed = 1, DataDirectory = folder, Log = new HostLog() });
        GameContent.RegisterScenes(Host, ContentOptions.ScriptedPlayer);
        Host.Scenes.LoadSceneNow(GameScenes.Main);
        Host.RunFrames(3, 1f / 60f);
    }

    public GameHost Host { get; }

    public (SceneObject Object, SpriteRenderer Sprite) Sprite(string name)
    {
        var found = Host.Scenes.Find(name)!;
        return (found, found.RequireComponent<SpriteRenderer>());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
