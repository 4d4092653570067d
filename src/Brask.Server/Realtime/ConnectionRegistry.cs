using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace BraskGame.Server;

/// <summary>The current socket of each connected player; a newer socket replaces an older one.</summary>
internal sealed class ConnectionRegistry
{
    private readonly ConcurrentDictionary<string, PlayerConnection> byPlayer = new();

    public PlayerConnection? Find(string playerId) => byPlayer.TryGetValue(playerId, out var connection) ? connection : null;

    /// <summary>Makes <paramref name="connection"/> the player's current socket and returns the one it replaced.</summary>
    public PlayerConnection? Replace(PlayerConnection connection)
    {
        PlayerConnection? previous = null;
        byPlayer.AddOrUpdate(connection.PlayerId, connection, (_, old) =>
        {
            previous = old;
            return connection;
        });
        return ReferenceEquals(previous, connection) ? null : previous;
    }

    /// <summary>Closes the player's socket if it was opened with the token of this digest.</summary>
    public void SignOut(string playerId, byte[] tokenDigest)
    {
        var connection = Find(playerId);
        if (connection is not null && connection.OpenedWith(tokenDigest)) connection.Finish(WebSocketCloseStatus.PolicyViolation, "signed out");
    }

    /// <summary>Forgets the connection if it is still the player's current one.</summary>
    public bool Remove(PlayerConnection connection) =>
        byPlayer.TryRemove(new KeyValuePair<string, PlayerConnection>(connection.PlayerId, connection));
}
