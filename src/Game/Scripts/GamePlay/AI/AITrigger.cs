namespace Vexa;

/// <summary>Marks a trigger volume that may switch a computer driver's boost on while its car is inside.</summary>
public class AITrigger : Behaviour
{
    /// <summary>Chance, 0..1, that a driver entering the volume turns boost on.</summary>
    public float BoostProbability;

    public bool Boost => BoostProbability > 0f;
}
