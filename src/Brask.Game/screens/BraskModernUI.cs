using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The game's canvas interface: a header with the player's chips, the menu pages and the battle
/// layer, every panel and button face a rendered picture. It builds the canvas's skeleton and
/// drives its two parts each frame: <see cref="BraskMenuPages"/> out of battle and
/// <see cref="BraskBattleLayer"/> in battle, both made with <see cref="BraskUiKit"/>. While it
/// runs, the immediate-mode screens draw nothing.
/// </summary>
public sealed partial class BraskModernUI : Component
{
    public const string CanvasName = "BraskModernCanvas";
    public const string Title = "BRASK • VORNHALD";
    public const string PreparingTitle = "PREPARING BATTLE...";

    /// <summary>The history row's button that plays the battle again in the arena.</summary>
    public const string WatchLabel = "WATCH";

    public static readonly Color Navy = new(0.025f, 0.055f, 0.11f, 0.98f);
    public static readonly Color Panel = new(0.055f, 0.105f, 0.18f, 0.98f);
    public static readonly Color Panel2 = new(0.08f, 0.15f, 0.25f, 0.98f);
    public static readonly Color Gold = new(1f, 0.72f, 0.18f);
    public static readonly Color Blue = new(0.08f, 0.46f, 0.95f);
    public static readonly Color Green = new(0.08f, 0.72f, 0.42f);
    public static readonly Color Red = new(0.88f, 0.16f, 0.16f);
    public static readonly Color Muted = new(0.65f, 0.72f, 0.82f);

    private readonly BraskUiKit kit = new();
    private readonly BraskMenuPages pages;
    private readonly BraskBattleLayer battle;

    public BraskModernUI()
    {
        pages = new BraskMenuPages(this, kit);
        battle = new BraskBattleLayer(this, kit);
    }

    // Set once by Initialize: the owner, its online client and the bootstrap beside it.
    public BraskFrontEnd? frontEnd { get; private set; }
    public BraskOnlineClient? online { get; private set; }
    public BraskPrototypeBootstrap? battleBootstrap { get; private set; }

    // The skeleton, built once.
    public UiCanvas? canvas { get; private set; }
    public UiRect? mainBackdrop { get; private set; }
    public UiRect? header { get; private set; }
    public UiRect? pageHost { get; private set; }
    public UiRect? battleRoot { get; private set; }
    public UiText? playerLine { get; private set; }
    public UiText? trophyValue { get; private set; }
    public UiText? coinValue { get; private set; }
    public UiText? gemValue { get; private set; }
    public UiText? statusLine { get; private set; }

    /// <summary>The font of every text.</summary>
    public UiFont? font => kit.Font;

    // The menu pages' state (see BraskMenuPages).
    public UiRect? page => pages.page;
    public int lastPage { get => pages.lastPage; set => pages.lastPage = value; }
    public int lastLeaderboardCount { get => pages.lastLeaderboardCount; set => pages.lastLeaderboardCount = value; }
    public int lastHistoryCount { get => pages.lastHistoryCount; set => pages.lastHistoryCount = value; }
    public bool lastLeaderboardLoading { get => pages.lastLeaderboardLoading; set => pages.lastLeaderboardLoading = value; }
    public bool lastHistoryLoading { get => pages.lastHistoryLoading; set => pages.lastHistoryLoading = value; }
    public float refreshTimer { get => pages.refreshTimer; set => pages.refreshTimer = value; }
    public string accountEmail { get => pages.accountEmail; set => pages.accountEmail = value; }
    public string accountPassword { get => pages.accountPassword; set => pages.accountPassword = value; }
    public string accountMessage { get => pages.accountMessage; set => pages.accountMessage = value; }

    // The battle layer's elements (see BraskBattleLayer).
    public UiText? battleTitle => battle.battleTitle;
    public UiText? battleSub => battle.battleSub;
    public UiText? energyText => battle.energyText;
    public UiImage? energyFill => battle.energyFill;
    public UiText? nextText => battle.nextText;
    public UiRect? resultPanel => battle.resultPanel;
    public UiText? resultTitle => battle.resultTitle;
    public UiText? resultMessage => battle.resultMessage;
    public UiButton? resultBackButton => battle.resultBackButton;
    public List<UiButton> cardButtons => battle.cardButtons;
    public List<UiText> cardTexts => battle.cardTexts;
    public List<UiRawImage> cardImages => battle.cardImages;
    public UiRect? refusalPanel => battle.refusalPanel;
    public UiRect? refusalMarker => battle.refusalMarker;
    public UiRect? connectionPanel => battle.connectionPanel;
    public UiRect? countdownPanel => battle.countdownPanel;
    public UiRect? leavePrompt => battle.leavePrompt;
    public UiText? refusalText => battle.refusalText;
    public UiText? connectionText => battle.connectionText;
    public UiText? countdownText => battle.countdownText;
    public UiText? leaveText => battle.leaveText;
    public UiButton? leaveButton => battle.leaveButton;

