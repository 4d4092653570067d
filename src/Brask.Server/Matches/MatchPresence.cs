namespace BraskGame.Server;

/// <summary>Greets a new socket and keeps each seat's connection and away state current.</summary>
internal sealed class MatchPresence(MatchRegistry matches, MatchmakingService matchmaking, RecentResults recent, TimeProvider clock)
{
    public void Attach(PlayerConnection connection, BraskOnlinePlayer profile)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var match = matches.ForPlayer(connection.PlayerId);
        if (match is not null)
        {
            lock (match.Gate)
            {
                if (!match.Finished)
                {
                    var seat = match.SeatOf(connection.PlayerId);
                    var matched = new QueueResponse { Status = "matched", Match = match.ViewFor(seat, now) };
                    connection.Send(RealtimeMessages.AuthOk(profile, matched, now));
                    seat.Connection = connection;
                    bool wasAnnounced = seat.AwayAnnounced;
                    seat.AwaySince = null;
                    seat.AwayAnnounced = false;
                    if (wasAnnounced) match.RivalOf(seat).Send(RealtimeMessages.OpponentReconnected(match.Id));
                    return;
                }
            }
        }
        connection.Send(RealtimeMessages.AuthOk(profile, matchmaking.Status(connection.PlayerId), now));
        recent.DeliverMissed(connection);
    }

    public void Detach(PlayerConnection connection)
    {
        var match = matches.ForPlayer(connection.PlayerId);
        if (match is null) return;
        lock (match.Gate)
        {
            var seat = match.SeatOf(connection.PlayerId);
            if (match.Finished || !ReferenceEquals(seat.Connection, connection)) return;
            seat.Connection = null;
            seat.AwaySince = clock.GetUtcNow().ToUnixTimeMilliseconds();
            seat.AwayAnnounced = true;
            match.RivalOf(seat).Send(RealtimeMessages.OpponentDisconnected(match.Id));
        }
    }
}
