using System.Globalization;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// An online battle's tie to the online client: the controller configured from it, the rival's
/// identity, the subscriptions to relayed plays, refusals and the server's decision (and letting
/// go of them), and what the battle shows of the connection and of the wait for the start.
/// </summary>
internal sealed class BraskOnlineBattle(BraskPrototypeBootstrap battle)
{
    private readonly BraskCachedText<int> rivalAwayText =
        new(static seconds => string.Create(CultureInfo.InvariantCulture, $"RIVAL DISCONNECTED • {seconds}s TO RETURN"));
    private readonly BraskCachedText<int> countdownText =
        new(static seconds => string.Create(CultureInfo.InvariantCulture, $"BATTLE STARTS IN {seconds}"));
    private IBraskOnlineClient? subscribed;
    private float channelDownSeconds;

    /// <summary>A one-line connection status while anything is wrong in an online battle; empty otherwise.</summary>
    public string ConnectionNotice { get; private set; } = "";

    /// <summary>Seconds until an online battle opens; 0 once it has (and always offline).</summary>
    public float SecondsToStart =>
        battle.onlineMode && battle.online is { } online && battle.match is { MatchEnded: false }
            ? MathF.Max(0f, (online.MatchStartAt - online.GetServerNowMs()) / 1000f)
            : 0f;

    /// <summary>"BATTLE STARTS IN 3" while an online battle waits for its start; empty otherwise.</summary>
    public string CountdownText => SecondsToStart > 0f ? countdownText.For((int)MathF.Ceiling(SecondsToStart)) : "";

    /// <summary>
    /// Configures the controller from the client, takes the rival's identity, subscribes, then
    /// delivers the plays that reached the client before this battle listened.
    /// </summary>
    public void Join(BraskMatchController match, BraskMatchIdentity identity, IBraskOnlineClient client)
    {
        match.ConfigureOnline(client);
        if (client.OpponentIdentity() is { } rival) identity.SetRemote(rival);
        client.PlayReceived += battle.OnOnlinePlay;
        client.ServerMatchFinished += battle.OnServerMatchFinished;
        client.PlayRejected += battle.Taps.OnPlayRejected;
        subscribed = client;
        client.FlushPendingPlays();
    }

    /// <summary>Lets go of the client's events.</summary>
    public void Leave()
    {
        if (subscribed == null) return;
        subscribed.PlayReceived -= battle.OnOnlinePlay;
        subscribed.ServerMatchFinished -= battle.OnServerMatchFinished;
        subscribed.PlayRejected -= battle.Taps.OnPlayRejected;
        subscribed = null;
    }

    public void RefreshConnectionNotice(float deltaTime)
    {
        var online = battle.online;
        if (!battle.onlineMode || online == null)
        {
            ConnectionNotice = "";
            return;
        }
        channelDownSeconds = online.ChannelOpen ? 0f : channelDownSeconds + deltaTime;
        ConnectionNotice = DescribeConnection(online, channelDownSeconds, Engine.Utc.NowMs);
    }

    private string DescribeConnection(IBraskOnlineClient client, float downSeconds, long nowMs)
    {
        if (client.MatchLostByServer) return BraskPrototypeBootstrap.ServerLostMatchNotice;
        if (client.ServerOutcome != null && !client.InOnlineMatch) return "";
        if (downSeconds > 0f)
            return downSeconds < BraskPrototypeBootstrap.ServerLostAfterSeconds ? BraskPrototypeBootstrap.ReconnectingNotice : BraskPrototypeBootstrap.ServerLostNotice;
        if (client.RivalGraceEndsAtMs > 0)
            return rivalAwayText.For((int)Math.Max(0L, (client.RivalGraceEndsAtMs - nowMs + 999) / 1000));
        if (client.RivalBackAtMs > 0 && nowMs - client.RivalBackAtMs < BraskPrototypeBootstrap.RivalBackNoticeSeconds * 1000)
            return BraskPrototypeBootstrap.RivalBackNotice;
        return "";
    }
}
