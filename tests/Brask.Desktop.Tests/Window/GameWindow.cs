using System.Diagnostics;
using System.Numerics;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// One real game of this build in a window of its own, with a data folder of its own; its window is
/// found on the screen by the game's process, so that several games can run side by side, and is
/// kept where the test put it. Points are window pixels from its top-left corner.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Brask";
    public const int Width = 540, Height = 960;

    private readonly System.Text.StringBuilder output = new();
    private readonly Vector2 place;

    public GameWindow(string name, string dataDirectory, Vector2 place, params string[] arguments)
    {
        Name = name;
        this.place = place;
        Directory.CreateDirectory(dataDirectory);
        Process = GameProcess.Start(GameAssemblyPath(), dataDirectory, output, arguments);
    }

    public string Name { get; }

    public Process Process { get; }

    public bool HasExited => Process.HasExited;

    public string Output()
    {
        lock (output) return output.ToString();
    }

    /// <summary>Waits until the window is at its place and shows a picture.</summary>
    public void WaitShown()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            KeepPlaced();
            if (X11Screen.WindowOrigin(Title, Process.Id) == place && Shoot().Count(0, 0, Width, Height / 2, c => c.R + c.G + c.B > 0f) > 5000)
            {
                Thread.Sleep(1000);
                return;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"{Name}: the game's window never showed: " + Output());
    }

    /// <summary>Waits until <paramref name="shown"/> holds for a picture of the window; saves the last picture when it never does.</summary>
    public Screenshot WaitFor(Func<Screenshot, bool> shown, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        Screenshot shot;
        do
        {
            Assert.False(Process.HasExited, $"{Name}: the game exited: " + Output());
            KeepPlaced();
            shot = Shoot();
            if (shown(shot)) return shot;
            Thread.Sleep(150);
        }
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds));
        string saved = $"{Name}-never-saw-" + string.Concat(what.Where(char.IsAsciiLetterOrDigit).Take(40));
        shot.Save(saved);
        throw new TimeoutException($"{Name}: never saw {what} within {seconds} s (the window is saved as {saved}): {Output()}");
    }

    /// <summary>What the window shows now.</summary>
    public Screenshot Shoot() => Screenshot.OfScreenArea((int)place.X, (int)place.Y, Width, Height);

    /// <summary>A click by hand at a point of this window.</summary>
    public void Click(X11Pointer pointer, Vector2 at) => pointer.ClickByHand(place.X + at.X, place.Y + at.Y);

    /// <summary>
    /// A key pressed and released in this window, with the pointer resting over it. The window gets
    /// the keyboard first, as a window manager gives it to the window a person turns to (there is
    /// none on the virtual screen, and the game shown last holds the keyboard).
    /// </summary>
    public void PressKey(X11Pointer pointer, ulong keySymbol)
    {
        pointer.Move(place.X + Width / 2f, place.Y + Height / 2f);
        Assert.True(X11Screen.Focus(Title, Process.Id), $"{Name}: the window to give the keyboard to is gone");
        Thread.Sleep(200);
        X11Screen.PressKey(keySymbol);
        Thread.Sleep(300);
    }

    /// <summary>Kills the game's process, as a crash or a pulled plug would.</summary>
    public void Kill()
    {
        Process.Kill(entireProcessTree: true);
        Process.WaitForExit(10_000);
    }

    /// <summary>Puts the window back at its place when it is elsewhere (as when it is first shown).</summary>
    private void KeepPlaced()
    {
        if (X11Screen.WindowOrigin(Title, Process.Id) is { } origin && origin != place)
            X11Screen.PlaceWindow(Title, (int)place.X, (int)place.Y, Width, Height, Process.Id);
    }

    /// <summary>The game built beside these tests, in the same configuration.</summary>
    public static string GameAssemblyPath()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Brask.Desktop.dll");
        Assert.True(File.Exists(path), $"the game is not built at {path}");
        return path;
    }

    /// <summary>Closes the window as a person does if it is still open; kills the game when it does not end.</summary>
    public void Dispose()
    {
        try
        {
            if (!Process.HasExited && X11WindowCloser.TryClose(Title, Process.Id)) Process.WaitForExit(15_000);
        }
        finally
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }
}
