/*
 * Drives the vehicle damage controller with hand-made collisions and hits, then crashes the game's
 * own cars. OnCollision takes a whole contact report, decides whether it counts, turns contacts
 * into hits and finishes the collision; tests that need to see the state between hits call
 * SetDamage and then FinalizeDamage themselves. Vehicle() builds a small test car whose accepted
 * hits collect in the hits list, and Activate() must run before OnCollision is expected to do
 * anything. CarCrashTests checks the same machinery on full cars, with a wall impact and a killed
 * wheel.
 */
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Damage;

namespace Game.Tests.Damage;

/// <summary>A traffic car that counts what the damage told it.</summary>
public sealed class CountingTrafficCar : Behaviour, ITrafficCar
{
    /// <summary>
    /// Separate counters let a test tell a repeated stop from a single one, and show that driving
    /// is not switched back on by itself.
    /// </summary>
    public int Stops, Disables, Enables;
    public void StopDriving() => Stops++;
    public void DisableDrivingLogic() => Disables++;
    public void EnableDrivingLogic() => Enables++;
}

/// <summary>
/// The damage controller on a floating vehicle whose deformable vertices sit in two rows at z = ±1, symmetric about
/// the root, so the centre is the origin and a hit at (0, 0, 1) pushed along -z aims straight at it (aim 0.6).
/// Unless a test says otherwise the weight curve is 1 everywhere and there is no noise, so dents are exact.
/// </summary>
public class DeformationTests : IDisposable
{
    /// <summary>
    /// The values sit just inside and outside the radii used below: 1.19 and 1.21 around 1.2, 2.9
    /// and 3.1 around 3. Each offset has its mirror image, which keeps the centre at x = 0. Zero
    /// comes first, so vertex 0 is the point Front.
    /// </summary>
    static readonly float[] RowX = [0f, 0.6f, -0.6f, 1.19f, -1.19f, 1.21f, -1.21f, 2.9f, -2.9f, 3.1f, -3.1f];
    static readonly Vector3 Front = new(0f, 0f, 1f);
    static readonly Vector3 IntoCar = -Vector3.UnitZ;

    readonly HeadlessHost host = new(0.02f);
    readonly List<DamageData> hits = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Build runs before the controller is added, so it can add or switch off meshes; tune runs
    /// after the defaults are set, so it can override them. Both run while the root is inactive, so
    /// activation sees the finished setup.
    /// </summary>
    VehicleDamageController Vehicle(Action<GameObject>? build = null, Action<VehicleDamageController>? tune = null, float mass = 1000f)
    {
        var root = new GameObject("Vehicle");
        root.SetActive(false);
        var body = root.AddComponent<Rigidbody>();
        // Without gravity the vehicle stays at the origin while time runs, so world contact points
        // such as Front still match its vertices.
        body.UseGravity = false;
        body.Mass = mass;
        // The front row is added first, so an index into RowX is also the index of that front
        // vertex in the mesh.
        var vertices = new List<Vector3>();
        foreach (float x in RowX) vertices.Add(new Vector3(x, 0f, 1f));
        foreach (float x in RowX) vertices.Add(new Vector3(x, 0f, -1f));
        Points(root.Transform, "Rows", Vector3.Zero, vertices.ToArray());
        build?.Invoke(root);
        var controller = root.AddComponent<VehicleDamageController>();
        controller.UseNoise = false;
        // A constant weight gives each vertex inside the radius the full depth; tests about
        // falloff replace this curve.
        controller.DamageDistanceCurve = Curve.Constant(0f, 1f, 1f);
        tune?.Invoke(controller);
        controller.OnDamageAction += hits.Add;
        root.SetActive(true);
        return controller;
    }

