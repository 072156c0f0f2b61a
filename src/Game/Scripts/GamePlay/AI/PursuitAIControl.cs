using Platform.Physics;
using Vexa.GameBalance;

namespace Vexa;

/// <summary>
/// Waits on its hand brake until it spots its target (close by, or ahead in plain sight), then chases it for good,
/// aiming at points predicted ahead of the target from its velocity. The player's input takes over its car.
/// Given a <see cref="Roads"/> guide it chases along the roads instead: round the corners at a speed it can take
/// them, braking for road traffic in its way, ramming the target or cutting in ahead of it by its
/// <see cref="LeadSeconds"/>, and stopping beside it once it stands still.
/// </summary>
public class PursuitAIControl : BaseAIControl
{
    /// <summary>The body to chase.</summary>
    public Rigidbody? TargetRB;
    /// <summary>The way along the roads; without one the car aims straight at the target.</summary>
    public IRoadGuide? Roads;
    /// <summary>Seconds ahead of the target the road chase aims: little to ram it, more to cut in and box it in.</summary>
    public float LeadSeconds = 0.5f;
    /// <summary>m/s at which the road chase takes a turn, and m/s² it brakes with on the way in.</summary>
    public float CornerSpeed = 10f;
    const float CornerBraking = 5f, BrakeMargin = 1.5f;
    /// <summary>A chase is driven flat out: the pedal is this many times firmer than easing toward the speed.</summary>
    const float ChasePedalGain = 4f;
    /// <summary>A bend sharper than this many degrees is taken at the corner speed.</summary>
    const float SharpBend = 25f;
    /// <summary>Closing in on the target, the road chase comes on at most this much faster than it, m/s.</summary>
    const float RamSpeed = 7f, RamDistance = 20f;
    /// <summary>Within this many metres of a target moving slower than <see cref="PinSpeed"/> it stops beside it.</summary>
    const float PinDistance = 7f, PinSpeed = 2.5f;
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
        if (Roads is not null)
        {
            RoadMove(Roads, target);
            return;
        }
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

    void RoadMove(IRoadGuide roads, Rigidbody target)
    {
        var position = Transform.Position;
        var velocity = target.Velocity.ZeroHeight();
        float distance = Vector3.Distance(target.Position.ZeroHeight(), position.ZeroHeight());
        float targetSpeed = velocity.Length();
        if (distance < PinDistance && targetSpeed < PinSpeed)
        {
            HoldOnHandBrake();
            return;
        }
        var forward = AIVector.NormalizedOrZero(Transform.Forward.ZeroHeight());
        TargetPoint = roads.Next(position, forward, target.Position + velocity * LeadSeconds, out float turnDistance);
        TurnPredictionPoint = TargetPoint;
        float lookAngle = LookAngle(TargetPoint);
        float s = MaxSpeed;
        if (float.IsFinite(turnDistance)) s = MathF.Min(s, CornerSpeed + MathF.Sqrt(2f * CornerBraking * turnDistance));
        if (MathF.Abs(lookAngle) > SharpBend) s = MathF.Min(s, CornerSpeed);
        else if (!float.IsFinite(turnDistance) && distance < RamDistance)
            // It hits the target, it does not push it along: up against it, it falls back a little.
            s = MathF.Min(s, distance < PinDistance ? targetSpeed - PinSpeed : targetSpeed + RamSpeed);
        if (Transform.InverseTransformPoint(TargetPoint).Z < 0f) s = MinSpeed;
        s = MathF.Min(s, TrafficAwareness.ClearSpeed(position, forward, Car.RB.Velocity));
        // Brakes in earnest when well over the speed (a corner coming): easing off would run it wide.
        if (Car.CurrentSpeed > s + BrakeMargin) Vertical = -1f;
        else KeepSpeed(s, ChasePedalGain);
        SteerTowards(lookAngle);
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
