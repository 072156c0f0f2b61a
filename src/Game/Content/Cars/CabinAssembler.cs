using Vexa.Content.Models;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Cars;

/// <summary>Seats, dashboard and the steering wheel, seen through the glass and from the driver's seat.</summary>
internal static class CabinAssembler
{
    /// <summary>Builds the interior under the body and returns the steering wheel's node.</summary>
    public static Transform Build(Transform body, CarDesign design, CarPalette palette)
    {
        var cabin = design.Cabin;
        var interior = Child(body, "Interior", Vector3.Zero).Transform;
        var dashWidth = (design.Body.HalfWidth.Evaluate(cabin.DashZ) - design.Body.Tumblehome - 0.12f) * 2f;
        Visual(interior, "Dashboard", new Vector3(0f, cabin.DashY, cabin.DashZ), CabinMeshes.Dashboard(dashWidth, cabin.DriverX), palette.Interior);
        var seats = new List<(Vector3, float)>
        {
            (new Vector3(cabin.DriverX, cabin.SeatY, cabin.SeatZ), 0.5f),
            (new Vector3(-cabin.DriverX, cabin.SeatY, cabin.SeatZ), 0.5f),
        };
        if (float.IsFinite(cabin.RearSeatZ)) seats.Add((new Vector3(0f, cabin.SeatY + 0.03f, cabin.RearSeatZ), -cabin.DriverX * 2f + 0.45f));
        Visual(interior, "Seats", Vector3.Zero, CabinMeshes.Seats(seats), palette.Seat);
        // The column tilt is the wheel's rotation about its local X; the car reads it back as its start angle.
        var wheel = Visual(interior, "SteerWheel", cabin.SteeringWheel, Pitch(cabin.SteeringTilt), CabinMeshes.SteeringWheel(0.185f), palette.Interior);
        return wheel.Transform;
    }
}
