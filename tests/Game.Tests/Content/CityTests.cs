/*
 * Checks the generated city at four depths: the layout as plain data, the meshes merged from it,
 * the loaded scene with its colliders, and the scene with player cars. The first two groups share
 * one result generated from the default seed and need no host. The scene tests register the
 * content and the level, load the scene, then mostly cast rays down and compare hits with the
 * layout. The car tests load the scene themselves, because some must set preferences first or look
 * at the first frame.
 */
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Levels.City;
using Vexa.Content.Surfaces;

namespace Game.Tests.Content;

/// <summary>The city's layout and merged geometry, checked as data (no scene).</summary>
public class CityLayoutTests
{
    /// <summary>
    /// Generated once and shared by the tests of this class, which must therefore leave it
    /// unchanged.
    /// </summary>
    static readonly CityLayout City = CityLayout.Generate(CityLevel.DefaultSeed);

    [Fact]
    public void The_same_seed_builds_the_same_city_and_another_seed_a_different_one()
    {
        var again = CityLayout.Generate(CityLevel.DefaultSeed);
        // The lists are compared element by element, so the order in which buildings and trees
        // come out counts as well.
        Assert.Equal(City.Buildings, again.Buildings);
        Assert.Equal(City.Trees, again.Trees);
        Assert.NotEqual(City.Buildings, CityLayout.Generate(CityLevel.DefaultSeed + 1).Buildings);
    }

