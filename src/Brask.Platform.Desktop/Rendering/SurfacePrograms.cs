namespace BraskGame.Platform.Desktop;

/// <summary>The surface programs by feature set, compiled the first time a set is drawn.</summary>
internal sealed class SurfacePrograms : IDisposable
{
    private readonly GpuProgram?[] programs = new GpuProgram?[(int)SurfaceFeatures.All + 1];

    public GpuProgram Get(SurfaceFeatures features) =>
        programs[(int)features] ??= new GpuProgram(ShaderSources.SurfaceVertex(features), ShaderSources.SurfaceFragment(features));

    public void Dispose()
    {
        for (int i = 0; i < programs.Length; i++)
        {
            programs[i]?.Dispose();
            programs[i] = null;
        }
    }
}
