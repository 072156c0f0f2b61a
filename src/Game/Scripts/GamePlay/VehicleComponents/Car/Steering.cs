namespace Vexa;

public partial class CarController
{
    [Serializable]
    public class SteerConfig
    {
        [Foldout("Steer settings")] public float MaxSteerAngle = 25f;
        /// <summary>Reduce the driver's steering with speed.</summary>
        public bool EnableSteerLimit = true;
        /// <summary>Speed (m/s) to the steering share allowed; also scales the steering rate.</summary>
        public Curve SteerLimitCurve = new();
        /// <summary>Angle gap (degrees) to steering rate (degrees per second) towards the direction of travel.</summary>
        public Curve SteerChangeSpeedToVelocity = new();
        /// <summary>Angle gap to steering rate away from the direction of travel during drift help.</summary>
        public Curve SteerChangeSpeedFromVelocity = new();

        /// <summary>Drift help only while the slide angle is below this, degrees.</summary>
        [Foldout("Steer assistance")] public float MaxVelocityAngleForHelp = 120f;
        /// <summary>Drift help only above this speed, the spin-on-the-spot assist only below it, m/s.</summary>
        public float MinSpeedForHelp = 1.5f;
        /// <summary>0..1: share of the slide angle added to the steer angle.</summary>
        public float HelpDriftIntensity = 0.8f;
        /// <summary>Slide angle, degrees, that the counter-steer help ignores: the few degrees of any ordinary corner.</summary>
        public float HelpDriftDeadBand;

        /// <summary>Yaw rate to yaw-rate change with the hand brake, and for the spin on the spot.</summary>
        [Foldout("Angular help")] public Curve HandBrakeAngularHelpCurve = new();
        /// <summary>Slide angle (degrees) to the strength of the yaw help.</summary>
        public Curve AngularHelperCurve = new();
        /// <summary>Yaw rate magnitude to the yaw help factor when steering the way the car turns.</summary>
        public Curve PositiveChangeIntensity = new();
        /// <summary>Yaw rate magnitude to the yaw help factor when steering against the turn.</summary>
        public Curve OppositeChangeIntensity = new();
    }

    /// <summary>Yaw-rate factor of the spin-on-the-spot assist.</summary>
    const float SpinOnSpotIntensity = 5f;
    /// <summary>Speed (m/s) at which the hand-brake yaw help reaches full strength.</summary>
    const float HandBrakeHelpFullSpeed = 30f;

    void SetupSteering()
    {
        SteeringWheels = Array.FindAll(Wheels, w => w.IsSteeringWheel);
        WheelMaxSteerAngle = 0f;
        foreach (var wheel in SteeringWheels) WheelMaxSteerAngle = MathF.Max(WheelMaxSteerAngle, MathF.Abs(wheel.SteerPercent));
        SetUpAckermann();
    }

    /// <summary>Each steered wheel learns where it sits relative to the unsteered axle (the rearmost wheels without steering).</summary>
    void SetUpAckermann()
    {
        float pivot = float.NaN;
        foreach (var wheel in Wheels)
        {
            if (wheel.IsSteeringWheel) continue;
            float z = Transform.InverseTransformPoint(wheel.Transform.Position).Z;
            pivot = float.IsNaN(pivot) ? z : MathF.Min(pivot, z);
        }
        if (float.IsNaN(pivot)) return;
        foreach (var wheel in SteeringWheels)
        {
            var local = Transform.InverseTransformPoint(wheel.Transform.Position);
            wheel.SteerBase = MathF.Max(0f, local.Z - pivot);
            wheel.SteerOffset = local.X;
        }
    }

    /// <summary>The car has anti-lock brakes; they work while the player's setting leaves them on.</summary>
    public bool AntiLockBrakes { get; set; } = true;

    void UpdateBrakes()
    {
        bool antiLock = AntiLockBrakes && PlayerSettings.AntiLockBrakes.Value;
        foreach (var wheel in Wheels) wheel.AntiLock = antiLock;
        if (InHandBrake)
        {
            foreach (var wheel in Wheels) wheel.SetHandBrake(true);
        }
        else if (CurrentAcceleration > 0f && CurrentBrake > 0f)
        {
            // Both pedals: only the undriven wheels hold while the driven ones spin.
            foreach (var wheel in Wheels) wheel.SetBrakeTorque(wheel.DriveWheel ? 0f : CurrentBrake);
        }
        else
        {
            foreach (var wheel in Wheels) wheel.SetBrakeTorque(CurrentBrake);
        }
    }

