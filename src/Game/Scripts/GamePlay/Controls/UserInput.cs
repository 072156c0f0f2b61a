using Platform.Input;
using Platform.UI;

namespace Vexa;

/// <summary>
/// The player as a driver: turns named inputs, on-screen buttons and pointer drags into the six driver values,
/// one-shot commands to the bound car, the view-change event and a drag delta for the camera. Sampled every frame.
/// </summary>
public class UserInput : InitializePlayer, ICarControl
{
    /// <summary>Every live player input.</summary>
    public static readonly List<UserInput> Inputs = new();

    static UserInput() => Runtime.OnReset(static () => Inputs.Clear());

    /// <summary>Units per second at which <see cref="Horizontal"/> follows the steering input.</summary>
    public float HorizontalChangeSpeed = 10f;
    /// <summary>Factor on the drag in pixels; the camera reads the product as degrees.</summary>
    public float CameraRotateSensitivity = 1f;

    public float Horizontal { get; private set; }
    public float Acceleration { get; private set; }
    public float BrakeReverse { get; private set; }
    public float Pitch { get; private set; }
    public bool HandBrake { get; private set; }
    public bool Boost { get; private set; }
    /// <summary>Pointer or rotating finger position of the last frame, pixels.</summary>
    public Vector2 PrevMousePos { get; private set; }
    /// <summary>This frame's drag times <see cref="CameraRotateSensitivity"/>.</summary>
    public Vector2 ViewDelta { get; private set; }
    /// <summary>A drag that turns the camera is in progress.</summary>
    public bool ManualCameraRotation { get; private set; }

    public event Action? OnChangeViewAction;
    public event Action? OnDestroyAction;

    float TargetHorizontal;
    bool handBrakeHeld, handBrakeOn, boostHeld, boostOn;
    int FingerIDRotateCamera;
    CarLighting? CarLighting;

    // The on-screen handlers as wired, so exactly these come off again.
    Action? lightsClick, resetClick, trailerClick;
    Action? leftTurnClick, rightTurnClick, alarmClick;

    protected override void Awake() => Inputs.Add(this);

    public override bool Initialize(VehicleController? vehicle)
    {
        if (!base.Initialize(vehicle)) return false;
        if (Car is { } car)
        {
            CarLighting = car.GetComponent<CarLighting>();
            // Computer drivers that follow a path keep the car; any other driver is replaced by the player.
            if (car.GetComponent<ICarControl>() is not PositioningAIControl) car.CarControl = this;
        }
        return IsInitialized;
    }

