namespace Flickfall.Game.Progress;

/// <summary>What the play log keeps of a run beside its score, time, best combo and cards.</summary>
/// <param name="Level">The level the run reached.</param>
/// <param name="Struck">Meteors the orb struck.</param>
/// <param name="MegaBlasts">Mega blasts set off.</param>
/// <param name="Cause">What reached the base and ended the run; null when unknown.</param>
public readonly record struct RunFacts(int Level, int Struck, int MegaBlasts, string? Cause);
