using Orleans.Concurrency;

namespace BraskGame.Server;

/// <summary>A player's socket on the node it reached, as the grains of the cluster see it.</summary>
internal interface IPlayerSocket : IGrainObserver
{
    [OneWay]
    Task Deliver(byte[] message);

    /// <summary>True while the socket is open; a socket on a lost node does not answer at all.</summary>
    Task<bool> IsOpen();

    /// <summary>A message that must arrive (a match's result): true once it is queued on the open socket.</summary>
    Task<bool> DeliverResult(byte[] message);

    /// <summary>
    /// A message of a numbered stream (a match's messages to one seat). The cluster may deliver one-way calls out
    /// of order; the socket sends them on in their numbers' order, so relays reach the player in play order.
    /// </summary>
    [OneWay]
    Task DeliverInOrder(Guid stream, long number, byte[] message);

    /// <summary>The player's running match changed (null: none), so that the node asks the right match grain.</summary>
    [OneWay]
    Task Joined(string? matchId);

    /// <summary>A newer socket of the player replaced this one.</summary>
    [OneWay]
    Task Replaced();

    /// <summary>The token with this digest was revoked: the socket closes if it was opened with it.</summary>
    [OneWay]
    Task SignedOut(byte[] tokenDigest);
}
