using System.Net;

namespace BraskGame.Server.Tests;

/// <summary>The rules the store keeps, on both stores: one SQLite writer, or PostgreSQL that several servers share at once.</summary>
public sealed class StoreRulesTests
{
    [Theory]
    [MemberData(nameof(StoreKinds.Both), MemberType = typeof(StoreKinds))]
    public async Task Email_addresses_are_unique_up_to_the_case_of_ascii_letters_only(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var owner = await server.Api.GuestAsync();
        var rival = await server.Api.GuestAsync();
        var longS = await server.Api.GuestAsync();

        var first = await server.Api.PostAsync("/auth/upgrade", new { email = "Sam@Example.com", password = "long enough" }, owner.Token);
        var folded = await server.Api.PostAsync("/auth/upgrade", new { email = "sAM@example.COM", password = "long enough" }, rival.Token);
        var other = await server.Api.PostAsync("/auth/upgrade", new { email = "\u017Fam@example.com", password = "long s password" }, longS.Token);
        var login = await server.Api.PostAsync("/auth/login", new { email = "SAM@EXAMPLE.COM", password = "long enough" });

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.Conflict, HttpStatusCode.OK), (first.Status, folded.Status, other.Status));
        Assert.Equal(owner.Id, login.Body.GetProperty("player").Str("id"));
        Assert.Equal("", (await server.Api.MeAsync(rival.Token)).Str("email"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.Both), MemberType = typeof(StoreKinds))]
    public async Task Registrations_of_one_address_at_once_leave_exactly_one_owner(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var guests = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.Api.GuestAsync()));

        var answers = await Task.WhenAll(guests.Select(guest =>
            server.Api.PostAsync("/auth/upgrade", new { email = "race@example.com", password = "long enough" }, guest.Token)));

        Assert.Single(answers, answer => answer.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(answer => answer.Status != HttpStatusCode.OK), answer => Assert.Equal(HttpStatusCode.Conflict, answer.Status));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.Both), MemberType = typeof(StoreKinds))]
    public async Task Upgrades_at_once_never_spend_more_than_the_player_has(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var guest = await server.Api.GuestAsync();
        string[] cards = ["Infantry", "Sniper", "Tank", "Helicopter", "ArmoredVehicle", "Drone", "AirDefense", "MissileStrike"];

        // 500 coins buy three upgrades at 150; the same card twice more finds its copies spent.
        var answers = await Task.WhenAll(cards.Concat(["Tank", "Tank"]).Select(card =>
            server.Api.PostAsync("/cards/upgrade", new { card }, guest.Token)));

        var me = await server.Api.MeAsync(guest.Token);
        Assert.Equal(3, answers.Count(answer => answer.Status == HttpStatusCode.OK));
        Assert.Equal(50, me.Int("gold"));
        Assert.Equal(cards.Length + 3, cards.Sum(card => me.Card(card).Int("level")));
        Assert.All(cards, card => Assert.Equal(me.Card(card).Int("level") == 2 ? 2 : 5, me.Card(card).Int("copies")));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.Both), MemberType = typeof(StoreKinds))]
    public async Task A_match_result_is_written_once_and_its_rewards_booked_once(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var one = await server.Api.GuestAsync();
        var two = await server.Api.GuestAsync();
        var matches = server.Service<MatchStore>();
        var first = new FinishedMatch("m-first", one.Id, two.Id, "One", "Two", Sides.Player1, MatchStatuses.Finished, 1_000, 5_000, Sides.Player1, Sides.Player1, 4);
        var second = first with { Id = "m-second", WinnerSide = Sides.Player2 };

        await matches.RecordAsync(first);
        var again = await Record.ExceptionAsync(() => matches.RecordAsync(first with { WinnerSide = Sides.Player2 }));
        await matches.RecordAsync(second);

        Assert.NotNull(again);
        var me = await server.Api.MeAsync(one.Token);
        Assert.Equal((1, 1, 100 + 25 + 500), (me.Int("wins"), me.Int("losses"), me.Int("gold")));
        var history = (await server.Api.GetAsync("/matches/history", one.Token)).Body.GetProperty("matches");
        // Ended at the same moment: the one stored later comes first.
        Assert.Equal(["m-second", "m-first"], history.EnumerateArray().Select(row => row.Str("id")));
        Assert.Equal(one.Id, history[1].Str("winner_id"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.Both), MemberType = typeof(StoreKinds))]
    public async Task Revoked_and_expired_tokens_are_refused(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, "--Brask:TokenLifetimeDays=0.00002");
        var kept = await server.Api.GuestAsync();
        var revoked = await server.Api.GuestAsync();
        var idle = await server.Api.GuestAsync();

        await server.Api.PostAsync("/auth/logout", "{}", revoked.Token);
        for (int i = 0; i < 4; i++)
        {
            await Task.Delay(500);
            Assert.Equal(HttpStatusCode.OK, (await server.Api.GetAsync("/me", kept.Token)).Status);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.GetAsync("/me", revoked.Token)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.GetAsync("/me", idle.Token)).Status);
    }
}
