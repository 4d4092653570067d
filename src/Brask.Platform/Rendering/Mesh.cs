namespace BraskGame.Platform;

/// <summary>A mesh that came from a loaded model; the backend keeps its vertex data behind <see cref="BackendData"/>.</summary>
public sealed class Mesh
{
    public Mesh(string name, Bounds bounds, object? backendData)
    {
        Name = name;
        Bounds = bounds;
        BackendData = backendData;
    }

    public string Name { get; }

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get; }

    public object? BackendData { get; }

    public override string ToString() => Name;
}
