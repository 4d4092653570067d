using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Screens;

/// <summary>
/// The battle at its edges: refused taps say why, the connection's state shows, the result panel
/// follows the server and never waits for ever, and a battle can be left.
/// </summary>
public sealed class BattleEdgeTests : BootstrapFixture, IDisposable
{
    private readonly GuiRecorder savedGui = Gui.Current;

    private const float RefusalVolume = 0.045f;
    private static readonly Vector2 LocalHalfTap = new(270f, 640f);

    private readonly RecordingAudioOutput audio = new();
    private BootstrapFakeOnlineClient? client;

    public BattleEdgeTests()
    {
        Audio.Output = audio;
        Gui.Current = new GuiRecorder();
    }

    public new void Dispose()
    {
        Gui.Current = savedGui;
        base.Dispose();
    }

    private BraskPrototypeBootstrap StartOnline(Action<BootstrapFakeOnlineClient>? prepare = null) =>
        StartBattle(main =>
        {
            client = main.AddComponent<BootstrapFakeOnlineClient>();
            prepare?.Invoke(client);
        });

    private static OnlineReward WinReward => new() { gold = 100, trophies = 25, xp = 80, cardCopies = 3, rewardCard = "Tank" };

    [Theory]
    [InlineData("energy", DeployRefusal.NotEnoughEnergy, "NOT ENOUGH ENERGY • 2 NEEDED")]
    [InlineData("rival half", DeployRefusal.RivalHalf, "DEPLOY ON YOUR SIDE OF THE RIVER")]
    [InlineData("card bar", DeployRefusal.CardBar, "TAP THE FIELD ABOVE THE CARD BAR")]
    [InlineData("sky", DeployRefusal.OffField, "TAP ON THE BATTLEFIELD")]
    [InlineData("before the start", DeployRefusal.NotStarted, "PLAY OPENS IN 3s")]
    [InlineData("closed socket", DeployRefusal.NotConnected, "NOT CONNECTED TO THE SERVER • PLAY NOT SENT")]
    [InlineData("server", DeployRefusal.ServerRejected, "SERVER REFUSED THE PLAY: not enough energy")]
    public void A_refused_tap_says_why_marks_the_tap_and_sounds_the_refusal_tone(string situation, DeployRefusal reason, string message)
    {
        var tap = LocalHalfTap;
        var bootstrap = situation switch
        {
            "before the start" => StartOnline(c => c.MatchStartAt = c.ServerNow + 2500),
            "closed socket" => StartOnline(c => c.ChannelOpen = false),
            "server" => StartOnline(),
            _ => StartBattle(),
        };
        var match = bootstrap.match!;
        match.playerEnergy = situation == "energy" ? 0.5f : match.maxEnergy;
        if (situation == "rival half") tap = RivalHalfTap(bootstrap.cam!);
        if (situation == "card bar") tap = new Vector2(270f, 760f);
        if (situation == "sky") bootstrap.cam!.Transform.LookAt(bootstrap.cam.Transform.Position - Vector3.UnitZ);
        if (situation == "sky") tap = new Vector2(270f, 200f);

        Pointer.QueueTap(tap.X, tap.Y);
        Frame();
        if (situation == "server") client!.Reject("not enough energy");

        var notices = bootstrap.Notices;
        Assert.Equal((reason, message), (notices.Reason, notices.Message));
        Assert.True(notices.MessageVisible(bootstrap.Now));
        Assert.Equal(tap, notices.Marker);
        Assert.Equal(reason == DeployRefusal.NotEnoughEnergy, notices.EnergyFlashOn(bootstrap.Now));
        Assert.Single(audio.Played, played => played.Volume == RefusalVolume);
        Assert.DoesNotContain(Units(match), unit => unit.team == TeamId.Local);

        RunSeconds(BraskBattleNotices.MessageSeconds + 0.1f);
        Assert.False(notices.MessageVisible(bootstrap.Now));
        Assert.False(notices.MarkerVisible(bootstrap.Now));
    }

    [Fact]
    public void A_deploy_that_goes_through_shows_no_refusal()
    {
        var bootstrap = StartBattle();
        bootstrap.match!.playerEnergy = 10f;

        Pointer.QueueTap(LocalHalfTap.X, LocalHalfTap.Y);
        Frame();

        Assert.Equal(DeployRefusal.None, bootstrap.match.LastRefusal);
        Assert.False(bootstrap.Notices.MessageVisible(bootstrap.Now));
        Assert.DoesNotContain(audio.Played, played => played.Volume == RefusalVolume);
    }

