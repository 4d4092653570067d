using System.Diagnostics;
using BraskGame.Platform;
using BraskGame.Platform.Desktop;

namespace BraskGame.Bench;

/// <summary>
/// The game's own battle on screen: the bootstrap's arena and dressing, both bases, 40 live units
/// fighting with their shots and effects (topped up as they die), and the bootstrap's battle HUD
/// (immediate-mode labels, boxes and card buttons), in a 540 x 960 window (or --size) without a frame-rate cap. The battle steps 1/60 s of
/// game time per frame. Prints where a frame's time and managed bytes go, then the median and 95th
/// percentile frame, draw calls per frame and managed bytes per steady-state frame (frames in which
/// no unit spawned, nor in the frame before) as its last lines.
///
/// Usage: dotnet run -c Release --project bench/Brask.Bench -- battle-render [--frames 600]
///   [--size 540x960] [--units 40] [--warmup 900] [--alloc-types] [--shot picture.png]
///   [--no-aa] [--no-shadows] [--hard-shadows] [--medium-shadows] [--hide Name,Name]
/// (the last ones leave pieces out to see what each costs; --hide switches off the objects of
/// those names once the battle is built, e.g. Arena_Polish_ROOT for the dressing).
/// It needs a screen: with DISPLAY unset it starts Xvfb itself (Mesa software GL).
/// </summary>
public static class BattleRenderBench
{
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        var options = BattleRenderOptions.Parse(args);
        return BenchWindow.Run("Brask battle render bench", options.Width, options.Height, () => Measure(options));
    }

    private static int Measure(BattleRenderOptions options)
    {
        Log.Capture();
        Engine.Random = new SystemRandomSource(4242);
        using var renderer = new DesktopRenderer();
        using var ui = new DesktopUi();
        Graphics.Backend = renderer;
        using var sampler = options.AllocationTypes ? new AllocationSampler() : null;
        var scene = new Scene();
        BattleRenderScene? battle = null;
        scene.Load(s => battle = BattleRenderScene.Create(s));
        var phases = new FramePhases();
        var frames = new PhasedFrame(scene, renderer, ui, phases);
        frames.Run(FrameTime);
        battle!.Ready(options.Units);
        options.Apply(scene);
        var run = new BattleRun(options.Frames);
        bool spawnedBefore = true;
        for (int frame = 0; frame < options.Warmup + options.Frames; frame++)
        {
            bool measured = frame >= options.Warmup;
            renderer.Stats.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpuBefore = ThreadClock.Milliseconds();
            long start = Stopwatch.GetTimestamp();
            battle.HoldClock();
            int spawned = battle.Keeper.TopUp();
            bool steady = spawned == 0 && !spawnedBefore;
            phases.Counting = measured && steady;
            if (sampler != null) sampler.Sampling = phases.Counting;
            frames.Run(FrameTime);
            double milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            spawnedBefore = spawned > 0;
            if (!measured) continue;
            if (steady) phases.FrameCounted();
            run.Add(milliseconds, ThreadClock.Milliseconds() - cpuBefore, allocated, steady, spawned, renderer.Stats, battle.Keeper.LiveUnits, ShotsInFlight(scene));
        }
        if (sampler != null) sampler.Sampling = false;
        if (options.Shot != null) frames.Run(FrameTime, options.Shot);
        Graphics.Backend = HeadlessRenderBackend.Instance;
        Report(scene, run, phases, sampler, options);
        return 0;
    }

    private static readonly List<BraskProjectile> shots = new(256);

    private static int ShotsInFlight(Scene scene)
    {
        shots.Clear();
        scene.FindComponents(shots);
        return shots.Count;
    }

    private static void Report(Scene scene, BattleRun run, FramePhases phases, AllocationSampler? sampler, BattleRenderOptions options)
    {
        var display = Graphics.Display;
        Console.WriteLine($"display: anti-aliasing {display.AntiAliasing}, shadows {display.Shadows} at {display.ShadowMapSize} texels"
            + (options.Hidden.Length > 0 ? $"; switched off: {string.Join(", ", options.Hidden)}" : ""));
        int renderers = 0, drawn = 0;
        foreach (var meshRenderer in SceneRendering.Of(scene).Renderers)
        {
            renderers++;
            if (meshRenderer.IsDrawn) drawn++;
        }
        var fx = scene.Objects.Select(o => o.GetComponent<FxMotion>()).Where(m => m != null).ToList();
        int fxIdle = fx.Count(m => !m!.SceneObject.ActiveSelf);
        var byShape = fx.GroupBy(m => m!.cachedRenderer!.Shape).OrderBy(g => g.Key).Select(g => $"{g.Count()} {g.Key.ToString().ToLowerInvariant()}s");
        Console.WriteLine($"effect parts: {fx.Count} made ({string.Join(", ", byShape)}; kept ready when the battle is laid out: "
            + $"{string.Join(", ", BraskCombatFx.WarmParts)} by shape), {fxIdle} idle at the end");
        Console.WriteLine($"scene: {scene.Objects.Count} objects ({BattleRenderScene.InactiveObjects(scene)} inactive), {renderers} mesh renderers ({drawn} drawn at the end)");
        Console.WriteLine($"battle: {run.Count} frames measured, live units {run.MinLiveUnits} to {run.MaxLiveUnits} (mean {run.MeanLiveUnits:0.0}), "
            + $"{run.MeanShots:0.0} shots in flight on average, {run.Spawned} units spawned in {run.SpawnFrames} frames, {run.SteadyFrames} steady frames");
        Console.WriteLine($"triangles per frame: {run.Triangles:0}; surface draws {run.DrawCalls - run.ShadowDrawCalls:0.#} + shadow pass {run.ShadowDrawCalls:0.#}; {run.Batches:0.#} batches of {run.Instances:0} instances");
        Console.WriteLine($"main thread's own CPU per frame (median): {run.CpuMedian:0.00} ms; gen-0 collections during the run: {run.Collections}");
        Console.WriteLine($"managed bytes per frame: {run.SpawnBytes:0} in frames that spawn, {run.AfterSpawnBytes:0} in the frame after, {run.SteadyBytes:0.###} in steady frames (max {run.SteadyMaxBytes})");
        Console.WriteLine("steady frame by phase (wall time, the main thread's own CPU, managed bytes):");
        foreach (var line in phases.Lines()) Console.WriteLine(line);
        if (sampler != null)
        {
            Console.WriteLine("allocation samples in steady frames by type:");
            foreach (var line in sampler.Lines(15)) Console.WriteLine(line);
        }
        Console.WriteLine($"battle-render: {run.Count} frames at {options.Width}x{options.Height}, software GL");
        Console.WriteLine($"median frame: {run.Median:0.00} ms");
        Console.WriteLine($"95th percentile frame: {run.Percentile95:0.00} ms");
        Console.WriteLine($"draw calls per frame: {run.DrawCalls:0.#} ({run.DrawCalls - run.ShadowDrawCalls:0.#} surface + {run.ShadowDrawCalls:0.#} shadow; canvas and GUI batches are drawn by raylib and not counted)");
        Console.WriteLine($"managed bytes per steady-state frame: {run.SteadyBytes:0.###}");
    }
}
