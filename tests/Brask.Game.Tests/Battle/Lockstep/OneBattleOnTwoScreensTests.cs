namespace BraskGame.Tests.Battle.Lockstep;

/// <summary>
/// Two screens of one online battle compute the same battle: seeded scripts played by two copies,
/// one for each seat, that differ as two real clients do (frame times steady or jittering between
/// 1/90 and 1/20 s, every message of the server arriving 0 to 200 ms late), end at the same tick with
/// the same outcome and the same state hash.
/// </summary>
public sealed class OneBattleOnTwoScreensTests : BattleFixture
{
    private const int Scripts = 200;

    // The rules alone: what the screens show of a battle plays no part in how it goes.
    public OneBattleOnTwoScreensTests() => BraskBattlePresentation.Uninstall();

    protected override void Release() => BraskBattlePresentation.Install();

    [Fact]
    public void Two_copies_with_different_frame_times_and_arrival_times_end_alike_for_every_script()
    {
        var mismatches = new List<string>();
        int byCommandCenter = 0;
        int byClock = 0;
        for (int seed = 1; seed <= Scripts; seed++)
        {
            var script = PlayScript.Generate(seed);
            var frames = new Random(seed * 7919);
            var first = Copy(script, secondSeat: false, frames, steady: seed % 2 == 0, maxDelay: seed % 3 == 0 ? 0.017 : 0.2).Run(CreateBases);
            var second = Copy(script, secondSeat: true, frames, steady: seed % 2 == 1, maxDelay: 0.2).Run(CreateBases);
            if (first != second) mismatches.Add($"script {seed}: {first} against {second}");
            if (first.CommandCenterFell) byCommandCenter++;
            else byClock++;
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
        // The scripts make battles of both kinds, or the comparison would prove little.
        Assert.True(byCommandCenter >= 10 && byClock >= 10, $"{byCommandCenter} battles ended by a command center, {byClock} by the clock");
    }

    [Fact]
    public void Plays_applied_on_arrival_instead_of_at_their_tick_make_the_copies_differ()
    {
        int differing = 0;
        for (int seed = 1; seed <= 10; seed++)
        {
            var script = PlayScript.Generate(seed);
            var frames = new Random(seed);
            var first = Copy(script, secondSeat: false, frames, steady: true, maxDelay: 0, applyOnArrival: true).Run(CreateBases);
            var second = Copy(script, secondSeat: true, frames, steady: false, maxDelay: 0.2, applyOnArrival: true).Run(CreateBases);
            if (first.Hash != second.Hash) differing++;
        }

        Assert.True(differing > 0, "the state hash did not tell late plays apart");
    }

    [Fact]
    public void The_server_s_headless_replay_of_the_log_ends_as_the_screens_did()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var script = PlayScript.Generate(seed);
            var screen = Copy(script, secondSeat: true, new Random(seed), steady: false, maxDelay: 0.2).Run(CreateBases);
            var log = script.Plays.Select(play => new BraskReplayPlay(play.Tick, play.Seq, play.Seat == 1, play.Card, play.X, play.Z)).ToList();

            var replay = BraskReplay.Run(log, 20_000, (_, _) => 1f);

            Assert.True(replay.Ended, $"script {seed}: the replay never ended");
            Assert.Equal((screen.FirstSeatOutcome, screen.Hash, screen.EndTick), (replay.FirstSeatOutcome, replay.StateHash, replay.EndTick));
        }
    }

    private static BattleCopy Copy(PlayScript script, bool secondSeat, Random random, bool steady, double maxDelay, bool applyOnArrival = false)
    {
        Func<float> frameTime = steady
            ? () => FrameTime * (0.99f + 0.02f * (float)random.NextDouble())
            : () => 1f / 90f + (1f / 20f - 1f / 90f) * (float)random.NextDouble();
        return new BattleCopy(script, secondSeat, frameTime, () => maxDelay * random.NextDouble(), applyOnArrival);
    }
}
