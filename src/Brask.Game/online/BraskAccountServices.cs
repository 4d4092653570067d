using System.Collections;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// What the account and menu screens ask of the server: save the guest account, log in, revoke a
/// sign-in, rename, upgrade a card, and fetch the ranking, the history and a replay. Each answer
/// comes back through a completion on the main thread.
/// </summary>
internal sealed class BraskAccountServices(BraskServerRequests requests, BraskOnlineSession session, BraskMatchSocket socket,
    BraskOnlineStatusLine status)
{
    /// <summary>Asks the server to revoke <paramref name="revoking"/>, then deletes the stored token unless somebody signed in meanwhile.</summary>
    public IEnumerator Logout(string revoking, Action<bool, string>? completed)
    {
        bool revoked = true;
        if (!IsBlank(revoking) && requests.CarriesSecretsSafely)
        {
            var answer = new RestAnswer();
            yield return requests.Send("POST", "/auth/logout", "{}", answer.Keep, authorize: true, revoking);
            // A token the server no longer knows is as good as revoked.
            revoked = answer.Succeeded || answer.Status == 401;
        }
        // Nobody signed in meanwhile: the stored token goes too (a new guest's token replaced it otherwise).
        if (!session.HasToken) session.ClearAuth();
        completed?.Invoke(revoked, revoked ? BraskOnlineClient.LoggedOutText : BraskOnlineClient.LoggedOutHereText);
    }

    public IEnumerator SaveGuestAccount(string email, string password, Action<bool, string>? completed)
    {
        yield return session.SignInIfNeeded();
        if (!session.IsAuthenticated)
        {
            completed?.Invoke(false, requests.OfflineReason);
            yield break;
        }
        var request = new AccountRequest { email = email, password = password, displayName = session.Profile!.displayName };
        var answer = new RestAnswer();
        yield return requests.Exchange("POST", "/auth/upgrade", JsonFields.Write(request), authorize: true, answer);
        var player = answer.Succeeded ? BraskServerRequests.SafeJson<MeResponse>(answer.Body)?.player : null;
        if (player == null)
        {
            completed?.Invoke(false, BraskServerRequests.ReadError(answer.Body, BraskOnlineClient.AccountNotSavedText));
            yield break;
        }
        session.ApplyProfile(player);
        completed?.Invoke(true, BraskOnlineClient.AccountSavedText);
    }

    public IEnumerator ChangeDisplayName(string name, Action<bool, string>? completed)
    {
        BraskOnlineSession.KeepPendingName(name);
        yield return session.SignInIfNeeded();
        if (!session.IsAuthenticated)
        {
            completed?.Invoke(false, requests.OfflineReason);
            yield break;
        }
        var answer = new RestAnswer();
        yield return session.PostProfile(name, answer);
        var player = answer.Succeeded ? BraskServerRequests.SafeJson<MeResponse>(answer.Body)?.player : null;
        if (player == null)
        {
            completed?.Invoke(false, requests.ServerUnreachable
                ? requests.UnreachableText
                : BraskServerRequests.ReadError(answer.Body, BraskOnlineClient.NameNotSavedText));
            yield break;
        }
        BraskOnlineSession.NameTaken(name);
        session.ApplyProfile(player);
        completed?.Invoke(true, IsBlank(player.displayName) ? name : player.displayName!);
    }

    public IEnumerator Login(string email, string password, Action<bool, string>? completed)
    {
        if (!requests.CarriesSecretsSafely)
        {
            completed?.Invoke(false, BraskOnlineClient.InsecureServerText);
            yield break;
        }
        var request = new LoginRequest { email = email, password = password };
        var answer = new RestAnswer();
        yield return requests.Exchange("POST", "/auth/login", JsonFields.Write(request), authorize: false, answer);
        var auth = answer.Succeeded ? BraskServerRequests.SafeJson<AuthResponse>(answer.Body) : null;
        if (auth == null || IsBlank(auth.token) || auth.player == null)
        {
            completed?.Invoke(false, requests.ServerUnreachable
                ? requests.UnreachableText
                : BraskServerRequests.ReadError(answer.Body, BraskOnlineClient.InvalidLoginText));
            yield break;
        }
        socket.Close();
        session.KeepToken(auth.token!);
        session.ApplyProfile(auth.player);
        socket.Reclaim();
        socket.Connect();
        if (session.GeoHasCountry) yield return session.SyncIdentity();
        status.Set(BraskOnlineStatus.Ready);
        completed?.Invoke(true, BraskOnlineClient.SignedInText);
    }

    public IEnumerator UpgradeCard(UnitKind kind, Action<bool, string>? completed)
    {
        yield return session.SignInIfNeeded();
        if (!session.IsAuthenticated)
        {
            completed?.Invoke(false, requests.OfflineReason);
            yield break;
        }
        string name = kind.ToString();
        var answer = new RestAnswer();
        yield return requests.Exchange("POST", "/cards/upgrade", JsonFields.Write(new UpgradeRequest { card = name }), authorize: true, answer);
        var upgrade = BraskServerRequests.SafeJson<UpgradeResponse>(answer.Body);
        if (answer.Succeeded && upgrade?.player != null)
        {
            session.ApplyProfile(upgrade.player);
            completed?.Invoke(true, name + BraskOnlineClient.UpgradedSuffix);
            yield break;
        }
        completed?.Invoke(false, upgrade != null && !IsBlank(upgrade.error) ? upgrade.error! : BraskOnlineClient.UpgradeFailedText);
    }

    public IEnumerator FetchLeaderboard(Action<BraskLeaderboardPlayer[]>? completed) =>
        FetchList<LeaderboardResponse, BraskLeaderboardPlayer>("/leaderboard", answer => answer.players, completed);

    public IEnumerator FetchMatchHistory(Action<BraskMatchHistoryItem[]>? completed) =>
        FetchList<MatchHistoryResponse, BraskMatchHistoryItem>("/matches/history", answer => answer.matches, completed);

    public IEnumerator FetchMatchReplay(string matchId, Action<BraskMatchReplay?> completed)
    {
        yield return session.SignInIfNeeded();
        if (!session.IsAuthenticated)
        {
            completed(null);
            yield break;
        }
        var answer = new RestAnswer();
        yield return requests.Exchange("GET", "/matches/" + Uri.EscapeDataString(matchId) + "/replay", null, authorize: true, answer);
        var replay = answer.Succeeded ? BraskServerRequests.SafeJson<BraskMatchReplay>(answer.Body) : null;
        completed(replay is { plays: not null } ? replay : null);
    }

    /// <summary>A list the screens show as it came, in the server's order; an empty one on any failure.</summary>
    private IEnumerator FetchList<TAnswer, TItem>(string path, Func<TAnswer, TItem[]?> itemsOf, Action<TItem[]>? completed)
        where TAnswer : class, new()
    {
        yield return session.SignInIfNeeded();
        if (!session.IsAuthenticated)
        {
            completed?.Invoke([]);
            yield break;
        }
        var answer = new RestAnswer();
        yield return requests.Exchange("GET", path, null, authorize: true, answer);
        var read = BraskServerRequests.SafeJson<TAnswer>(answer.Body);
        var items = read == null ? null : itemsOf(read);
        completed?.Invoke(answer.Succeeded && items != null ? items.Where(item => item != null).ToArray() : []);
    }

    private static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);
}
