namespace Vexa;

/// <summary>Everything a <see cref="DriftScorer"/> knows, for a rewind to put back.</summary>
public readonly record struct DriftProgress(float Score, float Pending, float Multiplier, bool Drifting, float BestDrift, float DriftTime, float StraightTime);

/// <summary>
/// Drift points: while the car slides (slide angle within <see cref="MinAngle"/>..<see cref="MaxAngle"/> above
/// <see cref="MinSpeed"/>) the running drift earns slide angle × speed × time. When the drift ends its points are
/// banked times the multiplier, and a drift of at least <see cref="ChainDrift"/> seconds raises the multiplier for
/// the next one. The chain, and so the multiplier, is lost after <see cref="ChainWindow"/> seconds without a
/// slide (a long straight); a hit loses the running drift's points and the multiplier.
/// </summary>
public sealed class DriftScorer
{
    public const float MinAngle = 12f;
    public const float MaxAngle = 110f;
    public const float MinSpeed = 6f;
    /// <summary>Points per degree-metre of slide.</summary>
    public const float PointsPerDegreeMetre = 0.1f;
    public const float ChainWindow = 2.5f;
    public const float ChainDrift = 0.6f;
    public const float MultiplierStep = 0.5f;
    public const float MaxMultiplier = 5f;

    /// <summary>Banked points.</summary>
    public float Score { get; private set; }
    /// <summary>Points of the drift running now, not yet multiplied.</summary>
    public float Pending { get; private set; }
    public float Multiplier { get; private set; } = 1f;
    public bool Drifting { get; private set; }
    /// <summary>The best single drift banked, multiplied.</summary>
    public float BestDrift { get; private set; }
    /// <summary>Banked plus what the running drift would bank now.</summary>
    public float Total => Score + Pending * Multiplier;

    float driftTime, straightTime;

    public DriftProgress Progress
    {
        get => new(Score, Pending, Multiplier, Drifting, BestDrift, driftTime, straightTime);
        set => (Score, Pending, Multiplier, Drifting, BestDrift, driftTime, straightTime)
            = (value.Score, value.Pending, value.Multiplier, value.Drifting, value.BestDrift, value.DriftTime, value.StraightTime);
    }

    public static bool IsSliding(float slideAngle, float speed)
    {
        float angle = MathF.Abs(slideAngle);
        return angle >= MinAngle && angle <= MaxAngle && speed >= MinSpeed;
    }

    public void Step(float slideAngle, float speed, float dt)
    {
        if (IsSliding(slideAngle, speed))
        {
            Drifting = true;
            driftTime += dt;
            straightTime = 0f;
            Pending += MathF.Abs(slideAngle) * speed * dt * PointsPerDegreeMetre;
            return;
        }
        if (Drifting) Bank();
        straightTime += dt;
        if (straightTime > ChainWindow) Multiplier = 1f;
    }

    /// <summary>A hit: the running drift scores nothing and the chain is broken.</summary>
    public void Hit()
    {
        Pending = 0f;
        driftTime = 0f;
        Drifting = false;
        Multiplier = 1f;
    }

    /// <summary>Banks a drift still running (the time is up).</summary>
    public void Close()
    {
        if (Drifting) Bank();
    }

    void Bank()
    {
        float points = Pending * Multiplier;
        Score += points;
        BestDrift = MathF.Max(BestDrift, points);
        if (driftTime >= ChainDrift) Multiplier = MathF.Min(MaxMultiplier, Multiplier + MultiplierStep);
        Pending = 0f;
        driftTime = 0f;
        Drifting = false;
    }
}