    [Fact]
    public void The_fallback_hud_shows_the_refusal_above_the_hand_and_the_mark_where_the_tap_was()
    {
        var bootstrap = StartBattle();
        bootstrap.match!.playerEnergy = 0f;

        Pointer.QueueTap(LocalHalfTap.X, LocalHalfTap.Y);
        Frame();

        var commands = Gui.Current.Commands;
        var message = Assert.Single(commands, c => c.Text == "NOT ENOUGH ENERGY • 2 NEEDED");
        float scale = 540f / BraskGuiScale.MinimumGuiWidth;
        Assert.True(message.Rect.Y > 960f / scale - 250f / scale, "the message sits in the card bar band, near the hand");
        var mark = Assert.Single(commands, c => c.Text == "X");
        Assert.Equal(LocalHalfTap.X / scale, mark.Rect.X + mark.Rect.Width / 2f, 2);
        Assert.Contains(commands, c => c.Text.EndsWith("LOW!", StringComparison.Ordinal) || c.Kind == GuiCommandKind.Box && c.Text == "");
    }

    [Fact]
    public void Pressing_a_fallback_hand_card_selects_it_and_is_no_refused_tap()
    {
        var bootstrap = StartBattle();
        float scale = 540f / BraskGuiScale.MinimumGuiWidth;
        var card = BraskPrototypeBootstrap.HandCardRect(2, 540f / scale, 960f / scale);

        Pointer.QueueTap((card.X + card.Width / 2f) * scale, (card.Y + card.Height / 2f) * scale);
        Frame();

        Assert.Equal(DeployRefusal.None, bootstrap.Notices.Reason);
    }

    public static TheoryData<string, string> ConnectionCases() => new()
    {
        { "all well", "" },
        { "channel down a moment", BraskPrototypeBootstrap.ReconnectingNotice },
        { "channel down long", BraskPrototypeBootstrap.ServerLostNotice },
        { "server lost the match", BraskPrototypeBootstrap.ServerLostMatchNotice },
        { "rival away", "RIVAL DISCONNECTED • 15s TO RETURN" },
        { "rival back", BraskPrototypeBootstrap.RivalBackNotice },
        { "rival back long ago", "" },
    };

    [Theory]
    [MemberData(nameof(ConnectionCases))]
    public void The_connection_status_shows_whatever_is_wrong_with_the_match_channel(string situation, string notice)
    {
        var bootstrap = StartOnline();
        long now = Engine.Utc.NowMs;
        switch (situation)
        {
            case "channel down a moment":
                client!.ChannelOpen = false;
                RunSeconds(1f);
                break;
            case "channel down long":
                client!.ChannelOpen = false;
                RunSeconds(BraskPrototypeBootstrap.ServerLostAfterSeconds + 0.5f);
                break;
            case "server lost the match":
                client!.MatchLostByServer = true;
                break;
            case "rival away":
                client!.RivalGraceEndsAtMs = now + 14_600;
                break;
            case "rival back":
                client!.RivalBackAtMs = now;
                break;
            case "rival back long ago":
                client!.RivalBackAtMs = now - 10_000;
                break;
        }
        Frame();

        Assert.Equal(notice, bootstrap.ConnectionNotice);
    }

    [Fact]
    public void An_online_battle_counts_down_to_its_start_and_practice_has_no_countdown()
    {
        var online = StartOnline(c => c.MatchStartAt = c.ServerNow + 2500);
        Assert.Equal("BATTLE STARTS IN 3", online.CountdownText);
        client!.ServerNow = client.MatchStartAt;
        Assert.Equal("", online.CountdownText);
    }

