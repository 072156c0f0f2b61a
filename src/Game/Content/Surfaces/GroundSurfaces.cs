namespace Vexa.Content.Surfaces;

/// <summary>
/// The surfaces wheels meet, one shared record each (wheels tell surfaces apart by identity). The stiffness is
/// the share of the tyre's road grip left on the surface. Every runtime gets fresh records, since the effects and
/// sounds bound to them belong to one run.
/// </summary>
public static class GroundSurfaces
{
    static Records current = new();

    static GroundSurfaces() => Runtime.OnReset(static () => current = new());

    /// <summary>Dry road: full grip; hot tyres smoke.</summary>
    public static GroundConfig Asphalt => current.Asphalt;

    /// <summary>Short grass: a little over half the grip, thrown up by speed.</summary>
    public static GroundConfig Grass => current.Grass;

    /// <summary>Packed dirt track.</summary>
    public static GroundConfig Dirt => current.Dirt;

    /// <summary>Loose sand: the tyres dig in and slide.</summary>
    public static GroundConfig Sand => current.Sand;

    sealed class Records
    {
        public readonly GroundConfig Asphalt = new() { Caption = "Asphalt", WheelStiffness = 1f, TemperatureDependent = true };
        public readonly GroundConfig Grass = new() { Caption = "Grass", WheelStiffness = 0.55f, SpeedDependent = true };
        public readonly GroundConfig Dirt = new() { Caption = "Dirt", WheelStiffness = 0.7f, SpeedDependent = true };
        public readonly GroundConfig Sand = new() { Caption = "Sand", WheelStiffness = 0.42f, SpeedDependent = true };
    }
}
