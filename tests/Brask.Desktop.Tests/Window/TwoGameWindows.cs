using System.Numerics;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// A real game server and two real games, each in a 540 x 960 window of its own, side by side on
/// the tests' screen, clicked by the screen's one pointer as a person clicks. Both games sign in
/// to the server as guests by themselves; <see cref="StartOnlineBattle"/> presses "ONLINE BATTLE"
/// in both, the first while the second is still in its menu, so that the first takes the first seat
/// ("player1"), and waits for the battle in both windows.
/// </summary>
internal sealed class TwoGameWindows : IDisposable
{
    private static readonly Vector2 OnlineBattleButton = GameWindowLayout.MenuPoint(GameWindow.Width, GameWindow.Height, new Vector2(0f, 470f));

    public TwoGameWindows(int serverPort, string folder, params string[] serverSettings)
    {
        Server = new GameServer(serverPort, folder, serverSettings);
        try
        {
            string[] arguments = ["--server", Server.Root, "--location-lookup", "off"];
            First = new GameWindow("first", Path.Combine(folder, "first"), Vector2.Zero, arguments);
            Second = new GameWindow("second", Path.Combine(folder, "second"), new Vector2(GameWindow.Width + 20, 0f), arguments);
            Pointer = new X11Pointer(() => Vector2.Zero);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public GameServer Server { get; }

    public GameWindow First { get; } = null!;

    public GameWindow Second { get; } = null!;

    /// <summary>The screen's pointer, at screen pixels: the games take their own window's points (<see cref="GameWindow.Click"/>).</summary>
    public X11Pointer Pointer { get; } = null!;

    public IEnumerable<GameWindow> Games => [First, Second];

    /// <summary>Both menus signed in; "ONLINE BATTLE" pressed in the first game, then in the second; both battles on screen.</summary>
    public void StartOnlineBattle()
    {
        foreach (var game in Games)
        {
            game.WaitShown();
            game.WaitFor(SignedIn, "the menu signed in to the server (the status line in green)");
        }
        var menu = First.Shoot();
        First.Click(Pointer, OnlineBattleButton);
        First.WaitFor(shot => Searching(menu, shot), "the search for a rival (ONLINE BATTLE becomes CANCEL SEARCH)");
        Second.Click(Pointer, OnlineBattleButton);
        foreach (var game in Games) game.WaitFor(GameWindowLayout.BattleShown, "the online battle");
    }

    /// <summary>The battle button's label has changed since the menu was first shown: the game is searching.</summary>
    private static bool Searching(Screenshot menu, Screenshot now) =>
        now.DifferingPixels(menu, (int)OnlineBattleButton.X - 150, (int)OnlineBattleButton.Y - 20, (int)OnlineBattleButton.X + 150, (int)OnlineBattleButton.Y + 20) > 150;

    /// <summary>The main menu's status line at its foot, in green once the game is signed in and ready.</summary>
    private static bool SignedIn(Screenshot shot) =>
        GameWindowLayout.MenuShown(shot) && shot.Count(45, 936, 495, 958, c => c.G > 0.47f && c.G > 2f * c.R) > 40;

    public void Dispose()
    {
        Pointer?.Dispose();
        First?.Dispose();
        Second?.Dispose();
        Server?.Dispose();
    }
}
