namespace Vexa.Content.Levels.City;

/// <summary>
/// The physics layers the city sorts its ground into: "Road" for carriageways and car parks, "Ground" for sidewalks,
/// lots, verges and the park. Named on first use in the first free user layer, unless the game named them already.
/// </summary>
public static class CityLayers
{
    public const string RoadName = "Road";
    public const string GroundName = "Ground";
    /// <summary>Layers below this are the engine's own.</summary>
    const int FirstUserLayer = 8;

    public static int Road => Ensure(RoadName);
    public static int Ground => Ensure(GroundName);
    public static int DrivableMask => Layers.Mask(Road) | Layers.Mask(Ground);

    /// <summary>The layer of that name, naming the first free user layer for it when none has it.</summary>
    internal static int Ensure(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer >= 0) return layer;
        for (int i = FirstUserLayer; i < Layers.Count; i++)
        {
            if (Layers.LayerToName(i).Length > 0) continue;
            Layers.SetName(i, name);
            return i;
        }
        Log.Error("No free layer for '{0}'; the city uses Default", name);
        return Layers.Default;
    }
}
