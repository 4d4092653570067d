namespace BraskGame;

/// <summary>The one-line connection states the online client shows.</summary>
public static class BraskOnlineStatus
{
    public const string Connecting = "CONNECTING";
    public const string Ready = "READY";
    public const string Offline = "OFFLINE";
    public const string Searching = "SEARCHING FOR RIVAL";
    public const string MatchmakingError = "MATCHMAKING ERROR";
    public const string MatchFound = "MATCH FOUND";
    public const string Retry = "ONLINE RETRY";
    public const string PlayRejectedPrefix = "PLAY REJECTED: ";
    public const string RivalDisconnected = "RIVAL DISCONNECTED • WAITING 20s";
    public const string RivalReconnected = "RIVAL RECONNECTED";
    public const string MatchFinished = "MATCH FINISHED";
    public const string ServerLostMatch = "SERVER LOST THE MATCH";
    public const string LastMatchUndecided = "LAST MATCH NOT DECIDED YET";

    /// <summary>
    /// "MATCH FINISHED" with the server's decision seen from this side, so that a decision that
    /// comes while the menu shows (after a result the server had not confirmed) says what it was.
    /// </summary>
    public static string Finished(MatchOutcome? outcome) => outcome switch
    {
        MatchOutcome.LocalWin => MatchFinished + " • VICTORY",
        MatchOutcome.RemoteWin => MatchFinished + " • DEFEAT",
        MatchOutcome.Draw => MatchFinished + " • DRAW",
        _ => MatchFinished,
    };

    /// <summary>Another game signed in to this account took the realtime channel; this one waits until the player acts.</summary>
    public const string SignedInElsewhere = "SIGNED IN ELSEWHERE";

    /// <summary>Shown instead of "OFFLINE" when the server would receive the token or a password in the clear.</summary>
    public const string InsecureServer = "OFFLINE • SERVER NEEDS HTTPS";
}