    [Fact]
    public void Start_points_stand_in_the_right_hand_lane_facing_along_the_road()
    {
        Assert.True(City.StartPoints.Count >= 4);
        foreach (var start in City.StartPoints)
        {
            var p = start.Position;
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"start {p} is off the road");
            var forward = Vector3.Transform(Vector3.UnitZ, start.Rotation);
            var right = Vector3.Transform(Vector3.UnitX, start.Rotation);
            // Facing along a road: the heading is one of the grid axes.
            Assert.True(MathF.Abs(forward.X) > 0.999f || MathF.Abs(forward.Z) > 0.999f, $"start {p} faces {forward}");
            bool alongX = MathF.Abs(forward.X) > 0.5f;
            // Measures the distance from the road's centre line towards the driver's right.
            // Heading +X, right is -Z, so a car 3 below the centre in Z gives -3 * -1 = 3. A car
            // in the left lane gives a negative number and fails the range.
            float fromCenter = alongX ? (p.Z - NearestRoadCenter(p.Z)) * right.Z : (p.X - NearestRoadCenter(p.X)) * right.X;
            Assert.InRange(fromCenter, 0.5f, CityLayout.RoadWidth * 0.5f - 1f);
        }
    }

    [Fact]
    public void The_route_is_a_closed_loop_of_straight_stretches_that_never_leaves_the_road()
    {
        var route = City.Route;
        Assert.True(route.Count >= 8);
        float length = 0f;
        for (int i = 0; i < route.Count; i++)
        {
            var a = route[i];
            // The remainder joins the last waypoint to the first, so the closing stretch is
            // checked like the others.
            var b = route[(i + 1) % route.Count];
            // A stretch along a road keeps X or Z constant; one that changes both would cut across
            // a block.
            Assert.True(MathF.Abs(a.X - b.X) < 1e-3f || MathF.Abs(a.Z - b.Z) < 1e-3f, $"{a} to {b} is not along a road");
            float d = Vector3.Distance(a, b);
            length += d;
            // Here `t` is a distance, advanced one metre at a time and divided by the length to
            // get the fraction for `Lerp`.
            for (float t = 0f; t <= d; t += 1f)
            {
                var p = Vector3.Lerp(a, b, t / d);
                Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"route leaves the road at {p}");
            }
        }
        // Long enough to show a good part of the city, short enough to lap in a few minutes.
        Assert.InRange(length, 1000f, 3000f);
    }

    [Fact]
    public void Buildings_stand_inside_their_lots_apart_from_each_other_unless_stacked()
    {
        var lots = City.Blocks.Where(b => b.Kind == BlockKind.Buildings).Select(b => b.Lot).ToList();
        foreach (var building in City.Buildings)
        {
            var f = building.Footprint;
            // One lot must hold both opposite corners. For rectangles along the axes that puts the
            // whole footprint inside it.
            Assert.Contains(lots, lot => lot.Contains(f.MinX, f.MinZ) && lot.Contains(f.MaxX, f.MaxZ));
            Assert.True(building.Height >= 3f * CityLayout.StoreyHeight);
        }
        for (int i = 0; i < City.Buildings.Count; i++)
        {
            // Starting at `i + 1` visits each pair once and never compares a building with itself.
            for (int j = i + 1; j < City.Buildings.Count; j++)
            {
                var (a, b) = (City.Buildings[i], City.Buildings[j]);
                if (!a.Footprint.Overlaps(b.Footprint)) continue;
                // A tower on a podium: it starts where the podium ends.
                Assert.True(MathF.Abs(a.Top - b.Base) < 1e-3f || MathF.Abs(b.Top - a.Base) < 1e-3f, $"{a} overlaps {b}");
            }
        }
        Assert.True(City.Buildings.Max(b => b.Top) > 3f * City.Buildings.Min(b => b.Top), "heights should vary");
    }

    [Fact]
    public void Lamps_signals_trees_and_ramps_keep_off_the_carriageway_and_out_of_buildings()
    {
        var things = City.Lamps.Concat(City.Signals).Select(l => l.Position).Concat(City.Trees.Select(t => t.Position)).Concat(City.Ramps.Select(r => r.Foot));
        foreach (var p in things)
        {
            Assert.False(CityLayout.IsOnRoad(p.X, p.Z), $"{p} stands on the road");
            // The negative inset grows the footprint by half a metre, so an object close against a
            // wall fails as well.
            Assert.DoesNotContain(City.Buildings, b => b.Footprint.Inset(-0.5f).Contains(p.X, p.Z));
        }
        // `Single` also checks that the city has exactly one car park.
        var parking = City.Blocks.Single(b => b.Kind == BlockKind.Parking).Lot;
        foreach (var ramp in City.Ramps)
        {
            // The yaw is in degrees and turned into radians here. Rotating +Z by it and going
            // `Length` from the foot gives the far end, so both ends of the ramp are tested.
            var far = ramp.Foot + Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, ramp.Yaw * MathF.PI / 180f)) * ramp.Length;
            Assert.True(parking.Contains(ramp.Foot.X, ramp.Foot.Z) && parking.Contains(far.X, far.Z), $"ramp at {ramp.Foot} leaves the car park");
        }
    }

    [Fact]
    public void Every_road_arriving_at_a_crossing_has_a_signal_on_its_right_facing_the_drivers()
    {
        int arrivals = 0;
        for (int i = 0; i < CityLayout.RoadLines; i++)
        {
            for (int j = 0; j < CityLayout.RoadLines; j++)
            {
                var crossing = new Vector3(CityLayout.RoadCenter(i), 0f, CityLayout.RoadCenter(j));
                // Each road that arrives, as the heading of its drivers.
                foreach (var heading in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                {
                    // Goes back one grid step against the heading. At the edge of the grid that
                    // point is off the road, so no driver arrives from there: a corner crossing
                    // has two arrivals, an inner one up to four.
                    var from = crossing - heading * CityLayout.Pitch;
                    if (!CityLayout.IsOnRoad(from.X, from.Z)) continue;
                    arrivals++;
                    // A quarter turn of the heading to the driver's right: for +Z it gives +X, and
                    // for +X it gives -Z.
                    var right = new Vector3(heading.Z, 0f, -heading.X);
                    // The signal must stand beyond the road's edge on the right, before the
                    // crossing by at least half a road width, and look back against the heading.
                    Assert.Contains(City.Signals, s =>
                        Vector3.Dot(s.Position - crossing, right) > CityLayout.RoadWidth * 0.5f
                        && Vector3.Dot(s.Position - crossing, heading) < -CityLayout.RoadWidth * 0.5f
                        && Vector3.Dot(Vector3.Transform(Vector3.UnitZ, s.Rotation), heading) < -0.99f);
                }
            }
        }
        // The loop shows that no arrival lacks a signal; equal counts then rule out extra ones.
        Assert.Equal(arrivals, City.Signals.Count);
    }

    [Fact]
    public void Park_paint_is_whole_and_shows_every_surface_and_its_edge_meets_the_sidewalk()
    {
        var park = City.Park;
        var dominant = new int[ParkGround.LayerCount];
        for (int z = 0; z < ParkGround.PaintResolution; z++)
        {
            for (int x = 0; x < ParkGround.PaintResolution; x++)
            {
                float sum = 0f;
                for (int layer = 0; layer < ParkGround.LayerCount; layer++) sum += park.Paint[z, x, layer];
                // The layer weights of a cell must add up to 1, here to three decimals, so that no
                // spot is under- or overpainted.
                Assert.Equal(1f, sum, 3);
            }
        }
        var area = park.Area;
        // Samples the middle of each square metre and counts the layer reported there, so a count
        // above 50 stands for roughly 50 square metres.
        for (float x = area.MinX + 0.5f; x < area.MaxX; x += 1f)
            for (float z = area.MinZ + 0.5f; z < area.MaxZ; z += 1f)
                dominant[park.LayerAt(x, z)]++;
        Assert.All(dominant, count => Assert.True(count > 50, "each surface should cover some ground"));
        // Takes the midpoint of each of the four edges. `Center` has two components, so its `Y` is
        // the Z coordinate on the ground.
        foreach (var (x, z) in new[] { (area.MinX, area.Center.Y), (area.MaxX, area.Center.Y), (area.Center.X, area.MinZ), (area.Center.X, area.MaxZ) })
            Assert.Equal(CityLayout.CurbHeight, park.HeightAt(x, z), 3);
        Assert.True(park.HeightAt(area.Center.X, area.Center.Y) > CityLayout.CurbHeight + 1f, "the park has a hill in the middle");
    }

    /// <summary>
    /// Tries the road lines in turn and keeps the closest centre. A coordinate halfway between two
    /// lines keeps the one found first, because the comparison is strict.
    /// </summary>
    static float NearestRoadCenter(float coordinate)
    {
        float best = CityLayout.RoadCenter(0);
        for (int line = 1; line < CityLayout.RoadLines; line++)
            if (MathF.Abs(coordinate - CityLayout.RoadCenter(line)) < MathF.Abs(coordinate - best)) best = CityLayout.RoadCenter(line);
        return best;
    }
}

