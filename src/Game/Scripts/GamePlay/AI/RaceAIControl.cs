using Platform.Physics;
using Vexa.GameBalance;

namespace Vexa;

/// <summary>
/// Races along its path: steers at a target point ahead, sets the speed from a turn-prediction point further on,
/// follows or overtakes a car ahead inside the path's overtaking zones, and recovers when stuck. Five rays from the
/// car's corners, refreshed a few times per second, see what is ahead and beside; road traffic about to cross its
/// path is braked for.
/// </summary>
public class RaceAIControl : PositioningAIControl
{
    RaceAIConfig RaceAIConfig = null!;

    /// <summary>Kept for drivers that publish it; this one does not use it.</summary>
    public float TargetDist { get; private set; }
    public AIPath.RoutePoint TargetPoint { get; private set; }
    public AIPath.RoutePoint TurnPredictionPoint { get; private set; }
    /// <summary>Metres off the path line, positive to the right of its direction.</summary>
    public float CurrentHorizontalOffset { get; set; }

    Vector3 HorizontalOffset;
    Rigidbody? AheadRB;
    float DistanceToAheadCollider;
    // Front left, front right, front centre.
    readonly RaycastHit[] MainHits = new RaycastHit[3];
    // Left, right.
    readonly RaycastHit[] AdditionalHits = new RaycastHit[2];
    readonly Vector3[] MainHitPoints = new Vector3[3];
    readonly Vector3[] AdditionalHitPoints = new Vector3[2];
    float LastMainHitsTime;
    float LastAdditionalHitsTime;

    float Aggressiveness => RaceAIConfig.Aggressiveness;
    float ObstacleHitDistance => RaceAIConfig.ObstacleHitDistance;
    float HitPointHeight => RaceAIConfig.HitPointHeight;
    int ObstacleHitMask => RaceAIConfig.ObstacleHitMask;
    float ChangeHorizontalOffsetSpeed => RaceAIConfig.ChangeHorizontalOffsetSpeed;
    float OffsetForMainHitPoints => RaceAIConfig.OffsetForMainHitPoints;
    float OffsetForMainHitDirections => RaceAIConfig.OffsetForMainHitDirections;
    float OffsetForAdditionalHitPoints => RaceAIConfig.OffsetForAdditionalHitPoints;
    float MainHitDellayTime => RaceAIConfig.MainHitDellayTime;
    float AdditionalHitDellayTime => RaceAIConfig.AdditionalHitDellayTime;

    protected override void Start()
    {
        base.Start();
        // A failed positioning start-up leaves no car to measure; the driver stays off.
        if (!Enabled) return;
        RaceAIConfig = AIConfigAsset is RaceAIConfigAsset race ? race.RaceAIConfig : new RaceAIConfig();
        StartHits();
    }

    /// <summary>Ray origins just outside the car's front corners, ahead of its nose and beside its rear.</summary>
    void StartHits()
    {
        var bounds = Car.Bounds;
        float halfWidth = bounds.Extents.X, halfLength = bounds.Extents.Z;
        float h = HitPointHeight;
        MainHitPoints[0] = new Vector3(-(halfWidth + OffsetForMainHitPoints), h, halfLength);
        MainHitPoints[1] = new Vector3(halfWidth + OffsetForMainHitPoints, h, halfLength);
        MainHitPoints[2] = new Vector3(bounds.Center.X, h, halfLength + 1f);
        AdditionalHitPoints[0] = new Vector3(-(halfWidth + OffsetForAdditionalHitPoints), h, -halfLength);
        AdditionalHitPoints[1] = new Vector3(halfWidth + OffsetForAdditionalHitPoints, h, -halfLength);
    }

    protected override void FixedUpdate()
    {
        // The car halts for good on its hand brake at the end of an open path.
        if (Finished)
        {
            HoldOnHandBrake();
            return;
        }
        HandBrake = false;

        base.FixedUpdate();
        if (Reverse)
        {
            ReverseMove();
            return;
        }
        ForwardMove();
        UpdateMainHits();
        UpdateAdditionalHits();
    }

