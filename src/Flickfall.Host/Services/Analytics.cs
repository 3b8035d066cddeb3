namespace Flickfall.Host.Services;

/// <summary>The analytics service's answer to a custom event; its name prints as the result.</summary>
public enum AnalyticsResult
{
    Ok,
    NotInitialized,
    AnalyticsDisabled,
    TooManyItems,
    SizeLimitReached,
    TooManyRequests,
    InvalidData,
    UnsupportedPlatform,

    /// <summary>The service could not store the event (a full or read-only disk).</summary>
    WriteFailed,
}

public interface IAnalyticsService
{
    AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> values);
}

/// <summary>Answers every event with Ok and keeps nothing: the host's default, so a long headless run holds no growing record.</summary>
public sealed class DiscardingAnalytics : IAnalyticsService
{
    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> values) => AnalyticsResult.Ok;
}

/// <summary>Keeps the events in memory; the tests' witness.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, Dictionary<string, object> Values)> Events { get; } = [];

    public AnalyticsResult Result { get; set; } = AnalyticsResult.Ok;

    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> values)
    {
        Events.Add((name, new Dictionary<string, object>(values)));
        return Result;
    }
}
