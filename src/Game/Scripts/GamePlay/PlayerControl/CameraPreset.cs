namespace Vexa;

/// <summary>
/// One camera view: a chase view whose pose is blended between two markers by the size of the car, or a
/// first-person view from the car's anchor; with its follow, rotation, field-of-view and shake settings.
/// </summary>
[Serializable]
public class CameraPreset
{
    public string PresetName = "";
    public bool IsFirstPerson;

    /// <summary>View pose for the smallest car; a marker under the rig, removed once its pose is captured.</summary>
    [Foldout("Dependence on the size of the car")]
    [HideInInspectorIf(nameof(IsFirstPerson), true)] public Transform? MinCameraLocalPosition;
    [HideInInspectorIf(nameof(IsFirstPerson), true)] public Transform? MaxCameraLocalPosition;
    /// <summary>Car size in metres that gets the minimum pose.</summary>
    [HideInInspectorIf(nameof(IsFirstPerson), true)] public float MinTargetVehicleSize = 5f;
    [HideInInspectorIf(nameof(IsFirstPerson), true)] public float MaxTargetVehicleSize = 40f;

    /// <summary>Pushes the camera back while speeding up and forward while braking.</summary>
    [Foldout("Move Settings")] public bool EnableGForceOffset;
    [ShowInInspectorIf(nameof(EnableGForceOffset))] public float AccelerationGForceMultiplier = 20f;
    [ShowInInspectorIf(nameof(EnableGForceOffset))] public float BrakeGForceMultiplier = 10f;
    /// <summary>Smoothing of the speed change per physics step.</summary>
    [ShowInInspectorIf(nameof(EnableGForceOffset))] public float GForceLerp = 0.01f;
    /// <summary>Leads the target by the car's velocity and follows it smoothly.</summary>
    public bool EnableVelocityOffset = true;
    [ShowInInspectorIf(nameof(EnableVelocityOffset))] public float SetPositionSpeed = 10f;
    [ShowInInspectorIf(nameof(EnableVelocityOffset))] public float RotatedManuallySetPositionSpeed = 50f;
    /// <summary>Seconds of velocity added to the target point.</summary>
    [ShowInInspectorIf(nameof(EnableVelocityOffset))] public float VelocityMultiplier;

    /// <summary>The rig turns with the car and may be orbited by hand.</summary>
    [Foldout("Rotation Settings")] public bool EnableRotation;
    /// <summary>The rig keeps the body's own orientation, like a lens bolted to it, not the direction of travel.</summary>
    public bool TurnsWithBody;
    public float MinVerticalAngle = -15f;
    public float MaxVerticalAngle = 40f;
    /// <summary>Squared horizontal speed (m²/s²) above which the rig turns toward the direction of travel.</summary>
    public float MinSpeedForRotation = 0.1f;
    public float SetRotationSpeed = 5f;
    /// <summary>Extra yaw per degree of drift angle.</summary>
    public float AdditionalRotationMultiplier = 0.5f;

    [Foldout("FOV (Boost) Settings")] public float StandardFOV = 60f;
    public float BoostFOV = 75f;
    public float ChangeFovSpeed = 5f;

    [Foldout("Shake Settings")] public bool EnableShake = true;
    /// <summary>Largest shake offset in x and y, metres.</summary>
    [ShowInInspectorIf(nameof(EnableShake))] public Vector2 ShakeCameraRadius = new(0.08f, 0.08f);
    /// <summary>Metres per second.</summary>
    [ShowInInspectorIf(nameof(EnableShake))] public float ShakeSpeed = 1f;
    [ShowInInspectorIf(nameof(EnableShake))] public float MinSpeedForStartShake = 15f;
    [ShowInInspectorIf(nameof(EnableShake))] public float MaxSpeedForMaxShake = 60f;

    Vector3 GetMinLocalPosition;
    Quaternion GetMinLocalRotation = Quaternion.Identity;
    Vector3 GetMaxLocalPosition;
    Quaternion GetMaxLocalRotation = Quaternion.Identity;

    /// <summary>Captures the markers' poses and removes the markers.</summary>
    public void Init()
    {
        if (IsFirstPerson)
        {
            DestroyMarker(MinCameraLocalPosition);
            DestroyMarker(MaxCameraLocalPosition);
            return;
        }
        if (MinCameraLocalPosition is { } min)
        {
            GetMinLocalPosition = min.LocalPosition;
            GetMinLocalRotation = min.LocalRotation;
            DestroyMarker(min);
        }
        if (MaxCameraLocalPosition is not { } max)
        {
            GetMaxLocalPosition = GetMinLocalPosition;
            GetMaxLocalRotation = GetMinLocalRotation;
            return;
        }
        GetMaxLocalPosition = max.LocalPosition;
        GetMaxLocalRotation = max.LocalRotation;
        DestroyMarker(max);
    }

    /// <summary>The view holder's local position for a car of this size.</summary>
    public Vector3 GetLocalPosition(float targetSize)
        => IsFirstPerson ? Vector3.Zero : GetMinLocalPosition + (GetMaxLocalPosition - GetMinLocalPosition) * SizeBlend(targetSize);

    /// <summary>The view holder's local rotation for a car of this size.</summary>
    public Quaternion GetLocalRotation(float targetSize)
        => IsFirstPerson ? Quaternion.Identity : Quaternion.Lerp(GetMinLocalRotation, GetMaxLocalRotation, SizeBlend(targetSize));

    float SizeBlend(float targetSize)
    {
        float range = MaxTargetVehicleSize - MinTargetVehicleSize;
        if (!(range > 0f)) return 0f;
        float s = targetSize.Clamp(MinTargetVehicleSize, MaxTargetVehicleSize);
        return ((s - MinTargetVehicleSize) / range).Clamp();
    }

    static void DestroyMarker(Transform? marker)
    {
        if (marker is not null) EngineObject.Destroy(marker.GameObject);
    }
}
