namespace Vexa.GameBalance;

/// <summary>Unit of displayed speeds.</summary>
public enum MeasurementSystem
{
    KM = 0,
    Mile = 1,
}
