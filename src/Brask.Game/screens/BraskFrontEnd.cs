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

    /// <summary>The practice opponent chosen in the menu and the last practice battles.</summary>
    public BraskPracticeRecord Practice { get; private set; } = new();

    /// <summary>
    /// True once the canvas UI has started; the immediate-mode pages and battle HUD then draw nothing.
    /// The one flag of which UI is active: the bootstrap on this object reads it from here.
    /// </summary>
    public bool ModernUiActive { get; internal set; }

    private BraskPrototypeBootstrap? battle;
    private BraskOnlineClient? online;
    private string deckMessage = "";
    private string accountEmail = "";
    private string accountPassword = "";
    private string accountMessage = "";
    private BraskLeaderboardPlayer[] leaderboard = [];
    private BraskMatchHistoryItem[] history = [];
    private bool leaderboardLoading;
    private bool historyLoading;
    private bool leaderboardOffline;
    private bool historyOffline;
    private string nameMessage = "";
    private string nameDraft = "";

    /// <summary>The online client on this object, or none once it is gone.</summary>
    public BraskOnlineClient? Online => online != null && !online.IsRemoved ? online : null;

    public BraskLeaderboardPlayer[] Leaderboard => leaderboard;

    public BraskMatchHistoryItem[] History => history;

    public bool LeaderboardLoading => leaderboardLoading;

    public bool HistoryLoading => historyLoading;

    /// <summary>The result line of the last card upgrade, empty before the first.</summary>
    public string DeckMessage => deckMessage;

    public string AccountMessage => accountMessage;

    /// <summary>True when the last ranking fetch came back empty because no server could be asked.</summary>
    public bool LeaderboardOffline => leaderboardOffline;

    /// <summary>True when the last history fetch came back empty because no server could be asked.</summary>
    public bool HistoryOffline => historyOffline;

    /// <summary>What became of the last name the player chose; empty before the first.</summary>
    public string NameMessage => nameMessage;

    protected override void OnCreate()
    {
        ReloadRecords();
        Loadout = BraskDeckLoadout.Load();
        battle = GetComponent<BraskPrototypeBootstrap>();
        if (battle != null) battle.Enabled = false;
        online = GetComponent<BraskOnlineClient>() ?? AddComponent<BraskOnlineClient>();
        online.MatchReady += OnOnlineMatchReady;
        online.ProfileChanged += OnOnlineProfileChanged;
        StartModernUi();
    }

    public const string ModernUiFailedMessage = "Modern UI startup failed. Falling back to legacy UI. ";

    /// <summary>Starts the canvas UI; when it cannot start, removes what it built and keeps the immediate-mode pages.</summary>
    private void StartModernUi()
    {
        try
        {
            var modern = GetComponent<BraskModernUI>() ?? AddComponent<BraskModernUI>();
            modern.Initialize(this);
            ModernUiActive = true;
        }
        catch (Exception error)
        {
            ModernUiActive = false;
            Transform.Find(BraskModernUI.CanvasName)?.SceneObject.Destroy();
            GetComponent<BraskModernUI>()?.Remove();
            Log.Error(ModernUiFailedMessage + error.Message);
        }
    }

    protected override void OnTeardown()
    {
        if (online == null) return;
        online.MatchReady -= OnOnlineMatchReady;
        online.ProfileChanged -= OnOnlineProfileChanged;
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

    public void OpenProfile()
    {
        nameMessage = "";
        nameDraft = Progress.playerName ?? "";
        CurrentPage = Page.Profile;
    }

    /// <summary>
    /// Gives the player the name typed, cleaned by the server's rules: kept on this device at once and
    /// sent to the server, whose stored form then comes back. <paramref name="done"/> runs whenever
    /// <see cref="NameMessage"/> has changed.
    /// </summary>
    public void ChangeDisplayName(string typed, Action? done = null)
    {
        string name = BraskDisplayName.Clean(typed);
        if (name.Length == 0)
        {
            nameMessage = BraskMenuTexts.EmptyNameText;
            done?.Invoke();
            return;
        }
        Progress.playerName = name;
        Progress.Save();
        nameDraft = name;
        if (Online is not { } client)
        {
            nameMessage = NameKeptText;
            done?.Invoke();
            return;
        }
        nameMessage = BraskScreenTexts.Saving;
        client.ChangeDisplayName(name, (ok, message) =>
        {
            ReloadRecords();
            nameDraft = Progress.playerName ?? "";
            nameMessage = ok ? NameStoredText + message
                : client.ServerUnreachable || !client.IsAuthenticated ? NameWaitsText
                : NameKeptText + "; the server said: " + message;
            done?.Invoke();
        });
        done?.Invoke();
    }

    public const string NameKeptText = "Name kept on this device";
    public const string NameWaitsText = NameKeptText + "; it goes to the server at the next sign-in";
    public const string NameStoredText = "Name saved on the server as ";

    public void OpenDeckBuilder() => CurrentPage = Page.DeckBuilder;

    public void OpenAccount()
    {
        accountMessage = "";
        CurrentPage = Page.Account;
        string? email = Online?.Profile?.email;
        if (!string.IsNullOrWhiteSpace(email)) accountEmail = email;
    }

    /// <summary>Shows the ranking and fetches it anew; a late answer still fills the list.</summary>
    public void OpenLeaderboard()
    {
        CurrentPage = Page.Leaderboard;
        leaderboardLoading = true;
        leaderboard = [];
        if (Online is { } client)
            client.FetchLeaderboard(players =>
            {
                leaderboard = players ?? [];
                leaderboardOffline = leaderboard.Length == 0 && !Reached(client);
                leaderboardLoading = false;
            });
        else
        {
            leaderboardOffline = true;
            leaderboardLoading = false;
        }
    }

    /// <summary>Shows the online match history and fetches it anew.</summary>
    public void OpenHistory()
    {
        CurrentPage = Page.History;
        historyLoading = true;
        history = [];
        if (Online is { } client)
            client.FetchMatchHistory(items =>
            {
                history = items ?? [];
                historyOffline = history.Length == 0 && !Reached(client);
                historyLoading = false;
            });
        else
        {
            historyOffline = true;
            historyLoading = false;
        }
    }

    /// <summary>True when the client is signed in to a server that answered its last request.</summary>
    private static bool Reached(BraskOnlineClient client) => client.IsAuthenticated && !client.ServerUnreachable;

    /// <summary>
    /// Practice against the computer opponent: the bootstrap builds the arena when it starts. A
    /// search for a rival is given up first, so no match is made for a player who is not there.
    /// </summary>
    public void StartBattle()
    {
        if (Online is { IsSearching: true } client) client.LeaveQueue();
        CurrentPage = Page.Battle;
        if (battle != null) battle.Enabled = true;
    }

    /// <summary>Remembers the opponent of the next practice battles.</summary>
    public void ChoosePracticeOpponent(BraskPracticeOpponent opponent)
    {
        Practice = BraskPracticeRecord.Load();
        Practice.Choose(opponent);
    }

    /// <summary>True while a kept battle is being fetched to be watched.</summary>
    public bool ReplayLoading { get; private set; }

    /// <summary>Fetches a finished online battle of the history and plays it again in the arena.</summary>
    public void WatchReplay(BraskMatchHistoryItem? item)
    {
        if (item?.id is not { Length: > 0 } id || Online is not { } client || ReplayLoading) return;
        ReplayLoading = true;
        client.FetchMatchReplay(id, replay =>
        {
            ReplayLoading = false;
            if (replay == null || battle == null || CurrentPage != Page.History) return;
            battle.replay = replay;
            battle.replayViewerId = client.Profile?.id ?? "";
            CurrentPage = Page.Battle;
            battle.Enabled = true;
        });
    }

    /// <summary>Starts matchmaking; the battle starts when the online client reports a match.</summary>
    public void StartOnlineBattle() => Online?.FindOnlineMatch();

    private void SaveGuestAccount()
    {
        if (Online is not { } client) return;
        accountMessage = BraskScreenTexts.Saving;
        client.SaveGuestAccount(accountEmail, accountPassword, (ok, message) =>
        {
            accountPassword = "";
            accountMessage = message;
            if (ok) Progress = BraskPlayerProgress.Load();
        });
    }

    private void SignInAccount()
    {
        if (Online is not { } client) return;
        accountMessage = BraskScreenTexts.SigningIn;
        client.Login(accountEmail, accountPassword, (ok, message) =>
        {
            accountPassword = "";
            accountMessage = message;
            if (ok) ReloadRecords();
        });
    }

    private void LogOut()
    {
        if (Online is not { } client) return;
        accountMessage = BraskScreenTexts.SigningOut;
        client.Logout((_, message) => accountMessage = message);
    }

    private void OnOnlineProfileChanged() => ReloadRecords();

    private void OnOnlineMatchReady()
    {
        // A match made in the moment the queue was left for practice is given up, not joined.
        if (CurrentPage == Page.Battle && battle is { Enabled: true, onlineMode: false, match: not null })
        {
            Online?.ForfeitMatch();
            return;
        }
        ReloadRecords();
        CurrentPage = Page.Battle;
        if (battle != null) battle.Enabled = true;
    }

    public Texture FindCardArt(UnitKind kind) => Brask3DArt.UnitCard(kind);

    private void ReloadRecords()
    {
        Progress = BraskPlayerProgress.Load();
        Collection = BraskCardCollection.Load();
        Practice = BraskPracticeRecord.Load();
    }
}
