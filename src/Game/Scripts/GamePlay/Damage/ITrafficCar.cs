namespace Vexa;

/// <summary>
/// The car component of a road-traffic package, which drives a city car along its own routes. A car that was
/// stopped and had its driving logic disabled no longer drives itself; the physics still moves it.
/// </summary>
public interface ITrafficCar
{
    void StopDriving();
    void DisableDrivingLogic();
    void EnableDrivingLogic();
}
