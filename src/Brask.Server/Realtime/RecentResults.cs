using System.Collections.Concurrent;

namespace BraskGame.Server;

/// <summary>
/// The last "match_finished" of each player for a while, so that a player who was away when the
/// match was decided still hears of it on return, or when reporting a match already decided.
/// </summary>
internal sealed class RecentResults(TimeProvider clock)
{
    private static readonly TimeSpan KeepFor = TimeSpan.FromMinutes(10);

    private readonly ConcurrentDictionary<string, Entry> byPlayer = new();

    /// <summary>Players whose last result is kept.</summary>
    public int Count => byPlayer.Count;

    /// <summary>Bytes of the kept messages.</summary>
    public long MessageBytes => byPlayer.Values.Sum(entry => (long)entry.Message.Length);

    public void Store(string playerId, string matchId, byte[] message, bool delivered) =>
        byPlayer[playerId] = new Entry(matchId, message, clock.GetUtcNow(), delivered);

    /// <summary>Sends the player's last result if it never reached a socket.</summary>
    public void DeliverMissed(PlayerConnection connection)
    {
        if (byPlayer.TryGetValue(connection.PlayerId, out var entry) && !entry.Delivered && IsFresh(entry))
        {
            connection.Send(entry.Message);
            byPlayer.TryUpdate(connection.PlayerId, entry with { Delivered = true }, entry);
        }
    }

    /// <summary>Sends the player's last result again; false when there is none.</summary>
    public bool Resend(PlayerConnection connection)
    {
        if (!byPlayer.TryGetValue(connection.PlayerId, out var entry) || !IsFresh(entry)) return false;
        connection.Send(entry.Message);
        return true;
    }

    public void Prune()
    {
        foreach (var (playerId, entry) in byPlayer)
        {
            if (!IsFresh(entry)) byPlayer.TryRemove(new KeyValuePair<string, Entry>(playerId, entry));
        }
    }

    private bool IsFresh(Entry entry) => clock.GetUtcNow() - entry.At < KeepFor;

    private sealed record Entry(string MatchId, byte[] Message, DateTimeOffset At, bool Delivered);
}
