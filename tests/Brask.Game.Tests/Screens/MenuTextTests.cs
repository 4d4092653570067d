using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

/// <summary>The menu's texts about names, places, lists and the server, as both interfaces show them.</summary>
public sealed class MenuTextTests
{
    private const string Root = "http://127.0.0.1:5080";

    [Theory]
    [InlineData("Ann", "Egypt • Cairo", "YOU • Ann • Egypt • Cairo")]
    [InlineData("Ann", "", "YOU • Ann")]
    [InlineData("", "Egypt • Cairo", "YOU • Egypt • Cairo")]
    [InlineData("  ", null, "YOU")]
    [InlineData(null, "", "YOU")]
    public void A_side_line_joins_the_known_parts_and_leaves_no_separator_dangling(string? name, string? badge, string line) =>
        Assert.Equal(line, BraskMatchIdentity.SideLine("YOU", " • ", name, badge));

    [Fact]
    public void The_battle_header_shows_both_names_beside_their_badges()
    {
        var identity = new Scene().CreateObject("Main").AddComponent<BraskMatchIdentity>();
        identity.SetNames("Ann", "Bo");
        identity.SetLocal(new PlayerGeoIdentity { countryName = "Egypt", countryCode = "EG", regionName = "Cairo" });

        Assert.Equal("YOU • Ann • Egypt • Cairo", identity.GetLocalLine("YOU", " • "));
        Assert.Equal("RIVAL: Bo", identity.GetRemoteLine("RIVAL", ": "));
    }

    public static TheoryData<OfflineState, string?> OfflineHelpByState => new()
    {
        { OfflineState.Online, null },
        { OfflineState.NoClient, BraskMenuTexts.RankingNeeds },
        { OfflineState.Unreachable, BraskMenuTexts.RankingNeeds + "\nNo server answered at " + Root + ".\nStart one with: dotnet run --project src/Brask.Server" },
        { OfflineState.NeedsHttps, BraskMenuTexts.RankingNeeds + "\nThe server at " + Root + " is plain http on another machine; signing in needs https." },
        { OfflineState.NotSignedIn, BraskMenuTexts.RankingNeeds + "\nThe server at " + Root + " did not sign you in." },
    };

    [Theory]
    [MemberData(nameof(OfflineHelpByState))]
    public void An_offline_feature_says_what_it_needs_the_address_tried_and_how_to_start_a_server(OfflineState state, string? help) =>
        Assert.Equal(help, BraskMenuTexts.OfflineHelp(BraskMenuTexts.RankingNeeds, state, Root));

    [Theory]
    [InlineData(false, null, "This device's profile • not signed in to a game server")]
    [InlineData(true, "", "Guest profile on the server " + Root)]
    [InlineData(true, "sam@example.com", "Profile of sam@example.com on the server " + Root)]
    public void The_profile_page_says_whose_profile_it_is(bool signedIn, string? email, string owner) =>
        Assert.Equal(owner, BraskMenuTexts.ProfileOwner(signedIn, email, Root));

    [Theory]
    [InlineData(true, "France", "", "Location unknown", "France • ")]
    [InlineData(true, "France", "Brittany", "Location unknown", "France • Brittany")]
    [InlineData(true, "", "", "Location unknown", "Location unknown")]
    [InlineData(true, " ", "", "Detecting country...", "Detecting country...")]
    [InlineData(false, "France", "Brittany", "Location unknown", "Offline profile")]
    public void The_profile_location_is_the_servers_place_the_lookups_fallback_or_offline(bool signedIn, string country, string region, string fallback, string shown)
    {
        var profile = signedIn ? new BraskOnlinePlayer { countryName = country, regionName = region } : null;
        Assert.Equal(shown, BraskMenuTexts.ProfileLocation(profile, fallback));
    }

    [Theory]
    [InlineData("France", "", "France")]
    [InlineData("France", "Brittany", "France • Brittany")]
    [InlineData("", "Brittany", "Location lookup off")]
    public void The_main_menu_location_has_no_dangling_separator(string country, string region, string shown) =>
        Assert.Equal(shown, BraskMenuTexts.MenuLocation(new BraskOnlinePlayer { countryName = country, regionName = region }, null));

    [Theory]
    [InlineData(0, "NO", false, "1.  Ann  [NO]   LV 3   250 TROPHIES")]
    [InlineData(1, "", false, "2.  Ann   LV 3   250 TROPHIES")]
    [InlineData(2, " ", true, "3.  Ann   LV 3   250 TROPHIES  • YOU")]
    public void A_ranking_row_shows_a_country_code_or_nothing_and_marks_the_players_own_row(int index, string code, bool own, string row) =>
        Assert.Equal(row, BraskListRows.Ranking(index, new BraskLeaderboardPlayer { displayName = "Ann", countryCode = code, level = 3, trophies = 250 }, own));

    public static TheoryData<string?, string?, string?, string, string> HistoryRows => new()
    {
        { "me", "me", "Bo", "me", "WIN   vs Bo • finished • " },
        { "Ann", "other", "me", "", "DRAW   vs Ann • finished • " },
        { null, "other", "me", "other", "LOSS   vs unknown rival • finished • " },
    };

    [Theory]
    [MemberData(nameof(HistoryRows))]
    public void A_history_row_names_the_result_the_rival_the_status_and_the_date(string? player1Name, string? player1Id, string? player2Name, string winner, string start)
    {
        var item = new BraskMatchHistoryItem
        {
            player1_id = player1Id, player1_name = player1Name, player2_id = "me" == player1Id ? "other" : "me", player2_name = player2Name,
            winner_id = winner, status = "finished", started_at = "2026-12-23T09:00:00Z", ended_at = "2026-12-23T09:03:10Z",
        };
        string date = new DateTimeOffset(2026, 12, 23, 9, 3, 10, TimeSpan.Zero).ToLocalTime().ToString("yyyy-MM-dd HH:mm");
        Assert.Equal(start + date, BraskListRows.History(item, "me", " • "));
    }

    [Theory]
    [InlineData("2026-12-23T09:03:10Z", null, true)]
    [InlineData(null, "2026-12-23T09:00:00Z", true)]
    [InlineData("", "", false)]
    [InlineData("yesterday", null, false)]
    public void A_history_date_is_the_end_else_the_start_else_nothing(string? ended, string? started, bool shown) =>
        Assert.Equal(shown, BraskListRows.DateOf(new BraskMatchHistoryItem { ended_at = ended, started_at = started }).Length > 0);
}
