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
    private string shownHud = "";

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
        ReportHud(match);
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

    /// <summary>What both HUDs show of the battle's edges, reported whenever any of it changes.</summary>
    private void ReportHud(BraskMatchController match)
    {
        var notices = bootstrap.Notices;
        var hud = new
        {
            ended = match.MatchEnded,
            outcome = bootstrap.ShownOutcome.ToString(),
            connection = bootstrap.ConnectionNotice,
            refusal = notices.MessageVisible(bootstrap.Now) ? notices.Message : "",
            canReturn = bootstrap.CanReturnToMenu,
            unconfirmed = bootstrap.ResultUnconfirmed,
            reward = match.MatchEnded ? bootstrap.OnlineRewardLine("") : "",
            note = match.MatchEnded ? bootstrap.ResultNote : "",
        };
        string text = hud.ToString()!;
        if (text == shownHud) return;
        shownHud = text;
        RunnerOutput.Emit("hud", hud);
    }
}
