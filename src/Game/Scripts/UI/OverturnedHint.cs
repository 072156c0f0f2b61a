using Platform.UI;

namespace Vexa;

/// <summary>
/// Tells the player how to get going again once the vehicle has lain on its side or roof, nearly still, for
/// <see cref="Delay"/> seconds: the reset (key R, or the phone's RESET) puts it back on its wheels.
/// </summary>
public class OverturnedHint : InitializePlayer
{
    public const float Delay = 1.5f;
    /// <summary>Tipped further than 60° from upright.</summary>
    const float UprightCosine = 0.5f;
    const float StillSpeed = 2f;

    public GameObject? Plate;
    public Text? Hint;

    float overturned;

    public bool Showing => Plate is { ActiveSelf: true };

    protected override void Start()
    {
        base.Start();
        Plate?.SetActive(false);
    }

    protected override void Update()
    {
        if (Plate is null) return;
        bool over = Vehicle is { } vehicle && Alive(vehicle)
            && Vector3.Dot(vehicle.Transform.Up, Vector3.UnitY) < UprightCosine && vehicle.CurrentSpeed < StillSpeed;
        overturned = over ? overturned + Time.DeltaTime : 0f;
        bool show = overturned >= Delay;
        if (show == Plate.ActiveSelf) return;
        if (show && Hint is not null)
            Hint.Value = GameController.IsMobilePlatform
                ? "Tap RESET to put it back on its wheels"
                : $"Press {BindingNames.KeyOf("ResetCar")} to put it back on its wheels";
        Plate.SetActive(show);
    }
}