public class CityGeometryTests
{
    /// <summary>
    /// Built once from the default seed and shared by the tests of this class, which only read the
    /// meshes.
    /// </summary>
    static readonly List<CityGeometry.Piece> Pieces = CityGeometry.Build(CityLayout.Generate(CityLevel.DefaultSeed)).ToMeshes();

    [Fact]
    public void Sparse_materials_draw_as_one_piece_while_dense_ones_keep_a_piece_per_district_within_16_bit_indices()
    {
        // A vertex count up to 65535 keeps each index within 16 bits, and fewer than three
        // vertices could not make a triangle.
        Assert.All(Pieces, piece => Assert.InRange(piece.Mesh.VertexCount, 3, 65535));
        // Material and mesh name together must identify a piece, so two pieces alike in both would
        // be a split that was not needed.
        Assert.Equal(Pieces.Count, Pieces.Select(p => (p.Material, p.Mesh.Name)).Distinct().Count());
        // A few hundred triangles of kerb are one draw; the tree tops stay apart, so culling has something to cull.
        Assert.Single(Pieces, p => p.Material == CityMaterial.Curb);
        Assert.InRange(Pieces.Where(p => p.Material == CityMaterial.Leaves).Select(p => p.District).Distinct().Count(),
            12, CityLayout.BlocksPerSide * CityLayout.BlocksPerSide);
        Assert.InRange(Pieces.Count, 10, 80);
    }

