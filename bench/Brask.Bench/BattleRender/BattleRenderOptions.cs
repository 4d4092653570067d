using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>The battle-render bench's settings; the display ones override what the bootstrap chose, to see what each costs.</summary>
internal sealed record BattleRenderOptions(int Frames, int Units, int Warmup, bool AllocationTypes, string? Shot)
{
    public bool NoAntiAliasing { get; init; }
    public ShadowQuality? Shadows { get; init; }
    public ShadowResolution? ShadowResolution { get; init; }

    /// <summary>Names of objects to switch off once the battle is built (for example the dressing's root).</summary>
    public string[] Hidden { get; init; } = [];

    public static BattleRenderOptions Parse(string[] args) =>
        new(RenderBench.Option(args, "--frames", 600), RenderBench.Option(args, "--units", 40),
            RenderBench.Option(args, "--warmup", 900), args.Contains("--alloc-types"), RenderBench.Text(args, "--shot"))
        {
            NoAntiAliasing = args.Contains("--no-aa"),
            Shadows = args.Contains("--no-shadows") ? ShadowQuality.Disable : args.Contains("--hard-shadows") ? ShadowQuality.HardOnly : null,
            ShadowResolution = args.Contains("--medium-shadows") ? Platform.ShadowResolution.Medium : null,
            Hidden = RenderBench.Value(args, "--hide")?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? [],
        };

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
