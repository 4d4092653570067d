using System.Runtime.CompilerServices;

namespace BraskGame.Platform;

/// <summary>
/// What one scene has to draw: its renderers, trails, lights and cameras (each registered when
/// created and removed at teardown, so the renderer never walks the scene), the main camera and
/// the scene's ambient and fog settings. The settings outlive scene reloads; the scene's build
/// function sets them.
/// </summary>
public sealed class SceneRendering
{
    private static readonly ConditionalWeakTable<Scene, SceneRendering> byScene = new();

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();

    public static SceneRendering Of(Scene scene) => byScene.GetValue(scene, static _ => new SceneRendering());

    public RenderSettings Settings { get; } = new();

    public Camera? MainCamera { get; set; }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<TrailRenderer> Trails => trails;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>True when the object or one of its ancestors is queued for destruction at the end of the frame.</summary>
    public static bool IsPendingDestroy(SceneObject sceneObject)
    {
        for (var node = sceneObject; node != null; node = node.Parent)
            if (node.IsPendingDestroy) return true;
        return false;
    }

    internal void Add(MeshRenderer renderer) => renderer.RegistryIndex = Add(renderers, renderer, renderer.RegistryIndex);
    internal void Remove(MeshRenderer renderer) => renderer.RegistryIndex = Remove(renderers, renderer.RegistryIndex, static (r, i) => r.RegistryIndex = i);

    internal void Add(TrailRenderer trail) => trail.RegistryIndex = Add(trails, trail, trail.RegistryIndex);
    internal void Remove(TrailRenderer trail) => trail.RegistryIndex = Remove(trails, trail.RegistryIndex, static (t, i) => t.RegistryIndex = i);

    internal void Add(Light light) => light.RegistryIndex = Add(lights, light, light.RegistryIndex);
    internal void Remove(Light light) => light.RegistryIndex = Remove(lights, light.RegistryIndex, static (l, i) => l.RegistryIndex = i);

    internal void Add(Camera camera) => camera.RegistryIndex = Add(cameras, camera, camera.RegistryIndex);
    internal void Remove(Camera camera) => camera.RegistryIndex = Remove(cameras, camera.RegistryIndex, static (c, i) => c.RegistryIndex = i);

    private static int Add<T>(List<T> list, T item, int index)
    {
        if (index >= 0) return index;
        list.Add(item);
        return list.Count - 1;
    }

    /// <summary>Swap-removes the item at <paramref name="index"/>; returns -1 for the removed item's new index.</summary>
    private static int Remove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return -1;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        return -1;
    }
}
