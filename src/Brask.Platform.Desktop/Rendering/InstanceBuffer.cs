using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// One GPU buffer holding every instance matrix of a camera's render, uploaded once; each draw
/// takes its own range of it.
/// </summary>
internal sealed class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    private static long buffersMade;
    private uint buffer;
    private int capacity;

    /// <summary>Tells this buffer's GPU storage from every other, earlier ones included (GL reuses deleted buffers' names).</summary>
    public long Storage { get; private set; }

    public unsafe void Upload(ReadOnlySpan<Matrix4x4> matrices)
    {
        if (matrices.Length == 0) return;
        if (matrices.Length > capacity)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            capacity = Math.Max(matrices.Length, capacity * 2);
            buffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
            Storage = ++buffersMade;
        }
        fixed (Matrix4x4* pointer = matrices)
            Rlgl.UpdateVertexBuffer(buffer, pointer, matrices.Length * MatrixBytes, 0);
    }

    /// <summary>Points the bound vertex array's instance attribute at matrices from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(buffer);
        for (int column = 0; column < 4; column++)
        {
            uint attribute = (uint)(ShaderSources.InstanceAttribute + column);
            Rlgl.EnableVertexAttribute(attribute);
            Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, MatrixBytes, first * MatrixBytes + column * 16);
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
