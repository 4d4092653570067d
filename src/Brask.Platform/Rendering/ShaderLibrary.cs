namespace BraskGame.Platform;

/// <summary>The shaders that can be found by name. Tests install an empty one to make lookups fail.</summary>
public sealed class ShaderLibrary
{
    private readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    public IReadOnlyCollection<Shader> All => byName.Values;

    public void Register(Shader shader) => byName[shader.Name] = shader;

    public Shader? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The shaders the desktop backend draws; the same set describes them headless.</summary>
    public static ShaderLibrary CreateBuiltIn()
    {
        var library = new ShaderLibrary();
        library.Register(new Shader(ShaderNames.StandardLit, ShaderKind.Lit,
        [
            ShaderProperty.Color, ShaderProperty.MainTexture, ShaderProperty.Metallic,
            ShaderProperty.Glossiness, ShaderProperty.EmissionColor,
        ]));
        library.Register(new Shader(ShaderNames.MobileDiffuse, ShaderKind.Lit, [ShaderProperty.Color, ShaderProperty.MainTexture]));
        library.Register(new Shader(ShaderNames.UiDefault, ShaderKind.Unlit, [ShaderProperty.Color, ShaderProperty.MainTexture], alphaBlended: true));
        library.Register(new Shader(ShaderNames.SpriteDefault, ShaderKind.Unlit, [ShaderProperty.Color, ShaderProperty.MainTexture], alphaBlended: true));
        library.Register(new Shader(ShaderNames.UnlitColor, ShaderKind.Unlit, [ShaderProperty.Color]));
        return library;
    }
}