    void UpdateSteer()
    {
        float dt = Time.FixedDeltaTime;
        float va = VelocityAngle, v = CurrentSpeed;
        float maxAngle = Steer.MaxSteerAngle;
        float offset = 0f;
        bool helping = false;

        if (MathF.Abs(va) > 0.001f && MathF.Abs(va) < Steer.MaxVelocityAngleForHelp && v > Steer.MinSpeedForHelp && CurrentGear >= 1)
        {
            if (AnySteeringWheelGrounded()) HelpAngularVelocity(va, v);
            float slide = MathF.Max(MathF.Abs(va) - Steer.HelpDriftDeadBand, 0f) * MathF.Sign(va);
            offset = (slide * Steer.HelpDriftIntensity).Clamp(-maxAngle, maxAngle);
            helping = true;
        }
        else if (v < Steer.MinSpeedForHelp && CurrentAcceleration > 0f && CurrentBrake > 0f)
        {
            var angular = RB.AngularVelocity;
            angular.Y = Steer.HandBrakeAngularHelpCurve.Evaluate(MathF.Abs(angular.Y)) * HorizontalControl * SpinOnSpotIntensity;
            RB.AngularVelocity = angular;
        }

        float limit = Steer.SteerLimitCurve.Evaluate(v);
        float factor = Steer.EnableSteerLimit && v >= 1f && MathF.Abs(va) < 90f ? limit : 1f;
        float target = (offset + HorizontalControl * maxAngle * factor).Clamp(-maxAngle, maxAngle);
        float gap = MathF.Abs(va - CurrentSteerAngle);

        bool towardsVelocity = (PrevSteerAngle > CurrentSteerAngle && CurrentSteerAngle > va)
            || (PrevSteerAngle < CurrentSteerAngle && CurrentSteerAngle < va);
        var rateCurve = !helping || towardsVelocity ? Steer.SteerChangeSpeedToVelocity : Steer.SteerChangeSpeedFromVelocity;

        PrevSteerAngle = CurrentSteerAngle;
        CurrentSteerAngle = Mathf.MoveTowards(CurrentSteerAngle, target, limit * rateCurve.Evaluate(gap) * dt);
        foreach (var wheel in SteeringWheels) wheel.SetSteerAngle(CurrentSteerAngle);
    }

    /// <summary>Helps the car rotate while it drifts; with the hand brake, more so the faster it goes.</summary>
    void HelpAngularVelocity(float va, float v)
    {
        var angular = RB.AngularVelocity;
        float yaw = angular.Y;
        float a = Steer.AngularHelperCurve.Evaluate(MathF.Abs(va));
        float h = HorizontalControl;
        float c = h * yaw >= 0f
            ? Steer.PositiveChangeIntensity.Evaluate(MathF.Abs(yaw))
            : Steer.OppositeChangeIntensity.Evaluate(MathF.Abs(yaw));
        float newYaw = yaw + a * h * c;
        if (InHandBrake)
            newYaw += Steer.HandBrakeAngularHelpCurve.Evaluate(-MathF.Abs(newYaw)) * h * (v / HandBrakeHelpFullSpeed).Clamp();
        RB.AngularVelocity = new Vector3(angular.X, newYaw, angular.Z);
    }

    bool AnySteeringWheelGrounded()
    {
        foreach (var wheel in SteeringWheels)
            if (wheel.IsGrounded) return true;
        return false;
    }

    /// <summary>The visible steering wheel keeps its column tilt and turns about the column.</summary>
    void UpdateSteerWheel()
    {
        if (SteerWheel is null) return;
        float share = Steer.MaxSteerAngle != 0f ? CurrentSteerAngle / Steer.MaxSteerAngle : 0f;
        SteerWheel.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, SteerWheelStartXAngle * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, share * SteerWheelMaxAngle * Mathf.Deg2Rad);
    }
}