    /// <summary>A node drawing a mesh made of just these vertices.</summary>
    static MeshFilter Points(Transform parent, string name, Vector3 position, params Vector3[] vertices)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var filter = go.AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh(name) { Vertices = vertices };
        return filter;
    }

    static MeshFilter Rows(GameObject root) => root.Transform.Find("Rows")!.GetComponent<MeshFilter>()!;

    static T Part<T>(GameObject root, string name, Vector3 position) where T : DamageableObject, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        return go.AddComponent<T>();
    }

    static ContactPoint Contact(Vector3 point, Vector3 normal) => new(point, normal, 0f);

    /// <summary>A contact start at the front with the other body approaching at <paramref name="speed"/>.</summary>
    static CollisionReport FrontHit(float speed, Rigidbody? other = null)
        => new([Contact(Front, IntoCar)], Vector3.Zero, IntoCar * speed, other);

    /// <summary>
    /// Reads the working copy of the first damageable mesh, so it suits tests where that mesh is
    /// Rows. The x must be exactly one of the RowX values, as IndexOf otherwise gives -1 and the
    /// lookup throws.
    /// </summary>
    static Vector3 RowVertex(VehicleDamageController controller, float x)
        => controller.DamageableMeshes[0].Verts[Array.IndexOf(RowX, x)];

    /// <summary>
    /// Gets past the first second after start, during which collisions are ignored.
    /// </summary>
    void Activate() => host.RunSeconds(1.1f);

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.1f, true)]
    public void Collisions_count_only_from_one_second_after_start(float seconds, bool processed)
    {
        var controller = Vehicle(root => root.AddComponent<CountingTrafficCar>());
        host.RunSeconds(seconds);
        controller.OnCollision(FrontHit(20f), false);

        // Inside the first second the report is dropped entirely: no hit time, no dent, and the
        // traffic car is not even told to stop.
        Assert.Equal(processed, controller.LastHitTime > 0f);
        Assert.Equal(processed, RowVertex(controller, 0f) != Front);
        Assert.Equal(processed ? 1 : 0, controller.GetComponent<CountingTrafficCar>()!.Stops);
    }

    /// <summary>
    /// The products are 0.9, 1.1, 1.8 and 0.95, so neither the speed nor the factor decides alone:
    /// 0.9 passes with factor 2, and 1.9 fails with factor 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1f, false)]
    [InlineData(1.1f, 1f, true)]
    [InlineData(0.9f, 2f, true)]
    [InlineData(1.9f, 0.5f, false)]
    public void A_contact_start_is_processed_only_when_its_speed_times_the_damage_factor_exceeds_one(float speed, float damageFactor, bool processed)
    {
        var controller = Vehicle(tune: c => c.DamageFactor = damageFactor);
        Activate();
        controller.OnCollision(FrontHit(speed), false);

        Assert.Equal(processed, controller.LastHitTime > 0f);
        Assert.Equal(processed ? 1 : 0, hits.Count);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.12f, true)]
    public void A_collision_too_soon_after_the_last_one_is_ignored_but_still_stops_a_traffic_car(float gap, bool processed)
    {
        var controller = Vehicle(root => root.AddComponent<CountingTrafficCar>());
        Activate();
        controller.OnCollision(FrontHit(20f), false);
        float first = controller.LastHitTime;
        // One frame as long as the gap moves the clock on, so the second report arrives 0.05 s or
        // 0.12 s after the first; the minimum gap lies between the two.
        host.Step(gap);
        controller.OnCollision(FrontHit(20f), false);

        Assert.Equal(processed ? 2 : 1, hits.Count);
        Assert.Equal(processed, controller.LastHitTime > first);
        var traffic = controller.GetComponent<CountingTrafficCar>()!;
        // The count is two in both cases, so the traffic car is stopped before the gap check can
        // reject the second collision.
        Assert.Equal((2, 2, 0), (traffic.Stops, traffic.Disables, traffic.Enables));
    }

    [Fact]
    public void A_traffic_car_is_stopped_even_by_a_weak_hit_and_drives_again_only_when_told()
    {
        var controller = Vehicle(root => root.AddComponent<CountingTrafficCar>());
        Activate();
        // A speed of 0.5 is below the threshold of one, so no hit follows, yet the stop still goes
        // through. The flag marks a continuing contact, so this rule is not limited to contact
        // starts.
        controller.OnCollision(FrontHit(0.5f), true);
        var traffic = controller.GetComponent<CountingTrafficCar>()!;
        Assert.Equal((1, 1, 0), (traffic.Stops, traffic.Disables, traffic.Enables));
        Assert.Empty(hits);

        controller.ActivarEnableAIProcesing();
        Assert.Equal(1, traffic.Enables);
        // Without a traffic car the hook does nothing.
        Vehicle().ActivarEnableAIProcesing();
    }

    /// <summary>
    /// Against 1000 kg, 50 kg gives sqrt(0.05) = 0.2236 and 100 kg gives sqrt(0.1) = 0.3162. At 110
    /// kg the ratio is above a tenth and the hit keeps full strength. A kinematic body counts in
    /// full whatever its mass, and a mass of 0 here means the report names no other body.
    /// </summary>
    [Theory]
    [InlineData(50f, false, 0.2236f)]
    [InlineData(100f, false, 0.3162f)]
    [InlineData(110f, false, 1f)]
    [InlineData(50f, true, 1f)]
    [InlineData(0f, false, 1f)]
    public void Hits_by_much_lighter_free_bodies_are_weakened_by_the_root_of_the_mass_ratio(float otherMass, bool kinematic, float expected)
    {
        var controller = Vehicle(mass: 1000f);
        Rigidbody? other = null;
        if (otherMass > 0f)
        {
            other = new GameObject("Other").AddComponent<Rigidbody>();
            other.UseGravity = false;
            other.Mass = otherMass;
            other.IsKinematic = kinematic;
        }
        Activate();
        controller.OnCollision(FrontHit(20f, other), false);

        Assert.Equal(expected, Assert.Single(hits).MassFactor, 4);
    }

    /// <summary>
    /// In the first and third case the velocity is at right angles to the normal; in the second it
    /// points opposite to the normal, out of the car.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, -20f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, 20f)]
    [InlineData(0f, 0f, -1f, 0f, 20f, 0f)]
    public void A_hit_along_the_surface_or_away_from_the_car_changes_nothing_but_still_counts_as_a_collision(
        float nx, float ny, float nz, float vx, float vy, float vz)
    {
        var controller = Vehicle();
        Activate();
        // ToArray takes a snapshot. Keeping a reference to Verts could end up comparing an array
        // with itself.
        var before = controller.DamageableMeshes[0].Verts.ToArray();
        controller.OnCollision(new CollisionReport([Contact(Front, new Vector3(nx, ny, nz))], Vector3.Zero, new Vector3(vx, vy, vz), null), false);

        Assert.Empty(hits);
        Assert.Equal(before, controller.DamageableMeshes[0].Verts);
        // The hit time is set although no contact became a hit, so such a collision also starts
        // the minimum gap to the next one.
        Assert.True(controller.LastHitTime > 0f);
    }

    /// <summary>
    /// For example, at x = 0.6 the squared ratio is 0.36 / 1.44 = 0.25, so the vertex moves 0.036 x
    /// 0.75 = 0.027. At x = 2.9 with radius 3 it is 8.41 / 9, which leaves 0.09 x 0.0656 = 0.0059.
    /// </summary>
    [Theory]
    // Hit length 20: radius 1.2, full dent 20 x 0.006 x 0.3 = 0.036, weighted by 1 - d²/R².
    [InlineData(20f, 0f, 0.036f)]
    [InlineData(20f, 0.6f, 0.027f)]
    [InlineData(20f, 1.19f, 0.000597f)]
    [InlineData(20f, 1.21f, 0f)]
    // Hit length 80 is shortened to 50: radius 3, full dent 0.09.
    [InlineData(80f, 0f, 0.09f)]
    [InlineData(80f, 2.9f, 0.0059f)]
    [InlineData(80f, 3.1f, 0f)]
    public void Vertices_within_a_radius_growing_with_the_hit_move_along_it_by_a_depth_weighted_by_squared_distance(
        float speed, float x, float expectedShift)
    {
        // The curve falls from 1 to 0 and is read at d²/R² rather than d/R; at half the radius the
        // weight is therefore 0.75, not 0.5.
        var controller = Vehicle(tune: c => c.DamageDistanceCurve = Curve.Linear(0f, 1f, 1f, 0f));
        Activate();
        controller.OnCollision(FrontHit(speed), false);

        var moved = RowVertex(controller, x) - new Vector3(x, 0f, 1f);
        Assert.Equal(0f, moved.X, 6);
        Assert.Equal(0f, moved.Y, 6);
        Assert.Equal(-expectedShift, moved.Z, 5);
    }

    [Fact]
    public void Noise_varies_the_depth_between_half_and_one_and_a_half_times()
    {
        var controller = Vehicle(tune: c => c.UseNoise = true);
        Activate();
        controller.OnCollision(FrontHit(20f), false);

        // Dividing each shift by the noise-free depth 0.036 leaves the bare noise factor. The
        // filter keeps the five vertices inside radius 1.2, as those outside do not move.
        var factors = RowX.Where(x => MathF.Abs(x) < 1.2f).Select(x => -(RowVertex(controller, x).Z - 1f) / 0.036f).ToArray();
        Assert.All(factors, f => Assert.InRange(f, 0.5f, 1.5f));
        // Without this a noise that gave one common factor, or a constant 1, would pass the range
        // check.
        Assert.True(factors.Distinct().Count() > 1);
    }

    /// <summary>
    /// Half the radius is 0.6 and the hit is at x = 0. A box starting at 0.9 grows to 0.3 and
    /// misses it; one starting at 0.5 grows to -0.1 and holds it.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.5f, true)]
    public void Only_meshes_whose_box_grown_by_half_the_radius_holds_the_hit_are_dented(float nearestX, bool dented)
    {
        MeshFilter? side = null;
        var controller = Vehicle(root => side = Points(root.Transform, "Side", Vector3.Zero,
            new Vector3(nearestX, 0f, 1f), new Vector3(1.5f, 0f, 1f)));
        Activate();
        // Radius 1.2: the nearest vertex is within it either way.
        controller.OnCollision(FrontHit(20f), false);

        Assert.Equal(dented, side!.Mesh.Vertices[0] != new Vector3(nearestX, 0f, 1f));
    }

    [Fact]
    public void Dents_collect_in_the_working_copy_and_reach_the_cars_own_mesh_once_the_collision_is_finished()
    {
        MeshFilter? rows = null;
        var controller = Vehicle(root => rows = Rows(root));
        // Taken before the filter is handed the car's own mesh, so the test can later show that
        // the shared one was left alone.
        var shared = rows!.SharedMesh!;
        Activate();
        var hit = new DamageData { DamagePoint = Front, DamageForce = IntoCar * 20f, SurfaceNormal = IntoCar, MassFactor = 1f };
        // Two hits without finishing the collision add up in the working copy: 2 x 0.036 = 0.072.
        // Parts behave differently and take the largest hit of a collision.
        controller.SetDamage(hit);
        controller.SetDamage(hit);
        var record = controller.DamageableMeshes[0];
        Assert.Equal(1f - 0.072f, record.Verts[0].Z, 5);
        // The drawn mesh still has its old vertex here, since writing the vertices back is left to
        // FinalizeDamage.
        Assert.Equal(Front, record.Mesh.Vertices[0]);

        controller.FinalizeDamage();
        Assert.Equal(record.Verts, record.Mesh.Vertices);
        Assert.Same(record.Mesh, rows.SharedMesh);
        Assert.NotSame(shared, record.Mesh);
        // Other cars may draw the same shared mesh, so a dent must not reach it.
        Assert.Equal(Front, shared.Vertices[0]);
    }

    [Fact]
    public void Normals_are_redone_around_a_dent_as_the_mesh_would_compute_them_and_kept_elsewhere()
    {
        MeshFilter? sheet = null;
        var controller = Vehicle(root =>
        {
            // The rows are switched off so that the sheet alone takes part, with its middle as the
            // centre.
            Rows(root).GameObject.SetActive(false);
            sheet = Points(root.Transform, "Sheet", Vector3.Zero);
            sheet.SharedMesh = MeshBuilder.PlaneGrid(4f, 4f, 20, 20);
        }, c =>
        {
            c.DamageDistanceCurve = Curve.Linear(0f, 1f, 1f, 0f);
            // A multiplier of 3 makes the dent up to 40 x 0.006 x 3 = 0.72 deep, enough to tilt
            // the normals clearly.
            c.DeformMultiplier = 3f;
        });
        Activate();
        var down = -Vector3.UnitY;
        controller.OnCollision(new CollisionReport([Contact(new Vector3(0.3f, 0f, 0.2f), down)], Vector3.Zero, down * 40f, null), false);

        var mesh = sheet!.Mesh;
        // The full recalculation is done on a clone, as running it on the mesh itself would
        // overwrite the normals under test.
        var expected = mesh.Clone();
        expected.RecalculateNormals();
        var normals = mesh.Normals;
        // Makes sure the dent really tilted something; a sheet left flat would agree with its own
        // recalculation and pass the loop below.
        Assert.Contains(normals, n => n.Y < 0.99f);
        // Runs over the whole sheet, so it also catches a wrong seam between the redone normals
        // and those that were kept.
        for (int i = 0; i < normals.Length; i++)
            Assert.True(Vector3.Distance(expected.Normals[i], normals[i]) < 1e-5f, $"vertex {i}: {normals[i]} instead of {expected.Normals[i]}");
    }

    /// <summary>
    /// When drawn, the filter and the collider start from the same mesh; otherwise the node has a
    /// collider alone and must still be found and dented.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dented_collision_mesh_is_rebuilt_so_a_ray_meets_the_dent(bool drawn)
    {
        var box = MeshBuilder.Box(Vector3.One);
        MeshCollider? collider = null;
        var controller = Vehicle(root =>
        {
            var go = new GameObject("Hull");
            go.Transform.SetParent(root.Transform, false);
            if (drawn) go.AddComponent<MeshFilter>().SharedMesh = box;
            collider = go.AddComponent<MeshCollider>();
            collider.SharedMesh = box;
            // Only the box counts, so the centre is its middle.
            Rows(root).GameObject.SetActive(false);
        }, c =>
        {
            c.DamageDistanceCurve = Curve.Linear(0f, 1f, 1f, 0f);
            c.DeformMultiplier = 1f;
        });
        Activate();
        // Shows that the ray meets the undented face at 0.5, so the later difference comes from
        // the dent.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 5f), IntoCar, out var before));
        Assert.Equal(0.5f, before.Point.Z, 3);

        controller.OnCollision(new CollisionReport([Contact(new Vector3(0f, 0f, 0.5f), IntoCar)], Vector3.Zero, IntoCar * 50f, null), false);

        // Radius 3; the front corners lie at d² = 0.5 and move 50 x 0.006 x 1 x (1 - 0.5 / 9).
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 5f), IntoCar, out var after));
        // The four front corners are equally far from the hit and move by the same 0.283, so the
        // face stays flat and the ray through its middle meets it at about 0.217.
        Assert.Equal(0.5f - 0.3f * (1f - 0.5f / 9f), after.Point.Z, 3);
        // The box that was assigned keeps its size, so the dent went into a copy.
        Assert.Equal(Vector3.One * 0.5f, box.Bounds.Max);
    }

    /// <summary>
    /// Two hits of 8 and 5 in one collision cost 8 in either order; with the collision finished in
    /// between they cost 8 + 5 = 13.
    /// </summary>
    [Theory]
    [InlineData(8f, 5f, true, 8f)]
    [InlineData(5f, 8f, true, 8f)]
    [InlineData(8f, 5f, false, 13f)]
    public void A_part_takes_the_largest_damage_of_a_collision_once(float first, float second, bool sameCollision, float expectedLoss)
    {
        DamageableObject? part = null;
        var controller = Vehicle(root => part = Part<DamageableObject>(root, "Part", Front));
        var changes = new List<float>();
        part!.OnChangeHealthAction += changes.Add;
        Activate();

        // Aimed straight at the centre, a hit of length L gives 0.6 L at full weight.
        controller.SetDamage(new DamageData { DamagePoint = Front, DamageForce = IntoCar * (first / 0.6f), SurfaceNormal = IntoCar, MassFactor = 1f });
        // FinalizeDamage closes the collision, so the next hit is counted on its own instead of
        // being compared with the first.
        if (!sameCollision) controller.FinalizeDamage();
        controller.SetDamage(new DamageData { DamagePoint = Front, DamageForce = IntoCar * (second / 0.6f), SurfaceNormal = IntoCar, MassFactor = 1f });
        controller.FinalizeDamage();

        Assert.Equal(100f - expectedLoss, part.Health, 3);
        Assert.Equal(sameCollision ? 1 : 2, changes.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_movable_part_in_reach_shifts_along_the_hit_at_once_unless_it_is_dead(bool dead)
    {
        MoveableDO? part = null;
        var controller = Vehicle(root => part = Part<MoveableDO>(root, "Panel", new Vector3(0.3f, 0f, 1f)));
        Activate();
        // Killed before the handler is attached, so the change event raised by Kill itself is not
        // counted.
        if (dead) part!.Kill();
        var changes = 0;
        part!.OnChangeHealthAction += _ => changes++;
        controller.SetDamage(new DamageData { DamagePoint = Front, DamageForce = IntoCar * 20f, SurfaceNormal = IntoCar, MassFactor = 1f });

        // Checked before FinalizeDamage to show that the shift does not wait for it. The distance
        // of 0.036 is the same as a mesh vertex gets at full weight.
        var expected = new Vector3(0.3f, 0f, dead ? 1f : 1f - 0.036f);
        Assert.True(Vector3.Distance(expected, part.Transform.LocalPosition) < 1e-5f);
        controller.FinalizeDamage();
        Assert.Equal(dead ? 0 : 1, changes);
    }

    /// <summary>
    /// An impulse of 30000 counts as 30 here and beats the speed of 2; 50000 would be 50 and is cut
    /// to 35; 1000 is just 1 and loses to the speed of 3.
    /// </summary>
    [Theory]
    // The scaled impulse is larger than the speed: it becomes the hit, its direction the normal.
    [InlineData(-30000f, -2f, -30f)]
    // Pointing out of the car it is turned back in.
    [InlineData(30000f, -2f, -30f)]
    // Limited to 35.
    [InlineData(-50000f, -2f, -35f)]
    // The speed is larger: the relative velocity and the contact normal as for a new contact.
    [InlineData(-1000f, -3f, -3f)]
    public void A_continuing_contact_uses_the_larger_of_scaled_impulse_and_speed(float impulseZ, float velocityZ, float expectedForceZ)
    {
        var controller = Vehicle();
        Activate();
        controller.OnCollision(new CollisionReport([Contact(Front, IntoCar)], new Vector3(0f, 0f, impulseZ), new Vector3(0f, 0f, velocityZ), null), true);

        var hit = Assert.Single(hits);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, expectedForceZ), hit.DamageForce) < 1e-4f, $"hit {hit.DamageForce}");
        Assert.True(Vector3.Distance(IntoCar, hit.SurfaceNormal) < 1e-6f, $"normal {hit.SurfaceNormal}");
    }

    /// <summary>
    /// A contact start takes its strength from the relative velocity, while a continuing one logs
    /// whichever source won. The first word of the line names the source and the second is the
    /// length of the hit.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, -20f, "relativeVelocity", 20f)]
    [InlineData(true, -30000f, -2f, "impuls", 30f)]
    [InlineData(true, -1000f, -3f, "relativeVelocity", 3f)]
    public void With_logging_on_each_processed_collision_is_logged_and_its_contacts_kept(bool fromStay, float impulseZ, float velocityZ,
        string word, float value)
    {
        var controller = Vehicle(tune: c => c.EnableLogAndGizmo = true);
        Activate();
        var log = Log.BeginCapture();
        // The log capture is global, so it is ended even if the collision throws; otherwise it
        // would stay on for later tests.
        try
        {
            controller.OnCollision(new CollisionReport([Contact(Front, IntoCar)], new Vector3(0f, 0f, impulseZ), new Vector3(0f, 0f, velocityZ), null), fromStay);
        }
        finally { Log.EndCapture(); }

        var line = Assert.Single(log).Message.Split(' ');
        // The word is compared letter for letter, so changing the spelling in the log message
        // breaks this test.
        Assert.Equal(word, line[0]);
        Assert.Equal(value, float.Parse(line[1], System.Globalization.CultureInfo.InvariantCulture), 4);
        // CurrentGizmoIndex must still point at the entry just written, not at the next free one.
        Assert.Equal(Front, controller.GizmosData[controller.CurrentGizmoIndex].ContactPoint);
    }

    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(0, 3, 0)]
    public void At_most_MaxContactPoints_contacts_of_a_collision_are_used(int max, int contacts, int expectedHits)
    {
        var controller = Vehicle(tune: c => c.MaxContactPoints = max);
        Activate();
        var points = Enumerable.Range(0, contacts).Select(i => Contact(new Vector3(i * 0.1f, 0f, 1f), IntoCar)).ToArray();
        controller.OnCollision(new CollisionReport(points, Vector3.Zero, IntoCar * 20f, null), false);

        Assert.Equal(expectedHits, hits.Count);
        // Even with a maximum of 0, where no contact is used, the collision counts and sets the
        // hit time.
        Assert.True(controller.LastHitTime > 0f);
    }
}

