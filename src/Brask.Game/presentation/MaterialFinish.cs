namespace BraskGame;

/// <summary>
/// How a model builder finishes its flat-coloured materials: metallic and smoothness for plain and
/// emissive surfaces, the emission strength, the name prefix (none leaves materials unnamed) and
/// whether the full shader chain, which fails loudly, or the short one is used.
/// </summary>
public sealed record MaterialFinish(
    string? NamePrefix,
    bool FullShaderChain,
    float Metallic,
    float EmissiveMetallic,
    float Smoothness,
    float EmissiveSmoothness,
    float EmissionFactor);
