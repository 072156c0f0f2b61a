namespace Vexa.Content.Levels;

/// <summary>A plain chase camera for scenes without a player: trails the target from behind and above.</summary>
public class FollowCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 6.5f;
    public float Height = 2.2f;
    /// <summary>Sideways offset to the car's right: a three-quarter view shows the flank and the wheels.</summary>
    public float Side = 3f;
    /// <summary>Catch-up rate per second; higher sticks closer to the target.</summary>
    public float Stiffness = 3f;

    protected override void LateUpdate()
    {
        if (!Alive(Target)) return;
        var forward = Target!.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var wanted = Wanted(forward);
        float blend = Mathf.Clamp01(Stiffness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, blend);
        Transform.LookAt(Target.Position + Vector3.UnitY * 0.8f);
    }

    Vector3 Wanted(Vector3 forward)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return Target!.Position - forward * Distance + right * Side + Vector3.UnitY * Height;
    }

    /// <summary>Jumps straight behind the target (on the first frame, or after a teleport).</summary>
    public void Snap()
    {
        if (!Alive(Target)) return;
        var forward = Target!.Forward;
        forward.Y = 0f;
        Transform.Position = Wanted(forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ);
        Transform.LookAt(Target.Position + Vector3.UnitY * 0.8f);
    }
}
