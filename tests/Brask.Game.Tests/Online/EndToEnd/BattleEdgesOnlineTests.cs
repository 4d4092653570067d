namespace BraskGame.Tests.Online.EndToEnd;

/// <summary>
/// The battle's edges with the real server and two headless games, each a process of its own:
/// a rival whose process dies, a player who leaves, a play the server refuses, a server that stops.
/// What is checked is what both HUDs show (the runner reports it whenever it changes).
/// </summary>
public sealed class BattleEdgesOnlineTests : IDisposable
{
    private const int GraceSeconds = 3;

    private readonly string folder = Directory.CreateTempSubdirectory("brask-edges-").FullName;
    private readonly ServerProcess server;
    private readonly GameProcess red;
    private readonly GameProcess blue;

    public BattleEdgesOnlineTests()
    {
        server = ServerProcess.Start(folder, "--Brask:StartDelaySeconds=1", $"--Brask:ReconnectGraceSeconds={GraceSeconds}", "--Brask:ResultsByReplay=false");
        red = new GameProcess("red", server.Root, Path.Combine(folder, "red"));
        blue = new GameProcess("blue", server.Root, Path.Combine(folder, "blue"));
    }

    [Fact]
    public void The_rivals_process_killed_ends_the_winners_battle_within_the_grace_with_victory_and_the_servers_reward()
    {
        StartMatch();

        blue.Dispose();
        red.Next("hud", e => e.Text("connection").StartsWith("RIVAL DISCONNECTED • ", StringComparison.Ordinal), TimeSpan.FromSeconds(5));
        var won = red.Next("hud", e => e.Flag("ended") && e.Flag("canReturn"), TimeSpan.FromSeconds(GraceSeconds + 5));

        Assert.Equal(("LocalWin", "Your rival left: won by forfeit."), (won.Text("outcome"), won.Text("note")));
        Assert.Matches(@"^\+100 Coins • \+25 Trophies • \+80 XP • \+3 \w+ cards$", won.Text("reward"));
        red.Next("profile", e => e.Integer("wins") == 1);
    }

    [Fact]
    public void A_refused_play_shows_the_servers_reason_and_a_leave_ends_both_battles_with_the_servers_forfeit()
    {
        StartMatch();

        // More energy than the server grants: the first Tank goes through, the second is refused by the server.
        red.Command("energy 10");
        red.Command("play Tank 0 -4");
        red.Command("play Helicopter 1 -4");
        var refused = red.Next("hud", e => e.Text("refusal").StartsWith("SERVER REFUSED THE PLAY: ", StringComparison.Ordinal));
        Assert.Contains("energy", refused.Text("refusal"), StringComparison.OrdinalIgnoreCase);

        red.Command("leave");
        var lost = red.Next("hud", e => e.Flag("ended") && e.Flag("canReturn"), TimeSpan.FromSeconds(5));
        var won = blue.Next("hud", e => e.Flag("ended") && e.Flag("canReturn"), TimeSpan.FromSeconds(5));

        Assert.Equal(("RemoteWin", "You left: lost by forfeit."), (lost.Text("outcome"), lost.Text("note")));
        Assert.StartsWith("+25 Coins • ", lost.Text("reward"));
        Assert.Equal(("LocalWin", "Your rival left: won by forfeit."), (won.Text("outcome"), won.Text("note")));
        Assert.StartsWith("+100 Coins • +25 Trophies • +80 XP", won.Text("reward"));
    }

    [Fact]
    public void The_server_stopped_mid_battle_shows_the_lost_server_and_the_result_not_confirmed_and_lets_the_player_go()
    {
        StartMatch();

        server.Dispose();
        red.Next("hud", e => e.Text("connection") == BraskPrototypeBootstrap.ReconnectingNotice, TimeSpan.FromSeconds(5));
        red.Next("hud", e => e.Text("connection") == BraskPrototypeBootstrap.ServerLostNotice, TimeSpan.FromSeconds(BraskPrototypeBootstrap.ServerLostAfterSeconds + 3));
        red.Command("finish LocalWin");
        var waiting = red.Next("hud", e => e.Flag("ended"));
        Assert.False(waiting.Flag("canReturn"));

        var unconfirmed = red.Next("hud", e => e.Flag("ended") && e.Flag("canReturn"), TimeSpan.FromSeconds(BraskPrototypeBootstrap.ResultDecisionBoundSeconds + 3));
        Assert.True(unconfirmed.Flag("unconfirmed"));
        Assert.Equal((BraskPrototypeBootstrap.NotConfirmedLine, BraskPrototypeBootstrap.NotConfirmedNote), (unconfirmed.Text("reward"), unconfirmed.Text("note")));
    }

    /// <summary>Both games signed in, matched through "ONLINE BATTLE" and past the start time.</summary>
    private void StartMatch()
    {
        foreach (var game in new[] { red, blue })
        {
            game.Next("profile");
            game.NextStatus(BraskOnlineStatus.Ready);
        }
        red.Command("find");
        red.NextStatus(BraskOnlineStatus.Searching);
        blue.Command("find");
        foreach (var game in new[] { red, blue })
        {
            game.Next("match");
            game.Next("open");
        }
    }

    public void Dispose()
    {
        red.Dispose();
        blue.Dispose();
        server.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A process still closing its files; the temp folder is cleaned by the system.
        }
    }
}
