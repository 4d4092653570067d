using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

public sealed class MatchControllerClockTests : BattleFixture
{
    private readonly List<MatchOutcome> finishes = new();

    private BraskMatchController CreateWatchedController()
    {
        var match = CreateController();
        match.MatchFinished += finishes.Add;
        return match;
    }

    [Fact]
    public void Energy_grows_at_the_base_rate_until_the_frame_that_reaches_sixty_seconds_left()
    {
        var match = CreateWatchedController();
        match.playerEnergy = 0f;
        match.RemainingTime = 61f;

        Run(30);
        Assert.Equal(0.18f, match.playerEnergy, 3);

        match.playerEnergy = 0f;
        match.RemainingTime = 60f + FrameTime / 2f;
        Scene.Frame(FrameTime);
        Assert.Equal(0.72f * FrameTime, match.playerEnergy, 5);
    }

    [Fact]
    public void Energy_stops_at_the_cap()
    {
        var match = CreateWatchedController();
        match.playerEnergy = 9.99f;

        Run(120);

        Assert.Equal(10f, match.playerEnergy);
    }

    [Fact]
    public void A_full_regulation_with_level_sides_goes_to_overtime_with_two_more_energy_then_to_a_draw()
    {
        var match = CreateWatchedController();
        CreateBases(match);
        match.playerEnergy = 0f;

        RunSeconds(180f);

        Assert.True(match.IsOvertime);
        Assert.False(match.MatchEnded);
        Assert.Equal(60f, match.RemainingTime, 1);
        Assert.Equal(MathF.Min(10f, 2f + 0.36f * 120f + 0.72f * 60f), match.playerEnergy, 2);
        Assert.Empty(finishes);

        RunSeconds(61f);

        Assert.True(match.MatchEnded);
        Assert.Equal(MatchOutcome.Draw, match.Outcome);
        Assert.Equal([MatchOutcome.Draw], finishes);
    }

    [Fact]
    public void Overtime_adds_two_energy_capped_at_the_maximum()
    {
        var match = CreateWatchedController();
        match.playerEnergy = 3f;
        match.ResolveTimeExpired();
        Assert.Equal(5f, match.playerEnergy);

        var capped = CreateWatchedController();
        capped.playerEnergy = 9f;
        capped.ResolveTimeExpired();
        Assert.Equal(10f, capped.playerEnergy);
    }

    [Theory]
    [InlineData(0.3f, 0f, MatchOutcome.RemoteWin, TeamId.Remote)]
    [InlineData(0f, 0.3f, MatchOutcome.LocalWin, TeamId.Local)]
    [InlineData(0f, 0.0011f, MatchOutcome.LocalWin, TeamId.Local)]
    public void Unequal_sums_decide_at_once_without_overtime(float localLoss, float remoteLoss, MatchOutcome outcome, TeamId winner)
    {
        var match = CreateWatchedController();
        var (local, remote) = CreateBases(match);
        Damage(local[1], localLoss);
        Damage(remote[1], remoteLoss);

        match.ResolveTimeExpired();

        Assert.False(match.IsOvertime);
        Assert.Equal([outcome], finishes);
        Assert.Equal(winner, match.Winner);
    }

    [Fact]
    public void Sums_within_a_thousandth_count_as_equal()
    {
        var match = CreateWatchedController();
        var (local, _) = CreateBases(match);
        Damage(local[1], 0.0009f);

        match.ResolveTimeExpired();

        Assert.True(match.IsOvertime);
        Assert.Empty(finishes);
    }

