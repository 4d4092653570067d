using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Leaving a battle, and the result panel's facts for both HUDs, which <see cref="BraskBattleResult"/>
/// books and tells.
/// </summary>
public sealed partial class BraskPrototypeBootstrap
{
    /// <summary>How long the panel waits for the server's decision before it calls the result not confirmed.</summary>
    public const float ResultDecisionBoundSeconds = 10f;
    public const string SavingOnServerMessage = "Saving match on server...";
    public const string CardRewardFormat = "+{0} {1} cards";
    public const string LeaveTitle = "LEAVE BATTLE?";
    public const string LeavePracticeText = "Leaving counts as a defeat.";
    public const string LeaveOnlineText = "You forfeit: your rival wins.";
    public const string NotConfirmedLine = "RESULT NOT CONFIRMED BY THE SERVER";
    public const string NotConfirmedNote = "Nothing booked yet; a later decision still counts.";
    public const string LostByServerNote = "The server lost this match: nothing is booked.";
    public const string PracticeSignedInLine = "PRACTICE • NOTHING BOOKED";
    public const string PracticeSignedInNote = "Signed in: your profile is the server's.";
    public const string LeftNote = "You left the battle.";

    /// <summary>The result of this battle has been booked.</summary>
    public bool resultRecorded
    {
        get => Result.Recorded;
        set => Result.Recorded = value;
    }

    /// <summary>The reward line shown on the result panel.</summary>
    public string cardRewardMessage
    {
        get => Result.RewardMessage;
        set => Result.RewardMessage = value;
    }

    public bool LeavePromptOpen { get; private set; }

    /// <summary>The outcome the panel shows: the server's once it has decided, else the local one.</summary>
    public MatchOutcome ShownOutcome => Result.ShownOutcome;

    /// <summary>An online result no decision came for within the bound, or that the server lost.</summary>
    public bool ResultUnconfirmed => Result.Unconfirmed;

    /// <summary>The panel's return button works: practice, a decided match, or one past the bound.</summary>
    public bool CanReturnToMenu => Result.CanReturnToMenu;

    /// <summary>A practice battle played while signed in books nothing: the server's profile stands.</summary>
    public bool PracticeBooksNothing => Result.PracticeBooksNothing;

    /// <summary>The online reward line: everything the server booked, or why there is none yet.</summary>
    public string OnlineRewardLine(string waiting) => Result.OnlineRewardLine(waiting);

    /// <summary>A line under the reward that says how the result came about, when that needs saying.</summary>
    public string ResultNote => Result.Note;

    public static int CardCopiesFor(MatchOutcome outcome) => BraskRewards.For(outcome).CardCopies;

    public void OnMatchFinished(MatchOutcome outcome)
    {
        if (resultRecorded) return;
        LeavePromptOpen = false;
        Result.Book(outcome);
    }

    /// <summary>The server decided the match: a local battle still running ends at once with its result.</summary>
    public void OnServerMatchFinished() => Result.TakeServerDecision();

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
        Result.Left = true;
        if (onlineMode) online?.ForfeitMatch();
        match.FinishMatch(MatchOutcome.RemoteWin);
    }

    internal BraskBattleResult Result { get; }

    /// <summary>Escape asks to leave a running battle, closes the question again, or leaves a result panel that may be left.</summary>
    private void HandleEscape()
    {
        if (!Input.KeyPressed(InputKey.Escape) || match == null) return;
        if (LeavePromptOpen) CancelLeave();
        else if (!match.MatchEnded) RequestLeave();
        else if (CanReturnToMenu) Scene.RequestReload();
    }
}
