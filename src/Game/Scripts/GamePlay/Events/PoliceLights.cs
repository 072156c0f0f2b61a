namespace Vexa;

/// <summary>Switches a police car's flashers on once its lighting has gathered its lamps (after every start-up), and keeps them on.</summary>
public class PoliceLights : Behaviour
{
    CarLighting? lighting;

    protected override void Start() => lighting = GetComponent<CarLighting>();

    protected override void Update()
    {
        if (lighting is not null && lighting.CurrentTurnsState != TurnsStates.Alarm) lighting.TurnsEnable(TurnsStates.Alarm);
    }
}
