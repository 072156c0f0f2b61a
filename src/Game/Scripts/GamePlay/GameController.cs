using System.Globalization;
using Platform.Audio;
using Platform.Input;
using Platform.UI;

namespace Vexa;

/// <summary>
/// Owner of the player's car in a driving scene: switches on the stored car, binds it to a player controller,
/// repairs it by replacing it with a fresh copy, moves the player to the next car, reloads the scene and
/// changes the time scale (keys F2, F3, N, keypad plus and minus, and three on-screen buttons on phones).
/// </summary>
public class GameController : Singleton<GameController>
{
    public const string CarSlotKey = "CarSlot01";
    const float MinTimeScale = 0.1f;
    const float MaxTimeScale = 2f;
    const float RespawnHeight = 2f;

    /// <summary>Shows the time scale; hidden at start and whenever the scale is 1.</summary>
    public Text? TimeScaleText;
    /// <summary>Spawn points; the first is where a car appears when none exists.</summary>
    public Transform[] StartPositions = [];
    /// <summary>The cars the player can switch between.</summary>
    public List<CarController> AllCars = new();

    public InitializePlayer? Player1 { get; private set; }
    public CarController? PlayerCar1 { get; private set; }

    readonly List<VehicleController> AllVehicles = new();
    /// <summary>Entry i is the template vehicle i is re-created from.</summary>
    readonly List<VehicleController> VehiclePrefabs = new();

    /// <summary>One inactive car per selectable slot, indexed by the stored slot.</summary>
    [Foldout("Cars")] public GameObject[] carsSlot01 = [];

    /// <summary>Phone or tablet: chooses the player template and shows the on-screen controls.</summary>
    public static bool IsMobilePlatform => Application.IsMobilePlatform;

