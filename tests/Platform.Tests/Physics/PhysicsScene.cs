/*
 * Runs a headless host at a fixed step and builds the plain objects that physics tests need.
 * Create the scene (or another host) first, then call the static helpers, then advance time with
 * Run or Steps; disposing the scene disposes the host.
 */
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>A headless host at the 0.02 s fixed step with helpers to build ground and boxes.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;
    public readonly HeadlessHost Host = new(Step);

    public static GameObject Ground(float size = 200f, int layer = 0, float friction = 0.6f)
    {
        // The box is 1 m thick and centred at −0.5, so its top lies at y = 0.
        var ground = new GameObject("Ground") { Layer = layer };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.SharedMaterial = new PhysicMaterial { DynamicFriction = friction, StaticFriction = friction };
        return ground;
    }

    public static Rigidbody Box(Vector3 position, float mass = 1f, Vector3? size = null, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // Without a size the box is a unit cube, which rests with its centre at 0.5.
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void Steps(int count) => Host.RunFrames(count);

    public void Dispose() => Host.Dispose();
}
