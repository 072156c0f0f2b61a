using Platform.Rendering;

namespace Vexa.Content.Levels.City;

/// <summary>The city's merged meshes and its materials, made once per layout.</summary>
internal sealed class CityAssets
{
    /// <summary>A signal head, the crossing it stands at and the signal group it shows.</summary>
    public readonly record struct SignalHead(int Junction, int Group, Spot Head);

    public required List<CityGeometry.Piece> Pieces { get; init; }
    public required List<SignalHead> Signals { get; init; }
    /// <summary>The lamp face each head shows, by state (red 0, amber 1, green 2).</summary>
    public required Mesh[] SignalFaces { get; init; }
    public required CityMaterials Materials { get; init; }

    public static CityAssets Create(CityLayout city) => new()
    {
        Pieces = CityGeometry.Build(city).ToMeshes(),
        Signals = BuildSignals(city),
        SignalFaces = [CityGeometry.SignalFace(0), CityGeometry.SignalFace(1), CityGeometry.SignalFace(2)],
        Materials = new CityMaterials(city.Park),
    };

    /// <summary>Heads that face drivers arriving along X belong to that road's group, the others to the roads along Z.</summary>
    static List<SignalHead> BuildSignals(CityLayout city)
    {
        var heads = new List<SignalHead>();
        foreach (var signal in city.Signals)
        {
            int i = (int)MathF.Round((signal.Position.X - CityLayout.RoadCenter(0)) / CityLayout.Pitch);
            int j = (int)MathF.Round((signal.Position.Z - CityLayout.RoadCenter(0)) / CityLayout.Pitch);
            var facing = Vector3.Transform(Vector3.UnitZ, signal.Rotation);
            int group = MathF.Abs(facing.X) > 0.5f ? CityTrafficNetwork.AlongXGroup : CityTrafficNetwork.AlongZGroup;
            heads.Add(new SignalHead(CityTrafficNetwork.Index(i, j), group, signal));
        }
        return heads;
    }
}
