using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// A test of the real executable in a window of its own, with a data folder of its own. The shared
/// test window steps aside, so that only the game's window is under the pointer and the screen
/// reads, and comes back afterwards.
/// </summary>
public abstract class ExecutableGameTest : IDisposable
{
    protected const string Title = GameWindow.Title;
    protected const int WindowWidth = GameWindow.Width, WindowHeight = GameWindow.Height;

    private readonly WindowFixture testWindow;
    private readonly Vector2 testWindowPosition;
    private readonly System.Text.StringBuilder output = new();

    protected ExecutableGameTest(WindowFixture window, string dataFolderPrefix)
    {
        testWindow = window;
        DataDirectory = Directory.CreateTempSubdirectory(dataFolderPrefix).FullName;
        testWindowPosition = window.Run(() =>
        {
            var position = Raylib_cs.Raylib.GetWindowPosition();
            Raylib_cs.Raylib.SetWindowPosition(1270, 0);
            return position;
        });
    }

    protected string DataDirectory { get; }

    /// <summary>The test window, whose thread draws what these tests draw themselves.</summary>
    protected WindowFixture Window => testWindow;

    protected Process StartGame(params string[] arguments) => GameProcess.Start(GameWindow.GameAssemblyPath(), DataDirectory, output, arguments);

    /// <summary>A click by hand on a window that runs its own frames: pressed, held a moment, released.</summary>
    private protected static void Click(X11Pointer pointer, float x, float y) => pointer.ClickByHand(x, y);

    /// <summary>Closes the window as a person does and expects the game to end cleanly; kills it when it does not.</summary>
    protected void Close(Process game)
    {
        try
        {
            if (game.HasExited) return;
            Assert.True(X11WindowCloser.TryClose(Title));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not exit: " + Output());
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Waits until the game's window shows a picture, and gives it a moment to settle.</summary>
    protected Vector2 WaitForWindow(Process game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(game.HasExited, "the game exited: " + Output());
            if (X11Screen.WindowOrigin(Title) is { } origin
                && X11Screen.Capture((int)origin.X, (int)origin.Y, WindowWidth, WindowHeight / 2).Count(p => p != 0) > 5000)
            {
                Thread.Sleep(1500);
                return origin;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("the game's window never showed: " + Output());
    }

    /// <summary>A loopback port that nothing listens on at the moment.</summary>
    protected static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    protected string Output()
    {
        lock (output) return output.ToString();
    }

    public void Dispose()
    {
        testWindow.Run(() => Raylib_cs.Raylib.SetWindowPosition((int)testWindowPosition.X, (int)testWindowPosition.Y));
        Directory.Delete(DataDirectory, recursive: true);
        GC.SuppressFinalize(this);
    }
}
