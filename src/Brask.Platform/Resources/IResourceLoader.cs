namespace BraskGame.Platform;

/// <summary>Loads resources by path under the resources folder; absent resources give null.</summary>
public interface IResourceLoader
{
    Texture? LoadTexture(string path);

    Model? LoadModel(string path);

    /// <summary>True when the folder is there under the resources folder; a loader that cannot tell says true.</summary>
    bool HasFolder(string folder) => true;
}
