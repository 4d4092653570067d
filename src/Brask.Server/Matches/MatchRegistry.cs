using System.Collections.Concurrent;

namespace BraskGame.Server;

/// <summary>The running matches, by id and by player.</summary>
internal sealed class MatchRegistry
{
    private readonly ConcurrentDictionary<string, LiveMatch> byId = new();
    private readonly ConcurrentDictionary<string, LiveMatch> byPlayer = new();

    public ICollection<LiveMatch> All => byId.Values;

    /// <summary>The running matches one by one, without taking a copy of the whole set first.</summary>
    public IEnumerable<LiveMatch> Each()
    {
        foreach (var entry in byId) yield return entry.Value;
    }

    public int Count => byId.Count;

    public LiveMatch? ForPlayer(string playerId) => byPlayer.TryGetValue(playerId, out var match) ? match : null;

    public void Add(LiveMatch match)
    {
        byId[match.Id] = match;
        byPlayer[match.Player1.PlayerId] = match;
        byPlayer[match.Player2.PlayerId] = match;
    }

    public void Remove(LiveMatch match)
    {
        byId.TryRemove(new KeyValuePair<string, LiveMatch>(match.Id, match));
        byPlayer.TryRemove(new KeyValuePair<string, LiveMatch>(match.Player1.PlayerId, match));
        byPlayer.TryRemove(new KeyValuePair<string, LiveMatch>(match.Player2.PlayerId, match));
    }
}
