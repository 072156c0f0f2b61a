namespace Vexa;

/// <summary>Placeholder: the vehicle base lands with the vehicle core.</summary>
public class VehicleController : Behaviour { }
