using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

public sealed class MatchControllerDeployTests : BattleFixture
{
    [Fact]
    public void A_new_controller_is_the_instance_with_a_full_clock_and_the_first_hand_card_selected()
    {
        var match = CreateController();

        Assert.Same(match, BraskMatchController.Instance);
        Assert.Equal(180f, match.RemainingTime);
        Assert.Equal(5f, match.playerEnergy);
        Assert.Equal(UnitKind.Infantry, match.SelectedUnit);
        Assert.NotNull(match.Collection);
    }

    [Fact]
    public void The_instance_is_gone_once_its_controller_is_torn_down()
    {
        var match = CreateController();

        match.SceneObject.Destroy();
        Scene.Frame(FrameTime);

        Assert.Null(BraskMatchController.Instance);
    }

    [Theory]
    [InlineData(-0.6f, true)]
    [InlineData(-0.59f, false)]
    [InlineData(0f, false)]
    [InlineData(4f, false)]
    [InlineData(-8.9f, true)]
    [InlineData(float.NaN, false)]
    public void Only_the_local_half_accepts_a_deploy(float z, bool accepted)
    {
        var match = CreateController();

        Assert.Equal(accepted, match.TryDeployPlayerUnit(new Vector3(40f, 0f, z)));

        Assert.Equal(accepted ? 3f : 5f, match.playerEnergy, 4);
        Assert.Equal(accepted ? 1 : 0, match.Targets.Count);
    }

    [Theory]
    [InlineData(float.NaN, -3f)]
    [InlineData(float.PositiveInfinity, -3f)]
    [InlineData(0f, float.NegativeInfinity)]
    public void A_point_that_is_no_number_is_refused(float x, float z)
    {
        var match = CreateController();

        Assert.False(match.TryDeployPlayerUnit(new Vector3(x, 0f, z)));
        Assert.Empty(match.Targets);
    }

    [Theory]
    [InlineData(4.9995f, true)]
    [InlineData(4.998f, false)]
    public void A_card_is_affordable_within_a_thousandth_of_its_cost(float energy, bool accepted)
    {
        var match = CreateController();
        match.SelectUnit(UnitKind.Tank);
        match.playerEnergy = energy;

        Assert.Equal(accepted, match.TryDeployPlayerUnit(new Vector3(0f, 0f, -5f)));

        Assert.Equal(accepted ? energy - 5f : energy, match.playerEnergy, 5);
        if (accepted) Assert.True(match.playerEnergy < 0f);
    }

    [Fact]
    public void A_deploy_spawns_the_unit_over_the_point_then_cycles_the_deck_and_selects_slot_zero()
    {
        var match = CreateController();
        match.SelectUnit(UnitKind.Sniper);

        Assert.True(match.TryDeployPlayerUnit(new Vector3(1f, 0f, -4f)));

        var sniper = Assert.IsType<BraskUnit>(Assert.Single(match.Targets));
        Assert.Equal("Local_Sniper", sniper.SceneObject.Name);
        Assert.Equal(new Vector3(1f, 0.58f, -4f), sniper.Transform.Position);
        Assert.Equal(new Vector3(1.22f), sniper.Transform.LocalScale);
        Assert.Equal(85f, sniper.health);
        Assert.Equal([UnitKind.Infantry, UnitKind.ArmoredVehicle, UnitKind.Tank, UnitKind.Helicopter], match.PlayerDeck.Hand);
        Assert.Equal(UnitKind.Infantry, match.SelectedUnit);
        Assert.Equal(2f, match.playerEnergy, 4);
    }

    [Theory]
    [InlineData(UnitKind.Helicopter, 1.55f, 1.15f, 2.0f)]
    [InlineData(UnitKind.Drone, 1.55f, 1.15f, 2.0f)]
    [InlineData(UnitKind.Tank, 0.58f, 1.28f, 1.5f)]
    [InlineData(UnitKind.AirDefense, 0.58f, 1.28f, 1.5f)]
    [InlineData(UnitKind.Infantry, 0.58f, 1.22f, 1.5f)]
    [InlineData((UnitKind)9, 0.58f, 1.22f, 1.5f)]
    public void Spawned_units_stand_at_their_height_and_scale_with_a_health_bar(UnitKind kind, float height, float scale, float barHeight)
    {
        var match = CreateController();

        var unit = match.SpawnUnit(TeamId.Remote, UnitStats.Create(kind), new Vector3(2f, 0f, 3f));

        Assert.Equal("Remote_" + kind, unit.SceneObject.Name);
        Assert.Equal(new Vector3(2f, height, 3f), unit.Transform.Position);
        Assert.Equal(new Vector3(scale), unit.Transform.LocalScale);
        var bar = unit.GetComponent<BraskWorldHealthBar>();
        Assert.NotNull(bar);
        Assert.Same(unit, bar.target);
        Assert.Equal(new Vector3(0f, barHeight, 0f), bar.worldOffset);
    }

    [Fact]
    public void Selecting_a_card_outside_the_hand_keeps_the_selection()
    {
        var match = CreateController();
        match.SelectUnit(UnitKind.Tank);

        match.SelectUnit(UnitKind.Drone);

        Assert.Equal(UnitKind.Tank, match.SelectedUnit);
    }

    [Fact]
    public void The_local_card_levels_scale_an_offline_deploy()
    {
        var collection = BraskCardCollection.Load();
        collection.Get(UnitKind.Tank)!.level = 3;
        collection.Save();
        var match = CreateController();
        match.SelectUnit(UnitKind.Tank);

        match.TryDeployPlayerUnit(new Vector3(0f, 0f, -5f));

        var tank = Assert.IsType<BraskUnit>(Assert.Single(match.Targets));
        Assert.Equal(430f * 1.16f, tank.maxHealth, 2);
        Assert.Equal(64f * 1.16f, tank.stats.damage, 2);
        Assert.Equal(4.8f, tank.stats.attackRange);
    }

    [Fact]
    public void A_missile_strike_deploy_damages_without_spawning_and_still_costs_and_cycles()
    {
        var match = CreateController();
        var enemy = CreateDummy(match, TeamId.Remote, new Vector3(0f, 0.8f, -3f), health: 500f);
        CycleUntilInHand(match, UnitKind.MissileStrike);
        match.SelectUnit(UnitKind.MissileStrike);
        match.playerEnergy = 10f;

        Assert.True(match.TryDeployPlayerUnit(new Vector3(0f, 0f, -3f)));

        Assert.Equal(320f, enemy.health);
        Assert.Single(match.Targets);
        Assert.Equal(4f, match.playerEnergy, 4);
        Assert.DoesNotContain(UnitKind.MissileStrike, match.PlayerDeck.Hand);
    }

    [Fact]
    public void Nothing_is_deployed_after_the_match_has_ended()
    {
        var match = CreateController();
        match.FinishMatch(MatchOutcome.RemoteWin);

        Assert.False(match.TryDeployPlayerUnit(new Vector3(0f, 0f, -5f)));
        Assert.Empty(match.Targets);
    }

    [Fact]
    public void Register_ignores_none_and_repeats()
    {
        var match = CreateController();
        var tower = CreateDummy(match, TeamId.Remote, new Vector3(0f, 0.8f, 5f));

        match.Register(null);
        match.Register(tower);

        Assert.Same(tower, Assert.Single(match.Targets));
    }

    private static void CycleUntilInHand(BraskMatchController match, UnitKind kind)
    {
        while (!match.PlayerDeck.Contains(kind)) match.PlayerDeck.Cycle(match.PlayerDeck.Hand[0]);
    }
}
