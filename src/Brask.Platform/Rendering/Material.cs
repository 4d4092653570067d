using System.Numerics;

namespace BraskGame.Platform;

/// <summary>
/// A shader with its property values. Properties the shader does not have are not written, and
/// reading them gives the fallback, so code may set every property it knows without checking.
/// The colour and texture properties of the main surface are aliases of <see cref="Color"/> and
/// <see cref="MainTexture"/>.
/// </summary>
public sealed class Material
{
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private float metallic;
    private float smoothness = 0.5f;
    private Color emissionColor = Color.Black;

    public Material(Shader shader)
    {
        Shader = shader;
    }

    /// <summary>A copy with the same shader, values and keywords.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        AlphaBlended = source.AlphaBlended;
        metallic = source.metallic;
        smoothness = source.smoothness;
        emissionColor = source.emissionColor;
        foreach (var keyword in source.keywords) keywords.Add(keyword);
    }

    public string Name { get; set; } = "";

    public Shader Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Blend over what is behind even when the colour is opaque. Colours with alpha below 1 always blend.</summary>
    public bool AlphaBlended { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>What the backend draws: metallic as set, or 0 when the shader has no such property.</summary>
    public float Metallic => Shader.HasProperty(ShaderProperty.Metallic) ? metallic : 0f;

    public float Smoothness =>
        Shader.HasProperty(ShaderProperty.Smoothness) || Shader.HasProperty(ShaderProperty.Glossiness) ? smoothness : 0f;

    /// <summary>The emission the backend adds: the emission colour while the emission keyword is on, else black.</summary>
    public Color Emission =>
        keywords.Contains(ShaderProperty.EmissionKeyword) && Shader.HasProperty(ShaderProperty.EmissionColor) ? emissionColor : Color.Black;

    public bool IsBlended => AlphaBlended || Shader.AlphaBlended || Color.A < 0.999f;

    public bool HasProperty(string name) => Shader.HasProperty(name);

    public void SetFloat(string name, float value)
    {
        if (!Shader.HasProperty(name)) return;
        switch (name)
        {
            case ShaderProperty.Metallic: metallic = value; break;
            case ShaderProperty.Glossiness or ShaderProperty.Smoothness: smoothness = value; break;
        }
    }

    public float GetFloat(string name, float fallback = 0f)
    {
        if (!Shader.HasProperty(name)) return fallback;
        return name switch
        {
            ShaderProperty.Metallic => metallic,
            ShaderProperty.Glossiness or ShaderProperty.Smoothness => smoothness,
            _ => fallback,
        };
    }

    public void SetColor(string name, Color value)
    {
        if (!Shader.HasProperty(name)) return;
        switch (name)
        {
            case ShaderProperty.Color or ShaderProperty.BaseColor: Color = value; break;
            case ShaderProperty.EmissionColor: emissionColor = value; break;
        }
    }

    public Color GetColor(string name)
    {
        if (!Shader.HasProperty(name)) return Color.Black;
        return name switch
        {
            ShaderProperty.Color or ShaderProperty.BaseColor => Color,
            ShaderProperty.EmissionColor => emissionColor,
            _ => Color.Black,
        };
    }

    public void SetTexture(string name, Texture? texture)
    {
        if (Shader.HasProperty(name) && name is ShaderProperty.MainTexture or ShaderProperty.BaseMap) MainTexture = texture;
    }

    public Texture? GetTexture(string name) =>
        Shader.HasProperty(name) && name is ShaderProperty.MainTexture or ShaderProperty.BaseMap ? MainTexture : null;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Marks the material destroyed; renderers that still hold it draw nothing.</summary>
    public void Destroy() => IsDestroyed = true;

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"Material ({Shader.Name})" : Name;
}
