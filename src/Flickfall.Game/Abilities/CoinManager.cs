using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;

namespace Flickfall.Game.Abilities;

/// <summary>Makes one coin per unit of worth where a kill happened; none while the boss is out or in the tutorial. Tagged "CoinMngr".</summary>
public sealed class CoinManager : Component, ICoinDrop
{
    public const string Tag = "CoinMngr";
    public const string ObjectName = "CoinManager";

    [RequiredPartner]

    public Template coin = null!;
    [RequiredPartner]
    public MeteorSpawn ms = null!;

    /// <summary>Tutorial mode: no coins at all (set by the battle start, cleared by the tutorial).</summary>
    public bool isTutorial;

    // The boss pays through the spawner, which knows nothing of coins.
    protected override void OnCreate()
    {
        ms.CoinsEarned += SpawnCoin;
    }

    public void SpawnCoin(int worth, Vector2 pos)
    {
        if (coin == null || isTutorial || (ms.currentPhase == MeteorSpawn.Phase.BOSS))
        {
            return;
        }

        for (var i = 0; i < worth; i++)
        {
            Host.Scenes.Instantiate(coin, pos);
        }
    }
}
