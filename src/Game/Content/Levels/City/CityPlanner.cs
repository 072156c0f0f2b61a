namespace Vexa.Content.Levels.City;

/// <summary>
/// Fills a <see cref="CityLayout"/> from a seed: which block is what, the buildings on each block, street lamps and
/// trees, the parking lot with its ramps, the park. A private generator keeps the game's shared random stream
/// untouched, so the same seed always gives the same city.
/// </summary>
internal static class CityPlanner
{
    public static readonly (int Column, int Row) ParkBlock = (1, 2);
    public static readonly (int Column, int Row) ParkingBlock = (2, 1);

    /// <summary>The blank band under a storey's windows, so the roof edge shows wall, not a cut window.</summary>
    const float Parapet = CityLayout.StoreyHeight * 0.2f;
    const float LampFromCurb = 0.6f;
    const float TreeFromCurb = 1.8f;

    public static CityLayout Plan(int seed)
    {
        var random = new Random(seed);
        var city = new CityLayout(seed);
        for (int row = 0; row < CityLayout.BlocksPerSide; row++)
            for (int column = 0; column < CityLayout.BlocksPerSide; column++)
                city.Blocks.Add(new CityBlock(column, row, KindOf(column, row), CityLayout.BlockArea(column, row)));

        foreach (var block in city.Blocks)
        {
            switch (block.Kind)
            {
                case BlockKind.Buildings: PlaceBuildings(city, block, random); break;
                case BlockKind.Parking: PlaceParking(city, block); break;
                case BlockKind.Park: PlacePark(city, block, random); break;
            }
        }
        PlaceStreetFurniture(city, random);
        PlaceVergeTrees(city, random);
        PlaceSignals(city);
        CityRoute.Build(city);
        return city;
    }

    static BlockKind KindOf(int column, int row)
        => (column, row) == ParkBlock ? BlockKind.Park
         : (column, row) == ParkingBlock ? BlockKind.Parking
         : BlockKind.Buildings;

    /// <summary>The lot is cut into 2-3 by 2-3 plots; most get a building (taller towards the centre), a few a small square with trees.</summary>
    static void PlaceBuildings(CityLayout city, CityBlock block, Random random)
    {
        var lot = block.Lot;
        var xCuts = Cuts(lot.MinX, lot.MaxX, random.Next(2, 4), random);
        var zCuts = Cuts(lot.MinZ, lot.MaxZ, random.Next(2, 4), random);
        var center = lot.Center;
        float centrality = 1f - Math.Clamp(center.Length() / (CityLayout.HalfSize * 1.1f), 0f, 1f);
        float typicalHeight = 12f + 48f * centrality * centrality;
        int plots = (xCuts.Length - 1) * (zCuts.Length - 1);
        int squares = 0;

        for (int i = 0; i + 1 < xCuts.Length; i++)
        {
            for (int j = 0; j + 1 < zCuts.Length; j++)
            {
                var plot = new Area(xCuts[i], zCuts[j], xCuts[i + 1], zCuts[j + 1]);
                if (squares == 0 && plots > 4 && random.NextSingle() < 0.2f)
                {
                    squares++;
                    PlaceSquareTrees(city, plot, random);
                    continue;
                }
                // Wider gaps between neighbours than towards the street, so alleys open between buildings.
                var footprint = new Area(
                    plot.MinX + Setback(i == 0, random), plot.MinZ + Setback(j == 0, random),
                    plot.MaxX - Setback(i + 2 == xCuts.Length, random), plot.MaxZ - Setback(j + 2 == zCuts.Length, random));
                float height = Floors(typicalHeight * (0.5f + random.NextSingle()));
                int style = random.Next(CityLayout.FacadeStyles);
                if (height > 30f && random.NextSingle() < 0.5f)
                {
                    float podium = Floors(8f + 8f * random.NextSingle());
                    city.Buildings.Add(new Building(footprint, CityLayout.CurbHeight, podium, style));
                    var tower = footprint.Inset(MathF.Min(footprint.Width, footprint.Depth) * (0.12f + 0.1f * random.NextSingle()));
                    city.Buildings.Add(new Building(tower, CityLayout.CurbHeight + podium, height - podium, random.Next(CityLayout.FacadeStyles)));
                }
                else city.Buildings.Add(new Building(footprint, CityLayout.CurbHeight, height, style));
            }
        }
    }

