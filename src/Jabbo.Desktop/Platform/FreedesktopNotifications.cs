/*
 * Talks to the notification service over D-Bus. ConnectAsync is the only way in, as the
 * constructor is private: it opens a connection, checks that the service's name is on the bus and
 * hands the connection to a new instance. That instance then owns it: NotifyAsync sends its calls
 * over it and Dispose closes it.
 */
using Tmds.DBus.Protocol;

namespace Jabbo.Desktop.Platform;

/// <summary>The desktop's notification service (org.freedesktop.Notifications) on the user's session bus.</summary>
public sealed class FreedesktopNotifications : IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly DBusConnection _connection;

    private FreedesktopNotifications(DBusConnection connection) => _connection = connection;

    /// <summary>The service on the session bus, or none when there is no bus or nothing on it shows notifications.</summary>
    public static async Task<FreedesktopNotifications?> ConnectAsync(string? busAddress)
    {
        if (string.IsNullOrEmpty(busAddress)) return null;
        var connection = new DBusConnection(busAddress);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            var services = await connection.ListServicesAsync().ConfigureAwait(false);
            if (services.Contains(ServiceName)) return new FreedesktopNotifications(connection);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException)
        {
            // Only these connection failures turn into a null result; other exceptions reach
            // whoever awaits the task.
            Jabbo.Engine.Log.Info($"desktop notifications: the session bus cannot be reached ({e.Message})");
        }
        // Reached after a failure or when the service is absent: no instance took the connection,
        // so it is closed here.
        connection.Dispose();
        return null;
    }

    /// <summary>Shows one notification; the service's id of it.</summary>
    public Task<uint> NotifyAsync(string appName, string summary, string body)
    {
        return _connection.CallMethodAsync(Create(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32());

        MessageBuffer Create()
        {
            using var writer = _connection.GetMessageWriter();
            // The writes below must follow this signature in order and type: string, uint, three
            // strings, string array, dictionary, int.
            writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "Notify",
                signature: "susssasa{sv}i");
            writer.WriteString(appName);
            // Zero replaces no earlier notification, so a new one is shown.
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(summary);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
            // Minus one leaves the display time to the service.
            writer.WriteInt32(-1);
            return writer.CreateMessage();
        }
    }

    public void Dispose() => _connection.Dispose();
}
