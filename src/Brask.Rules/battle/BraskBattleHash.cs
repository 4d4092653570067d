using System.Numerics;

namespace BraskGame;

/// <summary>
/// A 64-bit FNV-1a hash of a battle's state as the server's frame sees it: the tick, how the match
/// stands, and every target (side, kind, health, position) and every shot in flight, in order. Both
/// screens of one online battle, and the server's replay of it, hash alike when they computed alike;
/// the second player's screen turns its sides and positions back into the first player's frame.
/// </summary>
public static class BraskBattleHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(BraskMatchController battle)
    {
        bool mirrored = battle.MirroredField;
        ulong hash = OffsetBasis;
        hash = Add(hash, battle.MatchEnded ? battle.EndTick : battle.Tick);
        hash = Add(hash, battle.MatchEnded ? 1 + (long)SeatOutcome(battle.Outcome, mirrored) : 0);
        hash = Add(hash, battle.IsOvertime ? 1 : 0);
        foreach (var target in battle.Targets)
        {
            if (!target.Exists) continue;
            hash = Add(hash, Seat(target.team, mirrored));
            hash = Add(hash, KindCode(target));
            hash = Add(hash, target.health);
            hash = Add(hash, target.Transform.Position, mirrored);
        }
        foreach (var shot in battle.Shots)
        {
            hash = Add(hash, Seat(shot.owner, mirrored));
            hash = Add(hash, (long)shot.kind);
            hash = Add(hash, shot.damage);
            hash = Add(hash, shot.Transform.Position, mirrored);
        }
        return hash;
    }

    /// <summary>The outcome as the first player sees it.</summary>
    public static MatchOutcome SeatOutcome(MatchOutcome outcome, bool mirrored) => !mirrored ? outcome : outcome switch
    {
        MatchOutcome.LocalWin => MatchOutcome.RemoteWin,
        MatchOutcome.RemoteWin => MatchOutcome.LocalWin,
        _ => outcome,
    };

    private static long Seat(TeamId team, bool mirrored) => (team == TeamId.Local) != mirrored ? 0 : 1;

    private static long KindCode(BraskCombatTarget target) => target switch
    {
        BraskUnit unit => (long)unit.Kind,
        BraskBuilding building => building.isCommandCenter ? 1001 : 1002,
        _ => 1000,
    };

    private static ulong Add(ulong hash, Vector3 position, bool mirrored)
    {
        if (mirrored) position = new Vector3(-position.X, position.Y, -position.Z);
        return Add(Add(Add(hash, position.X), position.Y), position.Z);
    }

    // Minus zero and zero are one value; a mirrored zero must hash as the zero it mirrors.
    private static ulong Add(ulong hash, float value) =>
        Add(hash, (long)BitConverter.SingleToUInt32Bits(value == 0f ? 0f : value));

    private static ulong Add(ulong hash, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= Prime;
        }
        return hash;
    }
}
