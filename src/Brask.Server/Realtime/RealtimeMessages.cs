namespace BraskGame.Server;

/// <summary>The encoded messages the server sends on the socket.</summary>
internal static class RealtimeMessages
{
    /// <summary>The close reason of a socket replaced by a newer one of the same player.</summary>
    public const string SignedInElsewhere = "signed in elsewhere";

    public static byte[] AuthOk(BraskOnlinePlayer player, QueueResponse matchmaking, long now) =>
        WireJson.Bytes(new WsEnvelope { Type = "auth_ok", Player = player, Matchmaking = matchmaking, ServerTime = now });

    public static byte[] MatchFound(BraskOnlineMatch match) => WireJson.Bytes(WsEnvelope.FlatMatch("match_found", match));

    public static byte[] QueueStatus(QueueResponse queue) =>
        WireJson.Bytes(new WsEnvelope { Type = "queue_status", Status = queue.Status, Match = queue.Match });

    public static byte[] MatchSync(BraskOnlineMatch match, List<BraskOnlinePlayWire> events)
    {
        var envelope = WsEnvelope.FlatMatch("match_sync", match);
        envelope.Events = events;
        return WireJson.Bytes(envelope);
    }

    public static byte[] IdleSync(long now) =>
        WireJson.Bytes(new WsEnvelope { Type = "match_sync", Status = "idle", ServerTime = now });

    public static byte[] PlayRejected(string reason, int clientSeq, string? card) =>
        WireJson.Bytes(new WsEnvelope { Type = "play_rejected", Reason = reason, ClientSeq = clientSeq, Card = card });

    /// <summary>Every play up to <paramref name="horizon"/> has been sent: the clients may step to that tick.</summary>
    public static byte[] MatchTick(string matchId, long horizon) =>
        WireJson.Bytes(new WsEnvelope { Type = "match_tick", MatchId = matchId, Horizon = horizon });

    public static byte[] Error(string error) => WireJson.Bytes(new WsEnvelope { Type = "error", Error = error });

    /// <summary>The rival's socket went away; it forfeits unless it is back within <paramref name="graceSeconds"/>.</summary>
    public static byte[] OpponentDisconnected(string matchId, double graceSeconds) =>
        WireJson.Bytes(new WsEnvelope { Type = "opponent_disconnected", MatchId = matchId, GraceSeconds = graceSeconds });

    public static byte[] OpponentReconnected(string matchId) =>
        WireJson.Bytes(new WsEnvelope { Type = "opponent_reconnected", MatchId = matchId });

    public static byte[] MatchFinished(string matchId, MatchDecision decision, OnlineReward? reward, BraskOnlinePlayer? player) =>
        WireJson.Bytes(new WsEnvelope
        {
            Type = "match_finished",
            MatchId = matchId,
            WinnerSide = decision.WinnerSide,
            Status = decision.Status,
            Reward = reward,
            Player = player,
        });
}
