namespace Vexa;

/// <summary>Settings of the pursuit driver: how far it sees and how often it looks.</summary>
[Serializable]
public class PursuitAIConfig
{
    /// <summary>Layers the sight ray hits; the target's layer must be among them.</summary>
    public int ObstacleHitMask = 179457;
    /// <summary>Height added to the sight ray's origin, metres.</summary>
    public float HitPointHeight = 0.5f;
    /// <summary>Length of the sight ray, metres.</summary>
    public float VisibilityArea = 150f;
    /// <summary>Within this distance the target is spotted whatever lies between, metres.</summary>
    public float VisibilityAreaIgnoreObstacle = 30f;
    /// <summary>Seconds between sight checks.</summary>
    public float HitDellayTime = 5f;
}
