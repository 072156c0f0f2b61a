namespace Vexa;

/// <summary>Placeholder: the path-following computer drivers land with the AI; the player input leaves them in charge.</summary>
public class PositioningAIControl : Behaviour, ICarControl
{
    public float Acceleration { get; protected set; }
    public float BrakeReverse { get; protected set; }
    public float Horizontal { get; protected set; }
    public float Pitch { get; protected set; }
    public bool HandBrake { get; protected set; }
    public bool Boost { get; protected set; }
}
