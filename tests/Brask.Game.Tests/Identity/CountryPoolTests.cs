namespace BraskGame.Tests.Identity;

public sealed class CountryPoolTests
{
    [Theory]
    [InlineData("EG", 18547)]
    [InlineData("SA", 18975)]
    [InlineData("eg", 19571)]
    [InlineData("", 17)]
    public void The_hash_follows_the_stored_code_letter_by_letter(string code, int hash)
    {
        Assert.Equal(hash, BraskCountryPool.HashOf(code));
    }

    [Theory]
    [InlineData("EG", "Iraq", "IQ", "Baghdad", "Baghdad")]
    [InlineData("SA", "Egypt", "EG", "Cairo", "Cairo")]
    [InlineData("eg", "Bahrain", "BH", "Capital", "Manama")]
    [InlineData("Om", "Bahrain", "BH", "Capital", "Manama")]
    [InlineData("", "United Arab Emirates", "AE", "Dubai", "Dubai")]
    [InlineData(null, "United Arab Emirates", "AE", "Dubai", "Dubai")]
    public void The_opponent_comes_from_the_row_the_local_code_points_at(string? code, string name, string opponentCode, string region, string city)
    {
        var local = new PlayerGeoIdentity { countryName = "Somewhere", countryCode = code! };

        var opponent = BraskCountryPool.CreateAiOpponent(local);

        Assert.Equal((name, opponentCode, region, city), (opponent.countryName, opponent.countryCode, opponent.regionName, opponent.cityName));
    }

    [Fact]
    public void Without_a_local_identity_the_opponent_is_from_the_emirates()
    {
        Assert.Equal("AE", BraskCountryPool.CreateAiOpponent(null).countryCode);
    }

    [Fact]
    public void The_opponent_is_never_from_the_local_country_whatever_the_letter_case()
    {
        for (var row = 0; row < BraskCountryPool.Countries.GetLength(0); row++)
        {
            var code = BraskCountryPool.Countries[row, 1];
            foreach (var spelling in new[] { code, code.ToLowerInvariant(), code[..1] + code[1..].ToLowerInvariant() })
            {
                var opponent = BraskCountryPool.CreateAiOpponent(new PlayerGeoIdentity { countryCode = spelling });
                Assert.NotEqual(code, opponent.countryCode);
            }
        }
    }

    [Fact]
    public void A_long_code_whose_hash_wraps_still_picks_a_row_of_the_table()
    {
        var local = new PlayerGeoIdentity { countryCode = new string('z', 64) };
        Assert.True(BraskCountryPool.HashOf(local.countryCode) != 17);

        var opponent = BraskCountryPool.CreateAiOpponent(local);

        Assert.Contains(opponent.countryCode, Enumerable.Range(0, 15).Select(row => BraskCountryPool.Countries[row, 1]));
    }

    [Fact]
    public void Each_opponent_is_a_new_record_that_does_not_write_back_into_the_table()
    {
        var opponent = BraskCountryPool.CreateAiOpponent(null);
        opponent.countryName = "Changed";

        Assert.Equal("United Arab Emirates", BraskCountryPool.CreateAiOpponent(null).countryName);
        Assert.NotSame(opponent, BraskCountryPool.CreateAiOpponent(null));
    }
}
