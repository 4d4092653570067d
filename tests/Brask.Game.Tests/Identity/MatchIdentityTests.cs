using BraskGame.Platform;

namespace BraskGame.Tests.Identity;

public sealed class MatchIdentityTests
{
    private readonly BraskMatchIdentity match = new Scene().CreateObject("Main").AddComponent<BraskMatchIdentity>();

    [Fact]
    public void Nothing_is_shown_until_the_players_are_set()
    {
        Assert.Equal(("", "", ""), (match.GetVersusLabel(), match.GetLocalBadge(), match.GetRemoteBadge()));

        match.SetLocal(Cairo());

        Assert.Equal("", match.GetVersusLabel());
        Assert.Equal("Egypt • Cairo", match.GetLocalBadge());
        Assert.Equal("", match.GetRemoteBadge());
    }

    [Fact]
    public void An_offline_battle_shows_the_local_player_against_the_pooled_opponent()
    {
        match.SetLocal(Cairo());
        match.SetRemote(BraskCountryPool.CreateAiOpponent(match.LocalPlayer));

        Assert.Equal("Egypt vs Iraq", match.GetVersusLabel());
        Assert.Equal("Iraq • Baghdad", match.GetRemoteBadge());
    }

    [Fact]
    public void Players_of_one_country_are_shown_by_region()
    {
        match.SetLocal(Cairo());
        match.SetRemote(new PlayerGeoIdentity { countryName = "Egypt", countryCode = "eg", regionName = "Alexandria" });

        Assert.Equal("Cairo vs Alexandria", match.GetVersusLabel());
    }

    [Fact]
    public void A_player_without_a_country_gets_no_badge()
    {
        match.SetLocal(new PlayerGeoIdentity { regionName = "Cairo", cityName = "Cairo" });

        Assert.Equal("", match.GetLocalBadge());
    }

    [Fact]
    public void The_battle_keeps_copies_of_the_identities_it_was_given()
    {
        var source = Cairo();
        match.SetLocal(source);
        match.SetRemote(source);

        source.countryName = "Changed";
        source.regionName = "Changed";

        Assert.NotSame(source, match.LocalPlayer);
        Assert.NotSame(match.LocalPlayer, match.RemotePlayer);
        Assert.Equal("Egypt • Cairo", match.GetLocalBadge());
        Assert.Equal(("Egypt", "EG", "Cairo", "Nasr City"),
            (match.LocalPlayer!.countryName, match.LocalPlayer.countryCode, match.LocalPlayer.regionName, match.LocalPlayer.cityName));
    }

    [Fact]
    public void Setting_an_absent_identity_clears_the_slot()
    {
        match.SetLocal(Cairo());

        match.SetLocal(null);

        Assert.Null(match.LocalPlayer);
        Assert.Null(BraskMatchIdentity.Clone(null));
    }

    private static PlayerGeoIdentity Cairo() =>
        new() { countryName = "Egypt", countryCode = "EG", regionName = "Cairo", cityName = "Nasr City" };
}
