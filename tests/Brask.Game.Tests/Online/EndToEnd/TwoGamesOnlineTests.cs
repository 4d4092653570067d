namespace BraskGame.Tests.Online.EndToEnd;

/// <summary>
/// Two headless games, each a process with its own profile folder, against the real server:
/// signed in as guests, matched through the front end's online battle, playing each other, one
/// dropping its socket mid-match, both hearing the server's verdict, then the ranking and history pages.
/// </summary>
public sealed class TwoGamesOnlineTests : IDisposable
{
    private const float Tolerance = 0.01f;

    private readonly string folder = Directory.CreateTempSubdirectory("brask-online-").FullName;
    private readonly ServerProcess server;
    private readonly GameProcess red;
    private readonly GameProcess blue;

    public TwoGamesOnlineTests()
    {
        // The games report forced results without finishing their battles: decided by the reports.
        server = ServerProcess.Start(folder, "--Brask:StartDelaySeconds=1", "--Brask:ResultsByReplay=false");
        red = new GameProcess("red", server.Root, Path.Combine(folder, "red"));
        blue = new GameProcess("blue", server.Root, Path.Combine(folder, "blue"));
    }

    [Fact]
    public void Two_games_find_each_other_and_play_one_battle_seen_mirrored_on_both_sides()
    {
        string redId = SignIn(red);
        string blueId = SignIn(blue);
        red.Command("find");
        red.NextStatus(BraskOnlineStatus.Searching);
        blue.Command("find");
        var redMatch = red.Next("match");
        var blueMatch = blue.Next("match");
        Assert.Equal(redMatch.Text("id"), blueMatch.Text("id"));
        Assert.Equal(("player1", "player2"), (redMatch.Text("side"), blueMatch.Text("side")));
        Assert.True(redMatch.Flag("battleEnabled") && blueMatch.Flag("battleEnabled"), "the front end starts the battle when the match is ready");
        foreach (var game in new[] { red, blue })
        {
            var battle = game.Next("battle");
            Assert.Equal((true, 6, 5f), (battle.Flag("onlineMode"), battle.Integer("targets"), battle.Number("energy")));
            game.Next("open");
        }

        // The deck is not shuffled: Infantry, Sniper, Tank and Helicopter in hand, energy 5 on both sides.
        Play(red, "Infantry", 1f, -4f, spawnsOnBoth: 1);
        Play(blue, "Sniper", -2f, -3f, spawnsOnBoth: 2);
        blue.Command("drop");
        red.NextStatus(BraskOnlineStatus.RivalDisconnected);
        Deploy(red, "Sniper", -1.5f, -5f);
        red.Next("spawn");
        // Blue's client reconnects by itself and is sent the play it missed.
        blue.Next("spawn", wait: TimeSpan.FromSeconds(10));
        red.NextStatus(BraskOnlineStatus.RivalReconnected);
        Play(blue, "Infantry", 2.5f, -2f, spawnsOnBoth: 4);
        Thread.Sleep(300);

        var redSpawns = red.All("spawn");
        var blueSpawns = blue.All("spawn");
        Assert.Equal(4, redSpawns.Count);
        Assert.Equal(4, blueSpawns.Count);
        Assert.Equal(["Local", "Remote", "Local", "Remote"], redSpawns.Select(s => s.Text("team")));
        Assert.Equal(["Infantry", "Sniper", "Sniper", "Infantry"], redSpawns.Select(s => s.Text("kind")));
        Assert.Equal(redSpawns.Select(s => s.Text("kind")), blueSpawns.Select(s => s.Text("kind")));
        Assert.Equal(["Remote", "Local", "Remote", "Local"], blueSpawns.Select(s => s.Text("team")));
        Assert.Equal([(1f, -4f), (2f, 3f), (-1.5f, -5f), (-2.5f, 2f)], redSpawns.Select(s => (s.Number("x"), s.Number("z"))));
        for (int i = 0; i < 4; i++)
        {
            Assert.InRange(redSpawns[i].Number("x") + blueSpawns[i].Number("x"), -Tolerance, Tolerance);
            Assert.InRange(redSpawns[i].Number("z") + blueSpawns[i].Number("z"), -Tolerance, Tolerance);
        }
        // A game's energy after its own play is the server's.
        foreach (var own in redSpawns.Where(s => s.Text("team") == "Local").Concat(blueSpawns.Where(s => s.Text("team") == "Local")))
            Assert.Equal(own.Number("serverEnergy"), own.Number("energy"));

        red.Command("finish LocalWin");
        blue.Command("finish RemoteWin");
        var redFinished = red.Next("finished");
        var blueFinished = blue.Next("finished");
        Assert.EndsWith(" cards • Trophies 25", redFinished.Text("summary"));
        // Trophies never go below 0, so a first loss costs none.
        Assert.EndsWith(" cards • Trophies 0", blueFinished.Text("summary"));
        Assert.Equal(redFinished.Text("summary"), redFinished.Text("result"));
        red.Next("profile", e => e.Integer("wins") == 1 && e.Integer("trophies") == 25);
        blue.Next("profile", e => e.Integer("losses") == 1);

        red.Command("history");
        var history = red.Next("history").Details.EnumerateArray().Single();
        Assert.Equal((redMatch.Text("id"), redId, "finished"), (history.GetProperty("id").GetString(), history.GetProperty("winner_id").GetString(), history.GetProperty("status").GetString()));
        blue.Command("leaderboard");
        var ranking = blue.Next("leaderboard").Details.EnumerateArray().ToList();
        Assert.Equal((redId, 25), (ranking[0].GetProperty("id").GetString(), ranking[0].GetProperty("trophies").GetInt32()));
        Assert.Contains(ranking, row => row.GetProperty("id").GetString() == blueId);
    }

    private static string SignIn(GameProcess game)
    {
        var profile = game.Next("profile");
        game.NextStatus(BraskOnlineStatus.Ready);
        return profile.Text("id");
    }

    private static void Deploy(GameProcess game, string card, float x, float z)
    {
        game.Command(FormattableString.Invariant($"play {card} {x} {z}"));
        var deploy = game.Next("deploy");
        Assert.True(deploy.Flag("sent"), $"{game.Name} could not send {card}: {deploy.Details}; saw {string.Join(", ", game.All().Select(e => e.Kind + " " + e.Details))}");
    }

    private void Play(GameProcess game, string card, float x, float z, int spawnsOnBoth)
    {
        Deploy(game, card, x, z);
        foreach (var side in new[] { red, blue })
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (side.All("spawn").Count < spawnsOnBoth && DateTime.UtcNow < deadline) Thread.Sleep(10);
        }
        Assert.Equal(spawnsOnBoth, red.All("spawn").Count);
        Assert.Equal(spawnsOnBoth, blue.All("spawn").Count);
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
