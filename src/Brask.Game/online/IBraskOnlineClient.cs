using System.Numerics;

namespace BraskGame;

/// <summary>
/// What a battle needs from the online client during an online match. The client registers
/// itself in <see cref="Instance"/> while it lives, so the game flow can hand it to the match
/// controller.
/// </summary>
public interface IBraskOnlineClient
{
    static IBraskOnlineClient? Instance { get; set; }

    /// <summary>True while the client holds a match assignment that has not finished.</summary>
    bool InOnlineMatch { get; }

    /// <summary>The local player's energy as the server last reported it.</summary>
    float ServerElixir { get; }

    /// <summary>Server time, in milliseconds since the Unix epoch, at which play opens.</summary>
    long MatchStartAt { get; }

    long GetServerNowMs();

    /// <summary>Sends one local play; true when it was handed to the channel (it takes effect when relayed back).</summary>
    bool SendPlay(UnitKind kind, Vector3 localPosition);

    /// <summary>The strength factor of a card from the owner's server profile: 1 + 0.08 per level above 1.</summary>
    float ApplyOnlineCardLevel(UnitStats stats, bool localOwner);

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
}
