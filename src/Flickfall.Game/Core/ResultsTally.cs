using System.Globalization;
using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Core;

/// <summary>
/// The results' score and its coin bonus: the big number first shows the score the interface showed in play,
/// the line under it names the coin bonus, and after a beat the bonus counts into the number. Counts in real
/// time, since the results stop game time.
/// </summary>
public sealed class ResultsTally : Component
{
    /// <summary>Real seconds the score in play stands before the bonus starts counting in.</summary>
    public const float Pause = 0.6f;

    /// <summary>Real seconds the bonus takes to count in.</summary>
    public const float CountTime = 0.8f;

    [RequiredPartner]
    public UiText total = null!;
    [RequiredPartner]
    public UiText bonusLine = null!;

    public int from;
    public int to;
    public float elapsed;

    /// <summary>Shows the score of the play, the coin bonus, and starts counting the bonus into the total.</summary>
    public void Show(int scoreInPlay, int coins, int bonus)
    {
        from = scoreInPlay;
        to = scoreInPlay + bonus;
        elapsed = 0f;
        ShowBonusLine(bonusLine, scoreInPlay, coins, bonus);
        Write(bonus > 0 ? from : to);
    }

    /// <summary>The bonus line: the score in play, plus ten points for each coin.</summary>
    public static void ShowBonusLine(UiText line, int scoreInPlay, int coins, int bonus)
    {
        var score = new TextArg("score", GameManager.FormatScore(scoreInPlay));
        if (coins <= 0)
        {
            line.SetText("results.bonus.none", score);
        }
        else
        {
            line.SetText(coins == 1 ? "results.bonus.one" : "results.bonus.many", score, new TextArg("bonus", bonus),
                new TextArg("coins", coins), new TextArg("each", GameManager.PointsPerCoin));
        }
    }

    /// <summary>The bonus has counted in.</summary>
    public bool Done => elapsed >= Pause + CountTime;

    protected override void Tick()
    {
        if (Done)
        {
            return;
        }

        elapsed += Host.Time.UnscaledDeltaTime;
        var share = Math.Clamp((elapsed - Pause) / CountTime, 0f, 1f);
        Write(from + (int)MathF.Round((to - from) * share));
    }

    private void Write(int value) => total.SetNumber(value, GameManager.ScoreDigits);
}