    [Fact]
    public void Tree_tops_have_a_far_level_with_far_fewer_triangles()
    {
        var leaves = Pieces.Where(p => p.Material == CityMaterial.Leaves).ToList();
        Assert.NotEmpty(leaves);
        foreach (var piece in leaves)
        {
            Assert.Equal(2, piece.Mesh.LodCount);
            // The division is in whole numbers: 1000 near triangles allow at most 333 far ones,
            // and the far level may not be empty.
            Assert.InRange(piece.Mesh.TriangleCount(1), 1, piece.Mesh.TriangleCount(0) / 3);
        }
    }

    [Fact]
    public void Every_triangle_faces_the_way_its_normals_point()
    {
        foreach (var piece in Pieces)
        {
            var vertices = piece.Mesh.VertexData;
            var normals = piece.Mesh.NormalData;
            var triangles = piece.Mesh.TriangleData(0);
            for (int t = 0; t < triangles.Length; t += 3)
            {
                // As an example, corners (0,0,0), (0,0,1) and (1,0,0) run clockwise seen from
                // above, and the cross product below gives (0,1,0), straight up.
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                // Front faces wind clockwise (left-handed): this cross product points out of the front.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                // A triangle with almost no area has no reliable direction, so it is passed over.
                if (face.LengthSquared() < 1e-10f) continue;
                // Only the sign matters, so neither the face vector nor the sum of the three
                // normals needs scaling to length 1.
                Assert.True(Vector3.Dot(face, normals[a] + normals[b] + normals[c]) > 0f, $"{piece.Mesh.Name}: triangle {t / 3} faces away from its normals");
            }
        }
    }

    [Theory]
    [InlineData(CityMaterial.Asphalt)]
    [InlineData(CityMaterial.Sidewalk)]
    [InlineData(CityMaterial.Park)]
    [InlineData(CityMaterial.PaintWhite)]
    public void Ground_faces_up(CityMaterial material)
    {
        // A normal with Y above 0.5 may lean by up to 60 degrees, which leaves room for the slopes
        // of the park's hill.
        foreach (var piece in Pieces.Where(p => p.Material == material))
            Assert.All(piece.Mesh.NormalData.ToArray(), n => Assert.True(n.Y > 0.5f, $"{piece.Mesh.Name} has a normal {n}"));
    }
}

