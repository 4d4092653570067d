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

    /// <summary>
    /// The status code and the JSON <c>error</c> of an answer after which the server closes the
    /// connection; (0, "") when it closed without one.
    /// </summary>
    public async Task<(int Status, string Error)> AnswerAsync(TimeSpan wait)
    {
        string text = await ReadToCloseAsync(wait);
        if (!text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal)) return (0, "");
        int status = int.Parse(text.Split(' ', 3)[1]);
        int start = text.IndexOf('{'), end = text.LastIndexOf('}');
        if (start < 0 || end < start) return (status, "");
        using var body = System.Text.Json.JsonDocument.Parse(text[start..(end + 1)]);
        return (status, body.RootElement.GetProperty("error").GetString() ?? "");
    }

    /// <summary>Everything the server sends until it closes the connection.</summary>
    public async Task<string> ReadToCloseAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        var received = new MemoryStream();
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = await client.GetStream().ReadAsync(buffer, timeout.Token)) > 0) received.Write(buffer, 0, read);
        }
        catch (IOException)
        {
            // A reset after the answer leaves what had arrived.
        }
        return Encoding.UTF8.GetString(received.ToArray());
    }

    /// <summary>Drops the connection with a reset instead of a close.</summary>
    public void Reset()
    {
        client.Client.LingerState = new LingerOption(true, 0);
        client.Client.Close();
    }

    public void Dispose() => client.Dispose();
}
