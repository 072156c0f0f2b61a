/*
 * Checks the coordinate conventions and space conversions of Transform. Each test sets a pose
 * through one property or method and reads it back through another, such as world against local
 * position or Euler angles against direction vectors. Near does the comparing, because rotations
 * in floating point rarely give exact results.
 */
namespace Platform.Tests.Core;

public class TransformTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component. For
    /// Euler angles it is in degrees.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_forward_to_the_right()
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // A yaw of 90 degrees carries the resting forward +Z to +X and the resting right +X to -Z.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
    }

    [Fact]
    public void World_and_local_round_trip_under_rotated_non_uniform_parent()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(3, 1, -2);
        parent.EulerAngles = new Vector3(10, 35, -20);
        parent.LocalScale = new Vector3(2, 0.5f, 3);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 2, 3);

        var world = child.Position;
        Near(world, parent.TransformPoint(new Vector3(1, 2, 3)));
        Near(new Vector3(1, 2, 3), parent.InverseTransformPoint(world));

        child.Position = new Vector3(-4, 5, 6);
        Near(new Vector3(-4, 5, 6), child.Position);
        Near(parent.InverseTransformPoint(new Vector3(-4, 5, 6)), child.LocalPosition);

        var dir = Vector3.Normalize(new Vector3(0.3f, -0.2f, 0.9f));
        // Directions ignore the parent's scale, so a unit vector survives the round trip.
        Near(dir, parent.InverseTransformDirection(parent.TransformDirection(dir)));
        // TransformVector applies scale and rotation but no translation. Undoing the rotation
        // leaves the x scale of 2.
        Near(new Vector3(2, 0, 0), Vector3.Transform(parent.TransformVector(Vector3.UnitX), Quaternion.Inverse(parent.Rotation)));
        Near(new Vector3(2, 0.5f, 3), child.LossyScale);
    }

    [Fact]
    public void SetParent_keeps_world_pose_or_local_values_as_asked()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);

        // a keeps its world position, so its local one is recomputed. b keeps its local (1, 2, 3),
        // which the parent's yaw and offset carry to (13, 2, -1) in the world.
        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), a.Position);
        Near(new Vector3(1, 2, 3), b.LocalPosition);
        Assert.Equal(new[] { a, b }, parent.Children);

        a.SetParent(null);
        Near(new Vector3(1, 2, 3), a.Position);
        Assert.Null(a.Parent);
        // b is still a child of parent, so this would close a loop in the hierarchy and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    /// <summary>
    /// Angles come back in the range they were set in: a pitch of 350 must read 350, not -10, since
    /// Near compares the plain numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 200, 0)]
    [InlineData(20, 45, 60)]
    [InlineData(350, 10, 300)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Yaw_reads_back_after_roll_and_pitch()
    {
        // Roll about forward, then pitch about right, then yaw about up: the yaw stays readable.
        var t = new GameObject().Transform;
        t.Rotation = EulerAngles.FromYaw(123f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        Assert.Equal(123f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void LookRotation_faces_the_target_with_up_kept()
    {
        var t = new GameObject().Transform;
        // Seen from the origin the target is level, so facing it needs yaw only and up stays
        // exactly vertical.
        t.LookAt(new Vector3(5, 0, 5));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }
}
