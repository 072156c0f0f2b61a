namespace Platform.Traffic;

/// <summary>How one driver drives: the Intelligent Driver Model's parameters plus how fast it likes to go.</summary>
public readonly record struct DriverProfile(float TimeGap, float MinGap, float MaxAcceleration, float ComfortBraking, float SpeedFactor)
{
    /// <summary>A calm town driver.</summary>
    public static DriverProfile Town => new(1.4f, 2.2f, 1.4f, 2.5f, 1f);
}

/// <summary>
/// The Intelligent Driver Model: a·[1 − (v/v0)⁴ − (s*/s)²] with s* = s0 + v·T + v·Δv / (2·√(a·b)). Its acceleration
/// never asks for more than the driver's own and never for a harder stop than <see cref="MaxBraking"/>.
/// </summary>
public static class CarFollowing
{
    /// <summary>Emergency braking, m/s²: what a road car's brakes give.</summary>
    public const float MaxBraking = 8f;

    /// <summary>On a free road, towards <paramref name="desiredSpeed"/>.</summary>
    public static float FreeRoad(in DriverProfile driver, float speed, float desiredSpeed)
    {
        if (desiredSpeed <= 0.01f) return -MaxBraking;
        float ratio = speed / desiredSpeed;
        float ratioSq = ratio * ratio;
        return Math.Clamp(driver.MaxAcceleration * (1f - ratioSq * ratioSq), -MaxBraking, driver.MaxAcceleration);
    }

    /// <summary>
    /// Behind a leader <paramref name="gap"/> meters ahead (bumper to bumper) going <paramref name="leaderSpeed"/>;
    /// a stop line is a leader standing still.
    /// </summary>
    public static float Following(in DriverProfile driver, float speed, float desiredSpeed, float gap, float leaderSpeed)
    {
        float free = FreeRoad(driver, speed, desiredSpeed);
        if (gap <= 0.05f) return -MaxBraking;
        float closing = speed - leaderSpeed;
        float wanted = driver.MinGap + MathF.Max(0f, speed * driver.TimeGap + speed * closing / (2f * MathF.Sqrt(driver.MaxAcceleration * driver.ComfortBraking)));
        float ratio = wanted / gap;
        return Math.Clamp(free - driver.MaxAcceleration * ratio * ratio, -MaxBraking, driver.MaxAcceleration);
    }
}