    /// <summary>Sets the interface up for its owner once; a second call changes nothing.</summary>
    public void Initialize(BraskFrontEnd? owner)
    {
        if (frontEnd != null) return;
        frontEnd = owner;
        online = owner?.Online;
        battleBootstrap = owner?.GetComponent<BraskPrototypeBootstrap>();
        kit.Font = UiFont.Default;
        BuildCanvas();
        if (online != null)
        {
            online.StatusChanged += pages.OnOnlineStatus;
            online.ProfileChanged += pages.OnProfileChanged;
        }
        BuildPage();
    }

    /// <summary>Rebuilds the page root for the front end's current page.</summary>
    public void BuildPage() => pages.BuildPage();

    /// <summary>Rewrites the header's player line, chips and the status line.</summary>
    public void RefreshHeader() => pages.RefreshHeader();

    /// <summary>Brings the battle layer up to date with the match controller.</summary>
    public void UpdateBattleHud() => battle.UpdateBattleHud();

    /// <summary>Upgrades a deck card; the answer shows on that card's slot.</summary>
    public void UpgradeCard(UnitKind kind) => pages.UpgradeCard(kind);

    public void AddBackButton() => pages.AddBackButton();

    /// <summary>The centre of deck slot i: two columns, four rows from y 500 down.</summary>
    public static Vector2 DeckSlotPosition(int i) => new(i % 2 == 1 ? 220f : -220f, 500f - 330f * (i / 2));

    /// <summary>How much of the energy bar is filled: energy over the maximum (at least 0.01), clamped to 0..1.</summary>
    public static float EnergyFillFraction(float energy, float maxEnergy) => Math.Clamp(energy / MathF.Max(maxEnergy, 0.01f), 0f, 1f);

    /// <summary>The reward line of a practice battle.</summary>
    public static string PracticeReward(MatchOutcome outcome) => BraskResultTexts.PracticeReward(outcome, " • ");

    protected override void OnUpdate() => RefreshEachFrame(Clock.UnscaledDeltaTime);

    protected override void OnTeardown()
    {
        if (online == null) return;
        online.StatusChanged -= pages.OnOnlineStatus;
        online.ProfileChanged -= pages.OnProfileChanged;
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
        if (inBattle) UpdateBattleHud();
        else pages.RefreshOnTimer(frontEnd, unscaledDeltaTime);
    }

    private void BuildCanvas()
    {
        if (canvas != null) return;
        Graphics.Display.Orientation = ScreenOrientation.Portrait;
        if (UiEventSystem.Current == null)
        {
            var events = new SceneObject("EventSystem");
            events.AddComponent<UiEventSystem>();
            events.KeepAcrossReloads();
        }
        var root = new SceneObject(CanvasName, SceneObject);
        canvas = root.AddComponent<UiCanvas>();
        canvas.SortingOrder = 100;
        var scaler = root.AddComponent<UiCanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<UiRaycaster>();
        var canvasRect = root.AddComponent<UiRect>();

        mainBackdrop = FullRect(canvasRect, "MainBackdrop");
        BraskUiKit.AddImage(mainBackdrop, Navy);
        BuildHeader(canvasRect);
        pageHost = AnchoredRect(canvasRect, "PageHost", new(0f, 0f), new(1f, 1f), new(0f, 58f), new(0f, -188f));
        statusLine = MakeText(canvasRect, "", 20, UiTextAnchor.MiddleCenter, Muted, new(0f, 26f), new(900f, 36f));
        var statusRect = statusLine.GetComponent<UiRect>()!;
        statusRect.AnchorMin = new Vector2(0.5f, 0f);
        statusRect.AnchorMax = new Vector2(0.5f, 0f);
        battleRoot = FullRect(canvasRect, "BattleRoot");
        battleRoot.SceneObject.SetActive(false);
        battle.BuildBattleHud();
        RefreshHeader();
    }

    private void BuildHeader(UiRect canvasRect)
    {
        header = AnchoredRect(canvasRect, "Header", new(0f, 1f), new(1f, 1f), new(0f, -180f), Vector2.Zero);
        BraskUiKit.AddImage(header, new Color(0.025f, 0.095f, 0.18f));
        MakeStretchImage(header, "HeaderGlow", Vector2.Zero, new(1f, 0f), Vector2.Zero, new(0f, 5f), new Color(1f, 0.52f, 0.06f, 0.76f))
            .RaycastTarget = false;
        var title = MakeText(header, Title, 40, UiTextAnchor.MiddleCenter, Gold, new(0f, 52f), new(930f, 58f));
        AddOutline(title, new Color(0f, 0f, 0f, 0.85f), 2f);
        Make3DIcon(header, "profile", new(-445f, -36f), new(76f, 76f));
        playerLine = MakeText(header, "", 22, UiTextAnchor.MiddleLeft, Color.White, new(-270f, -38f), new(300f, 42f));
        trophyValue = MakeHeaderChip(header, "trophy", new(75f, -38f), "0");
        coinValue = MakeHeaderChip(header, "coin", new(225f, -38f), "500");
        gemValue = MakeHeaderChip(header, "gem", new(375f, -38f), "50");
    }
}
