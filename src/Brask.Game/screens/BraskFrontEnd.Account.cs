using BraskGame.Platform;

namespace BraskGame;

/// <summary>The account form, the world ranking and the online battle history.</summary>
public sealed partial class BraskFrontEnd
{
    private const int EmailMaxLength = 190;
    private const int PasswordMaxLength = 128;
    private const int MaxListRows = 12;
    
    private readonly BraskCachedText<string> registeredText = new(static email => "Registered: " + email);
    private BraskLeaderboardPlayer[]? rankingShown;
    private BraskMatchHistoryItem[]? historyShown;
    private string historyOwnId = "";
    private string rankingOwnId = "";
    private string[] listRows = [];
    private readonly BraskCachedText<(BraskPracticeOpponent Opponent, MatchOutcome Outcome)>[] practiceRows =
        [NewPracticeRow(), NewPracticeRow(), NewPracticeRow()];

    private void DrawAccount(float cx)
    {
        string? email = Online?.Profile?.email;
        bool registered = !string.IsNullOrWhiteSpace(email);
        Gui.Box(new Rect(cx - 300f, 140f, 600f, 365f), BraskScreenTexts.Account);
        Gui.Label(new Rect(cx - 255f, 185f, 510f, 35f),
            registered ? registeredText.For(email!) : "Guest account — save it to use on another device.");
        Gui.Label(new Rect(cx - 245f, 235f, 100f, 30f), BraskScreenTexts.Email);
        accountEmail = Gui.TextField(new Rect(cx - 130f, 230f, 350f, 38f), accountEmail, EmailMaxLength);
        Gui.Label(new Rect(cx - 245f, 285f, 100f, 30f), BraskScreenTexts.Password);
        accountPassword = Gui.PasswordField(new Rect(cx - 130f, 280f, 350f, 38f), accountPassword, '*', PasswordMaxLength);
        if (!registered && Gui.Button(new Rect(cx - 220f, 340f, 200f, 48f), "SAVE THIS ACCOUNT")) SaveGuestAccount();
        if (Gui.Button(new Rect(cx + 20f, 340f, 200f, 48f), BraskScreenTexts.SignIn)) SignInAccount();
        if (registered && Gui.Button(new Rect(cx - 100f, 400f, 200f, 42f), BraskScreenTexts.LogOut)) LogOut();
        Gui.Label(new Rect(cx - 230f, 448f, 460f, 30f), accountMessage);
        DrawBack(cx, 485f, 40f);
    }

    private void DrawLeaderboard(float cx)
    {
        Gui.Box(new Rect(cx - 360f, 125f, 720f, 500f), BraskScreenTexts.WorldRanking);
        if (leaderboardLoading) Gui.Label(new Rect(cx - 100f, 180f, 240f, 35f), BraskScreenTexts.LoadingRanking);
        else if (leaderboard.Length == 0 && leaderboardOffline) DrawOfflineHelp(cx, BraskMenuTexts.RankingNeeds);
        else DrawRows(cx, RankingRows(Online?.Profile?.id ?? ""));
        DrawBack(cx, 575f, 40f);
    }

    private void DrawHistory(float cx)
    {
        Gui.Box(new Rect(cx - 360f, 125f, 720f, 500f), BraskScreenTexts.BattleHistory);
        if (historyLoading) Gui.Label(new Rect(cx - 100f, 180f, 240f, 35f), BraskScreenTexts.LoadingHistory);
        else if (history.Length == 0 && historyOffline) DrawOfflineHelp(cx, BraskMenuTexts.HistoryNeeds);
        else if (history.Length == 0) Gui.Label(new Rect(cx - 115f, 180f, 300f, 35f), BraskScreenTexts.NoOnlineBattles);
        else
        {
            DrawRows(cx, HistoryRows(Online?.Profile?.id ?? ""));
            DrawWatchButtons(cx);
        }
        DrawBack(cx, 575f, 40f);
        DrawPracticeHistory(cx, 640f);
    }

    /// <summary>Beside each listed battle, a button that plays it again in the arena.</summary>
    private void DrawWatchButtons(float cx)
    {
        for (int i = 0; i < Math.Min(history.Length, MaxListRows); i++)
            if (Gui.Button(new Rect(cx + 262f, 175f + 31f * i, 80f, 28f), BraskModernUI.WatchLabel)) WatchReplay(history[i]);
    }

    private void DrawOfflineHelp(float cx, string needs)
    {
        if (OfflineHelpFor(needs) is { } help) Gui.Label(new Rect(cx - 315f, 180f, 630f, 110f), help);
    }

    /// <summary>The last practice battles under the history box, each with the opponent it was played against.</summary>
    private void DrawPracticeHistory(float cx, float y)
    {
        var battles = Practice.battles ?? [];
        Gui.Label(new Rect(cx - 315f, y, 630f, 30f), battles.Length == 0 ? "Practice battles: none yet." : "Practice battles:");
        for (int i = 0; i < Math.Min(battles.Length, practiceRows.Length); i++)
            Gui.Label(new Rect(cx - 315f, y + 31f * (i + 1), 630f, 30f), practiceRows[i].For((battles[i].opponent, battles[i].outcome)));
    }

    private static BraskCachedText<(BraskPracticeOpponent Opponent, MatchOutcome Outcome)> NewPracticeRow() =>
        new(static v => BraskPracticeRecord.Row(v.Opponent, v.Outcome));

    private static void DrawRows(float cx, string[] rows)
    {
        for (int i = 0; i < rows.Length; i++) Gui.Label(new Rect(cx - 315f, 175f + 31f * i, 630f, 30f), rows[i]);
    }

    // The rows are built when a new result arrives, not every frame.
    private string[] RankingRows(string ownId)
    {
        if (ReferenceEquals(rankingShown, leaderboard) && rankingOwnId == ownId) return listRows;
        rankingShown = leaderboard;
        rankingOwnId = ownId;
        historyShown = null;
        listRows = new string[Math.Min(leaderboard.Length, MaxListRows)];
        for (int i = 0; i < listRows.Length; i++) listRows[i] = RankingRow(i, leaderboard[i], ownId);
        return listRows;
    }

    private string[] HistoryRows(string ownId)
    {
        if (ReferenceEquals(historyShown, history) && historyOwnId == ownId) return listRows;
        historyShown = history;
        historyOwnId = ownId;
        rankingShown = null;
        listRows = new string[Math.Min(history.Length, MaxListRows)];
        for (int i = 0; i < listRows.Length; i++) listRows[i] = HistoryRow(history[i], ownId);
        return listRows;
    }

    /// <summary>"1. Ann   [NO]   Lv.3   250 trophies   W 9": no brackets without a country code, the player's own row marked.</summary>
    internal static string RankingRow(int index, BraskLeaderboardPlayer? player, string ownId)
    {
        string country = string.IsNullOrWhiteSpace(player?.countryCode) ? "" : "   [" + player!.countryCode!.Trim() + "]";
        bool own = ownId.Length > 0 && player?.id == ownId;
        return $"{index + 1}. {player?.displayName}{country}   Lv.{player?.level ?? 0}   {player?.trophies ?? 0} trophies   W {player?.wins ?? 0}"
            + (own ? BraskListRows.OwnMark : "");
    }

    internal static string HistoryRow(BraskMatchHistoryItem? item, string ownId) =>
        item == null ? "" : BraskListRows.History(item, ownId, "   ");
}
