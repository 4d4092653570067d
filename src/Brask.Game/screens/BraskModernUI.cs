using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The game's canvas interface: a header with the player's chips, the menu pages and the battle
/// layer, every panel and button face a rendered picture. While it runs, the immediate-mode screens
/// draw nothing.
/// </summary>
public sealed partial class BraskModernUI : Component
{
    public const string CanvasName = "BraskModernCanvas";
    public const string Title = "BRASK • VORNHALD";

    public static readonly Color Navy = new(0.025f, 0.055f, 0.11f, 0.98f);
    public static readonly Color Panel = new(0.055f, 0.105f, 0.18f, 0.98f);
    public static readonly Color Panel2 = new(0.08f, 0.15f, 0.25f, 0.98f);
    public static readonly Color Gold = new(1f, 0.72f, 0.18f);
    public static readonly Color Blue = new(0.08f, 0.46f, 0.95f);
    public static readonly Color Green = new(0.08f, 0.72f, 0.42f);
    public static readonly Color Red = new(0.88f, 0.16f, 0.16f);
    public static readonly Color Muted = new(0.65f, 0.72f, 0.82f);

    public BraskFrontEnd? frontEnd;
    public BraskOnlineClient? online;
    public BraskPrototypeBootstrap? battleBootstrap;
    public UiCanvas? canvas;
    public UiRect? mainBackdrop, header, pageHost, page, battleRoot;
    public UiText? playerLine, trophyValue, coinValue, gemValue, statusLine;
    public UiText? battleTitle, battleSub, energyText;
    public UiImage? energyFill;
    public UiText? nextText;
    public UiRect? resultPanel;
    public UiText? resultTitle, resultMessage;
    public UiButton? resultBackButton;
    public readonly List<UiButton> cardButtons = new();
    public readonly List<UiText> cardTexts = new();
    public readonly List<UiRawImage> cardImages = new();
    public int lastPage = -1;
    public int lastLeaderboardCount = -999;
    public int lastHistoryCount = -999;
    public bool lastLeaderboardLoading;
    public bool lastHistoryLoading;
    public float refreshTimer;
    public string accountEmail = "";
    public string accountPassword = "";
    public string accountMessage = "";
    public UiFont? font;

    /// <summary>Sets the interface up for its owner once; a second call changes nothing.</summary>
    public void Initialize(BraskFrontEnd? owner)
    {
        if (frontEnd != null) return;
        frontEnd = owner;
        online = owner?.Online;
        battleBootstrap = owner?.GetComponent<BraskPrototypeBootstrap>();
        font = UiFont.Default;
        BuildCanvas();
        if (online != null)
        {
            online.StatusChanged += OnOnlineStatus;
            online.ProfileChanged += OnProfileChanged;
        }
        BuildPage();
    }

    protected override void OnUpdate() => RefreshEachFrame(Clock.UnscaledDeltaTime);

    protected override void OnTeardown()
    {
        if (online == null) return;
        online.StatusChanged -= OnOnlineStatus;
        online.ProfileChanged -= OnProfileChanged;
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
        AddImage(mainBackdrop, Navy);
        BuildHeader(canvasRect);
        pageHost = AnchoredRect(canvasRect, "PageHost", new(0f, 0f), new(1f, 1f), new(0f, 58f), new(0f, -188f));
        statusLine = MakeText(canvasRect, "", 20, UiTextAnchor.MiddleCenter, Muted, new(0f, 26f), new(900f, 36f));
        var statusRect = statusLine.GetComponent<UiRect>()!;
        statusRect.AnchorMin = new Vector2(0.5f, 0f);
        statusRect.AnchorMax = new Vector2(0.5f, 0f);
        battleRoot = FullRect(canvasRect, "BattleRoot");
        battleRoot.SceneObject.SetActive(false);
        BuildBattleHud();
        RefreshHeader();
    }

    private void BuildHeader(UiRect canvasRect)
    {
        header = AnchoredRect(canvasRect, "Header", new(0f, 1f), new(1f, 1f), new(0f, -180f), Vector2.Zero);
        AddImage(header, new Color(0.025f, 0.095f, 0.18f));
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
