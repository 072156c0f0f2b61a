namespace Vexa;

/// <summary>After every frame: turn toward the direction of travel or let the player orbit, follow the target
/// point, widen the view under boost, keep clear of obstacles, and play wind and shake at speed.</summary>
public partial class CameraController
{
    protected override void LateUpdate()
    {
        if (!Alive(Vehicle) || ActivePreset is not { } preset) return;
        var vehicle = Vehicle!;
        float dt = Time.DeltaTime;
        float r = preset.SetRotationSpeed * dt;

        if (preset.EnableRotation) UpdateRotationTargets(vehicle, preset, dt, r);
        else
        {
            TargetHorizontalRotation = 0f;
            TargetVerticalRotation = 0f;
            Transform.Rotation = Blend(Transform.Rotation, Quaternion.Identity, r);
        }

        if (HorizontalRotation is not null)
            HorizontalRotation.LocalRotation = Blend(HorizontalRotation.LocalRotation, AxisAngle(Vector3.UnitY, TargetHorizontalRotation), r);
        if (VerticalRotation is not null)
            VerticalRotation.LocalRotation = Blend(VerticalRotation.LocalRotation, AxisAngle(Vector3.UnitX, TargetVerticalRotation), r);

        float speedGoal = CurrentDistanceAfterMouseMove > 0f ? preset.RotatedManuallySetPositionSpeed : preset.SetPositionSpeed;
        SetCameraSpeed += (speedGoal - SetCameraSpeed) * (dt * 5f).Clamp();

        var target = TargetPoint;
        if (dt > 0f)
        {
            Transform.Position = preset.EnableVelocityOffset
                ? Transform.Position.SuperSmoothLerp(PrevTargetPoint, target, dt, SetCameraSpeed)
                : target;
        }
        PrevTargetPoint = target;

        if (MainCamera is not null)
        {
            float boost = Car is { InBoost: true } boosting ? boosting.CurrentAcceleration.Clamp() : 0f;
            float fovGoal = preset.StandardFOV + (preset.BoostFOV - preset.StandardFOV) * boost + PlayerSettings.FieldOfViewOffset.Value;
            MainCamera.FieldOfView += (fovGoal - MainCamera.FieldOfView) * (preset.ChangeFovSpeed * dt).Clamp();
        }

        if (SoftMoveCameraCoroutine is null)
        {
            if (!CheckObstacles()) ApplyGForce();
            KeepOutOfCar();
        }
        UpdateEffects();
    }

    /// <summary>Orbit by hand, hold the orbited view for a while, or turn toward the direction of travel (along the car in reverse).</summary>
    void UpdateRotationTargets(VehicleController vehicle, CameraPreset preset, float dt, float r)
    {
        var delta = Vector2.Zero;
        if (UserControl is not null)
        {
            delta = UserControl.ViewDelta;
            ManualRotation = UserControl.ManualCameraRotation;
        }

        if (ManualRotation)
        {
            bool holding = CurrentDistanceAfterMouseMove > 0f;
            float yaw = holding ? TargetHorizontalRotation : 0f;
            float pitch = holding ? TargetVerticalRotation : 0f;
            TargetHorizontalRotation = yaw + delta.X;
            TargetVerticalRotation = (pitch - delta.Y).Clamp(preset.MinVerticalAngle, preset.MaxVerticalAngle);
            CurrentDistanceAfterMouseMove = DistanceAfterMouseMove;
            return;
        }
        if (CurrentDistanceAfterMouseMove > 0f)
        {
            CurrentDistanceAfterMouseMove -= vehicle.CurrentSpeed * dt;
            return;
        }

        var velocity = vehicle.RB.Velocity;
        float horizontalSpeedSquared = velocity.X * velocity.X + velocity.Z * velocity.Z;
        bool moving = horizontalSpeedSquared > preset.MinSpeedForRotation;
        var q = Transform.Rotation;
        if (preset.IsFirstPerson && vehicle.FirstPersonCameraPos is { } anchor)
            q = Blend(q, anchor.Rotation, r);
        else if (preset.TurnsWithBody)
            q = Blend(q, vehicle.Transform.Rotation, r);
        // Backing up (out of a crash, mostly) the view stays behind the car: turned round toward the travel it would
        // swing through the car and whatever stands behind it, into the smoke of the spinning wheels.
        else if (moving && Car is not { CurrentGear: < 0 })
            q = Blend(q, LookAlong(TargetPoint - Transform.Position, q), r);
        else
            q = Blend(q, LookAlong(vehicle.Transform.Forward, q), r);
        Transform.Rotation = q;

        bool driftYaw = moving && vehicle.VehicleIsGrounded && (Car?.CurrentGear ?? 0) >= 0 && PlayerSettings.CameraTilt.Value;
        TargetHorizontalRotation = driftYaw ? DriftYaw(vehicle.VelocityAngle, preset.AdditionalRotationMultiplier) : 0f;
        TargetVerticalRotation = 0f;
    }

