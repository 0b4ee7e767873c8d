namespace Jabbo.Analytics;

/// <summary>
/// The analytics back end the manager talks to: a platform service on the host
/// (<c>GameHost.SetService&lt;IAnalyticsService&gt;</c>). Its own failures are its business, never the caller's.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>The back end's standard screen-view event and its screen-name and screen-class parameters.</summary>
    string ScreenViewEventName { get; }
    string ScreenNameParameterName { get; }
    string ScreenClassParameterName { get; }

    void LogEvent(string name, AnalyticsParameter[] parameters);
    void SetUserProperty(string name, string value);
    void SetUserId(string userId);
}
