using System.Numerics;

namespace BraskGame;

/// <summary>
/// The one seam between a battle and a match refereed elsewhere: where the local player's plays
/// go, and the clock, energy and card strength that the referee reports. The plays it relays back
/// reach the battle through <see cref="BraskMatchController.ApplyOnlinePlay"/>.
/// </summary>
public interface IBraskMatchLink
{
    /// <summary>True while the link holds a match assignment that has not finished.</summary>
    bool InOnlineMatch { get; }

    /// <summary>The local player's energy as the server last reported it.</summary>
    float ServerElixir { get; }

    /// <summary>Server time, in milliseconds since the Unix epoch, at which play opens.</summary>
    long MatchStartAt { get; }

    long GetServerNowMs();

    /// <summary>The last battle tick the referee has announced every play for; the battle steps no further.</summary>
    long TickHorizon => long.MaxValue;

    /// <summary>True for the second player, whose screen shows the server's field turned half a turn.</summary>
    bool MirrorsServerField => false;

    /// <summary>Sends one local play; true when it was handed to the channel (it takes effect when relayed back).</summary>
    bool SendPlay(UnitKind kind, Vector3 localPosition);

    /// <summary>The strength factor of a card from the owner's server profile: 1 + 0.08 per level above 1.</summary>
    float ApplyOnlineCardLevel(UnitStats stats, bool localOwner);
}
