using System.Collections;
using System.Globalization;
using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The one component through which the game talks to the game server. It owns its collaborators
/// and wires them together; each does one thing: the REST calls (<see cref="BraskServerRequests"/>),
/// who is signed in (<see cref="BraskOnlineSession"/>), the account operations
/// (<see cref="BraskAccountServices"/>), matchmaking (<see cref="BraskMatchmaking"/>), the socket
/// (<see cref="BraskMatchSocket"/>), the match on it (<see cref="BraskMatchChannel"/>) and what the
/// battle shows of the rival's connection and the server's decision (<see cref="BraskMatchPresence"/>).
/// Everything runs on the main thread in routines of this component; only the socket's tasks run
/// elsewhere, and they hand their results back through the scene's main-thread queue.
/// </summary>
public sealed class BraskOnlineClient : Component, IBraskOnlineClient
{
    public const string TokenKey = "brask.online.token.v1";
    public const float RequestTimeoutSeconds = 12f;
    public const string GuestName = "Commander";
    public const float SignInRetryMaxSeconds = 8f;
    public const float QueuePollSeconds = 1f;
    public const float ReconnectSeconds = 2f;
    public const int ReceiveBufferBytes = 8192;
    public const float DefaultReconnectGraceSeconds = 20f;

    public const string Player1Side = BraskSides.Player1;
    public const string Player2Side = BraskSides.Player2;
    public const string DrawSide = BraskSides.Draw;

    public const string AccountSavedText = "Account saved";
    public const string AccountNotSavedText = "Could not save account";
    public const string InvalidLoginText = "Invalid login";
    public const string SignedInText = "Signed in";
    public const string OfflineText = "Offline";
    public const string UpgradedSuffix = " upgraded";
    public const string UpgradeFailedText = "Upgrade failed";
    public const string InsecureServerText = "The server needs https for sign-in";
    public const string NameNotSavedText = "The server did not take the name";
    public const string LoggedOutText = "Logged out";
    public const string LoggedOutHereText = "Logged out on this device; the server could not revoke the sign-in";
    public const string MatchSavedText = "MATCH SAVED ON SERVER";
    public const string NotSavedStatus = "not_saved";

    /// <summary>A name typed on this device that the server has not taken yet; sent at the next sign-in.</summary>
    public const string PendingNameKey = "brask.player.pendingName";

    /// <summary>The match this player has finished with, kept across scene loads (see <see cref="BraskMatchPresence.SettledMatchId"/>).</summary>
    public const string SettledMatchKey = "brask.online.settledMatch";

    /// <summary>The reason the server gives a socket that a newer socket of the same account replaced.</summary>
    public const string SignedInElsewhereReason = "signed in elsewhere";

    private readonly BraskOnlineStatusLine status = new();
    private readonly BraskServerRequests requests;
    private readonly BraskOnlineSession session;
    private readonly BraskMatchSocket socket;
    private readonly BraskMatchPresence presence = new();
    private readonly BraskMatchChannel channel;
    private readonly BraskMatchmaking matchmaking;
    private readonly BraskAccountServices account;

    public BraskOnlineClient()
    {
        requests = new BraskServerRequests(() => session!.Token);
        session = new BraskOnlineSession(this, requests, status);
        socket = new BraskMatchSocket(this, requests, session, status);
        channel = new BraskMatchChannel(this, session, socket, status, presence);
        matchmaking = new BraskMatchmaking(this, requests, session, socket, status, channel);
        account = new BraskAccountServices(requests, session, socket, status);
        socket.MessageReceived += channel.HandleSocketMessage;
        socket.Opened += () => status.Set(matchmaking.IsSearching ? BraskOnlineStatus.Searching : BraskOnlineStatus.Ready);
        socket.ConnectFailed += () => SetStatusOutsideMatch(BraskOnlineStatus.Retry);
        socket.TakenElsewhere += () => SetStatusOutsideMatch(BraskOnlineStatus.SignedInElsewhere);
    }

    public static BraskOnlineClient? Instance { get; private set; }

    /// <summary>The REST base of the server, ending in "/api/v1".</summary>
    public string ApiBase => requests.Server.ApiBase;

    /// <summary>The realtime socket of the server, ending in "/ws".</summary>
    public string WsBase => requests.Server.WsBase;

    /// <summary>The server's root address, as the player would type it.</summary>
    public string ServerRoot => requests.Server.Root;

    /// <summary>True when this server would see the token or a password in the clear, so nothing is sent to it.</summary>
    public bool ServerNeedsHttps => !requests.CarriesSecretsSafely;

    /// <summary>True when the last request got no answer at all: nothing listens at the server's address.</summary>
    public bool ServerUnreachable => requests.ServerUnreachable;

