using System.Numerics;
using System.Text.Json;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// The real executable in a practice battle, clicked with the real pointer: a refused tap shows its
/// notice on the screen, and Escape with the question's "LEAVE", or closing the window, books the
/// defeat on disk.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ExecutableBattleEdgeTests(WindowFixture window) : ExecutableGameTest(window, "brask-edges-")
{
    // Points of the 540 x 960 window, where the canvas of the 1080 x 1920 reference is drawn at half size.
    private static readonly Vector2 PracticeButton = new(270f, 369f);
    private static readonly Vector2 RivalHalf = new(270f, 300f);
    private static readonly Vector2 LeaveInQuestion = new(185f, 540f);
    // The refusal notice sits just above the card bar, across the middle of the window.
    private const int NoticeTop = 770, NoticeHeight = 40, NoticeLeft = 60, NoticeWidth = 420;

    [Fact]
    public void A_refused_tap_shows_its_notice_and_Escape_then_leave_books_a_defeat_on_disk()
    {
        // A server address where nothing listens: the game plays offline and books locally.
        using var game = StartGame("--server", "http://127.0.0.1:" + FreePort());
        try
        {
            var origin = WaitForWindow(game);
            using var pointer = new X11Pointer(() => origin);
            Click(pointer, PracticeButton.X, PracticeButton.Y);
            Thread.Sleep(4000);
            int[] before = Notice(origin);

            Click(pointer, RivalHalf.X, RivalHalf.Y);
            int[] refused = Notice(origin);
            Assert.True(NoticeRed(refused) > NoticeRed(before) + 2000,
                $"the refusal notice shows above the card bar ({NoticeRed(before)} red pixels before, {NoticeRed(refused)} after)");
            Assert.True(WhiteText(refused) > 100, "the notice carries its text");

            X11Screen.PressKey(X11Screen.EscapeKey);
            Thread.Sleep(600);
            Click(pointer, LeaveInQuestion.X, LeaveInQuestion.Y);
            Thread.Sleep(1000);
            Assert.False(game.HasExited, "the game exited: " + Output());
        }
        finally
        {
            Close(game);
        }
        var progress = StoredProgress();
        Assert.Equal((0, 1, 0, 525), (progress.wins, progress.losses, progress.draws, progress.coins));
    }

    [Fact]
    public void Closing_the_window_in_the_middle_of_a_practice_battle_books_it_as_a_defeat()
    {
        using var game = StartGame("--server", "http://127.0.0.1:" + FreePort());
        try
        {
            var origin = WaitForWindow(game);
            using var pointer = new X11Pointer(() => origin);
            Click(pointer, PracticeButton.X, PracticeButton.Y);
            Thread.Sleep(3000);
            // Closed as a person closes it, with the battle still running.
            Close(game);
        }
        finally
        {
            Close(game);
        }
        Assert.Equal((0, 1), (StoredProgress().wins, StoredProgress().losses));
    }

    private BraskPlayerProgress StoredProgress()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDirectory, "brask", FilePreferencesStore.FileName)));
        Assert.True(JsonFields.TryRead<BraskPlayerProgress>(document.RootElement.GetProperty(BraskPlayerProgress.SaveKey).GetString(), out var progress, out _));
        return progress;
    }

    private static int[] Notice(Vector2 origin) =>
        X11Screen.Capture((int)origin.X + NoticeLeft, (int)origin.Y + NoticeTop, NoticeWidth, NoticeHeight);

    /// <summary>Pixels of the notice's dark red backing.</summary>
    private static int NoticeRed(int[] pixels) => pixels.Count(p => (p >> 16 & 255) > 45 && (p >> 16 & 255) > 3 * (p >> 8 & 255) && (p >> 16 & 255) > 3 * (p & 255));

    private static int WhiteText(int[] pixels) => pixels.Count(p => (p >> 16 & 255) > 200 && (p >> 8 & 255) > 200 && (p & 255) > 200);
}
