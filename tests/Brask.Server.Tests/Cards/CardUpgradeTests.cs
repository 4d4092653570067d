using System.Net;

namespace BraskGame.Server.Tests;

public sealed class CardUpgradeTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task An_upgrade_charges_coins_and_copies_and_raises_the_level()
    {
        var guest = await server.Api.GuestAsync();

        var answer = await server.Api.PostAsync("/cards/upgrade", new { card = "Tank" }, guest.Token);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("Tank", answer.Body.Str("upgraded"));
        var player = answer.Body.GetProperty("player");
        Assert.Equal(350, player.Int("gold"));
        Assert.Equal((2, 2), (player.Card("Tank").Int("level"), player.Card("Tank").Int("copies")));
        Assert.Equal((1, 5), (player.Card("Drone").Int("level"), player.Card("Drone").Int("copies")));
    }

    [Fact]
    public async Task A_second_upgrade_without_enough_copies_names_the_copies()
    {
        var guest = await server.Api.GuestAsync();
        await server.Api.PostAsync("/cards/upgrade", new { card = "Sniper" }, guest.Token);

        var answer = await server.Api.PostAsync("/cards/upgrade", new { card = "Sniper" }, guest.Token);

        Assert.Equal(HttpStatusCode.Conflict, answer.Status);
        Assert.Contains("2 more copies", answer.Error);
        Assert.DoesNotContain("gold", answer.Error);
        var me = await server.Api.MeAsync(guest.Token);
        Assert.Equal((350, 2, 2), (me.Int("gold"), me.Card("Sniper").Int("level"), me.Card("Sniper").Int("copies")));
    }

    [Fact]
    public async Task An_upgrade_without_enough_coins_names_the_coins()
    {
        var guest = await server.Api.GuestAsync();
        server.Execute("UPDATE players SET gold = 149 WHERE id = @id", ("@id", guest.Id));

        var answer = await server.Api.PostAsync("/cards/upgrade", new { card = "Drone" }, guest.Token);

        Assert.Equal(HttpStatusCode.Conflict, answer.Status);
        Assert.Contains("1 more coin (costs 150, have 149)", answer.Error);
        Assert.Equal(1, (await server.Api.MeAsync(guest.Token)).Card("Drone").Int("level"));
    }

    [Theory]
    [InlineData("{\"card\":\"tank\"}", "unknown card")]
    [InlineData("{\"card\":\"Castle\"}", "unknown card")]
    [InlineData("{\"card\":\"\"}", "no card named")]
    [InlineData("{}", "no card named")]
    public async Task An_unknown_card_is_refused(string body, string error)
    {
        var guest = await server.Api.GuestAsync();

        var answer = await server.Api.SendAsync(HttpMethod.Post, "/cards/upgrade", body, guest.Token);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(error, answer.Error);
        Assert.Equal(500, (await server.Api.MeAsync(guest.Token)).Int("gold"));
    }
}
