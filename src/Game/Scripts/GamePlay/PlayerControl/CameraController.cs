using System.Collections;
using Platform.Audio;
using Platform.Physics;
using Platform.Rendering;

namespace Vexa;

/// <summary>
/// The player's chase camera: a rig (root, yaw pivot, pitch pivot, view holder, shake holder, camera) that follows
/// the bound car through a list of views, switches between them softly, remembers the chosen one, pulls in
/// before obstacles and sits back under acceleration. The after-frame follow lives in the other half.
/// </summary>
[ExecutionOrder(100)]
public partial class CameraController : InitializePlayer
{
    public const string CameraIndexKey = "CameraIndex";
    const float ReachedDistanceSquared = 9.9999994e-11f;
    const float ReachedRotationDot = 0.999999f;
    static readonly RaycastHit[] ObstacleHits = new RaycastHit[16];

    /// <summary>The views, in switching order; the first is a chase view.</summary>
    public List<CameraPreset> CameraPresets = new();
    /// <summary>Yaw pivot.</summary>
    public Transform? HorizontalRotation;
    /// <summary>Pitch pivot.</summary>
    public Transform? VerticalRotation;
    /// <summary>Holds the view offset of the active preset.</summary>
    public Transform? CameraViewTransform;
    /// <summary>Holds the shake offset.</summary>
    public Transform? CameraShakeTransform;
    public Camera? MainCamera;
    /// <summary>Rate of the soft change between views, per second.</summary>
    public float ChangeCameraSpeed = 5f;
    /// <summary>Metres the car travels after a manual orbit before the rig turns by itself again.</summary>
    public float DistanceAfterMouseMove = 5f;
    /// <summary>Layers that push the camera in.</summary>
    public int ObstacleMask;
    /// <summary>Metres kept between camera and obstacle.</summary>
    public float DistanceToObstacle = 0.1f;
    /// <summary>Metres kept between the lens and the car's box, so the near plane clears the paint.</summary>
    public float CarClearance = 0.25f;

    [Foldout("Wind Sound")] public AudioSource? SpeedWindSource;
    /// <summary>Metres per second where the wind starts.</summary>
    public float WindSoundStartSpeed = 20f;
    public float WindSoundMaxSpeed = 100f;
    public float WindSoundStartPitch = 0.6f;
    public float WindSoundMaxPitch = 1.5f;

    int ActivePresetIndex = -1;
    int CurrentFrame;
    float CurrentDistanceAfterMouseMove;
    float SetCameraSpeed;
    float TargetHorizontalRotation;
    float TargetVerticalRotation;
    Routine? SoftMoveCameraCoroutine;
    UserInput? UserControl;
    float CarSpeedDelta;
    float PrevCarSpeed;
    /// <summary>Appended to the stored view key.</summary>
    readonly int PlayerIndex = 0;
    Vector3 _TargetPoint;
    Vector3 PrevTargetPoint;
    Vector3 LocalCameraPos;
    Vector3 TargetShakeCameraPos;
    float RayDistance;
    RaycastHit RayHit;
    bool ManualRotation;
    bool targetPointCached;

    public CameraPreset? ActivePreset { get; private set; }

    /// <summary>The car's travel is still holding a manually orbited view.</summary>
    public bool CameraRotatedManually => CurrentDistanceAfterMouseMove > 0f;

    string PreferenceKey => CameraIndexKey + PlayerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Size of the car plus its hitched trailer; 0 while nothing is bound.</summary>
    float TargetSize
    {
        get
        {
            if (!Alive(Vehicle)) return 0f;
            float size = Vehicle!.Size;
            if (Car?.ConnectedTrailer is { } trailer && Alive(trailer)) size += trailer.Size;
            return size;
        }
    }

    /// <summary>The point the rig follows, the same for every reader within one frame.</summary>
    public Vector3 TargetPoint
    {
        get
        {
            if (!Alive(Vehicle) || Vehicle!.RB is null) return Transform.Position;
            if (targetPointCached && CurrentFrame == Time.FrameCount) return _TargetPoint;

            var point = ActivePreset is { IsFirstPerson: true } && Vehicle.FirstPersonCameraPos is { } anchor
                ? anchor.Position
                : Vehicle.Transform.TransformPoint(Vehicle.Bounds.Center);
            if (ActivePreset is { EnableVelocityOffset: true } preset) point += Vehicle.RB.Velocity * preset.VelocityMultiplier;

            _TargetPoint = point;
            CurrentFrame = Time.FrameCount;
            targetPointCached = true;
            return point;
        }
    }

