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
            if (Gui.Button(new Rect(cx - 170f, 205f, 340f, 64f), "CANCEL SEARCH")) client.LeaveQueue();
        }
        else if (Gui.Button(new Rect(cx - 170f, 205f, 340f, 64f), "ONLINE BATTLE")) StartOnlineBattle();
        if (Gui.Button(new Rect(cx - 170f, 278f, 340f, 48f), "PRACTICE VS AI")) StartBattle();
        if (Gui.Button(new Rect(cx - 170f, 338f, 160f, 52f), "PROFILE")) OpenProfile();
        if (Gui.Button(new Rect(cx + 10f, 338f, 160f, 52f), "DECK")) OpenDeckBuilder();
        if (Gui.Button(new Rect(cx - 210f, 402f, 130f, 48f), "ACCOUNT")) OpenAccount();
        if (Gui.Button(new Rect(cx - 65f, 402f, 130f, 48f), "RANKING")) OpenLeaderboard();
        if (Gui.Button(new Rect(cx + 80f, 402f, 130f, 48f), "HISTORY")) OpenHistory();
        Gui.Label(new Rect(cx - 220f, 462f, 440f, 35f), statusText.For(client?.StatusText ?? "OFFLINE"));
    }

    private void DrawProfile(float cx)
    {
        Gui.Box(new Rect(cx - 250f, 150f, 500f, 270f), "PROFILE");
        Gui.Label(new Rect(cx - 210f, 200f, 420f, 35f), levelText.For(Progress.level));
        Gui.Label(new Rect(cx - 210f, 240f, 420f, 35f), xpText.For((Progress.xp, (long)Progress.level * 250)));
        Gui.Label(new Rect(cx - 210f, 280f, 420f, 35f), recordText.For((Progress.wins, Progress.losses, Progress.draws)));
        Gui.Label(new Rect(cx - 210f, 320f, 420f, 35f), trophiesText.For(Progress.trophies));
        Gui.Label(new Rect(cx - 210f, 350f, 420f, 35f), walletText.For((Progress.coins, Progress.gems)));
        DrawBack(cx, 385f, 45f);
    }

    /// <summary>The "BACK" button that ends every page but the main menu.</summary>
    private void DrawBack(float cx, float y, float height)
    {
        if (Gui.Button(new Rect(cx - 100f, y, 200f, height), "BACK")) OpenMainMenu();
    }
}
