/*
 * Checks the registered box trailer template, first as plain data and then as a live trailer in a
 * headless simulation. The constructor registers the game content before starting log capture, so
 * a test can look up templates and later search the log for errors. The two driving tests share
 * Parked, which puts a compact car on the ground, parks a trailer beside it and lets both settle.
 * The towing test then moves the car onto the coupling, hitches it and drives off.
 */
using Game.Tests.Vehicle;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Trailer;

namespace Game.Tests.Trailer;

public class BoxTrailerTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly List<Log.Entry> log;

    public BoxTrailerTests()
    {
        GameContent.Register();
        log = Log.BeginCapture();
    }

    public void Dispose()
    {
        Log.EndCapture();
        host.Dispose();
    }

    /// <summary>
    /// Looks the template up by name on each call and returns the template itself, not an instance,
    /// so tests should only read from it.
    /// </summary>
    static TrailerController Template => Templates.Get<TrailerController>(BoxTrailer.TemplateName)!;

    [Fact]
    public void The_template_has_a_connector_trigger_a_support_leg_two_wheels_and_a_full_lamp_set()
    {
        var trailer = Template;
        var connector = trailer.TrailerConnectorPosition!;
        Assert.Same(trailer.Transform, connector.Parent);
        Assert.Equal("TrailerConnector", Layers.LayerToName(connector.GameObject.Layer));
        Assert.True(connector.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(trailer.TrailerSupportObject);
        Assert.True(trailer.ConnectedSupportPosition.Y > trailer.DisconnectedSupportPosition.Y);
        Assert.Equal(2, trailer.Wheels.Length);
        Assert.All(trailer.Wheels, w => Assert.False(w.DriveWheel));
        Assert.NotNull(trailer.COM);

        var lighting = trailer.GetComponent<CarLighting>()!;
        var lamps = trailer.GetComponentsInChildren<LightObject>();
        // Each lamp type must match its count exactly, so a surplus lamp fails as well as a
        // missing one.
        foreach (var (type, count) in new[] { (CarLightType.Main, 2), (CarLightType.Brake, 2), (CarLightType.Reverse, 2), (CarLightType.TurnLeft, 1), (CarLightType.TurnRight, 1) })
            Assert.Equal(count, Array.FindAll(lamps, l => l.CarLightType == type).Length);
        Assert.NotNull(lighting);
    }

    (CarController Car, TrailerController Trailer) Parked()
    {
        TestCar.Ground();
        var car = EngineObject.Instantiate(Templates.Get<CarController>(CompactCar.TemplateName)!, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        // The car gets one step of its own before the trailer is placed relative to it.
        host.Step();
        var trailer = TrailerSpot.ParkBeside(car)!;
        host.RunSeconds(2f);
        return (car, trailer);
    }

    [Fact]
    public void A_parked_trailer_stands_level_on_its_wheels_and_leg()
    {
        var (_, trailer) = Parked();

        Assert.InRange(trailer.Transform.Position.Y, -0.05f, 0.08f);
        // The dot product of the two up vectors is the cosine of the tilt, so 0.995 allows a lean
        // of just under 6 degrees.
        Assert.InRange(Vector3.Dot(trailer.Transform.Up, Vector3.UnitY), 0.995f, 1f);
        Assert.True(trailer.RB.Velocity.Length() < 0.05f);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_car_backed_up_to_the_coupling_hitches_the_trailer_and_tows_it_away()
    {
        var (car, trailer) = Parked();
        // Line the car up in front of the trailer with its hitch on the coupling.
        var offset = trailer.TrailerConnectorPosition!.Position - car.TrailerConnectorPosition!.Position;
        // Shifting the whole car by the difference between the two connectors makes them coincide,
        // because the car's rotation stays the same.
        car.Transform.Position += offset;
        host.RunFrames(3);
        Assert.Same(trailer, car.NearestTrailer);

        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        car.TryConnectDisconnectTrailer();
        host.RunSeconds(1f);
        // The start point is taken one second after hitching, so movement from the coupling
        // settling does not count towards the towed distance.
        var start = trailer.Transform.Position;
        driver.Acceleration = 0.5f;
        host.RunSeconds(4f);

        Assert.Same(car, trailer.ConnectedToCar);
        Assert.True(Vector3.Distance(start, trailer.Transform.Position) > 5f, $"moved {Vector3.Distance(start, trailer.Transform.Position)}");
        float gap = Vector3.Distance(car.TrailerConnectorPosition.Position, trailer.TrailerConnectorPosition.Position);
        Assert.True(gap < 0.1f, $"hitch gap {gap}");
        Assert.Equal(trailer.ConnectedSupportPosition, trailer.TrailerSupportObject!.Transform.LocalPosition);
    }
}
