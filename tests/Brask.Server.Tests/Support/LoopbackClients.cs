using System.Net;
using System.Net.Sockets;

namespace BraskGame.Server.Tests;

/// <summary>Clients that leave from another loopback address (127.0.0.2, …), so that one test can play several client addresses.</summary>
internal static class LoopbackClients
{
    /// <summary>A bare TCP connection from <paramref name="local"/>; one the server closes at once may fail to connect.</summary>
    public static async Task<TcpClient> ConnectFromAsync(IPAddress local, Uri server)
    {
        var client = new TcpClient(new IPEndPoint(local, 0));
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, server.Port);
        }
        catch (SocketException)
        {
            // Closed by the server as soon as it was accepted.
        }
        return client;
    }

    /// <summary>True when the server closed the connection: a read ends or fails instead of waiting.</summary>
    public static async Task<bool> IsClosedByServerAsync(TcpClient client)
    {
        if (!client.Connected) return true;
        using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        try
        {
            return await client.GetStream().ReadAsync(new byte[1], wait.Token) == 0;
        }
        catch (Exception exception) when (exception is IOException or SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>An HTTP client whose connections leave from <paramref name="local"/>.</summary>
    public static HttpClient HttpFrom(IPAddress local, Uri server) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellation) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, cancellation);
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = server };
}