/// <summary>The built scene, headless: start points, ground under the route, surfaces, solids, draw count.</summary>
public class CitySceneTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    /// <summary>
    /// The layout the level itself uses, so ray hits are compared with the same data the scene was
    /// built from.
    /// </summary>
    readonly CityLayout city;

    public CitySceneTests()
    {
        // Content and level must be registered before the scene is loaded, and the step after
        // loading lets the scene start up before a test looks at it.
        GameContent.Register();
        CityLevel.Register();
        city = CityLevel.Layout;
        SceneManager.LoadScene(CityLevel.SceneName);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Casts from 5 above the ground plane, whatever the height of `at`, down to -15, and sees just
    /// the layers in `DrivableMask`. A miss fails the test, so callers can use the hit without
    /// checking.
    /// </summary>
    static RaycastHit Down(Vector3 at)
    {
        Assert.True(Physics.Raycast(new Vector3(at.X, 5f, at.Z), -Vector3.UnitY, out var hit, 20f, CityLayers.DrivableMask), $"nothing under {at}");
        return hit;
    }

    /// <summary>
    /// Asks the ground under the hit for its surface at that exact point, since one collider can
    /// carry several, as the park does. Gives null when the object has no ground entity or that
    /// entity has no config.
    /// </summary>
    static GroundConfig? SurfaceAt(RaycastHit hit) => GroundDetection.GetGroundEntity(hit.Collider.GameObject)?.GetGroundConfig(hit.Point);

    [Fact]
    public void Every_start_point_is_tagged_and_stands_over_asphalt_road()
    {
        var starts = GameObject.FindGameObjectsWithTag("Respawn");
        Assert.Equal(city.StartPoints.Count, starts.Length);
        foreach (var start in starts)
        {
            var hit = Down(start.Transform.Position);
            Assert.Equal(CityLayers.Road, hit.Collider.GameObject.Layer);
            Assert.Equal(0f, hit.Point.Y, 0.01f);
            Assert.Same(GroundSurfaces.Asphalt, SurfaceAt(hit));
            Assert.True(start.Transform.Position.Y > hit.Point.Y, "a car starts above the road, not in it");
        }
    }

    [Fact]
    public void The_driving_loop_runs_over_road_all_the_way()
    {
        var route = CityLevel.AutodriveRoute;
        for (int i = 0; i < route.Count; i++)
        {
            var a = route[i];
            var b = route[(i + 1) % route.Count];
            // Here `t` is a fraction, advanced by the equivalent of two metres: 0.04 on a stretch
            // of 50. It stops short of 1 because the next stretch begins at that waypoint.
            for (float t = 0f; t < 1f; t += 2f / Vector3.Distance(a, b))
            {
                var hit = Down(Vector3.Lerp(a, b, t));
                Assert.Equal(CityLayers.Road, hit.Collider.GameObject.Layer);
                Assert.Equal(0f, hit.Point.Y, 0.01f);
            }
        }
    }

    [Theory]
    [InlineData(ParkGround.Grass)]
    [InlineData(ParkGround.Dirt)]
    [InlineData(ParkGround.Sand)]
    public void The_park_answers_the_surface_painted_under_the_wheel(int layer)
    {
        var expected = layer switch { ParkGround.Dirt => GroundSurfaces.Dirt, ParkGround.Sand => GroundSurfaces.Sand, _ => GroundSurfaces.Grass };
        var park = city.Park;
        // Counts the points really compared, so the test cannot pass because a layer was not found
        // or its points were skipped.
        int checkedPoints = 0;
        // Off the terrain's cell grid: a ray exactly on a shared triangle edge can slip through.
        for (float x = park.Area.MinX + 0.7f; x < park.Area.MaxX; x += 2.9f)
        {
            for (float z = park.Area.MinZ + 0.9f; z < park.Area.MaxZ; z += 3.1f)
            {
                if (park.LayerAt(x, z) != layer) continue;
                var hit = Down(new Vector3(x, 0f, z));
                // Points within a metre of a tree are left out, as the ray there may meet the tree
                // and not the ground.
                if (city.Trees.Any(tree => Vector2.Distance(new(tree.Position.X, tree.Position.Z), new(x, z)) < 1f)) continue;
                Assert.Equal(park.HeightAt(x, z), hit.Point.Y, 0.05f);
                Assert.Same(expected, SurfaceAt(hit));
                checkedPoints++;
            }
        }
        Assert.True(checkedPoints > 5);
    }

    [Fact]
    public void Ramps_rise_from_the_lot_to_their_lip()
    {
        foreach (var ramp in city.Ramps)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, ramp.Yaw * MathF.PI / 180f));
            // The ramp must rise in a straight line: with a height of 2, these fractions lie 0.5,
            // 1.0 and 1.8 above the foot. The last stays short of the lip, where a ray could miss.
            foreach (float t in new[] { 0.25f, 0.5f, 0.9f })
            {
                var hit = Down(ramp.Foot + forward * (ramp.Length * t));
                Assert.Equal(ramp.Foot.Y + ramp.Height * t, hit.Point.Y, 0.05f);
                Assert.Same(GroundSurfaces.Asphalt, SurfaceAt(hit));
            }
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_car_driven_flat_out_off_the_map_is_stopped_by_the_boundary_wall(float angle)
    {
        var car = GameController.Instance!.PlayerCar1!;
        // On the verge north of the ring road, heading out at 40 m/s.
        var heading = Vector3.Transform(Vector3.UnitZ, EulerAngles.FromYaw(angle));
        // Position, heading and speed are set directly on the body. Even at 60 degrees, 20 of the
        // 40 m/s point outwards, so the 25 m to the edge would be covered well within the four
        // seconds.
        car.RB.Rotation = EulerAngles.FromYaw(angle);
        car.RB.Position = new Vector3(0f, 0.8f, CityLayout.HalfExtent - 25f);
        car.RB.Velocity = heading * 40f;
        host.RunSeconds(4f);
        var p = car.Transform.Position;
        // The height limits also catch a car that fell through the ground or climbed over the
        // wall.
        Assert.True(p.Z < CityLayout.HalfExtent && p.Y > -1f && p.Y < 5f, $"the car got out to {p}");
    }

    [Fact]
    public void Buildings_are_solid_from_the_street()
    {
        // Takes up to twenty buildings that start near the ground. A tower on a podium has a
        // higher base and could not be hit at street level.
        foreach (var building in city.Buildings.Where(b => b.Base < 1f).Take(20))
        {
            var f = building.Footprint;
            // The ray starts 6 before the wall at MinZ, at a height of 1.5, and is 10 long. It
            // must stop at the wall itself, so something standing in front also fails.
            var from = new Vector3(f.Center.X, 1.5f, f.MinZ - 6f);
            Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var hit, 10f), $"nothing in front of the building at {f}");
            Assert.Equal(f.MinZ, hit.Point.Z, 0.05f);
        }
    }

    [Fact]
    public void Static_geometry_is_merged_into_a_bounded_number_of_renderers()
    {
        var visuals = GameObject.Find("Visuals")!;
        int renderers = visuals.GetComponentsInChildren<MeshRenderer>().Length;
        // The lower bound guards against a scene that passes because hardly anything was built.
        Assert.InRange(renderers, 10, 400);
        // Anything else that draws belongs to a vehicle; loose scenery would cost a draw each.
        var loose = GameObject.FindObjectsOfType<MeshRenderer>()
            .Where(r => !r.Transform.IsChildOf(visuals.Transform) && r.GetComponentInParent<VehicleController>(true) is null);
        Assert.Empty(loose);
    }
}

