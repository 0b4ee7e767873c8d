namespace Jabbo.Analytics;

/// <summary>Hands every event, user property and user id to several analytics services in turn (the local record and the upload queue).</summary>
public sealed class AnalyticsSinks(IAnalyticsService first, params IAnalyticsService[] others) : IAnalyticsService
{
    private readonly IAnalyticsService[] _all = [first, .. others];

    public string ScreenViewEventName => first.ScreenViewEventName;
    public string ScreenNameParameterName => first.ScreenNameParameterName;
    public string ScreenClassParameterName => first.ScreenClassParameterName;

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        foreach (var sink in _all) sink.LogEvent(name, parameters);
    }

    public void SetUserProperty(string name, string value)
    {
        foreach (var sink in _all) sink.SetUserProperty(name, value);
    }

    public void SetUserId(string userId)
    {
        foreach (var sink in _all) sink.SetUserId(userId);
    }
}
