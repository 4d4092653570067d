using System.Text.Json;

namespace BraskGame.Server;

/// <summary>Reads one incoming socket message and hands it to the referee that owns its type.</summary>
internal sealed class RealtimeDispatcher(IMatchChannel matches)
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 16 };

    public ValueTask HandleAsync(PlayerConnection connection, ReadOnlyMemory<byte> message)
    {
        try
        {
            using var document = JsonDocument.Parse(message, ParseOptions);
            return Dispatch(connection, document);
        }
        catch (JsonException)
        {
            // Also text that is no valid UTF-16 once unescaped, such as a lone surrogate.
            connection.Send(RealtimeMessages.Error("malformed JSON"));
            return ValueTask.CompletedTask;
        }
    }

    private ValueTask Dispatch(PlayerConnection connection, JsonDocument document)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            connection.Send(RealtimeMessages.Error("expected a JSON object"));
            return ValueTask.CompletedTask;
        }
        string? type = ReadString(root, "type");
        switch (type)
        {
            case "play_card":
                return HandlePlay(connection, root);
            case "sync_request":
                if (TryReadInt(root, "afterSeq", out int afterSeq)) return matches.SyncAsync(connection, afterSeq);
                connection.Send(RealtimeMessages.Error("afterSeq must be an integer"));
                return ValueTask.CompletedTask;
            case "match_result":
                return matches.ReportAsync(connection, ReadString(root, "winnerSide"), ReadString(root, "stateHash"));
            case "forfeit":
                return matches.ForfeitAsync(connection);
            default:
                connection.Send(RealtimeMessages.Error(TextFields.IsBlank(type) ? "missing message type" : "unknown message type"));
                return ValueTask.CompletedTask;
        }
    }

    private ValueTask HandlePlay(PlayerConnection connection, JsonElement root)
    {
        bool seqOk = TryReadInt(root, "clientSeq", out int clientSeq);
        string? card = ReadString(root, "card");
        if (!seqOk)
        {
            connection.Send(RealtimeMessages.PlayRejected("clientSeq must be an integer", 0, card));
            return ValueTask.CompletedTask;
        }
        if (!TryReadFinite(root, "x", out float x) || !TryReadFinite(root, "z", out float z))
        {
            connection.Send(RealtimeMessages.PlayRejected("x and z must be finite numbers", clientSeq, card));
            return ValueTask.CompletedTask;
        }
        return matches.PlayAsync(connection, new PlayCommand(clientSeq, card, x, z));
    }

    private static string? ReadString(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String) return null;
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException exception)
        {
            throw new JsonException($"the member {name} is no valid text", exception);
        }
    }

    /// <summary>An absent or null member reads as 0, as the client's own records default it.</summary>
    private static bool TryReadInt(JsonElement root, string name, out int number)
    {
        number = 0;
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return true;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }

    private static bool TryReadFinite(JsonElement root, string name, out float number)
    {
        number = 0;
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number) return false;
        if (!value.TryGetDouble(out double wide) || !double.IsFinite(wide)) return false;
        number = (float)wide;
        return float.IsFinite(number);
    }
}