/// <summary>The city with the game's content: the slot cars, the game controller and a car settling on the road.</summary>
public class CityCarTests : IDisposable
{
    readonly Game.Tests.Player.PlayerScene scene = new(0.02f);

    public CityCarTests()
    {
        GameContent.Register();
        CityLevel.Register();
    }

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_stored_slot_car_starts_on_the_first_start_point_and_the_player_drives_it(int slot)
    {
        // The slot is stored before the scene loads, since loading is what picks the car.
        Preferences.SetInt(GameController.CarSlotKey, slot);
        SceneManager.LoadScene(CityLevel.SceneName);
        scene.Step(2);

        var controller = GameController.Instance!;
        Assert.Equal(GameContent.SelectableTemplates.Count, controller.carsSlot01.Length);
        // Exactly one slot car may be active; the others stay in the scene but switched off.
        for (int i = 0; i < controller.carsSlot01.Length; i++) Assert.Equal(i == slot, controller.carsSlot01[i].ActiveSelf);
        var car = controller.PlayerCar1!;
        Assert.Same(controller.carsSlot01[slot], car.GameObject);
        Assert.Equal(GameContent.Cars[slot].VehicleName, car.VehicleName);
        Assert.NotNull(controller.Player1);
        var start = CityLevel.Layout.StartPoints[0].Position;
        // Compares X and Z alone, because the car's height may change while it settles.
        Assert.True(Vector2.Distance(new(car.Transform.Position.X, car.Transform.Position.Z), new(start.X, start.Z)) < 1f);
    }

