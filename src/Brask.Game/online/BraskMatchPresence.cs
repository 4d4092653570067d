using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// What the battle shows of the match's connection: the rival's absence and return, a server that
/// came back without the match, the server's decision with what it booked, and the match this
/// player has finished with.
/// </summary>
internal sealed class BraskMatchPresence
{
    public bool MatchLostByServer { get; private set; }
    public long RivalGraceEndsAtMs { get; private set; }
    public long RivalBackAtMs { get; private set; }
    public MatchOutcome? ServerOutcome { get; private set; }
    public string ServerResultStatus { get; private set; } = "";
    public OnlineReward? LastReward { get; private set; }

    /// <summary>
    /// The match this player has finished with (reported, given up or lost by the server), kept in
    /// the preferences across scene loads, so that a reconnect that finds it still running on the
    /// server does not start it again.
    /// </summary>
    public static string? SettledMatchId
    {
        get => Engine.Preferences.GetString(BraskOnlineClient.SettledMatchKey, "") is { Length: > 0 } id ? id : null;
        set
        {
            if (value == null) Engine.Preferences.DeleteKey(BraskOnlineClient.SettledMatchKey);
            else Engine.Preferences.SetString(BraskOnlineClient.SettledMatchKey, value);
        }
    }

    /// <summary>The assignment names the match this player has finished with.</summary>
    public static bool IsSettled(BraskOnlineMatch? match) =>
        match != null && SettledMatchId != null && string.Equals(match.matchId, SettledMatchId, StringComparison.Ordinal);

    /// <summary>A new match: nothing is known of its connection or decision yet.</summary>
    public void Reset()
    {
        MatchLostByServer = false;
        RivalGraceEndsAtMs = 0;
        RivalBackAtMs = 0;
        ServerOutcome = null;
        ServerResultStatus = "";
        LastReward = null;
    }

    public void RivalAway(float graceSeconds)
    {
        float grace = graceSeconds > 0f ? graceSeconds : BraskOnlineClient.DefaultReconnectGraceSeconds;
        RivalGraceEndsAtMs = Engine.Utc.NowMs + (long)(grace * 1000f);
        RivalBackAtMs = 0;
    }

    public void RivalBack()
    {
        RivalGraceEndsAtMs = 0;
        RivalBackAtMs = Engine.Utc.NowMs;
    }

    /// <summary>The server came back without match <paramref name="matchId"/>: nothing it will decide.</summary>
    public void LostByServer(string? matchId)
    {
        MatchLostByServer = true;
        SettledMatchId = matchId;
    }

    /// <summary>Keeps the server's decision of match <paramref name="matchId"/>, seen from <paramref name="side"/>.</summary>
    public void KeepDecision(WsEnvelope message, string? matchId, string? side)
    {
        ServerOutcome = OutcomeFor(message.winnerSide, side);
        ServerResultStatus = message.status ?? "";
        LastReward = message.reward;
        MatchLostByServer = false;
        RivalGraceEndsAtMs = 0;
        SettledMatchId = matchId;
    }

    /// <summary>The server's winning side as this client's outcome; none for a text that names no side.</summary>
    private static MatchOutcome? OutcomeFor(string? winnerSide, string? side)
    {
        if (winnerSide == BraskSides.Draw) return MatchOutcome.Draw;
        if (winnerSide is not (BraskSides.Player1 or BraskSides.Player2)) return null;
        return string.Equals(winnerSide, side, StringComparison.Ordinal) ? MatchOutcome.LocalWin : MatchOutcome.RemoteWin;
    }
}
