using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

public sealed class OnlineRecordTests
{
    [Fact]
    public void A_match_assignment_reads_by_its_exact_keys_with_the_rival_card_levels()
    {
        const string text = "{\"matchId\":\"m-7\",\"side\":\"player2\",\"player1Id\":\"a\",\"player2Id\":\"b\"," +
            "\"opponent\":{\"id\":\"a\",\"displayName\":\"Rival\",\"level\":4,\"countryCode\":\"NO\"," +
            "\"cardStates\":[{\"kind\":\"Tank\",\"level\":3,\"copies\":2}]}," +
            "\"startAt\":1700000003000,\"serverTime\":1700000000000,\"serverSeq\":0,\"yourElixir\":5.5,\"status\":\"active\",\"Side\":\"x\"}";

        Assert.True(JsonFields.TryRead<BraskOnlineMatch>(text, out var match, out _));

        Assert.Equal(("m-7", "player2", 1700000003000L, 1700000000000L, 5.5f), (match.matchId, match.side, match.startAt, match.serverTime, match.yourElixir));
        Assert.Null(match.you);
        Assert.NotNull(match.opponent);
        Assert.Equal(("Rival", 4, "NO"), (match.opponent.displayName, match.opponent.level, match.opponent.countryCode));
        var card = Assert.Single(match.opponent.cardStates!);
        Assert.Equal(("Tank", 3, 2), (card.kind, card.level, card.copies));
    }

    [Fact]
    public void A_profile_writes_its_fields_in_order()
    {
        var player = new BraskOnlinePlayer { id = "p", level = 2, cardStates = [new BraskOnlineCardState { kind = "Drone", level = 1, copies = 4 }] };

        Assert.Equal(
            "{\"id\":\"p\",\"displayName\":null,\"email\":null,\"level\":2,\"trophies\":0,\"xp\":0,\"gold\":0,\"gems\":0," +
            "\"wins\":0,\"losses\":0,\"draws\":0,\"countryCode\":null,\"countryName\":null,\"regionName\":null,\"cityName\":null," +
            "\"cardStates\":[{\"kind\":\"Drone\",\"level\":1,\"copies\":4}]}",
            JsonFields.Write(player));
    }
}
