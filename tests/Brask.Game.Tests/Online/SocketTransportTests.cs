using System.Text;
using BraskGame.Platform;

namespace BraskGame.Tests.Online;

public sealed class SocketTransportTests : OnlineClientFixture
{
    private const string MatchFound =
        "{\"type\":\"match_found\",\"matchId\":\"m-1\",\"side\":\"player1\",\"startAt\":0,\"serverTime\":0,\"yourElixir\":5}";

    [Fact]
    public void The_token_reaches_the_socket_percent_encoded_and_never_reaches_the_log()
    {
        using var log = Log.Capture();
        ScriptGuest("a+b/c=d e");

        StartClient();
        var socket = WaitForSocket();

        Assert.Equal("/ws?token=a%2Bb%2Fc%3Dd%20e", socket.RawUrl);
        Assert.DoesNotContain(log.Entries, entry => entry.Message.Contains("a+b", StringComparison.Ordinal));
    }

    [Fact]
    public void A_close_in_the_middle_of_a_fragmented_message_drops_the_fragment_and_reconnects_2_s_later()
    {
        var first = StartSignedIn();
        var statuses = new List<string>();
        Client.StatusChanged += statuses.Add;

        first.SendFragment("{\"type\":\"opponent_disconnected\"}");
        first.Close();
        var closedAt = DateTime.UtcNow;
        var second = WaitForSocket(seconds: 4);

        double seconds = (Server.SocketAttempts[^1] - closedAt).TotalSeconds;
        Assert.InRange(seconds, 1.9, 3.5);
        Assert.DoesNotContain(BraskOnlineStatus.RivalDisconnected, statuses);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_message_of_20000_bytes_in_three_pieces_arrives_once_and_whole()
    {
        var socket = StartSignedIn();
        var statuses = new List<string>();
        Client.StatusChanged += statuses.Add;
        const string head = "{\"type\":\"play_rejected\",\"reason\":\"";
        int euroAt = 8192 - head.Length - 1;
        string reason = new string('r', euroAt) + "€" + new string('s', 20_000 - head.Length - 2 - euroAt - 3);
        var bytes = Encoding.UTF8.GetBytes(head + reason + "\"}");
        Assert.Equal(20_000, bytes.Length);

        // The euro sign's three bytes straddle the first cut.
        socket.SendInPieces(bytes, 8192, 16_384);
        RunUntil(() => statuses.Count > 0);
        Settle();

        Assert.Equal([BraskOnlineStatus.PlayRejectedPrefix + reason], statuses);
    }

    [Fact]
    public void Two_sends_in_one_frame_go_out_one_after_the_other_and_whole()
    {
        var sockets = new SlowSendWebSocketFactory();
        Engine.WebSockets = sockets;
        var socket = StartSignedIn();
        socket.Send(MatchFound);
        RunUntil(() => Client.InOnlineMatch);

        Assert.True(Client.SendPlay(UnitKind.Tank, new(1f, 0f, -4f)));
        Assert.True(Client.SendPlay(UnitKind.Drone, new(-2f, 0f, -3f)));
        RunUntil(() => socket.Received.Count >= 2);
        var (first, second) = (socket.Received[0], socket.Received[1]);

        Assert.Equal("{\"type\":\"play_card\",\"clientSeq\":1,\"card\":\"Tank\",\"x\":1,\"z\":-4}", first);
        Assert.Equal("{\"type\":\"play_card\",\"clientSeq\":2,\"card\":\"Drone\",\"x\":-2,\"z\":-3}", second);
        Assert.Equal(0, sockets.OverlappingSends);
    }

    [Fact]
    public void While_the_socket_endpoint_is_down_connects_repeat_about_every_2_s_and_the_status_says_retry()
    {
        using var log = Log.Capture();
        Server.RefuseSockets = true;
        ScriptGuest();

        StartClient();
        RunUntil(() => Server.SocketAttempts.Count >= 3, seconds: 7);

        var attempts = Server.SocketAttempts;
        for (int i = 1; i < attempts.Count; i++) Assert.InRange((attempts[i] - attempts[i - 1]).TotalSeconds, 1.9, 3.5);
        Assert.Equal(BraskOnlineStatus.Retry, Client.StatusText);
        Assert.All(log.Warnings, warning => Assert.StartsWith("Brask websocket connect failed: ", warning));
        Assert.DoesNotContain(log.Warnings, warning => warning.Contains(GuestToken, StringComparison.Ordinal));
    }

    [Fact]
    public void After_logout_the_old_socket_is_not_reopened()
    {
        var socket = StartSignedIn();

        Client.Logout();
        RunFor(2.5);

        Assert.Single(Server.SocketAttempts);
        Assert.Equal(BraskOnlineStatus.Offline, Client.StatusText);
        Assert.False(Client.SendPlay(UnitKind.Tank, new(0f, 0f, -4f)));
    }

    [Fact]
    public void A_socket_message_that_is_not_json_logs_the_one_warning_and_changes_nothing()
    {
        var socket = StartSignedIn();
        using var log = Log.Capture();
        var statuses = new List<string>();
        Client.StatusChanged += statuses.Add;

        socket.Send("{\"type\":\"play_rejected\",");
        socket.Send("{\"type\":\"opponent_disconnected\"}");
        RunUntil(() => statuses.Count > 0);

        Assert.StartsWith("Brask JSON parse failed: ", Assert.Single(log.Warnings));
        Assert.Equal([BraskOnlineStatus.RivalDisconnected], statuses);
    }
}
