namespace BraskGame.Tests.Identity;

public sealed class GeoDisplayRulesTests
{
    [Theory]
    [InlineData("Germany", "DE", "Bavaria", "Germany", "Bavaria")]
    [InlineData("", "DE", "", "Unknown", "Unknown")]
    [InlineData(" ", "DE", "\t", "Unknown", "Unknown")]
    [InlineData("", "DE", "Bavaria", "Unknown", "Bavaria")]
    [InlineData("Germany", "", "", "Germany", "Germany")]
    public void Blank_names_fall_back_to_unknown_and_a_missing_region_to_the_country(
        string name, string code, string region, string expectedCountry, string expectedRegion)
    {
        var identity = new PlayerGeoIdentity { countryName = name, countryCode = code, regionName = region };

        Assert.True(identity.HasCountry);
        Assert.Equal(expectedCountry, identity.DisplayCountry);
        Assert.Equal(expectedRegion, identity.DisplayRegion);
    }

    [Fact]
    public void An_identity_with_only_blank_or_absent_texts_has_no_country()
    {
        Assert.False(new PlayerGeoIdentity().HasCountry);
        Assert.False(new PlayerGeoIdentity { countryName = "  ", countryCode = null!, regionName = "Cairo" }.HasCountry);
    }

    [Theory]
    [InlineData("de", "Bavaria", "DE", "Saxony", "Bavaria vs Saxony")]
    [InlineData("DE", "Bavaria", "FR", "Normandy", "Germany vs France")]
    [InlineData("DE", "", "de", "", "Germany vs France")]
    [InlineData("", "Bavaria", "", "Saxony", "Germany vs France")]
    [InlineData(" ", "Bavaria", " ", "Saxony", "Germany vs France")]
    [InlineData("DE", "Bavaria", " DE", "Saxony", "Germany vs France")]
    public void The_versus_line_names_regions_only_when_both_codes_match(
        string codeA, string regionA, string codeB, string regionB, string expected)
    {
        var a = new PlayerGeoIdentity { countryName = "Germany", countryCode = codeA, regionName = regionA };
        var b = new PlayerGeoIdentity { countryName = "France", countryCode = codeB, regionName = regionB };

        Assert.Equal(expected, BraskGeoIdentity.ResolveVersusLocation(a, b));
    }

    [Fact]
    public void The_versus_line_of_two_empty_identities_shows_two_unknown_countries()
    {
        Assert.Equal("Unknown vs Unknown", BraskGeoIdentity.ResolveVersusLocation(new PlayerGeoIdentity(), new PlayerGeoIdentity()));
    }

    [Fact]
    public void The_versus_line_is_empty_when_either_player_is_absent()
    {
        var someone = new PlayerGeoIdentity { countryName = "Oman", countryCode = "OM" };

        Assert.Equal("", BraskGeoIdentity.ResolveVersusLocation(someone, null));
        Assert.Equal("", BraskGeoIdentity.ResolveVersusLocation(null, someone));
    }
}
