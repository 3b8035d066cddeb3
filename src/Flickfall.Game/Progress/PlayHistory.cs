namespace Flickfall.Game.Progress;

/// <summary>
/// The player's runs as the history screen draws them, read from the play log in one streamed pass: every run's
/// score (for the line), the last runs in full (for the bars), the deaths by cause and the lifetime totals.
/// </summary>
public sealed class PlayHistory
{
    /// <summary>Runs drawn as bars: the last ones.</summary>
    public const int RecentRuns = 40;

    public List<int> Scores { get; } = [];

    /// <summary>The last <see cref="RecentRuns"/> runs, oldest first.</summary>
    public List<PlayLogRun> Recent { get; } = [];

    /// <summary>Deaths by cause group, by <see cref="DeathCauses.Group"/>.</summary>
    public int[] Deaths { get; } = new int[Enum.GetValues<DeathCauses.Group>().Length];

    public long Runs { get; private set; }

    public double PlaySeconds { get; private set; }

    public long MeteorsStruck { get; private set; }

    public long MegaBlasts { get; private set; }

    /// <summary>The best score of the runs played without assists.</summary>
    public int BestScore { get; private set; }

    /// <summary>The best score of the runs played with assists, kept apart; 0 when there is none.</summary>
    public int AssistedBestScore { get; private set; }

    /// <summary>Reads the play log of the data folder; an empty history when there is none, null with the reason when it cannot be read.</summary>
    public static PlayHistory? Read(string dataDirectory, out string failure)
    {
        var history = new PlayHistory();
        var path = Path.Join(dataDirectory, SaveManager.PlayLogFileName);
        failure = "";
        if (!File.Exists(path))
        {
            return history;
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
            return PlayLogScanner.Scan(file, out failure, history.Add) == null ? null : history;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            return null;
        }
    }

    public void Add(PlayLogRun run)
    {
        Runs++;
        Scores.Add(run.Score);
        PlaySeconds += run.Time;
        MeteorsStruck += run.Struck ?? 0;
        MegaBlasts += run.Megas ?? 0;
        if (run.Assists == null)
        {
            BestScore = Math.Max(BestScore, run.Score);
        }
        else
        {
            AssistedBestScore = Math.Max(AssistedBestScore, run.Score);
        }

        Deaths[(int)DeathCauses.GroupOf(run.Cause)]++;
        if (Recent.Count == RecentRuns)
        {
            Recent.RemoveAt(0);
        }

        Recent.Add(run);
    }

    /// <summary>The scores as at most <paramref name="points"/> points, each the mean of an equal share of the runs in order.</summary>
    public List<float> ScoreLine(int points)
    {
        var line = new List<float>();
        if (Scores.Count == 0)
        {
            return line;
        }

        var buckets = Math.Min(points, Scores.Count);
        for (var b = 0; b < buckets; b++)
        {
            var from = (int)((long)b * Scores.Count / buckets);
            var to = (int)((long)(b + 1) * Scores.Count / buckets);
            double sum = 0;
            for (var i = from; i < to; i++)
            {
                sum += Scores[i];
            }

            line.Add((float)(sum / Math.Max(1, to - from)));
        }

        return line;
    }
}
