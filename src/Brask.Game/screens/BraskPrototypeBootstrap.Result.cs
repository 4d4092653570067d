using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Leaving a battle, and the result panel's facts for both HUDs: the outcome as the server decided
/// it when it has, what was booked, and whether the player may go back to the menu. The panel never
/// waits for ever: past a bound with no decision it says so and lets the player go.
/// </summary>
public sealed partial class BraskPrototypeBootstrap
{
    /// <summary>How long the panel waits for the server's decision before it calls the result not confirmed.</summary>
    public const float ResultDecisionBoundSeconds = 10f;
    public const string LeaveTitle = "LEAVE BATTLE?";
    public const string LeavePracticeText = "Leaving counts as a defeat.";
    public const string LeaveOnlineText = "You forfeit: your rival wins.";
    public const string NotConfirmedLine = "RESULT NOT CONFIRMED BY THE SERVER";
    public const string NotConfirmedNote = "Nothing booked yet; a later decision still counts.";
    public const string LostByServerNote = "The server lost this match: nothing is booked.";
    public const string PracticeSignedInLine = "PRACTICE • NOTHING BOOKED";
    public const string PracticeSignedInNote = "Signed in: your profile is the server's.";
    public const string LeftNote = "You left the battle.";

    private bool leftBattle;
    private bool serverDecided;
    private float endedAt = float.PositiveInfinity;
    private string decidedRewardLine = "";

    public bool LeavePromptOpen { get; private set; }

    /// <summary>The outcome the panel shows: the server's once it has decided, else the local one.</summary>
    public MatchOutcome ShownOutcome => serverDecided && online?.ServerOutcome is { } decided ? decided : match?.Outcome ?? MatchOutcome.Draw;

    /// <summary>An online result no decision came for within the bound, or that the server lost.</summary>
    public bool ResultUnconfirmed =>
        onlineMode && match is { MatchEnded: true } && !serverDecided
        && (online == null || online.MatchLostByServer || Now - endedAt >= ResultDecisionBoundSeconds);

    /// <summary>The panel's return button works: practice, a decided match, or one past the bound.</summary>
    public bool CanReturnToMenu => !onlineMode || online is { InOnlineMatch: false } || ResultUnconfirmed;

    /// <summary>A practice battle played while signed in books nothing: the server's profile stands.</summary>
    public bool PracticeBooksNothing => !onlineMode && online is { SignedIn: true };

    /// <summary>The online reward line: everything the server booked, or why there is none yet.</summary>
    public string OnlineRewardLine(string waiting)
    {
        if (serverDecided) return decidedRewardLine;
        if (online != null && !string.IsNullOrWhiteSpace(online.LastRewardSummary)) return online.LastRewardSummary;
        return ResultUnconfirmed ? NotConfirmedLine : waiting;
    }

    /// <summary>A line under the reward that says how the result came about, when that needs saying.</summary>
    public string ResultNote
    {
        get
        {
            if (PracticeBooksNothing) return PracticeSignedInNote;
            if (ResultUnconfirmed) return online is { MatchLostByServer: true } ? LostByServerNote : NotConfirmedNote;
            if (leftBattle && !serverDecided) return LeftNote;
            if (!serverDecided || online == null) return "";
            return online.ServerResultStatus switch
            {
                "forfeit" => ShownOutcome == MatchOutcome.LocalWin ? "Your rival left: won by forfeit." : "You left: lost by forfeit.",
                "disputed" => "The reports disagreed: booked as a draw.",
                "expired" => "No result was reported: booked as a draw.",
                BraskOnlineClient.NotSavedStatus => "The server could not save the match.",
                _ => "",
            };
        }
    }

    public void RequestLeave()
    {
        if (match is { MatchEnded: false }) LeavePromptOpen = true;
    }

    public void CancelLeave() => LeavePromptOpen = false;

    /// <summary>Leaves the running battle as a defeat; online, the server ends the match as this side's forfeit.</summary>
    public void ConfirmLeave()
    {
        LeavePromptOpen = false;
        if (match == null || match.MatchEnded) return;
        // Leaving a replay gives nothing up: it only goes back to the menu.
        if (Watching)
        {
            Scene.RequestReload();
            return;
        }
        leftBattle = true;
        if (onlineMode) online?.ForfeitMatch();
        match.FinishMatch(MatchOutcome.RemoteWin);
    }

    /// <summary>Escape asks to leave a running battle, closes the question again, or leaves a result panel that may be left.</summary>
    private void HandleEscape()
    {
        if (!Input.KeyPressed(InputKey.Escape) || match == null) return;
        if (LeavePromptOpen) CancelLeave();
        else if (!match.MatchEnded) RequestLeave();
        else if (CanReturnToMenu) Scene.RequestReload();
    }

    /// <summary>The server decided the match: a local battle still running ends at once with its result.</summary>
    public void OnServerMatchFinished()
    {
        if (online == null) return;
        serverDecided = true;
        decidedRewardLine = online.LastReward is { } reward ? BraskOnlineClient.FullRewardLine(reward) : online.LastRewardSummary;
        if (online.ServerOutcome is { } decided && match is { MatchEnded: false }) match.FinishMatch(decided);
        cardRewardMessage = online.LastRewardSummary;
    }
}
