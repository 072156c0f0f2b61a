using System.Collections;

namespace Vexa;

/// <summary>
/// Switches a car's lamps: main lights on command, brake lights while the car brakes, reverse lights while a
/// reverse gear is in, and blinking turn signals and hazards. <see cref="AdditionalLighting"/> (a hitched
/// trailer's lamps) repeats every command.
/// </summary>
public class CarLighting : Behaviour
{
    /// <summary>Seconds a turn signal stays on, and then off, in each blink.</summary>
    public float TurnsSwitchHalfRepeatTime = 0.5f;

    public List<LightObject> MainLights = new();
    public List<LightObject> LeftTurnLights = new();
    public List<LightObject> RightTurnLights = new();
    public List<LightObject> BrakeLights = new();
    public List<LightObject> ReverseLights = new();

    CarController? _Car;
    CarLighting? _AdditionalLighting;
    Routine? TurnsCotoutine;
    /// <summary>Both sides for the hazards, kept so each press reuses it.</summary>
    readonly List<LightObject> AlarmTurns = new();
    WaitForSeconds? HalfRepeatWait;

    /// <summary>Brake lights are commanded on.</summary>
    public bool InBrake { get; private set; }
    /// <summary>State of the main-light toggle.</summary>
    public bool MainLightsIsOn { get; private set; }
    /// <summary>The lamps the blinking drives.</summary>
    public List<LightObject> ActiveTurns { get; private set; } = new();
    public TurnsStates CurrentTurnsState { get; private set; }

    /// <summary>A group of lamps was commanded on or off.</summary>
    public event Action<CarLightType, bool>? OnSetActiveLight;

    /// <summary>A second set of lamps that repeats every command (a hitched trailer's). A set that would pass
    /// the commands back round to this one is refused.</summary>
    public CarLighting? AdditionalLighting
    {
        get => _AdditionalLighting;
        set
        {
            for (var next = value; next is not null; next = next._AdditionalLighting)
            {
                if (next != this) continue;
                Log.Error("[{0}] AdditionalLighting {1} would repeat the commands back to it; ignored", Name, value!.Name);
                return;
            }
            _AdditionalLighting = value;
        }
    }

    /// <summary>The repeating set unless it has been destroyed (a trailer gone with its lamps).</summary>
    CarLighting? Additional => Alive(AdditionalLighting) ? AdditionalLighting : null;

    /// <summary>The car whose brake and gear the lamps follow; empty on a trailer.</summary>
    public CarController? Car
    {
        get => _Car;
        set
        {
            if (_Car is not null)
            {
                _Car.OnChangeGearAction -= OnChangeGear;
                SetActiveReverse(false);
            }
            _Car = value;
            if (_Car is not null) _Car.OnChangeGearAction += OnChangeGear;
        }
    }

    protected override void Start()
    {
        foreach (var lamp in GetComponentsInChildren<LightObject>())
            ListFor(lamp.CarLightType)?.Add(lamp);
        Car = GetComponent<CarController>();
        InitSoftSwitch(MainLights);
        InitSoftSwitch(ReverseLights);
        InitSoftSwitch(BrakeLights);
        InitSoftSwitch(LeftTurnLights);
        InitSoftSwitch(RightTurnLights);
    }

    protected override void Update()
    {
        bool braking = Alive(_Car) && _Car!.CurrentBrake > 0f;
        if (braking == InBrake) return;
        InBrake = braking;
        SetActiveBrake(braking);
    }

    protected override void OnDestroy()
    {
        if (_Car is not null) _Car.OnChangeGearAction -= OnChangeGear;
    }

    void OnChangeGear(int gear) => SetActiveReverse(gear < 0);

    /// <summary>Toggles the main lights; a car without main lamps keeps its flag.</summary>
    public void SwitchMainLights()
    {
        if (MainLights.Count == 0) return;
        MainLightsIsOn = !MainLightsIsOn;
        SetActiveMainLights(MainLightsIsOn);
    }

