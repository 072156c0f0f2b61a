namespace Vexa;

/// <summary>A towed vehicle without engine.</summary>
public class TrailerController : VehicleController
{
    /// <summary>The towing car, or null while parked.</summary>
    public CarController? ConnectedToCar { get; private set; }

    /// <summary>Attaches to <paramref name="car"/>, or detaches with null.</summary>
    public virtual void ConnectVehicle(CarController? car) => ConnectedToCar = car;
}
