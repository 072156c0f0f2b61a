/*
 * Checks the car templates' level-of-detail groups: triangle and draw budgets, and whether dents,
 * loosened or hidden parts, lamp states and new colours reach the merged meshes that stand for the
 * car. Level 0 is the nearest and 2 the farthest. Tests that depend on the level point a camera at
 * a spawned car, mostly through `LookFrom`, because the group settles on a level from the view a
 * `DrawList` was built for. They then change the car and step the host before reading the merged
 * mesh that `View` finds, so that the mesh can follow the change.
 */
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Xunit.Abstractions;

namespace Game.Tests.Content.Cars;

/// <summary>The cars' levels of detail: cheap enough far away, and damage shows on every level.</summary>
public class CarLodTests : IDisposable
{
    /// <summary>
    /// The 0.02 is the physics step in seconds, so fifty steps make one simulated second. Tests
    /// that change a car step this host before they look at a merged view.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);
    readonly ITestOutputHelper output;

    public CarLodTests(ITestOutputHelper output)
    {
        this.output = output;
        // Registration has to come before a test asks `Platform.Templates` for a car, as the
        // lookups below assume a hit.
        GameContent.Register();
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Templates => new() { CompactCar.TemplateName, SportsCoupe.TemplateName, Pickup.TemplateName };

    /// <summary>
    /// Adds up the indices that a level's renderers draw and divides by three, so 300 indices count
    /// as 100 triangles. Sub-meshes beyond the renderer's material slots are left out. A mesh with
    /// fewer levels than the group is counted at its last one: with a `LodCount` of 1, group level
    /// 2 reads mesh level 0.
    /// </summary>
    static int Triangles(LODGroup group, int level)
    {
        int total = 0;
        foreach (var renderer in group.GetLODs()[level].Renderers)
        {
            var mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
            int slots = renderer.SharedMaterials.Length;
            for (int s = 0; s < mesh.SubMeshCount && s < slots; s++) total += mesh.LodTriangleData(Math.Min(level, mesh.LodCount - 1), s).Length / 3;
        }
        return total;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Mid_and_far_levels_keep_within_their_triangle_budgets(string template)
    {
        // Measures the template itself, with no copy spawned and no step run, so the figures are
        // those of the meshes as built.
        var car = Platform.Templates.Get<CarController>(template)!;
        var group = car.GetComponent<LODGroup>()!;
        Assert.Equal(3, group.LodCount);
        int near = Triangles(group, 0), mid = Triangles(group, 1), far = Triangles(group, 2);
        output.WriteLine($"{template}: {near} / {mid} / {far} triangles");
        // The lower bound of 1 matters too: a level without triangles would otherwise pass as very
        // cheap.
        Assert.InRange(mid, 1, 6000);
        Assert.InRange(far, 1, 1500);
        // Index 2 is the far level, the one held to 1500 triangles just above.
        Assert.Equal(2, group.ShadowLevel);
    }

    /// <summary>The car on full detail where the chase camera sees it: draws and triangles its draw list sends.</summary>
    [Theory]
    [MemberData(nameof(Templates))]
    public void The_near_car_behind_the_chase_camera_keeps_within_its_draw_and_triangle_budgets(string template)
    {
        var car = EngineObject.Instantiate(Platform.Templates.Get(template)!, Vector3.Zero, Quaternion.Identity);
        var eye = new GameObject("Chase eye");
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // The positive pitch tilts the view down by 9 degrees. Over the 6.3 back to the car's
        // origin that is a drop of about 1.0, so the camera aims about 1.3 above the ground plane.
        eye.Transform.SetPositionAndRotation(new Vector3(0f, 2.3f, -6.3f), Quaternion.CreateFromYawPitchRoll(0f, 9f * Mathf.Deg2Rad, 0f));
        var list = new DrawList();
        // The first build shows the car to the camera and the step after it lets the group settle
        // on a level, so the figures below are read from the second build.
        host.Step();
        list.Build(camera);
        host.Step();
        list.Build(camera);
        int draws = list.Runs.Length + list.Transparent.Length;
        output.WriteLine($"{template}: {draws} draws, {list.Triangles} triangles");
        // Without this check, a car that had dropped to a coarser level would meet the budgets for
        // the wrong reason.
        Assert.Equal(0, car.GetComponent<LODGroup>()!.CurrentLevel);
        Assert.InRange(list.Triangles, 1, NearTriangles);
        Assert.InRange(draws, 1, NearDraws);
    }

    /// <summary>
    /// Upper limits for one car at full detail, shared by the three templates. Opaque runs and
    /// transparent entries both count as draws.
    /// </summary>
    const int NearTriangles = 15000, NearDraws = 22;

    /// <summary>
    /// Each distance must land on the level beside it. If the switching distances move, the check
    /// on `CurrentLevel` fails before any damage is done.
    /// </summary>
    [Theory]
    [InlineData(0, 5f)]
    [InlineData(1, 30f)]
    [InlineData(2, 150f)]
    public void A_dent_shows_on_the_merged_view_of_each_level(int level, float distance)
    {
        var template = Platform.Templates.Get<CarController>(CompactCar.TemplateName)!;
        var car = EngineObject.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        host.Step();
        var group = car.GetComponent<LODGroup>()!;
        var shell = car.Transform.Find("Body")!.Find("Shell")!.GetComponent<MeshFilter>()!;
        // Read before the hits, because the later check compares positions index by index. That
        // works as long as denting moves the shell's vertices without reordering them.
        var before = shell.SharedMesh!.Vertices;
        var view = View(group, level);
        LookFrom(car, distance);
        Assert.Equal(level, group.CurrentLevel);
        // Read after `LookFrom`, once the level is in use, so a difference found later comes from
        // the damage and not from a change of level.
        var viewBefore = view.SharedMesh!.Vertices;

        var damage = car.GetComponent<VehicleDamageController>()!;
        var front = new Vector3(0f, 0.6f, 2.1f);
        // The hits share one point at the front and push along -Z, into the car. `FinalizeDamage`
        // closes the series before the shell's mesh is read.
        for (int i = 0; i < 5; i++)
            damage.SetDamage(new DamageData { DamagePoint = front, DamageForce = new Vector3(0f, 0f, -30f), SurfaceNormal = -Vector3.UnitZ, MassFactor = 1f });
        damage.FinalizeDamage();

        var dented = shell.SharedMesh!;
        Assert.Equal(3, dented.LodCount);
        var after = dented.VertexData;
        bool moved = false;
        // Walks the indices drawn at this level alone, so a dent in vertices that only another
        // level uses does not count. A shift of more than 0.001, one millimetre, is a move.
        foreach (int index in dented.LodTriangleData(level, 0)) moved |= Vector3.Distance(before[index], after[index]) > 1e-3f;
        Assert.True(moved, $"the shell's level {level} shows no dent");

        host.Step();
        // Near by the hits also loosen the bumper, which leaves the merge: the view shows vertices it had not before.
        var viewAfter = view.SharedMesh!.VertexData;
        if (level > 0) Assert.Equal(viewBefore.Length, viewAfter.Length);
        // Positions are compared as a set and not by index, since at level 0 the merged mesh can
        // change its vertex count and the indices would no longer match.
        var unmoved = new HashSet<(int, int, int)>(viewBefore.Select(Millimetres));
        bool anyMoved = false;
        foreach (var v in viewAfter) anyMoved |= !unmoved.Contains(Millimetres(v));
        Assert.True(anyMoved, $"the merged view of level {level} shows no dent");
    }

    /// <summary>
    /// Rounds to whole millimetres so that tiny float differences do not pass for a dent: 1.2344
    /// and 1.2341 both become 1234.
    /// </summary>
    static (int, int, int) Millimetres(Vector3 v) => ((int)MathF.Round(v.X * 1000f), (int)MathF.Round(v.Y * 1000f), (int)MathF.Round(v.Z * 1000f));

    [Fact]
    public void A_door_swung_out_of_its_place_leaves_the_near_view_and_draws_on_its_own()
    {
        var template = Platform.Templates.Get<CarController>(CompactCar.TemplateName)!;
        var car = EngineObject.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        // This scene has no ground, so a kinematic body keeps the car from falling out of the view
        // and changing its level.
        car.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic = true;
        LookFrom(car, 5f);
        var group = car.GetComponent<LODGroup>()!;
        Assert.Equal(0, group.CurrentLevel);
        var near = View(group, 0);
        var door = car.Transform.Find("Body")!.Find("Door_FL")!;
        var window = door.Find("Window_FL")!.GetComponent<MeshRenderer>()!;
        // A door in its place is part of the merged mesh. Were its own renderer listed as well, it
        // would be drawn twice.
        Assert.DoesNotContain(door.GetComponent<MeshRenderer>()!, group.GetLODs()[0].Renderers);
        // The triangle count and size are taken while the door is still in place, for comparison
        // after the swing.
        int whole = near.SharedMesh!.TriangleCount();
        float size = group.Size;

        // As a door hanging loose on its hinge swings.
        door.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f) * door.LocalRotation;
        // The swing of 0.4 radians is about 23 degrees round the vertical. The step lets the
        // merged view drop the door before the renderers are looked up again.
        host.Step();

        var own = group.GetLODs()[0].Renderers;
        Assert.Contains(door.GetComponent<MeshRenderer>()!, own);
        Assert.Contains(window, own);
        Assert.True(near.SharedMesh!.TriangleCount() < whole, "the loose door is still merged");
        // The renderer list has changed, yet the size must stay the same, or a swinging door could
        // shift the distance at which levels switch.
        Assert.Equal(size, group.Size);
    }

    [Fact]
    public void The_far_view_is_one_mesh_with_a_draw_per_material_and_drops_a_part_that_is_gone()
    {
        var template = Platform.Templates.Get<CarController>(CompactCar.TemplateName)!;
        var car = EngineObject.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        host.Step();
        var group = car.GetComponent<LODGroup>()!;
        var farView = View(group, 2);
        LookFrom(car, 150f);
        var materials = farView.GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.InRange(materials.Length, 1, 24);
        // A material listed twice would cost two draws where one is enough.
        Assert.Equal(materials.Length, materials.Distinct().Count());
        // The spawned car needs a far mesh of its own: if it still used the template's, dropping
        // the hood below would alter the template too.
        Assert.NotSame(template.GetComponent<LODGroup>()!.GetLODs()[2].Renderers[0].GetComponent<MeshFilter>()!.SharedMesh, farView.SharedMesh);
        int whole = farView.SharedMesh!.TriangleCount();

        car.Transform.Find("Body")!.Find("Hood")!.GameObject.SetActive(false);
        host.Step();
        Assert.True(farView.SharedMesh!.TriangleCount() < whole, "the hidden hood is still in the far view");
    }

    /// <summary>Copies of a template as traffic has them (each its own paint), side by side.</summary>
    static List<GameObject> TrafficCars(string template, int count, float firstX = 0f)
    {
        var cars = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            // Cars stand 3 apart along X: a count of 2 from `firstX` 3 gives x = 3 and 6, beside a
            // single car at 0.
            var car = EngineObject.Instantiate(Platform.Templates.Get(template)!, new Vector3(firstX + i * 3f, 0f, 0f), Quaternion.Identity);
            Vexa.Content.Menus.TrafficPaint.Add(car);
            cars.Add(car);
        }
        return cars;
    }

