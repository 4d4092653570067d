namespace BraskGame;

/// <summary>
/// What the game flow needs from the online client around an online match; what the battle
/// itself needs is the <see cref="IBraskMatchLink"/> it extends. The client registers itself in
/// <see cref="Instance"/> while it lives, so the game flow can hand it to the match controller.
/// </summary>
public interface IBraskOnlineClient : IBraskMatchLink
{
    static IBraskOnlineClient? Instance { get; set; }

    /// <summary>A relayed play, in this device's coordinates; plays that arrive with no handler wait for <see cref="FlushPendingPlays"/>.</summary>
    event Action<BraskOnlinePlayEvent>? PlayReceived;

    /// <summary>The server has decided the running match; <see cref="LastRewardSummary"/> says what it granted.</summary>
    event Action? ServerMatchFinished;

    /// <summary>Text about the last match the server finished.</summary>
    string LastRewardSummary { get; }

    /// <summary>Delivers, in arrival order, the plays that reached the client before anybody listened.</summary>
    void FlushPendingPlays();

    /// <summary>Tells the server how the local battle ended.</summary>
    void ReportResult(MatchOutcome outcome);

    /// <summary>The rival's geography for the versus banner, or none.</summary>
    PlayerGeoIdentity? OpponentIdentity();

    /// <summary>The rival's display name for the battle header, or none.</summary>
    string? OpponentName => null;

    // What the battle shows of the connection. A client that tracks none of it reads as connected,
    // signed out and undecided.

    /// <summary>True while the match channel to the server is open.</summary>
    bool ChannelOpen => true;

    /// <summary>True while a server profile stands in for the local one.</summary>
    bool SignedIn => false;

    /// <summary>The server came back without the running match (it restarted): nothing it will decide.</summary>
    bool MatchLostByServer => false;

    /// <summary>Local UTC time in ms at which the away rival forfeits; 0 while the rival is connected.</summary>
    long RivalGraceEndsAtMs => 0;

    /// <summary>Local UTC time in ms at which the rival came back; 0 when it never left.</summary>
    long RivalBackAtMs => 0;

    /// <summary>The server's decision of the last match, seen from this side; none until it is decided.</summary>
    MatchOutcome? ServerOutcome => null;

    /// <summary>How the server decided it: "finished", "forfeit", "unconfirmed", "disputed", "expired" or "not_saved".</summary>
    string ServerResultStatus => "";

    /// <summary>What the server booked for the last match, or none.</summary>
    OnlineReward? LastReward => null;

    /// <summary>The server refused one of this side's plays; the text is its reason.</summary>
    event Action<string>? PlayRejected { add { } remove { } }

    /// <summary>Gives the running match up: the server ends it at once as a forfeit.</summary>
    void ForfeitMatch() { }
}
