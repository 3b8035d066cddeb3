using Flickfall.Desktop.Audio;
using Flickfall.Game.Progress;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// Carries the player's settings to the window and the sound: the window's mode, vsync, the frame cap and the
/// volumes, between frames (a change made by a click mid-frame waits for the next one). Remembers where the
/// window stood and writes the settings file when a change is final and when the window closes.
/// </summary>
internal sealed class WindowSettings
{
    /// <summary>The first window takes about this share of the monitor's width or height, whichever is tighter.</summary>
    private const float FirstWindowShare = 2f / 3f;

    private readonly PlayerSettings settings;
    private readonly RaylibSound? sound;
    private readonly SaveContext ctx;
    private bool applyPending = true;
    private bool savePending;
    private bool? vsyncShown;
    private int rateShown = -1;
    private WindowPlacement? windowed;

    public WindowSettings(PlayerSettings settings, RaylibSound? sound, SaveContext ctx)
    {
        this.settings = settings;
        this.sound = sound;
        this.ctx = ctx;
        settings.Applied += _ => applyPending = true;
        settings.Committed += _ => savePending = true;
    }

    /// <summary>The size to open the window at: the command line's, the remembered one, or a start size the monitor fits later.</summary>
    public static (int Width, int Height) OpeningSize(PlayerSettings settings, int? givenWidth, int? givenHeight)
    {
        if (givenWidth is { } w && givenHeight is { } h)
        {
            return (w, h);
        }

        return settings.Window is { } remembered ? (remembered.Width, remembered.Height) : (1280, 720);
    }

    /// <summary>
    /// Puts the just-opened window where it stood last time (when that place is still on a monitor), or sizes a
    /// first window to its monitor: 16:9, about two thirds of it, centred.
    /// </summary>
    public void PlaceOpenedWindow(bool sizeGiven)
    {
        var monitor = Raylib.GetCurrentMonitor();
        if (settings.Window is { } remembered && !sizeGiven)
        {
            if (OnSomeMonitor(remembered))
            {
                Raylib.SetWindowPosition(remembered.X, remembered.Y);
            }

            return;
        }

        if (sizeGiven)
        {
            return;
        }

        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return;
        }

        var (width, height) = FirstWindowSize(monitorWidth, monitorHeight);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition((int)at.X + ((monitorWidth - width) / 2), (int)at.Y + ((monitorHeight - height) / 2));
    }

    /// <summary>The first window on a monitor of this size: 16:9 within two thirds of its width and of its height.</summary>
    public static (int Width, int Height) FirstWindowSize(int monitorWidth, int monitorHeight)
    {
        var width = MathF.Min(monitorWidth * FirstWindowShare, monitorHeight * FirstWindowShare * 16f / 9f);
        var w = Math.Max(PlayerSettings.MinWindowSide, (int)MathF.Round(width));
        return (w, Math.Max(PlayerSettings.MinWindowSide * 9 / 16, (int)MathF.Round(w * 9f / 16f)));
    }

    private static bool OnSomeMonitor(WindowPlacement window)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            // Its title bar must be reachable: the top edge within the monitor, some of its width over it.
            if (window.Y >= at.Y && window.Y < at.Y + h - 40 && window.X + window.Width > at.X + 80 && window.X < at.X + w - 80)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>F11 and Alt+Enter switch between a window and borderless full screen, and the setting follows.</summary>
    public void ToggleFullScreen()
    {
        settings.WindowMode = settings.WindowMode == WindowMode.Borderless ? WindowMode.Windowed : WindowMode.Borderless;
        settings.Commit();
    }

    /// <summary>Before each window frame: applies what changed, keeps the windowed place, stores a final change.</summary>
    public void BeforeFrame(int gameRate)
    {
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!borderless && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        if (applyPending)
        {
            applyPending = false;
            if (borderless != (settings.WindowMode == WindowMode.Borderless))
            {
                // Borderless: real full screen switches video modes and misbehaves on Linux.
                Raylib.ToggleBorderlessWindowed();
            }

            if (vsyncShown != settings.VSync)
            {
                vsyncShown = settings.VSync;
                if (settings.VSync)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }

            sound?.SetVolumes(settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
            rateShown = -1;
        }

        var rate = WindowRate(gameRate);
        if (rate != rateShown)
        {
            rateShown = rate;
            Raylib.SetTargetFPS(rate);
        }

        if (savePending)
        {
            savePending = false;
            Save();
        }
    }

    /// <summary>The window closes: where it stood is remembered with the rest.</summary>
    public void Close()
    {
        Save();
    }

    private void Save()
    {
        if (windowed is { IsPlausible: true } place)
        {
            settings.Window = place;
        }

        SettingsFile.Save(ctx, settings);
    }

    /// <summary>
    /// How often the window draws: the cap the player chose (never below the game's own rate, which runs whole
    /// frames of its own), or with no cap as often as the screen shows (at least the game's rate), or with no cap
    /// and no vsync as fast as it can. Bodies are drawn between their steps, so 120 or 144 Hz screens see smooth motion.
    /// </summary>
    private int WindowRate(int gameRate)
    {
        var game = Math.Max(0, gameRate);
        if (settings.FrameCap > 0)
        {
            return Math.Max(game, settings.FrameCap);
        }

        if (!settings.VSync)
        {
            return 0;
        }

        var screenRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return Math.Max(game, screenRate is > 0 and <= 360 ? screenRate : 0);
    }
}
