namespace Flickfall.Host.Services;

/// <summary>How the window shows the game.</summary>
public enum WindowMode
{
    Windowed = 0,
    Borderless = 1,
}

/// <summary>
/// The player's comfort settings that the window and the game both read: volumes, the display, how much the view
/// shakes and whether anything flashes. One instance is shared by every host of a program; whoever changes a
/// value calls <see cref="Apply"/> so the window and the sound hear it, and <see cref="Commit"/> once the change
/// is final so it is written to disk.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The frame caps offered; 0 is no cap.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [60, 120, 144, 0];

    public const int MaxPercent = 100;
    public const int MinWindowSide = 320;
    public const int MaxWindowSide = 16384;

    private int masterVolume = MaxPercent;
    private int musicVolume = MaxPercent;
    private int effectsVolume = MaxPercent;
    private int shake = MaxPercent;
    private int frameCap;

    /// <summary>Raised when a value changed and should take effect now (a slider being dragged).</summary>
    public event Action<PlayerSettings>? Applied;

    /// <summary>Raised when a change is final and should be stored.</summary>
    public event Action<PlayerSettings>? Committed;

    /// <summary>0 to 100 %, of everything heard.</summary>
    public int MasterVolume { get => masterVolume; set => masterVolume = Percent(value); }

    public int MusicVolume { get => musicVolume; set => musicVolume = Percent(value); }

    public int EffectsVolume { get => effectsVolume; set => effectsVolume = Percent(value); }

    /// <summary>0 to 100 % of every shake of the view and of the interface.</summary>
    public int ScreenShake { get => shake; set => shake = Percent(value); }

    /// <summary><see cref="ScreenShake"/> as a factor from 0 to 1.</summary>
    public float ShakeScale => shake / (float)MaxPercent;

    /// <summary>Markers keep one colour, the background does not flash, the orb does not blink.</summary>
    public bool ReduceFlashing { get; set; }

    /// <summary>The notice about flashing lights has been shown (it is shown once).</summary>
    public bool FlashingNoticeShown { get; set; }

    /// <summary>The assists (predicted path, tap-to-aim, game speed), all off until the player switches one on.</summary>
    public Assists Assists { get; } = new();

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>The language of the texts (a text table's name); empty until chosen, when the first start picks the system's.</summary>
    public string Language { get; set; } = "";

    public bool VSync { get; set; } = true;

    /// <summary>One of <see cref="FrameCaps"/>; 0 draws as often as the screen shows.</summary>
    public int FrameCap
    {
        get => frameCap;
        set => frameCap = IsFrameCap(value) ? value : 0;
    }

    /// <summary>The window's size and place when it last closed; null when none is remembered.</summary>
    public WindowPlacement? Window { get; set; }

    public static bool IsFrameCap(int value)
    {
        for (var i = 0; i < FrameCaps.Count; i++)
        {
            if (FrameCaps[i] == value)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Counts the changes applied: a screen that shows the settings sees one made elsewhere (F11).</summary>
    public int Version { get; private set; }

    /// <summary>Tells the window and the sound that a value changed.</summary>
    public void Apply()
    {
        Version++;
        Applied?.Invoke(this);
    }

    /// <summary>Applies the settings and has them stored.</summary>
    public void Commit()
    {
        Apply();
        Committed?.Invoke(this);
    }

    /// <summary>Copies every value (not the listeners) from another set.</summary>
    public void CopyFrom(PlayerSettings other)
    {
        MasterVolume = other.MasterVolume;
        MusicVolume = other.MusicVolume;
        EffectsVolume = other.EffectsVolume;
        ScreenShake = other.ScreenShake;
        ReduceFlashing = other.ReduceFlashing;
        FlashingNoticeShown = other.FlashingNoticeShown;
        Assists.PredictedPath = other.Assists.PredictedPath;
        Assists.TapToAim = other.Assists.TapToAim;
        Assists.GameSpeed = other.Assists.GameSpeed;
        WindowMode = other.WindowMode;
        Language = other.Language;
        VSync = other.VSync;
        FrameCap = other.FrameCap;
        Window = other.Window;
    }

    private static int Percent(int value) => Math.Clamp(value, 0, MaxPercent);
}

/// <summary>A window's size (in screen units) and the place of its top-left corner on the desktop.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>A size a window can take and a place that is not absurdly far off any screen.</summary>
    public bool IsPlausible =>
        Width >= PlayerSettings.MinWindowSide && Height >= PlayerSettings.MinWindowSide * 9 / 16
        && Width <= PlayerSettings.MaxWindowSide && Height <= PlayerSettings.MaxWindowSide
        && Math.Abs((long)X) <= PlayerSettings.MaxWindowSide && Math.Abs((long)Y) <= PlayerSettings.MaxWindowSide;
}
