namespace Flickfall.Game.Player;

/// <summary>
/// The base's last chance as the orb and its freeze bar see it: while a meteor is about to strike the base, time
/// is held for a moment (the last wind's alert), and the bar shows how much of it is left.
/// </summary>
public interface ILastChance
{
    /// <summary>Time is held now.</summary>
    bool IsAlerted { get; }

    /// <summary>Seconds the hold has lasted.</summary>
    float AlertTimer { get; }

    /// <summary>Seconds the hold may last.</summary>
    float AlertLength { get; }
}
