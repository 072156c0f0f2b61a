/*
 * Drives MoveRB, SetCOMRB and LookAtComponent through a headless host whose frames are single 0.02
 * s fixed steps. Body builds an inactive object with a collider and a weightless rigidbody; the
 * test or Shuttle then sets the component's fields and activates it, so the component wakes fully
 * configured. After some host frames, the resulting pose, centre of mass or log is compared with
 * values worked out by hand. The log capture and the host are shared engine state, so Dispose ends
 * both after each test.
 */
using Vexa;

namespace Game.Tests.Helpers;

public class RigidBodyHelperTests : IDisposable
{
    // One frame is one fixed step.
    readonly HeadlessHost host = new(0.02f);

    public void Dispose()
    {
        // Runs after each test, including those that never began a capture.
        Log.EndCapture();
        host.Dispose();
    }

    /// <summary>
    /// Returns the object still inactive, and the caller must activate it once its component is
    /// configured. Gravity is off, so the body does not fall during the steps and its position
    /// comes from the component under test.
    /// </summary>
    static Rigidbody Body(string name, Vector3 position, bool kinematic = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>
    /// The end points and the move mode are set before activation, because the component may read
    /// them as soon as it wakes.
    /// </summary>
    static MoveRB Shuttle(Rigidbody body, Vector3 start, Vector3 end, bool useMovePosition)
    {
        var move = body.GameObject.AddComponent<MoveRB>();
        move.StartPosition = start;
        move.EndPosition = end;
        move.UseRBMovePosition = useMovePosition;
        body.GameObject.SetActive(true);
        return move;
    }

    /// <summary>
    /// The path is 5 m at 10 m/s, which takes 0.5 s or 25 steps of 0.2 m. The rows cover both ways
    /// of moving the body, and a kinematic body for MovePosition.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void MoveRB_runs_to_the_end_in_25_steps_at_10_m_per_s_then_shuttles_back_and_forth(bool useMovePosition, bool kinematic)
    {
        var body = Body("lift", Vector3.Zero, kinematic);
        Shuttle(body, Vector3.Zero, new Vector3(0f, 0f, 5f), useMovePosition);

        // (frames run so far, expected z): out to 5, back to 0, out again.
        foreach (var (frames, z) in new[] { (10, 2f), (25, 5f), (30, 4f), (50, 0f), (60, 2f), (75, 5f) })
        {
            // The table holds running totals, so just the difference is run: 10 frames, then 15,
            // 5, 20, 10 and 15.
            host.RunFrames(frames - Time.FrameCount);
            Assert.Equal(0f, body.Position.X, 1e-3f);
            // The tolerance is a little over one 0.2 m step, so arriving or turning round one step
            // early or late still passes.
            Assert.Equal(z, body.Position.Z, 0.21f);
        }
    }

    [Fact]
    public void MoveRB_end_points_are_in_the_parents_space()
    {
        var platform = new GameObject("platform");
        platform.Transform.Position = new Vector3(10f, 2f, 0f);
        var body = Body("car", Vector3.Zero, parent: platform.Transform);
        var move = Shuttle(body, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 3f), false);
        host.Step();

        Assert.Equal(new Vector3(10f, 2f, 1f), move.GlobalStartPosition);
        Assert.Equal(new Vector3(10f, 2f, 3f), move.GlobalEndPosition);
        // One step covers 0.2 m from local z 1, and the platform adds its own 10 and 2 to x and y.
        Assert.Equal(new Vector3(10f, 2f, 1.2f), body.Position);
    }

    [Fact]
    public void MoveRB_with_equal_end_points_stays_put()
    {
        var body = Body("post", Vector3.Zero);
        // The path has zero length, so a direction or duration divided by that length would show
        // up as a NaN position. The body is built at the origin, so the check also proves it was
        // brought to the start point.
        Shuttle(body, new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 1f), false);
        host.RunFrames(20);
        Assert.Equal(new Vector3(1f, 0f, 1f), body.Position);
    }

    [Fact]
    public void SetCOMRB_sets_the_center_of_mass_and_removes_itself()
    {
        var log = Log.BeginCapture();
        var body = Body("truck", Vector3.Zero);
        var com = body.GameObject.AddComponent<SetCOMRB>();
        com.ComPos = new Vector3(0f, -0.4f, 0.3f);
        body.GameObject.SetActive(true);
        // The component is given two frames to apply the value and disappear.
        host.RunFrames(2);

        Assert.Equal(new Vector3(0f, -0.4f, 0.3f), body.CenterOfMass);
        Assert.False(EngineObject.Alive(com));
        Assert.Empty(log);
    }

    [Fact]
    public void SetCOMRB_without_a_body_logs_one_error_and_leaves_the_object_alone()
    {
        var log = Log.BeginCapture();
        using var expected = host.ExpectError("[crate.SetCOMRB] object has no Rigidbody");
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        var collider = go.AddComponent<BoxCollider>();
        var com = go.AddComponent<SetCOMRB>();
        host.RunFrames(2);

        // Single fails on an empty log and also on a second entry, so the error may not repeat in
        // the second frame.
        var error = Assert.Single(log);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("[crate.SetCOMRB]", error.Message);
        Assert.False(EngineObject.Alive(com));
        // The component may remove itself but not its neighbours or the object.
        Assert.True(EngineObject.Alive(collider));
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.Position);
    }

    /// <summary>
    /// The first three numbers are the offset from camera to target, the last three the expected up
    /// axis. In the half-up row forward is (0, 0.7071, 0.7071); taking its share out of (0, 1, 0)
    /// leaves (0, 0.5, -0.5), which normalises to (0, 0.7071, -0.7071). In the other rows the
    /// chosen direction is already at right angles to the look and is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, LookAtComponent.Direction.up, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 0f, LookAtComponent.Direction.up, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 0f, LookAtComponent.Direction.forward, 0f, 0f, 1f)]
    [InlineData(10f, 0f, 0f, LookAtComponent.Direction.down, 0f, -1f, 0f)]
    [InlineData(0f, 0f, -10f, LookAtComponent.Direction.left, -1f, 0f, 0f)]
    // Looking half up, the up axis leans back as far from world up as the look forces.
    [InlineData(0f, 10f, 10f, LookAtComponent.Direction.up, 0f, 0.7071f, -0.7071f)]
    public void LookAtComponent_points_forward_at_the_target_with_up_as_close_to_the_chosen_direction_as_it_allows(
        float x, float y, float z, LookAtComponent.Direction upWorld, float upX, float upY, float upZ)
    {
        var target = new GameObject("target");
        // Camera and target are both shifted off the origin, so code that took the target's
        // position for the direction would fail: offset (0, 0, 10) puts the target at (1, 1, 11).
        target.Transform.Position = new Vector3(1f, 1f, 1f) + new Vector3(x, y, z);
        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(1f, 1f, 1f);
        var look = camera.AddComponent<LookAtComponent>();
        look.LookAtTransform = target.Transform;
        look.UpWorld = upWorld;
        host.Step();

        var forward = Vector3.Normalize(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(forward, camera.Transform.Forward) < 1e-3f, $"forward {camera.Transform.Forward}");
        Assert.True(Vector3.Distance(new Vector3(upX, upY, upZ), camera.Transform.Up) < 1e-3f, $"up {camera.Transform.Up}");
    }
}
