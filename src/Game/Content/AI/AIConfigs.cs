using Vexa.GameBalance;

namespace Vexa.Content.AI;

/// <summary>The computer drivers' settings assets, registered as resources by name.</summary>
public static class AIConfigs
{
    /// <summary>Racing round the city's streets among other cars.</summary>
    public const string CityRace = "CityRaceAIConfig";
    /// <summary>Racing the street race's circuit.</summary>
    public const string CityCircuit = "CityCircuitAIConfig";

    /// <summary>Sliding round the city's corners.</summary>
    public const string CityDrift = "CityDriftAIConfig";
    /// <summary>Police chasing the player through the city.</summary>
    public const string CityPursuit = "CityPursuitAIConfig";

    public static void Register()
    {
        Resources.Register(CityRace, BuildCityRace);
        Resources.Register(CityCircuit, BuildCityCircuit);
        Resources.Register(CityDrift, BuildCityDrift);
        Resources.Register(CityPursuit, BuildCityPursuit);
    }

    /// <summary>City driving up to <paramref name="maxSpeed"/>; a bend of <paramref name="bendForStop"/> degrees ahead slows it to <paramref name="minSpeed"/>.</summary>
    static BaseAIConfig CityDriving(float maxSpeed, float minSpeed = 5f, float bendForStop = 35f) => new()
    {
        MaxSpeed = maxSpeed,
        MinSpeed = minSpeed,
        SetSteerAngleMultiplayer = 3f,
        OffsetToTargetPoint = 5f,
        SpeedFactorToTargetPoint = 0.45f,
        OffsetTurnPrediction = 12f,
        SpeedFactorToTurnPrediction = 0.9f,
        LookAngleSppedFactor = bendForStop,
    };

    static DriftAIConfigAsset BuildCityDrift() => new()
    {
        AIConfig = CityDriving(20f),
        DriftAIConfig = new DriftAIConfig { ObstacleHitMask = Layers.Mask(Layers.Default), SlideThrottle = 0.6f },
    };

    /// <summary>
    /// The dispatcher tells every police car where the player is: it chases from the moment it joins, a little
    /// slower than a quick car flat out, so a driver who keeps up the pace can get away.
    /// </summary>
    static PursuitAIConfigAsset BuildCityPursuit() => new()
    {
        AIConfig = CityDriving(24f),
        PursuitAIConfig = new PursuitAIConfig { ObstacleHitMask = Layers.Mask(Layers.Default), VisibilityAreaIgnoreObstacle = 5000f },
    };

    static RaceAIConfigAsset BuildCityRace() => new()
    {
        // Town speeds: the path's limits do the rest.
        AIConfig = CityDriving(24f),
        RaceAIConfig = CityRacing(1f),
    };

    /// <summary>
    /// Racing on the street circuit: a bend ahead slows a racer less than a town driver and never below a racer's
    /// corner speed, and it drives flat out of a corner and hard on the brakes into the next.
    /// </summary>
    static RaceAIConfigAsset BuildCityCircuit() => new()
    {
        AIConfig = CityDriving(30f, minSpeed: 8f, bendForStop: 60f),
        RaceAIConfig = CityRacing(4f),
    };

    static RaceAIConfig CityRacing(float pedalGain) => new()
    {
        // Street racers brake for a car ahead rather than push it, and see it early enough to pull out round it.
        Aggressiveness = 0f,
        ObstacleHitDistance = 25f,
        ChangeHorizontalOffsetSpeed = 6f,
        // Cars, walls and posts live on the default layer; the ground has layers of its own.
        ObstacleHitMask = Layers.Mask(Layers.Default),
        PedalGain = pedalGain,
    };
}
