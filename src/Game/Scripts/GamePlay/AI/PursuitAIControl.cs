using Platform.Physics;
using Vexa.GameBalance;

namespace Vexa;

/// <summary>
/// Waits on its hand brake until it spots its target (close by, or ahead in plain sight), then chases it for good,
/// aiming at points predicted ahead of the target from its velocity. The player's input takes over its car.
/// </summary>
public class PursuitAIControl : BaseAIControl
{
    /// <summary>The body to chase.</summary>
    public Rigidbody? TargetRB;
    PursuitAIConfig PursuitAIConfig = null!;

    Vector3 TargetPoint;
    Vector3 TurnPredictionPoint;
    float VisibilityAreaIgnoreObstacleSqr;

    float LastHitTime;
    float StartHitPointDistance;
    RaycastHit Hit;
    bool InPursuit;

    int ObstacleHitMask => PursuitAIConfig.ObstacleHitMask;
    float HitPointHeight => PursuitAIConfig.HitPointHeight;
    float VisibilityArea => PursuitAIConfig.VisibilityArea;
    float VisibilityAreaIgnoreObstacle => PursuitAIConfig.VisibilityAreaIgnoreObstacle;
    float HitDellayTime => PursuitAIConfig.HitDellayTime;

    /// <summary>A missing or destroyed target leaves the car waiting on its hand brake.</summary>
    bool HasTarget => Alive(TargetRB);

    protected override void Start()
    {
        base.Start();
        if (!Enabled) return;
        PursuitAIConfig = AIConfigAsset is PursuitAIConfigAsset pursuit ? pursuit.PursuitAIConfig : new PursuitAIConfig();
        VisibilityAreaIgnoreObstacleSqr = VisibilityAreaIgnoreObstacle * VisibilityAreaIgnoreObstacle;
        StartHitPointDistance = Car.Size * 0.5f + 0.1f;
        if (!HasTarget) Log.Error("[{0}] PursuitAIControl without TargetRB", Name);
    }

    protected override void FixedUpdate()
    {
        if (Reverse)
        {
            ReverseMove();
            return;
        }
        ForwardMove();
        UpdateHit();
    }

    void ForwardMove()
    {
        if (!InPursuit || !HasTarget)
        {
            HoldOnHandBrake();
            return;
        }
        HandBrake = false;

        var target = TargetRB!;
        var p = target.Position;
        var v = target.Velocity;
        TargetPoint = p + v * OffsetToTargetPoint + v * SpeedFactorToTargetPoint;
        TurnPredictionPoint = p + v * OffsetTurnPrediction + v * SpeedFactorToTurnPrediction;

        float s = DesiredSpeed(LookAngleSpeedFactor(LookAngle(TurnPredictionPoint)), MaxSpeed);
        if (Transform.InverseTransformPoint(TargetPoint).Z < 0f) s = MinSpeed;
        KeepSpeed(s);
        SteerTowards(LookAngle(TargetPoint));
        UpdateStuckRecovery();
    }

    void ReverseMove() => UpdateReversing();

    /// <summary>Spots the target when it is close, or, every few seconds, when a ray ahead of the car reaches it.</summary>
    void UpdateHit()
    {
        if (InPursuit || !HasTarget) return;
        var o = Transform.Position;
        var t = TargetRB!.Position;
        if (Vector3.DistanceSquared(o, t) <= VisibilityAreaIgnoreObstacleSqr)
        {
            InPursuit = true;
            return;
        }
        if (Time.GameTime - LastHitTime < HitDellayTime) return;
        LastHitTime = Time.GameTime;

        var d = AIVector.NormalizedOrZero(t - o);
        var origin = o + d * StartHitPointDistance + Vector3.UnitY * HitPointHeight;
        Physics.Raycast(origin, d, out Hit, VisibilityArea, ObstacleHitMask);
        InPursuit = Vector3.Dot(d, Transform.Forward) > 0f && Hit.Rigidbody == TargetRB;
    }
}
