/*
 * Checks the test track through what cars and probes find there: ground captions under the wheels,
 * terrain paint, the slope's angle and the hold of the hand brake. The constructor registers the
 * content and then builds the ground, so a test only places its car and runs the host. The paint
 * and slope tests query the world directly, without running time.
 */
using Platform.Physics;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;
using Vexa.Content.Surfaces;

namespace Game.Tests.Content.Levels;

/// <summary>The test track's surfaces, slope and scene as tests and tuning rely on them.</summary>
public class TestTrackTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public TestTrackTests()
    {
        GameContent.Register();
        TestTrack.BuildGround();
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<string, Vector3> Grounds => new()
    {
        { "Asphalt", TestTrack.Spots.PadCenter },
        { "Asphalt", TestTrack.Spots.RunwayStart + new Vector3(0f, 0f, 600f) },
        { "Grass", TestTrack.Spots.GrassLaneStart + new Vector3(0f, 0f, 20f) },
        { "Sand", TestTrack.Spots.SandLaneStart + new Vector3(0f, 0f, 20f) },
        { "Grass", new Vector3(300f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Wheels_read_the_surface_they_stand_on(string caption, Vector3 spot)
    {
        var car = TestTrack.SpawnCar(CompactCar.TemplateName, spot, 0f)!;
        // The wheels need time to settle on the ground; a wheel without a ground config gives a
        // null caption and fails.
        host.RunFrames(30);
        Assert.All(car.Wheels, w => Assert.Equal(caption, w.CurrentGroundConfig?.Caption));
    }

    [Fact]
    public void The_terrain_paint_gives_dirt_on_the_loop_sand_in_the_hollow_and_grass_elsewhere()
    {
        var terrain = GameObject.FindObjectOfType<Terrain>()!;
        var entity = terrain.GetComponent<TerrainGroundEntity>()!;
        var size = terrain.Data!.Size;
        var corner = terrain.Transform.Position;
        // Probe the painted cells themselves: the entity must agree with the paint weights everywhere.
        int checkedCells = 0;
        for (float x = 2f; x < size.X; x += 7f)
            for (float z = 2f; z < size.Z; z += 7f)
            {
                var (grass, dirt, sand) = TrackTerrain.Weights(x, z, size);
                // Weights of (0.05, 0.95, 0) are checked and expect dirt; (0.5, 0.5, 0) is
                // skipped. The count at the end makes sure that the skipping leaves enough cells
                // to mean something.
                if (MathF.Max(grass, MathF.Max(dirt, sand)) < 0.9f) continue;   // borders blend; skip them
                var expected = dirt > 0.5f ? GroundSurfaces.Dirt : sand > 0.5f ? GroundSurfaces.Sand : GroundSurfaces.Grass;
                // x and z are measured from the terrain's corner, so the corner is added to get a
                // world position.
                Assert.Same(expected, entity.GetGroundConfig(corner + new Vector3(x, 0f, z)));
                checkedCells++;
            }
        Assert.True(checkedCells > 300);
    }

    [Fact]
    public void The_slope_climbs_at_ten_degrees()
    {
        var foot = TestTrack.Spots.SlopeFoot;
        var onSlope = foot + new Vector3(0f, 20f, 20f);
        Assert.True(Physics.Raycast(onSlope, -Vector3.UnitY, out var hit, 40f));
        // The angle between the surface normal and straight up equals the slope's angle.
        float angle = MathF.Acos(Vector3.Dot(hit.Normal, Vector3.UnitY)) * Mathf.Rad2Deg;
        Assert.InRange(angle, 9.9f, 10.1f);
        // 20 m in from the foot, 20 * tan(10°) is about 3.53 m. The height is absolute, so this
        // relies on the foot lying at height zero.
        Assert.InRange(hit.Point.Y, 20f * MathF.Tan(10f * Mathf.Deg2Rad) - 0.05f, 20f * MathF.Tan(10f * Mathf.Deg2Rad) + 0.05f);
    }

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(Pickup.TemplateName)]
    public void A_car_on_the_hand_brake_holds_on_the_slope(string template)
    {
        var midSlope = TestTrack.Spots.SlopeFoot + new Vector3(0f, 0f, 20f);
        midSlope.Y = 20f * MathF.Tan(TestTrack.Spots.SlopeAngle * Mathf.Deg2Rad) + 0.1f;
        var car = TestTrack.SpawnCar(template, midSlope, 0f)!;
        // A negative turn about X raises the car's +Z end, laying it parallel to the slope, just
        // 0.1 m above it.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -TestTrack.Spots.SlopeAngle * Mathf.Deg2Rad);
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        driver.HandBrake = true;
        car.CarControl = driver;
        host.RunSeconds(2f);
        // The position is taken after two seconds, so the drop and settling do not count as
        // rolling.
        var parked = car.Transform.Position;
        host.RunSeconds(5f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.05f, $"rolled {Vector3.Distance(parked, car.Transform.Position)} m");
    }
}
