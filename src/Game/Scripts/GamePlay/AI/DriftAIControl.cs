using Platform.Physics;
using Vexa.GameBalance;

namespace Vexa;

/// <summary>
/// Drives along its path in a drifting style: aims between a near and a far point, lifts off and pulls the hand
/// brake in sharp bends instead of braking, and looks for obstacles with one ray between its heading and its
/// direction of travel, so a sliding car looks where it is going. It keeps to the path line.
/// </summary>
public class DriftAIControl : PositioningAIControl
{
    DriftAIConfig DriftAIConfig = null!;

    /// <summary>Midway between the target and turn-prediction points: what the car steers at.</summary>
    public Vector3 TargetPointResult { get; private set; }
    public AIPath.RoutePoint TargetPoint { get; private set; }
    public AIPath.RoutePoint TurnPredictionPoint { get; private set; }

    Rigidbody? AheadRB;
    float DistanceToAheadRB;
    RaycastHit MainHit;
    float LastMainHitTime;
    float StartPointDistance;

    /// <summary>A slide wider than this many degrees is not powered on: it would spin.</summary>
    const float MaxHeldSlide = 40f;
    /// <summary>Above this speed, m/s, a bend is taken sideways.</summary>
    const float KickSpeed = 8f;

    float ObstacleHitDistance => DriftAIConfig.ObstacleHitDistance;
    float HitPointHeight => DriftAIConfig.HitPointHeight;
    int ObstacleHitMask => DriftAIConfig.ObstacleHitMask;
    float HitDellayTime => DriftAIConfig.HitDellayTime;

    protected override void Start()
    {
        base.Start();
        // A failed positioning start-up leaves no car to measure; the driver stays off.
        if (!Enabled) return;
        DriftAIConfig = AIConfigAsset is DriftAIConfigAsset drift ? drift.DriftAIConfig : new DriftAIConfig();
        StartHits();
    }

    /// <summary>The ray starts just outside the car, whichever way it points.</summary>
    void StartHits()
    {
        StartPointDistance = Car.Size * 0.5f + 0.5f;
    }

    protected override void FixedUpdate()
    {
        if (Finished)
        {
            HoldOnHandBrake();
            return;
        }
        base.FixedUpdate();
        if (Reverse)
        {
            ReverseMove();
            return;
        }
        ForwardMove();
        UpdateMainHit();
    }

    void ForwardMove()
    {
        var path = AIPath!;
        float speed = Car.CurrentSpeed;
        TargetPoint = path.GetRoutePoint(ProgressDistance + OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = path.GetRoutePoint(ProgressDistance + OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);
        TargetPointResult = (TargetPoint.Position + TurnPredictionPoint.Position) * 0.5f;

        float lookAngle = LookAngle(TargetPointResult);
        float s = DesiredSpeed(LookAngleSpeedFactor(lookAngle), MaxSpeed);
        if (Alive(AheadRB)) s = FollowingSpeed(s, AheadRB!.Velocity.Length(), DistanceToAheadRB, ObstacleHitDistance);
        DriftSpeed(MathF.Min(s, SpeedLimit), lookAngle);
        SteerTowards(lookAngle);
        UpdateStuckRecovery();
    }

    /// <summary>Matches the speed of what is ahead right at it; free at the full ray length.</summary>
    internal static float FollowingSpeed(float s, float aheadSpeed, float distance, float obstacleHitDistance)
    {
        float k = Mathf.Clamp01(distance / obstacleHitDistance);
        return MathF.Min(s, aheadSpeed + (s - aheadSpeed) * k);
    }

    /// <summary>In a bend sharper than half the look-angle limit it never brakes: it lifts off, and hand-brakes when well too fast.</summary>
    void DriftSpeed(float desiredSpeed, float lookAngle)
    {
        float c = SpeedCorrection(desiredSpeed);
        bool sharp = MathF.Abs(lookAngle) > LookAngleSppedFactor * 0.5f;
        HandBrake = sharp && c < -0.2f;
        Vertical = Mathf.Clamp(c, sharp ? 0f : -1f, 1f);
        if (!sharp || DriftAIConfig.SlideThrottle <= 0f) return;
        // A driver that holds slides throws the tail out with a tug of the hand brake as a bend begins, then
        // powers the slide on instead of letting it straighten.
        float slide = MathF.Abs(Car.VelocityAngle);
        if (!DriftScorer.IsSliding(slide, Car.CurrentSpeed))
        {
            HandBrake = Car.CurrentSpeed > KickSpeed;
            return;
        }
        HandBrake = false;
        Vertical = slide < MaxHeldSlide ? DriftAIConfig.SlideThrottle : 0f;
    }

    protected override void SetReversePedals()
    {
        Acceleration = 0f;
        BrakeReverse = 1f;
    }

    void ReverseMove() => UpdateReversing();

    void UpdateMainHit()
    {
        if (Time.GameTime - LastMainHitTime < HitDellayTime) return;
        AheadRB = null;
        LastMainHitTime = Time.GameTime;
        DistanceToAheadRB = float.MaxValue;
        var center = Transform.TransformPoint(new Vector3(0f, HitPointHeight, 0f));
        var (origin, direction) = HitRay(center, Transform.Forward, Car.RB.Velocity, StartPointDistance);
        Physics.Raycast(origin, direction, out MainHit, ObstacleHitDistance, ObstacleHitMask);
        if (MainHit.Collider is null) return;
        DistanceToAheadRB = MainHit.Distance;
        AheadRB = MainHit.Rigidbody;
    }

    /// <summary>
    /// Halfway between heading and travel, not normalised: the ray starts nearer the car the more it slides, and
    /// at half the distance at a standstill.
    /// </summary>
    internal static (Vector3 Origin, Vector3 Direction) HitRay(Vector3 center, Vector3 forward, Vector3 velocity, float startDistance)
    {
        var direction = (forward + AIVector.NormalizedOrZero(velocity)) * 0.5f;
        return (center + direction * startDistance, direction);
    }
}
