/*
 * Tests the world-space box that a MeshRenderer reports and when a renderer leaves the scene, all
 * without drawing. The bounds tests place a primitive through its transform, alone or under a
 * scaled parent, and compare centre and half-size with values worked out by hand. The last test
 * follows a destroyed part through two stages: not drawn at once, and unregistered after the
 * frame.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

public sealed class RendererBoundsTests
{
    /// <summary>
    /// The last three numbers are half-sizes. A cylinder is 2 high, so its y extent is 1; a turn of
    /// 90 degrees about z moves that 1 to x, and one about x moves it to z.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Cube, 0f, 0f, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0f, 0f, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0f, 0f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0f, 0f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0f, 0f, 90f, 1f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 90f, 0f, 0f, 0.5f, 0.5f, 1f)]
    public void A_unit_shape_reports_its_world_box(PrimitiveShape shape, float rx, float ry, float rz, float ex, float ey, float ez)
    {
        var scene = new Scene();
        var part = Primitive.Create(scene, shape);
        part.Transform.LocalPosition = new Vector3(1, 2, 3);
        part.Transform.LocalEulerAngles = new Vector3(rx, ry, rz);

        var bounds = part.GetComponent<MeshRenderer>()!.Bounds;

        AssertClose(new Vector3(1, 2, 3), bounds.Center);
        AssertClose(new Vector3(ex, ey, ez), bounds.Extents);
    }

    [Fact]
    public void Bounds_follow_the_parent_scale_and_position()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        root.Transform.LocalPosition = new Vector3(0, 0.8f, -9);
        root.Transform.LocalScale = new Vector3(0.95f);
        var part = Primitive.Create(scene, PrimitiveShape.Cube);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
        part.Transform.LocalScale = new Vector3(3.35f, 0.3f, 2.55f);

        var bounds = part.GetComponent<MeshRenderer>()!.Bounds;

        // The parent's scale also shrinks the child's offset: 0.8 + 0.16 · 0.95 = 0.952.
        AssertClose(new Vector3(0, 0.8f + 0.16f * 0.95f, -9), bounds.Center);
        // Scales multiply and extents are half the size, so x is 3.35 · 0.95 · 0.5 = 1.59125.
        AssertClose(new Vector3(3.35f, 0.3f, 2.55f) * 0.95f * 0.5f, bounds.Extents);
    }

    [Fact]
    public void A_part_destroyed_at_the_end_of_the_frame_is_no_longer_drawn_nor_registered()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        var part = Primitive.Create(scene, PrimitiveShape.Sphere);
        part.Transform.SetParent(root.Transform, false);
        var renderer = part.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = new Material(ShaderLibrary.CreateBuiltIn().Find(ShaderNames.StandardLit)!);
        // Checking this first shows that the later false comes from the destruction and not from
        // an incomplete renderer.
        Assert.True(renderer.IsDrawn);

        // Destroying the root must reach the child's renderer too.
        root.Destroy();
        Assert.False(renderer.IsDrawn);
        // Removal from the registry is checked only after a frame has run, because destruction
        // completes at its end.
        scene.Frame(0.016f);

        Assert.DoesNotContain(renderer, SceneRendering.Of(scene).Renderers);
    }

    /// <summary>
    /// Allows for float rounding in rotated and scaled values, which exact equality would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
