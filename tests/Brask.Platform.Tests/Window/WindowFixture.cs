using System.Collections.Concurrent;
using BraskGame.Platform.Desktop;
using Raylib_cs;

namespace BraskGame.Platform.Tests;

/// <summary>
/// One native window for all window tests, owned by one thread: the GL context lives on the
/// thread that opened it, so every test runs its drawing through <see cref="Run{T}"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread owner;
    private readonly TaskCompletionSource opened = new();

    public WindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("Window tests need a screen: run them through ./test.sh, which starts a virtual one.");
        owner = new Thread(Loop) { IsBackground = true, Name = "window" };
        owner.Start();
        opened.Task.GetAwaiter().GetResult();
    }

    /// <summary>Where tests save what they rendered, for a person to look at.</summary>
    public static string OutputDirectory
    {
        get
        {
            string root = Environment.GetEnvironmentVariable("BRASK_TEST_OUTPUT") ?? Path.Combine(Path.GetTempPath(), "brask-test-output");
            string directory = Path.Combine(root, "render");
            Directory.CreateDirectory(directory);
            return directory;
        }
    }

    public T Run<T>(Func<T> body)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try { done.SetResult(body()); }
            catch (Exception exception) { done.SetException(exception); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action body) => Run(() => { body(); return true; });

    public void Dispose()
    {
        work.Add(() => Raylib.CloseWindow());
        work.CompleteAdding();
        owner.Join(TimeSpan.FromSeconds(10));
    }

    private void Loop()
    {
        try
        {
            RaylibLog.Level = TraceLogLevel.Warning;
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(Width, Height, "Brask tests");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The test window did not open.");
            opened.SetResult();
        }
        catch (Exception exception)
        {
            opened.SetException(exception);
            return;
        }
        foreach (var action in work.GetConsumingEnumerable()) action();
    }
}
