/*
 * Fixes the rotation conventions and the parent and child arithmetic of transforms. The Euler
 * tests turn vectors directly and convert angles to a quaternion and back; the others build small
 * hierarchies in a scene and compare world and local values after moves, re-parenting and LookAt.
 * Expected vectors are worked out by hand, and Near absorbs the float error of the trigonometry.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests;

public sealed class TransformTests
{
    private readonly Scene scene = new();

    /// <summary>
    /// Compares by distance, since a 90 degree turn leaves tiny remainders where the exact result
    /// has zeros.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // A positive turn about y takes +z towards +x; about x takes +y towards +z; about z takes +y towards -x.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    // These two also say where a cylinder's long axis (local y) goes: (90, 0, 0) along z, (0, 0, 90) along x.
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]
    [InlineData(0, 0, 90, 0, 1, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    // Order z, then x, then y: (90, 90, 0) sends +y to +z and then on to +x.
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]
    // (0, 90, 90): z first sends +y to -x, then y sends -x to +z.
    [InlineData(0, 90, 90, 0, 1, 0, 0, 0, 1)]
    public void Euler_angles_turn_vectors_about_z_then_x_then_y(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var rotated = Vector3.Transform(new Vector3(vx, vy, vz), Euler.ToQuaternion(ex, ey, ez));
        Near(new Vector3(rx, ry, rz), rotated);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 10, 350)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var rotation = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToQuaternion(Euler.FromQuaternion(rotation));
        // Rotations are compared, not angles, because different triples can mean the same turn,
        // such as 270 and -90 about y. A quaternion and its negative are also the same rotation,
        // hence the absolute value: a dot product of 1 or -1 is a match.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back)) > 0.9999f);
    }

    [Fact]
    public void A_child_takes_its_parents_space()
    {
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about y to (2, 0,
        // 0), then shifted by the parent's (10, 0, 0) to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        parent.Transform.Position = new Vector3(0, 5, 0);
        // The child was not touched, so its offset of (2, 0, 0) must follow the parent to the new
        // place.
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Attaching_keeps_the_world_placement_only_when_asked()
    {
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(3, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        var kept = scene.CreateObject("kept");
        kept.Transform.Position = new Vector3(0, 1, 0);
        kept.Transform.SetParent(parent.Transform, keepWorldPlacement: true);
        Near(new Vector3(0, 1, 0), kept.Transform.Position);
        // Forward is still +z although the parent is turned 90 degrees, so the child's local
        // rotation must have taken up the opposite turn.
        Near(Vector3.UnitZ, kept.Transform.Forward);

        var moved = scene.CreateObject("moved");
        moved.Transform.Position = new Vector3(0, 1, 0);
        moved.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        // Without keeping the placement, the old numbers stay as local values. (0, 1, 0) lies on
        // the turn axis, so the parent's rotation leaves it alone and its position adds 3 on x.
        Near(new Vector3(0, 1, 0), moved.Transform.LocalPosition);
        Near(new Vector3(3, 1, 0), moved.Transform.Position);
    }

    [Fact]
    public void Setting_world_position_and_rotation_under_a_parent_lands_there()
    {
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var child = scene.CreateObject("child", parent);

        child.Transform.Position = new Vector3(-4, 0, 7);
        child.Transform.Rotation = Euler.ToQuaternion(0, 180, 0);

        // The position is read after the rotation was set, so this also shows that turning the
        // child does not move it.
        Near(new Vector3(-4, 0, 7), child.Transform.Position);
        // A half turn about y sends +z to -z; the parent's 45 degrees must not be added on top.
        Near(-Vector3.UnitZ, child.Transform.Forward);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var eye = scene.CreateObject("eye");
        eye.Transform.Position = new Vector3(0, 10, -10);
        eye.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), eye.Transform.Forward);
        // Forward alone leaves the roll about the line of sight open. Up with a positive y and
        // Right close to +x settle it.
        Assert.True(eye.Transform.Up.Y > 0f);
        Assert.True(eye.Transform.Right.X > 0.99f);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        // The child already hangs below the parent, so this call would close a loop in the parent
        // chain.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }
}
