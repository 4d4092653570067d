using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

public sealed class PracticeBattleTests : BattleFixture
{
    private const int FrameLimit = 60 * 60 * 5;

    private sealed record BattleResult(MatchOutcome Outcome, int Finishes, int Frames, bool CommandCenterFell,
        float RemainingTime, bool Overtime, int LocalDeploys, bool LocalUnitHurt, bool RemoteUnitHurt, float[] Healths);

    private BattleResult PlayPracticeBattle(int seed)
    {
        var scene = new Scene();
        Engine.Random = new SystemRandomSource(seed);
        var host = new SceneObject("Battle");
        var match = host.AddComponent<BraskMatchController>();
        var opponent = host.AddComponent<BraskEnemyAI>();
        opponent.match = match;
        var player = host.AddComponent<ScriptedLocalPlayer>();
        player.match = match;
        var (local, remote) = CreateBases(match);
        int finishes = 0;
        match.MatchFinished += _ => finishes++;

        int frames = 0;
        while (!match.MatchEnded && frames < FrameLimit)
        {
            scene.Frame(FrameTime);
            frames++;
        }
        for (int i = 0; i < 120; i++) scene.Frame(FrameTime);

        var result = new BattleResult(match.Outcome, finishes, frames, !local[0].IsAlive || !remote[0].IsAlive,
            match.RemainingTime, match.IsOvertime, player.Deploys,
            UnitHurt(match, TeamId.Local), UnitHurt(match, TeamId.Remote), Healths(match));
        scene.Load(static _ => { });
        Scene.MakeActive();
        return result;
    }

    private static bool UnitHurt(BraskMatchController match, TeamId team)
    {
        foreach (var target in match.Targets)
            if (target is BraskUnit unit && unit.team == team && unit.health < unit.maxHealth) return true;
        return false;
    }

    private static float[] Healths(BraskMatchController match)
    {
        var healths = new float[match.Targets.Count];
        for (int i = 0; i < healths.Length; i++) healths[i] = match.Targets[i].health;
        return healths;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_practice_battle_plays_out_headless_and_ends_once_by_a_fallen_command_center_or_the_clock(int seed)
    {
        var result = PlayPracticeBattle(seed);

        Assert.True(result.Frames < FrameLimit, "the battle never ended");
        Assert.Equal(1, result.Finishes);
        Assert.True(result.CommandCenterFell || result.RemainingTime == 0f,
            $"ended with {result.RemainingTime} s left and both command centers standing");
        Assert.True(result.LocalDeploys > 5);
        Assert.True(result.LocalUnitHurt, "no local unit was hurt");
        Assert.True(result.RemoteUnitHurt, "no rival unit was hurt");
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle()
    {
        var first = PlayPracticeBattle(11);
        var second = PlayPracticeBattle(11);

        Assert.Equal((first.Outcome, first.Frames, first.LocalDeploys), (second.Outcome, second.Frames, second.LocalDeploys));
        Assert.Equal(first.Healths, second.Healths);
    }
}
