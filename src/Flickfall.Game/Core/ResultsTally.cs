using System.Globalization;
using Flickfall.Host.Core;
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

    public UiText? total;
    public UiText? bonusLine;

    public int from;
    public int to;
    public float elapsed;

    /// <summary>Shows the score of the play, the coin bonus, and starts counting the bonus into the total.</summary>
    public void Show(int scoreInPlay, int coins, int bonus)
    {
        from = scoreInPlay;
        to = scoreInPlay + bonus;
        elapsed = 0f;
        if (bonusLine != null)
        {
            bonusLine.Text = BonusText(scoreInPlay, coins, bonus);
        }

        Write(bonus > 0 ? from : to);
    }

    /// <summary>The bonus line: the score in play, plus ten points for each coin.</summary>
    public static string BonusText(int scoreInPlay, int coins, int bonus) => coins <= 0
        ? GameManager.FormatScore(scoreInPlay) + " in play  ·  no coins collected"
        : GameManager.FormatScore(scoreInPlay) + " in play  +  " + bonus.ToString(CultureInfo.InvariantCulture)
            + " coin bonus (" + coins.ToString(CultureInfo.InvariantCulture) + (coins == 1 ? " coin" : " coins") + " × "
            + GameManager.PointsPerCoin.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>The bonus has counted in.</summary>
    public bool Done => elapsed >= Pause + CountTime;

    protected override void Start() => Needs(total);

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

    private void Write(int value) => total?.SetNumber(value, GameManager.ScoreDigits);
}
