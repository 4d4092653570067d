using System.Numerics;

namespace BraskGame.Tests.Battle;

/// <summary>
/// The rules' own steady step, without the game's presentation: once the shot pool has grown to what
/// the fight needs, ticks of walking, searching, shooting, striking and landing allocate nothing.
/// </summary>
public sealed class SteadyFightAllocationTests : BattleFixture
{
    private const float Immortal = 1e12f;

    private static readonly UnitKind[] FightingKinds =
    [
        UnitKind.Infantry, UnitKind.Sniper, UnitKind.Tank, UnitKind.Helicopter,
        UnitKind.ArmoredVehicle, UnitKind.Drone, UnitKind.AirDefense,
    ];

    private static int hits;

    public SteadyFightAllocationTests()
    {
        BraskBattlePresentation.Uninstall();
        BraskBattleEvents.Hit += CountHit;
    }

    protected override void Release()
    {
        BraskBattleEvents.Hit -= CountHit;
        BraskBattlePresentation.Install();
    }

    [Fact]
    public void Steady_ticks_of_a_fight_in_full_swing_allocate_nothing()
    {
        var match = CreateImmortalFight();
        Run(900);
        hits = 0;

        long allocated = SteadyAllocation.LeastOf(() => Run(600));

        Assert.Equal(0, allocated);
        Assert.False(match.MatchEnded);
        Assert.Equal(0, (match.Tick - 900) % 600);
        Assert.True(match.Tick >= 1500, $"the battle stepped to tick {match.Tick} only");
        Assert.True(hits > 100, $"only {hits} hits while measured");
    }

    /// <summary>Both bases and two of every fighting kind a side, none of which can die, on a clock that never runs out.</summary>
    private BraskMatchController CreateImmortalFight()
    {
        var match = CreateController();
        match.RemainingTime = float.MaxValue;
        var (local, remote) = CreateBases(match);
        foreach (var building in local.Concat(remote)) building.Initialize(building.team, Immortal);
        for (int i = 0; i < 2 * FightingKinds.Length; i++)
            foreach (var team in new[] { TeamId.Local, TeamId.Remote })
            {
                var stats = UnitStats.Create(FightingKinds[i % FightingKinds.Length]);
                stats.maxHealth = Immortal;
                float side = team == TeamId.Local ? -1f : 1f;
                match.SpawnUnit(team, stats, new Vector3(-6f + i * 0.9f, 0f, side * (2f + i % 3)));
            }
        return match;
    }

    private static void CountHit(Vector3 at, UnitKind kind) => hits++;
}
