using System.Net.WebSockets;

namespace BraskGame.Server;

/// <summary>
/// The grains' view of one socket on this node. It lives as long as the socket: the grains hold only a
/// reference to it, and a reference whose object is gone delivers nothing.
/// </summary>
internal sealed class SocketObserver(PlayerConnection connection, TimeProvider clock) : IPlayerSocket, IDisposable
{
    private readonly OrderedDelivery ordered = new(connection, clock);

    public PlayerConnection Connection { get; } = connection;

    /// <summary>Set once the reference is made, before any grain sees it.</summary>
    public IPlayerSocket Reference { get; set; } = null!;

    public long Generation { get; set; }

    /// <summary>The running match as the player's grain last said; read by this node's socket loop.</summary>
    public volatile string? MatchId;

    public Task Deliver(byte[] message)
    {
        Connection.Send(message);
        return Task.CompletedTask;
    }

    public Task<bool> IsOpen() => Task.FromResult(!Connection.IsFinishing);

    public Task<bool> DeliverResult(byte[] message) => Task.FromResult(!Connection.IsFinishing && Connection.Send(message));

    public Task DeliverInOrder(Guid stream, long number, byte[] message)
    {
        ordered.Deliver(stream, number, message);
        return Task.CompletedTask;
    }

    public void Dispose() => ordered.Dispose();

    public Task Joined(string? matchId)
    {
        MatchId = matchId;
        return Task.CompletedTask;
    }

    public Task Replaced()
    {
        // Told why, so that its game stops reconnecting instead of taking the seat back.
        Connection.Finish(WebSocketCloseStatus.PolicyViolation, RealtimeMessages.SignedInElsewhere);
        return Task.CompletedTask;
    }

    public Task SignedOut(byte[] tokenDigest)
    {
        if (Connection.OpenedWith(tokenDigest)) Connection.Finish(WebSocketCloseStatus.PolicyViolation, "signed out");
        return Task.CompletedTask;
    }
}
