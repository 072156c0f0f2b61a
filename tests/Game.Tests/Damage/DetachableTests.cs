/*
 * Tests how a panel comes loose from a vehicle, hangs on its hinge and finally falls off. The
 * states come in order: damage forces or SetAsLoose make the part loose, then a missing hinge, a
 * broken one or too much drift detaches it, and from there it moves as a free body. Door() builds
 * the vehicle and door for the first class and runs one frame before returning, so tests start
 * from a part that is already set up. CarPanelTests checks the same behaviour on the panels of the
 * game's cars.
 */
using Vexa;

namespace Game.Tests.Damage;

/// <summary>
/// A door on a vehicle held still 3 m up (a kinematic 1000 kg body with a vehicle and damage controller on it): the
/// door's node is its front edge, its 10 kg panel reaches 1 m back, a window is mounted on it, and its collider is off
/// until it comes loose. Its one hinge is the front edge, swinging out up to 70°.
/// </summary>
public class DetachableTests : IDisposable
{
    const float VehicleMass = 1000f;
    static readonly Vector3 VehiclePosition = new(0f, 3f, 0f);
    static readonly Vector3 DoorPosition = new(-0.9f, 0f, 0f);

    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Built anew on each read, so a test that changes its joint does not affect another.
    /// </summary>
    static PartJoint FrontEdge => new() { hingeAxis = Vector3.UnitY, useLimits = true, minLimit = 0f, maxLimit = 70f };

    DetachableObject Door(Action<DetachableObject>? tune = null, bool vehicleBody = true)
    {
        var root = new GameObject("Vehicle");
        // Inactive until the end, so that the tuned values are in place when the components start.
        root.SetActive(false);
        root.Transform.Position = VehiclePosition;
        // Without a vehicle body the controller is left out too, which gives the case of a part
        // that has nothing to be hinged to.
        if (vehicleBody)
        {
            var body = root.AddComponent<Rigidbody>();
            body.Mass = VehicleMass;
            body.IsKinematic = true;
            // A vehicle without a body would add one itself.
            root.AddComponent<VehicleController>();
        }
        root.AddComponent<VehicleDamageController>();

        var door = new GameObject("Door");
        door.Transform.SetParent(root.Transform, false);
        door.Transform.LocalPosition = DoorPosition;
        var collider = door.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0f, -0.5f);
        collider.Size = new Vector3(0.1f, 0.8f, 1f);
        collider.Enabled = false;
        var window = new GameObject("Window");
        window.Transform.SetParent(door.Transform, false);
        window.AddComponent<GlassDO>();

