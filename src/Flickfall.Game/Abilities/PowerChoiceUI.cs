using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Host.Core;

namespace Flickfall.Game.Abilities;

/// <summary>
/// The ability-card panel. Each time it is shown it deals three different cards from the ability table,
/// each entry drawn in proportion to its weight among those not yet dealt; a tapped card is applied to the
/// run at once, and play resumes at normal time.
/// </summary>
public sealed class PowerChoiceUI : Component
{
    public const int CardCount = 3;

    public PowerManager? powerLib;
    public PowerCard[] powerCards = [];
    public SceneObject? player;
    public int totalWeight;
    public bool[] isPicked = [];
    public Ability? rolledAbility;

    private bool reportedShortTable;

    protected override void OnEnable()
    {
        // The run stands still behind the panel, whoever opened it.
        TimeManager.SetTimeScale(Host.Time, 0f);
        Deal();
    }

    /// <summary>
    /// Deals the cards. A table with fewer than three entries of positive weight deals the ones it has (and
    /// says so once) instead of drawing for ever.
    /// </summary>
    public void Deal()
    {
        var table = powerLib?.abilityTables ?? [];
        totalWeight = 0;
        var dealable = 0;
        for (var j = 0; j < table.Length; j++)
        {
            if (table[j].Rarity > 0)
            {
                totalWeight += table[j].Rarity;
                dealable++;
            }
        }

        if (isPicked.Length != table.Length)
        {
            isPicked = new bool[table.Length];
        }

        Array.Clear(isPicked);
        if (dealable < CardCount && !reportedShortTable)
        {
            reportedShortTable = true;
            Host.Log.LogError($"The ability table has {dealable} entries of positive weight; the card panel needs {CardCount}, so it deals {dealable}.");
        }

        for (var i = 0; i < powerCards.Length; i++)
        {
            var card = powerCards[i];
            var dealt = i < dealable && i < CardCount;
            card.GameObject.SetActive(dealt);
            if (dealt)
            {
                rolledAbility = Roll(table);
                card.AssignCard(rolledAbility);
            }
        }
    }

    /// <summary>Applies card <paramref name="num"/>, resumes normal time, gives the orb back its control and closes.</summary>
    public void CardSelected(int num)
    {
        if (num < 0 || num >= powerCards.Length || powerCards[num].ability is not { } ability || !powerCards[num].GameObject.ActiveSelf)
        {
            return;
        }

        if (player != null)
        {
            ability.Initialized(player);
            ability.Apply();
        }

        // A finger held when the star was caught was dropped with the control: its slow-down ends here too,
        // so the frozen look does not linger over normal time.
        var control = player?.GetComponent<PlayerControl>();
        control?.Warudo(false);
        TimeManager.SetTimeScale(Host.Time, 1f);
        if (control != null)
        {
            control.Enabled = true;
        }

        GameObject.SetActive(false);
    }

    // A draw that lands on an entry already dealt draws again from the start: each card shows a different
    // entry, in proportion to the weights of those left.
    private Ability Roll(AbilityTable[] table)
    {
        while (true)
        {
            var r = Host.Random.Range(0, totalWeight);
            for (var j = 0; j < table.Length; j++)
            {
                var weight = table[j].Rarity;
                if (weight <= 0)
                {
                    continue;
                }

                if (r < weight)
                {
                    if (isPicked[j])
                    {
                        break;
                    }

                    isPicked[j] = true;
                    return table[j].ability;
                }

                r -= weight;
            }
        }
    }
}
