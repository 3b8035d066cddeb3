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
}

public interface IAnalyticsService
{
    AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> values);
}

/// <summary>Keeps the events in memory; the headless default and the tests' witness.</summary>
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
