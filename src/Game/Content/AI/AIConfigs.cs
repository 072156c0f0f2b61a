using Vexa.GameBalance;

namespace Vexa.Content.AI;

/// <summary>The computer drivers' settings assets, registered as resources by name.</summary>
public static class AIConfigs
{
    /// <summary>Racing round the city's streets among other cars.</summary>
    public const string CityRace = "CityRaceAIConfig";

    public static void Register() => Resources.Register(CityRace, BuildCityRace);

    static RaceAIConfigAsset BuildCityRace() => new()
    {
        AIConfig = new BaseAIConfig
        {
            // Town speeds: the path's limits do the rest.
            MaxSpeed = 24f,
            MinSpeed = 5f,
            SetSteerAngleMultiplayer = 3f,
            OffsetToTargetPoint = 5f,
            SpeedFactorToTargetPoint = 0.45f,
            OffsetTurnPrediction = 12f,
            SpeedFactorToTurnPrediction = 0.9f,
            LookAngleSppedFactor = 35f,
        },
        RaceAIConfig = new RaceAIConfig
        {
            // Street racers brake for a car ahead rather than push it, and see it early enough to pull out round it.
            Aggressiveness = 0f,
            ObstacleHitDistance = 25f,
            ChangeHorizontalOffsetSpeed = 6f,
            // Cars, walls and posts live on the default layer; the ground has layers of its own.
            ObstacleHitMask = Layers.Mask(Layers.Default),
        },
    };
}
