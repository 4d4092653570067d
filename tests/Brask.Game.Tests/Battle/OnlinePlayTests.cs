using System.Numerics;

namespace BraskGame.Tests.Battle;

public sealed class OnlinePlayTests : BattleFixture
{
    private sealed class FakeOnlineClient : IBraskOnlineClient
    {
        public bool InOnlineMatch { get; set; } = true;
        public float ServerElixir { get; set; } = 5f;
        public long MatchStartAt { get; set; } = 1_000_000;
        public long ServerNow { get; set; } = 1_000_000;
        public long TickHorizon { get; set; } = long.MaxValue;

        /// <summary>The scene whose frames move the server's clock on.</summary>
        public Platform.FrameClock? Frames { get; set; }
        public bool AcceptPlays { get; set; } = true;
        public float LocalFactor { get; set; } = 1f;
        public float RemoteFactor { get; set; } = 1f;
        public List<(UnitKind Kind, Vector3 Position)> Sent { get; } = new();

        public long GetServerNowMs() => ServerNow + (long)((Frames?.Time ?? 0f) * 1000f);

        public bool SendPlay(UnitKind kind, Vector3 localPosition)
        {
            Sent.Add((kind, localPosition));
            return AcceptPlays;
        }

        public float ApplyOnlineCardLevel(UnitStats stats, bool localOwner) => localOwner ? LocalFactor : RemoteFactor;

        public event Action<BraskOnlinePlayEvent>? PlayReceived { add { } remove { } }

        public event Action? ServerMatchFinished { add { } remove { } }

        public string LastRewardSummary => "";

        public void FlushPendingPlays() { }

        public void ReportResult(MatchOutcome outcome) { }

        public PlayerGeoIdentity? OpponentIdentity() => null;
    }

    // What the step that applies a play adds before it: relayed plays set energy only for their owner.
    private const float OneStepOfEnergy = 0.36f / 60f;

    private readonly FakeOnlineClient client = new();

    public OnlinePlayTests() => client.Frames = Scene.Clock;

    /// <summary>Runs frames until the battle has taken one more step.</summary>
    private void StepOnce(BraskMatchController match)
    {
        long tick = match.Tick;
        Assert.True(RunUntil(() => match.Tick > tick, 10), "the battle took no step");
    }

    private BraskMatchController CreateOnlineController()
    {
        var match = CreateController();
        match.ConfigureOnline(client);
        return match;
    }

    private static BraskOnlinePlayEvent Play(string? card, bool isLocal, Vector3 position, float elixir = 0f) =>
        new() { card = card, isLocal = isLocal, position = position, localElixir = elixir, serverSeq = 1 };

    private static BraskOnlinePlayEvent PlayAt(long tick, int seq, string card, bool isLocal, Vector3 position) =>
        new() { card = card, isLocal = isLocal, position = position, serverSeq = seq, tick = tick };

    [Fact]
    public void A_tap_only_sends_the_play_and_spends_nothing_until_the_server_echoes_it()
    {
        var match = CreateOnlineController();
        match.SelectUnit(UnitKind.Tank);

        Assert.True(match.TryDeployPlayerUnit(new Vector3(1f, 0f, -4f)));

        Assert.Equal([(UnitKind.Tank, new Vector3(1f, 0f, -4f))], client.Sent);
        Assert.Equal(5f, match.playerEnergy);
        Assert.Empty(match.Targets);
        Assert.Contains(UnitKind.Tank, match.PlayerDeck.Hand);
        Assert.Equal(UnitKind.Tank, match.SelectedUnit);

        match.ApplyOnlinePlay(Play("Tank", isLocal: true, new Vector3(1f, 0f, -4f), elixir: 0.25f));
        Assert.Empty(match.Targets);
        StepOnce(match);

        Assert.Equal(0.25f, match.playerEnergy);
        var tank = Assert.IsType<BraskUnit>(Assert.Single(match.Targets));
        Assert.Equal((TeamId.Local, new Vector3(1f, 0.58f, -4f)), (tank.team, tank.Transform.Position));
        Assert.DoesNotContain(UnitKind.Tank, match.PlayerDeck.Hand);
        Assert.Equal(UnitKind.Infantry, match.SelectedUnit);
    }

    [Fact]
    public void A_refused_send_and_an_unaffordable_card_both_return_false()
    {
        var match = CreateOnlineController();
        client.AcceptPlays = false;
        Assert.False(match.TryDeployPlayerUnit(new Vector3(0f, 0f, -4f)));

        match.SelectUnit(UnitKind.Tank);
        match.playerEnergy = 4f;
        Assert.False(match.TryDeployPlayerUnit(new Vector3(0f, 0f, -4f)));
        Assert.Single(client.Sent);
    }

    [Fact]
    public void A_rival_play_spawns_a_remote_unit_scaled_by_the_rival_level_and_leaves_energy_and_deck_alone()
    {
        var match = CreateOnlineController();
        client.RemoteFactor = 1.16f;
        client.LocalFactor = 3f;

        match.ApplyOnlinePlay(Play("Sniper", isLocal: false, new Vector3(-3f, 0f, 4f), elixir: 9f));
        StepOnce(match);

        var sniper = Assert.IsType<BraskUnit>(Assert.Single(match.Targets));
        Assert.Equal((TeamId.Remote, new Vector3(-3f, 0.58f, 4f)), (sniper.team, sniper.Transform.Position));
        Assert.Equal(85f * 1.16f, sniper.maxHealth, 3);
        Assert.Equal(52f * 1.16f, sniper.stats.damage, 3);
        Assert.Equal(5f + OneStepOfEnergy, match.playerEnergy, 5);
        Assert.Contains(UnitKind.Sniper, match.PlayerDeck.Hand);
    }

