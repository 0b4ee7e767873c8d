using System.Net;
using System.Net.Sockets;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// A loopback port held by listening on it until the server takes it over, so no other program (another copy of
/// the game on a copied profile, say) binds it while the server is being built.
/// </summary>
internal sealed class HeldPort : IDisposable
{
    private readonly TcpListener _listener;

    private HeldPort(TcpListener listener, int port)
    {
        _listener = listener;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Holds the port, or returns null when something listens on it already.</summary>
    public static HeldPort? TryHold(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
            return new HeldPort(listener, port);
        }
        catch (SocketException)
        {
            listener.Dispose();
            return null;
        }
    }

    /// <summary>Lets go of the port for the server to bind it at once; returns it.</summary>
    public int Release()
    {
        _listener.Stop();
        return Port;
    }

    public void Dispose() => _listener.Dispose();
}
