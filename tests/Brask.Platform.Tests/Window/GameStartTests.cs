using System.Diagnostics;
using BraskGame.Platform.Tests.Storage;

namespace BraskGame.Platform.Tests;

/// <summary>Starts the real game executable on the test screen and closes its window like a person.</summary>
public sealed class GameStartTests
{
    [Fact]
    public void The_game_opens_its_window_and_exits_cleanly_when_the_window_is_closed()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "run through ./test.sh, which provides a screen");
        using var data = new TemporaryDirectory();
        var output = new System.Text.StringBuilder();
        using var game = StartGame(data.Path, output);
        try
        {
            bool appeared = WaitFor(() => X11WindowCloser.Exists("Brask"), TimeSpan.FromSeconds(60));
            Assert.True(appeared, "the window never appeared: " + Snapshot(output));
            Thread.Sleep(500);
            Assert.True(X11WindowCloser.TryClose("Brask"));
            bool exited = game.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.True(exited, "the game did not exit after its window was closed: " + Snapshot(output));
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    private static string Snapshot(System.Text.StringBuilder output)
    {
        lock (output) return output.ToString();
    }

    private static Process StartGame(string dataDirectory, System.Text.StringBuilder output)
    {
        return GameProcess.Start(GameAssemblyPath(), dataDirectory, output);
    }

    /// <summary>The game built beside these tests, in the same configuration.</summary>
    private static string GameAssemblyPath()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = testOutput.Name;
        string configuration = testOutput.Parent!.Name;
        var root = testOutput;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Brask.sln"))) root = root.Parent;
        Assert.NotNull(root);
        string path = Path.Combine(root!.FullName, "src", "Brask.Desktop", "bin", configuration, framework, "Brask.Desktop.dll");
        Assert.True(File.Exists(path), $"the game is not built at {path}");
        return path;
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
