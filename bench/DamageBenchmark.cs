using System.Diagnostics;
using Platform.Physics;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Damage;

namespace Bench;

/// <summary>
/// Cost of one processed collision on the compact car: a head-on hit with two contacts at the nose, its dents in every
/// mesh in reach, the parts' damage and the rebuild of the dented meshes. The time is the damage's own; the physics
/// rebuilds no shape, since the car collides with boxes.
/// </summary>
public sealed class DamageBenchmark : IBenchmark
{
    const int Hits = 400;

    public string Name => "damage";

    public void Run()
    {
        using var host = new HeadlessHost(0.02f);
        GameContent.Register();
        CrashTest.BuildArena();
        var car = Vexa.Content.Levels.TestTrack.SpawnCar(CompactCar.TemplateName, Vector3.Zero, 0f)!;
        // Keep the panels on and the parts alive, so every hit does the same work.
        foreach (var part in car.GetComponentsInChildren<DetachableObject>()) part.LooseForce = float.MaxValue;
        foreach (var part in car.GetComponentsInChildren<DamageableObject>()) part.Health = float.MaxValue;
        var damage = car.GetComponent<VehicleDamageController>()!;
        host.RunSeconds(1.2f);

        var crash = HeadOn(CrashTest.ImpactSpeed);
        var undented = damage.DamageableMeshes.Select(m => m.Verts.ToArray()).ToArray();
        // The JIT promotes hot code after a delay: warm up, let it finish, warm up again.
        Measure(host, damage, undented, crash, 100);
        Thread.Sleep(500);
        Measure(host, damage, undented, crash, 100);

        var (microseconds, bytes) = Measure(host, damage, undented, crash, Hits);
        Report.Figure("damage.hit_us", microseconds, "us");
        Report.Figure("damage.hit_alloc_bytes", bytes, "bytes");
        Report.Figure("damage.small_hit_us", Measure(host, damage, undented, HeadOn(5f), Hits).Microseconds, "us");
        damage.CalculateNormals = false;
        Report.Figure("damage.hit_without_normals_us", Measure(host, damage, undented, crash, Hits).Microseconds, "us");
    }

    /// <summary>A wall met at <paramref name="speed"/> by both front corners.</summary>
    static CollisionReport HeadOn(float speed)
    {
        float nose = CompactCar.Design.Body.FrontZ;
        var back = -Vector3.UnitZ;
        return new CollisionReport([new ContactPoint(new Vector3(-0.6f, 0.6f, nose), back, 0f), new ContactPoint(new Vector3(0.6f, 0.6f, nose), back, 0f)],
            Vector3.Zero, back * speed, null);
    }

    /// <summary>
    /// Mean time and allocation of one hit on the <paramref name="undented"/> car; the game clock moves on between
    /// hits so none is throttled.
    /// </summary>
    static (double Microseconds, double Bytes) Measure(HeadlessHost host, VehicleDamageController damage, Vector3[][] undented, CollisionReport hit, int count)
    {
        var meshes = damage.DamageableMeshes;
        var watch = new Stopwatch();
        long allocated = 0;
        for (int i = 0; i < count; i++)
        {
            // Every hit meets the undented car (its bounds too) with empty histories, so each does the same work.
            for (int m = 0; m < meshes.Length; m++)
            {
                undented[m].CopyTo(meshes[m].Verts, 0);
                meshes[m].Rebuild(calculateNormals: false, reshapeCollider: false);
            }
            damage.History.Forget();
            damage.Health.Forget();
            host.Step(0.12f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            damage.OnCollision(hit, false);
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (watch.Elapsed.TotalMilliseconds * 1e3 / count, (double)allocated / count);
    }
}
