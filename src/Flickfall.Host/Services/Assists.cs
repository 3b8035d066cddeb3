namespace Flickfall.Host.Services;

/// <summary>
/// The assists a player may switch on, all off by default: the predicted path while aiming, tap-to-aim (one
/// press starts the aim, the next flicks) and a slower game. A run played with any of them is marked as such.
/// </summary>
public sealed class Assists
{
    /// <summary>The game speeds offered, in percent of full speed.</summary>
    public static IReadOnlyList<int> Speeds { get; } = [100, 85, 70];

    private int gameSpeed = 100;

    public bool PredictedPath { get; set; }

    public bool TapToAim { get; set; }

    /// <summary>The run's pace in percent, one of <see cref="Speeds"/>; any other value is refused and full speed kept.</summary>
    public int GameSpeed
    {
        get => gameSpeed;
        set => gameSpeed = Speeds.Contains(value) ? value : 100;
    }

    public bool Any => PredictedPath || TapToAim || GameSpeed != 100;

    /// <summary>The assists in use, as the play log names them ("path,tap,speed70"); null for none.</summary>
    public string? Names()
    {
        if (!Any)
        {
            return null;
        }

        var names = new List<string>(3);
        if (PredictedPath)
        {
            names.Add("path");
        }

        if (TapToAim)
        {
            names.Add("tap");
        }

        if (GameSpeed != 100)
        {
            names.Add("speed" + GameSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return string.Join(',', names);
    }
}
