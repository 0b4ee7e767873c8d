using Jabbo.Engine;
using Jabbo.Platform;

namespace Jabbo.Integration.Tests.Account;

/// <summary>
/// Hosted services whose server is never there, for game tests that play without one: the account service still
/// connects (its check needs no network), so analytics reach the local record, and every request fails fast. The
/// maker's folder is a shared one in temp, outside the game's data folder, which the tests delete.
/// </summary>
internal static class OfflineServices
{
    public static HostedServices Install(GameHost host)
    {
        var connection = new ServerConnection(Task.FromException<Uri>(new InvalidOperationException("no server in this test")));
        var services = new HostedServices(connection, new HostedAppOptions("offline-key", "offline-app", "offline-project"),
            host.DataDirectory, Path.Combine(Path.GetTempPath(), "jabbo-tests-maker"), "1.0.0", "offline-secret");
        host.SetService(services);
        return services;
    }
}