/// <summary>The game's cars against a wall.</summary>
public class CarCrashTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    /// <summary>
    /// The host field is initialised before the constructor body runs, so the content is registered
    /// with a host already in place.
    /// </summary>
    public CarCrashTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Cars => new() { CompactCar.TemplateName, SportsCoupe.TemplateName, Pickup.TemplateName };

    static CarDesign Design(string template) => GameContent.Cars.First(c => c.TemplateName == template);

    static Transform Node(CarController car, string name) => car.GetComponentsInChildren<Transform>().First(t => t.Name == name);

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_driven_into_a_wall_at_15_m_s_gets_a_dented_front_and_a_loose_bumper_or_bonnet(string template)
    {
        CrashTest.BuildArena();
        var car = CrashTest.Launch(Design(template), 25f, 15f)!;
        // The template's vertices serve as the undamaged shape. They are matched to the live mesh
        // by index, so denting must keep the vertex order and count.
        var shellTemplate = Node(Templates.Get<CarController>(template)!, "Shell").GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        host.RunSeconds(3f);

        var shell = Node(car, "Shell").GetComponent<MeshFilter>()!.Mesh.Vertices;
        float frontDent = 0f, rearChange = 0f;
        for (int i = 0; i < shell.Length; i++)
        {
            var change = shell[i] - shellTemplate[i];
            // The nose points along +Z, so crushing shows up as a negative Z change. Vertices
            // within half a metre of the middle are left out of both measures.
            if (shellTemplate[i].Z > 0.5f) frontDent = MathF.Max(frontDent, -change.Z);
            else if (shellTemplate[i].Z < -0.5f) rearChange = MathF.Max(rearChange, change.Length());
        }
        // Tens of centimetres of crush at the nose, as a real car takes at this speed.
        Assert.InRange(frontDent, 0.2f, 0.6f);
        // An exact zero is expected: rear vertices lie outside the reach of the hits and must not
        // be touched, not even by rounding.
        Assert.Equal(0f, rearChange);

        bool Loose(string name) => Node(car, name).GetComponent<DetachableObject>()!.IsLoose;
        Assert.True(Loose("FrontBumper") || Loose("Hood"));
        Assert.False(Loose("RearBumper"));
        Assert.False(Loose("Trunk"));
    }

    [Fact]
    public void A_wheel_killed_by_a_hit_drops_its_model_and_the_car_rests_on_the_others()
    {
        CrashTest.BuildArena();
        var car = TestTrackSpawn(CompactCar.TemplateName);
        var wheel = car.Wheels[0];
        // Lowered to 10 so that the single hit of length 30 below is enough to kill the wheel.
        wheel.Health = 10f;
        var damage = car.GetComponent<VehicleDamageController>()!;
        // Lets the car settle on its wheels before the wheel position is read as the hit point.
        host.RunSeconds(1.5f);
        // The reference is kept from before the hit, so the model can still be followed after it
        // has left the car.
        var view = wheel.WheelView!;
        var center = wheel.Transform.Position;

        // Aimed from the wheel's outer side towards the car's centre.
        var inward = Vector3.Normalize((damage.CenterPoint - center).ZeroHeight());
        damage.SetDamage(new DamageData { DamagePoint = center, DamageForce = inward * 30f, SurfaceNormal = inward, MassFactor = 1f });
        damage.FinalizeDamage();

        Assert.True(wheel.IsDead);
        Assert.Null(view.Parent);
        Assert.NotNull(view.GetComponent<Rigidbody>());
        Assert.All(car.Wheels[1..], w => Assert.False(w.IsDead));
        host.RunSeconds(1.5f);
        Assert.True(car.VehicleIsGrounded);
        // The upper bound shows that the model dropped to the ground, the lower one that it did
        // not fall through.
        Assert.InRange(view.Position.Y, 0f, 0.6f);
    }

    static CarController TestTrackSpawn(string template)
        => Vexa.Content.Levels.TestTrack.SpawnCar(template, new Vector3(0f, 0f, -20f), 0f)!;
}
