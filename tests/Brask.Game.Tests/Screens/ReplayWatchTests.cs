using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

/// <summary>
/// A kept online battle watched again: its plays come on the field at their ticks from the viewer's
/// seat, with the same rules that the server's replay used, at 1x, 2x or 4x; nothing is tapped or booked.
/// </summary>
public sealed class ReplayWatchTests : BootstrapFixture
{
    private static BraskMatchReplay Kept() => new()
    {
        matchId = "m-1",
        player1Id = "p1",
        player2Id = "p2",
        player1Name = "Ann",
        player2Name = "Bo",
        winnerSide = "player2",
        matchSeconds = 3f,
        overtimeSeconds = 1f,
        player1Cards = [new BraskOnlineCardState { kind = "Tank", level = 3 }],
        player2Cards = [],
        plays =
        [
            new BraskReplayPlayWire { tick = 20, serverSeq = 1, side = "player1", card = "Tank", x = 2f, z = -5f },
            new BraskReplayPlayWire { tick = 40, serverSeq = 2, side = "player2", card = "Infantry", x = -1f, z = 4f },
        ],
    };

    private BraskPrototypeBootstrap Watch(BraskMatchReplay kept, string viewer)
    {
        var main = new SceneObject("Brask");
        var bootstrap = main.AddComponent<BraskPrototypeBootstrap>();
        bootstrap.replay = kept;
        bootstrap.replayViewerId = viewer;
        Frame();
        return bootstrap;
    }

    [Fact]
    public void The_plays_come_at_their_ticks_seen_from_the_viewer_s_seat_with_the_kept_card_levels()
    {
        var bootstrap = Watch(Kept(), viewer: "p2");
        var match = bootstrap.match!;
        Assert.False(bootstrap.onlineMode);
        Assert.True(match.MirroredField);
        Assert.InRange(match.RemainingTime, 2.95f, 3f);

        Assert.True(RunUntil(() => match.Tick >= 20, 60));
        var tank = Assert.Single(Units(match));
        Assert.Equal((TeamId.Remote, new Vector3(-2f, 0.58f, 5f)), (tank.team, tank.Transform.Position));
        Assert.Equal(430f * 1.16f, tank.maxHealth, 2);
        Assert.True(RunUntil(() => Units(match).Count == 2, 60));
        Assert.Equal((TeamId.Local, UnitKind.Infantry), (Units(match)[1].team, Units(match)[1].Kind));

        // Taps do nothing and no computer opponent plays.
        match.playerEnergy = 10f;
        Pointer.QueueTap(270f, 640f);
        Frame();
        Assert.Equal(2, Units(match).Count);
    }

    [Fact]
    public void At_4x_the_battle_runs_four_ticks_a_frame_and_ends_as_the_server_s_replay_did_booking_nothing()
    {
        var kept = Kept();
        var bootstrap = Watch(kept, viewer: "p2");
        var match = bootstrap.match!;
        int winsBefore = BraskPlayerProgress.Load().wins;

        bootstrap.SetReplaySpeed(4f);
        long before = match.Tick;
        Frame();
        Assert.Equal(before + 4, match.Tick);
        Assert.True(RunUntil(() => match.MatchEnded, 600), "the replay never ended");
        Frame();

        var log = kept.plays!.Select(p => new BraskReplayPlay(p.tick, p.serverSeq, p.side == "player1", Enum.Parse<UnitKind>(p.card!), p.x, p.z)).ToList();
        var server = BraskReplay.Run(log, 10_000, (first, kind) => first && kind == UnitKind.Tank ? 1.16f : 1f, 3f, 1f);
        Assert.Equal((server.FirstSeatOutcome, server.StateHash), (BraskBattleHash.SeatOutcome(match.Outcome, mirrored: true), match.FinalStateHash));
        Assert.Equal(BraskPrototypeBootstrap.ReplayEndedText, bootstrap.cardRewardMessage);
        Assert.Equal(winsBefore, BraskPlayerProgress.Load().wins);
    }
}
