namespace Vexa;

/// <summary>The selected turn signal; <see cref="Alarm"/> blinks both sides together.</summary>
public enum TurnsStates
{
    Off = 0,
    Left = 1,
    Right = 2,
    Alarm = 3,
}
