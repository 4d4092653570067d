using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>
/// Keeps a fixed number of live units on the field, half on each side, by spawning through the
/// match controller as units die. Units spawn on their own half between base and river, so that
/// both sides meet at the crossings and fight.
/// </summary>
internal sealed class UnitKeeper(BraskMatchController match, int liveUnits)
{
    private static readonly UnitKind[] FightingKinds =
    [
        UnitKind.Infantry, UnitKind.Sniper, UnitKind.Tank, UnitKind.Helicopter,
        UnitKind.ArmoredVehicle, UnitKind.Drone, UnitKind.AirDefense,
    ];

    private int nextKind;

    public int Spawned { get; private set; }

    public int LiveUnits => Count(TeamId.Local) + Count(TeamId.Remote);

    /// <summary>Spawns what each side lacks; returns how many units were spawned.</summary>
    public int TopUp()
    {
        int spawned = TopUp(TeamId.Local) + TopUp(TeamId.Remote);
        Spawned += spawned;
        return spawned;
    }

    private int TopUp(TeamId team)
    {
        int missing = liveUnits / 2 - Count(team);
        for (int i = 0; i < missing; i++)
        {
            var stats = UnitStats.Create(FightingKinds[nextKind++ % FightingKinds.Length]);
            float side = team == TeamId.Local ? -1f : 1f;
            var position = new Vector3(Engine.Random.Range(-5.5f, 5.5f), 0f, side * Engine.Random.Range(1.6f, 5.6f));
            match.SpawnUnit(team, stats, position);
        }
        return Math.Max(0, missing);
    }

    private int Count(TeamId team)
    {
        int live = 0;
        var targets = match.Targets;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is BraskUnit { IsAlive: true, Exists: true } unit && unit.team == team) live++;
        return live;
    }
}
