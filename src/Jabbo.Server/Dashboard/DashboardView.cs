using Jabbo.Server.Analytics;
using Jabbo.Server.Crashes;
using Jabbo.Server.RemoteConfig;

namespace Jabbo.Server.Dashboard;

/// <summary>Everything one dashboard page shows, gathered before it is written out.</summary>
public sealed record DashboardView(
    Accounts Accounts,
    IReadOnlyList<MailLine> Mail,
    bool SendsMail,
    IReadOnlyList<DayCount> EventsPerDay,
    IReadOnlyList<(string Name, long Count)> TopEvents,
    IReadOnlyList<(string Step, long Players)> Funnel,
    IReadOnlyList<RefusedEvent> Refused,
    IReadOnlyList<CrashGroup> Crashes,
    RemoteConfigTemplate Config,
    IReadOnlyList<PostLine> Posts,
    string? Notice,
    ConfigEdit? FailedEdit);

/// <summary>A remote configuration edit that was refused, shown again with its problems.</summary>
public sealed record ConfigEdit(string Key, string Value, bool UseInAppDefault, IReadOnlyList<string> Problems);
