namespace Vexa;

public enum TurnsStates
{
    Off = 0,
    Left = 1,
    Right = 2,
    Alarm = 3,
}

/// <summary>Placeholder: the car's lamps land with car lighting; the player input already calls these.</summary>
public class CarLighting : Behaviour
{
    public bool MainLightsIsOn { get; private set; }
    public TurnsStates CurrentTurnsState { get; private set; }

    public virtual void SwitchMainLights() => MainLightsIsOn = !MainLightsIsOn;

    public virtual void TurnsEnable(TurnsStates state) => CurrentTurnsState = state;
}
