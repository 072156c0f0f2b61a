using Platform.Physics;

namespace Vexa.Content.Damage;

/// <summary>Holds a car's speed along its heading for a set distance, so it meets what lies ahead at a known speed.</summary>
[ExecutionOrder(-100)]
public sealed class CrashRun : Behaviour
{
    /// <summary>Metres per second.</summary>
    public float Speed = 15f;
    /// <summary>Metres from the start after which the car rolls on by itself.</summary>
    public float Distance = 10f;

    Rigidbody? body;
    Vector3 start;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        start = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (body is null || Vector3.Distance(start, Transform.Position) >= Distance)
        {
            Enabled = false;
            return;
        }
        var heading = Transform.Forward.ZeroHeight();
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        body.Velocity = heading * Speed + Vector3.UnitY * body.Velocity.Y;
    }
}
