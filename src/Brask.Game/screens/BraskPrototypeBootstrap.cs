using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Turns the scene into one battle and carries it from the first frame to the booked result.
/// It stays disabled while the menus show; the front end enables it to start a battle.
/// </summary>
public sealed partial class BraskPrototypeBootstrap : Component
{
    public const float CardBarMinHeight = 250f;
    public const float CardBarScreenFraction = 0.16f;
    public const float CommandCenterHealth = BraskBattlefield.CommandCenterHealth;
    public const float DefenseTowerHealth = BraskBattlefield.DefenseTowerHealth;
    public const float BuildingHeight = BraskBattlefield.BuildingHeight;
    public const float TowerX = BraskBattlefield.TowerX;
    public const float TowerDepthFactor = BraskBattlefield.TowerDepthFactor;
    /// <summary>The name the computer opponent goes by in the battle header.</summary>
    public const string ComputerRivalName = "Computer";

    public static readonly Vector3 BuildingScale = new(0.95f);
    public static readonly Color LocalBuildingTint = new(0.12f, 0.38f, 0.85f);
    public static readonly Color RemoteBuildingTint = new(0.85f, 0.18f, 0.12f);

    public BraskPrototypeBootstrap()
    {
        Result = new BraskBattleResult(this);
        Taps = new BraskTapDeploy(this);
        Online = new BraskOnlineBattle(this);
        Hud = new BraskLegacyBattleHud(this);
    }

    // What the battle is wired from: set when the arena is built, read by both HUDs.
    public BraskMatchController? match { get; set; }
    public BraskGeoIdentity? geo { get; set; }
    public BraskMatchIdentity? matchIdentity { get; set; }
    public BraskFrontEnd? frontEnd { get; set; }
    public IBraskOnlineClient? online { get; set; }
    public Camera? cam { get; set; }
    public bool remoteIdentitySeeded { get; set; }

    /// <summary>The computer opponent of this battle when it is a practice battle, as chosen in the menu.</summary>
    public BraskPracticeOpponent practiceOpponent { get; set; }

    /// <summary>
    /// This battle is an online match. The controller holds it (it follows the server's clock and
    /// sends the plays); it is configured from the online client when the arena is built.
    /// </summary>
    public bool onlineMode
    {
        get => match is { OnlineMode: true };
        set
        {
            if (match != null) match.OnlineMode = value;
        }
    }

    private bool modernUiActive;

    /// <summary>
    /// True while the canvas UI draws the battle; the immediate-mode HUD then draws nothing. The front
    /// end on this object owns the flag; without one (a bare bootstrap) the bootstrap keeps its own.
    /// </summary>
    public bool ModernUiActive
    {
        get => UiOwner is { } owner ? owner.ModernUiActive : modernUiActive;
        set
        {
            if (UiOwner is { } owner) owner.ModernUiActive = value;
            else modernUiActive = value;
        }
    }

    private BraskFrontEnd? UiOwner => frontEnd ?? GetComponent<BraskFrontEnd>();

    protected override void OnStart()
    {
        ApplyDisplayQuality();
        BuildArena();
    }

    protected override void OnUpdate()
    {
        BraskBattleStage.FitToScreen(cam);
        SeedIdentities();
        HandleEscape();
        Online.RefreshConnectionNotice(Clock.UnscaledDeltaTime);
        if (!Watching) Taps.Update();
    }

    protected override void OnTeardown()
    {
        // Quitting in the middle of a practice battle leaves it: a defeat, booked like any other.
        if (match is { MatchEnded: false } && !onlineMode && !resultRecorded) OnMatchFinished(MatchOutcome.RemoteWin);
        if (match != null) match.MatchFinished -= OnMatchFinished;
        Online.Leave();
    }

    /// <summary>Display quality a battle asks of the platform.</summary>
    public static void ApplyDisplayQuality()
    {
        var display = Graphics.Display;
        display.TargetFrameRate = 60;
        display.Orientation = ScreenOrientation.Portrait;
        display.AntiAliasing = 4;
        display.Shadows = ShadowQuality.All;
        display.ShadowResolution = ShadowResolution.High;
        display.ShadowDistance = 36f;
        display.LodBias = 1.15f;
    }

