namespace Vexa;

/// <summary>A bike's wheel: spins its model in place; the fork or swing-arm that carries the model follows the suspension.</summary>
public class BikeWheel : Wheel
{
    /// <summary>Model spin per frame, degrees per RPM-second.</summary>
    const float SpinDegreesPerRpmSecond = 6.28f;

    /// <summary>Accumulated spin of the model, degrees, kept within one turn.</summary>
    public float CurrentRotateAngle;

    protected override void Update()
    {
        if (!Vehicle.VehicleIsVisible || PhysicsWheel is null) return;
        PhysicsWheel.GetWorldPose(out Position, out Rotation);
        CurrentRotateAngle = (CurrentRotateAngle + RPM * Time.DeltaTime * SpinDegreesPerRpmSecond) % 360f;
        if (WheelView is not null) WheelView.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CurrentRotateAngle * Mathf.Deg2Rad);
    }

    /// <summary>A dent moves the wheel and its model alike.</summary>
    public override void MoveObject(Vector3 damageVelocity)
    {
        base.MoveObject(damageVelocity);
        if (WheelView is not null) WheelView.LocalPosition += damageVelocity;
    }
}
