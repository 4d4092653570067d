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

    /// <summary>The notice of the last refused tap.</summary>
    public BraskBattleNotices Notices { get; } = new();

    /// <summary>The frame clock's real time, which the notices are timed by.</summary>
    public float Now => Clock.RealTime;

    /// <summary>A one-line connection status while anything is wrong in an online battle; empty otherwise.</summary>
    public string ConnectionNotice => Online.ConnectionNotice;

    /// <summary>Seconds until an online battle opens; 0 once it has (and always offline).</summary>
    public float SecondsToStart => Online.SecondsToStart;

    /// <summary>"BATTLE STARTS IN 3" while an online battle waits for its start; empty otherwise.</summary>
    public string CountdownText => Online.CountdownText;

    /// <summary>The rings of plays sent and not yet on the field.</summary>
    public BraskPendingPlayMarkers PendingPlays => GetComponent<BraskPendingPlayMarkers>() ?? AddComponent<BraskPendingPlayMarkers>();

    /// <summary>
    /// Where a tap at a screen point lands on the ground plane, or why it cannot land: in the card
    /// bar, or off the ground (beside the camera's picture, or its ray never meets the ground).
    /// </summary>
    public static DeployRefusal TapRefusal(Camera camera, Vector2 screenPoint, float screenHeight, out Vector3 ground) =>
        BraskTapDeploy.Refusal(camera, screenPoint, screenHeight, out ground);

    /// <summary>Tells the player why a deploy was refused; a refusal of a finished battle says nothing.</summary>
    public void ShowRefusal(DeployRefusal reason, Vector2? at, string serverReason = "")
    {
        if (reason is DeployRefusal.None or DeployRefusal.MatchEnded) return;
        int cost = match != null ? UnitStats.Create(match.SelectedUnit).energyCost : 0;
        Notices.Refuse(reason, BraskBattleNotices.TextFor(reason, cost, SecondsToStart, serverReason), at, Now);
    }

    internal BraskTapDeploy Taps { get; }

    internal BraskOnlineBattle Online { get; }
}
