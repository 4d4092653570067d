using System.Globalization;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// What the battle shows of the match's connection: the channel, the rival's absence and return,
/// a server that came back without the match, and the server's decision with what it booked.
/// </summary>
public sealed partial class BraskOnlineClient
{
    public const float DefaultReconnectGraceSeconds = 20f;
    public const string NotSavedStatus = "not_saved";

    /// <summary>
    /// The match this player has finished with (reported, given up or lost by the server), kept in
    /// the preferences across scene loads, so that a reconnect that finds it still running on the
    /// server does not start it again.
    /// </summary>
    public const string SettledMatchKey = "brask.online.settledMatch";

    private static string? SettledMatchId
    {
        get => Engine.Preferences.GetString(SettledMatchKey, "") is { Length: > 0 } id ? id : null;
        set
        {
            if (value == null) Engine.Preferences.DeleteKey(SettledMatchKey);
            else Engine.Preferences.SetString(SettledMatchKey, value);
        }
    }

    public bool ChannelOpen => SocketIsOpen;
    public bool SignedIn => IsAuthenticated;
    public bool MatchLostByServer { get; private set; }
    public long RivalGraceEndsAtMs { get; private set; }
    public long RivalBackAtMs { get; private set; }
    public MatchOutcome? ServerOutcome { get; private set; }
    public string ServerResultStatus { get; private set; } = "";
    public OnlineReward? LastReward { get; private set; }

    public event Action<string>? PlayRejected;

    /// <summary>Gives the running match up; the server answers with "match_finished" for both sides.</summary>
    public void ForfeitMatch()
    {
        if (!InOnlineMatch) return;
        SettledMatchId = MatchId;
        if (SocketIsOpen) SendSocket(JsonFields.Write(new ForfeitRequest()));
    }

    private void ResetPresence()
    {
        MatchLostByServer = false;
        RivalGraceEndsAtMs = 0;
        RivalBackAtMs = 0;
        ServerOutcome = null;
        ServerResultStatus = "";
        LastReward = null;
    }

    private void OnRivalAway(float graceSeconds)
    {
        float grace = graceSeconds > 0f ? graceSeconds : DefaultReconnectGraceSeconds;
        RivalGraceEndsAtMs = Engine.Utc.NowMs + (long)(grace * 1000f);
        RivalBackAtMs = 0;
    }

    private void OnRivalBack()
    {
        RivalGraceEndsAtMs = 0;
        RivalBackAtMs = Engine.Utc.NowMs;
    }

    private void OnPlayRejected(string? reason)
    {
        SetStatus(BraskOnlineStatus.PlayRejectedPrefix + reason);
        PlayRejected?.Invoke(reason ?? "");
    }

    /// <summary>
    /// A greeting that names no running match, though this client is in one the server had made
    /// before the greeting: the server lost it.
    /// </summary>
    private void CheckMatchStillKnown(WsEnvelope greeting)
    {
        if (!InOnlineMatch || greeting.serverTime < LastServerTime) return;
        if (greeting.matchmaking?.match?.matchId is { } named && named == MatchId) return;
        InOnlineMatch = false;
        MatchLostByServer = true;
        SettledMatchId = MatchId;
        SetStatus(BraskOnlineStatus.ServerLostMatch);
    }

    /// <summary>
    /// The server still runs a match this player has finished with (a greeting after a reconnect, or
    /// a join answered with it): it is not taken up again; its decision still comes as "match_finished".
    /// </summary>
    private void StayOutOfSettledMatch(BraskOnlineMatch match)
    {
        if (InOnlineMatch) return;
        // Kept so that its decision, when it comes, is read from this player's side.
        MatchId = match.matchId;
        Side = match.side;
        IsSearching = false;
        queuePoll?.Stop();
        queuePoll = null;
        SetStatus(BraskOnlineStatus.LastMatchUndecided);
    }

    /// <summary>The assignment names the match this player has finished with.</summary>
    private static bool IsSettled(BraskOnlineMatch? match) =>
        match != null && SettledMatchId != null && string.Equals(match.matchId, SettledMatchId, StringComparison.Ordinal);

    private void KeepDecision(WsEnvelope message)
    {
        ServerOutcome = OutcomeFor(message.winnerSide);
        ServerResultStatus = message.status ?? "";
        LastReward = message.reward;
        MatchLostByServer = false;
        RivalGraceEndsAtMs = 0;
        SettledMatchId = MatchId;
    }

    /// <summary>The server's winning side as this client's outcome; none for a text that names no side.</summary>
    private MatchOutcome? OutcomeFor(string? winnerSide)
    {
        if (winnerSide == DrawSide) return MatchOutcome.Draw;
        if (winnerSide is not (Player1Side or Player2Side)) return null;
        return string.Equals(winnerSide, Side, StringComparison.Ordinal) ? MatchOutcome.LocalWin : MatchOutcome.RemoteWin;
    }

    /// <summary>Everything the server booked for a match: coins, trophies, xp and the card copies.</summary>
    public static string FullRewardLine(OnlineReward reward)
    {
        var parts = new List<string>(4);
        if (reward.gold != 0) parts.Add(Signed(reward.gold) + " Coins");
        if (reward.trophies != 0) parts.Add(Signed(reward.trophies) + " Trophies");
        if (reward.xp != 0) parts.Add(Signed(reward.xp) + " XP");
        if (reward.cardCopies > 0 && !IsBlank(reward.rewardCard))
            parts.Add("+" + reward.cardCopies.ToString(CultureInfo.InvariantCulture) + " " + reward.rewardCard + " cards");
        return parts.Count == 0 ? MatchSavedText : string.Join(" • ", parts);
    }

    private static string Signed(int value) => value.ToString("+0;-0;0", CultureInfo.InvariantCulture);
}
