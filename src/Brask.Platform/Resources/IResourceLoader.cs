namespace BraskGame.Platform;

/// <summary>Loads resources by path under the resources folder; absent resources give null.</summary>
public interface IResourceLoader
{
    Texture? LoadTexture(string path);

    Model? LoadModel(string path);
}
