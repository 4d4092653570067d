/*
 * Checks when a TrailRenderer records and drops points, without drawing anything. Each test moves
 * the object and then calls scene.Frame, which lets the trail notice the movement and age its
 * points.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

public sealed class TrailRendererTests
{
    [Fact]
    public void A_trail_records_points_as_its_object_moves_and_forgets_them_after_its_time()
    {
        var scene = new Scene();
        var shot = scene.CreateObject("Shot");
        var trail = shot.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.MinVertexDistance = 0.05f;

        // Each step of 0.5 is far enough for a new point, but points live 0.2 seconds, about 4
        // frames of 0.05. The range of 3 to 5 leaves room for one at either edge.
        for (int frame = 0; frame < 10; frame++)
        {
            shot.Transform.Position = new Vector3(0, 0, frame * 0.5f);
            scene.Frame(0.05f);
        }

        Assert.InRange(trail.PointCount, 3, 5);
        for (int i = 0; i < trail.PointCount; i++) Assert.InRange(trail.GetAge(i), 0f, 0.2f + 1e-4f);
        // Index 0 is the oldest point and the last index the newest, so z grows along the trail.
        Assert.True(trail.GetPosition(0).Z < trail.GetPosition(trail.PointCount - 1).Z);
    }

    [Fact]
    public void A_trail_that_hardly_moves_adds_no_points_and_a_stopped_emitter_adds_none()
    {
        var scene = new Scene();
        var shot = scene.CreateObject("Shot");
        var trail = shot.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.1f;
        scene.Frame(0.016f);
        // A move of 0.01 is below the minimum of 0.1, so the point from the first frame remains
        // the only one.
        shot.Transform.Position = new Vector3(0.01f, 0, 0);
        scene.Frame(0.016f);
        Assert.Equal(1, trail.PointCount);

        trail.Emitting = false;
        // A move of 5 would be plenty for a new point, so only the stopped emitter can hold the
        // count at 1.
        shot.Transform.Position = new Vector3(5, 0, 0);
        scene.Frame(0.016f);
        Assert.Equal(1, trail.PointCount);
    }
}
