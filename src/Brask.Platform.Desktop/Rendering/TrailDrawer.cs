using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>Draws trail ribbons facing the camera through the raylib batch, head to tail.</summary>
internal static class TrailDrawer
{
    private const int Triangles = 0x0004;

    /// <summary>Draws the trails the camera sees; returns how many batch flushes it took.</summary>
    public static int Draw(IReadOnlyList<TrailRenderer> trails, Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        bool any = false;
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (!IsDrawn(trail, camera)) continue;
            if (!any)
            {
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.DisableBackfaceCulling();
                Rlgl.Begin(Triangles);
                any = true;
            }
            DrawRibbon(trail, camera.Transform.Position);
        }
        if (!any) return 0;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    private static bool IsDrawn(TrailRenderer trail, Camera camera) =>
        trail.IsActiveAndEnabled && trail.PointCount > 0 && camera.Sees(trail.SceneObject.Layer)
        && trail.SharedMaterial is not { IsDestroyed: true } && !SceneRendering.IsPendingDestroy(trail.SceneObject);

    private static void DrawRibbon(TrailRenderer trail, Vector3 eye)
    {
        var tint = trail.SharedMaterial?.Color ?? Color.White;
        float lifetime = Math.Max(trail.Time, 1e-3f);
        var previous = trail.Transform.Position;
        float previousAge = 0f;
        for (int i = trail.PointCount - 1; i >= 0; i--)
        {
            var point = trail.GetPosition(i);
            float age = Math.Clamp(trail.GetAge(i) / lifetime, 0f, 1f);
            if (Vector3.DistanceSquared(point, previous) < 1e-10f) continue;
            Segment(trail, tint, eye, previous, previousAge, point, age);
            previous = point;
            previousAge = age;
        }
    }

    private static void Segment(TrailRenderer trail, Color tint, Vector3 eye, Vector3 head, float headAge, Vector3 tail, float tailAge)
    {
        var along = tail - head;
        var side = Vector3.Cross(along, eye - (head + tail) * 0.5f);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side) * 0.5f;
        float headWidth = trail.StartWidth + (trail.EndWidth - trail.StartWidth) * headAge;
        float tailWidth = trail.StartWidth + (trail.EndWidth - trail.StartWidth) * tailAge;
        var headColor = Color.Lerp(trail.StartColor, trail.EndColor, headAge) * tint;
        var tailColor = Color.Lerp(trail.StartColor, trail.EndColor, tailAge) * tint;
        var a = head - side * headWidth;
        var b = head + side * headWidth;
        var c = tail + side * tailWidth;
        var d = tail - side * tailWidth;
        Vertex(a, headColor); Vertex(b, headColor); Vertex(c, tailColor);
        Vertex(a, headColor); Vertex(c, tailColor); Vertex(d, tailColor);
    }

    private static void Vertex(Vector3 position, Color color)
    {
        Rlgl.Color4f(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
