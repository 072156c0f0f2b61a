namespace Vexa;

/// <summary>The group a lamp belongs to; <see cref="CarLighting"/> commands each group as one.</summary>
public enum CarLightType
{
    /// <summary>Head and tail lights.</summary>
    Main = 0,
    Brake = 1,
    TurnLeft = 2,
    TurnRight = 3,
    Reverse = 4,
}
