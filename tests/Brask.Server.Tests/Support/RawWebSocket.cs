using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace BraskGame.Server.Tests;

/// <summary>A WebSocket client that writes frames by hand, for frames no library client sends on request.</summary>
internal sealed class RawWebSocket : IDisposable
{
    public const int OpContinuation = 0x0;
    public const int OpText = 0x1;
    public const int OpPing = 0x9;
    public const int OpPong = 0xA;

    private readonly TcpClient client = new();
    private NetworkStream stream = null!;

    public static async Task<RawWebSocket> ConnectAsync(Uri server, string token)
    {
        var raw = new RawWebSocket();
        await raw.client.ConnectAsync(server.Host, server.Port);
        raw.stream = raw.client.GetStream();
        string key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        await raw.stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"GET /ws?token={Uri.EscapeDataString(token)} HTTP/1.1\r\nHost: {server.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
            $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n"));
        var head = new StringBuilder();
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            int b = raw.stream.ReadByte();
            if (b < 0) throw new IOException("closed during the handshake");
            head.Append((char)b);
        }
        if (!head.ToString().StartsWith("HTTP/1.1 101", StringComparison.Ordinal)) throw new IOException("refused: " + head);
        return raw;
    }

    /// <summary>One masked frame, as a client sends it.</summary>
    public static byte[] Frame(int opcode, bool final, string payload = "")
    {
        byte[] data = Encoding.UTF8.GetBytes(payload);
        byte[] mask = RandomNumberGenerator.GetBytes(4);
        var frame = new List<byte> { (byte)((final ? 0x80 : 0) | opcode), (byte)(0x80 | data.Length) };
        frame.AddRange(mask);
        frame.AddRange(data.Select((value, i) => (byte)(value ^ mask[i % 4])));
        return [.. frame];
    }

    public Task SendAsync(IEnumerable<byte[]> frames) => stream.WriteAsync(frames.SelectMany(frame => frame).ToArray()).AsTask();

    /// <summary>The text messages the server sends, until one of this type arrives; pongs and other frames are skipped.</summary>
    public Task<List<JsonElement>> ReadUntilAsync(string type, TimeSpan wait) => ReadUntilAnyAsync(wait, type);

    /// <summary>The text messages the server sends, until one of any of these types arrives.</summary>
    public async Task<List<JsonElement>> ReadUntilAnyAsync(TimeSpan wait, params string[] types)
    {
        using var timeout = new CancellationTokenSource(wait);
        var messages = new List<JsonElement>();
        while (true)
        {
            byte[] head = await ReadExactlyAsync(2, timeout.Token);
            long length = head[1] & 0x7F;
            if (length == 126) length = BitConverter.ToUInt16((await ReadExactlyAsync(2, timeout.Token)).Reverse().ToArray());
            else if (length == 127) length = (long)BitConverter.ToUInt64((await ReadExactlyAsync(8, timeout.Token)).Reverse().ToArray());
            byte[] payload = await ReadExactlyAsync((int)length, timeout.Token);
            if ((head[0] & 0x0F) != OpText) continue;
            var message = JsonDocument.Parse(payload).RootElement.Clone();
            messages.Add(message);
            if (types.Contains(SocketClient.TypeOf(message))) return messages;
        }
    }

    private async Task<byte[]> ReadExactlyAsync(int count, CancellationToken cancellation)
    {
        byte[] buffer = new byte[count];
        await stream.ReadExactlyAsync(buffer, cancellation);
        return buffer;
    }

    public void Dispose() => client.Dispose();
}
