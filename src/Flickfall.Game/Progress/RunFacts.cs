namespace Flickfall.Game.Progress;

/// <summary>What the play log keeps of a run beside its score, time, best combo and cards.</summary>
/// <param name="Level">The level the run reached.</param>
/// <param name="Struck">Meteors the orb struck.</param>
/// <param name="MegaBlasts">Mega blasts set off.</param>
/// <param name="Cause">What reached the base and ended the run; null when unknown.</param>
/// <param name="Assists">The assists the run was played with ("path,tap,speed70"); null for none.</param>
public readonly record struct RunFacts(int Level, int Struck, int MegaBlasts, string? Cause, string? Assists = null);
