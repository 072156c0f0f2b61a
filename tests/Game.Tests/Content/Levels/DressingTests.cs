/*
 * Builds the scenery of either place and checks it in three ways: collider bounds against the
 * areas to keep open, the number and size of its meshes, and a real drive past it. Build prepares
 * the place and returns the Dressing transform under which the tests look for parts. The
 * constructor registers the content first.
 */
using Platform.Physics;
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Damage;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Game.Tests.Content.Levels;

/// <summary>The scenery of the test track and the crash test: beside the driving lines, never on them, and cheap to draw.</summary>
public class DressingTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public DressingTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    /// <summary>Areas (min x, min z, max x, max z) that must stay open in each place.</summary>
    public static TheoryData<string, float, float, float, float> KeptClear => new()
    {
        { "TestTrack pad", -100f, -100f, 100f, 100f },
        { "TestTrack runway", -12f, 100f, 12f, 1400f },
        { "TestTrack lanes", 25f, 100f, 100f, 400f },
        { "TestTrack terrain", -100f, -300f, 100f, -100f },
        { "TestTrack demo loop's field", 100f, -200f, 1600f, 300f },
        { "CrashTest run-up", -3f, -40f, 3f, CrashTest.WallZ },
    };

    /// <summary>
    /// Only the start of the name selects the place, so a row can also name its area for the
    /// failure message. Any name that does not start with TestTrack builds the crash test.
    /// </summary>
    static Transform Build(string place)
    {
        if (place.StartsWith("TestTrack"))
        {
            TestTrackDressing.Build(TestTrack.BuildGround());
        }
        else CrashTest.BuildArena();
        return GameObject.Find("Dressing")!.Transform;
    }

    [Theory]
    [MemberData(nameof(KeptClear))]
    public void No_scenery_collider_stands_on_a_driving_surface(string place, float minX, float minZ, float maxX, float maxZ)
    {
        var dressing = Build(place);
        var colliders = dressing.GetComponentsInChildren<BoxCollider>();
        Assert.NotEmpty(colliders);
        foreach (var collider in colliders)
        {
            var bounds = collider.Bounds;
            // Only X and Z are compared, so a collider high above the road counts as well. Bounds
            // that merely touch the edge pass: one starting at x = 100 is clear of the lanes.
            bool overlaps = bounds.Max.X > minX && bounds.Min.X < maxX && bounds.Max.Z > minZ && bounds.Min.Z < maxZ;
            Assert.False(overlaps, $"{collider.Name} at {bounds.Center} stands on the {place}");
        }
    }

    [Theory]
    [InlineData("TestTrack")]
    [InlineData("CrashTest")]
    public void The_scenery_is_a_handful_of_merged_meshes(string place)
    {
        var renderers = Build(place).GetComponentsInChildren<MeshRenderer>();
        // The lower bound notices missing scenery, the upper one meshes that were not merged.
        Assert.InRange(renderers.Length, 3, 8);
        Assert.All(renderers, r => Assert.True(r.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount <= 60000));
    }

    [Fact]
    public void The_demo_loop_drives_a_minute_without_touching_the_scenery()
    {
        var dressing = Build("TestTrack");
        var car = TestTrack.SpawnCar(CompactCar.TemplateName, TestTrack.Spots.RunwayStart, 0f)!;
        ScriptedDriver.Drive(car, ScriptedDriver.DemoLoop(), float.PositiveInfinity);
        var touched = new List<string>();
        // Subscribed before time runs, so the first contact is caught; the parent check leaves out
        // contacts with the ground.
        car.CollisionAction += (_, collision) =>
        {
            if (collision.Transform.IsChildOf(dressing)) touched.Add(collision.GameObject.Name);
        };
        host.RunSeconds(60f);
        Assert.Empty(touched);
        // A car that never moved would touch nothing either, so the distance proves the drive took
        // place.
        Assert.True(Vector3.Distance(TestTrack.Spots.RunwayStart, car.Transform.Position) > 200f, "the car drove off");
    }
}
