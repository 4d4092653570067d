namespace BraskGame.Server;

/// <summary>Takes the players' result reports and ends matches whose outcome is due.</summary>
internal sealed class ResultReferee(MatchRegistry matches, MatchFinisher finisher, RecentResults recent, ServerSettings settings, TimeProvider clock)
{
    private readonly long graceMs = (long)(settings.ReconnectGraceSeconds * 1000);

    public void Report(PlayerConnection connection, string? winnerSide, string? stateHash = null)
    {
        var match = matches.ForPlayer(connection.PlayerId);
        if (match is null)
        {
            if (!recent.Resend(connection)) connection.Send(RealtimeMessages.Error("no running match"));
            return;
        }
        if (!Sides.IsResult(winnerSide))
        {
            connection.Send(RealtimeMessages.Error("winnerSide must be player1, player2 or draw"));
            return;
        }
        MatchDecision? decision;
        lock (match.Gate)
        {
            if (match.Finished) return;
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var seat = match.SeatOf(connection.PlayerId);
            if (now < match.StartAt)
            {
                connection.Send(RealtimeMessages.Error("match has not started"));
                return;
            }
            if (seat.Report is not null)
            {
                connection.Send(RealtimeMessages.Error("result already reported"));
                return;
            }
            seat.Report = winnerSide;
            seat.ReportedHash = MatchSeat.ValidHash(stateHash);
            decision = ResultPolicy.Decide(match, now, graceMs, settings.ResultsByReplay);
        }
        if (decision is not null) finisher.Finish(match, decision);
    }

    /// <summary>The player leaves its running match: the rival wins at once by forfeit.</summary>
    public void Forfeit(PlayerConnection connection)
    {
        var match = matches.ForPlayer(connection.PlayerId);
        if (match is null)
        {
            if (!recent.Resend(connection)) connection.Send(RealtimeMessages.Error("no running match"));
            return;
        }
        MatchDecision decision;
        lock (match.Gate)
        {
            if (match.Finished) return;
            decision = new MatchDecision(match.RivalOf(match.SeatOf(connection.PlayerId)).Side, MatchStatuses.Forfeit);
        }
        finisher.Finish(match, decision);
    }

    /// <summary>Ends every match whose outcome has become due by now.</summary>
    public void ReviewAll()
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var match in matches.All)
        {
            MatchDecision? decision;
            lock (match.Gate)
            {
                if (match.Finished) continue;
                decision = ResultPolicy.Decide(match, now, graceMs, settings.ResultsByReplay);
            }
            if (decision is not null) finisher.Finish(match, decision);
        }
    }
}
