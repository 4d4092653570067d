namespace BraskGame.Server;

/// <summary>
/// Greets a new socket and keeps each seat's connection and away state current. A seat always
/// follows the player's current socket in the registry, so the order in which an old socket's
/// close and a new socket's greeting run never matters: a socket that was replaced neither takes
/// the seat nor clears it.
/// </summary>
internal sealed class MatchPresence(MatchRegistry matches, MatchmakingService matchmaking, ConnectionRegistry connections, RecentResults recent, ServerSettings settings, TimeProvider clock)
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
                    // A newer socket of the same player already holds (or is about to take) the seat.
                    if (!IsCurrent(connection)) return;
                    var seat = match.SeatOf(connection.PlayerId);
                    var matched = new QueueResponse { status = "matched", match = match.ViewFor(seat, now) };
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

    /// <summary>Called once the connection has left the registry; hands the seat to a newer socket if there is one.</summary>
    public void Detach(PlayerConnection connection)
    {
        var match = matches.ForPlayer(connection.PlayerId);
        if (match is null) return;
        lock (match.Gate)
        {
            var seat = match.SeatOf(connection.PlayerId);
            if (match.Finished || !ReferenceEquals(seat.Connection, connection)) return;
            var newer = connections.Find(connection.PlayerId);
            seat.Connection = newer;
            if (newer is not null) return;
            seat.AwaySince = clock.GetUtcNow().ToUnixTimeMilliseconds();
            seat.AwayAnnounced = true;
            match.RivalOf(seat).Send(RealtimeMessages.OpponentDisconnected(match.Id, settings.ReconnectGraceSeconds));
        }
    }

    private bool IsCurrent(PlayerConnection connection) => ReferenceEquals(connections.Find(connection.PlayerId), connection);
}
