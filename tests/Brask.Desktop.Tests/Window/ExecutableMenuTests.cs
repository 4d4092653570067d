using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// The real executable's menu pages, clicked and typed into with the real pointer and keyboard: a
/// name chosen on the profile page reaches the header and a real server's leaderboard, the menu
/// comes back online by itself after the server restarts, and a refused upgrade says why beside its card.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ExecutableMenuTests(WindowFixture window) : ExecutableGameTest(window, "brask-menus-"), IDisposable
{
    // Points of the 540 x 960 window, where the canvas of the 1080 x 1920 reference is drawn at half size.
    private static readonly Vector2 ProfileButton = new(162f, 477f);
    private static readonly Vector2 DeckButton = new(377f, 477f);
    private static readonly Vector2 NameField = new(250f, 425f);
    private static readonly Vector2 FirstUpgrade = new(160f, 318f);
    private static readonly Vector2 BackButton = new(270f, 880f);
    // The header's player line, the status line at the foot of the menu, and the foot of the first card's picture.
    private static readonly (int X, int Y, int Width, int Height) PlayerLine = (55, 50, 210, 28), StatusLine = (45, 936, 450, 22),
        FirstCardFoot = (70, 247, 180, 24);

    private const ulong BackSpaceKey = 0xff08, ReturnKey = 0xff0d;

    private GameServer? server;

    [Fact]
    public void A_name_typed_on_the_profile_page_reaches_the_header_and_the_servers_leaderboard_and_the_menu_comes_back_online_by_itself()
    {
        server = new GameServer(FreePort(), DataDirectory);
        string root = server.Root;
        using var game = StartGame("--server", root, "--location-lookup", "off");
        try
        {
            var origin = WaitForWindow(game);
            int[] ready = WaitFor(origin, StatusLine, pixels => GreenText(pixels) > 40, "the status line turns green once signed in");
            int[] header = Capture(origin, PlayerLine);

            using (var pointer = new X11Pointer(() => origin))
            {
                Click(pointer, ProfileButton.X, ProfileButton.Y);
                Click(pointer, NameField.X, NameField.Y);
                for (int i = 0; i < 12; i++) X11Screen.PressKey(BackSpaceKey);
                Type("zed pilot");
                X11Screen.PressKey(ReturnKey);
                Thread.Sleep(1500);
                Click(pointer, BackButton.X, BackButton.Y);
            }
            Assert.True(Differing(header, Capture(origin, PlayerLine)) > 40, "the header shows the new name");
            Assert.Equal("zed pilot", StoredProgress().playerName);
            Assert.Contains("zed pilot", LeaderboardNames(root));

            server.Stop();
            WaitFor(origin, StatusLine, pixels => Differing(pixels, ready) > 40, "the status line leaves READY while the server is down");
            server.Start();
            WaitFor(origin, StatusLine, pixels => Differing(pixels, ready) < 10, "the status line reads \"ONLINE • READY\" again by itself",
                TimeSpan.FromSeconds(15));
            Assert.False(game.HasExited, "the game exited: " + Output());
        }
        finally
        {
            Close(game);
        }
        Assert.Single(Output().Split('\n'), line => line.Contains("Brask websocket connect failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_upgrade_says_beside_its_card_what_is_missing()
    {
        using var game = StartGame("--server", "http://127.0.0.1:" + FreePort(),
            "--location-lookup", "off");
        try
        {
            var origin = WaitForWindow(game);
            using var pointer = new X11Pointer(() => origin);
            Click(pointer, DeckButton.X, DeckButton.Y);
            Click(pointer, FirstUpgrade.X, FirstUpgrade.Y);
            Thread.Sleep(500);
            int[] upgraded = Capture(origin, FirstCardFoot);
            // Level 2 costs 300 coins and 4 copies; 350 coins and 2 copies are left.
            Click(pointer, FirstUpgrade.X, FirstUpgrade.Y);
            Thread.Sleep(500);
            int[] refused = Capture(origin, FirstCardFoot);

            Assert.True(GreenText(upgraded) > 20, "the upgrade's result shows in green beside the card");
            Assert.True(RedText(refused) > 20, $"the refusal shows in red beside the card ({RedText(refused)} red pixels)");
            Assert.False(game.HasExited, "the game exited: " + Output());
        }
        finally
        {
            Close(game);
        }
        var progress = StoredProgress();
        Assert.Equal(350, progress.coins);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("killed")]
    public void A_window_destroyed_or_cut_off_by_another_client_ends_the_game_without_an_X_error(string how)
    {
        using var game = StartGame("--server", "http://127.0.0.1:" + FreePort(),
            "--location-lookup", "off");
        try
        {
            WaitForWindow(game);
            Assert.True(how == "destroyed" ? X11WindowCloser.TryDestroy(Title) : X11WindowCloser.TryKillClient(Title));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end: " + Output());
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.DoesNotContain("X Error", Output());
        Assert.DoesNotContain("X connection", Output());
    }

    /// <summary>The display names on the server's leaderboard, as a new guest sees them.</summary>
    private static List<string> LeaderboardNames(string root)
    {
        using var http = new HttpClient { BaseAddress = new Uri(root + "/api/v1/") };
        var guest = http.PostAsync("auth/guest", new StringContent("{\"displayName\":\"Reader\"}", System.Text.Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult();
        using var auth = JsonDocument.Parse(guest.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        using var request = new HttpRequestMessage(HttpMethod.Get, "leaderboard");
        request.Headers.Authorization = new("Bearer", auth.RootElement.GetProperty("token").GetString());
        using var board = JsonDocument.Parse(http.Send(request).Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return board.RootElement.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("displayName").GetString() ?? "").ToList();
    }

    private BraskPlayerProgress StoredProgress()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDirectory, "brask", FilePreferencesStore.FileName)));
        Assert.True(JsonFields.TryRead<BraskPlayerProgress>(document.RootElement.GetProperty(BraskPlayerProgress.SaveKey).GetString(), out var progress, out _));
        return progress;
    }

    /// <summary>Types lower-case letters, digits and spaces, whose X key symbols are their own codes.</summary>
    private static void Type(string text)
    {
        foreach (char c in text)
        {
            X11Screen.PressKey(c);
            Thread.Sleep(60);
        }
    }

    private int[] WaitFor(Vector2 origin, (int X, int Y, int Width, int Height) area, Func<int[], bool> done, string what, TimeSpan? wait = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (wait ?? TimeSpan.FromSeconds(20)))
        {
            var pixels = Capture(origin, area);
            if (done(pixels)) return pixels;
            Thread.Sleep(200);
        }
        throw new TimeoutException(what + ": it did not happen; " + Output());
    }

    private static int[] Capture(Vector2 origin, (int X, int Y, int Width, int Height) area) =>
        X11Screen.Capture((int)origin.X + area.X, (int)origin.Y + area.Y, area.Width, area.Height);

    private static int GreenText(int[] pixels) => pixels.Count(p => (p >> 8 & 255) > 120 && (p >> 8 & 255) > 2 * (p >> 16 & 255));

    private static int RedText(int[] pixels) => pixels.Count(p => (p >> 16 & 255) > 150 && (p >> 16 & 255) > 2 * (p >> 8 & 255));

    private static int Differing(int[] a, int[] b)
    {
        int count = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int x = a[i], y = b[i];
            int distance = Math.Abs((x >> 16 & 255) - (y >> 16 & 255)) + Math.Abs((x >> 8 & 255) - (y >> 8 & 255)) + Math.Abs((x & 255) - (y & 255));
            if (distance > 60) count++;
        }
        return count;
    }


    void IDisposable.Dispose()
    {
        server?.Dispose();
        Dispose();
    }
}
