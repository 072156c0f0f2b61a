namespace Vexa.Content.Surfaces;

/// <summary>
/// The surfaces wheels meet, one shared record each (wheels tell surfaces apart by identity). The stiffness is
/// the share of the tyre's road grip left on the surface.
/// </summary>
public static class GroundSurfaces
{
    /// <summary>Dry road: full grip; hot tyres smoke.</summary>
    public static GroundConfig Asphalt { get; } = new() { Caption = "Asphalt", WheelStiffness = 1f, TemperatureDependent = true };

    /// <summary>Short grass: a little over half the grip, thrown up by speed.</summary>
    public static GroundConfig Grass { get; } = new() { Caption = "Grass", WheelStiffness = 0.55f, SpeedDependent = true };

    /// <summary>Packed dirt track.</summary>
    public static GroundConfig Dirt { get; } = new() { Caption = "Dirt", WheelStiffness = 0.7f, SpeedDependent = true };

    /// <summary>Loose sand: the tyres dig in and slide.</summary>
    public static GroundConfig Sand { get; } = new() { Caption = "Sand", WheelStiffness = 0.42f, SpeedDependent = true };
}
