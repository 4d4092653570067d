namespace BraskGame.Server;

/// <summary>Closes a decided match once: stores it, books the rewards and tells both players.</summary>
internal sealed class MatchFinisher(
    MatchRegistry matches,
    MatchStore store,
    PlayerStore players,
    ConnectionRegistry connections,
    RecentResults recent,
    TimeProvider clock,
    ILogger<MatchFinisher> log)
{
    private int pending;
    private long hashesCompared;
    private long hashMismatches;

    /// <summary>Matches decided but not yet stored and announced.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>Reported final state hashes compared with the server's replay since the start.</summary>
    public long HashesCompared => Interlocked.Read(ref hashesCompared);

    /// <summary>Of those, the ones that differed: a client that computed another battle, or reported a false one.</summary>
    public long HashMismatches => Interlocked.Read(ref hashMismatches);

    public void Finish(LiveMatch match, MatchDecision decision)
    {
        FinishedMatch record;
        lock (match.Gate)
        {
            if (match.Finished) return;
            match.Finished = true;
            record = new FinishedMatch(
                match.Id, match.Player1.PlayerId, match.Player2.PlayerId,
                match.Player1.Profile.displayName ?? "", match.Player2.Profile.displayName ?? "",
                decision.WinnerSide, decision.Status, match.StartAt, clock.GetUtcNow().ToUnixTimeMilliseconds(),
                match.Player1.Report, match.Player2.Report, match.Plays.Count, MatchReplays.LogJson(match, decision));
        }
        matches.Remove(match);
        CountHashes(record.Id, decision);
        Interlocked.Increment(ref pending);
        _ = Task.Run(() => StoreAndAnnounceAsync(record, decision));
    }

    private async Task StoreAndAnnounceAsync(FinishedMatch record, MatchDecision decision)
    {
        try
        {
            var (first, second) = await store.RecordAsync(record);
            Announce(record.Player1Id, record.Id, decision, first);
            Announce(record.Player2Id, record.Id, decision, second);
            log.MatchEnded(record.Id, decision);
        }
        catch (Exception exception)
        {
            log.LogError(exception, "Match {MatchId} could not be stored", record.Id);
            var unsaved = new MatchDecision(decision.WinnerSide, "not_saved");
            Announce(record.Player1Id, record.Id, unsaved, null);
            Announce(record.Player2Id, record.Id, unsaved, null);
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }

    private void CountHashes(string matchId, MatchDecision decision)
    {
        Interlocked.Add(ref hashesCompared, decision.HashesCompared);
        if (decision.HashMismatches == 0) return;
        Interlocked.Add(ref hashMismatches, decision.HashMismatches);
        log.LogWarning("Match {MatchId}: {Mismatches} of {Compared} reported battle states differ from the server's replay",
            matchId, decision.HashMismatches, decision.HashesCompared);
    }

    private void Announce(string playerId, string matchId, MatchDecision decision, OnlineReward? reward)
    {
        var message = RealtimeMessages.MatchFinished(matchId, decision, reward, reward is null ? null : players.LoadProfile(playerId));
        var connection = connections.Find(playerId);
        bool delivered = connection is not null && connection.Send(message);
        recent.Store(playerId, matchId, message, delivered);
    }
}
