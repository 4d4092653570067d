using System.Net;
using System.Net.Sockets;

namespace BraskGame.Bench;

/// <summary>
/// Loopback addresses for the benchmark's clients. The server holds each client address to a share
/// of its connections, so the players are spread over many addresses, a hundred each, as players
/// come from many homes; an attack comes from addresses of its own.
/// </summary>
internal static class LocalAddresses
{
    public const int PlayersPerAddress = 100;

    public static readonly IPAddress AddressFlooder = IPAddress.Parse("127.0.0.2");
    public static readonly IPAddress Neighbour = IPAddress.Parse("127.0.0.3");
    public static readonly IPAddress RestFlooder = IPAddress.Parse("127.0.0.4");

    /// <summary>The address of player <paramref name="index"/> of a group of players (a client process).</summary>
    public static IPAddress ForPlayer(int group, int index)
    {
        int address = index / PlayersPerAddress;
        return new IPAddress([127, (byte)(10 + group), (byte)(address / 250), (byte)(1 + address % 250)]);
    }

    /// <summary>The address of slow reader <paramref name="index"/>, a hundred to an address.</summary>
    public static IPAddress ForSlowReader(int index)
    {
        int address = index / PlayersPerAddress;
        return new IPAddress([127, 2, (byte)(address / 250), (byte)(1 + address % 250)]);
    }

    public static Socket SocketFrom(IPAddress local)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(local, 0));
        return socket;
    }

    /// <summary>An HTTP handler (also for WebSocket connects) whose connections leave from <paramref name="local"/>.</summary>
    public static SocketsHttpHandler HandlerFrom(IPAddress local, int maxConnections = int.MaxValue) => new()
    {
        MaxConnectionsPerServer = maxConnections,
        ConnectCallback = async (context, cancellation) =>
        {
            var socket = SocketFrom(local);
            try
            {
                await socket.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, cancellation);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };
}
