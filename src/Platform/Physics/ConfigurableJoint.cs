using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A six-axis joint. The joint frame is <see cref="Joint.Axis"/> (x), <see cref="SecondaryAxis"/> made perpendicular
/// (y) and their cross product (z), in this object's local space. Each axis is locked, limited or free, linearly
/// (limited axes share the radial <see cref="LinearLimit"/>) and angularly (twist about x between the two x limits,
/// swing of x within the y and z limits). Limits are hard: bounciness and the limit spring are not simulated.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [SerializeField] Vector3 secondaryAxis = Vector3.UnitY;
    [SerializeField] ConfigurableJointMotion xMotion, yMotion, zMotion;
    [SerializeField] ConfigurableJointMotion angularXMotion, angularYMotion, angularZMotion;
    [SerializeField] SoftJointLimit linearLimit;
    [SerializeField] SoftJointLimitSpring linearLimitSpring;
    [SerializeField] SoftJointLimit lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;

    public Vector3 SecondaryAxis { get => secondaryAxis; set { secondaryAxis = value; Changed(); } }

    public ConfigurableJointMotion XMotion { get => xMotion; set { xMotion = value; Changed(); } }
    public ConfigurableJointMotion YMotion { get => yMotion; set { yMotion = value; Changed(); } }
    public ConfigurableJointMotion ZMotion { get => zMotion; set { zMotion = value; Changed(); } }
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = value; Changed(); } }
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set { angularYMotion = value; Changed(); } }
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set { angularZMotion = value; Changed(); } }

    /// <summary>How far the anchors may part along the limited axes, metres. Changing it keeps the rest orientation.</summary>
    public SoftJointLimit LinearLimit { get => linearLimit; set { linearLimit = value; LinearChanged(); } }

    public SoftJointLimitSpring LinearLimitSpring { get => linearLimitSpring; set => linearLimitSpring = value; }

    /// <summary>Degrees.</summary>
    public SoftJointLimit LowAngularXLimit { get => lowAngularXLimit; set { lowAngularXLimit = value; Changed(); } }
    public SoftJointLimit HighAngularXLimit { get => highAngularXLimit; set { highAngularXLimit = value; Changed(); } }
    public SoftJointLimit AngularYLimit { get => angularYLimit; set { angularYLimit = value; Changed(); } }
    public SoftJointLimit AngularZLimit { get => angularZLimit; set { angularZLimit = value; Changed(); } }

    /// <summary>The joint frame in world space.</summary>
    (Vector3 X, Vector3 Y, Vector3 Z) WorldFrame()
    {
        var x = WorldAxis;
        var secondary = Transform.TransformDirection(secondaryAxis);
        var y = secondary - x * Vector3.Dot(secondary, x);
        if (y.LengthSquared() < 1e-6f)
        {
            // Secondary along the main axis: take whichever world axis is farthest from it.
            var fallback = MathF.Abs(x.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            y = fallback - x * Vector3.Dot(fallback, x);
        }
        y = Vector3.Normalize(y);
        return (x, y, Vector3.Cross(x, y));
    }

    internal override void BuildLinear(JointBuilder builder)
    {
        var (own, connected) = WorldAnchors();
        var (x, y, z) = WorldFrame();
        Span<Vector3> axes = [x, y, z];
        Span<ConfigurableJointMotion> motions = [xMotion, yMotion, zMotion];
        int locked = 0, limited = 0;
        Vector3 open = x, closed = x;
        for (int i = 0; i < 3; i++)
        {
            if (motions[i] == ConfigurableJointMotion.Locked) { locked++; closed = axes[i]; }
            else open = axes[i];
            if (motions[i] == ConfigurableJointMotion.Limited) limited++;
        }
        float range = MathF.Max(0f, linearLimit.Limit);
        switch (locked)
        {
            case 3:
                builder.BallSocket(own, connected);
                break;
            case 2:
                builder.PointOnLine(open, own, connected, limited > 0 ? range : float.PositiveInfinity);
                break;
            case 1:
                builder.PointOnPlane(closed, own, connected);
                if (limited > 0) builder.DistanceLimit(own, connected, range);
                break;
            default:
                if (limited > 0) builder.DistanceLimit(own, connected, range);
                break;
        }
    }

    internal override void BuildAngular(JointBuilder builder)
    {
        var (x, y, _) = WorldFrame();
        var ax = angularXMotion;
        var ay = angularYMotion;
        var az = angularZMotion;
        const ConfigurableJointMotion Locked = ConfigurableJointMotion.Locked, Free = ConfigurableJointMotion.Free;
        if (ax == Locked && ay == Locked && az == Locked)
        {
            builder.FixedAngle();
            return;
        }
        float low = MathF.Min(lowAngularXLimit.Limit, highAngularXLimit.Limit);
        float high = MathF.Max(lowAngularXLimit.Limit, highAngularXLimit.Limit);
        if (ay == Locked && az == Locked)
        {
            // Only the twist is open: a hinge.
            if (ax == Free) builder.HingeAngle(x, null, null);
            else builder.HingeAngle(x, low, high);
            return;
        }
        if (ax != Free) builder.TwistAngle(x, ax == Locked ? 0f : low, ax == Locked ? 0f : high);
        if (ay == Free && az == Free) return;
        // Tilting x towards y turns about z, tilting it across turns about y.
        builder.Cone(x, y, SwingLimit(az, angularZLimit), SwingLimit(ay, angularYLimit));
    }

    static float SwingLimit(ConfigurableJointMotion motion, SoftJointLimit limit) => motion switch
    {
        ConfigurableJointMotion.Locked => 0.5f,
        ConfigurableJointMotion.Limited => Math.Clamp(MathF.Abs(limit.Limit), 0.5f, 177f),
        _ => 177f,
    };
}
