namespace Vexa;

/// <summary>
/// The player's steering settings on top of the car's own: steering that eases off with speed, and an assist for
/// keys and touch buttons, which can only steer fully or not at all.
/// </summary>
public static class DriverSteering
{
    /// <summary>Speed (m/s, about 120 km/h) from which the speed easing is at its full strength.</summary>
    public const float FullEaseSpeed = 33.3f;
    /// <summary>Slide angle, degrees, at which the assist has taken all steering that deepens the slide.</summary>
    public const float AssistFullSlide = 30f;
    /// <summary>Most counter-steer the assist adds, as a share of full lock.</summary>
    public const float AssistCounterSteer = 0.3f;

    /// <summary>The share of the steering kept at <paramref name="speed"/>: 1 - strength × speed / <see cref="FullEaseSpeed"/>, the speed share at most 1.</summary>
    public static float SpeedFactor(float speed, float strength)
        => 1f - Mathf.Clamp01(strength) * Mathf.Clamp01(MathF.Abs(speed) / FullEaseSpeed);

    /// <summary>
    /// While the car slides (<paramref name="slideAngle"/>: velocity from heading, degrees, positive to the right)
    /// steering the slide's way eases off, to nothing at <see cref="AssistFullSlide"/>, and a counter-steer toward the
    /// direction of travel of up to <see cref="AssistCounterSteer"/> joins in.
    /// </summary>
    public static float Assist(float steer, float slideAngle)
    {
        float slide = Mathf.Clamp(slideAngle / AssistFullSlide, -1f, 1f);
        if (steer * slide < 0f) steer *= 1f - MathF.Abs(slide);
        return Mathf.Clamp(steer + slide * AssistCounterSteer, -1f, 1f);
    }
}