    protected override void Start()
    {
        int slot = Preferences.GetInt(CarSlotKey, 0);
        var slotCar = SlotObject(slot);
        slotCar?.SetActive(true);

        TimeScaleText?.SetActive(false);

        if (IsMobilePlatform && MobileUI.Instance is { } ui)
        {
            if (ui.SelectNextCarButton is not null) ui.SelectNextCarButton.OnClick += SetNextCar;
            if (ui.RepairButton is not null) ui.RepairButton.OnClick += TryResetCar;
            if (ui.RestartSceneButton is not null) ui.RestartSceneButton.OnClick += RestartScene;
        }

        if (StartPositions is null || StartPositions.Length == 0)
            StartPositions = Array.ConvertAll(GameObject.FindGameObjectsWithTag("Respawn"), go => go.Transform);

        AllCars.RemoveAll(car => !Alive(car));
        AllVehicles.Clear();
        AllVehicles.AddRange(GameObject.FindObjectsOfType<VehicleController>());
        foreach (var car in GameObject.FindObjectsOfType<CarController>())
            if (!AllCars.Contains(car)) AllCars.Add(car);

        if (PlayerCar1 is null)
        {
            PlayerCar1 = slotCar?.GetComponent<CarController>();
            if (AllCars.Count == 0 && PlayerCar1 is not null)
            {
                AllVehicles.Add(PlayerCar1);
                AllCars.Add(PlayerCar1);
            }
        }

        VehiclePrefabs.Clear();
        foreach (var vehicle in AllVehicles) VehiclePrefabs.Add(TemplateFor(vehicle));

        Player1 = UpdateSelectedCar(Player1, PlayerCar1);
        Application.ScreenNeverSleep = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F2)) TryResetCar();
        if (Input.GetKeyDown(KeyCode.F3)) RestartScene();
        if (Input.GetKeyDown(KeyCode.N)) SetNextCar();
        if (Input.GetKeyDown(KeyCode.KeypadPlus)) ChangeTimeScale(0.1f);
        if (Input.GetKeyDown(KeyCode.KeypadMinus)) ChangeTimeScale(-0.1f);
    }

    protected override void OnDestroy()
    {
        if (!IsMobilePlatform || MobileUI.Instance is not { } ui) return;
        if (ui.SelectNextCarButton is not null) ui.SelectNextCarButton.OnClick -= SetNextCar;
        if (ui.RepairButton is not null) ui.RepairButton.OnClick -= TryResetCar;
        if (ui.RestartSceneButton is not null) ui.RestartSceneButton.OnClick -= RestartScene;
    }

    /// <summary>Replaces the player's car with a fresh copy 2 m above it (or spawns one at the first start point).</summary>
    public void TryResetCar()
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (StartPositions is { Length: > 0 } && StartPositions[0] is { } start)
        {
            position = start.Position;
            rotation = start.Rotation;
        }

        CarController? fresh;
        if (Alive(PlayerCar1))
        {
            var old = PlayerCar1!;
            position = old.Transform.Position;
            rotation = old.Transform.Rotation;
            int i = AllVehicles.IndexOf(old);
            if (i < 0)
            {
                Log.Error("[{0}] {1} is not a vehicle of this scene and cannot be repaired", Name, old.Name);
                return;
            }
            fresh = Instantiate(VehiclePrefabs[i]) as CarController;
            if (fresh is null)
            {
                Log.Error("[{0}] The template of {1} is not a car", Name, old.Name);
                return;
            }
            AllVehicles[i] = fresh;
            int carIndex = AllCars.IndexOf(old);
            if (carIndex >= 0) AllCars[carIndex] = fresh;
            Destroy(old.GameObject);
        }
        else
        {
            var template = VehiclePrefabs.Find(v => v is CarController) as CarController;
            if (template is null)
            {
                Log.Error("[{0}] No car template to spawn", Name);
                return;
            }
            fresh = Instantiate(template);
        }

        fresh.Transform.SetPositionAndRotation(position + Vector3.UnitY * RespawnHeight, rotation);
        PlayerCar1 = fresh;
        Player1 = UpdateSelectedCar(Player1, PlayerCar1);
    }

    public void RestartScene() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);

    /// <summary>Moves the player to the next car of <see cref="AllCars"/>, wrapping round.</summary>
    public void SetNextCar()
    {
        if (Alive(PlayerCar1) && PlayerCar1!.GetComponent<AudioListener>() is { } listener) listener.Enabled = false;
        int count = AllCars.Count;
        if (count == 0) return;
        int index = PlayerCar1 is null ? 1 : AllCars.IndexOf(PlayerCar1) + 1;
        while (index < 0) index += count;
        while (index > count - 1) index -= count;
        PlayerCar1 = AllCars[index];
        Player1 = UpdateSelectedCar(Player1, PlayerCar1);
    }

    /// <summary>Adds <paramref name="delta"/> to the time scale, kept within 0.1..2, and shows it unless it is 1.</summary>
    public void ChangeTimeScale(float delta)
    {
        float s = Time.TimeScale + delta;
        s = s < MinTimeScale ? MinTimeScale : MathF.Min(s, MaxTimeScale);
        Time.TimeScale = s;
        if (TimeScaleText is null) return;
        TimeScaleText.SetActive(!Mathf.Approximately(1f, s));
        TimeScaleText.Value = string.Format(CultureInfo.InvariantCulture, "Time scale: {0}", s);
    }

    public void UpdateSelectedCars() => Player1 = UpdateSelectedCar(Player1, PlayerCar1);

    /// <summary>Binds <paramref name="car"/> to a player controller, a new one unless it already drives this car.</summary>
    public InitializePlayer? UpdateSelectedCar(InitializePlayer? player, CarController? car)
    {
        var template = IsMobilePlatform ? B.ResourcesSettings.PlayerControllerPrefab_ForMobile : B.ResourcesSettings.PlayerControllerPrefab;
        if (Alive(player) && player!.Car != car)
        {
            Destroy(player.GameObject);
            player = null;
        }
        if (!Alive(player))
        {
            if (template is null)
            {
                Log.Error("[{0}] No player controller template for this platform", Name);
                return null;
            }
            player = Instantiate(template);
        }

        if (player!.Initialize(car))
        {
            player.Name = string.Format("PlayerController_{0}", car!.Name);
            Log.Info("Player for {0} is initialized", car.Name);
        }

        if (Alive(car))
        {
            var listener = car!.GetComponent<AudioListener>() ?? car.GameObject.AddComponent<AudioListener>();
            listener.Enabled = true;
        }
        return player;
    }

    GameObject? SlotObject(int slot)
    {
        int count = carsSlot01?.Length ?? 0;
        if ((uint)slot >= (uint)count && count > 0)
        {
            // An edited or stale preference: drive the first car rather than none.
            Log.Warning("[{0}] Stored car slot {1} has no car; slot 0 is used", Name, slot);
            slot = 0;
        }
        if ((uint)slot < (uint)count && carsSlot01![slot] is { } car) return car;
        Log.Error("[{0}] Stored car slot {1} has no car", Name, slot);
        return null;
    }

    VehicleController TemplateFor(VehicleController vehicle)
    {
        foreach (var available in B.GameSettings.AvailableVehicles)
            if (available is not null && string.Equals(available.VehicleName, vehicle.VehicleName, StringComparison.Ordinal))
                return available;
        return AllVehicles[0];
    }
}
