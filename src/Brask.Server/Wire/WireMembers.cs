using System.Text.Json.Serialization.Metadata;

namespace BraskGame.Server;

/// <summary>
/// Which numbers of the shared records a message writes. A number has no absent value of its own, so
/// the envelope, one union of every socket message, writes only the numbers its type carries (texts,
/// records and arrays whenever they are set), and a queue answer writes its queue time only while
/// the player waits.
/// </summary>
internal static class WireMembers
{
    private static readonly string[] FlatMatchNumbers = ["startAt", "serverTime", "serverSeq", "yourElixir", "horizon"];

    public static void LeaveOutAbsent(JsonTypeInfo info)
    {
        if (info.Type == typeof(WsEnvelope))
        {
            foreach (var member in info.Properties.Where(member => member.PropertyType.IsValueType))
            {
                string name = member.Name;
                member.ShouldSerialize = (envelope, _) => Carries((WsEnvelope)envelope, name);
            }
            // An error body reads "error" then "reason", as it always has; no socket message carries both.
            info.Properties.Single(member => member.Name == "type").Order = -2;
            info.Properties.Single(member => member.Name == "error").Order = -1;
        }
        else if (info.Type == typeof(QueueResponse))
        {
            var queuedAt = info.Properties.Single(member => member.Name == "queuedAt");
            queuedAt.ShouldSerialize = (_, value) => (long)value! != 0;
        }
    }

    /// <summary>Whether a message of the envelope's type carries the number named <paramref name="name"/>.</summary>
    public static bool Carries(WsEnvelope envelope, string name) => envelope.type switch
    {
        "match_found" or "match_sync" when envelope.matchId is not null => FlatMatchNumbers.Contains(name),
        "auth_ok" or "match_sync" => name == "serverTime",
        "play_rejected" => name == "clientSeq",
        "match_tick" => name == "horizon",
        "opponent_disconnected" => name == "graceSeconds",
        _ => false,
    };
}
