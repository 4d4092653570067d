using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>The real executable, clicked with the real pointer, closed like a person closes it and started again.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class ExecutableRestartTests(WindowFixture window) : ExecutableGameTest(window, "brask-restart-")
{
    // The top of the main menu (title, player name and level, the coin and gem chips), in window pixels of the 540 x 960 window.
    private const int ProfileTop = 20, ProfileHeight = 105;

    [Fact]
    public void A_profile_changed_in_one_run_is_shown_by_the_next_run_of_the_game_and_Escape_does_not_quit_it()
    {
        int[] fresh, changed;
        using (var game = StartGame())
        {
            var origin = WaitForMenu(game);
            fresh = ProfilePixels(origin);
            // The canvas menu is laid out on a 1080 x 1920 reference, drawn at half size in this window.
            using var pointer = new X11Pointer(() => origin);
            Click(pointer, 377f, 477f);  // DECK
            Click(pointer, 160f, 318f);  // UPGRADE of the first card
            Click(pointer, 270f, 879f);  // BACK
            Thread.Sleep(500);
            changed = ProfilePixels(origin);
            Close(game);
        }
        using (var document = JsonDocument.Parse(File.ReadAllText(PreferencesPath)))
        {
            Assert.True(JsonFields.TryRead<BraskPlayerProgress>(document.RootElement.GetProperty(BraskPlayerProgress.SaveKey).GetString(), out var progress, out _));
            Assert.Equal(350, progress.coins);
            Assert.True(JsonFields.TryRead<BraskCardCollection>(document.RootElement.GetProperty(BraskCardCollection.SaveKey).GetString(), out var collection, out _));
            Assert.Equal(2, collection.Get(UnitKind.Infantry)!.level);
        }
        Assert.True(Differing(fresh, changed) > 50, "the upgrade's price shows in the coins line");

        using (var game = StartGame())
        {
            var origin = WaitForMenu(game);
            int[] restarted = ProfilePixels(origin);
            using (var pointer = new X11Pointer(() => origin)) pointer.Move(270f, 700f);
            X11Screen.PressKey(X11Screen.EscapeKey);
            Thread.Sleep(1000);
            Assert.False(game.HasExited, "Escape closed the game: " + Output());
            Close(game);
            Assert.True(Differing(changed, restarted) < 10, $"the second run shows the profile the first one left ({Differing(changed, restarted)} pixels differ)");
            Assert.True(Differing(fresh, restarted) > 50);
        }
    }

    private string PreferencesPath => Path.Combine(DataDirectory, "brask", FilePreferencesStore.FileName);

    /// <summary>Waits for the window and for its main menu to be drawn; returns the window's corner on the screen.</summary>
    private Vector2 WaitForMenu(Process game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(game.HasExited, "the game exited: " + Output());
            if (X11Screen.WindowOrigin(Title) is { } origin && Differing(ProfilePixels(origin), new int[WindowWidth * ProfileHeight]) > 500)
            {
                Thread.Sleep(500);
                return origin;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("the main menu never showed: " + Output());
    }

    private static int[] ProfilePixels(Vector2 origin) => X11Screen.Capture((int)origin.X, (int)origin.Y + ProfileTop, WindowWidth, ProfileHeight);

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
}
