namespace Vexa.Content.Drivers;

/// <summary>One held set of controls of a driving script.</summary>
[Serializable]
public sealed record DriveStep(float Duration, float Acceleration = 0f, float BrakeReverse = 0f, float Horizontal = 0f, bool HandBrake = false, bool Boost = false);
