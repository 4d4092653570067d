namespace BraskGame.Server;

/// <summary>The encoded messages the server sends on the socket.</summary>
internal static class RealtimeMessages
{
    /// <summary>The close reason of a socket replaced by a newer one of the same player.</summary>
    public const string SignedInElsewhere = "signed in elsewhere";

    public static byte[] AuthOk(BraskOnlinePlayer player, QueueResponse matchmaking, long now) =>
        WireJson.Bytes(new WsEnvelope { type = "auth_ok", player = player, matchmaking = matchmaking, serverTime = now });

    public static byte[] MatchFound(BraskOnlineMatch match) => WireJson.Bytes(FlatMatch("match_found", match));

    public static byte[] QueueStatus(QueueResponse queue) =>
        WireJson.Bytes(new WsEnvelope { type = "queue_status", status = queue.status, match = queue.match });

    public static byte[] MatchSync(BraskOnlineMatch match, BraskOnlinePlayWire[] events)
    {
        var envelope = FlatMatch("match_sync", match);
        envelope.events = events;
        return WireJson.Bytes(envelope);
    }

    public static byte[] IdleSync(long now) =>
        WireJson.Bytes(new WsEnvelope { type = "match_sync", status = "idle", serverTime = now });

    public static byte[] PlayRejected(string reason, int clientSeq, string? card) =>
        WireJson.Bytes(new WsEnvelope { type = "play_rejected", reason = reason, clientSeq = clientSeq, card = card });

    /// <summary>Every play up to <paramref name="horizon"/> has been sent: the clients may step to that tick.</summary>
    public static byte[] MatchTick(string matchId, long horizon) =>
        WireJson.Bytes(new WsEnvelope { type = "match_tick", matchId = matchId, horizon = horizon });

    public static byte[] Error(string error) => WireJson.Bytes(new WsEnvelope { type = "error", error = error });

    /// <summary>The rival's socket went away; it forfeits unless it is back within <paramref name="graceSeconds"/>.</summary>
    public static byte[] OpponentDisconnected(string matchId, double graceSeconds) =>
        WireJson.Bytes(new WsEnvelope { type = "opponent_disconnected", matchId = matchId, graceSeconds = (float)graceSeconds });

    public static byte[] OpponentReconnected(string matchId) =>
        WireJson.Bytes(new WsEnvelope { type = "opponent_reconnected", matchId = matchId });

    public static byte[] MatchFinished(string matchId, MatchDecision decision, OnlineReward? reward, BraskOnlinePlayer? player) =>
        WireJson.Bytes(new WsEnvelope
        {
            type = "match_finished",
            matchId = matchId,
            winnerSide = decision.WinnerSide,
            status = decision.Status,
            reward = reward,
            player = player,
        });

    /// <summary>An envelope with the match's members spread flat, as "match_found" and "match_sync" carry it.</summary>
    private static WsEnvelope FlatMatch(string type, BraskOnlineMatch match) => new()
    {
        type = type,
        status = match.status,
        matchId = match.matchId,
        side = match.side,
        player1Id = match.player1Id,
        player2Id = match.player2Id,
        you = match.you,
        opponent = match.opponent,
        startAt = match.startAt,
        serverTime = match.serverTime,
        serverSeq = match.serverSeq,
        yourElixir = match.yourElixir,
        horizon = match.horizon,
    };
}
