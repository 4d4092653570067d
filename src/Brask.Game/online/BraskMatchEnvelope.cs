namespace BraskGame;

/// <summary>The flat socket envelope read as the record it carries: a match assignment or a relayed play.</summary>
internal static class BraskMatchEnvelope
{
    public static BraskOnlineMatch AsMatch(WsEnvelope message) => new()
    {
        matchId = message.matchId,
        side = message.side,
        player1Id = message.player1Id,
        player2Id = message.player2Id,
        you = message.you,
        opponent = message.opponent,
        startAt = message.startAt,
        serverTime = message.serverTime,
        serverSeq = message.serverSeq,
        yourElixir = message.yourElixir,
        status = message.status,
        horizon = message.horizon,
    };

    public static BraskOnlinePlayWire AsPlay(WsEnvelope message) => new()
    {
        type = message.type,
        playerId = message.playerId,
        side = message.side,
        card = message.card,
        x = message.x,
        z = message.z,
        elixir = message.elixir,
        serverSeq = message.serverSeq,
        clientSeq = message.clientSeq,
        tick = message.tick,
        horizon = message.horizon,
    };
}
