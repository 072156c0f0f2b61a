namespace Vexa.GameBalance;

/// <summary>Game-wide choices.</summary>
public sealed class GameSettings : ISharedAsset
{
    public MeasurementSystem EnumMeasurementSystem = MeasurementSystem.KM;
    /// <summary>Templates of the vehicles a scene may place, matched by their vehicle name.</summary>
    public List<VehicleController> AvailableVehicles = new();
}
