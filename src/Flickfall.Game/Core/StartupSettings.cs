using Flickfall.Game.Content;
using Flickfall.Host.Core;

namespace Flickfall.Game.Core;

/// <summary>Fixes frame rate, render size and the time scale when a scene opens.</summary>
public sealed class StartupSettings : Component
{
    public int frameRate = 60;
    public int renderHeight = 1080;

    /// <summary>The render size the scene asked for (the window letterboxes the picture to it).</summary>
    public (int Width, int Height) RenderSize { get; private set; }

    protected override void OnCreate()
    {
        Host.TargetFrameRate = frameRate;
        var screen = Host.Screen;
        var width = screen.Height == 0 ? 0 : screen.Width * renderHeight / screen.Height;
        RenderSize = (width, renderHeight);
    }

    protected override void Start()
    {
        if (Host.Scenes.ActiveSceneName != GameScenes.Main)
        {
            Host.Sound.SetState(SoundNames.Browse, SoundNames.MainMenu);
        }

        TimeManager.SetTimeScale(Host.Time, 1f);
        Host.Time.Speed = 1f;   // a run sets its own pace; every other scene goes at full speed
    }
}
