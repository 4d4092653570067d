using System.Diagnostics;
using System.Globalization;
using BraskGame.Platform;
using BraskGame.Platform.Desktop;
using Raylib_cs;

namespace BraskGame.Bench;

/// <summary>
/// Renders the stress scene in a 540 x 960 window for a number of frames, as the game's frame
/// loop does (scene update, 3D cameras, canvas), without a frame-rate cap, and prints frame
/// times and draw calls.
///
/// Usage: dotnet run -c Release --project bench/Brask.Bench -- render [--frames 600]
///   [--parts 2000] [--no-aa] [--multisample] [--wide-shadow-filter] [--no-shadows] [--hard-shadows] [--medium-shadows] [--lod-bias 1] [--no-canvas] [--shot picture.png]
/// (the options leave pieces out to see what each costs; anti-aliasing is an edge filter on software GL
/// unless --multisample asks for 4x multisampling, and soft shadows take one filtered lookup per
/// map unless --wide-shadow-filter asks for four). It needs a screen: with DISPLAY unset it starts Xvfb itself (Mesa software GL); or run it under
/// xvfb-run -a -s "-screen 0 1280x1024x24".
/// </summary>
public static class RenderBench
{
    private const int Width = BenchWindow.Width;
    private const int Height = BenchWindow.Height;
    private const int WarmupFrames = 30;

    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 600);
        if (args.Contains("--no-aa")) Graphics.Display.AntiAliasing = 0;
        StressScene.WithCanvas = !args.Contains("--no-canvas");
        StressScene.Parts = Option(args, "--parts", StressScene.PartCount);
        if (args.Contains("--medium-shadows")) Graphics.Display.ShadowResolution = ShadowResolution.Medium;
        if (args.Contains("--no-shadows")) Graphics.Display.Shadows = ShadowQuality.Disable;
        if (args.Contains("--hard-shadows")) Graphics.Display.Shadows = ShadowQuality.HardOnly;
        if (Value(args, "--lod-bias") is { } bias && float.TryParse(bias, CultureInfo.InvariantCulture, out float lodBias)) Graphics.Display.LodBias = lodBias;
        return BenchWindow.Run("Brask render bench", () => Measure(frames, Text(args, "--shot"), args.Contains("--multisample"), args.Contains("--wide-shadow-filter")));
    }

    private static int Measure(int frames, string? shot, bool multisample, bool wideShadowFilter)
    {
        var options = RendererOptions.ForDriver();
        if (multisample) options = options with { UseEdgeFilter = false };
        if (wideShadowFilter) options = options with { WideShadowFilter = true };
        using var renderer = new DesktopRenderer(options: options);
        using var window = new DesktopFrame(renderer);
        Graphics.Backend = renderer;
        var scene = new Scene();
        scene.Load(StressScene.Build);
        var times = new FrameTimes(frames);
        var busy = new FrameTimes(frames);
        long drawCalls = 0, shadowCalls = 0, allocated = 0, triangles = 0;
        var clock = new Stopwatch();
        for (int frame = 0; frame < WarmupFrames + frames; frame++)
        {
            renderer.Stats.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpuBefore = ThreadClock.Milliseconds();
            clock.Restart();
            window.Run(scene, 1f / 60f);
            clock.Stop();
            double cpu = ThreadClock.Milliseconds() - cpuBefore;
            if (frame < WarmupFrames) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(clock.Elapsed.TotalMilliseconds);
            busy.Add(cpu);
            drawCalls += renderer.Stats.DrawCalls;
            shadowCalls += renderer.Stats.ShadowDrawCalls;
            triangles += renderer.Stats.Triangles;
        }
        if (shot != null) window.Run(scene, 1f / 60f, () => SaveScreen(shot));
        Graphics.Backend = HeadlessRenderBackend.Instance;
        Console.WriteLine($"triangles per frame (opaque and shadow casters): {triangles / (double)frames:0}");
        string antiAliasing = Graphics.Display.AntiAliasing <= 1 ? "off" : renderer.Options.UseEdgeFilter ? "edge filter" : $"{Graphics.Display.AntiAliasing}x multisampling";
        string filter = renderer.Options.WideShadowFilter ? "four lookups per map" : "one lookup per map";
        Console.WriteLine($"anti-aliasing: {antiAliasing}; shadows: {Graphics.Display.Shadows}, {Graphics.Display.ShadowMapSize} texels, soft filter {filter}");
        Console.WriteLine($"managed bytes allocated per frame (scene update, 3D and canvas): {allocated / (double)frames:0}");
        Console.WriteLine($"main thread's own CPU per frame (median; the rest is waiting on the GL driver): {busy.Percentile(0.5):0.00} ms");
        Report(scene, frames, times, drawCalls / (double)frames, shadowCalls / (double)frames);
        return 0;
    }

    private static void Report(Scene scene, int frames, FrameTimes times, double drawCalls, double shadowCalls)
    {
        var pairs = new HashSet<(PrimitiveShape, Platform.Material?)>();
        foreach (var renderer in SceneRendering.Of(scene).Renderers)
            if (renderer.IsDrawn) pairs.Add((renderer.Shape, renderer.SharedMaterial));
        Console.WriteLine($"render: {frames} frames at {Width}x{Height}, {StressScene.PartCount} parts + ground over {StressScene.MaterialCount} materials, "
            + "2 directional lights (1 with soft shadows), 4 point lights, fog, 40 canvas elements with text");
        Console.WriteLine($"distinct mesh-material pairs: {pairs.Count}");
        Console.WriteLine($"3D draw calls per frame: {drawCalls - shadowCalls:0.#} surface + {shadowCalls:0.#} shadow pass (canvas batches are drawn by raylib and not counted)");
        Console.WriteLine($"median frame: {times.Percentile(0.5):0.00} ms");
        Console.WriteLine($"95th percentile frame: {times.Percentile(0.95):0.00} ms");
    }

    internal static void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    internal static string? Value(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    internal static string? Text(string[] args, string name) => Value(args, name) is { } path ? Path.GetFullPath(path) : null;

    internal static int Option(string[] args, string name, int fallback) =>
        int.TryParse(Value(args, name), out int value) && value > 0 ? value : fallback;
}
