namespace Flickfall.Desktop.Startup;

/// <summary>What the command line asked for, already checked.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>The title screen; the demonstration run opens the game itself.</summary>
    public const string DefaultScene = Game.Content.GameContent.FirstScene;
    public const string AutoplayScene = Game.Core.GameScenes.Main;

    /// <summary>The player's data folder; empty when there is none (no home folder, and none given).</summary>
    public required string DataDirectory { get; init; }

    public int WindowWidth { get; init; } = DefaultWidth;

    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>The command line gave the window's size; otherwise the remembered size, or one fitted to the monitor, is used.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    public int Seed { get; init; } = 1;

    public string SceneName { get; init; } = DefaultScene;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Where the last frame's picture goes as a PNG on quitting; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A scripted demonstration run plays in place of the mouse and touches.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The development controls: the pause's debug menu and the skill tree's debug strip.</summary>
    public bool Debug { get; init; }

    /// <summary>Folder for the demonstration run's battle and results pictures; null for none.</summary>
    public string? ShotsDirectory { get; init; }

    /// <summary>The file the run's seed and input are recorded into; null for none.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The recording to play back in place of the player; null for none.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With a replay: no window, full speed.</summary>
    public bool Headless { get; init; }

    /// <summary>What the game's content is built with: the built-in player plays the game, not its lessons.</summary>
    public Game.Content.ContentOptions Content => new() { DebugControls = Debug, GuidedTutorial = !Autoplay };
}
