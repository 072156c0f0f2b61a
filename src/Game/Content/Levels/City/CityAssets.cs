namespace Vexa.Content.Levels.City;

/// <summary>The city's merged meshes and its materials, made once per layout.</summary>
internal sealed class CityAssets
{
    public required List<CityGeometry.Piece> Pieces { get; init; }
    public required CityMaterials Materials { get; init; }

    public static CityAssets Create(CityLayout city) => new()
    {
        Pieces = CityGeometry.Build(city).ToMeshes(),
        Materials = new CityMaterials(city.Park),
    };
}
