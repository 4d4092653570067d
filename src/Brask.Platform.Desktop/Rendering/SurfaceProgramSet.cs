namespace BraskGame.Platform.Desktop;

/// <summary>Surface programs by feature set, all for one lighting (or all reading it from uniforms), compiled the first time a set is drawn.</summary>
internal sealed class SurfaceProgramSet : IDisposable
{
    private readonly GpuProgram?[] programs = new GpuProgram?[(int)SurfaceFeatures.All + 1];

    /// <summary>The lighting written into these programs; null when they read it from uniforms.</summary>
    public BakedLighting? Lighting { get; }

    public long LastUsed { get; set; }

    public SurfaceProgramSet(BakedLighting? lighting) => Lighting = lighting;

    public GpuProgram Get(SurfaceFeatures features) =>
        programs[(int)features] ??= new GpuProgram(ShaderSources.SurfaceVertex(features), ShaderSources.SurfaceFragment(features, Lighting));

    public void Dispose()
    {
        for (int i = 0; i < programs.Length; i++)
        {
            programs[i]?.Dispose();
            programs[i] = null;
        }
    }
}
