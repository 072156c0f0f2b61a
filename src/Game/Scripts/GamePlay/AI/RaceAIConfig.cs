namespace Vexa;

/// <summary>Settings of the race driver: following, overtaking and its obstacle rays.</summary>
[Serializable]
public class RaceAIConfig
{
    /// <summary>0: match the speed of a car ahead; 1: ignore it. Range 0..1.</summary>
    public float Aggressiveness = 0.5f;
    /// <summary>Length of the front corner rays, metres; also the distance scale for following and offset urgency.</summary>
    public float ObstacleHitDistance = 15f;
    /// <summary>Height of the ray origins in the car's frame, metres.</summary>
    public float HitPointHeight = 0.5f;
    /// <summary>Layers the rays hit.</summary>
    public int ObstacleHitMask = 256;
    /// <summary>Metres per second of sideways offset change at full urgency.</summary>
    public float ChangeHorizontalOffsetSpeed = 3f;
    /// <summary>How far outside the car's half width the front corner rays start, metres.</summary>
    public float OffsetForMainHitPoints = 0.7f;
    /// <summary>Inward slant of the front corner rays.</summary>
    public float OffsetForMainHitDirections = 0.8f;
    /// <summary>How far outside the car's half width the side rays start, metres.</summary>
    public float OffsetForAdditionalHitPoints = 1.2f;
    /// <summary>Seconds between front ray scans.</summary>
    public float MainHitDellayTime = 0.4f;
    /// <summary>Seconds between side ray scans.</summary>
    public float AdditionalHitDellayTime = 0.6f;
    /// <summary>Pedal per share of speed the car is off its desired speed; 1 eases toward it, more floors it.</summary>
    public float PedalGain = 1f;
}
