namespace BraskGame.Platform;

/// <summary>The resource loader the game reaches; the desktop host installs one that reads files.</summary>
public static class Resources
{
    public static IResourceLoader Loader { get; set; } = NoResourceLoader.Instance;

    /// <summary>A texture by path relative to the resources folder (no extension needed), or null.</summary>
    public static Texture? LoadTexture(string path) => ResourcePath.IsSafe(path) ? Loader.LoadTexture(path) : null;

    /// <summary>A model by path relative to the resources folder (no extension needed), or null.</summary>
    public static Model? LoadModel(string path) => ResourcePath.IsSafe(path) ? Loader.LoadModel(path) : null;
}