    /// <summary>What a request that got no answer tells the player: which address it tried.</summary>
    public string UnreachableText => requests.UnreachableText;

    public BraskOnlinePlayer? Profile => session.Profile;
    public bool IsAuthenticated => session.IsAuthenticated;
    public bool SignedIn => session.IsAuthenticated;
    public string StatusText => status.Text;

    public BraskOnlinePlayer? Opponent => channel.Opponent;
    public string? MatchId => channel.MatchId;
    public string? Side => channel.Side;
    public long MatchStartAt => channel.MatchStartAt;
    public long LastServerTime => channel.LastServerTime;
    public float ServerElixir => channel.ServerElixir;
    public bool IsSearching => matchmaking.IsSearching;
    public bool InOnlineMatch => channel.InOnlineMatch;
    public string LastRewardSummary => channel.LastRewardSummary;
    public long TickHorizon => channel.TickHorizon;

    /// <summary>The second player's screen shows the server's field turned half a turn.</summary>
    public bool MirrorsServerField => channel.Mirrored;

    public string? OpponentName => channel.Opponent?.displayName;

    public bool ChannelOpen => socket.IsOpen;

    /// <summary>True after another game of this account took the channel; no reconnect until the player acts.</summary>
    public bool SignedInElsewhere => socket.SignedInElsewhere;

    public bool MatchLostByServer => presence.MatchLostByServer;
    public long RivalGraceEndsAtMs => presence.RivalGraceEndsAtMs;
    public long RivalBackAtMs => presence.RivalBackAtMs;
    public MatchOutcome? ServerOutcome => presence.ServerOutcome;
    public string ServerResultStatus => presence.ServerResultStatus;
    public OnlineReward? LastReward => presence.LastReward;