    /// <summary>Wires the on-screen buttons; the handlers keep the car and lamps bound now.</summary>
    protected override void Start()
    {
        if (MobileUI.Instance is not { } ui) return;
        if (CarLighting is { } lighting)
        {
            lightsClick = lighting.SwitchMainLights;
            leftTurnClick = () => lighting.TurnsEnable(TurnsStates.Left);
            rightTurnClick = () => lighting.TurnsEnable(TurnsStates.Right);
            alarmClick = () => lighting.TurnsEnable(TurnsStates.Alarm);
            Subscribe(ui.LightsButton, lightsClick);
            Subscribe(ui.LeftTurnButton, leftTurnClick);
            Subscribe(ui.RightTurnButton, rightTurnClick);
            Subscribe(ui.AlarmButton, alarmClick);
        }
        if (Car is { } car)
        {
            resetClick = car.ResetVehicle;
            trailerClick = car.TryConnectDisconnectTrailer;
            Subscribe(ui.ResetCarButton, resetClick);
            Subscribe(ui.TrailerButton, trailerClick);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Horizontal = Mathf.MoveTowards(Horizontal, TargetHorizontal, HorizontalChangeSpeed * dt);

        if (GameController.IsMobilePlatform) UpdateTouchDrag();
        else UpdateMouseDrag();

        float vertical = Input.GetAxis("Vertical");
        Acceleration = MobileUI.AccelerometrButtonPressed || MobileUI.AutoAccelerates ? 1f : vertical.Clamp(0f, 1f);
        BrakeReverse = MobileUI.BrakeButtonPressed ? 1f : MathF.Abs(vertical.Clamp(-1f, 0f));

        bool touchSteer = MobileUI.LeftButtonPressed || MobileUI.RightButtonPressed || MobileUI.TouchSteer is not null;
        TargetHorizontal = MobileUI.LeftButtonPressed ? -1f
            : MobileUI.RightButtonPressed ? 1f
            : MobileUI.TouchSteer ?? Input.GetAxis("Horizontal");
        if (Car is { } steered && Alive(steered))
        {
            TargetHorizontal *= DriverSteering.SpeedFactor(steered.CurrentSpeed, PlayerSettings.SpeedSteering.Value);
            if (PlayerSettings.SteeringAssist.Value && (touchSteer || !StickSteers()))
                TargetHorizontal = DriverSteering.Assist(TargetHorizontal, steered.CurrentSpeed > 1f ? steered.VelocityAngle : 0f);
        }

        Pitch = Input.GetAxis("Pitch");

        if (Car is { } car && Alive(car))
        {
            if (Input.GetButtonDown("NextGear")) car.NextGear();
            if (Input.GetButtonDown("PrevGear")) car.PrevGear();
            if (Input.GetButtonDown("ConnectTrailer")) car.TryConnectDisconnectTrailer();
            if (Input.GetButtonDown("ResetCar")) car.ResetVehicle();
            if (Input.GetButtonDown("ChangeView")) OnChangeViewAction.SafeInvoke();
            HandBrake = HoldOrToggle(PlayerSettings.ToggleHandBrake.Value, Input.GetButton("HandBrake") || MobileUI.HandBrakeButtonPressed,
                ref handBrakeHeld, ref handBrakeOn);
            Boost = HoldOrToggle(PlayerSettings.ToggleBoost.Value, Input.GetButton("Boost") || MobileUI.BoostButtonPressed, ref boostHeld, ref boostOn);
            if (car.GetComponent<CarSFX>() is { } sound) sound.Horn = Input.GetButton("Horn");
        }

        if (Alive(CarLighting))
        {
            if (Input.GetButtonDown("SwitchLights")) CarLighting!.SwitchMainLights();
            if (Input.GetButtonDown("LeftTurn")) OnLeftTurn();
            if (Input.GetButtonDown("RightTurn")) OnRightTurn();
            if (Input.GetButtonDown("AlarmTurn")) OnAlarm();
        }
    }

    /// <summary>A finger that begins outside the on-screen controls turns the camera until it lifts.</summary>
    void UpdateTouchDrag()
    {
        int count = Input.TouchCount;
        if (ManualCameraRotation)
        {
            for (int i = 0; i < count; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.FingerId != FingerIDRotateCamera) continue;
                ViewDelta = (touch.Position - PrevMousePos) * CameraRotateSensitivity;
                PrevMousePos = touch.Position;
                return;
            }
            ManualCameraRotation = false;
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            // A press on a button never turns the camera, and hides the other fingers of this frame.
            if (IsPointerOverUIObject(touch.Position)) return;
            ManualCameraRotation = true;
            FingerIDRotateCamera = touch.FingerId;
            ViewDelta = Vector2.Zero;
            PrevMousePos = touch.Position;
            return;
        }
    }

    void UpdateMouseDrag()
    {
        var mouse = Input.MousePosition;
        ManualCameraRotation = Input.GetMouseButton(0);
        ViewDelta = (mouse - PrevMousePos) * CameraRotateSensitivity;
        PrevMousePos = mouse;
    }

    /// <summary>A stick or trigger bound to the steering is off its rest: the player steers by hand, no assist.</summary>
    static bool StickSteers()
    {
        var axis = BindingsStore.Axis("Horizontal");
        foreach (var input in axis.Gamepad)
            if (axis.Response(Input.GetGamepadAxis(input.Axis)) != 0f) return true;
        return false;
    }

    /// <summary>Held: on while held. Toggled: each press switches it on or off.</summary>
    internal static bool HoldOrToggle(bool toggle, bool held, ref bool wasHeld, ref bool on)
    {
        if (!toggle) on = held;
        else if (held && !wasHeld) on = !on;
        wasHeld = held;
        return on;
    }

    public void OnLeftTurn() => CarLighting?.TurnsEnable(TurnsStates.Left);
    public void OnRightTurn() => CarLighting?.TurnsEnable(TurnsStates.Right);
    public void OnAlarm() => CarLighting?.TurnsEnable(TurnsStates.Alarm);

    /// <summary>True when some on-screen element lies under the screen point.</summary>
    public bool IsPointerOverUIObject(Vector2 position) => EventSystem.IsPointerOverUIObject(position);

    protected override void OnDestroy()
    {
        Inputs.Remove(this);
        OnDestroyAction.SafeInvoke();
        if (MobileUI.Instance is not { } ui) return;
        Unsubscribe(ui.LightsButton, lightsClick);
        Unsubscribe(ui.LeftTurnButton, leftTurnClick);
        Unsubscribe(ui.RightTurnButton, rightTurnClick);
        Unsubscribe(ui.AlarmButton, alarmClick);
        Unsubscribe(ui.ResetCarButton, resetClick);
        Unsubscribe(ui.TrailerButton, trailerClick);
    }

    static void Subscribe(Button? button, Action handler)
    {
        if (button is not null) button.OnClick += handler;
    }

    static void Unsubscribe(Button? button, Action? handler)
    {
        if (button is not null && handler is not null) button.OnClick -= handler;
    }
}
