using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Issues a batch's instanced draws from an instance buffer, in pieces of about
/// <see cref="TrianglesPerFlush"/> triangles, each handed on to the driver when submitted: a
/// software rasterizer starts on a flushed piece while the next is being submitted, instead of
/// waiting for a whole large batch. Counts draws and triangles into the renderer's stats.
/// </summary>
internal sealed class BatchDrawer(bool useBaseInstance, RenderStats stats)
{
    /// <summary>Opaque and shadow-casting triangles submitted between flushes.</summary>
    public const int TrianglesPerFlush = 8000;

    private int trianglesSinceFlush;

    /// <summary>Hands everything submitted so far to the driver.</summary>
    public void Flush()
    {
        GlFlush.Now();
        trianglesSinceFlush = 0;
    }

    /// <summary>Draws the batch; returns the number of draw calls it took.</summary>
    public int Draw(InstanceBuffer instances, DrawBatch batch)
    {
        int perPiece = Math.Max(1, TrianglesPerFlush / Math.Max(1, batch.Mesh.Triangles));
        int draws = 0;
        for (int done = 0; done < batch.Count; done += perPiece, draws++)
        {
            int count = Math.Min(perPiece, batch.Count - done);
            DrawInstances(instances, batch.Mesh, batch.First + done, count);
            CountTriangles(batch.Mesh.Triangles * count);
        }
        return draws;
    }

    private unsafe void DrawInstances(InstanceBuffer instances, GpuMesh mesh, int first, int count)
    {
        if (!mesh.CullBackFaces) Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(mesh.VertexArray);
        if (useBaseInstance) DrawFromBaseInstance(instances, mesh, first, count);
        else
        {
            instances.Bind(first);
            if (mesh.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }
        Rlgl.DisableVertexArray();
        if (!mesh.CullBackFaces) Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
    }

    private static void DrawFromBaseInstance(InstanceBuffer instances, GpuMesh mesh, int first, int count)
    {
        if (mesh.InstancesPointedAt != instances.Storage)
        {
            instances.Bind(0);
            mesh.InstancesPointedAt = instances.Storage;
        }
        if (mesh.Indexed) GlBaseInstance.DrawElements(mesh.IndexCount, count, first);
        else GlBaseInstance.DrawArrays(mesh.VertexCount, count, first);
    }

    private void CountTriangles(int triangles)
    {
        trianglesSinceFlush += triangles;
        stats.Triangles += triangles;
        if (trianglesSinceFlush >= TrianglesPerFlush) Flush();
    }
}
