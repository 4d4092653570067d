using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The menu state of the game: the page on screen, the player's records as loaded from storage and
/// the texts of the account form. It starts battles and brings the player back to the menu; its
/// immediate-mode pages show whenever the canvas UI is not running and no battle is.
/// </summary>
public sealed partial class BraskFrontEnd : Component
{
    public enum Page
    {
        MainMenu = 0,
        Profile = 1,
        DeckBuilder = 2,
        Account = 3,
        Leaderboard = 4,
        History = 5,
        Battle = 6,
    }

    public Page CurrentPage { get; private set; } = Page.MainMenu;

    public BraskPlayerProgress Progress { get; private set; } = new();

    public BraskDeckLoadout Loadout { get; private set; } = new();

    public BraskCardCollection Collection { get; private set; } = new();

    /// <summary>True once the canvas UI has started; the immediate-mode pages then draw nothing.</summary>
    public bool ModernUiActive { get; internal set; }

    private BraskPrototypeBootstrap? battle;
    private string deckMessage = "";
    private string accountEmail = "";
    private string accountPassword = "";
    private string accountMessage = "";
    private bool leaderboardLoading;
    private bool historyLoading;

    public bool LeaderboardLoading => leaderboardLoading;

    public bool HistoryLoading => historyLoading;

    /// <summary>The result line of the last card upgrade, empty before the first.</summary>
    public string DeckMessage => deckMessage;

    public string AccountMessage => accountMessage;

    protected override void OnCreate()
    {
        ReloadRecords();
        Loadout = BraskDeckLoadout.Load();
        battle = GetComponent<BraskPrototypeBootstrap>();
        if (battle != null) battle.Enabled = false;
        // The online client and the canvas UI join this object once they exist; until then the
        // menus run offline and these immediate-mode pages are what shows.
    }

    protected override void OnUpdate()
    {
        if (Input.KeyPressed(InputKey.Escape) && CurrentPage is not (Page.MainMenu or Page.Battle)) OpenMainMenu();
    }

    public void OpenMainMenu()
    {
        CurrentPage = Page.MainMenu;
        ReloadRecords();
        if (battle != null) battle.Enabled = false;
    }

    public void OpenProfile() => CurrentPage = Page.Profile;

    public void OpenDeckBuilder() => CurrentPage = Page.DeckBuilder;

    public void OpenAccount()
    {
        accountMessage = "";
        CurrentPage = Page.Account;
    }

    /// <summary>Shows the ranking; without an online client the list is empty at once.</summary>
    public void OpenLeaderboard()
    {
        CurrentPage = Page.Leaderboard;
        // The ranking comes from the server through the online client; with none it is empty at once.
        leaderboardLoading = false;
    }

    /// <summary>Shows the online match history; without an online client the list is empty at once.</summary>
    public void OpenHistory()
    {
        CurrentPage = Page.History;
        historyLoading = false;
    }

    /// <summary>Practice against the computer opponent: the bootstrap builds the arena when it starts.</summary>
    public void StartBattle()
    {
        CurrentPage = Page.Battle;
        if (battle != null) battle.Enabled = true;
    }

    /// <summary>Matchmaking needs the online client; without one there is nothing to start.</summary>
    public void StartOnlineBattle()
    {
    }

    // Saving the guest account and signing in go through the online client; without one the
    // buttons change nothing, the account message included.
    private void SaveGuestAccount()
    {
    }

    private void SignInAccount()
    {
    }

    public Texture FindCardArt(UnitKind kind) => Brask3DArt.UnitCard(kind);

    private void ReloadRecords()
    {
        Progress = BraskPlayerProgress.Load();
        Collection = BraskCardCollection.Load();
    }
}
