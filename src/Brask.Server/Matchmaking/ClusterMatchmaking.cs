using System.Text.Json;

namespace BraskGame.Server;

/// <summary>Matchmaking on a cluster: the endpoints of any node ask the one matchmaker grain.</summary>
internal sealed class ClusterMatchmaking(IGrainFactory grains) : IMatchmaking
{
    private IMatchmakerGrain Matchmaker => grains.GetGrain<IMatchmakerGrain>(MatchmakerGrain.Key);

    public async ValueTask<QueueResponse> JoinAsync(BraskOnlinePlayer profile) => Read(await Matchmaker.Join(profile.Id, profile.Trophies));

    public async ValueTask<QueueResponse> StatusAsync(string playerId) => Read(await Matchmaker.Status(playerId));

    public async ValueTask<QueueResponse> LeaveAsync(string playerId) => Read(await Matchmaker.Leave(playerId));

    private static QueueResponse Read(byte[] answer) => JsonSerializer.Deserialize<QueueResponse>(answer, WireJson.Options)!;
}
