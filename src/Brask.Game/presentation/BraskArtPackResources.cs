using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The art packs' window on the resource loader. Every path's answer is remembered, so a pack that
/// is not installed costs one failed look-up per resource, and a missing resource is reported once
/// rather than on every unit spawn. The memory starts over when the engine's loader is replaced.
/// </summary>
internal static class BraskArtPackResources
{
    private static readonly Dictionary<string, Model?> Models = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);
    private static readonly HashSet<(string Warning, string Detail)> Reported = new();
    private static bool absentPackReported;

    /// <summary>Said once when a resource is looked up in a pack that is not installed at all.</summary>
    public const string NoPackMessage = "Art packs not installed; the procedural look is used (optional packs go in the resources folder, see the README)";
    private static IResourceLoader? knownLoader;
    private static int generation;

    /// <summary>Changes whenever the loader is replaced: caches of things made from loaded resources start over then.</summary>
    public static int Generation
    {
        get
        {
            ForgetIfLoaderChanged();
            return generation;
        }
    }

    /// <summary>The model at <paramref name="path"/>, or none after warning <paramref name="warning"/> followed by the path.</summary>
    public static Model? LoadModel(string path, string warning)
    {
        ForgetIfLoaderChanged();
        if (!Models.TryGetValue(path, out var model))
        {
            model = Resources.LoadModel(path);
            Models[path] = model;
        }
        if (model == null) ReportMissing(path, warning, path);
        return model;
    }

    /// <summary>
    /// The texture at <paramref name="path"/>, or none; when <paramref name="warning"/> is given a
    /// missing texture is reported with it, followed by <paramref name="detail"/> (the path unless given).
    /// </summary>
    public static Texture? LoadTexture(string path, string? warning = null, string? detail = null)
    {
        ForgetIfLoaderChanged();
        if (!Textures.TryGetValue(path, out var texture) || texture is { IsDestroyed: true })
        {
            texture = Resources.LoadTexture(path);
            Textures[path] = texture;
        }
        if (texture == null && warning != null) ReportMissing(path, warning, detail ?? path);
        return texture;
    }

    /// <summary>
    /// A file missing from a pack that is there is listed once; one missing because its pack is not
    /// installed at all is the procedural look at work, said once for every pack together.
    /// </summary>
    private static void ReportMissing(string path, string warning, string detail)
    {
        int slash = path.IndexOf('/');
        string pack = slash > 0 ? path[..slash] : path;
        if (Resources.Loader.HasFolder(pack))
        {
            WarnOnce(warning, detail);
            return;
        }
        if (absentPackReported) return;
        absentPackReported = true;
        Log.Info(NoPackMessage);
    }

    /// <summary>Logs the warning and its detail the first time this pair is seen.</summary>
    public static void WarnOnce(string warning, string detail)
    {
        ForgetIfLoaderChanged();
        if (Reported.Add((warning, detail))) Log.Warning(warning + detail);
    }

    private static void ForgetIfLoaderChanged()
    {
        if (ReferenceEquals(knownLoader, Resources.Loader)) return;
        knownLoader = Resources.Loader;
        generation++;
        Models.Clear();
        Textures.Clear();
        Reported.Clear();
        absentPackReported = false;
    }
}
