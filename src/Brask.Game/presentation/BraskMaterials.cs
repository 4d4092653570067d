using BraskGame.Platform;

namespace BraskGame;

/// <summary>Makes the flat-coloured materials of the model builders, each with its builder's finish.</summary>
public static class BraskMaterials
{
    /// <summary>The colour's 8-bit RGBA in upper-case hex, then "_E" for emissive or "_L" for plain.</summary>
    public static string KeyOf(Color color, bool emissive) => string.Create(10, (color, emissive), static (text, state) =>
    {
        var (c, e) = state;
        Color.ToByte(c.R).TryFormat(text[0..2], out _, "X2");
        Color.ToByte(c.G).TryFormat(text[2..4], out _, "X2");
        Color.ToByte(c.B).TryFormat(text[4..6], out _, "X2");
        Color.ToByte(c.A).TryFormat(text[6..8], out _, "X2");
        text[8] = '_';
        text[9] = e ? 'E' : 'L';
    });

    /// <summary>A new material of the colour; throws when the finish uses the full chain and no shader exists.</summary>
    public static Material Create(Color color, bool emissive, MaterialFinish finish) =>
        Create(color, emissive, finish, finish.Metallic, finish.EmissiveMetallic, finish.Smoothness, finish.EmissiveSmoothness);

    /// <summary>The same with the metallic and smoothness values given by the caller.</summary>
    public static Material Create(Color color, bool emissive, MaterialFinish finish, float metallic, float smoothness) =>
        Create(color, emissive, finish, metallic, metallic, smoothness, smoothness);

    private static Material Create(
        Color color, bool emissive, MaterialFinish finish,
        float metallic, float emissiveMetallic, float smoothness, float emissiveSmoothness)
    {
        var shader = finish.FullShaderChain ? BraskShaderChain.Lit() : BraskShaderChain.ShortLit() ?? BraskShaderChain.Lit();
        var material = new Material(shader) { Color = color };
        if (finish.NamePrefix != null) material.Name = finish.NamePrefix + KeyOf(color, emissive);
        material.SetFloat(ShaderProperty.Metallic, emissive ? emissiveMetallic : metallic);
        float shine = emissive ? emissiveSmoothness : smoothness;
        material.SetFloat(ShaderProperty.Glossiness, shine);
        material.SetFloat(ShaderProperty.Smoothness, shine);
        if (emissive && material.HasProperty(ShaderProperty.EmissionColor))
        {
            material.EnableKeyword(ShaderProperty.EmissionKeyword);
            material.SetColor(ShaderProperty.EmissionColor, color * finish.EmissionFactor);
        }
        return material;
    }
}
