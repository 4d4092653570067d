using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>A compiled GLSL program with uniform setters that do not allocate.</summary>
internal sealed class GpuProgram : IDisposable
{
    private readonly Raylib_cs.Shader shader;
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    /// <summary>Compiles a program; with no vertex source, raylib's own (for textured quads drawn through its batch) is used.</summary>
    public GpuProgram(string? vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A scene shader failed to compile.");
    }

    public uint Id => shader.Id;

    public Raylib_cs.Shader Shader => shader;

    public void Use() => Rlgl.EnableShader(shader.Id);

    /// <summary>The uniform's location, looked up once; -1 when the compiler removed it.</summary>
    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out int location))
        {
            location = Raylib.GetShaderLocation(shader, name);
            locations.Add(name, location);
        }
        return location;
    }

    public unsafe void Set(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public unsafe void Set(int location, int value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public unsafe void Set(int location, Vector2 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    public unsafe void Set(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public unsafe void Set(int location, Vector4 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public unsafe void Set(int location, ReadOnlySpan<Vector3> values)
    {
        if (location < 0 || values.Length == 0) return;
        fixed (Vector3* pointer = values) Rlgl.SetUniform(location, pointer, (int)ShaderUniformDataType.Vec3, values.Length);
    }

    public unsafe void Set(int location, ReadOnlySpan<float> values)
    {
        if (location < 0 || values.Length == 0) return;
        fixed (float* pointer = values) Rlgl.SetUniform(location, pointer, (int)ShaderUniformDataType.Float, values.Length);
    }

    /// <summary>Sets a matrix given in the row-vector convention, so that GLSL's matrix * vector applies it.</summary>
    public void Set(int location, Matrix4x4 rowVectorMatrix)
    {
        if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
