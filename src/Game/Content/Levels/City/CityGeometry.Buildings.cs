using Platform.Rendering;

namespace Vexa.Content.Levels.City;

internal sealed partial class CityGeometry
{
    /// <summary>One tile of a facade texture is one window bay of one storey.</summary>
    public const float BayWidth = 3f;

    static readonly CityMaterial[] Facades = [CityMaterial.Facade0, CityMaterial.Facade1, CityMaterial.Facade2, CityMaterial.Facade3];

    /// <summary>Four walls tiled with whole window bays, a flat roof, and a stair house on the larger roofs.</summary>
    void AddBuilding(Building building)
    {
        var area = building.Footprint;
        var facade = At(Facades[building.Style % Facades.Length], area);
        // A slight per-building shade keeps neighbours of the same style apart.
        float shade = 0.85f + 0.15f * Hash(area.MinX, area.MinZ);
        var tint = new Color(shade, shade, shade);
        float storeys = building.Height / CityLayout.StoreyHeight;
        // Street-level buildings get shop windows on their ground storey; towers on podiums start with offices.
        bool shops = building.Base < CityLayout.CurbHeight + 0.01f;
        float firstStorey = shops ? 1f : 0f;
        var shopfront = shops ? At(CityMaterial.Shopfront, area) : null;
        var corners = new Vector3[]
        {
            new(area.MinX, 0f, area.MinZ), new(area.MaxX, 0f, area.MinZ), new(area.MaxX, 0f, area.MaxZ), new(area.MinX, 0f, area.MaxZ),
        };
        var center = new Vector3(area.Center.X, 0f, area.Center.Y);
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            float bays = MathF.Max(1f, MathF.Round(Vector3.Distance(a, b) / BayWidth));
            var outward = Vector3.Normalize((a + b) * 0.5f - center);
            var low = Vector3.UnitY * (building.Base + firstStorey * CityLayout.StoreyHeight);
            var high = Vector3.UnitY * building.Top;
            facade.Quad(a + low, b + low, b + high, a + high, new(0f, firstStorey), new(bays, firstStorey), new(bays, storeys), new(0f, storeys), outward, tint);
            if (shopfront is null) continue;
            var ground = Vector3.UnitY * building.Base;
            shopfront.Quad(a + ground, b + ground, b + low, a + low, new(0f, 0f), new(bays, 0f), new(bays, 1f), new(0f, 1f), outward, Color.White);
        }

        var roof = At(CityMaterial.Roof, area);
        // Roofs differ in felt and gravel: some warmer, some darker.
        float warmth = Hash(area.MaxX, area.MaxZ);
        var roofTint = new Color(0.8f + 0.3f * warmth, 0.8f + 0.2f * warmth, 0.85f + 0.1f * warmth) * shade;
        roof.Ground(area, building.Top, 4f, roofTint with { A = 1f });
        if (area.Width > 14f && area.Depth > 14f)
        {
            var house = Area.Around(area.Center.X + area.Width * 0.15f, area.Center.Y - area.Depth * 0.1f, 4f, 3f);
            roof.Box(new(house.MinX, building.Top, house.MinZ), new(house.MaxX, building.Top + 2.6f, house.MaxZ), 2f, Color.White);
        }
    }

    /// <summary>A repeatable 0..1 value from a position, for variation that needs no random stream.</summary>
    static float Hash(float x, float z)
    {
        uint h = (uint)(int)MathF.Round(x * 10f) * 73856093u ^ (uint)(int)MathF.Round(z * 10f) * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }
}
