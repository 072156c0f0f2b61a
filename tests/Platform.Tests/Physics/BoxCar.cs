using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// A 1500 kg box car on four wheel colliders: track 1.6 m, wheelbase 2.6 m, tyres of 0.35 m, springs of 35 kN/m with
/// 0.3 m of travel resting at mid-travel unloaded. Wheels: 0 front left, 1 front right, 2 rear left, 3 rear right.
/// </summary>
public sealed class BoxCar
{
    public const float Mass = 1500f;
    public const float Spring = 35000f;
    public const float Travel = 0.3f;
    public const float TargetPosition = 0.5f;
    public const float Radius = 0.35f;
    public const float HalfTrack = 0.8f, HalfWheelbase = 1.3f;
    /// <summary>Ground to the wheel tops at rest, roughly: travel left below the top plus the tyre.</summary>
    public const float RideHeight = 0.75f;

    public readonly Rigidbody Body;
    public readonly WheelCollider[] Wheels;

    public BoxCar(Vector3 position, Quaternion? rotation = null, string name = "Car")
    {
        var root = new GameObject(name);
        root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.2f, 0f);
        box.Size = new Vector3(1.8f, 0.6f, 4.2f);
        Body = root.AddComponent<Rigidbody>();
        Body.Mass = Mass;
        Body.AngularDrag = 0f;
        Body.CenterOfMass = new Vector3(0f, 0.05f, 0f);

        Wheels = new WheelCollider[4];
        int i = 0;
        foreach (float z in new[] { HalfWheelbase, -HalfWheelbase })
        {
            foreach (float x in new[] { -HalfTrack, HalfTrack })
            {
                var go = new GameObject($"Wheel{i}");
                go.Transform.SetParent(root.Transform, false);
                go.Transform.LocalPosition = new Vector3(x, 0f, z);
                var wheel = go.AddComponent<WheelCollider>();
                wheel.Radius = Radius;
                wheel.Mass = 20f;
                wheel.SuspensionDistance = Travel;
                wheel.SuspensionSpring = new JointSpring(Spring, 4500f, TargetPosition);
                Wheels[i++] = wheel;
            }
        }
    }

    /// <summary>A car standing on level ground at <paramref name="x"/>, <paramref name="z"/>, dropped from just above.</summary>
    public static BoxCar OnGround(float x = 0f, float z = 0f, float yawDegrees = 0f)
        => new(new Vector3(x, Travel + Radius + 0.05f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));

    public Vector3 Forward => Body.Transform.Forward;

    public float Speed => Vector3.Dot(Body.Velocity, Forward);

    public void Drive(float torque, bool rearOnly = true)
    {
        for (int i = 0; i < 4; i++) Wheels[i].MotorTorque = rearOnly && i < 2 ? 0f : torque;
    }

    public void Brake(float front, float rear)
    {
        for (int i = 0; i < 4; i++) Wheels[i].BrakeTorque = i < 2 ? front : rear;
    }

    public void Steer(float degrees)
    {
        Wheels[0].SteerAngle = degrees;
        Wheels[1].SteerAngle = degrees;
    }

    /// <summary>Suspension compression of a wheel beyond its unloaded rest point, metres.</summary>
    public float Deflection(int wheel)
    {
        var w = Wheels[wheel];
        w.GetWorldPose(out var center, out _);
        float extension = Vector3.Distance(w.Transform.TransformPoint(w.Center), center);
        return Travel - extension - TargetPosition * Travel;
    }

    public float YawDegrees
    {
        get
        {
            var f = Forward;
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }
}