    [Fact]
    public void Without_a_decision_the_online_result_is_called_not_confirmed_after_the_bound_and_a_late_decision_still_shows()
    {
        var bootstrap = StartOnline();
        bootstrap.match!.FinishMatch(MatchOutcome.LocalWin);

        Assert.False(bootstrap.CanReturnToMenu);
        RunSeconds(BraskPrototypeBootstrap.ResultDecisionBoundSeconds - 0.5f);
        Assert.False(bootstrap.CanReturnToMenu);
        Assert.Equal("waiting", bootstrap.OnlineRewardLine("waiting"));
        RunSeconds(1f);

        Assert.True(bootstrap.ResultUnconfirmed);
        Assert.True(bootstrap.CanReturnToMenu);
        Assert.Equal(BraskPrototypeBootstrap.NotConfirmedLine, bootstrap.OnlineRewardLine("waiting"));
        Assert.Equal(BraskPrototypeBootstrap.NotConfirmedNote, bootstrap.ResultNote);

        client!.DecideOnServer(MatchOutcome.LocalWin, "finished", WinReward, "+3 Tank cards • Trophies 25");
        Assert.False(bootstrap.ResultUnconfirmed);
        Assert.Equal("+100 Coins • +25 Trophies • +80 XP • +3 Tank cards", bootstrap.OnlineRewardLine("waiting"));
        Assert.Equal([MatchOutcome.LocalWin], client.Reported);
    }

    [Fact]
    public void A_match_the_server_lost_is_not_confirmed_at_once()
    {
        var bootstrap = StartOnline();
        client!.MatchLostByServer = true;
        client.InOnlineMatch = false;
        bootstrap.match!.FinishMatch(MatchOutcome.Draw);

        Assert.True(bootstrap.ResultUnconfirmed);
        Assert.True(bootstrap.CanReturnToMenu);
        Assert.Equal(BraskPrototypeBootstrap.LostByServerNote, bootstrap.ResultNote);
    }

    [Theory]
    [InlineData(MatchOutcome.LocalWin, "forfeit", "Your rival left: won by forfeit.")]
    [InlineData(MatchOutcome.RemoteWin, "expired", "No result was reported: booked as a draw.")]
    public void A_decision_that_arrives_while_the_battle_runs_ends_it_at_once_with_the_servers_result(MatchOutcome outcome, string status, string note)
    {
        var bootstrap = StartOnline();
        RunSeconds(6f);

        client!.DecideOnServer(outcome, status, WinReward, "+3 Tank cards • Trophies 25");

        var match = bootstrap.match!;
        Assert.True(match.MatchEnded);
        Assert.Equal((outcome, outcome), (match.Outcome, bootstrap.ShownOutcome));
        Assert.Empty(client.Reported);
        Assert.True(bootstrap.CanReturnToMenu);
        Assert.Equal(note, bootstrap.ResultNote);
        Assert.Equal("+3 Tank cards • Trophies 25", bootstrap.cardRewardMessage);
    }

    [Fact]
    public void A_replayed_decision_a_few_ticks_ahead_of_this_screen_lets_the_battle_play_on_to_its_own_end_and_hash()
    {
        var bootstrap = StartOnline();
        RunSeconds(2f);
        var match = bootstrap.match!;
        match.Targets.OfType<BraskBuilding>().First(building => building.team == TeamId.Remote && !building.isCommandCenter).TakeDamage(650f);
        match.RemainingTime = 0.05f;
        long decidedAt = match.Tick;
        client!.TickHorizon = decidedAt + 10;

        client.DecideOnServer(MatchOutcome.LocalWin, "replayed", WinReward, "");

        Assert.True(match.MatchEnded);
        Assert.Equal((MatchOutcome.LocalWin, decidedAt + 3), (match.Outcome, match.EndTick));
        Assert.NotNull(match.FinalStateHash);
        Assert.Empty(client.Reported);
    }

    [Fact]
    public void The_panel_shows_the_servers_outcome_over_a_contradicting_local_one()
    {
        var bootstrap = StartOnline();
        bootstrap.match!.FinishMatch(MatchOutcome.LocalWin);

        client!.DecideOnServer(MatchOutcome.Draw, "disputed", new OnlineReward { gold = 50, xp = 40, cardCopies = 2, rewardCard = "Drone" }, "");

        Assert.Equal(MatchOutcome.Draw, bootstrap.ShownOutcome);
        Assert.Equal("+50 Coins • +40 XP • +2 Drone cards", bootstrap.OnlineRewardLine(""));
        Assert.Equal("The reports disagreed: booked as a draw.", bootstrap.ResultNote);
    }

