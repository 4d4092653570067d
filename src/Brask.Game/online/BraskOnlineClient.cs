using System.Collections;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The one component through which the game talks to the game server: sign-in and the token,
/// the server profile, account operations, matchmaking, the realtime match channel and its
/// socket. Everything runs on the main thread in routines; only the socket's tasks run elsewhere,
/// and they hand their results back through the scene's main-thread queue.
/// </summary>
public sealed partial class BraskOnlineClient : Component, IBraskOnlineClient
{
    public const string TokenKey = "brask.online.token.v1";
    public const float RequestTimeoutSeconds = 12f;
    public const string GuestName = "Commander";
    public const float SignInRetryMaxSeconds = 8f;

    private const string AuthorizationHeader = "Authorization";
    private const string BearerPrefix = "Bearer ";
    private const string JsonParseWarning = "Brask JSON parse failed: ";

    private MainThreadQueue mainThread = null!;
    private readonly Queue<BraskOnlinePlayEvent> pendingPlays = new();
    private string token = "";
    private int clientSeq;
    private int lastAppliedServerSeq;
    private double serverClockOffsetMs;
    private Routine? queuePoll;
    private BraskGeoIdentity? geo;
    private BraskServerAddress server = BraskServerAddress.Current;

    public static BraskOnlineClient? Instance { get; private set; }

    /// <summary>The REST base of the server, ending in "/api/v1".</summary>
    public string ApiBase => server.ApiBase;

    /// <summary>The realtime socket of the server, ending in "/ws".</summary>
    public string WsBase => server.WsBase;

    public BraskOnlinePlayer? Profile { get; private set; }
    public BraskOnlinePlayer? Opponent { get; private set; }
    public string? MatchId { get; private set; }
    public string? Side { get; private set; }
    public long MatchStartAt { get; private set; }
    public long LastServerTime { get; private set; }
    public float ServerElixir { get; private set; } = 5f;
    public bool IsSearching { get; private set; }
    public bool InOnlineMatch { get; private set; }
    public string StatusText { get; private set; } = BraskOnlineStatus.Connecting;
    public string LastRewardSummary { get; private set; } = "";

    public bool IsAuthenticated => !IsBlank(token) && Profile != null;

    /// <summary>True when the last request got no answer at all: nothing listens at the server's address.</summary>
    public bool ServerUnreachable { get; private set; }

    /// <summary>The server's root address, as the player would type it.</summary>
    public string ServerRoot => server.Root;

    /// <summary>True when this server would see the token or a password in the clear, so nothing is sent to it.</summary>
    public bool ServerNeedsHttps => !server.CarriesSecretsSafely;

    public event Action? MatchReady;
    public event Action<BraskOnlinePlayEvent>? PlayReceived;
    public event Action? ProfileChanged;
    public event Action? ServerMatchFinished;
    public event Action<string>? StatusChanged;

