using BraskGame.Platform;
using static BraskGame.BraskModernUI;

namespace BraskGame;

/// <summary>
/// The canvas menu pages: which page is built, when it is built again (a page change, a list that
/// changed size or finished loading, a new profile or status), the ui.header's texts, and the account
/// form's state.
/// </summary>
internal sealed partial class BraskMenuPages(BraskModernUI ui, BraskUiKit kit)
{
    private const float RefreshInterval = 0.5f;

    /// <summary>The current page's root.</summary>
    public UiRect? page { get; private set; }

    // What the current page was built with, so it is built again only when that changes.
    public int lastPage { get; set; } = -1;
    public int lastLeaderboardCount { get; set; } = -999;
    public int lastHistoryCount { get; set; } = -999;
    public bool lastLeaderboardLoading { get; set; }
    public bool lastHistoryLoading { get; set; }

    /// <summary>Seconds to the next periodic refresh of the ui.header and the lists.</summary>
    public float refreshTimer { get; set; }

    // The account form; the message also carries upgrade results.
    public string accountEmail { get; set; } = "";
    public string accountPassword { get; set; } = "";
    public string accountMessage { get; set; } = "";

    private BraskFrontEnd? frontEnd => ui.frontEnd;
    private BraskOnlineClient? online => ui.online;

    /// <summary>Rebuilds the page root for the front end's current page.</summary>
    public void BuildPage()
    {
        if (frontEnd == null || ui.pageHost == null) return;
        if (page != null)
        {
            page.SceneObject.SetActive(false);
            page.SceneObject.Destroy();
        }
        var current = frontEnd.CurrentPage;
        page = kit.FullRect(ui.pageHost, "Page_" + current);
        lastPage = (int)current;
        bool inBattle = current == BraskFrontEnd.Page.Battle;
        ui.mainBackdrop?.SceneObject.SetActive(!inBattle);
        ui.header?.SceneObject.SetActive(!inBattle);
        ui.statusLine?.SceneObject.SetActive(!inBattle);
        page.SceneObject.SetActive(!inBattle);
        ui.battleRoot?.SceneObject.SetActive(inBattle);
        if (inBattle) return;
        switch (current)
        {
            case BraskFrontEnd.Page.MainMenu: BuildMainMenu(); break;
            case BraskFrontEnd.Page.Profile: BuildProfile(); break;
            case BraskFrontEnd.Page.DeckBuilder: BuildDeck(); break;
            case BraskFrontEnd.Page.Account: BuildAccount(); break;
            case BraskFrontEnd.Page.Leaderboard: BuildLeaderboard(); break;
            case BraskFrontEnd.Page.History: BuildHistory(); break;
        }
        RefreshHeader();
    }

    /// <summary>Rewrites the ui.header's player line, chips and the status line.</summary>
    public void RefreshHeader()
    {
        if (frontEnd == null) return;
        var progress = frontEnd.Progress;
        if (progress != null && ui.playerLine != null)
        {
            BraskUiKit.SetText(ui.playerLine, $"{progress.playerName}   •   LV {progress.level}");
            if (ui.trophyValue != null) BraskUiKit.SetText(ui.trophyValue, progress.trophies.ToString());
            if (ui.coinValue != null) BraskUiKit.SetText(ui.coinValue, progress.coins.ToString());
            if (ui.gemValue != null) BraskUiKit.SetText(ui.gemValue, progress.gems.ToString());
        }
        if (ui.statusLine == null) return;
        BraskUiKit.SetText(ui.statusLine, BraskMenuTexts.StatusLine(online));
        ui.statusLine.Color = online is { IsAuthenticated: true } ? Green : Muted;
    }

    /// <summary>Every half second out of battle: the header, and a list page whose list changed.</summary>
    public void RefreshOnTimer(BraskFrontEnd shown, float unscaledDeltaTime)
    {
        refreshTimer -= unscaledDeltaTime;
        if (refreshTimer > 0f) return;
        refreshTimer = RefreshInterval;
        RefreshHeader();
        var current = shown.CurrentPage;
        if (current == BraskFrontEnd.Page.History &&
            (shown.History.Length != lastHistoryCount || shown.HistoryLoading != lastHistoryLoading)) BuildPage();
        else if (current == BraskFrontEnd.Page.Leaderboard &&
            (shown.Leaderboard.Length != lastLeaderboardCount || shown.LeaderboardLoading != lastLeaderboardLoading)) BuildPage();
    }

    public void AddBackButton()
    {
        if (page == null) return;
        kit.MakeButton(page, BraskScreenTexts.Back, new(0f, -735f), new(360f, 64f), Panel2, () => frontEnd?.OpenMainMenu(), 20);
    }

    public void OnOnlineStatus(string value)
    {
        RefreshHeader();
        if (frontEnd?.CurrentPage == BraskFrontEnd.Page.MainMenu) BuildPage();
    }

    public void OnProfileChanged()
    {
        RefreshHeader();
        BuildPage();
    }
}
