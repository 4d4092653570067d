namespace BraskGame.Platform.Desktop;

/// <summary>Counts of what the renderer drew since the last reset.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }
    public int ShadowDrawCalls { get; internal set; }
    public int Batches { get; internal set; }
    public int Instances { get; internal set; }
    public int Triangles { get; internal set; }

    public void Reset()
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        Batches = 0;
        Instances = 0;
        Triangles = 0;
    }
}