    void ForwardMove()
    {
        var path = AIPath!;
        float speed = Car.CurrentSpeed;
        TargetPoint = path.GetRoutePoint(ProgressDistance + OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = path.GetRoutePoint(ProgressDistance + OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);

        float s = DesiredSpeed(LookAngleSpeedFactor(LookAngle(TurnPredictionPoint.Position)), SpeedLimit);
        if (Alive(AheadRB)) s = FollowingSpeed(s, AheadRB!.Velocity.Length(), DistanceToAheadCollider, Aggressiveness, ObstacleHitDistance);
        s = MathF.Min(s, TrafficAwareness.ClearSpeed(Transform.Position, AIVector.NormalizedOrZero(Transform.Forward.ZeroHeight()), Car.RB.Velocity));
        KeepSpeed(MathF.Min(SpeedLimit, s), RaceAIConfig.PedalGain);

        float urgency = Alive(AheadRB) ? 1f - DistanceToAheadCollider / ObstacleHitDistance : 0.2f;
        float zoneLeft = TargetPoint.OvertakeZoneLeft, zoneRight = TargetPoint.OvertakeZoneRight;
        float wanted = WantedOffset(MainHits, AdditionalHits, CurrentHorizontalOffset, zoneLeft, zoneRight, OffsetToTargetPoint == 0f);
        float offset = Mathf.MoveTowards(CurrentHorizontalOffset, wanted,
            urgency * ChangeHorizontalOffsetSpeed * Time.FixedDeltaTime);
        CurrentHorizontalOffset = Mathf.Clamp(offset, -zoneLeft, zoneRight);

        HorizontalOffset = Vector3.Cross(Vector3.UnitY, AIVector.NormalizedOrZero(TargetPoint.Direction)) * CurrentHorizontalOffset;

        SteerTowards(LookAngle(TargetPoint.Position + HorizontalOffset));
        UpdateStuckRecovery();
    }

    protected override void Remember(ref DriverMemory memory)
    {
        base.Remember(ref memory);
        memory.SideOffset = CurrentHorizontalOffset;
    }

    protected override void Recall(in DriverMemory memory)
    {
        base.Recall(in memory);
        CurrentHorizontalOffset = memory.SideOffset;
    }

    /// <summary>
    /// Slows toward the speed of the car ahead, the more the closer it is and the less aggressive the driver;
    /// a faster car ahead never raises the speed.
    /// </summary>
    internal static float FollowingSpeed(float s, float aheadSpeed, float distance, float aggressiveness, float obstacleHitDistance)
    {
        float s1 = aheadSpeed + (s - aheadSpeed) * Mathf.Clamp01(aggressiveness);
        float k = Mathf.Clamp01((distance - 2f) / obstacleHitDistance);
        return MathF.Min(s, s1 + (s - s1) * k);
    }

    /// <summary>
    /// Away from a blocked front corner into the free road on the other side; to the side it already leans to when
    /// only the centre is blocked; back to the line once the flank it passed on is clear.
    /// </summary>
    internal static float WantedOffset(RaycastHit[] mainHits, RaycastHit[] additionalHits, float current,
        float zoneLeft, float zoneRight, bool sideAtRandom)
    {
        bool left = Hit(mainHits[0]), right = Hit(mainHits[1]), center = Hit(mainHits[2]);
        if (left && right)
        {
            if (sideAtRandom) return Rng.Value < 0.5f ? zoneRight : -zoneLeft;
            return mainHits[0].Distance < mainHits[1].Distance ? zoneRight : -zoneLeft;
        }
        if (left) return zoneRight;
        if (right) return -zoneLeft;
        if (center) return current > 0f ? zoneRight : -zoneLeft;
        if (current > 0f && !Hit(additionalHits[0])) return 0f;
        if (current < 0f && !Hit(additionalHits[1])) return 0f;
        return current;
    }

    static bool Hit(in RaycastHit hit) => hit.Collider is not null;

    void ReverseMove() => UpdateReversing();

    void UpdateMainHits()
    {
        if (Time.GameTime - LastMainHitsTime < MainHitDellayTime) return;
        AheadRB = null;
        LastMainHitsTime = Time.GameTime;
        DistanceToAheadCollider = float.MaxValue;
        for (int i = 0; i < MainHits.Length; i++)
        {
            var local = MainHitPoints[i];
            var origin = Transform.TransformPoint(local);
            var direction = Transform.TransformDirection(AIVector.NormalizedOrZero(new Vector3(-local.X * OffsetForMainHitDirections, 0f, ObstacleHitDistance)));
            float length = i == 2 ? ObstacleHitDistance * 0.5f : ObstacleHitDistance;
            Physics.Raycast(origin, direction, out MainHits[i], length, ObstacleHitMask);
            if (Hit(MainHits[i]) && MainHits[i].Distance < DistanceToAheadCollider)
            {
                DistanceToAheadCollider = MainHits[i].Distance;
                AheadRB = MainHits[i].Rigidbody;
            }
        }
    }

    void UpdateAdditionalHits()
    {
        if (Time.GameTime - LastAdditionalHitsTime < AdditionalHitDellayTime) return;
        LastAdditionalHitsTime = Time.GameTime;
        float length = ObstacleHitDistance + Car.Bounds.Extents.Z * 2f;
        for (int i = 0; i < AdditionalHits.Length; i++)
            Physics.Raycast(Transform.TransformPoint(AdditionalHitPoints[i]), Transform.Forward, out AdditionalHits[i], length, ObstacleHitMask);
    }
}
