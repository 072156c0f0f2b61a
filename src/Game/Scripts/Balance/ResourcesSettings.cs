namespace Vexa.GameBalance;

/// <summary>Templates that components instantiate.</summary>
public sealed class ResourcesSettings : ISharedAsset
{
    /// <summary>Player controller for console and desktop.</summary>
    public PlayerController? PlayerControllerPrefab;
    public PlayerController? PlayerControllerPrefab_ForMobile;
    /// <summary>Created when a scene lacks a ground-detection service.</summary>
    public GroundDetection? DefaultGroundDetection;
}
