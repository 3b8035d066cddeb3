using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Abilities;

/// <summary>
/// The ability-card panel. Each time it is shown it deals three different cards (four with the power-deck skill) from the ability table,
/// each entry drawn in proportion to its weight among those not yet dealt; a tapped card is applied to the
/// run at once, and play resumes at normal time.
/// </summary>
public sealed class PowerChoiceUI : Component
{
    public const int CardCount = 3;

    /// <summary>Cards dealt with the power-deck skill; the panel holds this many.</summary>
    public const int DeckCount = Content.SkillTuning.DeckCards;

    /// <summary>Canvas pixels between card centres, for three cards and for the deck's four, which are narrower.</summary>
    public const float CardSpacing = 560f;
    public const float DeckSpacing = 462f;
    public const float DeckCardWidth = 436f;

    /// <summary>The card row's height on the canvas, from its centre.</summary>
    public float rowY = -30f;

    /// <summary>Real seconds each card takes to pop in, and the delay from one card to the next.</summary>
    public const float PopLength = 0.22f;
    public const float PopStagger = 0.07f;
    public const float PopRise = 90f;

    [RequiredPartner]

    public PowerManager powerLib = null!;
    public PowerCard[] powerCards = [];
    [RequiredPartner]
    public SceneObject player = null!;
    public int totalWeight;
    public bool[] isPicked = [];
    public Ability? rolledAbility;

    private bool reportedShortTable;
    private float shownFor;
    private Vector2[] cardHomes = [];
    private Vector2[] cardSizes = [];

    protected override void OnEnable()
    {
        // The run stands still behind the panel, whoever opened it.
        TimeManager.SetTimeScale(Host.Time, 0f);
        shownFor = 0f;
        Deal();
        PopCards();
    }

    // Time stands still behind the panel, so the cards pop in on real time.
    protected override void Tick()
    {
        shownFor += Host.Time.UnscaledDeltaTime;
        PopCards();
    }

    /// <summary>
    /// Deals the cards. A table with fewer than three entries of positive weight deals the ones it has (and
    /// says so once) instead of drawing for ever.
    /// </summary>
    public void Deal()
    {
        var table = powerLib.abilityTables ?? [];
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
        var wanted = Math.Min(Progress.SkillManager.Find(Host.Scenes) is { powerDeckActivated: true } ? DeckCount : CardCount, powerCards.Length);
        if (dealable < wanted && !reportedShortTable)
        {
            reportedShortTable = true;
            Host.Log.LogError($"The ability table has {dealable} entries of positive weight; the card panel needs {wanted}, so it deals {dealable}.");
        }

        var count = Math.Min(dealable, wanted);
        LayOut(count);
        for (var i = 0; i < powerCards.Length; i++)
        {
            var card = powerCards[i];
            var dealt = i < count;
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

        ability.Initialized(player);
        ability.Apply();

        // A finger held when the star was caught was dropped with the control: its slow-down ends here too,
        // so the frozen look does not linger over normal time.
        var control = player.GetComponent<PlayerControl>();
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

    /// <summary>Places the dealt cards in a row about the middle: four sit closer and a little narrower than three.</summary>
    private void LayOut(int count)
    {
        if (cardHomes.Length != powerCards.Length)
        {
            cardHomes = new Vector2[powerCards.Length];
        }

        if (cardSizes.Length != powerCards.Length)
        {
            cardSizes = new Vector2[powerCards.Length];
            for (var i = 0; i < powerCards.Length; i++)
            {
                cardSizes[i] = powerCards[i].GetComponent<UiRect>()?.SizeDelta ?? Vector2.Zero;
            }
        }

        var deck = count > CardCount;
        var spacing = deck ? DeckSpacing : CardSpacing;
        for (var i = 0; i < powerCards.Length; i++)
        {
            cardHomes[i] = new Vector2((i - ((count - 1) / 2f)) * spacing, rowY);
            if (powerCards[i].GetComponent<UiRect>() is { } rect)
            {
                rect.SizeDelta = deck ? cardSizes[i] with { X = DeckCardWidth } : cardSizes[i];
            }
        }
    }

    private void PopCards()
    {

        // Each card rises into place (the whole card moves, so its contents keep their layout).
        for (var i = 0; i < powerCards.Length; i++)
        {
            var rect = powerCards[i].GetComponent<UiRect>();
            if (rect != null)
            {
                var f = Math.Clamp((shownFor - (i * PopStagger)) / PopLength, 0f, 1f);
                rect.AnchoredPosition = cardHomes[i] - new Vector2(0f, PopRise * (1f - EaseOutBack(f)));
            }
        }
    }

    // Overshoots a little before it settles: the card lands rather than slides.
    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var u = t - 1f;
        return 1f + (c3 * u * u * u) + (c1 * u * u);
    }
}
