using System.Numerics;
using BraskGame.Platform;
using static BraskGame.BraskModernUI;

namespace BraskGame;

/// <summary>The pages that show the server's answers: the account form, the ranking and the battle history.</summary>
internal sealed partial class BraskMenuPages
{
    private const int ListRows = 12;
    private const int PracticeHistoryRows = 3;

    private void BuildAccount()
    {
        if (page == null) return;
        kit.MakeSectionTitle(page, BraskScreenTexts.Account, "Save your progress and use it on another device");
        var panel = kit.MakePanel(page, new(0f, -30f), new(900f, 980f), Panel);
        var profile = online?.Profile;
        bool registered = profile != null && !string.IsNullOrWhiteSpace(profile.email);
        kit.Make3DIcon(panel, "account", new(0f, 330f), new(140f, 140f));
        kit.MakeText(panel, registered ? "REGISTERED • " + profile!.email : "GUEST ACCOUNT", 23, UiTextAnchor.MiddleCenter,
            registered ? Green : Gold, new(0f, 235f), new(780f, 45f));
        if (registered && string.IsNullOrWhiteSpace(accountEmail)) accountEmail = profile!.email!;
        kit.MakeInput(panel, BraskScreenTexts.Email, accountEmail, false, new(0f, 125f), new(760f, 72f), AccountFontSize).ValueChanged += value => accountEmail = value;
        kit.MakeInput(panel, BraskScreenTexts.Password, accountPassword, true, new(0f, 25f), new(760f, 72f), AccountFontSize).ValueChanged += value => accountPassword = value;
        if (!registered) kit.MakeButton(panel, "SAVE GUEST ACCOUNT", new(0f, -95f), new(620f, 70f), Green, SaveGuestAccount, 20);
        kit.MakeButton(panel, BraskScreenTexts.SignIn, new(0f, registered ? -95f : -190f), new(620f, 70f), Blue, SignIn, 20);
        if (registered) kit.MakeButton(panel, BraskScreenTexts.LogOut, new(0f, -190f), new(620f, 64f), Red, LogOut, 18);
        kit.MakeText(panel, accountMessage, AccountFontSize, UiTextAnchor.MiddleCenter, Muted, new(0f, -330f), new(760f, 80f));
        if (BraskMenuTexts.OfflineHelp(BraskMenuTexts.AccountNeeds, online) is { } help)
            kit.MakeText(panel, help, 20, UiTextAnchor.MiddleCenter, Gold, new(0f, -392f), new(820f, 80f));
        AddBackButton();
    }

    // Half of it on a 540 x 960 window: the fields and the answer stay readable there.
    private const int AccountFontSize = 26;

    private void SaveGuestAccount()
    {
        accountMessage = BraskScreenTexts.Saving;
        online?.SaveGuestAccount(accountEmail, accountPassword, OnAccountAnswer);
    }

    private void SignIn()
    {
        accountMessage = BraskScreenTexts.SigningIn;
        online?.Login(accountEmail, accountPassword, OnAccountAnswer);
    }

    private void LogOut()
    {
        accountMessage = BraskScreenTexts.SigningOut;
        online?.Logout(OnAccountAnswer);
        BuildPage();
    }

    private void OnAccountAnswer(bool ok, string message)
    {
        accountPassword = "";
        accountMessage = message;
        BuildPage();
    }

    private void BuildLeaderboard()
    {
        if (page == null || frontEnd == null) return;
        var players = frontEnd.Leaderboard;
        lastLeaderboardCount = players.Length;
        lastLeaderboardLoading = frontEnd.LeaderboardLoading;
        kit.MakeSectionTitle(page, BraskScreenTexts.WorldRanking, "Top commanders by trophies");
        var panel = kit.MakePanel(page, new(0f, -20f), new(930f, 1320f), Panel);
        if (lastLeaderboardLoading) ListMessage(panel, BraskScreenTexts.LoadingRanking, 24, 820f);
        else if (players.Length == 0) EmptyListMessage(panel, frontEnd.LeaderboardOffline, BraskMenuTexts.RankingNeeds, "No ranked players yet.");
        string ownId = online?.Profile?.id ?? "";
        for (int i = 0; !lastLeaderboardLoading && i < Math.Min(players.Length, ListRows); i++)
        {
            var player = players[i];
            bool own = ownId.Length > 0 && player.id == ownId;
            if (own) MarkOwnRow(panel, i);
            ListRow(panel, i, BraskListRows.Ranking(i, player, own), own ? Green : i < 3 ? Gold : Color.White);
        }
        AddBackButton();
    }