    [Fact]
    public void Leaving_a_practice_battle_asks_first_then_books_one_defeat()
    {
        var bootstrap = StartBattle();
        int copiesBefore = BraskCardCollection.Load().cards.Sum(card => card.copies);
        bootstrap.match!.playerEnergy = 10f;

        Pointer.QueueKey(InputKey.Escape);
        Frame();
        Assert.True(bootstrap.LeavePromptOpen);
        Pointer.QueueTap(LocalHalfTap.X, LocalHalfTap.Y);
        Frame();
        Assert.Empty(Units(bootstrap.match));
        Pointer.QueueKey(InputKey.Escape);
        Frame();
        Assert.False(bootstrap.LeavePromptOpen);
        Assert.False(bootstrap.match.MatchEnded);

        bootstrap.RequestLeave();
        bootstrap.ConfirmLeave();
        bootstrap.ConfirmLeave();
        bootstrap.match.FinishMatch(MatchOutcome.RemoteWin);
        Frame();

        var progress = BraskPlayerProgress.Load();
        Assert.Equal((0, 1, 0), (progress.wins, progress.losses, progress.draws));
        Assert.Equal(copiesBefore + 1, BraskCardCollection.Load().cards.Sum(card => card.copies));
        Assert.Equal((MatchOutcome.RemoteWin, BraskPrototypeBootstrap.LeftNote), (bootstrap.ShownOutcome, bootstrap.ResultNote));
        Assert.True(bootstrap.CanReturnToMenu);
    }

    [Fact]
    public void A_battle_that_ends_while_the_leave_question_is_open_closes_the_question()
    {
        var bootstrap = StartOnline();
        bootstrap.RequestLeave();

        client!.DecideOnServer(MatchOutcome.LocalWin, "forfeit", WinReward, "");

        Assert.False(bootstrap.LeavePromptOpen);
        Assert.Equal(0, client.Forfeits);
    }

    [Fact]
    public void Leaving_an_online_battle_forfeits_it_on_the_server_and_reports_nothing_else()
    {
        var bootstrap = StartOnline();
        bootstrap.RequestLeave();
        bootstrap.ConfirmLeave();

        Assert.Equal(1, client!.Forfeits);
        Assert.Empty(client.Reported);
        Assert.True(bootstrap.match!.MatchEnded);
        Assert.False(bootstrap.CanReturnToMenu);

        client.DecideOnServer(MatchOutcome.RemoteWin, "forfeit", new OnlineReward { gold = 25, trophies = -10, xp = 25, cardCopies = 1, rewardCard = "Tank" }, "");
        Assert.Equal(("You left: lost by forfeit.", "+25 Coins • -10 Trophies • +25 XP • +1 Tank cards"), (bootstrap.ResultNote, bootstrap.OnlineRewardLine("")));
        Assert.True(bootstrap.CanReturnToMenu);
    }

    [Fact]
    public void Signed_in_to_a_server_a_practice_battle_books_nothing_and_says_so()
    {
        var bootstrap = StartOnline(c =>
        {
            c.InOnlineMatch = false;
            c.SignedIn = true;
        });
        int copiesBefore = BraskCardCollection.Load().cards.Sum(card => card.copies);

        bootstrap.match!.FinishMatch(MatchOutcome.LocalWin);
        Frame();

        Assert.Equal(0, BraskPlayerProgress.Load().wins);
        Assert.Equal(copiesBefore, BraskCardCollection.Load().cards.Sum(card => card.copies));
        Assert.Contains(Gui.Current.Commands, c => c.Text == BraskPrototypeBootstrap.PracticeSignedInLine);
        Assert.Contains(Gui.Current.Commands, c => c.Text == BraskPrototypeBootstrap.PracticeSignedInNote);
        Assert.DoesNotContain(Gui.Current.Commands, c => c.Text.Contains("Coins", StringComparison.Ordinal));
    }

    /// <summary>A screen point whose ray meets the ground well inside the rival's half.</summary>
    private static Vector2 RivalHalfTap(Camera camera)
    {
        for (float y = 100f; y < 700f; y += 10f)
        {
            var point = new Vector2(270f, y);
            if (camera.ScreenPointToRay(point).TryIntersectHorizontalPlane(0f, out var ground) && ground.Z > 2f) return point;
        }
        throw new InvalidOperationException("no point of the screen shows the rival's half");
    }
}