    /// <summary>Draws a camera <paramref name="distance"/> ahead of the origin makes of the scene.</summary>
    int Draws(float distance)
    {
        var eye = new GameObject("Counting eye");
        var camera = eye.AddComponent<Camera>();
        eye.Transform.SetPositionAndRotation(new Vector3(0f, 2f, distance), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f));
        var list = new DrawList();
        host.Step();
        list.Build(camera);
        host.Step();
        list.Build(camera);
        // The camera is removed before returning, so a second count in the same scene does not
        // find the first one's eye.
        EngineObject.Destroy(eye);
        return list.Runs.Length + list.Transparent.Length;
    }

    [Theory]
    [InlineData(CompactCar.TemplateName, 2, 150f, 3)]
    [InlineData(SportsCoupe.TemplateName, 2, 150f, 3)]
    [InlineData(Pickup.TemplateName, 2, 150f, 3)]
    [InlineData(CompactCar.TemplateName, 1, 30f, 6)]
    [InlineData(Pickup.TemplateName, 1, 30f, 6)]
    public void Each_more_car_in_view_costs_only_its_merged_draws_its_lamps_and_wheels_draw_with_the_others(string template, int level, float distance, int mostDraws)
    {
        var cars = TrafficCars(template, 1);
        int one = Draws(distance);
        Assert.Equal(level, cars[0].GetComponent<LODGroup>()!.CurrentLevel);
        TrafficCars(template, 2, firstX: 3f);
        int three = Draws(distance);

        var view = View(cars[0].GetComponent<LODGroup>()!, level);
        int merged = view.SharedMesh!.SubMeshCount;
        output.WriteLine($"{template} level {level}: {one} draws for one car, {three} for three, {merged} merged");
        // Two cars were added, so the difference must be twice the merged sub-meshes: with 3 of
        // them, exactly 6 more draws. A lamp or wheel that failed to share a draw with the first
        // car's would break the equality.
        Assert.Equal(2 * merged, three - one);
        Assert.InRange(merged, 1, mostDraws);
        // The merged mesh is read at its own level 0, whichever level of the group it serves.
        for (int s = 0; s < merged; s++) Assert.True(view.SharedMesh.LodTriangleData(0, s).Length > 0, $"sub-mesh {s} is drawn empty");
        var materials = view.GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.Equal(materials.Length, materials.Distinct().Count());
    }

    [Fact]
    public void A_far_car_shows_its_lamps_lit_dark_and_broken_and_a_dented_lamp_with_its_dent()
    {
        var car = TrafficCars(CompactCar.TemplateName, 1)[0];
        LookFrom(car, 150f);
        var lighting = car.GetComponent<CarLighting>()!;
        var body = car.Transform.Find("Body")!;
        MeshRenderer Lens(string lamp) => body.Find(lamp)!.Find("Coarse lamp")!.GetComponent<MeshRenderer>()!;
        var brake = Lens("BrakeLight_L");
        // Kept from before the brake is switched on, to show later that switching it off brings
        // back this very material.
        var off = brake.SharedMaterial;

        lighting.SetActiveBrake(true);
        lighting.SetActiveMainLights(true);
        host.Step();
        Assert.Same(body.Find("BrakeLight_L")!.GetComponent<LightObject>()!.OnLightMaterial, brake.SharedMaterial);
        Assert.Same(Lens("BrakeLight_R").SharedMaterial, brake.SharedMaterial);
        Assert.Same(body.Find("HeadLight_L")!.GetComponent<LightObject>()!.OnLightMaterial, Lens("HeadLight_L").SharedMaterial);
        lighting.SetActiveBrake(false);
        host.Step();
        Assert.Same(off, brake.SharedMaterial);

        var tail = body.Find("TailLight_R")!.GetComponent<LightObject>()!;
        tail.SetDamage(1000f);
        host.Step();
        Assert.Same(tail.BrokenGlassMaterial, Lens("TailLight_R").SharedMaterial);

        var head = body.Find("HeadLight_R")!.GetComponent<MeshFilter>()!;
        var otherHead = body.Find("HeadLight_L")!.GetComponent<MeshFilter>()!;
        var lens = Lens("HeadLight_R").GetComponent<MeshFilter>()!;
        // Left and right start out sharing one lens mesh and one lamp mesh. The hit on the right
        // lamp must therefore give it its own, or the left lamp would show the dent too.
        var shared = lens.SharedMesh;
        var lampMesh = head.SharedMesh;
        Assert.Same(shared, Lens("HeadLight_L").GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(lampMesh, otherHead.SharedMesh);
        var damage = car.GetComponent<VehicleDamageController>()!;
        damage.SetDamage(new DamageData { DamagePoint = head.Transform.Position, DamageForce = new Vector3(0f, 0f, -30f), SurfaceNormal = -Vector3.UnitZ, MassFactor = 1f });
        damage.FinalizeDamage();
        host.Step();
        Assert.NotSame(lampMesh, head.SharedMesh);
        // The coarse lens takes over the dented lamp's mesh itself, while the left pair keeps the
        // meshes noted before the hit.
        Assert.Same(head.SharedMesh, lens.SharedMesh);
        Assert.Same(shared, Lens("HeadLight_L").GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(lampMesh, otherHead.SharedMesh);
    }

    [Fact]
    public void A_recolored_surface_shows_on_the_far_view_whether_it_draws_alone_or_blended_with_others()
    {
        var car = TrafficCars(CompactCar.TemplateName, 1)[0];
        LookFrom(car, 150f);
        var view = View(car.GetComponent<LODGroup>()!, 2);
        var paint = car.Transform.Find("Body")!.Find("Shell")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Contains(paint, view.GetComponent<MeshRenderer>()!.SharedMaterials);

        // The bumper's plastic draws with the other plain surfaces, its colour in the vertices.
        var bumper = car.Transform.Find("Body")!.Find("FrontBumper")!.GetComponent<MeshRenderer>()!;
        // A separate copy of the material lets the bumper change colour without touching other
        // users of the shared one.
        var own = new Material(bumper.SharedMaterial!);
        bumper.SharedMaterial = own;
        host.Step();
        // The view must not list the bumper's material, which shows that its colour travels in
        // `Colors`. Red has to be missing at first, or finding it later would prove nothing.
        Assert.DoesNotContain(own, view.GetComponent<MeshRenderer>()!.SharedMaterials);
        var red = new Color(0.9f, 0.1f, 0.1f);
        Assert.DoesNotContain(red, view.SharedMesh!.Colors);
        // Changes the same material object in place, so the view has to notice a new colour and
        // not just a new material.
        own.Color = red;
        host.Step();
        Assert.Contains(red, view.SharedMesh!.Colors);
    }

    [Fact]
    public void The_showroom_copy_draws_the_full_detail_only()
    {
        var shown = Vexa.Content.Menus.DisplayCar.Build(CompactCar.TemplateName, new GameObject("Showroom").Transform);
        var drawn = shown.GetComponentsInChildren<MeshRenderer>().Select(r => r.GameObject.Name).ToList();
        Assert.Contains("Near view", drawn);
        Assert.Contains("HeadLight_L", drawn);
        Assert.Contains("Tyre", drawn);
        Assert.DoesNotContain(drawn, name => name is "Mid view" or "Far view" or "Coarse lamp" or "RimPlain");
    }

    /// <summary>
    /// `Single` throws when a level has no merged view or more than one, so a call also checks that
    /// there is exactly one. Other renderers in the level are passed over because they lack
    /// `MergedCarView`.
    /// </summary>
    static MeshFilter View(LODGroup group, int level)
        => group.GetLODs()[level].Renderers.Single(r => r.GetComponent<MergedCarView>() is not null).GetComponent<MeshFilter>()!;

    /// <summary>A camera <paramref name="distance"/> ahead of the car looking back at it, its levels chosen for that view.</summary>
    void LookFrom(GameObject car, float distance)
    {
        // The camera sits on the +Z side, so half a turn of yaw makes it face back along -Z. It
        // stays in the scene afterwards, and the step after the build is what lets the new level
        // take effect.
        var eye = new GameObject("Far eye");
        var camera = eye.AddComponent<Camera>();
        eye.Transform.SetPositionAndRotation(car.Transform.Position + new Vector3(0f, 2f, distance), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f));
        host.Step();
        new DrawList().Build(camera);
        host.Step();
    }
}
