using System.Text;
using BraskGame.Platform;
using BraskGame.Tests.Online;

namespace BraskGame.Tests.Screens;

/// <summary>The front end's online pages against a scripted game server on loopback.</summary>
public sealed class FrontEndOnlineTests : OnlineClientFixture, IDisposable
{
    private readonly GuiRecorder savedRecorder = Gui.Current;
    private readonly InputState savedInput = Input.State;

    public FrontEndOnlineTests()
    {
        Gui.Current = new GuiRecorder();
        Input.State = new InputState { ScreenWidth = 1080, ScreenHeight = 1920 };
    }

    private BraskFrontEnd SignedInFrontEnd()
    {
        ScriptGuest();
        var main = new SceneObject("Brask");
        main.AddComponent<BraskPrototypeBootstrap>().Enabled = false;
        var frontEnd = LegacyUi.Start(main.AddComponent<BraskFrontEnd>);
        RunUntil(() => frontEnd.Online!.IsAuthenticated);
        return frontEnd;
    }

    private IEnumerable<string> Labels => Gui.Current.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text);

    [Fact]
    public void The_ranking_shows_loading_then_its_first_twelve_players_with_no_brackets_for_no_country()
    {
        var players = new StringBuilder("{\"players\":[");
        for (int i = 0; i < 20; i++)
            players.Append(i > 0 ? "," : "").Append($"{{\"id\":\"p{i}\",\"displayName\":\"P{i}\",\"level\":{i + 1},\"trophies\":{1000 - i},\"wins\":{i},\"countryCode\":\"{(i == 1 ? " " : "DE")}\"}}");
        Server.Answer("GET /leaderboard", 200, players.Append("]}").ToString());
        var frontEnd = SignedInFrontEnd();

        frontEnd.OpenLeaderboard();
        Assert.True(frontEnd.LeaderboardLoading);
        Assert.Empty(frontEnd.Leaderboard);
        Scene.Frame(0f);
        if (frontEnd.LeaderboardLoading) Assert.Contains("Loading ranking...", Labels);
        RunUntil(() => !frontEnd.LeaderboardLoading);
        Scene.Frame(0f);

        Assert.Equal(20, frontEnd.Leaderboard.Length);
        var rows = Gui.Current.Commands.Where(c => c.Kind == GuiCommandKind.Label && c.Rect.Width == 630f).ToList();
        Assert.Equal(12, rows.Count);
        Assert.Equal(("1. P0   [DE]   Lv.1   1000 trophies   W 0", new Rect(225f, 175f, 630f, 30f)), (rows[0].Text, rows[0].Rect));
        Assert.Equal("2. P1   Lv.2   999 trophies   W 1", rows[1].Text);
        Assert.Equal(175f + 31f * 11, rows[11].Rect.Y);
    }

    [Fact]
    public void Saving_the_guest_account_clears_the_password_and_shows_the_clients_answer_even_when_refused()
    {
        Server.Answer("POST /auth/upgrade", 409, "{\"error\":\"e-mail in use\"}");
        var frontEnd = SignedInFrontEnd();
        frontEnd.OpenAccount();
        Scene.Frame(0f);
        Click(new Rect(410f, 280f, 350f, 38f));
        Input.State.QueueText("hunter22");
        Scene.Frame(0f);
        Assert.Contains(Gui.Current.Commands, c => c.Kind == GuiCommandKind.TextField && c.Text == "********");

        Click(Assert.Single(Gui.Current.Commands, c => c.Text == "SAVE THIS ACCOUNT").Rect);
        Assert.Equal("Saving...", frontEnd.AccountMessage);
        RunUntil(() => frontEnd.AccountMessage != "Saving...");
        Scene.Frame(0f);

        Assert.Equal("e-mail in use", frontEnd.AccountMessage);
        Assert.Contains("e-mail in use", Labels);
        Assert.Contains(Gui.Current.Commands, c => c.Kind == GuiCommandKind.TextField && c.Rect.Y == 280f && c.Text == "");
    }

    [Theory]
    [InlineData("me", "me", "me", "WIN   vs Bea   finished")]
    [InlineData("me", "me", "other", "LOSS   vs Bea   finished")]
    [InlineData("me", "x", "me", "WIN   vs Ann   finished")]
    [InlineData("me", "me", " ", "DRAW   vs Bea   finished")]
    [InlineData("", "me", "", "DRAW   vs Ann   finished")]
    [InlineData("", "me", "x", "LOSS   vs Ann   finished")]
    public void A_history_row_names_the_result_from_the_players_side_and_the_opponent(string ownId, string player1, string winner, string row)
    {
        var item = new BraskMatchHistoryItem { player1_id = player1, player1_name = "Ann", player2_id = "other", player2_name = "Bea", winner_id = winner, status = "finished" };
        Assert.Equal(row, BraskFrontEnd.HistoryRow(item, ownId));
    }

    private void Click(Rect rect)
    {
        Input.State.QueuePointerDown(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Input.State.QueuePointerUp(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Scene.Frame(0f);
    }

    void IDisposable.Dispose()
    {
        Gui.Current = savedRecorder;
        Input.State = savedInput;
        UiEventSystem.Current?.Remove();
        base.Dispose();
    }

    [Fact]
    public void Practice_started_while_searching_leaves_the_queue_first()
    {
        Server.Answer("POST /matchmaking/join", 200, "{\"status\":\"searching\"}");
        Server.Answer("POST /matchmaking/leave", 200, "{\"status\":\"idle\"}");
        var frontEnd = SignedInFrontEnd();
        frontEnd.StartOnlineBattle();
        RunUntil(() => frontEnd.Online!.IsSearching);

        frontEnd.StartBattle();
        RunUntil(() => Server.Requests.Any(r => r.Route == "POST /matchmaking/leave"));

        Assert.False(frontEnd.Online!.IsSearching);
        Assert.Equal(BraskFrontEnd.Page.Battle, frontEnd.CurrentPage);
    }

    [Fact]
    public void A_match_found_while_a_practice_battle_runs_is_given_up_not_joined()
    {
        var frontEnd = SignedInFrontEnd();
        var socket = WaitForSocket();
        RunUntil(() => frontEnd.Online!.ChannelOpen);
        frontEnd.StartBattle();
        RunFor(0.1);

        socket.Send("{\"type\":\"match_found\",\"matchId\":\"m-7\",\"side\":\"player1\",\"yourElixir\":5}");
        RunUntil(() => frontEnd.Online!.InOnlineMatch);

        Assert.Equal("{\"type\":\"forfeit\"}", socket.NextMessage());
        var battle = frontEnd.GetComponent<BraskPrototypeBootstrap>()!;
        Assert.False(battle.onlineMode);
        Assert.False(battle.match!.OnlineMode);
    }
}