    /// <summary>Commands the main lamps without touching <see cref="MainLightsIsOn"/>.</summary>
    public void SetActiveMainLights(bool value)
    {
        SwitchAll(MainLights, value);
        OnSetActiveLight.SafeInvoke(CarLightType.Main, value);
        Additional?.SetActiveMainLights(value);
    }

    public void SetActiveBrake(bool value)
    {
        SwitchAll(BrakeLights, value);
        OnSetActiveLight.SafeInvoke(CarLightType.Brake, value);
        Additional?.SetActiveBrake(value);
    }

    public void SetActiveReverse(bool value)
    {
        SwitchAll(ReverseLights, value);
        OnSetActiveLight.SafeInvoke(CarLightType.Reverse, value);
        Additional?.SetActiveReverse(value);
    }

    /// <summary>Selects a turn signal; selecting the one already blinking cancels it.</summary>
    public void TurnsEnable(TurnsStates state)
    {
        if (TurnsCotoutine is not null)
        {
            StopCoroutine(TurnsCotoutine);
            TurnsCotoutine = null;
        }
        SwitchAll(ActiveTurns, false);

        if (state == CurrentTurnsState)
        {
            if (state == TurnsStates.Left) OnSetActiveLight.SafeInvoke(CarLightType.TurnLeft, false);
            else if (state != TurnsStates.Off) OnSetActiveLight.SafeInvoke(CarLightType.TurnRight, false);
            CurrentTurnsState = TurnsStates.Off;
        }
        else
        {
            CurrentTurnsState = state;
            // Routines cannot run on an inactive object; the signal is remembered and stays dark.
            if (state != TurnsStates.Off && GameObject.ActiveInHierarchy) TurnsCotoutine = StartCoroutine(Blink(state));
        }

        Additional?.TurnsEnable(state);
    }

    /// <summary>Main, brake and reverse lights off and the turn signal cancelled.</summary>
    public void SwithOffAllLights()
    {
        SetActiveMainLights(false);
        SetActiveBrake(false);
        SetActiveReverse(false);
        TurnsEnable(TurnsStates.Off);
    }

    IEnumerator Blink(TurnsStates state)
    {
        if (state == TurnsStates.Left)
        {
            ActiveTurns = LeftTurnLights;
            OnSetActiveLight.SafeInvoke(CarLightType.TurnLeft, true);
        }
        else
        {
            ActiveTurns = state == TurnsStates.Right ? RightTurnLights : BothSides();
            OnSetActiveLight.SafeInvoke(CarLightType.TurnRight, true);
        }

        var wait = HalfRepeat();
        while (true)
        {
            SwitchAll(ActiveTurns, true);
            yield return wait;
            SwitchAll(ActiveTurns, false);
            yield return wait;
        }
    }

    List<LightObject> BothSides()
    {
        AlarmTurns.Clear();
        AlarmTurns.AddRange(LeftTurnLights);
        AlarmTurns.AddRange(RightTurnLights);
        return AlarmTurns;
    }

    WaitForSeconds HalfRepeat()
    {
        if (HalfRepeatWait is null || HalfRepeatWait.Seconds != TurnsSwitchHalfRepeatTime)
            HalfRepeatWait = new WaitForSeconds(TurnsSwitchHalfRepeatTime);
        return HalfRepeatWait;
    }

    List<LightObject>? ListFor(CarLightType type) => type switch
    {
        CarLightType.Main => MainLights,
        CarLightType.Brake => BrakeLights,
        CarLightType.TurnLeft => LeftTurnLights,
        CarLightType.TurnRight => RightTurnLights,
        CarLightType.Reverse => ReverseLights,
        _ => null,
    };

    static void SwitchAll(List<LightObject> lamps, bool value)
    {
        for (int i = 0; i < lamps.Count; i++)
            if (Alive(lamps[i])) lamps[i].Switch(value, false);
    }

    static void InitSoftSwitch(List<LightObject> lamps)
    {
        foreach (var lamp in lamps) lamp.TryInitSoftSwitch();
    }
}
