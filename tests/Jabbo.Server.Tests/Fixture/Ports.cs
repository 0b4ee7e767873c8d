using System.Net;
using System.Net.Sockets;

namespace Jabbo.Server.Tests.Fixture;

public static class Ports
{
    /// <summary>A loopback port free a moment ago, for a listener the test starts itself.</summary>
    public static int FreeLoopbackPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
