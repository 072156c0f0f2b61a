namespace Vexa;

/// <summary>
/// Base of every part of the player controller (input, camera, display): holds the one vehicle the part serves.
/// </summary>
public class InitializePlayer : Behaviour
{
    /// <summary>Bound before the first frame, for player objects placed in a scene by hand.</summary>
    [SerializeField] protected VehicleController? TargetVehicle;

    public VehicleController? Vehicle { get; private set; }
    /// <summary>The bound vehicle when it is a car (bikes included); null otherwise.</summary>
    public CarController? Car { get; private set; }
    public bool IsInitialized { get; private set; }

    public GameController? GameController => GameController.Instance;

    /// <summary>Binds this part to <paramref name="vehicle"/>; false (logged) when there is none.</summary>
    public virtual bool Initialize(VehicleController? vehicle)
    {
        bool alive = Alive(vehicle);
        Vehicle = alive ? vehicle : null;
        Car = Vehicle as CarController;
        IsInitialized = alive;
        if (!alive)
        {
            Log.Error("Error initialize player: Car is null");
            return false;
        }
        return true;
    }

    protected override void Start()
    {
        if (TargetVehicle is not null) Initialize(TargetVehicle);
    }
}
