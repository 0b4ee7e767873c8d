using Jabbo.Account.Core;
using Jabbo.Account.Links;
using Jabbo.Desktop.Platform;
using Jabbo.Engine;

namespace Jabbo.Desktop.Hosting;

/// <summary>Push messages on the desktop: the game's messaging prefix, its notification question and where messages show.</summary>
public static class PushSetup
{
    /// <summary>The prefix the game's push tokens are filed under on the server.</summary>
    public const string Prefix = "jabbo";

    /// <param name="askPlayer">whether a player can answer the notification question (there is a window)</param>
    public static DesktopNotificationCenter Install(GameHost host, bool askPlayer)
    {
        quillonPlusSystem.AppIdentifier = Prefix;
        // A run without a window never asks, so its messages never become desktop notifications.
        var permission = askPlayer ? NotificationQuestion.Build() : null;
        if (permission != null) host.SetService<INotificationPermission>(permission);
        var center = new DesktopNotificationCenter(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), host.Dispatcher, permission);
        host.SetService<INotificationCenter>(center);
        return center;
    }
}