    /// <summary>Wires the battle's components together, then builds the field, both bases and their dressing.</summary>
    public void BuildArena()
    {
        frontEnd = GetComponent<BraskFrontEnd>();
        online = GetComponent<IBraskOnlineClient>() ?? IBraskOnlineClient.Instance;
        // Watching a kept battle is never an online battle, whatever the client is doing.
        var client = replay == null && online is { InOnlineMatch: true } ? online : null;

        var battle = match = GetComponent<BraskMatchController>() ?? AddComponent<BraskMatchController>();
        battle.MatchFinished -= OnMatchFinished;
        battle.MatchFinished += OnMatchFinished;
        geo = BraskGeoIdentity.FindOrCreate(this);
        var identity = matchIdentity = GetComponent<BraskMatchIdentity>() ?? AddComponent<BraskMatchIdentity>();
        identity.SetNames((frontEnd?.Progress ?? BraskPlayerProgress.Load()).playerName, client != null ? client.OpponentName : ComputerRivalName);
        if (GetComponent<BraskAudio>() == null) AddComponent<BraskAudio>();
        AddPracticeOpponent(battle, online: client != null);

        cam = BraskBattleStage.SetUpCamera(Scene);
        BraskBattleStage.SetUpLighting(Scene);
        new BraskArenaBuilder(SceneObject).Build();
        CreateBases(mirrored: client != null ? client.MirrorsServerField : Replay.FromSecondSeat);
        if (replay != null) Replay.Start(battle, identity);
        BraskArenaPolish.Build(SceneObject);
        BraskArenaLibraryVisuals.Build(SceneObject);
        BraskMilitaryBasePackVisuals.BuildArenaProps(SceneObject);
        BraskFPSKitVisuals.Apply(Scene);

        if (client != null) Online.Join(battle, identity, client);
    }

    /// <summary>
    /// The standard opponent is always there, and plays unless the battle is online or the menu chose
    /// the tactical one, which is added only for a practice battle against it.
    /// </summary>
    private void AddPracticeOpponent(BraskMatchController battle, bool online)
    {
        practiceOpponent = BraskPracticeRecord.Load().Opponent;
        bool tactical = !online && !Watching && practiceOpponent == BraskPracticeOpponent.Tactical;
        var standard = GetComponent<BraskEnemyAI>() ?? AddComponent<BraskEnemyAI>();
        standard.match = battle;
        standard.Enabled = !online && !Watching && !tactical;
        if (!tactical) return;
        var opponent = GetComponent<BraskTacticalAI>() ?? AddComponent<BraskTacticalAI>();
        opponent.match = battle;
    }

    /// <summary>The line the result panel shows for a practice battle, saying whom it was played against.</summary>
    public string PracticeOpponentLine => onlineMode ? "" : BraskPracticeOpponents.ResultLine(practiceOpponent);

    /// <summary>Both bases as the battlefield lays them out (see <see cref="BraskBattlefield.CreateBases"/>), dressed for the screen.</summary>
    public (BraskBuilding[] Local, BraskBuilding[] Remote) CreateBases(bool mirrored) =>
        BraskBattlefield.CreateBases(mirrored, (team, at, command, health) => CreateBuilding(team, at, command, BuildingScale, health));

    /// <summary>A command center and its two towers, registered in that order.</summary>
    public BraskBuilding[] CreateBase(TeamId team, float z) =>
        BraskBattlefield.CreateBase(team, z, towersRightFirst: false, (side, at, command, health) => CreateBuilding(side, at, command, BuildingScale, health));

    public BraskBuilding CreateBuilding(TeamId team, Vector3 pos, bool command, Vector3 scale, float hp)
    {
        var body = Primitive.Create(Scene, PrimitiveShape.Cube, team + (command ? "_CommandCenter" : "_DefenseTower"));
        body.Transform.Position = pos;
        body.Transform.LocalScale = scale;
        var tint = team == TeamId.Local ? LocalBuildingTint : RemoteBuildingTint;
        body.GetComponent<MeshRenderer>()!.SharedMaterial = BraskArenaBuilder.ArenaMaterial(body.Name, tint, emissive: false);

        var building = body.AddComponent<BraskBuilding>();
        building.isCommandCenter = command;
        building.Initialize(team, hp);
        match?.Register(building);

        var bar = body.AddComponent<BraskWorldHealthBar>();
        bar.target = building;
        bar.worldOffset = new Vector3(0f, command ? 1.8f : 1.5f, 0f);
        bar.size = command ? new Vector2(90f, 9f) : new Vector2(65f, 8f);
        return building;
    }

    /// <summary>Height in pixels of the card bar at the bottom of a screen, where taps do not deploy.</summary>
    public static float CardBarHeight(float screenHeight) => MathF.Max(CardBarMinHeight, CardBarScreenFraction * screenHeight);

    /// <summary>
    /// Where a tap at a screen point (pixels from the top-left corner) lands on the ground plane,
    /// or false when it falls in the card bar, beside the camera's picture, or its ray never meets
    /// the ground.
    /// </summary>
    public static bool TryGetDeployPoint(Camera camera, Vector2 screenPoint, float screenHeight, out Vector3 ground) =>
        TapRefusal(camera, screenPoint, screenHeight, out ground) == DeployRefusal.None;

    public void OnOnlinePlay(BraskOnlinePlayEvent play)
    {
        if (match != null) match.ApplyOnlinePlay(play);
    }


    private void SeedIdentities()
    {
        if (matchIdentity == null) return;
        if (geo is { IsRemoved: false } && geo.Identity.HasCountry && matchIdentity.LocalPlayer == null)
            matchIdentity.SetLocal(geo.Identity);
        if (onlineMode || remoteIdentitySeeded) return;
        if (matchIdentity.LocalPlayer is { } local && matchIdentity.RemotePlayer == null)
        {
            matchIdentity.SetRemote(BraskCountryPool.CreateAiOpponent(local));
            remoteIdentitySeeded = true;
        }
    }
}
