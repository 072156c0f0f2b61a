namespace Vexa;

/// <summary>Puts a vehicle down on a spot: upright, facing the heading, a little above the road, all motion removed.</summary>
public static class CarRespawn
{
    const float DropHeight = 0.5f;

    public static void Place(VehicleController vehicle, Vector3 position, float yaw)
    {
        vehicle.RB.Velocity = Vector3.Zero;
        vehicle.RB.AngularVelocity = Vector3.Zero;
        // Through the body, so an interpolated one does not slide back to where it was.
        vehicle.RB.Rotation = EulerAngles.FromYaw(yaw);
        vehicle.RB.Position = position + Vector3.UnitY * DropHeight;
    }
}