    /// <summary>Plot edges: the two ends plus evenly spaced cuts nudged by up to 12% of a plot.</summary>
    static float[] Cuts(float min, float max, int count, Random random)
    {
        var cuts = new float[count + 1];
        float step = (max - min) / count;
        for (int i = 0; i <= count; i++)
            cuts[i] = min + step * i + (i > 0 && i < count ? (random.NextSingle() - 0.5f) * 0.24f * step : 0f);
        return cuts;
    }

    static float Setback(bool streetSide, Random random)
        => streetSide ? 0.5f + 1.5f * random.NextSingle() : 1.5f + 2f * random.NextSingle();

    /// <summary>Whole storeys plus a parapet, at least three storeys.</summary>
    static float Floors(float height) => MathF.Max(3f, MathF.Round(height / CityLayout.StoreyHeight)) * CityLayout.StoreyHeight + Parapet;

    static void PlaceSquareTrees(CityLayout city, Area plot, Random random)
    {
        var inner = plot.Inset(4f);
        for (float x = inner.MinX; x <= inner.MaxX; x += 8f)
            for (float z = inner.MinZ; z <= inner.MaxZ; z += 8f)
                city.Trees.Add(new Tree(new Vector3(x, CityLayout.CurbHeight, z), 0.8f + 0.5f * random.NextSingle()));
    }

    /// <summary>Four rows of bays on the low-Z half of the lot, three ramps of rising size on the other half.</summary>
    static void PlaceParking(CityLayout city, CityBlock block)
    {
        const float bayWidth = 2.6f, bayDepth = 5.2f, aisle = 7f;
        var lot = block.Lot;
        float y = CityLayout.CurbHeight;
        // Row start (the bay's back edge) and the direction the bays open towards.
        (float Back, float Facing)[] rows =
        [
            (lot.MinZ + 1f, 1f),
            (lot.MinZ + 1f + bayDepth * 2f + aisle, -1f),
            (lot.MinZ + 1f + bayDepth * 2f + aisle, 1f),
            (lot.MinZ + 1f + bayDepth * 4f + aisle * 2f, -1f),
        ];
        int bays = (int)((lot.Width - 4f) / bayWidth);
        float firstX = lot.Center.X - (bays - 1) * bayWidth * 0.5f;
        foreach (var (back, facing) in rows)
        {
            float centerZ = back + facing * bayDepth * 0.5f;
            float yaw = facing > 0f ? 0f : 180f;
            for (int b = 0; b < bays; b++)
                city.ParkingBays.Add(new Spot(new Vector3(firstX + b * bayWidth, y, centerZ), yaw));
        }

        float rampFootZ = lot.MinZ + 1f + bayDepth * 4f + aisle * 3f;
        city.Ramps.Add(new Ramp(new Vector3(lot.MinX + 16f, y, rampFootZ), 0f, 5f, 4f, 0.6f));
        city.Ramps.Add(new Ramp(new Vector3(lot.Center.X, y, rampFootZ), 0f, 8f, 4.5f, 1.4f));
        city.Ramps.Add(new Ramp(new Vector3(lot.MaxX - 16f, y, rampFootZ), 0f, 12f, 5f, 2.4f));
    }

    /// <summary>The park's ground, with trees scattered on its grass away from the paths and the sand.</summary>
    static void PlacePark(CityLayout city, CityBlock block, Random random)
    {
        var park = ParkGround.Generate(block.Lot, random);
        city.Park = park;
        var inner = block.Lot.Inset(3f);
        for (int attempt = 0, planted = 0; attempt < 200 && planted < 28; attempt++)
        {
            float x = inner.MinX + inner.Width * random.NextSingle();
            float z = inner.MinZ + inner.Depth * random.NextSingle();
            if (!GrassAround(park, x, z, 3.5f)) continue;
            city.Trees.Add(new Tree(new Vector3(x, park.HeightAt(x, z), z), 0.9f + 0.6f * random.NextSingle()));
            planted++;
        }
    }

    static bool GrassAround(ParkGround park, float x, float z, float radius)
        => park.LayerAt(x, z) == ParkGround.Grass
        && park.LayerAt(x + radius, z) == ParkGround.Grass && park.LayerAt(x - radius, z) == ParkGround.Grass
        && park.LayerAt(x, z + radius) == ParkGround.Grass && park.LayerAt(x, z - radius) == ParkGround.Grass;

