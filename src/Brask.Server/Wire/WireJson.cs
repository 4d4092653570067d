using System.Text.Json;
using System.Text.Json.Serialization;

namespace BraskGame.Server;

/// <summary>
/// The one JSON dialect of the wire: camelCase keys matched exactly, absent values left out. The
/// contract's records keep their members as fields under the wire's own names; the server's
/// remaining records are properties named in PascalCase and written camelCase.
/// </summary>
internal static class WireJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = 16,
    };

    public static byte[] Bytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);
}
