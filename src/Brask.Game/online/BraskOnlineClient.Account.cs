using System.Collections;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>Account and menu services: save the guest account, log in and out, server upgrades, ranking, history.</summary>
public sealed partial class BraskOnlineClient
{
    public const string AccountSavedText = "Account saved";
    public const string AccountNotSavedText = "Could not save account";
    public const string InvalidLoginText = "Invalid login";
    public const string SignedInText = "Signed in";
    public const string OfflineText = "Offline";
    public const string UpgradedSuffix = " upgraded";
    public const string UpgradeFailedText = "Upgrade failed";
    public const string InsecureServerText = "The server needs https for sign-in";
    public const string NameNotSavedText = "The server did not take the name";

    /// <summary>A name typed on this device that the server has not taken yet; sent at the next sign-in.</summary>
    public const string PendingNameKey = "brask.player.pendingName";

    /// <summary>What a request that got no answer tells the player: which address it tried.</summary>
    public string UnreachableText => "Server unreachable at " + ServerRoot;

    /// <summary>"Offline", and why when no server answered.</summary>
    private string OfflineReason => ServerUnreachable ? OfflineText + ": server unreachable at " + ServerRoot : OfflineText;

    public void SaveGuestAccount(string email, string password, Action<bool, string>? completed) =>
        StartRoutine(SaveGuestAccountRoutine(email, password, completed));

    public void Login(string email, string password, Action<bool, string>? completed) =>
        StartRoutine(LoginRoutine(email, password, completed));

    public void UpgradeCard(UnitKind kind, Action<bool, string>? completed) =>
        StartRoutine(UpgradeCardRoutine(kind, completed));

    /// <summary>
    /// Gives the player a new display name on the server. The name is kept as pending first, so a
    /// name that could not be sent goes out at the next sign-in. The completion gets, on success, the
    /// name as the server stored it, else the reason.
    /// </summary>
    public void ChangeDisplayName(string name, Action<bool, string>? completed) =>
        StartRoutine(ChangeDisplayNameRoutine(name, completed));

    public void FetchLeaderboard(Action<BraskLeaderboardPlayer[]>? completed) =>
        StartRoutine(FetchLeaderboardRoutine(completed));

    public void FetchMatchHistory(Action<BraskMatchHistoryItem[]>? completed) =>
        StartRoutine(FetchMatchHistoryRoutine(completed));

    /// <summary>The kept play log of one of the player's finished matches; none on any failure.</summary>
    public void FetchMatchReplay(string matchId, Action<BraskMatchReplay?> completed) =>
        StartRoutine(FetchMatchReplayRoutine(matchId, completed));

    public const string LoggedOutText = "Logged out";
    public const string LoggedOutHereText = "Logged out on this device; the server could not revoke the sign-in";

    /// <summary>
    /// Signs out: leaves the queue and any match, closes the channel and stops using the token at once,
    /// asks the server to revoke it, then deletes it from storage. The completion says whether the
    /// server revoked it. A sign-in started meanwhile (a search) signs up a new guest.
    /// </summary>
    public void Logout(Action<bool, string>? completed = null)
    {
        IsSearching = false;
        InOnlineMatch = false;
        Opponent = null;
        MatchId = null;
        Side = null;
        CloseSocket();
        string revoking = token;
        token = "";
        Profile = null;
        StartRoutine(LogoutRoutine(revoking, completed));
    }

    private IEnumerator LogoutRoutine(string revoking, Action<bool, string>? completed)
    {
        bool revoked = true;
        if (!IsBlank(revoking) && server.CarriesSecretsSafely)
        {
            var answer = new RestAnswer();
            yield return SendRequest("POST", "/auth/logout", "{}", answer.Keep, authorize: true, revoking);
            // A token the server no longer knows is as good as revoked.
            revoked = answer.Succeeded || answer.Status == 401;
        }
        // Nobody signed in meanwhile: the stored token goes too (a new guest's token replaced it otherwise).
        if (IsBlank(token)) ClearAuth();
        completed?.Invoke(revoked, revoked ? LoggedOutText : LoggedOutHereText);
    }

    private IEnumerator SignInIfNeeded()
    {
        if (!IsAuthenticated) yield return EnsureAuthenticated();
    }

    private IEnumerator SaveGuestAccountRoutine(string email, string password, Action<bool, string>? completed)
    {
        yield return SignInIfNeeded();
        if (!IsAuthenticated)
        {
            completed?.Invoke(false, OfflineReason);
            yield break;
        }
        var request = new AccountRequest { email = email, password = password, displayName = Profile!.displayName };
        var answer = new RestAnswer();
        yield return Exchange("POST", "/auth/upgrade", JsonFields.Write(request), authorize: true, answer);
        var player = answer.Succeeded ? SafeJson<MeResponse>(answer.Body)?.player : null;
        if (player == null)
        {
            completed?.Invoke(false, ReadError(answer.Body, AccountNotSavedText));
            yield break;
        }
        ApplyProfile(player);
        completed?.Invoke(true, AccountSavedText);
    }

