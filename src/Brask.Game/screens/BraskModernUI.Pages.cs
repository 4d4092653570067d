using BraskGame.Platform;

namespace BraskGame;

public sealed partial class BraskModernUI
{
    private const float RefreshInterval = 0.5f;

    /// <summary>Rebuilds the page root for the front end's current page.</summary>
    public void BuildPage()
    {
        if (frontEnd == null || pageHost == null) return;
        if (page != null)
        {
            page.SceneObject.SetActive(false);
            page.SceneObject.Destroy();
        }
        var current = frontEnd.CurrentPage;
        page = FullRect(pageHost, "Page_" + current);
        lastPage = (int)current;
        bool inBattle = current == BraskFrontEnd.Page.Battle;
        mainBackdrop?.SceneObject.SetActive(!inBattle);
        header?.SceneObject.SetActive(!inBattle);
        statusLine?.SceneObject.SetActive(!inBattle);
        page.SceneObject.SetActive(!inBattle);
        battleRoot?.SceneObject.SetActive(inBattle);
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

    /// <summary>Rewrites the header's player line, chips and the status line.</summary>
    public void RefreshHeader()
    {
        if (frontEnd == null) return;
        var progress = frontEnd.Progress;
        if (progress != null && playerLine != null)
        {
            SetText(playerLine, $"{progress.playerName}   •   LV {progress.level}");
            if (trophyValue != null) SetText(trophyValue, progress.trophies.ToString());
            if (coinValue != null) SetText(coinValue, progress.coins.ToString());
            if (gemValue != null) SetText(gemValue, progress.gems.ToString());
        }
        if (statusLine == null) return;
        SetText(statusLine, BraskMenuTexts.StatusLine(online));
        statusLine.Color = online is { IsAuthenticated: true } ? Green : Muted;
    }

    private void RefreshEachFrame(float unscaledDeltaTime)
    {
        if (frontEnd == null) return;
        var current = frontEnd.CurrentPage;
        bool inBattle = current == BraskFrontEnd.Page.Battle;
        // In battle the canvas is the battle camera's heads-up display, over its picture only.
        if (canvas != null) canvas.Camera = inBattle ? battleBootstrap?.cam : null;
        if (battleRoot != null && battleRoot.SceneObject.ActiveSelf != inBattle) battleRoot.SceneObject.SetActive(inBattle);
        if (!inBattle && resultPanel is { SceneObject.ActiveSelf: true }) resultPanel.SceneObject.SetActive(false);
        if ((int)current != lastPage) BuildPage();
        if (inBattle)
        {
            UpdateBattleHud();
            return;
        }
        refreshTimer -= unscaledDeltaTime;
        if (refreshTimer > 0f) return;
        refreshTimer = RefreshInterval;
        RefreshHeader();
        if (current == BraskFrontEnd.Page.History &&
            (frontEnd.History.Length != lastHistoryCount || frontEnd.HistoryLoading != lastHistoryLoading)) BuildPage();
        else if (current == BraskFrontEnd.Page.Leaderboard &&
            (frontEnd.Leaderboard.Length != lastLeaderboardCount || frontEnd.LeaderboardLoading != lastLeaderboardLoading)) BuildPage();
    }

    private void OnOnlineStatus(string value)
    {
        RefreshHeader();
        if (frontEnd?.CurrentPage == BraskFrontEnd.Page.MainMenu) BuildPage();
    }

    private void OnProfileChanged()
    {
        RefreshHeader();
        BuildPage();
    }

    /// <summary>Writes a text only when it changed, so steady frames cost nothing.</summary>
    private static void SetText(UiText text, string value)
    {
        if (!string.Equals(text.Text, value, StringComparison.Ordinal)) text.Text = value;
    }
}
