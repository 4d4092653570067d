using System.Text;

namespace BraskGame.Platform.Tests.Net;

/// <summary>A request as it arrived at the loopback server.</summary>
public sealed class ReceivedRequest
{
    public string Method = "";
    public string Target = "";
    public Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);
    public byte[] Body = [];

    public static async Task<ReceivedRequest> ReadAsync(Stream stream, CancellationToken cancellation)
    {
        var buffered = new List<byte>();
        var chunk = new byte[4096];
        int headEnd;
        while ((headEnd = IndexOfBlankLine(buffered)) < 0)
        {
            var read = await stream.ReadAsync(chunk, cancellation);
            if (read == 0) throw new IOException("The connection closed inside the request head.");
            buffered.AddRange(chunk.AsSpan(0, read));
        }
        var request = ParseHead(Encoding.ASCII.GetString(buffered.ToArray(), 0, headEnd));
        var length = request.Headers.TryGetValue("Content-Length", out var declared) ? int.Parse(declared) : 0;
        var body = buffered.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var read = await stream.ReadAsync(chunk, cancellation);
            if (read == 0) throw new IOException("The connection closed inside the request body.");
            body.AddRange(chunk.AsSpan(0, read));
        }
        request.Body = body.ToArray();
        return request;
    }

    private static ReceivedRequest ParseHead(string head)
    {
        var lines = head.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var request = new ReceivedRequest { Method = requestLine[0], Target = requestLine[1] };
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            request.Headers[line[..colon]] = line[(colon + 1)..].Trim();
        }
        return request;
    }

    private static int IndexOfBlankLine(List<byte> bytes)
    {
        for (var index = 0; index + 3 < bytes.Count; index++)
        {
            if (bytes[index] == '\r' && bytes[index + 1] == '\n' && bytes[index + 2] == '\r' && bytes[index + 3] == '\n') return index;
        }
        return -1;
    }
}
