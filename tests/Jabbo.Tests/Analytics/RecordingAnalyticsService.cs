/*
 * Keeps analytics calls in memory so that a test can assert on them afterwards. Calls are appended
 * in order, repeats included, and a parameter array is held by reference rather than copied.
 * EventNames is a lazy query, so it shows the events logged up to the moment it is enumerated.
 */
using Jabbo.Analytics;

namespace Jabbo.Tests.Analytics;

/// <summary>An analytics service that keeps what it was given, for assertions.</summary>
internal sealed class RecordingAnalyticsService : IAnalyticsService
{
    public readonly List<(string Name, AnalyticsParameter[] Parameters)> Events = new();
    public readonly List<(string Name, string Value)> UserProperties = new();
    public readonly List<string> UserIds = new();

    public string ScreenViewEventName => "screen_view";
    public string ScreenNameParameterName => "screen_name";
    public string ScreenClassParameterName => "screen_class";

    public void LogEvent(string name, AnalyticsParameter[] parameters) => Events.Add((name, parameters));
    public void SetUserProperty(string name, string value) => UserProperties.Add((name, value));
    public void SetUserId(string userId) => UserIds.Add(userId);

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);
}
