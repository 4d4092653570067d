namespace BraskGame.Server;

/// <summary>The cluster's one queue. Answers are the encoded queue answer, as the endpoints return it.</summary>
internal interface IMatchmakerGrain : IGrainWithIntegerKey
{
    Task<byte[]> Join(string playerId, int trophies);

    Task<byte[]> Status(string playerId);

    Task<byte[]> Leave(string playerId);
}
