using System.Numerics;

namespace BraskGame;

/// <summary>
/// One look at the field from one side, taken from what the battle shows both players: where every
/// unit and building stands, its kind and its health. Nothing hidden (the rival's energy, hand or
/// choice of targets) goes into it. Reused between looks, so reading allocates nothing.
/// </summary>
public sealed class BraskFieldReading
{
    /// <summary>How far short of the own half (in z, from the river's middle) a rival unit already counts as coming.</summary>
    public const float ThreatMargin = 1f;
    /// <summary>Own units this near a rival lead (horizontally) count as standing up to it.</summary>
    public const float DefenceReach = 7f;
    /// <summary>Worth of a building in a strike's sum: what the strike costs, scaled by the share of health it takes.</summary>
    private const float BuildingWorth = 6f;

    public readonly BraskLaneReading Left = new() { side = -1 };
    public readonly BraskLaneReading Right = new() { side = 1 };

    public TeamId own;
    /// <summary>+1 when the own half is at positive z, -1 when at negative z.</summary>
    public float forward = 1f;
    public BraskBuilding? ownCommandCenter;
    public Vector3 strikePoint;
    public float strikeValue;

    public BraskLaneReading Lane(float x) => x < 0f ? Left : Right;

    /// <summary>How deep a point lies in the own half: positive on the own side of the river's middle.</summary>
    public float Depth(Vector3 position) => position.Z * forward;

    public void Read(BraskMatchController match, TeamId ownTeam, float strikeRadius, float strikeDamage)
    {
        own = ownTeam;
        forward = ownTeam == TeamId.Remote ? 1f : -1f;
        Left.Clear();
        Right.Clear();
        ownCommandCenter = null;
        var targets = match.Targets;
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (!target.Exists || !target.IsAlive) continue;
            if (target is BraskBuilding building) ReadBuilding(building);
            else if (target is BraskUnit unit && unit.team != own) ReadRivalUnit(unit);
        }
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is BraskUnit { IsAlive: true } unit && unit.Exists && unit.team == own) ReadOwnUnit(unit);
        FindBestStrike(targets, strikeRadius, strikeDamage);
    }

    /// <summary>An energy-like worth of a unit: its card's cost times the health fraction it has left.</summary>
    public static float Worth(BraskUnit unit) => unit.stats.energyCost * unit.Health01;

    private void ReadBuilding(BraskBuilding building)
    {
        bool ours = building.team == own;
        if (building.isCommandCenter)
        {
            if (ours) ownCommandCenter = building;
            return;
        }
        var lane = Lane(building.Transform.Position.X);
        if (ours) lane.ownTower = building;
        else lane.rivalTower = building;
    }

    private void ReadRivalUnit(BraskUnit unit)
    {
        var position = unit.Transform.Position;
        float worth = Worth(unit);
        bool flies = unit.CombatClass == TargetClass.Air;
        float depth = Depth(position);
        if (depth < -ThreatMargin) return;
        var lane = Lane(position.X);
        if (flies)
        {
            lane.airThreat += worth;
            if (!lane.hasAirLead || depth > Depth(lane.airLead)) lane.airLead = position;
            lane.hasAirLead = true;
            return;
        }
        lane.groundThreat += worth;
        lane.groundThreatHealth += unit.health;
        if (!lane.hasGroundLead || depth > Depth(lane.groundLead)) lane.groundLead = position;
        lane.hasGroundLead = true;
    }

    private void ReadOwnUnit(BraskUnit unit)
    {
        var position = unit.Transform.Position;
        float worth = Worth(unit);
        var lane = Lane(position.X);
        if (Depth(position) < -BraskUnit.RiverHalfWidth) lane.pushStrength += worth;
        CountDefence(Left, unit.stats.targetClasses, position, worth);
        CountDefence(Right, unit.stats.targetClasses, position, worth);
    }

    private static void CountDefence(BraskLaneReading lane, TargetClass hits, Vector3 position, float worth)
    {
        if (lane.hasGroundLead && (hits & TargetClass.Ground) != 0 && Near(position, lane.groundLead)) lane.groundDefence += worth;
        if (lane.hasAirLead && (hits & TargetClass.Air) != 0 && Near(position, lane.airLead)) lane.airDefence += worth;
    }

    private static bool Near(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz <= DefenceReach * DefenceReach;
    }

    /// <summary>The rival unit around which a strike would take the most worth off the field.</summary>
    private void FindBestStrike(IReadOnlyList<BraskCombatTarget> targets, float radius, float damage)
    {
        strikeValue = 0f;
        float radiusSquared = radius * radius;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not BraskUnit { IsAlive: true } centre || !centre.Exists || centre.team == own) continue;
            var at = centre.Transform.Position;
            float value = 0f;
            for (int j = 0; j < targets.Count; j++)
            {
                var other = targets[j];
                if (!other.Exists || !other.IsAlive || other.team == own) continue;
                var p = other.Transform.Position;
                float dx = p.X - at.X;
                float dz = p.Z - at.Z;
                if (dx * dx + dz * dz > radiusSquared) continue;
                if (other is BraskUnit hit) value += Worth(hit) * MathF.Min(1f, damage / MathF.Max(1f, hit.health));
                else value += BuildingWorth * MathF.Min(1f, damage / MathF.Max(1f, other.maxHealth));
            }
            if (value <= strikeValue) continue;
            strikeValue = value;
            strikePoint = new Vector3(at.X, 0f, at.Z);
        }
    }
}
