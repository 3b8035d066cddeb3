namespace Flickfall.Host.Services;

/// <summary>
/// Short lines for the player about the program rather than the game (progress that could not be saved): the
/// window shows the latest one for a few seconds over whatever scene is open.
/// </summary>
public sealed class PlayerNotices
{
    /// <summary>The text table's key of the latest notice; null before the first.</summary>
    public string? LatestKey { get; private set; }

    /// <summary>The values of the latest notice's pattern.</summary>
    public TextArg[] LatestValues { get; private set; } = [];

    /// <summary>Counts the notices posted, so a window can tell a new one from the one it shows.</summary>
    public int Posted { get; private set; }

    /// <summary>Posts a notice by its text table key, shown in the player's language.</summary>
    public void Post(string textKey, params TextArg[] values)
    {
        LatestKey = textKey;
        LatestValues = values;
        Posted++;
    }
}

/// <summary>
/// The files that cannot be written at the moment: a save that fails again and again is reported once, and again
/// only after a write of it has succeeded in between.
/// </summary>
public sealed class WriteFailures
{
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    /// <summary>Marks the file as failing; true when it was not already (the failure is news).</summary>
    public bool Fail(string path) => failing.Add(path);

    /// <summary>Marks the file as written; true when it was failing before.</summary>
    public bool Succeed(string path) => failing.Remove(path);

    public bool IsFailing(string path) => failing.Contains(path);
}
