using System.Text.Json;

namespace BraskGame.Server.Tests;

/// <summary>A guest with a socket on one node of a cluster, who can come back through another node.</summary>
internal sealed class ClusterPlayer
{
    private ClusterPlayer(ServerProcess node, ApiClient api, Guest guest, SocketClient socket)
    {
        Node = node;
        Api = api;
        Guest = guest;
        Socket = socket;
    }

    public ServerProcess Node { get; private set; }
    public ApiClient Api { get; private set; }
    public Guest Guest { get; }
    public SocketClient Socket { get; private set; }

    public static async Task<ClusterPlayer> SignUpAsync(ServerProcess node, string name)
    {
        var api = TestCluster.Api(node);
        var guest = await api.GuestAsync(name);
        var socket = await SocketClient.ConnectAsync(node.BaseUri, guest.Token);
        await socket.NextAsync("auth_ok");
        return new ClusterPlayer(node, api, guest, socket);
    }

    /// <summary>Pairs the two through their own nodes, the first as player1; returns the first one's "match_found".</summary>
    public static async Task<JsonElement> PairAsync(ClusterPlayer first, ClusterPlayer second)
    {
        Assert.Equal("searching", (await first.Api.PostAsync("/matchmaking/join", "{}", first.Guest.Token)).Body.Str("status"));
        Assert.Equal("matched", (await second.Api.PostAsync("/matchmaking/join", "{}", second.Guest.Token)).Body.Str("status"));
        var found = await first.Socket.NextAsync("match_found");
        Assert.Equal(found.Str("matchId"), (await second.Socket.NextAsync("match_found")).Str("matchId"));
        return found;
    }

    /// <summary>Connects again through <paramref name="node"/>, as the client does after losing its socket, until greeted.</summary>
    public async Task ReconnectAsync(ServerProcess node)
    {
        await Socket.DisposeAsync();
        Api.Dispose();
        Node = node;
        Api = TestCluster.Api(node);
        Socket = await SocketClient.ConnectAsync(node.BaseUri, Guest.Token);
        await Socket.NextAsync("auth_ok", TimeSpan.FromSeconds(15));
    }

    /// <summary>Asks for the match until it answers: while its node is being replaced the answer is "try again".</summary>
    public async Task<JsonElement> SyncAsync(int afterSeq, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (true)
        {
            await Socket.SendAsync(new { type = "sync_request", afterSeq });
            try
            {
                return await Socket.NextAsync("match_sync", TimeSpan.FromSeconds(2));
            }
            catch (TimeoutException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(200);
            }
        }
    }

    public static async Task DisposeAsync(params ClusterPlayer[] players)
    {
        foreach (var player in players)
        {
            await player.Socket.DisposeAsync();
            player.Api.Dispose();
        }
    }
}
