using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

public sealed class BootstrapOnlineTests : BootstrapFixture
{
    private BootstrapFakeOnlineClient? client;

    private BraskPrototypeBootstrap StartOnlineBattle(Action<BootstrapFakeOnlineClient>? prepare = null) =>
        StartBattle(main =>
        {
            client = main.AddComponent<BootstrapFakeOnlineClient>();
            prepare?.Invoke(client);
        });

    private static BraskOnlinePlayEvent Play(string card, bool isLocal, Vector3 position, int seq) =>
        new() { card = card, isLocal = isLocal, position = position, localElixir = 2f, serverSeq = seq };

    [Fact]
    public void Online_the_computer_opponent_never_plays()
    {
        var bootstrap = StartOnlineBattle();

        Assert.True(bootstrap.onlineMode);
        Assert.True(bootstrap.match!.OnlineMode);
        Assert.False(bootstrap.SceneObject.GetComponent<BraskEnemyAI>()!.Enabled);
        RunSeconds(20f);
        Assert.DoesNotContain(bootstrap.match.Targets, target => target is BraskUnit);
    }

    [Fact]
    public void Online_the_result_is_reported_to_the_server_once_and_nothing_is_booked_locally()
    {
        var bootstrap = StartOnlineBattle();
        int copiesBefore = BraskCardCollection.Load().cards.Sum(card => card.copies);

        bootstrap.match!.FinishMatch(MatchOutcome.LocalWin);
        bootstrap.OnMatchFinished(MatchOutcome.LocalWin);

        Assert.Equal([MatchOutcome.LocalWin], client!.Reported);
        Assert.Equal("Saving match on server...", bootstrap.cardRewardMessage);
        Assert.Equal(0, BraskPlayerProgress.Load().wins);
        Assert.Equal(copiesBefore, BraskCardCollection.Load().cards.Sum(card => card.copies));

        client.FinishOnServer("+40 coins, +30 XP");
        Assert.Equal("+40 coins, +30 XP", bootstrap.cardRewardMessage);
    }

    [Fact]
    public void Plays_that_reached_the_client_before_the_arena_was_built_are_on_the_field_after_the_first_frame()
    {
        var bootstrap = StartOnlineBattle(fake =>
        {
            fake.Receive(Play("Tank", isLocal: false, new Vector3(2f, 0f, 4f), seq: 1));
            fake.Receive(Play("Infantry", isLocal: true, new Vector3(-1f, 0f, -3f), seq: 2));
        });

        var units = Units(bootstrap.match!);
        Assert.Equal(["Remote_Tank", "Local_Infantry"], units.Select(unit => unit.SceneObject.Name));
        // Spawned while the arena was built, so the unit has had at most the one update of that frame.
        Assert.True(Vector3.Distance(new Vector3(2f, 0.58f, 4f), units[0].Transform.Position) < 0.1f, $"{units[0].Transform.Position}");
        Assert.InRange(bootstrap.match!.playerEnergy, 2f, 2.05f);

        client!.Receive(Play("Drone", isLocal: false, new Vector3(0f, 0f, 5f), seq: 3));
        Assert.Equal(2, Units(bootstrap.match).Count);
        Frame();
        Assert.Equal(3, Units(bootstrap.match).Count);
    }

    [Fact]
    public void Online_the_rivals_identity_comes_from_the_match_not_from_the_country_pool()
    {
        var bootstrap = StartOnlineBattle(fake => fake.Opponent = new PlayerGeoIdentity { countryName = "Jordan", countryCode = "JO" });
        bootstrap.geo!.OverrideIdentity("Egypt", "EG", "Cairo", "Cairo");
        Frame();

        Assert.Equal("EG", bootstrap.matchIdentity!.LocalPlayer!.countryCode);
        Assert.Equal("JO", bootstrap.matchIdentity.RemotePlayer!.countryCode);
        Assert.False(bootstrap.remoteIdentitySeeded);
    }

    [Fact]
    public void A_tap_online_sends_the_play_and_spawns_nothing_until_it_is_relayed()
    {
        var bootstrap = StartOnlineBattle();

        Pointer.QueueTap(270f, 640f);
        Frame();

        var (kind, position) = Assert.Single(client!.Sent);
        Assert.Equal(bootstrap.match!.SelectedUnit, kind);
        Assert.True(position.Z < -0.6f);
        Assert.Empty(Units(bootstrap.match));
    }

    [Fact]
    public void A_sent_play_shows_a_waiting_ring_at_once_until_its_relay_puts_the_card_on_the_field()
    {
        var bootstrap = StartOnlineBattle();
        var kind = bootstrap.match!.SelectedUnit;

        Pointer.QueueTap(270f, 640f);
        Frame();
        var (_, position) = Assert.Single(client!.Sent);
        var ring = Assert.Single(Scene.Objects, item => item.Name == BraskPendingPlayMarkers.MarkerName && item.ActiveSelf);
        Assert.Equal((position.X, position.Z), (ring.Transform.Position.X, ring.Transform.Position.Z));

        client.Receive(new BraskOnlinePlayEvent { card = kind.ToString(), isLocal = true, position = position, localElixir = 1f, serverSeq = 1, tick = bootstrap.match.Tick + 3 });
        Frame();
        Assert.True(ring.ActiveSelf, "the ring waits for the play's tick");
        for (int i = 0; i < 10 && ring.ActiveSelf; i++) Frame();
        Assert.False(ring.ActiveSelf, "the relayed card took the ring's place");
        Assert.Single(Units(bootstrap.match));

        bootstrap.match.playerEnergy = bootstrap.match.maxEnergy;
        Pointer.QueueTap(300f, 640f);
        Frame();
        Assert.Equal(1, bootstrap.PendingPlays.Count);
        client.Reject("not enough energy");
        Assert.Equal(0, bootstrap.PendingPlays.Count);
    }

    [Fact]
    public void Tearing_the_battle_down_unsubscribes_it_from_the_online_client()
    {
        var bootstrap = StartOnlineBattle();
        Assert.Equal((1, 1), (client!.PlayListeners, client.FinishListeners));

        bootstrap.Remove();
        Frame();

        Assert.Equal((0, 0), (client.PlayListeners, client.FinishListeners));
    }

    [Fact]
    public void A_client_that_is_not_in_a_match_leaves_the_battle_offline()
    {
        var bootstrap = StartOnlineBattle(fake => fake.InOnlineMatch = false);

        Assert.False(bootstrap.onlineMode);
        Assert.True(bootstrap.SceneObject.GetComponent<BraskEnemyAI>()!.Enabled);
        Assert.Equal(0, client!.PlayListeners);
    }
}
