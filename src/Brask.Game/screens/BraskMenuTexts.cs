namespace BraskGame;

/// <summary>
/// The menu's texts about where the player stands: whose profile is shown, where the player plays
/// from, the status line, and what a feature that needs the game server is missing and how to get it.
/// Both interfaces show the same texts.
/// </summary>
public static class BraskMenuTexts
{
    public const string NameRulesText = "1 to 24 characters";
    public const string EmptyNameText = "A name needs " + NameRulesText + " (letters, digits, signs or spaces).";
    public const string StartServerCommand = "dotnet run --project src/Brask.Server";
    public const string DetectingCountry = "Detecting country...";
    public const string LocationUnknown = "Location unknown";
    public const string LocationLookupOff = "Location lookup off";
    public const string OfflineProfile = "Offline profile";
    public const string OnlineBattleNeeds = "Online battles need the game server.";
    public const string RankingNeeds = "The ranking needs the game server.";
    public const string HistoryNeeds = "The battle history needs the game server.";
    public const string AccountNeeds = "Saving and signing in to an account need the game server.";

    public const string SignedInElsewhereHelp =
        "This account was signed in from another game, which now holds the online channel.\nPress ONLINE BATTLE to play here again.";

    private const string Separator = " • ";
    private const string OnlinePrefix = "ONLINE • ";
    private const string PracticeMode = "PRACTICE MODE";

    /// <summary>What stands for the location once nothing is known: still looking, switched off, or not found.</summary>
    public static string LocationFallback(BraskGeoIdentity? geo)
    {
        if (geo == null || geo.IsRemoved || geo.LookupSkipped) return LocationLookupOff;
        return geo.LookupFinished ? LocationUnknown : DetectingCountry;
    }

    /// <summary>The main menu's location line: the server profile's country and region, else the fallback.</summary>
    public static string MenuLocation(BraskOnlinePlayer profile, BraskGeoIdentity? geo)
    {
        if (IsBlank(profile.countryName)) return LocationFallback(geo);
        return IsBlank(profile.regionName) ? profile.countryName! : profile.countryName + Separator + profile.regionName;
    }

    /// <summary>The profile page's location line: the signed-in profile's place, the fallback while it has none, else "Offline profile".</summary>
    public static string ProfileLocation(BraskOnlinePlayer? signedInProfile, string fallback)
    {
        if (signedInProfile == null) return OfflineProfile;
        return IsBlank(signedInProfile.countryName) ? fallback : signedInProfile.countryName + Separator + signedInProfile.regionName;
    }

    /// <summary>Whose profile the page shows: a server account (registered or guest), or this device's own records.</summary>
    public static string ProfileOwner(bool signedIn, string? email, string serverRoot)
    {
        if (!signedIn) return "This device's profile • not signed in to a game server";
        return IsBlank(email) ? "Guest profile on the server " + serverRoot : "Profile of " + email + " on the server " + serverRoot;
    }

    /// <summary>"ONLINE • " and the client's status; a status that already says it is offline stands alone.</summary>
    public static string StatusLine(BraskOnlineClient? client)
    {
        if (client == null) return OnlinePrefix + PracticeMode;
        string status = client.StatusText;
        return status.StartsWith(BraskOnlineStatus.Offline + Separator, StringComparison.Ordinal) ? status : OnlinePrefix + status;
    }

    /// <summary>Why the game cannot use the server, if it cannot.</summary>
    public static OfflineState StateOf(BraskOnlineClient? client)
    {
        if (client == null) return OfflineState.NoClient;
        if (client.ServerNeedsHttps) return OfflineState.NeedsHttps;
        if (client.ServerUnreachable) return OfflineState.Unreachable;
        if (client.SignedInElsewhere) return OfflineState.SignedInElsewhere;
        return client.IsAuthenticated ? OfflineState.Online : OfflineState.NotSignedIn;
    }

    /// <summary>
    /// What a feature lacks while the game cannot use the server (<paramref name="needs"/> says that it
    /// needs the server), the address tried and how to start one; none while online.
    /// </summary>
    public static string? OfflineHelp(string needs, OfflineState state, string serverRoot) => state switch
    {
        OfflineState.Online => null,
        OfflineState.NeedsHttps => needs + "\nThe server at " + serverRoot + " is plain http on another machine; signing in needs https.",
        OfflineState.Unreachable => needs + "\nNo server answered at " + serverRoot + ".\nStart one with: " + StartServerCommand,
        OfflineState.NotSignedIn => needs + "\nThe server at " + serverRoot + " did not sign you in.",
        OfflineState.SignedInElsewhere => SignedInElsewhereHelp,
        _ => needs,
    };

    public static string? OfflineHelp(string needs, BraskOnlineClient? client) => OfflineHelp(needs, StateOf(client), client?.ServerRoot ?? "");

    private static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);
}

/// <summary>Whether the game can use the game server, and if not, why.</summary>
public enum OfflineState
{
    Online,
    NoClient,
    NeedsHttps,
    Unreachable,
    NotSignedIn,
    SignedInElsewhere,
}
