using System.Globalization;
using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// What the battle tells the player at its edges: why a tap deployed nothing, how the connection
/// to the server stands, and how long until an online battle opens. Both HUDs draw these.
/// </summary>
public sealed partial class BraskPrototypeBootstrap
{
    /// <summary>After this long without the channel, "reconnecting" becomes "server lost".</summary>
    public const float ServerLostAfterSeconds = 5f;
    public const float RivalBackNoticeSeconds = 3f;
    public const string ReconnectingNotice = "RECONNECTING TO SERVER...";
    public const string ServerLostNotice = "SERVER LOST • PLAYS ARE NOT SENT";
    public const string ServerLostMatchNotice = "SERVER LOST THE MATCH • IT WILL NOT COUNT";
    public const string RivalBackNotice = "RIVAL RECONNECTED";

    private readonly BraskCachedText<int> rivalAwayText =
        new(static seconds => string.Create(CultureInfo.InvariantCulture, $"RIVAL DISCONNECTED • {seconds}s TO RETURN"));
    private readonly BraskCachedText<int> countdownText =
        new(static seconds => string.Create(CultureInfo.InvariantCulture, $"BATTLE STARTS IN {seconds}"));
    private float channelDownSeconds;
    private Vector2? lastSentTap;

    /// <summary>The notice of the last refused tap.</summary>
    public BraskBattleNotices Notices { get; } = new();

    /// <summary>The frame clock's real time, which the notices are timed by.</summary>
    public float Now => Clock.RealTime;

    /// <summary>A one-line connection status while anything is wrong in an online battle; empty otherwise.</summary>
    public string ConnectionNotice { get; private set; } = "";

    /// <summary>Seconds until an online battle opens; 0 once it has (and always offline).</summary>
    public float SecondsToStart =>
        onlineMode && online != null && match is { MatchEnded: false } ? MathF.Max(0f, (online.MatchStartAt - online.GetServerNowMs()) / 1000f) : 0f;

    /// <summary>"BATTLE STARTS IN 3" while an online battle waits for its start; empty otherwise.</summary>
    public string CountdownText => SecondsToStart > 0f ? countdownText.For((int)MathF.Ceiling(SecondsToStart)) : "";

    /// <summary>
    /// Where a tap at a screen point lands on the ground plane, or why it cannot land: in the card
    /// bar, or off the ground (beside the camera's picture, or its ray never meets the ground).
    /// </summary>
    public static DeployRefusal TapRefusal(Camera camera, Vector2 screenPoint, float screenHeight, out Vector3 ground)
    {
        ground = default;
        if (screenHeight - screenPoint.Y < CardBarHeight(screenHeight)) return DeployRefusal.CardBar;
        if (!camera.PixelRect.Contains(screenPoint.X, screenPoint.Y)) return DeployRefusal.OffField;
        return camera.ScreenPointToRay(screenPoint).TryIntersectHorizontalPlane(0f, out ground) ? DeployRefusal.None : DeployRefusal.OffField;
    }

    /// <summary>Tells the player why a deploy was refused; a refusal of a finished battle says nothing.</summary>
    public void ShowRefusal(DeployRefusal reason, Vector2? at, string serverReason = "")
    {
        if (reason is DeployRefusal.None or DeployRefusal.MatchEnded) return;
        int cost = match != null ? UnitStats.Create(match.SelectedUnit).energyCost : 0;
        Notices.Refuse(reason, BraskBattleNotices.TextFor(reason, cost, SecondsToStart, serverReason), at, Now);
    }

    private void DeployOnTap()
    {
        if (match == null || match.MatchEnded || cam == null || cam.IsRemoved) return;
        if (!Input.PointerPressedThisFrame || Input.IsPointerOverControl || LeavePromptOpen) return;
        var at = Input.PointerPosition;
        if (!ModernUiActive && OverImmediateHudControl(at)) return;
        var refusal = TapRefusal(cam, at, Input.ScreenHeight, out var ground);
        var card = match.SelectedUnit;
        if (refusal == DeployRefusal.None && !match.TryDeployPlayerUnit(ground)) refusal = match.LastRefusal;
        if (refusal == DeployRefusal.None)
        {
            lastSentTap = at;
            // Online the card takes effect at the tick the server stamps; until then it shows as waiting.
            if (onlineMode) PendingPlays.Show(card, ground);
            return;
        }
        ShowRefusal(refusal, at);
    }

    private void OnPlayRejected(string reason)
    {
        PendingPlays.DropOldest();
        ShowRefusal(DeployRefusal.ServerRejected, lastSentTap, reason);
    }

    /// <summary>The rings of plays sent and not yet on the field.</summary>
    public BraskPendingPlayMarkers PendingPlays => GetComponent<BraskPendingPlayMarkers>() ?? AddComponent<BraskPendingPlayMarkers>();

    /// <summary>The immediate-mode hand cards and leave button catch their own presses.</summary>
    private bool OverImmediateHudControl(Vector2 screenPoint)
    {
        var area = cam is { IsRemoved: false } battleCamera ? battleCamera.PixelRect : new Rect(0f, 0f, Input.ScreenWidth, Input.ScreenHeight);
        float scale = MathF.Min(1f, area.Width / BraskGuiScale.MinimumGuiWidth);
        float width = area.Width / scale, height = area.Height / scale;
        var point = (screenPoint - new Vector2(area.X, area.Y)) / scale;
        if (LeaveButtonRect(width).Contains(point.X, point.Y)) return true;
        var hand = match?.PlayerDeck?.Hand;
        for (int i = 0; hand != null && i < hand.Count; i++)
            if (HandCardRect(i, width, height).Contains(point.X, point.Y)) return true;
        return false;
    }

    private void RefreshConnectionNotice(float deltaTime)
    {
        if (!onlineMode || online == null)
        {
            ConnectionNotice = "";
            return;
        }
        channelDownSeconds = online.ChannelOpen ? 0f : channelDownSeconds + deltaTime;
        ConnectionNotice = DescribeConnection(online, channelDownSeconds, Engine.Utc.NowMs);
    }

    private string DescribeConnection(IBraskOnlineClient client, float downSeconds, long nowMs)
    {
        if (client.MatchLostByServer) return ServerLostMatchNotice;
        if (client.ServerOutcome != null && !client.InOnlineMatch) return "";
        if (downSeconds > 0f) return downSeconds < ServerLostAfterSeconds ? ReconnectingNotice : ServerLostNotice;
        if (client.RivalGraceEndsAtMs > 0)
            return rivalAwayText.For((int)Math.Max(0L, (client.RivalGraceEndsAtMs - nowMs + 999) / 1000));
        if (client.RivalBackAtMs > 0 && nowMs - client.RivalBackAtMs < RivalBackNoticeSeconds * 1000) return RivalBackNotice;
        return "";
    }
}
