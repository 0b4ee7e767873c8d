using Jabbo.Engine;

namespace Jabbo.Progression;

/// <summary>
/// The device's local date and time. A host can set a <see cref="TimeProvider"/> service, so runs with a manual
/// clock can put time away behind them.
/// </summary>
public static class WallClock
{
    public static DateTime Now => Provider.GetLocalNow().DateTime;

    private static TimeProvider Provider =>
        (GameHost.HasCurrent ? GameHost.Current.GetService<TimeProvider>() : null) ?? TimeProvider.System;
}
