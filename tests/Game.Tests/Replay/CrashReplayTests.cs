using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Damage;

namespace Game.Tests.Replay;

/// <summary>
/// The crash-test scene recorded by its replay director: the car runs into the wall, dents its front and its front
/// bumper comes loose, hanging on its hinge or, with a hinge that gives at once, falling off. Kept are the shell's
/// vertices and the parts' places on the car before the crash, the shell after it, and the step of the first hit.
/// </summary>
public sealed class CrashReplayTests : IDisposable
{
    const float Near = 1e-4f;

    readonly HeadlessHost host = new(0.02f);
    ReplayDirector director = null!;
    CarController car = null!;
    DetachableObject bumper = null!;
    (Vector3 Position, Quaternion Rotation) bumperOnCar;
    Mesh shell = null!;
    Vector3[] undented = null!;
    Vector3[] dented = null!;
    int firstHit = -1;
    /// <summary>The shell vertex the crash moved most.</summary>
    int moved;

    public void Dispose() => host.Dispose();

    void Crash(bool bumperFallsOff = false)
    {
        GameContent.Register();
        CrashTest.Register();
        SceneManager.LoadScene(CrashTest.SceneName);
        director = GameObject.FindObjectOfType<ReplayDirector>()!;
        car = GameObject.FindObjectOfType<CarController>()!;
        var damage = car.GetComponent<VehicleDamageController>()!;
        damage.OnDamageAction += _ =>
        {
            if (firstHit < 0) firstHit = director.Recorder.Step + 1;
        };
        host.RunSeconds(0.5f);
        bumper = damage.DetachableObjects.First(p => p.Name == "FrontBumper");
        if (bumperFallsOff) bumper.BreakForce = 0.001f;
        bumperOnCar = OnCar(bumper);
        shell = car.GetComponentsInChildren<MeshFilter>().First(f => f.Name == "Shell").Mesh;
        undented = shell.Vertices;
        host.RunSeconds(3.5f);
        dented = shell.Vertices;
        for (int i = 0; i < dented.Length; i++)
            if (Vector3.DistanceSquared(dented[i], undented[i]) > Vector3.DistanceSquared(dented[moved], undented[moved])) moved = i;
        Assert.True(firstHit > 0, "the car never hit the wall");
        Assert.True(Vector3.Distance(dented[moved], undented[moved]) > 0.03f);
        Assert.True(bumper.IsLoose);
        Assert.Equal(bumperFallsOff, bumper.IsDetached);
    }

    (Vector3 Position, Quaternion Rotation) OnCar(DetachableObject part)
        => (car.Transform.InverseTransformPoint(part.Transform.Position), Quaternion.Inverse(car.Transform.Rotation) * part.Transform.Rotation);

    void AssertOnCar(DetachableObject part)
    {
        var (position, rotation) = OnCar(part);
        Assert.True(Vector3.Distance(bumperOnCar.Position, position) < Near, $"{part.Name} at {position} on the car, not at {bumperOnCar.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(bumperOnCar.Rotation, rotation)) > 1f - Near);
    }

    [Fact]
    public void The_replay_shows_the_dents_of_the_shown_moment_and_closing_it_puts_the_live_ones_back()
    {
        Crash();
        Assert.True(director.OpenReplay());
        foreach (int step in new[] { firstHit - 1, 0, director.LiveStep, firstHit - 1 })
        {
            director.Seek(step);
            Assert.Equal(step < firstHit ? undented : dented, shell.Vertices);
        }
        director.Seek(firstHit + 1);
        Assert.NotEqual(undented[moved], shell.Vertices[moved]);

        director.CloseReplay();
        Assert.Equal(dented, shell.Vertices);
    }

    [Fact]
    public void Recording_the_crashed_car_with_its_loose_bumper_allocates_nothing_per_step()
    {
        Crash();
        var recorder = director.Recorder;
        for (int i = 0; i < 10; i++) recorder.FixedStep(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) recorder.FixedStep(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_part_that_came_loose_rides_on_the_car_before_and_follows_its_body_after(bool fallsOff)
    {
        Crash(fallsOff);
        Assert.True(bumper.RB!.TryGetState(out var live));
        Assert.InRange(bumper.LooseStep, firstHit, firstHit + 1);
        Assert.True(director.OpenReplay());
        foreach (int step in new[] { 0, bumper.LooseStep - 1, director.LiveStep - 20, 10 })
        {
            director.Seek(step);
            if (step < bumper.LooseStep) AssertOnCar(bumper);
            else
            {
                Assert.True(director.Recorder.Bodies.TryGetState(step, bumper.RB!, out var recorded));
                Assert.True(bumper.RB!.TryGetState(out var shown));
                Assert.Equal(recorded, shown);
            }
        }
        director.CloseReplay();
        Assert.True(bumper.RB!.TryGetState(out var back));
        // The pose: a body that fell asleep after its last recorded step had its velocities zeroed.
        Assert.Equal((live.CenterOfMass, live.Rotation), (back.CenterOfMass, back.Rotation));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewind_to_before_the_crash_resumes_with_the_undented_car_and_the_part_still_loose(bool fallsOff)
    {
        Crash(fallsOff);
        var live = bumper.Transform.Position;
        var damage = car.GetComponent<VehicleDamageController>()!;
        Assert.True(director.BeginRewind());
        director.RewindBy((director.LiveStep - firstHit + 50) * Time.FixedDeltaTime);
        int resumed = director.CursorStep;
        Assert.Equal(undented, shell.Vertices);
        AssertOnCar(bumper);

        director.EndRewind();
        Assert.Equal(undented, shell.Vertices);
        Assert.Equal(0, damage.History.HitCount);
        // Its health and hinge are the present's: a part that fell off stays where it lies.
        Assert.True(bumper.IsLoose);
        Assert.Equal(resumed + 1, bumper.LooseStep);
        if (fallsOff) Assert.Equal(live, bumper.Transform.Position);
        else AssertOnCar(bumper);

        // A replay opened now knows nothing of the forgotten crash.
        host.RunSeconds(0.2f);
        Assert.True(director.OpenReplay());
        director.Seek(director.LiveStep);
        Assert.Equal(undented[moved], shell.Vertices[moved]);
        director.CloseReplay();
    }
}
