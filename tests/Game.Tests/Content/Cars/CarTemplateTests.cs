/*
 * Checks that the three car templates have the node names, component links and wheel setup that
 * other features look up, and that a spawned car rests properly on the ground. The first tests
 * read the templates directly through `Car` and `Find` and run no simulation. The last two build
 * the test track first, spawn a car on it and let the host run until the car has settled. Wheel
 * order matters throughout: indices 0 and 1 are the front pair, 2 and 3 the rear pair.
 */
using Platform.Physics;
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.GameBalance;

namespace Game.Tests.Content.Cars;

/// <summary>The car templates carry every node and component the game's features look for.</summary>
public class CarTemplateTests : IDisposable
{
    /// <summary>
    /// The step is 0.02 seconds, so 100 frames of one step come to two simulated seconds.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    public CarTemplateTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Templates => new() { CompactCar.TemplateName, SportsCoupe.TemplateName, Pickup.TemplateName };

    static CarController Car(string template) => Platform.Templates.Get<CarController>(template)!;

    /// <summary>
    /// Returns the first node of that name below the root, with `true` passed so that inactive
    /// nodes are searched too. A missing name throws, so a bare call serves as an assertion.
    /// </summary>
    static Transform Find(Transform root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.Name == name) return t;
        throw new Xunit.Sdk.XunitException($"no node '{name}' under {root.Name}");
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Body_parts_that_damage_and_lights_need_are_separate_nodes(string template)
    {
        var root = Car(template).Transform;
        foreach (var name in new[] { "Hood", "Trunk", "Door_FL", "Door_FR", "FrontBumper", "RearBumper", "Windshield", "RearWindow",
                     "Window_FL", "Window_FR", "Mirror_L", "Mirror_R", "Engine" })
            Find(root, name);
        // Builds twelve names from two sides and six lamps, such as `HeadLight_L`, and each must
        // carry its own breakable glass.
        foreach (var side in new[] { "L", "R" })
            foreach (var lamp in new[] { "HeadLight", "FrontTurnLight", "TailLight", "BrakeLight", "ReverseLight", "RearTurnLight" })
                Assert.NotNull(Find(root, $"{lamp}_{side}").GetComponent<GlassDO>());
        // The window must hang under its door, so that it moves along when the door swings.
        Assert.Same(Find(root, "Door_FL"), Find(root, "Window_FL").Parent);
        Assert.All(new[] { "Windshield", "RearWindow", "Window_FL" }, pane => Assert.NotNull(Find(root, pane).GetComponent<GlassDO>()));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_vehicle_references_its_markers_and_parts(string template)
    {
        var car = Car(template);
        // The centre of mass marker must be a direct child of the root, not of some body part.
        Assert.Same(car.Transform, car.COM!.Parent);
        Assert.Same(Find(car.Transform, "FirstPersonCameraPos"), car.FirstPersonCameraPos);
        Assert.Same(Find(car.Transform, "SteerWheel"), car.SteerWheel);
        Assert.NotNull(car.EngineDamageableObject);
        Assert.NotEmpty(car.BaseViews);
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.True(car.GetComponentsInChildren<BoxCollider>().Length >= 2);
        // The driver sits inside the cabin, above the seat and below the roof.
        var eye = car.FirstPersonCameraPos!.LocalPosition;
        Assert.InRange(eye.Y, 0.9f, 1.7f);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_wheel_has_a_physics_wheel_a_view_with_tyre_and_rim_and_a_brake(string template)
    {
        var car = Car(template);
        Assert.Equal(4, car.Wheels.Length);
        foreach (var wheel in car.Wheels)
        {
            Assert.NotNull(wheel.GetComponent<WheelCollider>());
            var view = wheel.WheelView!;
            // The comparison covers order as well as names, so adding or moving a child under the
            // wheel view fails here.
            Assert.Equal(["Tyre", "Rim", "RimPlain"], view.Children.Select(c => c.Name));   // the plain rim stands in for far levels of detail
            Assert.All(view.Children, child => Assert.NotNull(child.GetComponent<MeshRenderer>()));
            Assert.NotNull(wheel.BrakeSupport!.GetComponentInChildren<MeshRenderer>());
            // The visible wheel has a mesh collider, but it must be off while the wheel is fitted,
            // when the `WheelCollider` carries the car. The lookup passes `true` to reach inactive
            // children as well.
            Assert.False(view.GetComponentInChildren<MeshCollider>(true)!.Enabled);
            Assert.True(wheel.MaxBrakeTorque > 0f);
        }
        // Front wheels steer, rear ones hold the hand brake.
        Assert.All(car.Wheels[..2], w => Assert.Equal(1f, w.SteerPercent));
        Assert.All(car.Wheels[2..], w => Assert.True(w.HandBrakeWheel && w.SteerPercent == 0f));
    }

    /// <summary>
    /// The two flags say whether the front and the rear pair are driven: the compact pulls with the
    /// front, the coupe pushes with the rear and the pickup drives both.
    /// </summary>
    [Theory]
    [InlineData(CompactCar.TemplateName, true, false, 1150f)]
    [InlineData(SportsCoupe.TemplateName, false, true, 1400f)]
    [InlineData(Pickup.TemplateName, true, true, 2000f)]
    public void Each_class_drives_its_own_axles_and_weighs_its_class(string template, bool front, bool rear, float mass)
    {
        var car = Car(template);
        Assert.All(car.Wheels[..2], w => Assert.Equal(front, w.DriveWheel));
        Assert.All(car.Wheels[2..], w => Assert.Equal(rear, w.DriveWheel));
        Assert.Equal(mass, car.GetComponent<Rigidbody>()!.Mass);
    }

    [Fact]
    public void The_settings_list_each_selectable_vehicle_once_by_its_vehicle_name()
    {
        var settings = Platform.Resources.Load<Settings>("Settings")!;
        // Compared as an ordered list, so a duplicate, a missing entry or a changed order all
        // fail.
        var names = settings.GameSettings.AvailableVehicles.Select(v => v.VehicleName).ToArray();
        // The motorbike too, so a repair brings back a bike.
        Assert.Equal([CompactCar.VehicleName, SportsCoupe.VehicleName, Pickup.VehicleName, Vexa.Content.Bike.Motorbike.VehicleName], names);
        Assert.NotNull(settings.ResourcesSettings.DefaultGroundDetection);
        Assert.NotNull(settings.ResourcesSettings.PlayerControllerPrefab);
        Assert.NotNull(settings.ResourcesSettings.PlayerControllerPrefab_ForMobile);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_spawned_car_stands_level_on_its_four_wheels(string template)
    {
        // The ground must exist before the car is spawned, or its wheels would have nothing to
        // stand on.
        Vexa.Content.Levels.TestTrack.BuildGround();
        var car = Vexa.Content.Levels.TestTrack.SpawnCar(template, Vexa.Content.Levels.TestTrack.Spots.PadCenter, 0f)!;
        host.RunFrames(100);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, w.Name));
        Assert.True(car.CurrentSpeed < 0.05f);
        // The car's origin lies at ground level, so a settled car has a height near zero. Sagging
        // or floating by more than 5 cm fails.
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
        // A dot product above 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f);
        // The visible wheels sit on the ground, not in it or above it.
        Assert.All(car.Wheels, w => Assert.InRange(w.WheelView!.Position.Y - w.Radius, -0.03f, 0.03f));
    }

    [Fact]
    public void A_wheel_killed_by_damage_drops_off_and_lies_on_the_ground()
    {
        Vexa.Content.Levels.TestTrack.BuildGround();
        var car = Vexa.Content.Levels.TestTrack.SpawnCar(CompactCar.TemplateName, Vexa.Content.Levels.TestTrack.Spots.PadCenter, 0f)!;
        // Lets the car settle on four wheels first, so that the loss of one is the change being
        // measured.
        host.RunFrames(50);
        var wheel = car.Wheels[1];
        wheel.Kill();
        host.RunSeconds(3f);
        var view = wheel.WheelView!;
        // A dropped wheel has no parent left, so its position no longer follows the car.
        Assert.Null(view.Parent);
        Assert.InRange(view.Position.Y, 0.05f, 0.5f);
        // The killed wheel must stop counting as grounded while the other three still carry the
        // car.
        Assert.Equal(3, car.Wheels.Count(w => w.IsGrounded));
    }
}
