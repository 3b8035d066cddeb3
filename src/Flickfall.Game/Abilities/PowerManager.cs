using Flickfall.Host.Core;

namespace Flickfall.Game.Abilities;

/// <summary>One entry of the ability table: an ability and its weight in the draw.</summary>
public sealed class AbilityTable
{
    public required Ability ability { get; init; }

    /// <summary>The entry's weight; an entry of weight 0 is never dealt.</summary>
    public int Rarity { get; init; }
}

/// <summary>The ability table the card panel deals from.</summary>
public sealed class PowerManager : Component
{
    public AbilityTable[] abilityTables = [];
}
