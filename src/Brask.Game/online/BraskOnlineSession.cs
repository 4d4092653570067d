using System.Collections;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Who is signed in: the token and its storage, the server profile and how it is written over the
/// local records, the guest sign-up, the profile refresh, and the name and location sent to the
/// server (a name typed while offline waits in the preferences until it is taken).
/// </summary>
internal sealed class BraskOnlineSession(Component host, BraskServerRequests requests, BraskOnlineStatusLine status)
{
    private string token = "";
    private BraskGeoIdentity? geo;

    /// <summary>The signed-in player's server profile; none while signed out.</summary>
    public BraskOnlinePlayer? Profile { get; private set; }

    /// <summary>The sign-in token; empty while signed out. Never logged or shown.</summary>
    public string Token => token;

    public bool HasToken => !IsBlank(token);

    public bool IsAuthenticated => HasToken && Profile != null;

    public bool GeoHasCountry => geo != null && !geo.IsRemoved && geo.Identity.HasCountry;

    public static bool HasPendingName => !IsBlank(PendingName);

    public event Action? ProfileChanged;

    private static string PendingName => Engine.Preferences.GetString(BraskOnlineClient.PendingNameKey, "");

    public void LoadStoredToken() => token = ReadStoredToken();

    /// <summary>Follows the geo identity: a location found while signed in goes to the server.</summary>
    public void Watch(BraskGeoIdentity identity)
    {
        geo = identity;
        geo.IdentityChanged += OnIdentityChanged;
    }

    public void StopWatching()
    {
        if (geo != null) geo.IdentityChanged -= OnIdentityChanged;
    }

    public IEnumerator SignInIfNeeded()
    {
        if (!IsAuthenticated) yield return EnsureAuthenticated();
    }

    public IEnumerator EnsureAuthenticated()
    {
        if (HasToken)
        {
            var me = new RestAnswer();
            yield return requests.Exchange("GET", "/me", null, authorize: true, me);
            var player = me.Succeeded ? BraskServerRequests.SafeJson<MeResponse>(me.Body)?.player : null;
            if (player != null)
            {
                ApplyProfile(player);
                status.Set(BraskOnlineStatus.Ready);
                yield break;
            }
            if (!me.Succeeded && me.Status != 401)
            {
                // No answer or a server fault says nothing about the token: keep it for the next attempt.
                status.Set(requests.OfflineStatus);
                yield break;
            }
            ClearAuth();
        }
        yield return SignUpGuest();
    }

    private IEnumerator SignUpGuest()
    {
        var name = BraskPlayerProgress.Load().playerName;
        var request = new GuestRequest { displayName = IsBlank(name) ? BraskOnlineClient.GuestName : name };
        var answer = new RestAnswer();
        yield return requests.Exchange("POST", "/auth/guest", JsonFields.Write(request), authorize: false, answer);
        var auth = answer.Succeeded ? BraskServerRequests.SafeJson<AuthResponse>(answer.Body) : null;
        if (auth == null || IsBlank(auth.token) || auth.player == null)
        {
            status.Set(requests.OfflineStatus);
            yield break;
        }
        KeepToken(auth.token!);
        ApplyProfile(auth.player);
        status.Set(BraskOnlineStatus.Ready);
    }

    /// <summary>Forgets the token and the profile; the socket and the match state are left alone.</summary>
    public void ClearAuth()
    {
        token = "";
        Profile = null;
        Engine.Credentials.Clear();
        Engine.Preferences.DeleteKey(BraskOnlineClient.TokenKey);
        Engine.Preferences.Flush();
        status.Set(requests.OfflineStatus);
    }

    /// <summary>Stops using the token and the profile at once; the stored token stays until <see cref="ClearAuth"/>. Gives the token let go.</summary>
    public string LetGo()
    {
        string revoking = token;
        token = "";
        Profile = null;
        return revoking;
    }

    public void KeepToken(string newToken)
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
        if (!preferences.HasKey(BraskOnlineClient.TokenKey)) return stored;
        var legacy = preferences.GetString(BraskOnlineClient.TokenKey, "");
        if (IsBlank(stored) && !IsBlank(legacy))
        {
            stored = legacy.Trim();
            Engine.Credentials.Write(stored);
        }
        preferences.DeleteKey(BraskOnlineClient.TokenKey);
        preferences.Flush();
        return stored;
    }

    /// <summary>Writes a server profile over the local progress and card collection: the server wins.</summary>
    public void ApplyProfile(BraskOnlinePlayer? profile)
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

    public IEnumerator RefreshProfile()
    {
        var answer = new RestAnswer();
        yield return requests.Exchange("GET", "/me", null, authorize: true, answer);
        if (answer.Succeeded) ApplyProfile(BraskServerRequests.SafeJson<MeResponse>(answer.Body)?.player);
    }

    /// <summary>Sends the location, and a name typed while offline; failures are silent and the name stays pending.</summary>
    public IEnumerator SyncIdentity()
    {
        if (!IsAuthenticated || !(GeoHasCountry || HasPendingName)) yield break;
        string pending = PendingName;
        var answer = new RestAnswer();
        yield return PostProfile(IsBlank(pending) ? Profile!.displayName : pending, answer);
        var player = answer.Succeeded ? BraskServerRequests.SafeJson<MeResponse>(answer.Body)?.player : null;
        if (player == null) yield break;
        NameTaken(pending);
        ApplyProfile(player);
    }

    /// <summary>
    /// POST "/profile" with a name and the location: the geo identity's when it knows a country, else
    /// the one the server already holds, which the request would otherwise overwrite with nothing.
    /// </summary>
    public IEnumerator PostProfile(string? displayName, RestAnswer answer)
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
        yield return requests.Exchange("POST", "/profile", JsonFields.Write(request), authorize: true, answer);
    }

    /// <summary>Keeps a name the server has not taken yet, so that it goes out at the next sign-in.</summary>
    public static void KeepPendingName(string name)
    {
        Engine.Preferences.SetString(BraskOnlineClient.PendingNameKey, name);
        Engine.Preferences.Flush();
    }

    /// <summary>The server took <paramref name="name"/>: it no longer waits, unless a newer name replaced it.</summary>
    public static void NameTaken(string name)
    {
        if (PendingName == name) ForgetPendingName();
    }

    private static void ForgetPendingName()
    {
        Engine.Preferences.DeleteKey(BraskOnlineClient.PendingNameKey);
        Engine.Preferences.Flush();
    }

    private void OnIdentityChanged(PlayerGeoIdentity? identity)
    {
        if (HasToken && identity != null && Profile != null && identity.HasCountry) host.StartRoutine(SyncIdentity());
    }

    private static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);
}
