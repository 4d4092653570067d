namespace BraskGame.Platform;

/// <summary>The loader when nothing is shipped: every resource is absent.</summary>
public sealed class NoResourceLoader : IResourceLoader
{
    public static readonly NoResourceLoader Instance = new();

    public Texture? LoadTexture(string path) => null;

    public Model? LoadModel(string path) => null;

    public bool HasFolder(string folder) => false;
}
