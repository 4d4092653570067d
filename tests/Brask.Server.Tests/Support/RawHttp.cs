using System.Net.Sockets;
using System.Text;

namespace BraskGame.Server.Tests;

/// <summary>Bytes straight onto a TCP connection, for requests no HTTP client would send.</summary>
internal sealed class RawHttp : IDisposable
{
    private readonly TcpClient client = new();

    private RawHttp()
    {
    }

    public static async Task<RawHttp> ConnectAsync(Uri server)
    {
        var raw = new RawHttp();
        await raw.client.ConnectAsync(server.Host, server.Port);
        return raw;
    }

    public Task SendAsync(string text) => client.GetStream().WriteAsync(Encoding.UTF8.GetBytes(text)).AsTask();

    /// <summary>The status code of the answer, or 0 when the server closed the connection without one.</summary>
    public async Task<int> StatusAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        var buffer = new byte[4096];
        var text = new StringBuilder();
        try
        {
            while (!text.ToString().Contains("\r\n"))
            {
                int read = await client.GetStream().ReadAsync(buffer, timeout.Token);
                if (read == 0) return 0;
                text.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
        }
        catch (IOException)
        {
            return 0;
        }
        string[] statusLine = text.ToString().Split(' ', 3);
        return int.Parse(statusLine[1]);
    }

    /// <summary>Drops the connection with a reset instead of a close.</summary>
    public void Reset()
    {
        client.Client.LingerState = new LingerOption(true, 0);
        client.Client.Close();
    }

    public void Dispose() => client.Dispose();
}