    protected override void Awake()
    {
        CameraPresets.RemoveAll(p => p is null);
        foreach (var preset in CameraPresets) preset.Init();
        if (!CameraPresets.Exists(p => !p.IsFirstPerson))
        {
            // Views are skipped until a chase view comes up, so without one there is nothing to show.
            Log.Error("[{0}] CameraController needs at least one third-person preset", Name);
            Enabled = false;
            return;
        }
        ActivePresetIndex = 0;
        UpdateActiveCamera(true);
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        if (Car is { } previous) previous.OnConnectTrailer -= SoftMoveCamera;
        base.Initialize(vehicle);
        if (IsInitialized && Car is { } car) car.OnConnectTrailer += SoftMoveCamera;
        // Bound to a car before its first frame: stand behind it at once, or that frame shows wherever the rig was.
        if (IsInitialized && Vehicle is { } bound && Alive(bound)) SnapBehind(bound);
        return IsInitialized;
    }

    void SnapBehind(VehicleController vehicle)
    {
        PrevTargetPoint = TargetPoint;
        Transform.Position = PrevTargetPoint;
        TargetHorizontalRotation = 0f;
        if (HorizontalRotation is not null) HorizontalRotation.Rotation = Quaternion.Identity;
        if (VerticalRotation is not null) VerticalRotation.LocalRotation = Quaternion.Identity;
        Transform.Rotation = vehicle.Transform.Rotation;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        if (TargetVehicle is not null && !IsInitialized) Initialize(TargetVehicle);
        while (!Alive(Vehicle)) yield return null;

        var vehicle = Vehicle!;
        SnapBehind(vehicle);
        vehicle.ResetVehicleAction += OnResetCar;

        while (Car?.CarControl is null) yield return null;

        UserControl = Car.CarControl as UserInput;
        if (UserControl is not null) UserControl.OnChangeViewAction += SetNextCamera;
        if (MobileUI.Instance?.ChangeViewButton is { } button) button.OnClick += SetNextCamera;

        int stored = Preferences.GetInt(PreferenceKey, 0);
        // Only a changed preset list can store an index it does not have; start from the first view then.
        ActivePresetIndex = (uint)stored < (uint)CameraPresets.Count ? stored : 0;
        UpdateActiveCamera(true);
    }

    protected override void OnDestroy()
    {
        if (UserControl is not null) UserControl.OnChangeViewAction -= SetNextCamera;
        if (MobileUI.Instance?.ChangeViewButton is { } button) button.OnClick -= SetNextCamera;
        if (Car is { } car) car.OnConnectTrailer -= SoftMoveCamera;
        if (Vehicle is { } vehicle) vehicle.ResetVehicleAction -= OnResetCar;
    }

    /// <summary>Selects the active preset; with <paramref name="fastCameraRotation"/> jumps to its pose at once.</summary>
    public void UpdateActiveCamera(bool fastCameraRotation)
    {
        var preset = CameraPresets[ActivePresetIndex];
        ActivePreset = preset;
        if (preset.IsFirstPerson && Vehicle?.FirstPersonCameraPos is null)
        {
            SetNextCamera();
            return;
        }
        if (!fastCameraRotation) return;

        if (preset.EnableRotation)
        {
            TargetHorizontalRotation = 0f;
            if (HorizontalRotation is not null) HorizontalRotation.LocalRotation = Quaternion.Identity;
            TargetVerticalRotation = 0f;
            if (VerticalRotation is not null) VerticalRotation.LocalRotation = Quaternion.Identity;
        }
        if (CameraViewTransform is null) return;
        if (preset.IsFirstPerson)
        {
            CameraViewTransform.LocalPosition = Vector3.Zero;
            CameraViewTransform.LocalRotation = Quaternion.Identity;
            RayDistance = 0f;
            LocalCameraPos = Vector3.Zero;
        }
        else
        {
            float size = TargetSize;
            CameraViewTransform.LocalPosition = preset.GetLocalPosition(size);
            CameraViewTransform.LocalRotation = preset.GetLocalRotation(size);
            LocalCameraPos = CameraViewTransform.LocalPosition;
            RayDistance = LocalCameraPos.Length();
        }
    }

    /// <summary>The next view, wrapping round; the choice is stored.</summary>
    public void SetNextCamera()
    {
        if (!Enabled) return;
        int count = CameraPresets.Count;
        int index = ActivePresetIndex + 1;
        while (index < 0) index += count;
        while (index > count - 1) index -= count;
        ActivePresetIndex = index;
        Preferences.SetInt(PreferenceKey, index);
        SoftMoveCamera();
    }

    /// <summary>Re-applies the active preset with a soft transition.</summary>
    public void SoftMoveCamera()
    {
        UpdateActiveCamera(false);
        StopCoroutine(SoftMoveCameraCoroutine);
        SoftMoveCameraCoroutine = null;
        // The first pass runs inside this call and may already finish the transition.
        var routine = StartCoroutine(DoSoftMoveCamera());
        SoftMoveCameraCoroutine = routine.IsDone ? null : routine;
    }

