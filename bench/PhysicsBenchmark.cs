using System.Diagnostics;
using Platform.Physics;

namespace Bench;

/// <summary>
/// Cost of a fixed step per four-wheel car rolling on flat ground among static boxes (single thread, 0.02 s step),
/// and of one ray cast in that scene.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    const float Step = 0.02f;
    const int StaticBoxes = 200;

    public void Run()
    {
        // The JIT promotes hot code after a delay: a small fleet would otherwise be timed partly unoptimised.
        MeasureCars(50);
        Thread.Sleep(500);
        MeasureCars(50);
        foreach (int cars in new[] { 1, 10, 100, 500 })
        {
            var (us, bytes) = MeasureCars(cars);
            Report.Figure($"physics.cars_{cars}.us_per_car_step", us, "us");
            if (cars == 100) Report.Figure("physics.cars_100.alloc_bytes_per_step", bytes, "bytes");
        }
        Report.Figure("physics.raycast_us", MeasureRays(), "us");
    }

    /// <summary>The ground, with the boxes scattered either side of the lanes the cars drive in (|x| ≤ <paramref name="laneHalfWidth"/>).</summary>
    static void BuildGround(float size, float laneHalfWidth)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        var rng = new Random(7);
        float margin = size * 0.5f - laneHalfWidth - 4f;
        for (int i = 0; i < StaticBoxes; i++)
        {
            float x = laneHalfWidth + 3f + (float)rng.NextDouble() * margin;
            if (i % 2 == 0) x = -x;
            var box = new GameObject("Obstacle");
            box.Transform.Position = new Vector3(x, 1f, (float)(rng.NextDouble() - 0.5) * size);
            box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        }
    }

    static Rigidbody Car(Vector3 position)
    {
        var root = new GameObject("Car");
        root.Transform.Position = position;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.2f, 0f);
        box.Size = new Vector3(1.8f, 0.6f, 4.2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        foreach (float z in new[] { 1.3f, -1.3f })
            foreach (float x in new[] { -0.8f, 0.8f })
            {
                var go = new GameObject("Wheel");
                go.Transform.SetParent(root.Transform, false);
                go.Transform.LocalPosition = new Vector3(x, 0f, z);
                var wheel = go.AddComponent<WheelCollider>();
                wheel.MotorTorque = z < 0f ? 50f : 0f;
            }
        return rb;
    }

    /// <summary>Cars in lanes between the boxes' rows, driving gently so none sleeps.</summary>
    static (double Microseconds, double Bytes) MeasureCars(int count)
    {
        using var host = new HeadlessHost(Step);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float size = MathF.Max(400f, side * 12f + 300f);
        BuildGround(size, side * 4f + 2f);
        for (int i = 0; i < count; i++)
        {
            float x = (i % side - side / 2f) * 8f, z = (i / side - side / 2f) * 12f;
            Car(new Vector3(x, 0.7f, z)).Velocity = new Vector3(0f, 0f, 5f);
        }
        host.RunFrames(400);   // settle, JIT, pools

        // Best of three 3 s runs (the whole drive, about 120 m, stays on the ground); the best run is the least disturbed.
        const int frames = 150;
        double best = double.MaxValue;
        long allocated = 0;
        for (int run = 0; run < 3; run++)
        {
            (var elapsed, allocated) = CountedWindow.Run(() => host.RunFrames(frames));
            best = Math.Min(best, elapsed.TotalMilliseconds);
        }
        return (best * 1000.0 / ((double)frames * count), (double)allocated / frames);
    }

    static double MeasureRays()
    {
        using var host = new HeadlessHost(Step);
        BuildGround(400f, 42f);
        for (int i = 0; i < 100; i++) Car(new Vector3((i % 10 - 5) * 8f, 0.7f, (i / 10 - 5) * 12f));
        host.RunFrames(50);
        var rng = new Random(11);
        const int rays = 10_000;
        var origins = new Vector3[rays];
        var directions = new Vector3[rays];
        for (int i = 0; i < rays; i++)
        {
            origins[i] = new Vector3((float)(rng.NextDouble() - 0.5) * 300f, 3f, (float)(rng.NextDouble() - 0.5) * 300f);
            directions[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -0.5f, (float)rng.NextDouble() - 0.5f));
        }
        int hits = 0;
        for (int i = 0; i < 1000; i++) hits += Platform.Physics.Physics.Raycast(origins[i], directions[i], 200f) ? 1 : 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < rays; i++) hits += Platform.Physics.Physics.Raycast(origins[i], directions[i], out _, 200f) ? 1 : 0;
        watch.Stop();
        GC.KeepAlive(hits);
        return watch.Elapsed.TotalMilliseconds * 1000.0 / rays;
    }
}
