using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>The battle-render bench's settings; the display ones override what the bootstrap chose, to see what each costs.</summary>
internal sealed record BattleRenderOptions(int Frames, int Units, int Warmup, bool AllocationTypes, string? Shot)
{
    public bool NoAntiAliasing { get; init; }
    public ShadowQuality? Shadows { get; init; }
    public ShadowResolution? ShadowResolution { get; init; }

    /// <summary>The window's size in pixels.</summary>
    public int Width { get; init; } = BenchWindow.Width;
    public int Height { get; init; } = BenchWindow.Height;

    /// <summary>Names of objects to switch off once the battle is built (for example the dressing's root).</summary>
    public string[] Hidden { get; init; } = [];

    public static BattleRenderOptions Parse(string[] args)
    {
        var (width, height) = Size(RenderBench.Value(args, "--size"));
        return new(RenderBench.Option(args, "--frames", 600), RenderBench.Option(args, "--units", 40),
            RenderBench.Option(args, "--warmup", 900), args.Contains("--alloc-types"), RenderBench.Text(args, "--shot"))
        {
            Width = width,
            Height = height,
            NoAntiAliasing = args.Contains("--no-aa"),
            Shadows = args.Contains("--no-shadows") ? ShadowQuality.Disable : args.Contains("--hard-shadows") ? ShadowQuality.HardOnly : null,
            ShadowResolution = args.Contains("--medium-shadows") ? Platform.ShadowResolution.Medium : null,
            Hidden = RenderBench.Value(args, "--hide")?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? [],
        };
    }

    /// <summary>A size written WIDTHxHEIGHT (720x1280); the bench window's own when none is given.</summary>
    private static (int Width, int Height) Size(string? text)
    {
        if (text == null) return (BenchWindow.Width, BenchWindow.Height);
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int width) && int.TryParse(parts[1], out int height) && width > 0 && height > 0)
            return (width, height);
        throw new ArgumentException($"--size takes WIDTHxHEIGHT, for example 720x1280, not '{text}'.");
    }

    /// <summary>Puts the display overrides and hidden objects into effect.</summary>
    public void Apply(Scene scene)
    {
        var display = Graphics.Display;
        if (NoAntiAliasing) display.AntiAliasing = 0;
        if (Shadows is { } shadows) display.Shadows = shadows;
        if (ShadowResolution is { } resolution) display.ShadowResolution = resolution;
        foreach (var sceneObject in scene.Objects)
            if (Array.IndexOf(Hidden, sceneObject.Name) >= 0) sceneObject.SetActive(false);
    }
}
