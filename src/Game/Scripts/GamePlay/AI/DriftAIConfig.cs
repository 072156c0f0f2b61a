namespace Vexa;

/// <summary>Settings of the drift driver's obstacle ray.</summary>
[Serializable]
public class DriftAIConfig
{
    /// <summary>Ray length in metres, and the distance scale for following.</summary>
    public float ObstacleHitDistance = 15f;
    /// <summary>Height of the ray origin in the car's frame, metres.</summary>
    public float HitPointHeight = 0.5f;
    /// <summary>Layers the ray hits.</summary>
    public int ObstacleHitMask = 256;
    /// <summary>Seconds between ray scans.</summary>
    public float HitDellayTime = 0.5f;
    /// <summary>Throttle that holds a slide in a bend once the tail is out; 0 lets the slide straighten.</summary>
    public float SlideThrottle = 0f;
}