    private void BuildHistory()
    {
        if (page == null || frontEnd == null) return;
        var matches = frontEnd.History;
        lastHistoryCount = matches.Length;
        lastHistoryLoading = frontEnd.HistoryLoading;
        kit.MakeSectionTitle(page, BraskScreenTexts.BattleHistory, "Your last online battles");
        var panel = kit.MakePanel(page, new(0f, -20f), new(930f, 1320f), Panel);
        if (lastHistoryLoading) ListMessage(panel, BraskScreenTexts.LoadingHistory, 24, 820f);
        else if (matches.Length == 0) EmptyListMessage(panel, frontEnd.HistoryOffline, BraskMenuTexts.HistoryNeeds, BraskScreenTexts.NoOnlineBattles);
        string ownId = online?.Profile?.id ?? "";
        for (int i = 0; !lastHistoryLoading && i < Math.Min(matches.Length, ListRows); i++)
        {
            var item = matches[i];
            var result = BraskListRows.ResultOf(item, ownId);
            ListRow(panel, i, BraskListRows.History(item, ownId, "   •   "),
                result == MatchOutcome.Draw ? Gold : result == MatchOutcome.LocalWin ? Green : Red);
            kit.MakeButton(panel, WatchLabel, new(372f, RowY(i)), new(150f, 56f), Blue, () => frontEnd?.WatchReplay(item), 17);
        }
        BuildPracticeHistory(panel, frontEnd.Practice.battles ?? []);
        AddBackButton();
    }

    /// <summary>An empty list's message: the list's own when the server answered, else what it needs and how to get it.</summary>
    private void EmptyListMessage(UiRect panel, bool offline, string needs, string empty)
    {
        if (offline && BraskMenuTexts.OfflineHelp(needs, online) is { } help)
            kit.MakeText(panel, help, 22, UiTextAnchor.MiddleCenter, Muted, Vector2.Zero, new(860f, 160f));
        else ListMessage(panel, empty, 23, 760f);
    }

    /// <summary>A band behind the player's own ranking row.</summary>
    private void MarkOwnRow(UiRect panel, int i) =>
        BraskUiKit.AddImage(kit.CenterRect(panel, "OwnRow", new(0f, RowY(i)), new(850f, 62f)), new Color(0.08f, 0.72f, 0.42f, 0.22f)).RaycastTarget = false;

    private static float RowY(int i) => 545f - 88f * i;

    /// <summary>The last practice battles under the online list, each with the opponent it was played against.</summary>
    private void BuildPracticeHistory(UiRect panel, PracticeBattle[] battles)
    {
        kit.MakeText(panel, "PRACTICE BATTLES", 20, UiTextAnchor.MiddleLeft, Gold, new(0f, -480f), new(820f, 40f));
        if (battles.Length == 0) kit.MakeText(panel, "No practice battles yet.", 18, UiTextAnchor.MiddleLeft, Muted, new(0f, -530f), new(820f, 40f));
        for (int i = 0; i < Math.Min(battles.Length, PracticeHistoryRows); i++)
        {
            var battle = battles[i];
            var colour = battle.outcome switch { MatchOutcome.LocalWin => Green, MatchOutcome.RemoteWin => Red, _ => Gold };
            kit.MakeText(panel, BraskPracticeRecord.Row(battle), 18, UiTextAnchor.MiddleLeft, colour, new(0f, -530f - 48f * i), new(820f, 40f));
        }
    }

    private void ListRow(UiRect panel, int i, string value, Color color) =>
        kit.MakeText(panel, value, 19, UiTextAnchor.MiddleLeft, color, new(0f, RowY(i)), new(820f, 50f));

    private void ListMessage(UiRect panel, string message, int size, float width) =>
        kit.MakeText(panel, message, size, UiTextAnchor.MiddleCenter, Muted, new(0f, 0f), new(width, 50f));
}