    [Fact]
    public void Units_count_in_the_sums_and_dead_targets_do_not()
    {
        var match = CreateWatchedController();
        var (local, remote) = CreateBases(match);
        match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Drone), new Vector3(0f, 0f, -8f));
        remote[0].TakeDamage(remote[0].health);
        local[1].TakeDamage(325f);

        match.SumHealth(out float localSum, out float remoteSum);

        Assert.Equal(3.5f, localSum, 4);
        Assert.Equal(2f, remoteSum, 4);
    }

    [Fact]
    public void Local_two_point_three_against_two_wins_at_the_end_of_regulation()
    {
        var match = CreateWatchedController();
        var (local, remote) = CreateBases(match);
        local[1].TakeDamage(0.7f * 650f);
        remote[1].TakeDamage(650f);
        match.RemainingTime = 0.01f;

        Scene.Frame(FrameTime);

        match.SumHealth(out float localSum, out float remoteSum);
        Assert.Equal((2.3f, 2f), (MathF.Round(localSum, 4), MathF.Round(remoteSum, 4)));
        Assert.Equal([MatchOutcome.LocalWin], finishes);
        Assert.False(match.IsOvertime);
        Assert.Equal(0f, match.RemainingTime);
    }

    [Fact]
    public void An_end_within_a_tick_is_told_once_that_ticks_final_state_hash_is_taken_for_the_result_report()
    {
        var match = CreateWatchedController();
        var (_, remote) = CreateBases(match);
        remote[1].TakeDamage(650f);
        match.RemainingTime = 0.01f;
        ulong? hashWhenTold = null;
        match.MatchFinished += _ => hashWhenTold = match.FinalStateHash;

        Scene.Frame(FrameTime);

        Assert.Equal([MatchOutcome.LocalWin], finishes);
        Assert.NotNull(hashWhenTold);
        Assert.Equal(match.FinalStateHash, hashWhenTold);
    }

    [Fact]
    public void A_draw_leaves_the_winner_as_it_was_and_plays_no_tone()
    {
        var audio = new SceneObject("Audio").AddComponent<BraskAudio>();
        var tones = new RecordingAudioOutput();
        Audio.Output = tones;
        var match = CreateWatchedController();

        match.ResolveTimeExpired();
        match.ResolveTimeExpired();

        Assert.Equal([MatchOutcome.Draw], finishes);
        Assert.Equal(TeamId.Local, match.Winner);
        Assert.Empty(tones.Played);
        Assert.Same(audio, BraskAudio.Instance);
    }

    [Theory]
    [InlineData(MatchOutcome.LocalWin, 9702, 0.08f)]
    [InlineData(MatchOutcome.RemoteWin, 9702, 0.08f)]
    public void A_decided_match_plays_its_tone_once(MatchOutcome outcome, int samples, float volume)
    {
        new SceneObject("Audio").AddComponent<BraskAudio>();
        var tones = new RecordingAudioOutput();
        Audio.Output = tones;
        var match = CreateWatchedController();

        match.FinishMatch(outcome);
        match.FinishMatch(MatchOutcome.LocalWin);

        var (clip, playedVolume) = Assert.Single(tones.Played);
        Assert.Equal(samples, clip.SampleCount);
        Assert.Equal(volume, playedVolume, 5);
        float expectedFrequency = outcome == MatchOutcome.LocalWin ? 880f : 180f;
        Assert.Equal(BraskAudio.Synthesize(expectedFrequency, 0.22f)[100], clip.Samples[100], 6);
    }

    [Fact]
    public void A_command_center_falling_in_overtime_ends_the_match_for_the_other_side()
    {
        var match = CreateWatchedController();
        var (local, _) = CreateBases(match);
        match.ResolveTimeExpired();
        Assert.True(match.IsOvertime);

        local[0].TakeDamage(5000f);

        Assert.Equal([MatchOutcome.RemoteWin], finishes);
        Assert.Equal(TeamId.Remote, match.Winner);
    }

    [Fact]
    public void Once_ended_nothing_changes_the_outcome_the_clock_or_the_energy()
    {
        var match = CreateWatchedController();
        var (_, remote) = CreateBases(match);
        remote[0].TakeDamage(1500f);
        float clock = match.RemainingTime;
        float energy = match.playerEnergy;

        match.FinishMatch(MatchOutcome.RemoteWin);
        match.OnCommandCenterDestroyed(TeamId.Remote);
        match.OnCommandCenterDestroyed(TeamId.Local);
        match.ResolveTimeExpired();
        Run(60);

        Assert.Equal([MatchOutcome.LocalWin], finishes);
        Assert.Equal((MatchOutcome.LocalWin, TeamId.Local), (match.Outcome, match.Winner));
        Assert.Equal((clock, energy), (match.RemainingTime, match.playerEnergy));
        Assert.False(match.IsOvertime);
    }

    private static void Damage(BraskBuilding building, float fraction) => building.TakeDamage(fraction * building.maxHealth);
}
