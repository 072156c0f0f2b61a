/*
 * Checks the physics scene as a whole: a simulation must repeat exactly, and a heightmap terrain
 * must collide at its set heights under both rays and car wheels. A test opens its PhysicsScene
 * before it creates any objects, and the using declaration disposes it at the end. The raycasts
 * run without stepping the scene, while the car and the boxes need Run to move and settle.
 */
using Platform.Physics;

namespace Platform.Tests.Physics;

public class DeterminismTests
{
    static List<Vector3> Simulate()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var bodies = new List<Rigidbody>();
        // The sideways offsets repeat every 3 and every 2 boxes and the masses run from 2 to 13,
        // so the falling boxes meet unevenly and give any difference in solving order a chance to
        // show.
        for (int i = 0; i < 12; i++)
            bodies.Add(PhysicsScene.Box(new Vector3(i % 3 * 0.4f, 1f + i * 1.1f, i % 2 * 0.3f), mass: 2f + i));
        var car = BoxCar.OnGround(x: 6f);
        car.Drive(300f);
        car.Steer(10f);
        bodies.Add(car.Body);
        scene.Run(4f);
        return bodies.Select(b => b.Transform.Position).ToList();
    }

    /// <summary>
    /// Positions are compared exactly, with no tolerance, since a tiny difference in one step would
    /// grow through later contacts.
    /// </summary>
    [Fact]
    public void TheSameSceneRunsTheSameWayTwice() => Assert.Equal(Simulate(), Simulate());
}

public class TerrainTests
{
    static TerrainData Hill()
    {
        var data = new TerrainData { Resolution = 17, Size = new Vector3(32f, 4f, 32f) };
        var heights = new float[17, 17];
        for (int z = 0; z < 17; z++)
            for (int x = 0; x < 17; x++)
                heights[z, x] = x / 16f;   // a ramp rising 4 m along x
        // Heights are fractions of Size.Y indexed [z, x], so 1 at the last column means 4 m.
        data.SetHeights(0, 0, heights);
        data.SetAlphamapResolution(4, 4, 2);
        var paint = new float[1, 1, 2];
        paint[0, 0, 1] = 1f;
        // Paints one cell at x 3, y 2 fully with layer 1; it reads back row first, as weights[2,
        // 3, layer].
        data.SetAlphamaps(3, 2, paint);
        return data;
    }

    [Fact]
    public void ATerrainCollidesAtItsHeightsAndKeepsItsPaint()
    {
        using var scene = new PhysicsScene();
        var data = Hill();
        var go = new GameObject("Terrain");
        go.Transform.Position = new Vector3(-16f, 0f, -16f);
        go.AddComponent<Terrain>().Data = data;
        go.AddComponent<TerrainCollider>().Data = data;

        // 17 m along the 32 m ramp: 17/32 of 4 m (off the grid lines, where a ray may slip between triangles).
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(1f, 20f, 3.3f), -Vector3.UnitY, out var hit));
        Assert.Equal(2.125f, hit.Point.Y, 3);
        Assert.Equal(2.125f, go.GetComponent<Terrain>()!.SampleHeight(new Vector3(1f, 0f, 3.3f)), 3);
        Assert.IsType<TerrainCollider>(hit.Collider);

        var weights = data.GetAlphamaps(0, 0, data.AlphamapWidth, data.AlphamapHeight);
        Assert.Equal(1f, weights[2, 3, 1]);
        Assert.Equal(0f, weights[2, 3, 0]);
        // An unpainted cell keeps its full weight on layer 0.
        Assert.Equal(1f, weights[0, 0, 0]);
    }

    [Fact]
    public void RaysOnTheGridLinesAndDiagonalsStillHit()
    {
        using var scene = new PhysicsScene();
        // Five samples over 4 m make 1 m cells. Index 10 gives 0.1 + 10 × 0.19 = 2, right on a
        // grid line, and rays with x = z or x + z = 20 run along cell diagonals.
        var data = new TerrainData { Resolution = 5, Size = new Vector3(4f, 1f, 4f) };
        var go = new GameObject("Flat terrain");
        go.AddComponent<TerrainCollider>().Data = data;
        int misses = 0;
        for (int z = 0; z <= 20; z++)
            for (int x = 0; x <= 20; x++)
                if (!Platform.Physics.Physics.Raycast(new Vector3(0.1f + x * 0.19f, 5f, 0.1f + z * 0.19f), -Vector3.UnitY, out _, 10f))
                    misses++;
        Assert.Equal(0, misses);
    }

    [Fact]
    public void ACarStandsOnATerrain()
    {
        using var scene = new PhysicsScene();
        var data = new TerrainData { Resolution = 9, Size = new Vector3(40f, 1f, 40f) };
        var go = new GameObject("Flat terrain");
        go.Transform.Position = new Vector3(-20f, 0f, -20f);
        go.AddComponent<TerrainCollider>().Data = data;
        var car = BoxCar.OnGround();
        scene.Run(2f);
        Assert.All(car.Wheels, w =>
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.IsType<TerrainCollider>(hit.Collider);
        });
        // Resting on its box instead of its wheels, the body would sit near 0.1 m.
        Assert.InRange(car.Body.Transform.Position.Y, 0.35f, 0.45f);
    }
}
