using Jabbo.Account.Core;
using Jabbo.Account.Links;
using Jabbo.Desktop.Platform;
using Jabbo.Engine;

namespace Jabbo.Desktop.Hosting;

/// <summary>Push messages on the desktop: the game's messaging prefix and where its messages are shown.</summary>
public static class PushSetup
{
    /// <summary>The prefix the game's push tokens are filed under on the server.</summary>
    public const string Prefix = "jabbo";

    public static DesktopNotificationCenter Install(GameHost host)
    {
        quillonPlusSystem.AppIdentifier = Prefix;
        var center = new DesktopNotificationCenter(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), host.Dispatcher);
        host.SetService<INotificationCenter>(center);
        return center;
    }
}