    public event Action? MatchReady { add => channel.MatchReady += value; remove => channel.MatchReady -= value; }
    public event Action<BraskOnlinePlayEvent>? PlayReceived { add => channel.PlayReceived += value; remove => channel.PlayReceived -= value; }
    public event Action? ServerMatchFinished { add => channel.ServerMatchFinished += value; remove => channel.ServerMatchFinished -= value; }
    public event Action<string>? PlayRejected { add => channel.PlayRejected += value; remove => channel.PlayRejected -= value; }
    public event Action? ProfileChanged { add => session.ProfileChanged += value; remove => session.ProfileChanged -= value; }
    public event Action<string>? StatusChanged { add => status.Changed += value; remove => status.Changed -= value; }

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this && IsLive(Instance))
        {
            Remove();
            return;
        }
        Instance = this;
        IBraskOnlineClient.Instance = this;
        socket.PostTo(Scene.MainThread);
        requests.FollowCurrentAddress();
        session.LoadStoredToken();
    }

    protected override void OnStart()
    {
        session.Watch(BraskGeoIdentity.FindOrCreate(this));
        StartRoutine(BootstrapOnline());
    }

    protected override void OnTeardown()
    {
        session.StopWatching();
        socket.ShutDown();
        if (Instance == this)
        {
            Instance = null;
            if (IBraskOnlineClient.Instance == this) IBraskOnlineClient.Instance = null;
        }
    }

    // The match, as the battle and the game flow use it.

    /// <summary>Hands one local play to the channel; it takes effect when the server relays it back.</summary>
    public bool SendPlay(UnitKind kind, Vector3 localPosition) => channel.SendPlay(kind, localPosition);

    /// <summary>The server's clock as estimated from the last match assignment.</summary>
    public long GetServerNowMs() => channel.GetServerNowMs();

    /// <summary>1 + 0.08 per level above 1 of the card in the owner's server profile; 1 when it holds none.</summary>
    public float ApplyOnlineCardLevel(UnitStats stats, bool localOwner) => channel.ApplyOnlineCardLevel(stats, localOwner);

    /// <summary>Delivers, oldest first, the plays that arrived while nobody listened.</summary>
    public void FlushPendingPlays() => channel.FlushPendingPlays();

    /// <summary>Claims the local battle's outcome; the match ends for the client when "match_finished" arrives.</summary>
    public void ReportResult(MatchOutcome outcome) => channel.ReportResult(outcome);

    /// <summary>Gives the running match up; the server answers with "match_finished" for both sides.</summary>
    public void ForfeitMatch() => channel.ForfeitMatch();

    public PlayerGeoIdentity? OpponentIdentity() => channel.OpponentIdentity();

    // Matchmaking.

    /// <summary>Starts a search unless one is running or a match is on.</summary>
    public void FindOnlineMatch() => matchmaking.Find();

    public void LeaveQueue() => matchmaking.Leave();

    // Account and menu services.

    public void SaveGuestAccount(string email, string password, Action<bool, string>? completed) =>
        StartRoutine(account.SaveGuestAccount(email, password, completed));

    public void Login(string email, string password, Action<bool, string>? completed) =>
        StartRoutine(account.Login(email, password, completed));

    public void UpgradeCard(UnitKind kind, Action<bool, string>? completed) =>
        StartRoutine(account.UpgradeCard(kind, completed));

    /// <summary>
    /// Gives the player a new display name on the server. The name is kept as pending first, so a
    /// name that could not be sent goes out at the next sign-in. The completion gets, on success, the
    /// name as the server stored it, else the reason.
    /// </summary>
    public void ChangeDisplayName(string name, Action<bool, string>? completed) =>
        StartRoutine(account.ChangeDisplayName(name, completed));

    public void FetchLeaderboard(Action<BraskLeaderboardPlayer[]>? completed) =>
        StartRoutine(account.FetchLeaderboard(completed));

    public void FetchMatchHistory(Action<BraskMatchHistoryItem[]>? completed) =>
        StartRoutine(account.FetchMatchHistory(completed));

    /// <summary>The kept play log of one of the player's finished matches; none on any failure.</summary>
    public void FetchMatchReplay(string matchId, Action<BraskMatchReplay?> completed) =>
        StartRoutine(account.FetchMatchReplay(matchId, completed));

    /// <summary>
    /// Signs out: leaves the queue and any match, closes the channel and stops using the token at once,
    /// asks the server to revoke it, then deletes it from storage. The completion says whether the
    /// server revoked it. A sign-in started meanwhile (a search) signs up a new guest.
    /// </summary>
    public void Logout(Action<bool, string>? completed = null)
    {
        matchmaking.EndSearch();
        channel.Forget();
        socket.Close();
        StartRoutine(account.Logout(session.LetGo(), completed));
    }

    /// <summary>Seconds before sign-in attempt <paramref name="attempt"/> + 1 while no server answers: 1, 2, 4, then 8.</summary>
    public static float SignInRetryDelay(int attempt) => MathF.Min(SignInRetryMaxSeconds, MathF.Pow(2f, Math.Clamp(attempt, 0, 8)));

    /// <summary>Everything the server booked for a match: coins, trophies, xp and the card copies.</summary>
    public static string FullRewardLine(OnlineReward reward)
    {
        var parts = new List<string>(4);
        if (reward.gold != 0) parts.Add(Signed(reward.gold) + " Coins");
        if (reward.trophies != 0) parts.Add(Signed(reward.trophies) + " Trophies");
        if (reward.xp != 0) parts.Add(Signed(reward.xp) + " XP");
        if (reward.cardCopies > 0 && !string.IsNullOrWhiteSpace(reward.rewardCard))
            parts.Add("+" + reward.cardCopies.ToString(CultureInfo.InvariantCulture) + " " + reward.rewardCard + " cards");
        return parts.Count == 0 ? MatchSavedText : string.Join(" • ", parts);
    }

    /// <summary>A record read from the body; none for blank text, and one warning for text that does not read.</summary>
    internal static T? SafeJson<T>(string? raw) where T : class, new() => BraskServerRequests.SafeJson<T>(raw);

    /// <summary>The server's reason for a refusal: its <c>error</c>, else its <c>reason</c>, else the fallback.</summary>
    internal static string ReadError(string? raw, string fallback) => BraskServerRequests.ReadError(raw, fallback);

    /// <summary>A client still at work in the scene this one joins; one left in a discarded scene does not count.</summary>
    private bool IsLive(BraskOnlineClient other) =>
        !other.IsRemoved && !other.SceneObject.IsDestroyed && !other.SceneObject.IsPendingDestroy && other.Scene == Scene;

    /// <summary>
    /// Signs in, sends the location and a name typed while offline, and opens the channel. While no
    /// server answers, it tries again with a growing delay, so the menu comes online by itself.
    /// </summary>
    private IEnumerator BootstrapOnline()
    {
        for (int attempt = 0; ; attempt++)
        {
            if (!session.IsAuthenticated) yield return session.EnsureAuthenticated();
            if (session.IsAuthenticated || !requests.ServerUnreachable || socket.ShuttingDown) break;
            yield return new WaitRealtime(SignInRetryDelay(attempt));
        }
        if (!session.IsAuthenticated) yield break;
        if (session.GeoHasCountry || BraskOnlineSession.HasPendingName) yield return session.SyncIdentity();
        socket.Connect();
    }

    /// <summary>A connection state the battle does not show: during a match the battle's own notices speak.</summary>
    private void SetStatusOutsideMatch(string text)
    {
        if (!channel.InOnlineMatch) status.Set(text);
    }

    private static string Signed(int value) => value.ToString("+0;-0;0", CultureInfo.InvariantCulture);
}
