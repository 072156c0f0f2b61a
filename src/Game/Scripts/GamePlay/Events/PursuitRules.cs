namespace Vexa;

public enum PursuitOutcome { None, Busted, Escaped }

/// <summary>
/// How a chase ends. Busted: held nearly still (below <see cref="BustSpeed"/>) for <see cref="BustSeconds"/> with a
/// chaser within <see cref="BustDistance"/>. Escaped: every chaser at least <see cref="EscapeDistance"/> away and
/// none with the car in sight for <see cref="EscapeSeconds"/>. Either timer starts again when its condition breaks.
/// </summary>
public sealed class PursuitRules
{
    public const float BustSpeed = 2f;
    public const float BustDistance = 12f;
    public const float BustSeconds = 3f;
    public const float EscapeDistance = 120f;
    public const float EscapeSeconds = 6f;

    public float BustTime { get; private set; }
    public float EscapeTime { get; private set; }
    public PursuitOutcome Outcome { get; private set; }

    /// <summary>Both timers and the outcome, for a rewind to put back.</summary>
    public (float BustTime, float EscapeTime, PursuitOutcome Outcome) Progress
    {
        get => (BustTime, EscapeTime, Outcome);
        set => (BustTime, EscapeTime, Outcome) = value;
    }

    /// <param name="nearestChaser">Metres to the nearest chaser (infinite with none).</param>
    /// <param name="seen">Some chaser has a clear line of sight to the car.</param>
    public PursuitOutcome Step(float dt, float speed, float nearestChaser, bool seen)
    {
        if (Outcome != PursuitOutcome.None) return Outcome;
        bool cornered = speed < BustSpeed && nearestChaser <= BustDistance;
        BustTime = cornered ? BustTime + dt : 0f;
        bool away = nearestChaser >= EscapeDistance && !seen;
        EscapeTime = away ? EscapeTime + dt : 0f;
        if (BustTime >= BustSeconds) Outcome = PursuitOutcome.Busted;
        else if (EscapeTime >= EscapeSeconds) Outcome = PursuitOutcome.Escaped;
        return Outcome;
    }
}