    /// <summary>Extra yaw that shows more of the road a drifting car slides toward.</summary>
    internal static float DriftYaw(float velocityAngle, float multiplier)
        => multiplier * -velocityAngle * ((180f - MathF.Abs(velocityAngle)) / 90f).Clamp();

    /// <summary>Wind noise and speed shake.</summary>
    public void UpdateEffects()
    {
        if (!Alive(Vehicle) || ActivePreset is not { } preset) return;
        float speed = Vehicle!.CurrentSpeed;
        float dt = Time.DeltaTime;

        if (SpeedWindSource is { } wind)
        {
            float volume = WindVolume(speed);
            if (volume > 0f && !wind.IsPlaying) wind.Play();
            wind.Volume = volume;
            wind.Pitch = WindSoundStartPitch + volume * (WindSoundMaxPitch - WindSoundStartPitch);
        }

        if (CameraShakeTransform is not { } shake) return;
        if (!preset.EnableShake || !PlayerSettings.CameraShake.Value)
        {
            shake.LocalPosition = Vector3.Zero;
            return;
        }
        float k = ((speed - preset.MinSpeedForStartShake) / (preset.MaxSpeedForMaxShake - preset.MinSpeedForStartShake)).Clamp();
        if (speed < preset.MinSpeedForStartShake)
        {
            TargetShakeCameraPos = Vector3.Zero;
            k = 1f;
        }
        else if (Vector3.DistanceSquared(shake.LocalPosition, TargetShakeCameraPos) < ReachedDistanceSquared)
        {
            var radius = preset.ShakeCameraRadius;
            TargetShakeCameraPos = new Vector3(k * Rng.Range(-radius.X, radius.X), k * Rng.Range(-radius.Y, radius.Y), 0f);
        }
        shake.LocalPosition = VectorMath.MoveTowards(shake.LocalPosition, TargetShakeCameraPos, k * preset.ShakeSpeed * dt);
    }

    /// <summary>0 below the start speed, 1 from the full speed, linear in between; 0 when both speeds are equal.</summary>
    internal float WindVolume(float speed)
    {
        float range = WindSoundMaxSpeed - WindSoundStartSpeed;
        if (range == 0f) return 0f;
        float x = (speed - WindSoundStartSpeed) / range;
        return x < 0f ? 0f : x > 1f ? 1f : x;
    }

    /// <summary>The engine's rotation blend: normalised linear interpolation with t limited to 0..1.</summary>
    static Quaternion Blend(Quaternion from, Quaternion to, float t) => Quaternion.Lerp(from, to, t.Clamp());

    static Quaternion AxisAngle(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * Mathf.Deg2Rad);

    /// <summary>Looks along <paramref name="direction"/> with world up; keeps <paramref name="fallback"/> for a zero or vertical direction.</summary>
    static Quaternion LookAlong(Vector3 direction, Quaternion fallback)
    {
        if (direction.ZeroHeight().LengthSquared() < 1e-10f) return fallback;
        return Transform.LookRotation(direction, Vector3.UnitY);
    }
}
