using BraskGame.Platform;

namespace BraskGame;

/// <summary>The immediate-mode pages: the title box on every page, the main menu and the profile.</summary>
public sealed partial class BraskFrontEnd
{
    private readonly BraskCachedText<(string Name, int Level, int Trophies)> titleText =
        new(static v => $"{v.Name}   Lv.{v.Level}   Trophies {v.Trophies}");
    private readonly BraskCachedText<(int Coins, int Gems)> currencyText = new(static v => $"Coins {v.Coins}    Gems {v.Gems}");
    private readonly BraskCachedText<string> statusText = new(static status => "Online: " + status);
    private readonly BraskCachedText<int> levelText = new(static level => $"Level: {level}");
    private readonly BraskCachedText<(int Xp, long Needed)> xpText = new(static v => $"XP: {v.Xp}/{v.Needed}");
    private readonly BraskCachedText<(int Wins, int Losses, int Draws)> recordText =
        new(static v => $"Wins: {v.Wins}    Losses: {v.Losses}    Draws: {v.Draws}");
    private readonly BraskCachedText<int> trophiesText = new(static trophies => $"Trophies: {trophies}");
    private readonly BraskCachedText<(int Coins, int Gems)> walletText = new(static v => $"Coins: {v.Coins}    Gems: {v.Gems}");
    private readonly BraskCachedText<(string Needs, OfflineState State, string Root)> offlineHelpText =
        new(static v => BraskMenuTexts.OfflineHelp(v.Needs, v.State, v.Root) ?? "");
    private readonly BraskCachedText<(string? Country, string? Region, bool SignedIn, string Fallback)> locationText =
        new(static v => BraskMenuTexts.ProfileLocation(v.SignedIn ? new BraskOnlinePlayer { countryName = v.Country, regionName = v.Region } : null, v.Fallback));
    private readonly BraskCachedText<(bool SignedIn, string? Email, string Root)> ownerText =
        new(static v => BraskMenuTexts.ProfileOwner(v.SignedIn, v.Email, v.Root));

    // Box titles and the card boxes' three lines; the skin's other sizes are the pages' own.
    private const int BoxFontSize = 16;

    protected override void OnGui()
    {
        if (ModernUiActive || CurrentPage == Page.Battle) return;
        Gui.Skin.LabelFontSize = 20;
        Gui.Skin.ButtonFontSize = 18;
        Gui.Skin.BoxFontSize = BoxFontSize;
        float cx = BraskGuiScale.Apply().Width / 2f;
        Gui.Box(new Rect(cx - 260f, 35f, 520f, 90f), "BRASK");
        Gui.Label(new Rect(cx - 220f, 85f, 440f, 35f), titleText.For((Progress.playerName ?? "", Progress.level, Progress.trophies)));
        switch (CurrentPage)
        {
            case Page.MainMenu: DrawMainMenu(cx); break;
            case Page.Profile: DrawProfile(cx); break;
            case Page.DeckBuilder: DrawDeckBuilder(cx); break;
            case Page.Account: DrawAccount(cx); break;
            case Page.Leaderboard: DrawLeaderboard(cx); break;
            case Page.History: DrawHistory(cx); break;
        }
    }

    private void DrawMainMenu(float cx)
    {
        Gui.Label(new Rect(cx - 220f, 145f, 440f, 35f), currencyText.For((Progress.coins, Progress.gems)));
        var client = Online;
        if (client is { IsSearching: true })
        {
            if (Gui.Button(new Rect(cx - 170f, 205f, 340f, 64f), BraskScreenTexts.CancelSearch)) client.LeaveQueue();
        }
        else if (Gui.Button(new Rect(cx - 170f, 205f, 340f, 64f), BraskScreenTexts.OnlineBattle)) StartOnlineBattle();
        if (Gui.Button(new Rect(cx - 170f, 278f, 340f, 48f), BraskScreenTexts.PracticeVsAi)) StartBattle();
        if (Gui.Button(new Rect(cx - 170f, 338f, 160f, 52f), BraskScreenTexts.Profile)) OpenProfile();
        if (Gui.Button(new Rect(cx + 10f, 338f, 160f, 52f), BraskScreenTexts.Deck)) OpenDeckBuilder();
        if (Gui.Button(new Rect(cx - 210f, 402f, 130f, 48f), BraskScreenTexts.Account)) OpenAccount();
        if (Gui.Button(new Rect(cx - 65f, 402f, 130f, 48f), BraskScreenTexts.Ranking)) OpenLeaderboard();
        if (Gui.Button(new Rect(cx + 80f, 402f, 130f, 48f), "HISTORY")) OpenHistory();
        Gui.Label(new Rect(cx - 220f, 462f, 440f, 35f), statusText.For(client?.StatusText ?? "OFFLINE"));
        if (OfflineHelpFor(BraskMenuTexts.OnlineBattleNeeds) is { } help) Gui.Label(new Rect(cx - 250f, 505f, 500f, 110f), help);
        DrawPracticeChoice(cx);
    }

