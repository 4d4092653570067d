namespace BraskGame.Tests.Online.EndToEnd;

/// <summary>
/// Two headless games against the real server, each naming its player on the profile page: the
/// server stores the names, and each game's battle header shows the other's name beside its badge.
/// </summary>
public sealed class TwoGamesNamesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brask-names-").FullName;
    private readonly ServerProcess server;
    private readonly GameProcess red;
    private readonly GameProcess blue;

    public TwoGamesNamesTests()
    {
        server = ServerProcess.Start(folder, "--Brask:StartDelaySeconds=1");
        red = new GameProcess("red", server.Root, Path.Combine(folder, "red"));
        blue = new GameProcess("blue", server.Root, Path.Combine(folder, "blue"));
    }

    [Fact]
    public void Two_games_show_each_others_names_on_their_battle_headers()
    {
        Rename(red, "  Ruby\u200B Rose ", "Ruby Rose");
        Rename(blue, "Azure", "Azure");

        red.Command("find");
        red.NextStatus(BraskOnlineStatus.Searching);
        blue.Command("find");
        red.Next("match");
        blue.Next("match");
        red.Next("battle");
        blue.Next("battle");

        Assert.Equal(["YOU • Ruby Rose", "RIVAL • Azure"], Header(red));
        Assert.Equal(["YOU • Azure", "RIVAL • Ruby Rose"], Header(blue));
    }

    private static void Rename(GameProcess game, string typed, string stored)
    {
        // Signed in, then the channel open: its greeting carries the profile as it was, so the name goes after it.
        game.NextStatus(BraskOnlineStatus.Ready);
        game.NextStatus(BraskOnlineStatus.Ready);
        game.Next("profile");
        game.Next("profile");
        game.Command("name " + typed);
        Assert.Equal(BraskFrontEnd.NameStoredText + stored, game.Next("name", e => e.Text("message") != "Saving...").Text("message"));
        game.Next("profile", e => e.Text("name") == stored);
    }

    /// <summary>The header's side lines once the battle HUD has drawn them.</summary>
    private static List<string> Header(GameProcess game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            game.Command("header");
            var lines = game.Next("header").Details.EnumerateArray().Select(line => line.GetString()!).ToList();
            if (lines.Count == 2 || DateTime.UtcNow > deadline) return lines;
            Thread.Sleep(100);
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
            // A process that has just exited may still hold a file for a moment.
        }
    }
}