    IEnumerator DoSoftMoveCamera()
    {
        var holder = CameraViewTransform;
        var preset = ActivePreset;
        if (holder is null || preset is null)
        {
            SoftMoveCameraCoroutine = null;
            yield break;
        }
        float size = TargetSize;
        var targetPosition = preset.GetLocalPosition(size);
        var targetRotation = preset.GetLocalRotation(size);
        var position = holder.LocalPosition;
        var rotation = holder.LocalRotation;

        while (true)
        {
            if (Vector3.DistanceSquared(position, targetPosition) < ReachedDistanceSquared
                && Quaternion.Dot(rotation, targetRotation) > ReachedRotationDot)
            {
                SoftMoveCameraCoroutine = null;
                RayDistance = holder.LocalPosition.Length() + DistanceToObstacle;
                yield break;
            }

            float t = (Time.DeltaTime * ChangeCameraSpeed).Clamp();
            position = Vector3.Lerp(position, targetPosition, t);
            rotation = Quaternion.Lerp(rotation, targetRotation, t);
            holder.LocalPosition = position;
            holder.LocalRotation = rotation;
            LocalCameraPos = position;
            RayDistance = position.Length() + DistanceToObstacle;

            if (!CheckObstacles()) ApplyGForce();
            KeepOutOfCar();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Pulls the view holder in front of an obstacle between it and the rig root; true on a hit.</summary>
    public bool CheckObstacles()
    {
        if (CameraViewTransform is not { } holder || ActivePreset is not { } preset) return false;
        if (preset.IsFirstPerson)
        {
            holder.LocalPosition = LocalCameraPos;
            return false;
        }

        var origin = Transform.Position;
        var offset = holder.Position - origin;
        float length = offset.Length();
        var direction = length > 1e-5f ? offset / length : Vector3.Zero;
        if (CastObstacleRay(origin, direction))
        {
            holder.Position = RayHit.Distance > DistanceToObstacle ? RayHit.Point - direction * DistanceToObstacle : origin;
            return true;
        }
        holder.LocalPosition = LocalCameraPos;
        return false;
    }

    /// <summary>
    /// Lifts an outside view that ended in the car's box over its roof: a wall the car is pressed against, or a
    /// hard stop's lurch forward, would otherwise leave the lens in the cabin.
    /// </summary>
    void KeepOutOfCar()
    {
        if (CameraViewTransform is not { } holder || ActivePreset is not { IsFirstPerson: false } || !Alive(Vehicle)) return;
        var car = Vehicle!.Transform;
        var box = Vehicle.Bounds;
        var local = car.InverseTransformPoint(holder.Position);
        var offset = Vector3.Abs(local - box.Center) - box.Extents;
        if (offset.X > CarClearance || offset.Y > CarClearance || offset.Z > CarClearance) return;
        local.Y = box.Max.Y + CarClearance;
        holder.Position = car.TransformPoint(local);
    }

    /// <summary>The nearest hit in <see cref="ObstacleMask"/> that is neither the bound car nor its hitched trailer, into <see cref="RayHit"/>.</summary>
    bool CastObstacleRay(Vector3 origin, Vector3 direction)
    {
        // The ray starts inside the car, whose cabin and body boxes must not count as walls, nor a bonnet or bumper
        // that came loose in a crash and lies on it; the view frames a hitched trailer, so it is no wall either.
        int count = Physics.RaycastNonAlloc(origin, direction, ObstacleHits, RayDistance, ObstacleMask);
        var ownBody = Vehicle?.RB;
        var trailerBody = Car?.ConnectedTrailer is { } trailer && Alive(trailer) ? trailer.RB : null;
        for (int i = 0; i < count; i++)
        {
            var collider = ObstacleHits[i].Collider;
            var body = collider.AttachedRigidbody;
            if (body is not null && (body == ownBody || body == trailerBody || IsLoosePartOf(collider, ownBody))) continue;
            RayHit = ObstacleHits[i];
            return true;
        }
        return false;
    }

    static bool IsLoosePartOf(Collider collider, Rigidbody? vehicleBody)
        => vehicleBody is not null && collider.GetComponentInParent<DetachableObject>() is { } part && part.ParentBody == vehicleBody;

    /// <summary>Moves the view holder back while the car speeds up and forward while it slows down.</summary>
    public void ApplyGForce()
    {
        if (ActivePreset is not { EnableGForceOffset: true } preset || CameraViewTransform is not { } holder || !PlayerSettings.CameraTilt.Value) return;
        float multiplier = CarSpeedDelta > 0f ? preset.AccelerationGForceMultiplier : preset.BrakeGForceMultiplier;
        holder.SetLocalZ(holder.LocalPosition.Z - CarSpeedDelta * multiplier);
    }

    /// <summary>Smoothed change of speed per physics step, for the acceleration offset.</summary>
    protected override void FixedUpdate()
    {
        if (!Alive(Vehicle) || ActivePreset is not { } preset) return;
        float speed = Vehicle!.CurrentSpeed;
        CarSpeedDelta += (speed - PrevCarSpeed - CarSpeedDelta) * preset.GForceLerp.Clamp();
        PrevCarSpeed = speed;
    }

    public void OnResetCar()
    {
        Transform.Position = TargetPoint;
        if (ActivePreset is { EnableRotation: true }) UpdateActiveCamera(true);
    }
}
