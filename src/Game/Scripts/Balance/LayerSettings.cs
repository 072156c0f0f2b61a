namespace Vexa.GameBalance;

/// <summary>Layer masks for scene authors; not reachable from the root settings.</summary>
public sealed class LayerSettings : ISharedAsset
{
    public int ResetCarTrigger;
    public int RoadMask;
    public int VehicleMask;
}
