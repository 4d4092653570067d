namespace BraskGame.Platform;

/// <summary>
/// A shader as the scene model sees it: a name, the material properties it reads and how the
/// backend shades with it. Materials write only the properties their shader has.
/// </summary>
public sealed class Shader
{
    private readonly HashSet<string> properties;

    public Shader(string name, ShaderKind kind, IEnumerable<string> properties, bool alphaBlended = false)
    {
        Name = name;
        Kind = kind;
        AlphaBlended = alphaBlended;
        this.properties = new HashSet<string>(properties, StringComparer.Ordinal);
    }

    public string Name { get; }

    public ShaderKind Kind { get; }

    /// <summary>Always drawn blended over what is behind (sprites, UI, trails).</summary>
    public bool AlphaBlended { get; }

    public IReadOnlyCollection<string> Properties => properties;

    public bool HasProperty(string name) => properties.Contains(name);

    /// <summary>The shader of that name in <see cref="Graphics.Shaders"/>, or null when there is none.</summary>
    public static Shader? Find(string name) => Graphics.Shaders.Find(name);

    public override string ToString() => Name;
}
