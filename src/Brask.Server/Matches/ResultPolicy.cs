namespace BraskGame.Server;

/// <summary>
/// Decides a match from the players' reports and presence. Agreeing reports stand; contradicting
/// reports make a disputed draw; a single report stands only once the rival has been away past the
/// grace, or at the deadline: a rival who is still connected may simply be saving energy, so silence
/// proves nothing. Without reports, a player away past the grace forfeits; at the deadline whatever
/// was reported decides, else an expired draw.
/// </summary>
internal static class ResultPolicy
{
    public static MatchDecision? Decide(LiveMatch match, long now, long reconnectGraceMs)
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
