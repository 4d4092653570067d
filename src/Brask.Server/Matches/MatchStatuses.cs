namespace BraskGame.Server;

internal static class MatchStatuses
{
    public const string Running = "running";
    /// <summary>The server replayed the play log with the battle rules and the battle's own result stands.</summary>
    public const string Replayed = "replayed";
    /// <summary>Both players reported the same result.</summary>
    public const string Finished = "finished";
    /// <summary>One report stood because the rival stayed silent or away.</summary>
    public const string Unconfirmed = "unconfirmed";
    /// <summary>The two reports contradicted each other; booked as a draw.</summary>
    public const string Disputed = "disputed";
    /// <summary>A player left and did not come back within the grace.</summary>
    public const string Forfeit = "forfeit";
    /// <summary>Nobody reported before the match's last possible end; booked as a draw.</summary>
    public const string Expired = "expired";
}
