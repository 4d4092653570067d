using System.Text.Json;

namespace BraskGame.Server;

/// <summary>
/// Matchmaking on a cluster: the endpoints of any node ask the one matchmaker grain. While the matchmaker moves
/// to another node (its node died and is not yet declared dead) a call waits for it rather than failing; every
/// call may be asked again without harm.
/// </summary>
internal sealed class ClusterMatchmaking(IGrainFactory grains, TimeProvider clock) : IMatchmaking
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(250);

    private IMatchmakerGrain Matchmaker => grains.GetGrain<IMatchmakerGrain>(MatchmakerGrain.Key);

    public ValueTask<QueueResponse> JoinAsync(BraskOnlinePlayer profile) => AskAsync(matchmaker => matchmaker.Join(profile.id ?? "", profile.trophies));

    public ValueTask<QueueResponse> StatusAsync(string playerId) => AskAsync(matchmaker => matchmaker.Status(playerId));

    public ValueTask<QueueResponse> LeaveAsync(string playerId) => AskAsync(matchmaker => matchmaker.Leave(playerId));

    private async ValueTask<QueueResponse> AskAsync(Func<IMatchmakerGrain, Task<byte[]>> ask)
    {
        var deadline = clock.GetUtcNow() + Patience;
        while (true)
        {
            try
            {
                return JsonSerializer.Deserialize<QueueResponse>(await ask(Matchmaker), WireJson.Options)!;
            }
            catch (Exception failure) when ((failure is OrleansException or TimeoutException) && clock.GetUtcNow() < deadline)
            {
                await Task.Delay(RetryDelay);
            }
        }
    }
}
