using Platform.Physics;
using Platform.Rendering;
using Vexa.GameBalance;

namespace Vexa;

/// <summary>
/// Root component of every vehicle: its wheels, centre of mass, measured size, speed and slide angle,
/// collision events and the reset onto its wheels. A vehicle that leaves the world (off the edge of a pad, or
/// flung far away) is put back where it last stood on all its wheels.
/// </summary>
public class VehicleController : Behaviour, IWorldLeaveHandler
{
    const float VisibilityCheckInterval = 0.5f;
    /// <summary>Density of air at sea level, kg/m³.</summary>
    const float AirDensity = 1.2f;

    public bool ShowBoundsGizmo;
    /// <summary>Key by which the game controller finds this vehicle among the available ones.</summary>
    public string VehicleName = "";
    /// <summary>Every wheel in authored order (bikes: front first, rear second).</summary>
    public Wheel[] Wheels = [];
    /// <summary>Centre-of-mass marker, a direct child of the root.</summary>
    public Transform? COM;
    /// <summary>Renderers whose visibility decides <see cref="VehicleIsVisible"/>.</summary>
    public Renderer[] BaseViews = [];
    public Transform? FirstPersonCameraPos;
    /// <summary>Drag coefficient times frontal area, m²: the air pushes back with ½·ρ·CdA·v².</summary>
    public float DragArea;

    public event Action<VehicleController, Collision>? CollisionAction;
    public event Action<VehicleController, Collision>? CollisionStayAction;
    public event Action? ResetVehicleAction;

    public Rigidbody RB { get; private set; } = null!;
    /// <summary>Box around all mesh renderers, centre in the root's local space, measured once on creation.</summary>
    public Bounds Bounds { get; private set; }
    /// <summary>Largest full dimension of <see cref="Bounds"/>.</summary>
    public float Size { get; private set; }

    float LastCheckVisibleTime;
    bool _VehicleIsVisible;

    /// <summary>Metres per second.</summary>
    public float CurrentSpeed { get; private set; }
    /// <summary>Signed horizontal angle from heading to velocity, degrees, positive to the right.</summary>
    public float VelocityAngle { get; private set; }

    /// <summary>Visible to any camera; re-evaluated at most every half second.</summary>
    public bool VehicleIsVisible
    {
        get
        {
            if (Time.GameTime - LastCheckVisibleTime > VisibilityCheckInterval)
            {
                _VehicleIsVisible = AnyBaseViewVisible();
                LastCheckVisibleTime = Time.GameTime;
            }
            return _VehicleIsVisible;
        }
    }

    public bool VehicleIsGrounded
    {
        get
        {
            foreach (var wheel in Wheels)
                if (wheel.IsGrounded) return true;
            return false;
        }
    }

    /// <summary>Every wheel on the ground: the vehicle stands wholly on something.</summary>
    bool AllWheelsGrounded
    {
        get
        {
            foreach (var wheel in Wheels)
                if (!wheel.IsGrounded) return false;
            return Wheels.Length > 0;
        }
    }

    /// <summary>Speed in the unit the settings choose for display.</summary>
    public float SpeedInHour => PerHour(CurrentSpeed);

    /// <summary>Metres per second in the chosen unit per hour (km/h or mph).</summary>
    public static float PerHour(float metresPerSecond) => metresPerSecond * (B.GameSettings.EnumMeasurementSystem == MeasurementSystem.KM ? C.KPHMult : C.MPHMult);

    /// <summary>0 below 1 m/s, 1 moving forwards, -1 moving backwards.</summary>
    public int VehicleDirection => CurrentSpeed < 1f ? 0 : MathF.Abs(VelocityAngle) < 90f ? 1 : -1;

    protected override void Awake()
    {
        RB = FindRigidbody();
        DropEmptyWheelEntries();
        if (BaseViews is null || BaseViews.Length == 0)
            BaseViews = GetComponentInChildren<Renderer>() is { } first ? [first] : [];

        if (COM is not null) RB.CenterOfMass = COM.LocalPosition;
        else Log.Warning("[{0}] Vehicle without COM", Name);

        MeasureBounds();
        spawnPosition = Transform.Position;
    }

    Vector3 spawnPosition;
    Vector3? lastGroundedPosition;

    protected override void FixedUpdate()
    {
        if (AllWheelsGrounded) lastGroundedPosition = Transform.Position;
        var velocity = RB.Velocity;
        CurrentSpeed = velocity.Length();
        VelocityAngle = SignedHorizontalAngle(Transform.Forward.ZeroHeight(), velocity.ZeroHeight());
        if (DragArea > 0f && CurrentSpeed > 0f && !RB.IsKinematic) RB.AddForce(velocity * (-0.5f * AirDensity * DragArea * CurrentSpeed));
    }

    protected override void OnCollisionEnter(Collision collision) => CollisionAction.SafeInvoke(this, collision);

    /// <summary>A collision start that a loose part of the vehicle reports on its behalf.</summary>
    public void OnPartCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    protected sealed override void OnCollisionStay(Collision collision) => CollisionStayAction.SafeInvoke(this, collision);

    /// <summary>Upright, 2 m higher, same heading, all motion removed; then <see cref="ResetVehicleAction"/>.</summary>
    public virtual void ResetVehicle()
    {
        RB.Velocity = Vector3.Zero;
        RB.AngularVelocity = Vector3.Zero;
        float yaw = Transform.EulerAngles.Y;
        Transform.Position += Vector3.UnitY * 2f;
        Transform.Rotation = EulerAngles.FromYaw(yaw);
        ResetVehicleAction.SafeInvoke();
    }

    public void OnLeftWorld()
    {
        var back = lastGroundedPosition ?? spawnPosition;
        Log.Info("[{0}] left the world; put back at {1}", Name, back);
        Transform.Position = back;
        ResetVehicle();
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about world up, positive clockwise seen from above.</summary>
    internal static float SignedHorizontalAngle(Vector3 from, Vector3 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        float angle = MathF.Acos((Vector3.Dot(from, to) / lengths).Clamp(-1f, 1f)) * 57.29578f;
        return Vector3.Cross(from, to).Y < 0f ? -angle : angle;
    }

    Rigidbody FindRigidbody()
    {
        if (GetComponent<Rigidbody>() is { } body) return body;
        // Keeps the vehicle usable instead of failing on every step.
        Log.Error("[{0}] Vehicle without Rigidbody, one has been added", Name);
        return GameObject.AddComponent<Rigidbody>();
    }

    void DropEmptyWheelEntries()
    {
        Wheels ??= [];
        if (Array.IndexOf(Wheels, null) < 0) return;
        Log.Error("[{0}] Wheels has empty entries, they are ignored", Name);
        Wheels = Array.FindAll(Wheels, w => w is not null);
    }

    void MeasureBounds()
    {
        var rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;

        var renderers = GetComponentsInChildren<MeshRenderer>();
        if (renderers.Length > 0)
        {
            var box = renderers[0].Bounds;
            // The far view stands in for the parts; it is not more of the car.
            foreach (var r in renderers) if (r.GetComponent<MergedCarView>() is null) box.Encapsulate(r.Bounds);
            box.Center = Transform.InverseTransformPoint(box.Center);
            Bounds = box;
            var size = box.Size;
            Size = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }

        Transform.Rotation = rotation;
    }

    bool AnyBaseViewVisible()
    {
        foreach (var view in BaseViews)
            if (Alive(view) && view.IsVisible) return true;
        return false;
    }
}
