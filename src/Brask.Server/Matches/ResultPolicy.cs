namespace BraskGame.Server;

/// <summary>
/// Decides a match. By replay (the default): the server plays the log again with the battle rules,
/// when a player reports and at the end of overtime, and the battle's own result stands once the
/// replay has seen it end; reports only bring the replay on and are compared by their state hashes.
/// A player away past the grace still forfeits a battle that has not ended. By reports (for clients
/// that report without a battle): agreeing reports stand; contradicting
/// reports make a disputed draw; a single report stands only once the rival has been away past the
/// grace, or at the deadline: a rival who is still connected may simply be saving energy, so silence
/// proves nothing. Without reports, a player away past the grace forfeits; at the deadline whatever
/// was reported decides, else an expired draw.
/// </summary>
internal static class ResultPolicy
{
    public static MatchDecision? Decide(LiveMatch match, long now, long reconnectGraceMs, bool byReplay)
    {
        if (!byReplay) return DecideByReports(match, now, reconnectGraceMs);
        if (ReplayIfDue(match, now) is { } replayed) return ByReplay(match, replayed);
        var away = LongestAway(match, now, reconnectGraceMs);
        if (away is not null) return new MatchDecision(match.RivalOf(away).Side, MatchStatuses.Forfeit);
        return now >= match.Deadline ? new MatchDecision(Sides.Draw, MatchStatuses.Expired) : null;
    }

    /// <summary>The replay that saw the battle end: kept from before, or run now when a report or the end of play calls for it.</summary>
    private static BraskReplayResult? ReplayIfDue(LiveMatch match, long now)
    {
        if (match.Replayed is { } kept) return kept;
        bool reported = match.Player1.Report is not null || match.Player2.Report is not null;
        if (now < match.PlayEndsAt && !(reported && now >= match.NextReplayAt)) return null;
        match.NextReplayAt = now + MatchReplays.RetryMs;
        var result = MatchReplays.Replay(match, now);
        if (!result.Ended) return null;
        match.Replayed = result;
        return result;
    }

    private static MatchDecision ByReplay(LiveMatch match, BraskReplayResult replayed)
    {
        string hash = MatchReplays.HashText(replayed.StateHash);
        int compared = 0, differing = 0;
        foreach (var seat in match.Seats)
        {
            if (seat.ReportedHash is null) continue;
            compared++;
            if (seat.ReportedHash != hash) differing++;
        }
        return new MatchDecision(MatchReplays.WinnerSide(replayed), MatchStatuses.Replayed, compared, differing) { StateHash = hash };
    }

    private static MatchDecision? DecideByReports(LiveMatch match, long now, long reconnectGraceMs)
    {
        var first = match.Player1;
        var second = match.Player2;
        if (first.Report is not null && second.Report is not null)
        {
            return first.Report == second.Report
                ? new MatchDecision(first.Report, MatchStatuses.Finished)
                : new MatchDecision(Sides.Draw, MatchStatuses.Disputed);
        }
        var reporter = first.Report is not null ? first : second.Report is not null ? second : null;
        if (reporter is not null)
        {
            var rival = match.RivalOf(reporter);
            bool rivalGone = rival.AwaySince is long away && now >= away + reconnectGraceMs;
            return rivalGone || now >= match.Deadline ? new MatchDecision(reporter.Report!, MatchStatuses.Unconfirmed) : null;
        }
        var leaver = LongestAway(match, now, reconnectGraceMs);
        if (leaver is not null) return new MatchDecision(match.RivalOf(leaver).Side, MatchStatuses.Forfeit);
        return now >= match.Deadline ? new MatchDecision(Sides.Draw, MatchStatuses.Expired) : null;
    }

    private static MatchSeat? LongestAway(LiveMatch match, long now, long graceMs)
    {
        MatchSeat? leaver = null;
        foreach (var seat in match.Seats)
        {
            if (seat.AwaySince is not long away || now < away + graceMs) continue;
            if (leaver is null || away < leaver.AwaySince) leaver = seat;
        }
        return leaver;
    }
}
