namespace BraskGame.Tests.Battle.Lockstep;

/// <summary>
/// A battle shown on a screen, its units and shots drawn between ticks at jittering frame times,
/// ends as the rules alone play it: the headless replay of its log gives the same outcome, end tick
/// and state hash.
/// </summary>
public sealed class ShownBattleTests : BattleFixture
{
    [Fact]
    public void A_battle_shown_between_ticks_ends_as_its_headless_replay()
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var script = PlayScript.Generate(seed);
            var random = new Random(seed * 31);
            var copy = new BattleCopy(script, secondSeat: seed % 2 == 0,
                () => 1f / 144f + (1f / 20f - 1f / 144f) * (float)random.NextDouble(), () => 0.05 * random.NextDouble());
            var shown = copy.Run(CreateBases);
            var log = script.Plays.Select(play => new BraskReplayPlay(play.Tick, play.Seq, play.Seat == 1, play.Card, play.X, play.Z)).ToList();

            var replay = RulesAlone(() => BraskReplay.Run(log, 20_000, (_, _) => 1f));

            Assert.Equal((replay.FirstSeatOutcome, replay.StateHash, replay.EndTick), (shown.FirstSeatOutcome, shown.Hash, shown.EndTick));
        }
    }

    private static T RulesAlone<T>(Func<T> run)
    {
        BraskBattlePresentation.Uninstall();
        try
        {
            return run();
        }
        finally
        {
            BraskBattlePresentation.Install();
        }
    }
}
