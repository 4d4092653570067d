using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace BraskGame.Bench;

/// <summary>
/// The "server-flood" role: opens idle TCP connections to the server as a hostile client would,
/// one after another, and reports how the server treated them: "flood ATTEMPTED CONNECTED REFUSED CLOSED HELD".
/// It holds what stayed open until it reads a line, then closes everything.
/// </summary>
internal static class FloodProcessMain
{
    public static int Run(string[] args)
    {
        var server = new Uri(args[Array.IndexOf(args, "--server") + 1]);
        int count = int.Parse(args[Array.IndexOf(args, "--connections") + 1], CultureInfo.InvariantCulture);
        var sockets = new List<Socket>();
        int refused = 0;
        for (int i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Connect(IPAddress.Loopback, server.Port);
                sockets.Add(socket);
            }
            catch (SocketException)
            {
                refused++;
                socket.Dispose();
            }
        }
        Thread.Sleep(1000);
        // Readable with nothing to read: the server closed it.
        int closed = sockets.Count(socket => socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
        Console.WriteLine($"flood {count} {sockets.Count} {refused} {closed} {sockets.Count - closed}");
        Console.ReadLine();
        foreach (var socket in sockets) socket.Dispose();
        return 0;
    }
}