    [Fact]
    public void The_first_frame_already_looks_at_the_car_from_behind()
    {
        SceneManager.LoadScene(CityLevel.SceneName);
        // A 60 Hz frame is shorter than a physics step, so the first one runs none.
        scene.Host.Step(1f / 60f);
        var car = GameController.Instance!.PlayerCar1!;
        var camera = Platform.Rendering.Camera.Main!.Transform;
        var toCar = car.Transform.Position - camera.Position;
        // The length is checked first, so the vector normalised below cannot be zero.
        Assert.InRange(toCar.Length(), 2f, 15f);
        // A dot product above 0.8 keeps the car within about 37 degrees of the view's centre.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), camera.Forward) > 0.8f, "the camera should face the car");
    }

    [Fact]
    public void The_car_settles_on_the_road_where_it_starts()
    {
        SceneManager.LoadScene(CityLevel.SceneName);
        scene.Host.RunSeconds(3f);
        var car = GameController.Instance!.PlayerCar1!;
        var p = car.Transform.Position;
        Assert.InRange(p.Y, -0.1f, 1.2f);
        Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"the car rolled off the road to {p}");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, "the car should stand upright");
    }

    [Fact]
    public void A_car_steered_along_the_driving_loop_stays_on_the_road_round_its_first_corner()
    {
        SceneManager.LoadScene(CityLevel.SceneName);
        // The car's own steering: no traffic in its way.
        GameObject.FindObjectOfType<CityTraffic>()!.FixedDensity = TrafficDensity.Off;
        scene.Step();
        var car = GameController.Instance!.PlayerCar1!;
        var follower = car.GameObject.AddComponent<RouteFollower>();
        // Replaces the car's input source, so from here on the follower steers in place of the
        // player.
        car.CarControl = follower;
        // At 0.02 seconds a step, the 2500 steps are 50 simulated seconds. The road check runs
        // after each one, so a brief cut across a corner fails too.
        for (int frame = 0; frame < 50 * 50; frame++)
        {
            scene.Step();
            var p = car.Transform.Position;
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"left the road at {p} after {frame} frames");
        }
        // Waypoint 8 is the first corner; 9 lies a block past it.
        Assert.True(follower.Reached >= 9, $"only {follower.Reached} waypoints reached");
    }

    /// <summary>Aims at the next waypoint beyond a few metres and holds town speed, slower where it must turn.</summary>
    sealed class RouteFollower : Behaviour, ICarControl
    {
        /// <summary>
        /// Number of waypoints passed, counted from waypoint 0. It keeps growing and is wrapped
        /// just where the route is indexed, so a second lap would go on counting.
        /// </summary>
        public int Reached;
        public float Acceleration { get; private set; }
        public float BrakeReverse { get; private set; }
        public float Horizontal { get; private set; }
        public float Pitch => 0f;
        public bool HandBrake => false;
        public bool Boost => false;

        protected override void FixedUpdate()
        {
            var route = CityLevel.AutodriveRoute;
            // The height is dropped so that the distance to a waypoint is measured on the flat.
            var p = Transform.Position with { Y = 0f };
            while (Vector3.Distance(p, route[(Reached + 1) % route.Count]) < 10f) Reached++;
            // Turns the way to the next waypoint into the car's own axes: X to its right, Z ahead.
            var local = Transform.InverseTransformDirection(route[(Reached + 1) % route.Count] - p);
            // Zero means straight ahead and positive means right. A target 10 ahead and 10 to the
            // right gives 45 degrees, which the next line clamps to full lock; 12.5 degrees gives
            // half.
            float angle = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
            Horizontal = Math.Clamp(angle / 25f, -1f, 1f);
            float kph = GetComponent<VehicleController>()!.CurrentSpeed * 3.6f;
            float wanted = MathF.Abs(angle) > 20f ? 20f : 35f;
            // Between the wanted speed and 8 km/h above it the car coasts, which keeps throttle
            // and brake from alternating: on a straight it pushes below 35 and brakes above 43.
            Acceleration = kph < wanted ? 0.7f : 0f;
            BrakeReverse = kph > wanted + 8f ? 0.5f : 0f;
        }
    }
}
