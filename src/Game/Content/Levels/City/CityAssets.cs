using Platform.Rendering;

namespace Vexa.Content.Levels.City;

/// <summary>The city's merged meshes and its materials, made once per layout.</summary>
internal sealed class CityAssets
{
    /// <summary>The lamp faces of a crossing's signal heads, one mesh per pair of its two groups' states.</summary>
    public readonly record struct SignalFaces(int Junction, Mesh[] States);

    public required List<CityGeometry.Piece> Pieces { get; init; }
    public required List<SignalFaces> Signals { get; init; }
    public required CityMaterials Materials { get; init; }

    public static CityAssets Create(CityLayout city) => new()
    {
        Pieces = CityGeometry.Build(city).ToMeshes(),
        Signals = BuildSignals(city),
        Materials = new CityMaterials(city.Park),
    };

    /// <summary>Heads that face drivers arriving along X belong to that road's group, the others to the roads along Z.</summary>
    static List<SignalFaces> BuildSignals(CityLayout city)
    {
        var groups = new Dictionary<(int Junction, int Group), List<Spot>>();
        foreach (var signal in city.Signals)
        {
            int i = (int)MathF.Round((signal.Position.X - CityLayout.RoadCenter(0)) / CityLayout.Pitch);
            int j = (int)MathF.Round((signal.Position.Z - CityLayout.RoadCenter(0)) / CityLayout.Pitch);
            var facing = Vector3.Transform(Vector3.UnitZ, signal.Rotation);
            int group = MathF.Abs(facing.X) > 0.5f ? CityTrafficNetwork.AlongXGroup : CityTrafficNetwork.AlongZGroup;
            var key = (CityTrafficNetwork.Index(i, j), group);
            if (!groups.TryGetValue(key, out var heads)) groups[key] = heads = new List<Spot>();
            heads.Add(signal);
        }
        var faces = new List<SignalFaces>();
        for (int junction = 0; junction < CityLayout.RoadLines * CityLayout.RoadLines; junction++)
        {
            var states = new Mesh[SignalLamps.StatesPerGroup * SignalLamps.StatesPerGroup];
            for (int state = 0; state < states.Length; state++)
            {
                var batch = new MeshBatch();
                for (int group = 0; group < 2; group++)
                {
                    if (!groups.TryGetValue((junction, group), out var heads)) continue;
                    int shown = group == 0 ? state / SignalLamps.StatesPerGroup : state % SignalLamps.StatesPerGroup;
                    foreach (var head in heads) CityGeometry.SignalFace(batch, head, shown);
                }
                states[state] = batch.ToMesh($"Signal faces {junction}.{state}");
            }
            faces.Add(new SignalFaces(junction, states));
        }
        return faces;
    }
}
