namespace BraskGame.Server;

/// <summary>Joining, watching and leaving the queue: on one node in memory, on a cluster through its matchmaker.</summary>
internal interface IMatchmaking
{
    ValueTask<QueueResponse> JoinAsync(BraskOnlinePlayer profile);
    ValueTask<QueueResponse> StatusAsync(string playerId);
    ValueTask<QueueResponse> LeaveAsync(string playerId);
}