    /// <summary>"OFFLINE", or why the client refuses to talk to this server at all.</summary>
    private string OfflineStatus => server.CarriesSecretsSafely ? BraskOnlineStatus.Offline : BraskOnlineStatus.InsecureServer;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this && IsLive(Instance))
        {
            Remove();
            return;
        }
        Instance = this;
        IBraskOnlineClient.Instance = this;
        mainThread = Scene.MainThread;
        server = BraskServerAddress.Current;
        token = ReadStoredToken();
    }

    protected override void OnStart()
    {
        geo = BraskGeoIdentity.FindOrCreate(this);
        geo.IdentityChanged += OnIdentityChanged;
        StartRoutine(BootstrapOnline());
    }

    protected override void OnTeardown()
    {
        shuttingDown = true;
        if (geo != null) geo.IdentityChanged -= OnIdentityChanged;
        ReleaseSocket();
        if (Instance == this)
        {
            Instance = null;
            if (IBraskOnlineClient.Instance == this) IBraskOnlineClient.Instance = null;
        }
    }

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
            if (!IsAuthenticated) yield return EnsureAuthenticated();
            if (IsAuthenticated || !ServerUnreachable || shuttingDown) break;
            yield return new WaitRealtime(SignInRetryDelay(attempt));
        }
        if (!IsAuthenticated) yield break;
        if (GeoHasCountry || HasPendingName) yield return SyncIdentity();
        ConnectSocket();
    }

    /// <summary>Seconds before sign-in attempt <paramref name="attempt"/> + 1 while no server answers: 1, 2, 4, then 8.</summary>
    public static float SignInRetryDelay(int attempt) => MathF.Min(SignInRetryMaxSeconds, MathF.Pow(2f, Math.Clamp(attempt, 0, 8)));

    private bool GeoHasCountry => geo != null && !geo.IsRemoved && geo.Identity.HasCountry;

    /// <summary>
    /// One REST call: the answer's body and status code (0 when none came) go to
    /// <paramref name="completed"/>. Nothing is retried here. A server that would see the token or
    /// a password in the clear is never sent anything.
    /// </summary>
    private IEnumerator SendRequest(string method, string path, string? jsonBody, Action<string, long>? completed, bool authorize,
        string? bearerToken = null)
    {
        if (!server.CarriesSecretsSafely)
        {
            ServerUnreachable = false;
            completed?.Invoke("", 0);
            yield break;
        }
        var request = new HttpRequestSpec
        {
            Method = method,
            Url = ApiBase + path,
            Body = jsonBody,
            TimeoutSeconds = RequestTimeoutSeconds,
        };
        string bearer = bearerToken ?? token;
        if (authorize && !IsBlank(bearer)) request.Headers.Add(new(AuthorizationHeader, BearerPrefix + bearer));
        var call = Engine.Http.Send(request);
        yield return call;
        ServerUnreachable = call.Status == 0;
        completed?.Invoke(call.Body, call.Status);
    }

    /// <summary>Sends one request and keeps its answer in <paramref name="answer"/>.</summary>
    private IEnumerator Exchange(string method, string path, string? jsonBody, bool authorize, RestAnswer answer) =>
        SendRequest(method, path, jsonBody, answer.Keep, authorize);

    /// <summary>A record read from the body; none for blank text, and one warning for text that does not read.</summary>
    internal static T? SafeJson<T>(string? raw) where T : class, new()
    {
        if (IsBlank(raw)) return null;
        if (JsonFields.TryRead<T>(raw, out var record, out var error)) return record;
        Log.Warning(JsonParseWarning + error);
        return null;
    }

    /// <summary>The server's reason for a refusal: its <c>error</c>, else its <c>reason</c>, else the fallback.</summary>
    internal static string ReadError(string? raw, string fallback)
    {
        if (IsBlank(raw) || !JsonFields.TryRead<WsEnvelope>(raw, out var envelope, out _)) return fallback;
        if (!IsBlank(envelope.error)) return envelope.error!;
        if (!IsBlank(envelope.reason)) return envelope.reason!;
        return fallback;
    }

    private IEnumerator EnsureAuthenticated()
    {
        if (!IsBlank(token))
        {
            var me = new RestAnswer();
            yield return Exchange("GET", "/me", null, authorize: true, me);
            var player = me.Succeeded ? SafeJson<MeResponse>(me.Body)?.player : null;
            if (player != null)
            {
                ApplyProfile(player);
                SetStatus(BraskOnlineStatus.Ready);
                yield break;
            }
            if (!me.Succeeded && me.Status != 401)
            {
                // No answer or a server fault says nothing about the token: keep it for the next attempt.
                SetStatus(OfflineStatus);
                yield break;
            }
            ClearAuth();
        }
        yield return SignUpGuest();
    }

    private IEnumerator SignUpGuest()
    {
        var name = BraskPlayerProgress.Load().playerName;
        var request = new GuestRequest { displayName = IsBlank(name) ? GuestName : name };
        var answer = new RestAnswer();
        yield return Exchange("POST", "/auth/guest", JsonFields.Write(request), authorize: false, answer);
        var auth = answer.Succeeded ? SafeJson<AuthResponse>(answer.Body) : null;
        if (auth == null || IsBlank(auth.token) || auth.player == null)
        {
            SetStatus(OfflineStatus);
            yield break;
        }
        KeepToken(auth.token!);
        ApplyProfile(auth.player);
        SetStatus(BraskOnlineStatus.Ready);
    }

    /// <summary>Forgets the token and the profile; the socket and the match state are left alone.</summary>
    private void ClearAuth()
    {
        token = "";
        Profile = null;
        Engine.Credentials.Clear();
        Engine.Preferences.DeleteKey(TokenKey);
        Engine.Preferences.Flush();
        SetStatus(OfflineStatus);
    }

    private void KeepToken(string newToken)
    {
        token = newToken;
        Engine.Credentials.Write(newToken);
    }

    /// <summary>
    /// The stored token. One left in the preferences by an older build is moved into the
    /// credential store, which only the user can read.
    /// </summary>
    private static string ReadStoredToken()
    {
        var stored = Engine.Credentials.Read();
        var preferences = Engine.Preferences;
        if (!preferences.HasKey(TokenKey)) return stored;
        var legacy = preferences.GetString(TokenKey, "");
        if (IsBlank(stored) && !IsBlank(legacy))
        {
            stored = legacy.Trim();
            Engine.Credentials.Write(stored);
        }
        preferences.DeleteKey(TokenKey);
        preferences.Flush();
        return stored;
    }

    /// <summary>Writes a server profile over the local progress and card collection: the server wins.</summary>
    private void ApplyProfile(BraskOnlinePlayer? profile)
    {
        if (profile == null) return;
        Profile = profile;
        var progress = BraskPlayerProgress.Load();
        if (!IsBlank(profile.displayName)) progress.playerName = profile.displayName!;
        progress.level = Math.Max(1, profile.level);
        progress.xp = Math.Max(0, profile.xp);
        progress.coins = Math.Max(0, profile.gold);
        progress.gems = Math.Max(0, profile.gems);
        progress.trophies = Math.Max(0, profile.trophies);
        progress.wins = Math.Max(0, profile.wins);
        progress.losses = Math.Max(0, profile.losses);
        progress.draws = Math.Max(0, profile.draws);
        progress.Save();
        if (profile.cardStates != null)
        {
            var collection = BraskCardCollection.Load();
            foreach (var card in profile.cardStates)
            {
                if (card != null && BraskBattleNames.TryParseKind(card.kind, out var kind))
                {
                    collection.ApplyServerCard(kind, card.level, card.copies);
                }
            }
            collection.Save();
        }
        ProfileChanged?.Invoke();
    }

    private IEnumerator RefreshProfile()
    {
        var answer = new RestAnswer();
        yield return Exchange("GET", "/me", null, authorize: true, answer);
        if (answer.Succeeded) ApplyProfile(SafeJson<MeResponse>(answer.Body)?.player);
    }

    /// <summary>Sends the location, and a name typed while offline; failures are silent and the name stays pending.</summary>
    private IEnumerator SyncIdentity()
    {
        if (!IsAuthenticated || !(GeoHasCountry || HasPendingName)) yield break;
        string pending = PendingName;
        var answer = new RestAnswer();
        yield return PostProfile(IsBlank(pending) ? Profile!.displayName : pending, answer);
        var player = answer.Succeeded ? SafeJson<MeResponse>(answer.Body)?.player : null;
        if (player == null) yield break;
        if (PendingName == pending) ForgetPendingName();
        ApplyProfile(player);
    }

    /// <summary>
    /// POST "/profile" with a name and the location: the geo identity's when it knows a country, else
    /// the one the server already holds, which the request would otherwise overwrite with nothing.
    /// </summary>
    private IEnumerator PostProfile(string? displayName, RestAnswer answer)
    {
        var request = new ProfileRequest { displayName = displayName };
        if (GeoHasCountry)
        {
            var place = geo!.Identity;
            (request.countryCode, request.countryName, request.regionName, request.cityName) =
                (place.countryCode, place.countryName, place.regionName, place.cityName);
        }
        else if (Profile != null)
        {
            (request.countryCode, request.countryName, request.regionName, request.cityName) =
                (Profile.countryCode, Profile.countryName, Profile.regionName, Profile.cityName);
        }
        yield return Exchange("POST", "/profile", JsonFields.Write(request), authorize: true, answer);
    }

    private void SetStatus(string? value)
    {
        StatusText = value ?? "";
        StatusChanged?.Invoke(StatusText);
    }

    private void OnIdentityChanged(PlayerGeoIdentity? identity)
    {
        if (!IsBlank(token) && identity != null && Profile != null && identity.HasCountry) StartRoutine(SyncIdentity());
    }

    private static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);
}
