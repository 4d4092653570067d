namespace BraskGame.Server;

/// <summary>
/// Checks each play against the match clock, the player's hand, the arena and the player's half, and
/// the energy, and relays it; an accepted card rotates out of the hand as it does on the client.
/// </summary>
internal sealed class PlayReferee(MatchRegistry matches, TimeProvider clock)
{
    public void Play(PlayerConnection connection, PlayCommand play)
    {
        var match = matches.ForPlayer(connection.PlayerId);
        if (match is null)
        {
            connection.Send(RealtimeMessages.PlayRejected("no running match", play.ClientSeq, play.Card));
            return;
        }
        lock (match.Gate)
        {
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var seat = match.SeatOf(connection.PlayerId);
            // A play sent again (after a lost answer, say) is answered as before and charged once. The
            // same number with another card or point is a new play: a restarted client numbers from 1 again.
            if (seat.AcceptedPlays.TryGetValue(play.ClientSeq, out var earlier) && earlier.IsRepeatedBy(play))
            {
                connection.Send(earlier.Message);
                return;
            }
            string? refusal = Refusal(match, seat, play, now, out int cost);
            if (refusal is not null)
            {
                connection.Send(RealtimeMessages.PlayRejected(refusal, play.ClientSeq, play.Card));
                return;
            }
            match.SendToBoth(Accept(match, seat, play, now, cost).Message);
        }
    }

    /// <summary>
    /// Numbers and records a play that <see cref="Refusal"/> passed: charges the energy and cycles the hand.
    /// Replaying the stored plays through this in order rebuilds a match's energy and hands exactly.
    /// </summary>
    public static PlayRecord Accept(LiveMatch match, MatchSeat seat, PlayCommand play, long now, int cost)
    {
        long tick = match.StampFor(now);
        double at = LiveMatch.SecondsAt(tick);
        seat.Energy.TrySpend(at, cost);
        match.AdvanceHorizon(now);
        match.HorizonSentAt = now;
        var wire = new BraskOnlinePlayWire
        {
            type = "play_card",
            playerId = seat.PlayerId,
            side = seat.Side,
            card = play.Card!,
            x = play.X,
            z = play.Z,
            elixir = (float)Math.Max(0, seat.Energy.ValueAt(at)),
            serverSeq = ++match.LastSeq,
            clientSeq = play.ClientSeq,
            tick = tick,
            horizon = match.AnnouncedHorizon,
        };
        var record = new PlayRecord(wire, WireJson.Bytes(wire));
        match.Plays.Add(record);
        seat.AcceptedPlays[play.ClientSeq] = record;
        seat.Hand.Cycle(play.Card!);
        return record;
    }

    /// <summary>Answers "sync_request": the running match and every play after <paramref name="afterSeq"/>.</summary>
    public void Sync(PlayerConnection connection, int afterSeq)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var match = matches.ForPlayer(connection.PlayerId);
        if (match is not null)
        {
            lock (match.Gate)
            {
                if (!match.Finished)
                {
                    connection.Send(SyncMessage(match, match.SeatOf(connection.PlayerId), afterSeq, now));
                    return;
                }
            }
        }
        connection.Send(RealtimeMessages.IdleSync(now));
    }

    /// <summary>"match_sync" for the seat's player: the match and every play after <paramref name="afterSeq"/>.</summary>
    public static byte[] SyncMessage(LiveMatch match, MatchSeat seat, int afterSeq, long now)
    {
        var events = match.Plays.Where(play => play.Wire.serverSeq > afterSeq).Select(play => play.Wire).ToArray();
        return RealtimeMessages.MatchSync(match.ViewFor(seat, now), events);
    }

    /// <summary>Why the play cannot be accepted now, or null; changes nothing.</summary>
    public static string? Refusal(LiveMatch match, MatchSeat seat, PlayCommand play, long now, out int cost)
    {
        cost = 0;
        if (match.Finished) return "match is over";
        if (now < match.StartAt) return "match has not started";
        if (now >= match.PlayEndsAt) return "match time is over";
        if (seat.Report is not null) return "result already reported";
        if (!CardCatalog.TryGetCost(play.Card, out cost)) return "unknown card";
        if (!seat.Hand.Contains(play.Card)) return "card not in hand";
        if (Math.Abs(play.X) > MatchRules.ArenaHalfWidth || Math.Abs(play.Z) > MatchRules.ArenaHalfLength) return "position outside the arena";
        float ownZ = seat.Side == Sides.Player1 ? play.Z : -play.Z;
        if (ownZ > MatchRules.OwnHalfLimitZ) return "position outside own half";
        // Energy is counted on the battle's clock, at the tick the play will take effect.
        if (!seat.Energy.Covers(LiveMatch.SecondsAt(match.StampFor(now)), cost)) return "not enough energy";
        return null;
    }
}
