namespace BraskGame.Platform;

/// <summary>Names of the material properties a shader may offer, and of its emission switch.</summary>
public static class ShaderProperty
{
    public const string Color = "_Color";
    public const string BaseColor = "_BaseColor";
    public const string MainTexture = "_MainTex";
    public const string BaseMap = "_BaseMap";
    public const string Metallic = "_Metallic";
    public const string Glossiness = "_Glossiness";
    public const string Smoothness = "_Smoothness";
    public const string EmissionColor = "_EmissionColor";

    /// <summary>The keyword that switches a shader's emission on.</summary>
    public const string EmissionKeyword = "_EMISSION";
}
