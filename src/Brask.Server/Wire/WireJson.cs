using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace BraskGame.Server;

/// <summary>
/// The one JSON dialect of the wire: the shared records' fields under their own names, keys matched
/// exactly, absent values left out (which members of the envelope and the queue answer count as
/// absent is <see cref="WireMembers"/>'s rule). The server's own records are properties named in
/// PascalCase and written camelCase.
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
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { WireMembers.LeaveOutAbsent } },
    };

    public static byte[] Bytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);
}
