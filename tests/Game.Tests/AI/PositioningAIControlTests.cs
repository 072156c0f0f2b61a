/*
 * Checks how a driver tracks its place along a path, and where it finds the path and settings it
 * needs. Progress starts at the sample nearest to the car and is moved forward in later steps; on
 * an open path it ends in a finished state, on a loop it keeps counting. The tests place, pin or
 * carry a floating car, step the scene and compare the progress distance and progress point. The
 * last tests leave out the path or the settings to see what the driver falls back on, or that it
 * switches off.
 */
using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.AI;

public class PositioningAIControlTests : IDisposable
{
    readonly AIScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A null asset is replaced by default settings, so this helper cannot make a driver without
    /// any; tests that need one call AIScene.Car themselves.
    /// </summary>
    static PositioningAIControl Driver(AIPath path, Vector3 position, BaseAIConfigAsset? asset = null)
        => AIScene.Car<PositioningAIControl>(position, asset: asset ?? new BaseAIConfigAsset(), path: path);

    /// <summary>
    /// Samples lie 0.5 m apart: 50.2 is 0.2 from 50 and 0.3 from 50.5, so 50 wins, while 50.3 goes
    /// to 50.5.
    /// </summary>
    [Theory]
    [InlineData(3f, 50.2f, 50f)]
    [InlineData(-4f, 50.3f, 50.5f)]
    [InlineData(1f, 73.7f, 73.5f)]
    [InlineData(0f, -20f, 0f)]       // before the start: the first sample
    [InlineData(0f, 130f, 100f)]     // past the end: the last
    public void The_start_progress_is_the_half_metre_sample_nearest_to_the_car(float x, float z, float progress)
    {
        var driver = Driver(AIScene.Path(AIScene.Straight(), looped: false), new Vector3(x, 0f, z));
        // A step of zero length starts the driver, so the chosen start sample can be read before
        // progress moves on. After a normal step a car at 50.2 already reads 50.5.
        scene.Host.Step(0f);
        Assert.Equal(progress, driver.ProgressDistance, 3);
        Assert.Equal(progress, driver.ProgressPoint.Position.Z, 3);
    }

    /// <summary>
    /// On a loop the start and the end are the same place, so the search has to settle on 0 and not
    /// on the path's length.
    /// </summary>
    [Fact]
    public void A_car_on_the_first_waypoint_of_a_loop_starts_at_0()
    {
        var driver = Driver(AIScene.Path(AIScene.Square(20f)), Vector3.Zero);
        scene.Host.Step(0f);
        Assert.Equal(0f, driver.ProgressDistance);
    }

    [Fact]
    public void A_car_at_rest_with_its_progress_point_just_behind_moves_it_half_a_metre_ahead()
    {
        var driver = Driver(AIScene.Path(AIScene.Straight(), looped: false), new Vector3(0f, 0f, 50.2f));
        scene.Step();
        Assert.Equal(50.5f, driver.ProgressDistance, 3);
        // Once the point lies ahead of a resting car it must stay put; ten more steps would show
        // any creeping.
        scene.Step(10);
        Assert.Equal(50.5f, driver.ProgressDistance, 3);
    }

    [Fact]
    public void At_30_m_s_the_progress_advances_in_steps_of_0_6_m()
    {
        var driver = Driver(AIScene.Path(AIScene.Straight(500f), looped: false), new Vector3(0f, 0f, 10f));
        AIScene.Pin(driver, new Vector3(0f, 0f, 30f));
        // The first steps let the progress settle from its start sample, so that the next one
        // shows the steady rate: 30 m/s * 0.02 s = 0.6 m.
        scene.Step(5);
        float before = driver.ProgressDistance;
        scene.Step();
        Assert.Equal(0.6f, driver.ProgressDistance - before, 3);
    }

    [Fact]
    public void Past_the_end_of_an_open_path_the_driver_is_finished_and_keeps_the_last_speed_limit()
    {
        // The last waypoint alone has a limit of 7, so reading 7 later proves that the end's limit
        // is the one kept.
        var path = AIScene.Path(AIScene.Straight(30f), looped: false, speedLimits: [20f, 20f, 20f, 7f]);
        var driver = Driver(path, new Vector3(0f, 0f, 25f));
        AIScene.Pin(driver, new Vector3(0f, 0f, 20f));
        scene.Step();
        Assert.False(driver.Finished);
        // 50 steps of 0.4 m add 20 m, which takes the car from 25.4 to about 45, well past the end
        // at 30.
        scene.Step(50);
        Assert.True(driver.Transform.Position.Z > 40f);
        Assert.True(driver.Finished);
        Assert.True(driver.ProgressDistance >= path.Length);
        Assert.Equal(Vector3.Zero, driver.ProgressPoint.Direction);
        Assert.Equal(7f, driver.ProgressPoint.SpeedLimit);
    }

    [Fact]
    public void On_a_loop_the_progress_grows_past_the_length_and_never_finishes()
    {
        var path = AIScene.Path(AIScene.Square(20f));
        var driver = Driver(path, new Vector3(0f, 0f, 5f));
        // Carried round the loop a little faster than the progress can lag.
        for (float s = 5f; s < path.Length + 20f; s += 0.4f)
        {
            // The car is set down 0.4 m further on in each step, beginning at its spawn point 5 m
            // along. Distances beyond the length carry on round the loop.
            driver.Transform.Position = path.GetRoutePoint(s).Position;
            scene.Step();
        }
        Assert.True(driver.ProgressDistance > path.Length, $"progress {driver.ProgressDistance} of {path.Length}");
        Assert.False(driver.Finished);
    }

    [Fact]
    public void A_driver_without_settings_takes_those_of_its_path()
    {
        var asset = new BaseAIConfigAsset();
        var path = AIScene.Path(AIScene.Square(), asset: asset);
        var driver = AIScene.Car<PositioningAIControl>(Vector3.Zero, path: path);
        scene.Step();
        Assert.Same(asset, driver.AIConfigAsset);
        Assert.True(driver.Enabled);
        Assert.Same(driver, driver.Car.CarControl);
    }

    [Fact]
    public void Without_a_path_of_its_own_the_driver_takes_the_first_path()
    {
        var first = AIScene.Path(AIScene.Square());
        // Created second and not kept; it is there so that the driver has two paths to choose
        // from.
        AIScene.Path(AIScene.Straight());
        var driver = AIScene.Car<PositioningAIControl>(Vector3.Zero, asset: new BaseAIConfigAsset());
        scene.Step();
        Assert.Same(first, driver.AIPath);
    }

    [Theory]
    [InlineData(false, true, "AIPath not found")]
    [InlineData(true, false, "AIConfig not found")]
    public void Without_a_path_or_any_settings_the_driver_logs_and_switches_off(bool withPath, bool withAsset, string error)
    {
        var path = withPath ? AIScene.Path(AIScene.Square()) : null;
        using var expected = scene.Host.ExpectError(error);
        var driver = AIScene.Car<PositioningAIControl>(Vector3.Zero, asset: withAsset ? new BaseAIConfigAsset() : null, path: path);
        scene.Step(3);
        Assert.False(driver.Enabled);
        // A driver that switches itself off must not have taken control of the car, which stays
        // free for another one.
        Assert.Null(driver.GetComponent<CarController>()!.CarControl);
    }
}
