using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>One play of a match's log, as the server stamped it, in the first player's frame.</summary>
public readonly record struct BraskReplayPlay(long Tick, int Seq, bool FirstSeat, UnitKind Card, float X, float Z);

/// <summary>How a replayed battle stands: ended or not by the last tick replayed, and if so how and at which tick.</summary>
public readonly record struct BraskReplayResult(bool Ended, MatchOutcome FirstSeatOutcome, ulong StateHash, long EndTick, long TicksRun);

/// <summary>
/// Plays a match again from its log with the battle rules alone, as the first player's screen
/// computed it, as fast as it goes: no frames, no presentation. The rules keep process-wide state
/// (the controller's instance, the shot pool, the active scene), so one replay runs at a time.
/// </summary>
public static class BraskReplay
{
    private static readonly object OneAtATime = new();

    /// <param name="lastTick">The last tick to step to (every play up to it is in the log).</param>
    /// <param name="levelFactor">The strength factor of a card of a seat (true: the first player's).</param>
    public static BraskReplayResult Run(IReadOnlyList<BraskReplayPlay> plays, long lastTick, Func<bool, UnitKind, float> levelFactor,
        float matchSeconds = BraskMatchRules.MatchSeconds, float overtimeSeconds = BraskMatchRules.OvertimeSeconds)
    {
        lock (OneAtATime)
        {
            var previous = Scene.Active;
            var scene = new Scene();
            try
            {
                var match = new SceneObject("Replay").AddComponent<BraskMatchController>();
                match.matchDuration = matchSeconds;
                match.overtimeDuration = overtimeSeconds;
                match.RestartClock();
                match.UseCardLevels((kind, isLocal) => levelFactor(isLocal, kind));
                BraskBattlefield.CreateBases(mirrored: false, (team, at, command, health) => BraskBattlefield.PlainBuilding(match, team, at, command, health));
                foreach (var play in plays)
                {
                    match.SchedulePlay(new BraskOnlinePlayEvent
                    {
                        tick = play.Tick,
                        serverSeq = play.Seq,
                        isLocal = play.FirstSeat,
                        card = play.Card.ToString(),
                        position = new Vector3(play.X, 0f, play.Z),
                    });
                }
                while (match.FinalStateHash == null && match.Tick < lastTick) match.StepOnce();
                return match.FinalStateHash is { } hash
                    ? new BraskReplayResult(true, match.Outcome, hash, match.EndTick, match.Tick)
                    : new BraskReplayResult(false, MatchOutcome.Draw, 0, 0, match.Tick);
            }
            finally
            {
                scene.Load(static _ => { });
                previous?.MakeActive();
            }
        }
    }
}
