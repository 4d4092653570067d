using System.Diagnostics;
using BraskGame.Platform;
using BraskGame.Platform.Desktop;
using Raylib_cs;

namespace BraskGame.Bench;

/// <summary>
/// How fast the game opens: the built executable started as a player starts it, with a fresh data
/// folder, until it has drawn its first frame of the main menu (the canvas pictures rendered) and
/// closed again (--frames 1, so the figure is an upper bound); then, in this process, a main menu
/// page rebuild and the managed bytes of the battle HUD's update in a running battle. Prints the
/// medians of several runs as its last lines.
///
/// Usage: dotnet run -c Release --project bench/Brask.Bench -- startup [--runs 5] [--rebuilds 50]
/// It builds src/Brask.Desktop in Release first when that build is missing, and needs a screen:
/// with DISPLAY unset it starts Xvfb itself (Mesa software GL).
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = RenderBench.Option(args, "--runs", 5);
        int rebuilds = RenderBench.Option(args, "--rebuilds", 50);
        string game = BuiltGame();
        using var screen = VirtualScreen.EnsureDisplay();
        var starts = new List<double>();
        for (int i = 0; i < runs; i++) starts.Add(TimeOneStart(game));
        var (rebuild, hudBytes) = MeasureInProcess(rebuilds);
        Console.WriteLine($"process start to first menu frame and exit, {runs} runs: " + string.Join(", ", starts.Select(s => $"{s:0} ms")));
        Console.WriteLine($"median start to first menu frame: {Median(starts):0} ms");
        Console.WriteLine($"median main menu rebuild: {rebuild:0.00} ms");
        Console.WriteLine($"battle HUD update, managed bytes per steady frame: {hudBytes:0.0}");
        return 0;
    }

    private static double TimeOneStart(string game)
    {
        string data = Directory.CreateTempSubdirectory("brask-startup-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet", [game, "--frames", "1"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.Environment["XDG_DATA_HOME"] = data;
            info.Environment["XDG_CONFIG_HOME"] = data;
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}");
            return clock.Elapsed.TotalMilliseconds;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The game's scene in this process's window: menu rebuilds, then a practice battle's HUD.</summary>
    private static (double RebuildMs, double HudBytesPerFrame) MeasureInProcess(int rebuilds)
    {
        double rebuild = 0, hudBytes = 0;
        RaylibLog.Level = TraceLogLevel.Warning;
        Raylib.InitWindow(BenchWindow.Width, BenchWindow.Height, "Brask startup bench");
        try
        {
            Log.Capture();
            Engine.Preferences = new MemoryPreferencesStore();
            using var renderer = new DesktopRenderer();
            using var ui = new DesktopUi();
            Graphics.Backend = renderer;
            var scene = new Scene();
            scene.Load(Desktop.GameScene.Build);
            for (int i = 0; i < 5; i++) Frame(scene, renderer, ui);
            var canvas = scene.FindComponent<BraskModernUI>()!;
            var times = new List<double>();
            for (int i = 0; i < rebuilds; i++)
            {
                long start = Stopwatch.GetTimestamp();
                canvas.BuildPage();
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                Frame(scene, renderer, ui);
            }
            rebuild = Median(times);
            scene.FindComponent<BraskFrontEnd>()!.StartBattle();
            for (int i = 0; i < 120; i++) Frame(scene, renderer, ui);
            const int measured = 300;
            long bytes = 0;
            for (int i = 0; i < measured; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                canvas.UpdateBattleHud();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Frame(scene, renderer, ui);
            }
            hudBytes = (double)bytes / measured;
            Graphics.Backend = HeadlessRenderBackend.Instance;
            scene.Load(static _ => { });
        }
        finally
        {
            TextureCache.Shared.Dispose();
            Raylib.CloseWindow();
        }
        return (rebuild, hudBytes);
    }

    private static void Frame(Scene scene, DesktopRenderer renderer, DesktopUi ui)
    {
        ui.ReadInput();
        SceneFrame.Run(scene, ui.Input, 1f / 60f, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.RenderScene(scene);
            ui.DrawOverlay(scene);
            Raylib.EndDrawing();
            renderer.EndFrame();
        });
    }

    /// <summary>The Release build of the game, built first when it is missing.</summary>
    private static string BuiltGame()
    {
        string root = RepositoryRoot();
        string game = Path.Combine(root, "src", "Brask.Desktop", "bin", "Release", "net10.0", "Brask.Desktop.dll");
        if (File.Exists(game)) return game;
        Console.WriteLine("building the game in Release...");
        using var build = Process.Start("dotnet", ["build", "-c", "Release", "-v", "q", Path.Combine(root, "src", "Brask.Desktop")])!;
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(game)) throw new InvalidOperationException("could not build src/Brask.Desktop in Release");
        return game;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Brask.sln"))) return folder.FullName;
        throw new InvalidOperationException("run the bench from inside the repository");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