    /// <summary>What a feature that needs the server lacks now, formatted again only when the state changes.</summary>
    private string? OfflineHelpFor(string needs) =>
        offlineHelpText.For((needs, BraskMenuTexts.StateOf(Online), Online?.ServerRoot ?? "")) is { Length: > 0 } help ? help : null;

    /// <summary>The two practice opponents on either side of the practice button, the chosen one ticked.</summary>
    private void DrawPracticeChoice(float cx)
    {
        var chosen = Practice.Opponent;
        var opponents = BraskPracticeOpponents.All;
        for (int i = 0; i < opponents.Length; i++)
        {
            var opponent = opponents[i];
            if (Gui.Button(PracticeChoiceRect(i, cx), PracticeChoiceLabel(opponent, opponent == chosen))) ChoosePracticeOpponent(opponent);
        }
    }

    /// <summary>Where the choice of opponent <paramref name="index"/> is drawn: left, then right of the practice button.</summary>
    public static Rect PracticeChoiceRect(int index, float cx) => new(index == 0 ? cx - 330f : cx + 180f, 278f, 150f, 48f);

    private static readonly string[] TickedLabels = BraskPracticeOpponents.All.Select(o => "✓ " + BraskPracticeOpponents.Label(o)).ToArray();

    /// <summary>The caption of an opponent's choice button: its name, ticked when chosen.</summary>
    public static string PracticeChoiceLabel(BraskPracticeOpponent opponent, bool chosen) =>
        chosen ? TickedLabels[(int)BraskPracticeOpponents.OrStandard(opponent)] : BraskPracticeOpponents.Label(opponent);

    private void DrawProfile(float cx)
    {
        Gui.Box(new Rect(cx - 250f, 150f, 500f, 270f), BraskScreenTexts.Profile);
        Gui.Label(new Rect(cx - 210f, 200f, 420f, 35f), levelText.For(Progress.level));
        Gui.Label(new Rect(cx - 210f, 240f, 420f, 35f), xpText.For((Progress.xp, (long)Progress.level * 250)));
        Gui.Label(new Rect(cx - 210f, 280f, 420f, 35f), recordText.For((Progress.wins, Progress.losses, Progress.draws)));
        Gui.Label(new Rect(cx - 210f, 320f, 420f, 35f), trophiesText.For(Progress.trophies));
        Gui.Label(new Rect(cx - 210f, 350f, 420f, 35f), walletText.For((Progress.coins, Progress.gems)));
        DrawBack(cx, 385f, 45f);
        DrawNameEditor(cx);
    }

    /// <summary>Below the profile box: the name field with its SAVE button, what became of the last name, and whose profile this is.</summary>
    private void DrawNameEditor(float cx)
    {
        Gui.Label(new Rect(cx - 250f, 445f, 80f, 30f), "Name");
        Gui.Skin.TextFieldFontSize = NameFontSize;
        nameDraft = Gui.TextField(new Rect(cx - 170f, 440f, 260f, 38f), nameDraft, NameFieldLimit);
        if (Gui.Button(new Rect(cx + 100f, 440f, 150f, 38f), "SAVE NAME")) ChangeDisplayName(nameDraft);
        var client = Online;
        var signedIn = client is { IsAuthenticated: true } ? client.Profile : null;
        string fallback = BraskMenuTexts.LocationFallback(BraskGeoIdentity.Instance);
        int labelSize = Gui.Skin.LabelFontSize;
        Gui.Skin.LabelFontSize = NoteFontSize;
        Gui.Label(new Rect(cx - 250f, 485f, 500f, 44f), nameMessage.Length > 0 ? nameMessage : BraskMenuTexts.NameRulesText);
        Gui.Label(new Rect(cx - 250f, 532f, 500f, 26f), locationText.For((signedIn?.countryName, signedIn?.regionName, signedIn != null, fallback)));
        Gui.Label(new Rect(cx - 250f, 560f, 500f, 44f), ownerText.For((signedIn != null, signedIn?.email, client?.ServerRoot ?? "")));
        Gui.Skin.LabelFontSize = labelSize;
    }

    private const int NameFontSize = 20;
    private const int NoteFontSize = 16;

    // Room for invisible characters that the name's rules strip; the cut to 24 comes after.
    private const int NameFieldLimit = 64;

    /// <summary>The "BACK" button that ends every page but the main menu.</summary>
    private void DrawBack(float cx, float y, float height)
    {
        if (Gui.Button(new Rect(cx - 100f, y, 200f, height), BraskScreenTexts.Back)) OpenMainMenu();
    }
}
