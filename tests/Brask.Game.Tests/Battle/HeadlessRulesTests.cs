using System.Numerics;

namespace BraskGame.Tests.Battle;

/// <summary>
/// The rules without the game's presentation: a practice battle plays to its end, tells the field
/// what happens through its events, and leaves no model, bar or effect behind.
/// </summary>
public sealed class HeadlessRulesTests : BattleFixture
{
    private readonly Dictionary<string, int> told = new();

    public HeadlessRulesTests()
    {
        BraskBattlePresentation.Uninstall();
        BraskBattleEvents.UnitSpawned += CountUnit;
        BraskBattleEvents.ShotFired += CountShot;
        BraskBattleEvents.Hit += CountHit;
        BraskBattleEvents.TargetDestroyed += CountDestroyed;
        BraskBattleEvents.CardDeployed += CountDeploy;
        BraskBattleEvents.MatchFinished += CountFinish;
    }

    protected override void Release()
    {
        BraskBattleEvents.UnitSpawned -= CountUnit;
        BraskBattleEvents.ShotFired -= CountShot;
        BraskBattleEvents.Hit -= CountHit;
        BraskBattleEvents.TargetDestroyed -= CountDestroyed;
        BraskBattleEvents.CardDeployed -= CountDeploy;
        BraskBattleEvents.MatchFinished -= CountFinish;
        BraskBattlePresentation.Install();
    }

    [Fact]
    public void A_practice_battle_without_presentation_plays_out_and_reports_what_happens()
    {
        var match = CreateController();
        match.SceneObject.AddComponent<BraskEnemyAI>().match = match;
        match.SceneObject.AddComponent<ScriptedLocalPlayer>().match = match;
        CreateBases(match);
        var outcomes = new List<MatchOutcome>();
        match.MatchFinished += outcomes.Add;

        Assert.True(RunUntil(() => match.MatchEnded, 60 * 60 * 5), "the battle never ended");

        Assert.Equal([match.Outcome], outcomes);
        Assert.Equal(1, told.GetValueOrDefault("finish"));
        Assert.True(told.GetValueOrDefault("unit") > 5 && told.GetValueOrDefault("shot") > 0 && told.GetValueOrDefault("hit") > 0
            && told.GetValueOrDefault("destroyed") > 0 && told.GetValueOrDefault("deploy") > 0, string.Join(", ", told));
        var units = match.Targets.OfType<BraskUnit>().ToList();
        Assert.All(units, unit => Assert.Equal(0, unit.Transform.ChildCount));
        Assert.All(units, unit => Assert.Null(unit.GetComponent<BraskWorldHealthBar>()));
        Assert.DoesNotContain(Scene.Objects, item => item.Name.StartsWith("FX_", StringComparison.Ordinal));
    }

    private void Count(string what) => told[what] = told.GetValueOrDefault(what) + 1;

    private void CountUnit(BraskUnit unit) => Count("unit");

    private void CountShot(BraskProjectile shot) => Count("shot");

    private void CountHit(Vector3 at, UnitKind kind) => Count("hit");

    private void CountDestroyed(BraskCombatTarget target) => Count("destroyed");

    private void CountDeploy(TeamId team, UnitKind kind, Vector3 at) => Count("deploy");

    private void CountFinish(BraskMatchController match, MatchOutcome outcome) => Count("finish");
}
