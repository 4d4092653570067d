using System.Globalization;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The battle's result: booked once (locally for practice, by the server online), and the facts the
/// result panel of either HUD shows: the outcome as the server decided it when it has, what was
/// booked, and whether the player may go back to the menu. The panel never waits for ever: past a
/// bound with no decision it says so and lets the player go.
/// </summary>
internal sealed class BraskBattleResult(BraskPrototypeBootstrap battle)
{
    /// <summary>The status of a match the server decided by replaying its play log.</summary>
    private const string ReplayedStatus = "replayed";

    private bool serverDecided;
    private float endedAt = float.PositiveInfinity;
    private string decidedRewardLine = "";

    /// <summary>The result of this battle has been booked (or reported, online).</summary>
    public bool Recorded { get; set; }

    /// <summary>The reward line shown on the result panel.</summary>
    public string RewardMessage { get; set; } = "";

    /// <summary>The player left the running battle.</summary>
    public bool Left { get; set; }

    /// <summary>Books the result once: a replay books nothing, online the server books, practice books here.</summary>
    public void Book(MatchOutcome outcome)
    {
        if (Recorded) return;
        Recorded = true;
        endedAt = battle.Now;
        if (battle.Watching)
        {
            // A replay books nothing: the battle was decided and booked when it was played.
            RewardMessage = BraskPrototypeBootstrap.ReplayEndedText;
            return;
        }
        var online = battle.online;
        if (battle.onlineMode && online != null)
        {
            LogOnlineEnd(outcome);
            // A decision that came first, or a forfeit already sent, leaves nothing to report.
            if (serverDecided) return;
            RewardMessage = BraskPrototypeBootstrap.SavingOnServerMessage;
            if (!Left) online.ReportResult(outcome);
            return;
        }
        BraskPracticeRecord.Load().AddBattle(battle.practiceOpponent, outcome, Engine.Utc.NowMs);
        if (PracticeBooksNothing) return;
        var frontEnd = battle.frontEnd;
        var progress = frontEnd?.Progress ?? BraskPlayerProgress.Load();
        progress.RegisterResult(outcome);
        var collection = frontEnd?.Collection ?? BraskCardCollection.Load();
        int copies = BraskPrototypeBootstrap.CardCopiesFor(outcome);
        var kind = collection.GrantRandomCopies(copies);
        RewardMessage = string.Format(CultureInfo.InvariantCulture, BraskPrototypeBootstrap.CardRewardFormat, copies, kind);
    }

    /// <summary>The server decided the match: a local battle still running ends at once with its result.</summary>
    public void TakeServerDecision()
    {
        var online = battle.online;
        if (online == null) return;
        serverDecided = true;
        decidedRewardLine = online.LastReward is { } reward ? BraskOnlineClient.FullRewardLine(reward) : online.LastRewardSummary;
        // A replayed decision comes when the server's replay saw the end; a battle a few ticks behind it plays on to its own end first.
        if (online.ServerResultStatus == ReplayedStatus && battle.match is { MatchEnded: false } behind) behind.PlayOnToHorizon();
        if (online.ServerOutcome is { } decided && battle.match is { MatchEnded: false } match) match.FinishMatch(decided);
        RewardMessage = online.LastRewardSummary;
    }

    /// <summary>Where a player or an operator can compare this screen's battle with the rival's and the server's replay.</summary>
    private void LogOnlineEnd(MatchOutcome outcome)
    {
        var match = battle.match;
        string hash = match?.FinalStateHash is { } final ? final.ToString("x16", CultureInfo.InvariantCulture) : "none";
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Brask online battle ended at tick {match?.EndTick ?? 0}: {outcome} on this screen, final state hash {hash}"));
    }

    /// <summary>The outcome the panel shows: the server's once it has decided, else the local one.</summary>
    public MatchOutcome ShownOutcome =>
        serverDecided && battle.online?.ServerOutcome is { } decided ? decided : battle.match?.Outcome ?? MatchOutcome.Draw;

    /// <summary>An online result no decision came for within the bound, or that the server lost.</summary>
    public bool Unconfirmed =>
        battle.onlineMode && battle.match is { MatchEnded: true } && !serverDecided
        && (battle.online is not { } online || online.MatchLostByServer || battle.Now - endedAt >= BraskPrototypeBootstrap.ResultDecisionBoundSeconds);

    /// <summary>The panel's return button works: practice, a decided match, or one past the bound.</summary>
    public bool CanReturnToMenu => !battle.onlineMode || battle.online is { InOnlineMatch: false } || Unconfirmed;

    /// <summary>A practice battle played while signed in books nothing: the server's profile stands.</summary>
    public bool PracticeBooksNothing => !battle.onlineMode && battle.online is { SignedIn: true };

    /// <summary>The online reward line: everything the server booked, or why there is none yet.</summary>
    public string OnlineRewardLine(string waiting)
    {
        if (serverDecided) return decidedRewardLine;
        var online = battle.online;
        if (online != null && !string.IsNullOrWhiteSpace(online.LastRewardSummary)) return online.LastRewardSummary;
        return Unconfirmed ? BraskPrototypeBootstrap.NotConfirmedLine : waiting;
    }

    /// <summary>A line under the reward that says how the result came about, when that needs saying.</summary>
    public string Note
    {
        get
        {
            var online = battle.online;
            if (PracticeBooksNothing) return BraskPrototypeBootstrap.PracticeSignedInNote;
            if (Unconfirmed) return online is { MatchLostByServer: true } ? BraskPrototypeBootstrap.LostByServerNote : BraskPrototypeBootstrap.NotConfirmedNote;
            if (Left && !serverDecided) return BraskPrototypeBootstrap.LeftNote;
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
}
