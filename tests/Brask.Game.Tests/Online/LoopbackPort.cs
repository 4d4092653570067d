using System.Net;
using System.Net.Sockets;

namespace BraskGame.Tests.Online;

internal static class LoopbackPort
{
    /// <summary>A loopback port nobody listened on a moment ago.</summary>
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
