using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.AI;

public class DriftAIControlTests : IDisposable
{
    readonly AIScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A drift driver on a floating car on a straight along +z, turned <paramref name="yaw"/> degrees off it.</summary>
    DriftAIControl Drifter(float speedLimit, float yaw = 0f, bool looped = false, float z = 20f, float slideThrottle = 0f)
    {
        var points = AIScene.Straight(300f);
        var path = AIScene.Path(points, looped, speedLimits: Array.ConvertAll(points, _ => speedLimit));
        var asset = new DriftAIConfigAsset { DriftAIConfig = new DriftAIConfig { SlideThrottle = slideThrottle } };
        return AIScene.Car<DriftAIControl>(new Vector3(0f, 0f, z), yaw, asset, path);
    }

    [Theory]
    // Yaw off the path (the look angle's size), path speed limit, car speed: hand brake, throttle, brake.
    [InlineData(20f, 10f, 20f, true, 0f, 0f)]      // sharp and 50 % too fast: lift off and hand-brake
    [InlineData(10f, 10f, 20f, false, 0f, 0.5f)]   // gentle: brake as usual
    [InlineData(20f, 18f, 20f, false, 0f, 0f)]     // sharp but only 10 % too fast: just lift off
    [InlineData(20f, 30f, 20f, false, 0.5f, 0f)]
    [InlineData(0f, 40f, 20f, false, 1f, 0f)]
    public void In_a_sharp_bend_the_drifter_lifts_off_and_pulls_the_hand_brake_instead_of_braking(
        float yaw, float limit, float speed, bool handBrake, float throttle, float brake)
    {
        var drifter = Drifter(limit, yaw);
        AIScene.Pin(drifter, new Vector3(0f, 0f, speed));
        scene.Step(3);
        Assert.Equal(handBrake, drifter.HandBrake);
        Assert.Equal(throttle, drifter.Acceleration, 3);
        Assert.Equal(brake, drifter.BrakeReverse, 3);
    }

    [Theory]
    // Yaw off the path, travel direction off the path (degrees), speed: hand brake, throttle.
    [InlineData(20f, 20f, 12f, true, 0f)]      // a sharp bend taken straight: tug the hand brake to throw the tail out
    [InlineData(20f, 0f, 12f, false, 0.6f)]    // the tail is out, 20 degrees of slide: power holds it
    [InlineData(20f, -40f, 12f, false, 0f)]    // 60 degrees of slide: off the power, or it spins
    [InlineData(20f, 20f, 6f, false, 0f)]      // too slow to slide: just lift off
    public void A_driver_that_holds_slides_throws_the_tail_out_in_a_bend_and_powers_the_slide(
        float yaw, float travel, float speed, bool handBrake, float throttle)
    {
        var drifter = Drifter(speed, yaw, slideThrottle: 0.6f);
        float t = travel * MathF.PI / 180f;
        AIScene.Pin(drifter, new Vector3(MathF.Sin(t), 0f, MathF.Cos(t)) * speed);
        scene.Step(3);
        Assert.Equal(handBrake, drifter.HandBrake);
        Assert.Equal(throttle, drifter.Acceleration, 3);
    }

    [Fact]
    public void It_steers_at_the_point_midway_between_its_near_and_far_points()
    {
        var drifter = Drifter(40f);
        AIScene.Pin(drifter, new Vector3(0f, 0f, 10f));
        scene.Step(2);
        Assert.Equal((drifter.TargetPoint.Position + drifter.TurnPredictionPoint.Position) * 0.5f, drifter.TargetPointResult);
        // 5 m + 0.5 s and 11 m + 0.6 s at 10 m/s ahead of the progress.
        Assert.Equal(drifter.ProgressDistance + 13.5f, drifter.TargetPointResult.Z, 1);
    }

    [Theory]
    [InlineData(10f, 7.5f, 30f, 20f)]
    [InlineData(10f, 0f, 30f, 10f)]
    [InlineData(10f, 15f, 30f, 30f)]
    [InlineData(50f, 3f, 30f, 30f)]
    public void A_car_ahead_sets_the_speed_by_its_distance(float aheadSpeed, float distance, float free, float kept)
        => Assert.Equal(kept, DriftAIControl.FollowingSpeed(free, aheadSpeed, distance, 15f), 3);

    [Theory]
    // Car heading +z; velocity; expected ray direction (not normalised) and start distance as a share of the offset.
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f)]       // standstill: straight ahead, half the start distance
    [InlineData(0f, 20f, 0f, 1f, 1f)]
    [InlineData(20f, 0f, 0.5f, 0.5f, 0.7071f)] // sliding sideways: 45 degrees, about 0.71 of it
    [InlineData(0f, -5f, 0f, 0f, 0f)]          // rolling backwards: no direction at all
    public void The_ray_looks_between_heading_and_travel(float vx, float vz, float dx, float dz, float share)
    {
        var center = new Vector3(3f, 0.5f, 7f);
        var (origin, direction) = DriftAIControl.HitRay(center, Vector3.UnitZ, new Vector3(vx, 0f, vz), 4f);
        Assert.Equal(new Vector3(dx, 0f, dz), direction);
        Assert.Equal(share * 4f, Vector3.Distance(center, origin), 3);
    }

    [Fact]
    public void At_the_end_of_an_open_path_the_drifter_holds_the_hand_brake_and_nothing_else()
    {
        var drifter = Drifter(40f, z: 320f);
        for (int i = 0; i < 10; i++)
        {
            scene.Step();
            Assert.True(drifter.HandBrake);
            Assert.Equal((0f, 0f, 0f), (drifter.Acceleration, drifter.BrakeReverse, drifter.Horizontal));
        }
    }

    [Fact]
    public void A_stuck_drifter_reverses_on_full_brake()
    {
        scene.Host.RunSeconds(7f);
        var drifter = Drifter(40f);
        scene.Host.RunSeconds(1f);
        Assert.Equal((1f, 0f), (drifter.Acceleration, drifter.BrakeReverse));
        scene.Host.RunSeconds(1.2f);
        Assert.Equal((0f, 1f), (drifter.Acceleration, drifter.BrakeReverse));
    }
}
