using Platform.Rendering;

namespace Vexa.Content.Levels.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into merged meshes: batches per material and per district (a square of one
/// block with half the roads round it, 16 in all), so the districts behind the camera are culled and the far ones
/// can show less detail; a material with little geometry is drawn together over several districts or the whole
/// city, so the city draws in a few dozen calls.
/// </summary>
internal sealed partial class CityGeometry
{
    /// <summary>Lines and paint float this far above what they are painted on.</summary>
    const float PaintLift = 0.02f;
    public const float WallHeight = 1.2f;
    public const float WallThickness = 0.8f;

    readonly Dictionary<(CityMaterial Material, int District), List<MeshBatch>> batches = new();

    public readonly record struct Piece(CityMaterial Material, int District, Mesh Mesh);

    public static CityGeometry Build(CityLayout city)
    {
        var geometry = new CityGeometry();
        geometry.AddGround();
        geometry.AddRoadMarkings();
        foreach (var block in city.Blocks) geometry.AddBlock(block);
        foreach (var bay in city.ParkingBays) geometry.AddParkingBay(bay);
        foreach (var building in city.Buildings) geometry.AddBuilding(building);
        foreach (var lamp in city.Lamps) geometry.AddLamp(lamp);
        foreach (var signal in city.Signals) geometry.AddSignal(signal);
        foreach (var tree in city.Trees) geometry.AddTree(tree);
        foreach (var ramp in city.Ramps) geometry.AddRamp(ramp);
        geometry.AddPark(city.Park);
        return geometry;
    }

    /// <summary>A draw costs the software renderer more than a few hundred triangles do, so a material's districts
    /// are drawn together in squares of 2x2 or all 4x4 until its pieces have at least this many.</summary>
    const int MinTrianglesPerPiece = 600;

    /// <summary>Every non-empty batch as a mesh, named after its material and the first district it covers.</summary>
    public List<Piece> ToMeshes()
    {
        var pieces = new List<Piece>();
        var materials = new List<CityMaterial>();
        foreach (var (material, _) in batches.Keys)
            if (!materials.Contains(material)) materials.Add(material);
        foreach (var material in materials)
        {
            int cell = CellFor(material);
            var merged = new Dictionary<int, List<MeshBatch>>();
            for (int district = 0; district < CityLayout.BlocksPerSide * CityLayout.BlocksPerSide; district++)
            {
                if (!batches.TryGetValue((material, district), out var list)) continue;
                int x = district % CityLayout.BlocksPerSide / cell, z = district / CityLayout.BlocksPerSide / cell;
                int square = (x + z * CityLayout.BlocksPerSide) * cell;
                if (!merged.TryGetValue(square, out var into)) merged[square] = into = new List<MeshBatch>();
                foreach (var batch in list)
                {
                    if (batch.IsEmpty) continue;
                    if (into.Count == 0 || into[^1].VertexCount + batch.VertexCount > MeshBatch.MaxVertices) into.Add(new MeshBatch());
                    into[^1].Absorb(batch);
                }
            }
            foreach (var (square, list) in merged)
                for (int i = 0; i < list.Count; i++)
                    pieces.Add(new Piece(material, square, list[i].ToMesh($"City {material} {square}.{i}")));
        }
        return pieces;
    }

    /// <summary>Districts a side of one of the material's pieces spans: the smallest square whose pieces average
    /// <see cref="MinTrianglesPerPiece"/>.</summary>
    int CellFor(CityMaterial material)
    {
        int triangles = 0, districts = 0;
        foreach (var ((m, _), list) in batches)
        {
            if (m != material) continue;
            districts++;
            foreach (var batch in list) triangles += batch.TriangleCount;
        }
        int cell = 1;
        while (cell < CityLayout.BlocksPerSide && triangles < MinTrianglesPerPiece * Math.Max(1, districts / (cell * cell))) cell *= 2;
        return cell;
    }

    public static int DistrictOf(float x, float z)
    {
        int Cell(float v) => Math.Clamp((int)MathF.Floor((v + CityLayout.HalfSize) / CityLayout.Pitch), 0, CityLayout.BlocksPerSide - 1);
        return Cell(x) + Cell(z) * CityLayout.BlocksPerSide;
    }

    /// <summary>The batch for geometry of <paramref name="material"/> around (x, z); a full batch is followed by a new one.</summary>
    MeshBatch At(CityMaterial material, float x, float z)
    {
        var key = (material, DistrictOf(x, z));
        if (!batches.TryGetValue(key, out var list)) batches[key] = list = new List<MeshBatch>();
        if (list.Count == 0 || list[^1].VertexCount > MeshBatch.MaxVertices) list.Add(new MeshBatch());
        return list[^1];
    }

    MeshBatch At(CityMaterial material, Area area) => At(material, area.Center.X, area.Center.Y);

    /// <summary>Asphalt on the road grid, the outer sidewalk with its kerb, grass beyond, and the wall.</summary>
    void AddGround()
    {
        const float h = CityLayout.HalfSize, s = CityLayout.SidewalkWidth, e = CityLayout.HalfExtent, y = CityLayout.CurbHeight;
        // Roads along X in pieces, one per district; roads along Z between them. Nothing
        // is laid under the blocks, which would only be drawn over.
        for (int line = 0; line < CityLayout.RoadLines; line++)
        {
            var alongX = CityLayout.RoadStrip(line, alongX: true);
            for (int cell = 0; cell < CityLayout.BlocksPerSide; cell++)
            {
                // One piece per district, crossings included.
                var part = alongX with
                {
                    MinX = cell == 0 ? alongX.MinX : -CityLayout.HalfSize + cell * CityLayout.Pitch,
                    MaxX = cell == CityLayout.BlocksPerSide - 1 ? alongX.MaxX : -CityLayout.HalfSize + (cell + 1) * CityLayout.Pitch,
                };
                At(CityMaterial.Asphalt, part).Ground(part, 0f, 8f, Color.White);
            }
            var alongZ = CityLayout.RoadStrip(line, alongX: false);
            for (int stretch = 0; stretch < CityLayout.BlocksPerSide; stretch++)
            {
                var piece = alongZ with
                {
                    MinZ = CityLayout.RoadCenter(stretch) + CityLayout.RoadWidth * 0.5f,
                    MaxZ = CityLayout.RoadCenter(stretch + 1) - CityLayout.RoadWidth * 0.5f,
                };
                At(CityMaterial.Asphalt, piece).Ground(piece, 0f, 8f, Color.White);
            }
        }
        foreach (var strip in RingStrips(h, h + s)) At(CityMaterial.Sidewalk, strip).Ground(strip, y, 2f, Color.White);
        // The verge and the fields beyond the wall are one sheet of grass; the wall stands on it.
        foreach (var strip in RingStrips(h + s, CityLayout.HalfFields)) At(CityMaterial.Grass, strip).Ground(strip, y, 6f, Color.White);
        foreach (var strip in RingStrips(e, e + WallThickness))
            At(CityMaterial.Wall, strip).Box(new(strip.MinX, y, strip.MinZ), new(strip.MaxX, y + WallHeight, strip.MaxZ), 2f, Color.White);

        // The outer sidewalk's kerb looks inwards, onto the road grid.
        Vector3[] corners = [new(-h, 0f, -h), new(h, 0f, -h), new(h, 0f, h), new(-h, 0f, h)];
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            At(CityMaterial.Curb, (a.X + b.X) * 0.5f, (a.Z + b.Z) * 0.5f).Wall(a, b, 0f, y, 2f, -Vector3.Normalize(a + b), Color.White);
        }
    }

    /// <summary>The square ring between half-sizes <paramref name="inner"/> and <paramref name="outer"/> as four strips.</summary>
    public static Area[] RingStrips(float inner, float outer) =>
    [
        new(-outer, -outer, outer, -inner),
        new(-outer, inner, outer, outer),
        new(-outer, -inner, -inner, inner),
        new(inner, -inner, outer, inner),
    ];

    /// <summary>Kerb faces all round, a kerb-stone edge and the sidewalk on top, and the lot inside.</summary>
    void AddBlock(CityBlock block)
    {
        var area = block.Area;
        float y = CityLayout.CurbHeight;
        var walls = At(CityMaterial.Curb, area);
        walls.Walls(area, 0f, y, 2f, Color.White);

        const float stone = 0.3f;
        foreach (var strip in RingStripsOf(area, stone)) walls.Ground(strip, y, 1f, Color.White);
        var walk = At(CityMaterial.Sidewalk, area);
        foreach (var strip in RingStripsOf(area.Inset(stone), CityLayout.SidewalkWidth - stone)) walk.Ground(strip, y, 2f, Color.White);

        switch (block.Kind)
        {
            case BlockKind.Buildings: At(CityMaterial.Paving, area).Ground(block.Lot, y, 3f, Color.White); break;
            case BlockKind.Parking: At(CityMaterial.Asphalt, area).Ground(block.Lot, y, 8f, Color.White); break;
            case BlockKind.Park: break; // its lot is its terrain, built apart
        }
    }

    /// <summary>The ring of width <paramref name="width"/> just inside <paramref name="area"/>'s edge, as four strips.</summary>
    public static Area[] RingStripsOf(Area area, float width) =>
    [
        new(area.MinX, area.MinZ, area.MaxX, area.MinZ + width),
        new(area.MinX, area.MaxZ - width, area.MaxX, area.MaxZ),
        new(area.MinX, area.MinZ + width, area.MinX + width, area.MaxZ - width),
        new(area.MaxX - width, area.MinZ + width, area.MaxX, area.MaxZ - width),
    ];
}