    private IEnumerator ChangeDisplayNameRoutine(string name, Action<bool, string>? completed)
    {
        KeepPendingName(name);
        yield return SignInIfNeeded();
        if (!IsAuthenticated)
        {
            completed?.Invoke(false, OfflineReason);
            yield break;
        }
        var answer = new RestAnswer();
        yield return PostProfile(name, answer);
        var player = answer.Succeeded ? SafeJson<MeResponse>(answer.Body)?.player : null;
        if (player == null)
        {
            completed?.Invoke(false, ServerUnreachable ? UnreachableText : ReadError(answer.Body, NameNotSavedText));
            yield break;
        }
        if (PendingName == name) ForgetPendingName();
        ApplyProfile(player);
        completed?.Invoke(true, IsBlank(player.displayName) ? name : player.displayName!);
    }

    private static string PendingName => Engine.Preferences.GetString(BraskOnlineClient.PendingNameKey, "");

    private static bool HasPendingName => !IsBlank(PendingName);

    private static void KeepPendingName(string name)
    {
        Engine.Preferences.SetString(BraskOnlineClient.PendingNameKey, name);
        Engine.Preferences.Flush();
    }

    private static void ForgetPendingName()
    {
        Engine.Preferences.DeleteKey(BraskOnlineClient.PendingNameKey);
        Engine.Preferences.Flush();
    }

    private IEnumerator LoginRoutine(string email, string password, Action<bool, string>? completed)
    {
        if (!server.CarriesSecretsSafely)
        {
            completed?.Invoke(false, InsecureServerText);
            yield break;
        }
        var request = new LoginRequest { email = email, password = password };
        var answer = new RestAnswer();
        yield return Exchange("POST", "/auth/login", JsonFields.Write(request), authorize: false, answer);
        var auth = answer.Succeeded ? SafeJson<AuthResponse>(answer.Body) : null;
        if (auth == null || IsBlank(auth.token) || auth.player == null)
        {
            completed?.Invoke(false, ServerUnreachable ? UnreachableText : ReadError(answer.Body, InvalidLoginText));
            yield break;
        }
        CloseSocket();
        KeepToken(auth.token!);
        ApplyProfile(auth.player);
        ReclaimChannel();
        ConnectSocket();
        if (GeoHasCountry) yield return SyncIdentity();
        SetStatus(BraskOnlineStatus.Ready);
        completed?.Invoke(true, SignedInText);
    }

    private IEnumerator UpgradeCardRoutine(UnitKind kind, Action<bool, string>? completed)
    {
        yield return SignInIfNeeded();
        if (!IsAuthenticated)
        {
            completed?.Invoke(false, OfflineReason);
            yield break;
        }
        string name = kind.ToString();
        var answer = new RestAnswer();
        yield return Exchange("POST", "/cards/upgrade", JsonFields.Write(new UpgradeRequest { card = name }), authorize: true, answer);
        var upgrade = SafeJson<UpgradeResponse>(answer.Body);
        if (answer.Succeeded && upgrade?.player != null)
        {
            ApplyProfile(upgrade.player);
            completed?.Invoke(true, name + UpgradedSuffix);
            yield break;
        }
        completed?.Invoke(false, upgrade != null && !IsBlank(upgrade.error) ? upgrade.error! : UpgradeFailedText);
    }

    private IEnumerator FetchLeaderboardRoutine(Action<BraskLeaderboardPlayer[]>? completed) =>
        FetchListRoutine<LeaderboardResponse, BraskLeaderboardPlayer>("/leaderboard", answer => answer.players, completed);

    private IEnumerator FetchMatchHistoryRoutine(Action<BraskMatchHistoryItem[]>? completed) =>
        FetchListRoutine<MatchHistoryResponse, BraskMatchHistoryItem>("/matches/history", answer => answer.matches, completed);

    private IEnumerator FetchMatchReplayRoutine(string matchId, Action<BraskMatchReplay?> completed)
    {
        yield return SignInIfNeeded();
        if (!IsAuthenticated)
        {
            completed(null);
            yield break;
        }
        var answer = new RestAnswer();
        yield return Exchange("GET", "/matches/" + Uri.EscapeDataString(matchId) + "/replay", null, authorize: true, answer);
        var replay = answer.Succeeded ? SafeJson<BraskMatchReplay>(answer.Body) : null;
        completed(replay is { plays: not null } ? replay : null);
    }

    /// <summary>A list the screens show as it came, in the server's order; an empty one on any failure.</summary>
    private IEnumerator FetchListRoutine<TAnswer, TItem>(string path, Func<TAnswer, TItem[]?> itemsOf, Action<TItem[]>? completed)
        where TAnswer : class, new()
    {
        yield return SignInIfNeeded();
        if (!IsAuthenticated)
        {
            completed?.Invoke([]);
            yield break;
        }
        var answer = new RestAnswer();
        yield return Exchange("GET", path, null, authorize: true, answer);
        var read = SafeJson<TAnswer>(answer.Body);
        var items = read == null ? null : itemsOf(read);
        completed?.Invoke(answer.Succeeded && items != null ? items.Where(item => item != null).ToArray() : []);
    }
}
