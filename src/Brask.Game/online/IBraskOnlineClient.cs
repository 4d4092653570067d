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
}
