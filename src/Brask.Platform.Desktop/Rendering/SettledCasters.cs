using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Tells shadow casters that have stayed put from those that move, and whether the depth of the
/// still ones, drawn into a separate map on an earlier frame, still holds: it does while the same
/// renderers, in the same order, have stayed still each frame since, and the light's projection
/// and the map are unchanged.
/// </summary>
internal sealed class SettledCasters
{
    /// <summary>Renders a caster must keep its place, mesh and registry slot for before it counts as still.</summary>
    private const int SettleRenders = 2;

    private MeshRenderer?[] renderers = [];
    private GpuMesh?[] meshes = [];
    private Matrix4x4[] matrices = [];
    private int[] still = [];
    private readonly List<MeshRenderer> current = new();
    private readonly List<MeshRenderer> cached = new();
    private Matrix4x4 cachedViewProjection;
    private int cachedGeneration = -1;

    /// <summary>Still casters found by this render, in registry order.</summary>
    public int Count => current.Count;

    public void Begin(int rendererCount)
    {
        current.Clear();
        if (renderers.Length >= rendererCount) return;
        int size = Math.Max(rendererCount, renderers.Length * 2);
        Array.Resize(ref renderers, size);
        Array.Resize(ref meshes, size);
        Array.Resize(ref matrices, size);
        Array.Resize(ref still, size);
    }

    /// <summary>Whether the caster at registry slot <paramref name="index"/> goes into the map of still casters.</summary>
    public bool Settled(int index, MeshRenderer renderer, GpuMesh mesh, in Matrix4x4 matrix)
    {
        bool same = ReferenceEquals(renderers[index], renderer) && ReferenceEquals(meshes[index], mesh) && matrices[index] == matrix;
        still[index] = same ? Math.Min(still[index] + 1, SettleRenders) : 0;
        renderers[index] = renderer;
        meshes[index] = mesh;
        matrices[index] = matrix;
        if (still[index] < SettleRenders) return false;
        current.Add(renderer);
        return true;
    }

    /// <summary>Whether the still casters' map drawn earlier can be used for this render.</summary>
    public bool CacheHolds(in Matrix4x4 lightViewProjection, int mapGeneration)
    {
        if (cachedGeneration != mapGeneration || cachedViewProjection != lightViewProjection || cached.Count != current.Count) return false;
        for (int i = 0; i < current.Count; i++)
            if (!ReferenceEquals(cached[i], current[i])) return false;
        return true;
    }

    /// <summary>Records that the still casters of this render were just drawn into their map.</summary>
    public void Cached(in Matrix4x4 lightViewProjection, int mapGeneration)
    {
        cached.Clear();
        cached.AddRange(current);
        cachedViewProjection = lightViewProjection;
        cachedGeneration = mapGeneration;
    }

    public void EndRender() => current.Clear();
}
