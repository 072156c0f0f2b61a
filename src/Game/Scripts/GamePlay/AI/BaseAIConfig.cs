namespace Vexa;

/// <summary>General driving settings of a computer driver, shared through a settings asset.</summary>
[Serializable]
public class BaseAIConfig
{
    /// <summary>Upper bound of the desired speed, m/s.</summary>
    public float MaxSpeed = 80f;
    /// <summary>Lower bound of the desired speed, m/s.</summary>
    public float MinSpeed = 6f;
    /// <summary>Gain of the steering toward the target point.</summary>
    public float SetSteerAngleMultiplayer = 2f;
    /// <summary>How far ahead the target point lies: metres along the path, or a time factor when chasing.</summary>
    public float OffsetToTargetPoint = 5f;
    /// <summary>Look-ahead added per unit of speed, seconds.</summary>
    public float SpeedFactorToTargetPoint = 0.5f;
    public float OffsetTurnPrediction = 11f;
    public float SpeedFactorToTurnPrediction = 0.6f;
    /// <summary>Degrees off the nose at which the speed factor falls to 0.</summary>
    public float LookAngleSppedFactor = 30f;
    /// <summary>Seconds a car must be stuck before the driver acts.</summary>
    public float ReverceWaitTime = 2f;
    /// <summary>Seconds spent reversing.</summary>
    public float ReverceTime = 2f;
    /// <summary>Stuck again within this many seconds after a reverse: the car is reset instead.</summary>
    public float BetweenReverceTimeForReset = 6f;
}