    /// <summary>
    /// Along both sides of every stretch of road between two crossings: three lamps facing the road, and two street
    /// trees between them on the building blocks' sidewalks (some left out).
    /// </summary>
    static void PlaceStreetFurniture(CityLayout city, Random random)
    {
        float[] lampsAt = [15f, 45f, 75f];
        float[] treesAt = [30f, 60f];
        for (int line = 0; line < CityLayout.RoadLines; line++)
        {
            foreach (bool alongX in (bool[])[true, false])
            {
                for (int stretch = 0; stretch < CityLayout.BlocksPerSide; stretch++)
                {
                    float start = CityLayout.RoadCenter(stretch) + CityLayout.RoadWidth * 0.5f;
                    foreach (int side in (int[])[-1, 1])
                    {
                        float curb = CityLayout.RoadCenter(line) + side * CityLayout.RoadWidth * 0.5f;
                        // The lamp faces back across the road: towards -side on the cross axis.
                        float yaw = alongX ? (side > 0 ? 180f : 0f) : (side > 0 ? -90f : 90f);
                        foreach (float along in lampsAt)
                            city.Lamps.Add(new Spot(Place(alongX, start + along, curb + side * LampFromCurb), yaw));
                        if (!LinedWithTrees(city, line, alongX, stretch, side)) continue;
                        foreach (float along in treesAt)
                        {
                            if (random.NextSingle() < 0.25f) continue;
                            city.Trees.Add(new Tree(Place(alongX, start + along, curb + side * TreeFromCurb), 0.7f + 0.4f * random.NextSingle()));
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// At every crossing, one signal per road that arrives there, on the corner at the drivers' near right and
    /// facing them (traffic keeps right: heading +X the right-hand side is -Z).
    /// </summary>
    static void PlaceSignals(CityLayout city)
    {
        const float corner = CityLayout.RoadWidth * 0.5f + LampFromCurb;
        for (int i = 0; i < CityLayout.RoadLines; i++)
        {
            for (int j = 0; j < CityLayout.RoadLines; j++)
            {
                var crossing = new Vector3(CityLayout.RoadCenter(i), CityLayout.CurbHeight, CityLayout.RoadCenter(j));
                if (i > 0) city.Signals.Add(new Spot(crossing + new Vector3(-corner, 0f, -corner), -90f));
                if (i < CityLayout.RoadLines - 1) city.Signals.Add(new Spot(crossing + new Vector3(corner, 0f, corner), 90f));
                if (j > 0) city.Signals.Add(new Spot(crossing + new Vector3(corner, 0f, -corner), 180f));
                if (j < CityLayout.RoadLines - 1) city.Signals.Add(new Spot(crossing + new Vector3(-corner, 0f, corner), 0f));
            }
        }
    }

    /// <summary>A loose belt of trees along the middle of the verge, so the city ends in green, not at a bare wall.</summary>
    static void PlaceVergeTrees(CityLayout city, Random random)
    {
        const float inner = CityLayout.HalfSize + CityLayout.SidewalkWidth;
        const float middle = (inner + CityLayout.HalfExtent) * 0.5f;
        const float spread = CityLayout.VergeWidth * 0.3f;
        foreach (bool alongX in (bool[])[true, false])
        {
            foreach (int side in (int[])[-1, 1])
            {
                for (float along = -CityLayout.HalfExtent + 6f; along < CityLayout.HalfExtent - 6f; along += 9f + 6f * random.NextSingle())
                {
                    float across = side * (middle + spread * (random.NextSingle() * 2f - 1f));
                    city.Trees.Add(new Tree(Place(alongX, along, across), 0.9f + 0.6f * random.NextSingle()));
                }
            }
        }
    }

    static Vector3 Place(bool alongX, float along, float across)
        => alongX ? new Vector3(along, CityLayout.CurbHeight, across) : new Vector3(across, CityLayout.CurbHeight, along);

    /// <summary>Street trees stand on building blocks and the outer ring, not in front of the park or the parking lot.</summary>
    static bool LinedWithTrees(CityLayout city, int line, bool alongX, int stretch, int side)
    {
        int across = side > 0 ? line : line - 1;
        if (across < 0 || across >= CityLayout.BlocksPerSide) return true;
        var block = alongX ? city.Block(stretch, across) : city.Block(across, stretch);
        return block.Kind == BlockKind.Buildings;
    }
}