        var part = door.AddComponent<DetachableObject>();
        part.Mass = 10f;
        part.LooseForce = 10f;
        // The hinge cannot break by load unless a test sets its own limit, so other reasons for
        // falling off can be tested alone.
        part.BreakForce = float.PositiveInfinity;
        part.Joints = [FrontEdge];
        tune?.Invoke(part);
        root.SetActive(true);
        host.Step();
        return part;
    }

    static Rigidbody? VehicleBody(DetachableObject part) => part.ParentBody;

    /// <summary>
    /// With summing, 4 + 4 + 3 = 11 passes 10 at the third force; without it none of the three is
    /// enough, shown as 0. Reaching exactly 10 counts, while 9.9 does not and leaves nothing
    /// behind.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 4f, 4f, 3f }, 3)]
    [InlineData(false, new[] { 4f, 4f, 3f }, 0)]
    [InlineData(false, new[] { 9.9f, 10f }, 2)]
    [InlineData(true, new[] { 10f }, 1)]
    public void Forces_add_up_to_the_loose_force_or_one_force_must_reach_it(bool useLoseHealth, float[] forces, int looseAt)
    {
        var part = Door(p => p.UseLoseHealth = useLoseHealth);
        int loosenedBy = 0;
        for (int i = 0; i < forces.Length && loosenedBy == 0; i++)
        {
            part.SetDamageForce(forces[i]);
            if (part.IsLoose) loosenedBy = i + 1;
        }
        Assert.Equal(looseAt, loosenedBy);
    }

    [Fact]
    public void A_part_with_no_loose_force_hangs_loose_from_the_start_and_ignores_forces()
    {
        var part = Door(p => p.LooseForce = 0f);
        Assert.True(part.IsLoose);
        part.SetDamageForce(100f);
        // LooseHealth stays at 0 instead of going to -100, so a force on a loose part is dropped.
        Assert.Equal(0f, part.LooseHealth);
        host.RunSeconds(0.5f);
        Assert.False(part.IsDetached);
        Assert.NotNull(part.Hinge);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_part_without_a_hinge_falls_off_one_frame_after_coming_loose(bool vehicleBody)
    {
        var part = Door(p => p.Joints = [], vehicleBody);
        // Read before loosening, because the part may lose its parent during the call.
        var vehicle = part.Transform.Parent;
        part.SetAsLoose();
        // With a vehicle body the part still hangs in the hierarchy until the next frame; without one it has nothing to hang on.
        Assert.Equal(vehicleBody ? vehicle : null, part.Transform.Parent);
        // Even when the parent is already gone, the part does not count as detached until the next
        // frame has run.
        Assert.False(part.IsDetached);

        host.Step();
        Assert.True(part.IsDetached);
        Assert.False(part.Enabled);
        Assert.Null(part.Transform.Parent);
        Assert.NotNull(part.RB);
    }

    [Fact]
    public void The_vehicle_loses_the_parts_mass_when_it_comes_loose_not_when_it_falls_off()
    {
        // The door weighs about 98 N, so a limit of 50 lets the hinge give way by itself soon
        // after loosening.
        var part = Door(p => p.BreakForce = 50f);
        var vehicle = VehicleBody(part)!;
        part.SetDamageForce(10f);
        Assert.Equal(VehicleMass - 10f, vehicle.Mass);
        host.RunSeconds(0.5f);
        Assert.True(part.IsDetached);
        // Still 990 kg: the mass was handed over on loosening and must not be subtracted a second
        // time when the part falls off.
        Assert.Equal(VehicleMass - 10f, vehicle.Mass);
        Assert.Equal(10f, part.RB!.Mass);
    }

    [Fact]
    public void Glass_mounted_on_a_part_breaks_when_the_part_comes_loose_before_it_falls_off()
    {
        var part = Door();
        var window = part.GetComponentInChildren<GlassDO>()!;
        // Half of the loose force leaves the door attached and the glass whole; the second 5
        // completes the sum of 10.
        part.SetDamageForce(5f);
        host.Step();
        Assert.False(window.IsDead);

        part.SetDamageForce(5f);
        host.Step();
        Assert.True(window.IsDead);
        Assert.True(part.ChildsIsDestroyed);
        // The hinge still holds at this point, so the glass broke from the loosening and not from
        // the fall.
        Assert.False(part.IsDetached);
    }

    /// <summary>
    /// The limit is 0.5 m, so the two drags lie 0.1 m on either side of it.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void A_loose_part_dragged_more_than_half_a_metre_from_its_hinge_point_falls_off(float drag, bool detached)
    {
        var part = Door();
        part.SetAsLoose();
        host.Step();
        // Moves the door by hand, away from the vehicle, instead of waiting for the physics to do
        // it.
        part.Transform.LocalPosition += new Vector3(-drag, 0f, 0f);
        // A frame too short for a physics step: only the check runs.
        host.Step(0.001f);
        Assert.Equal(detached, part.IsDetached);

        // Detached, nothing holds it any more, the hinge included.
        float height = part.Transform.Position.Y;
        // A free door falls almost 5 m in a second, well past the 2 m mark, while a hinged one is
        // held near its place.
        host.RunSeconds(1f);
        Assert.Equal(detached, height - part.Transform.Position.Y > 2f);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(1e6f, false)]
    public void A_hinge_loaded_past_its_break_force_lets_the_part_fall_free(float breakForce, bool falls)
    {
        var part = Door(p => p.BreakForce = breakForce);
        var hingePoint = part.Transform.Position;
        part.SetAsLoose();
        host.RunSeconds(1f);

        Assert.Equal(falls, part.IsDetached);
        // Its 10 kg weigh about 98 N on the hinge.
        float drop = hingePoint.Y - part.Transform.Position.Y;
        if (falls)
        {
            Assert.Null(part.Transform.Parent);
            Assert.True(drop > 2f, $"fell {drop} m");
        }
        else
        {
            // The tolerance of 5 cm allows for a little give in the joint, while a door that had
            // slipped off would be metres away.
            Assert.NotNull(part.Hinge);
            Assert.True(Vector3.Distance(hingePoint, part.Transform.Position) < 0.05f, $"moved {hingePoint} -> {part.Transform.Position}");
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_loose_part_reports_its_collisions_to_the_vehicle_and_a_detached_one_does_not(bool hinged, bool reported)
    {
        var part = Door(p => p.Joints = hinged ? [FrontEdge] : []);
        // Fetched while the door is still a child, as the search through the parents would find no
        // vehicle after it detaches.
        var vehicle = part.GetComponentInParent<VehicleController>()!;
        int collisions = 0;
        vehicle.CollisionAction += (_, _) => collisions++;
        if (!hinged)
        {
            part.SetAsLoose();
            host.Step();
            Assert.True(part.IsDetached);
        }

        // A floor just touching the door's lower edge from below (hinged), or half a metre under it (falling).
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(10f, 1f, 10f);
        float doorBottom = VehiclePosition.Y - 0.4f;
        // The door's lower edge is at 3 - 0.4 = 2.6 m. The top of the floor ends up at 2.61 m for
        // the hinged door, an overlap of 1 cm, and at 2.1 m for the falling one.
        floor.Transform.Position = new Vector3(0f, doorBottom - 0.5f + (hinged ? 0.01f : -0.5f), 0f);
        // Loosened after the floor is in place, since the door's collider is off until then and
        // nothing could touch it earlier.
        if (hinged) part.SetAsLoose();
        host.RunSeconds(1f);

        Assert.Equal(reported, collisions > 0);
    }
}

/// <summary>The damage as the game's cars carry it.</summary>
public class CarPanelTests : IDisposable
{
    /// <summary>
    /// These must match the node names in each car, as Node throws when a name is not found.
    /// </summary>
    static readonly string[] Panels = ["Door_FL", "Door_FR", "Hood", "Trunk", "FrontBumper", "RearBumper"];

    readonly HeadlessHost host = new(0.02f);

    public CarPanelTests() => Vexa.Content.GameContent.Register();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Cars => new()
    {
        Vexa.Content.Cars.CompactCar.TemplateName, Vexa.Content.Cars.SportsCoupe.TemplateName, Vexa.Content.Cars.Pickup.TemplateName,
    };

    /// <summary>
    /// Passing true includes inactive nodes in the search.
    /// </summary>
    static Transform Node(Component car, string name) => car.GetComponentsInChildren<Transform>(true).First(t => t.Name == name);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Doors_bonnet_boot_and_bumpers_come_off_while_wheels_and_cabin_never_dent(string template)
    {
        var car = Templates.Get<CarController>(template)!;
        foreach (var name in Panels)
        {
            var part = Node(car, name).GetComponent<DetachableObject>();
            Assert.NotNull(part);
            Assert.NotEmpty(part.Joints);
            Assert.True(part.DamageCheckPoints.Length >= 1);
            // The panel's colliders must exist but start switched off; they are meant for the time
            // after it comes loose.
            Assert.All(part.GetComponents<Collider>(), c => Assert.False(c.Enabled));
            Assert.NotEmpty(part.GetComponents<Collider>());
        }

        // The parts above are read from the template, but the list of deformable meshes is taken
        // from a spawned car after one frame.
        var live = Vexa.Content.Levels.TestTrack.SpawnCar(template, Vector3.Zero, 0f)!;
        host.Step();
        var meshes = live.GetComponent<VehicleDamageController>()!.DamageableMeshes.Select(m => m.MeshNode).ToArray();
        Assert.Contains(meshes, n => n.Name == "Shell");
        // CheckParent is asked about the two group nodes, so a mesh anywhere below the wheels or
        // the interior would fail the test.
        Assert.DoesNotContain(meshes, n => n.CheckParent(Node(live, "Wheels")) || n.CheckParent(Node(live, "Interior")));
    }

    public static TheoryData<string, int> CarsAndSeeds => new()
    {
        { Vexa.Content.Cars.CompactCar.TemplateName, 1 }, { Vexa.Content.Cars.CompactCar.TemplateName, 2 },
        { Vexa.Content.Cars.SportsCoupe.TemplateName, 1 }, { Vexa.Content.Cars.SportsCoupe.TemplateName, 2 },
        { Vexa.Content.Cars.Pickup.TemplateName, 1 }, { Vexa.Content.Cars.Pickup.TemplateName, 2 },
    };

    [Theory]
    [MemberData(nameof(CarsAndSeeds))]
    public void Loosened_panels_of_a_standing_car_hang_on_their_hinges(string template, int seed)
    {
        // The seed picks each panel's hinge.
        Rng.InitState(seed);
        Vexa.Content.Damage.CrashTest.BuildArena();
        var car = Vexa.Content.Levels.TestTrack.SpawnCar(template, Vector3.Zero, 0f)!;
        // Lets the car come to rest first, so that the panels are loosened on a standing car.
        host.RunSeconds(0.5f);
        var parts = Panels.Select(name => Node(car, name).GetComponent<DetachableObject>()!).ToArray();
        foreach (var part in parts) part.SetAsLoose();
        host.RunSeconds(2f);

        Assert.All(parts, part =>
        {
            Assert.True(part.IsLoose);
            Assert.False(part.IsDetached, $"{part.Name} fell off");
            // InitialPos is in the parent's space, so adding the anchor gives the hinge point the
            // panel started with. Comparing it with where the anchor is now ignores any swing and
            // shows just the drift of the hinge.
            var start = part.Transform.Parent!.TransformPoint(part.InitialPos + part.Hinge!.Anchor);
            Assert.True(Vector3.Distance(start, part.Transform.TransformPoint(part.Hinge.Anchor)) < 0.1f, $"{part.Name} hinge drifted");
        });
        // An up vector with Y above 0.95 means the car leans less than about 18°, so the loose
        // panels have not tipped it over.
        Assert.True(car.Transform.Up.Y > 0.95f);
    }
}
