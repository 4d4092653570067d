using System.Text.Json;

namespace BraskGame.Server;

/// <summary>Reads one incoming socket message and hands it to the referee that owns its type.</summary>
internal sealed class RealtimeDispatcher(PlayReferee plays, ResultReferee results)
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 16 };

    public void Handle(PlayerConnection connection, ReadOnlyMemory<byte> message)
    {
        try
        {
            using var document = JsonDocument.Parse(message, ParseOptions);
            Dispatch(connection, document);
        }
        catch (JsonException)
        {
            // Also text that is no valid UTF-16 once unescaped, such as a lone surrogate.
            connection.Send(RealtimeMessages.Error("malformed JSON"));
        }
    }

    private void Dispatch(PlayerConnection connection, JsonDocument document)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            connection.Send(RealtimeMessages.Error("expected a JSON object"));
            return;
        }
        string? type = ReadString(root, "type");
        switch (type)
        {
            case "play_card":
                HandlePlay(connection, root);
                break;
            case "sync_request":
                if (TryReadInt(root, "afterSeq", out int afterSeq)) plays.Sync(connection, afterSeq);
                else connection.Send(RealtimeMessages.Error("afterSeq must be an integer"));
                break;
            case "match_result":
                results.Report(connection, ReadString(root, "winnerSide"));
                break;
            case "forfeit":
                results.Forfeit(connection);
                break;
            default:
                connection.Send(RealtimeMessages.Error(TextFields.IsBlank(type) ? "missing message type" : "unknown message type"));
                break;
        }
    }

    private void HandlePlay(PlayerConnection connection, JsonElement root)
    {
        bool seqOk = TryReadInt(root, "clientSeq", out int clientSeq);
        string? card = ReadString(root, "card");
        if (!seqOk)
        {
            connection.Send(RealtimeMessages.PlayRejected("clientSeq must be an integer", 0, card));
            return;
        }
        if (!TryReadFinite(root, "x", out float x) || !TryReadFinite(root, "z", out float z))
        {
            connection.Send(RealtimeMessages.PlayRejected("x and z must be finite numbers", clientSeq, card));
            return;
        }
        plays.Play(connection, new PlayCommand(clientSeq, card, x, z));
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