    [Fact]
    public void A_relayed_strike_damages_the_other_side_and_the_local_collection_is_not_used()
    {
        var collection = BraskCardCollection.Load();
        collection.Get(UnitKind.Tank)!.level = 5;
        collection.Save();
        var match = CreateOnlineController();
        var own = CreateDummy(match, TeamId.Local, new Vector3(0f, 0.8f, -4f), health: 500f);

        match.ApplyOnlinePlay(Play("MissileStrike", isLocal: false, new Vector3(0f, 0f, -4f)));
        match.ApplyOnlinePlay(Play("Tank", isLocal: true, new Vector3(5f, 0f, -8f), elixir: 3f));
        StepOnce(match);

        Assert.Equal(320f, own.health);
        var tank = Assert.IsType<BraskUnit>(match.Targets[^1]);
        Assert.Equal(430f, tank.maxHealth);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("tank")]
    [InlineData("TANK")]
    [InlineData(" Tank")]
    [InlineData("2")]
    [InlineData("Tank, Sniper")]
    [InlineData("Catapult")]
    public void Plays_whose_card_is_not_exactly_a_kind_name_are_ignored(string? card)
    {
        var match = CreateOnlineController();

        match.ApplyOnlinePlay(Play(card, isLocal: true, new Vector3(0f, 0f, -4f), elixir: 1f));
        StepOnce(match);

        Assert.Empty(match.Targets);
        Assert.Equal(5f + OneStepOfEnergy, match.playerEnergy, 5);
    }

    [Fact]
    public void A_play_at_a_point_that_is_no_number_is_ignored()
    {
        var match = CreateOnlineController();

        match.ApplyOnlinePlay(Play("Tank", isLocal: false, new Vector3(float.NaN, 0f, 4f)));
        StepOnce(match);

        Assert.Empty(match.Targets);
    }

    [Fact]
    public void Plays_are_ignored_offline_and_when_absent()
    {
        var match = CreateController();

        match.ApplyOnlinePlay(Play("Tank", isLocal: false, new Vector3(0f, 0f, 4f)));
        match.ApplyOnlinePlay(null);
        Run(2);

        Assert.Empty(match.Targets);
    }

    [Theory]
    [InlineData(12f, 10f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 5f + OneStepOfEnergy)]
    public void Server_energy_is_kept_in_range(float reported, float expected)
    {
        var match = CreateOnlineController();

        match.ApplyOnlinePlay(Play("Drone", isLocal: true, new Vector3(0f, 0f, -4f), elixir: reported));
        StepOnce(match);

        Assert.Equal(expected, match.playerEnergy, 5);
    }

    [Fact]
    public void Before_the_server_start_time_the_clock_and_energy_wait_and_taps_are_refused()
    {
        client.ServerElixir = 3f;
        client.MatchStartAt = client.ServerNow + 500;
        var match = CreateOnlineController();
        Assert.True(match.OnlineMode);
        Assert.Equal(3f, match.playerEnergy);

        Run(20);
        Assert.Equal(180f, match.RemainingTime);
        Assert.Equal(3f, match.playerEnergy);
        Assert.False(match.TryDeployPlayerUnit(new Vector3(0f, 0f, -4f)));
        Assert.Empty(client.Sent);

        Run(20);
        Assert.True(match.RemainingTime < 180f);
        Assert.True(match.playerEnergy > 3f);
        Assert.True(match.TryDeployPlayerUnit(new Vector3(0f, 0f, -4f)));
    }

    [Fact]
    public void Plays_take_effect_at_their_tick_in_sequence_order_and_the_battle_waits_at_the_horizon()
    {
        var match = CreateOnlineController();
        client.Frames = null;
        client.TickHorizon = 20;
        match.ApplyOnlinePlay(PlayAt(12, seq: 3, "Drone", isLocal: false, new Vector3(2f, 0f, 4f)));
        match.ApplyOnlinePlay(PlayAt(12, seq: 2, "Tank", isLocal: false, new Vector3(-2f, 0f, 4f)));
        match.ApplyOnlinePlay(PlayAt(5, seq: 1, "Sniper", isLocal: false, new Vector3(0f, 0f, 5f)));

        ServerTimeAfterStart(190);
        Assert.Equal(11, match.Tick);
        Assert.Equal([UnitKind.Sniper], match.Targets.Select(target => ((BraskUnit)target).Kind));
        Assert.Equal(new Vector3(0f, 0.58f, 5f), match.Targets[0].Transform.Position);
        ServerTimeAfterStart(205);
        Assert.Equal([UnitKind.Sniper, UnitKind.Tank, UnitKind.Drone], match.Targets.Select(target => ((BraskUnit)target).Kind));

        ServerTimeAfterStart(1000);
        Assert.Equal(20, match.Tick);
        Assert.Equal(180f - 20f / 60f, match.RemainingTime, 4);
        client.TickHorizon = 30;
        Run(1);
        Assert.Equal(30, match.Tick);
    }

    private void ServerTimeAfterStart(long milliseconds)
    {
        client.ServerNow = client.MatchStartAt + milliseconds;
        Run(1);
    }

    [Fact]
    public void A_client_that_is_not_in_a_match_leaves_the_battle_offline()
    {
        client.InOnlineMatch = false;
        var match = CreateOnlineController();

        Assert.False(match.OnlineMode);
        Assert.True(match.TryDeployPlayerUnit(new Vector3(0f, 0f, -4f)));
        Assert.Empty(client.Sent);
    }
}
