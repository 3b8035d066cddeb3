using System.Numerics;

namespace Flickfall.Game.Core;

/// <summary>
/// What drops the coins a kill pays, as the scene's registry (<see cref="RefManager"/>) hands it out: the
/// explosions that pay find it there without knowing the coins' own component.
/// </summary>
public interface ICoinDrop
{
    /// <summary>Drops coins worth <paramref name="worth"/> in all at <paramref name="pos"/>.</summary>
    void SpawnCoin(int worth, Vector2 pos);
}
