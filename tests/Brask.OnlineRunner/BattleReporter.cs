using BraskGame.Platform;

namespace BraskGame.OnlineRunner;

/// <summary>
/// Reports what the battle does: the bootstrap's battle once built, and each unit as it appears,
/// before it first moves (in the step that placed it, before the field moves).
/// </summary>
internal sealed class BattleReporter : Component
{
    public BraskPrototypeBootstrap bootstrap = null!;
    public BraskOnlineClient client = null!;

    private int reportedTargets;
    private bool battleReported;
    private bool openReported;

    protected override void OnUpdate()
    {
        var match = bootstrap.match;
        if (match == null) return;
        if (!battleReported)
        {
            battleReported = true;
            RunnerOutput.Emit("battle", new { bootstrap.onlineMode, targets = match.Targets.Count, side = client.Side, energy = match.playerEnergy });
            reportedTargets = match.Targets.Count;
            match.Stepping += () => ReportSpawns(match);
        }
        // Plays are taken once the battle's clock runs and the server's start time has passed by the client's estimate.
        if (!openReported && match.RemainingTime < match.matchDuration && client.GetServerNowMs() >= client.MatchStartAt)
        {
            openReported = true;
            RunnerOutput.Emit("open", new { });
        }
    }

    private void ReportSpawns(BraskMatchController match)
    {
        var targets = match.Targets;
        for (; reportedTargets < targets.Count; reportedTargets++)
        {
            if (targets[reportedTargets] is not BraskUnit unit) continue;
            var at = unit.Transform.Position;
            RunnerOutput.Emit("spawn", new
            {
                team = unit.team.ToString(),
                kind = unit.Kind.ToString(),
                x = at.X,
                z = at.Z,
                energy = match.playerEnergy,
                serverEnergy = client.ServerElixir,
            });
        }
    }
}
