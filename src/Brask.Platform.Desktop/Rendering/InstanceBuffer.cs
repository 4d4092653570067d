using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// One GPU buffer holding every instance of a camera's render (see <see cref="SurfaceInstance"/>),
/// uploaded once; each draw takes its own range of it.
/// </summary>
internal sealed class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int Attributes = 7;

    private static long buffersMade;
    private uint buffer;
    private int capacity;

    /// <summary>Tells this buffer's GPU storage from every other, earlier ones included (GL reuses deleted buffers' names).</summary>
    public long Storage { get; private set; }

    public unsafe void Upload(ReadOnlySpan<SurfaceInstance> instances)
    {
        if (instances.Length == 0) return;
        if (instances.Length > capacity)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            capacity = Math.Max(instances.Length, capacity * 2);
            buffer = Rlgl.LoadVertexBuffer(null, capacity * SurfaceInstance.Bytes, true);
            Storage = ++buffersMade;
        }
        fixed (SurfaceInstance* pointer = instances)
            Rlgl.UpdateVertexBuffer(buffer, pointer, instances.Length * SurfaceInstance.Bytes, 0);
    }

    /// <summary>Points the bound vertex array's instance attributes at instances from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(buffer);
        for (int vector = 0; vector < Attributes; vector++)
        {
            uint attribute = (uint)(ShaderSources.InstanceAttribute + vector);
            Rlgl.EnableVertexAttribute(attribute);
            Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, SurfaceInstance.Bytes, first * SurfaceInstance.Bytes + vector * 16);
            Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        capacity = 0;
        Storage = 0;
    }
}
