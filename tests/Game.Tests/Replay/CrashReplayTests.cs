using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Damage;

namespace Game.Tests.Replay;

/// <summary>
/// The crash-test scene recorded by its replay director: the car runs into the wall and dents its front. Kept are the
/// shell's vertices before the crash and after it, and the step of the first hit.
/// </summary>
public sealed class CrashReplayTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    ReplayDirector director = null!;
    CarController car = null!;
    Mesh shell = null!;
    Vector3[] undented = null!;
    Vector3[] dented = null!;
    int firstHit = -1;
    /// <summary>The shell vertex the crash moved most.</summary>
    int moved;

    public CrashReplayTests()
    {
        GameContent.Register();
        CrashTest.Register();
        SceneManager.LoadScene(CrashTest.SceneName);
        director = GameObject.FindObjectOfType<ReplayDirector>()!;
        car = GameObject.FindObjectOfType<CarController>()!;
        car.GetComponent<VehicleDamageController>()!.OnDamageAction += _ =>
        {
            if (firstHit < 0) firstHit = director.Recorder.Step + 1;
        };
        host.RunSeconds(0.5f);
        shell = car.GetComponentsInChildren<MeshFilter>().First(f => f.Name == "Shell").Mesh;
        undented = shell.Vertices;
        host.RunSeconds(3.5f);
        dented = shell.Vertices;
        for (int i = 0; i < dented.Length; i++)
            if (Vector3.DistanceSquared(dented[i], undented[i]) > Vector3.DistanceSquared(dented[moved], undented[moved])) moved = i;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_replay_shows_the_dents_of_the_shown_moment_and_closing_it_puts_the_live_ones_back()
    {
        Assert.True(firstHit > 0, "the car never hit the wall");
        Assert.True(Vector3.Distance(dented[moved], undented[moved]) > 0.03f);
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
    public void A_rewind_to_before_the_crash_resumes_with_the_undented_car_and_forgets_the_crash()
    {
        var damage = car.GetComponent<VehicleDamageController>()!;
        Assert.True(director.BeginRewind());
        director.RewindBy((director.LiveStep - firstHit + 50) * Time.FixedDeltaTime);
        Assert.Equal(undented, shell.Vertices);
        director.EndRewind();
        Assert.Equal(undented, shell.Vertices);
        Assert.Equal(0, damage.History.HitCount);

        // A replay opened now knows nothing of the forgotten crash.
        host.RunSeconds(0.2f);
        Assert.True(director.OpenReplay());
        director.Seek(director.LiveStep);
        Assert.Equal(undented[moved], shell.Vertices[moved]);
        director.CloseReplay();
    }
}
