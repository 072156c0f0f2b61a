using Platform.Rendering;
using Platform.Traffic;

namespace Vexa.Content.Levels.City;

/// <summary>
/// The city's traffic: its network, the moving cars kept around the player by the population, the cars parked
/// along the curbs, and the player's car and the racers as obstacles the traffic brakes for. The cars are copies of
/// the selectable cars in random paint. Follows the density setting while the level runs.
/// </summary>
[ExecutionOrder(-51)]
public sealed class CityTraffic : TrafficRunner, ITrafficFleet
{
    /// <summary>Seconds between looks at the density setting.</summary>
    const float SettingCheckInterval = 1f;

    public int Seed = CityLevel.DefaultSeed;
    /// <summary>A density that overrides the setting (tests and benchmarks), or -1 to follow the setting.</summary>
    public int FixedDensity = -1;
    /// <summary>A number of moving cars that overrides the density's (benchmarks), or -1.</summary>
    public int FixedMovingCars = -1;

    public TrafficPopulation? Population { get; private set; }
    public int Density { get; private set; } = -1;
    /// <summary>Every moving traffic car, shown or waiting hidden.</summary>
    public IReadOnlyList<TrafficDriver> Cars => cars;
    public IReadOnlyList<GameObject> ParkedCars => parked;

    readonly List<TrafficDriver> cars = new();
    readonly List<GameObject> parked = new();
    CarController? player;
    float nextSettingCheck;
    int made;

    protected override void Start()
    {
        Simulation = new TrafficSimulation(CityTrafficNetwork.Build(), Seed);
        Population = new TrafficPopulation(Simulation, this, Seed + 1) { InView = InView };
        // Vehicles enabled before the traffic existed; later ones join by themselves.
        foreach (var obstacle in GameObject.FindObjectsOfType<VehicleObstacle>()) Simulation.AddObstacle(obstacle);
    }

    int WantedDensity => FixedDensity >= 0 ? Math.Min(FixedDensity, TrafficDensity.High) : TrafficDensity.Current;

    protected override void FixedUpdate()
    {
        if (Simulation is null || Population is null) return;
        FollowPlayer();
        // The first step, once every object of the level has started and the player's car stands where it starts.
        if (Density < 0) ApplyDensity(WantedDensity, FocusPoint);
        if (Time.GameTime >= nextSettingCheck)
        {
            nextSettingCheck = Time.GameTime + SettingCheckInterval;
            if (WantedDensity != Density) ApplyDensity(WantedDensity, FocusPoint);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Population.Update(FocusPoint);
        long population = GC.GetAllocatedBytesForCurrentThread() - before;
        base.FixedUpdate();
        LastStepBytes += population;
    }

    /// <summary>Collisions between two traffic cars so far.</summary>
    public int TrafficContacts
    {
        get
        {
            int sum = 0;
            foreach (var car in cars)
                if (Alive(car)) sum += car.TrafficContacts;
            // Both cars of a contact count it.
            return sum / 2;
        }
    }

    /// <summary>The player's car is the focus and an obstacle; a new car (repair, next car) takes over from the old.</summary>
    void FollowPlayer()
    {
        var current = GameController.Instance?.PlayerCar1;
        if (current == player) return;
        player = Alive(current) ? current : null;
        Focus = player?.Transform;
        if (player is not null && player.GetComponent<VehicleObstacle>() is null) player.GameObject.AddComponent<VehicleObstacle>();
    }

    /// <summary>Makes the cars a level needs (only ever more), and lets the population show or hide the difference.</summary>
    void ApplyDensity(int level, Vector3 focus)
    {
        bool starting = Density < 0;
        Density = level;
        int moving = FixedMovingCars >= 0 ? FixedMovingCars : TrafficDensity.MovingCars(level);
        while (cars.Count < moving)
        {
            var driver = MakeCar(Vector3.UnitY * -100f, Quaternion.Identity)?.AddComponent<TrafficDriver>();
            if (driver is null) break;
            cars.Add(driver);
            Simulation!.Add(driver, Profile());
            driver.GameObject.SetActive(false);
        }
        Population!.Target = moving;
        if (starting) Population.Fill(focus);
        Park(TrafficDensity.ParkedCars(level));
    }

    /// <summary>A slightly different driver for every car: some keep longer gaps, some drive a little faster.</summary>
    static DriverProfile Profile()
    {
        var town = DriverProfile.Town;
        return town with
        {
            TimeGap = town.TimeGap * Rng.Range(0.85f, 1.2f),
            MinGap = town.MinGap * Rng.Range(0.9f, 1.3f),
            MaxAcceleration = town.MaxAcceleration * Rng.Range(0.8f, 1.2f),
            SpeedFactor = Rng.Range(0.85f, 1.05f),
        };
    }

    /// <summary>Parks cars on the curb places, spread at random, until <paramref name="count"/> stand there.</summary>
    void Park(int count)
    {
        while (parked.Count > count)
        {
            Destroy(parked[^1]);
            parked.RemoveAt(parked.Count - 1);
        }
        if (parked.Count >= count) return;
        var places = CityTrafficNetwork.ParkingPlaces();
        var random = new Random(Seed + 2);
        for (int i = places.Count - 1; i > 0; i--)
        {
            int k = random.Next(i + 1);
            (places[i], places[k]) = (places[k], places[i]);
        }
        for (int i = parked.Count; i < count && i < places.Count; i++)
        {
            var car = MakeCar(places[i].Position + Vector3.UnitY * 0.1f, places[i].Rotation);
            if (car is null) break;
            car.Name = $"Parked car {i + 1}";
            car.AddComponent<ParkedCar>();
            if (car.GetComponent<CarSFX>() is { } sound) sound.EngineRunning = false;
            parked.Add(car);
        }
    }

    /// <summary>A copy of one of the selectable cars, in turn, with a random body color.</summary>
    GameObject? MakeCar(Vector3 position, Quaternion rotation)
    {
        var designs = GameContent.Cars;
        for (int tries = 0; tries < designs.Count; tries++)
        {
            var design = designs[made++ % designs.Count];
            if (Templates.Get(design.TemplateName) is not { } template) continue;
            var car = Instantiate(template, position, rotation);
            car.Name = $"Traffic car {made}";
            Menus.TrafficPaint.Add(car);
            return car;
        }
        Log.Error("[CityTraffic] No car template to make traffic from");
        return null;
    }

    public ITrafficVehicle Renew(ITrafficVehicle crashed)
    {
        var old = (TrafficDriver)crashed;
        int index = cars.IndexOf(old);
        Destroy(old.GameObject);
        var driver = MakeCar(Vector3.UnitY * -100f, Quaternion.Identity)!.AddComponent<TrafficDriver>();
        driver.GameObject.SetActive(false);
        if (index >= 0) cars[index] = driver;
        return driver;
    }

    public void Show(ITrafficVehicle vehicle, bool shown) => ((TrafficDriver)vehicle).GameObject.SetActive(shown);

    /// <summary>A car standing at the point would show in the main camera's picture.</summary>
    static bool InView(Vector3 point)
    {
        if (Camera.Main is not { } camera) return false;
        return camera.IsInView(new Bounds(point + Vector3.UnitY, new Vector3(5f, 3f, 5f)));
    }
}
