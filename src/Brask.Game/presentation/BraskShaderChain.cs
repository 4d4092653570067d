using BraskGame.Platform;

namespace BraskGame;

/// <summary>The shader look-ups that model builders fall back through, best first.</summary>
public static class BraskShaderChain
{
    public const string NoShaderMessage = "No compatible runtime shader is available.";

    private static readonly string[] LitChain =
    [
        ShaderNames.PhysicalLit, ShaderNames.StandardLit, ShaderNames.MobileDiffuse, ShaderNames.UiDefault, ShaderNames.SpriteDefault,
    ];

    private static readonly string[] ShortChain = [ShaderNames.PhysicalLit, ShaderNames.StandardLit, ShaderNames.MobileDiffuse];

    private static readonly string[] TrailChain = [ShaderNames.SpriteDefault, ShaderNames.UnlitColor, ShaderNames.StandardLit];

    /// <summary>The first lit shader of the full chain; throws when the platform offers none of them.</summary>
    public static Shader Lit() => FirstOf(LitChain) ?? throw new InvalidOperationException(NoShaderMessage);

    /// <summary>The first of the three lit shaders, or none.</summary>
    public static Shader? ShortLit() => FirstOf(ShortChain);

    /// <summary>The shader of trails: sprite, else unlit colour, else standard lit, or none.</summary>
    public static Shader? Trail() => FirstOf(TrailChain);

    private static Shader? FirstOf(string[] names)
    {
        foreach (var name in names)
        {
            if (Shader.Find(name) is { } shader) return shader;
        }
        return null;
    }
}
