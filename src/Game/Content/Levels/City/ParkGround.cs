namespace Vexa.Content.Levels.City;

/// <summary>
/// The park's rolling ground and its paint: grass everywhere, a dirt ring path with spokes to the sidewalks and a dirt
/// hill in the middle, and a sand pit. Heights and paint weights are plain grids; the scene turns them into a terrain.
/// </summary>
public sealed class ParkGround
{
    public const int Grass = 0, Dirt = 1, Sand = 2, LayerCount = 3;
    /// <summary>Height samples per side (cells + 1).</summary>
    public const int HeightResolution = 65;
    public const int PaintResolution = 64;
    public const float MaxHeight = 3f;
    const float PathHalfWidth = 2.2f;
    const float EdgeFlat = 3f, EdgeRise = 9f;

    public Area Area { get; }
    /// <summary>Normalised 0..1 heights of <see cref="MaxHeight"/>, indexed [z, x].</summary>
    public float[,] Heights { get; } = new float[HeightResolution, HeightResolution];
    /// <summary>Layer weights summing to 1 per cell, indexed [z, x, layer].</summary>
    public float[,,] Paint { get; } = new float[PaintResolution, PaintResolution, LayerCount];

    /// <summary>The terrain's corner: the lot's low corner at sidewalk height.</summary>
    public Vector3 Corner => new(Area.MinX, CityLayout.CurbHeight, Area.MinZ);

    readonly Vector2 sandCenter;
    readonly float sandRadius;
    readonly Vector2 noiseOffset;

    ParkGround(Area area, Random random)
    {
        Area = area;
        sandCenter = new Vector2(area.Width * (0.72f + 0.08f * random.NextSingle()), area.Depth * (0.2f + 0.08f * random.NextSingle()));
        sandRadius = 7f + 2f * random.NextSingle();
        noiseOffset = new Vector2(random.NextSingle() * 100f, random.NextSingle() * 100f);
    }

    public static ParkGround Generate(Area area, Random random)
    {
        var park = new ParkGround(area, random);
        park.FillHeights();
        park.FillPaint();
        return park;
    }

    /// <summary>World height of the ground at a world point inside the park (bilinear between samples).</summary>
    public float HeightAt(float x, float z)
    {
        float gx = Math.Clamp((x - Area.MinX) / Area.Width, 0f, 1f) * (HeightResolution - 1);
        float gz = Math.Clamp((z - Area.MinZ) / Area.Depth, 0f, 1f) * (HeightResolution - 1);
        int x0 = Math.Min((int)gx, HeightResolution - 2), z0 = Math.Min((int)gz, HeightResolution - 2);
        float fx = gx - x0, fz = gz - z0;
        float near = Heights[z0, x0] + (Heights[z0, x0 + 1] - Heights[z0, x0]) * fx;
        float far = Heights[z0 + 1, x0] + (Heights[z0 + 1, x0 + 1] - Heights[z0 + 1, x0]) * fx;
        return Corner.Y + (near + (far - near) * fz) * MaxHeight;
    }

    /// <summary>The layer with the largest weight at a world point (ties keep the lower layer).</summary>
    public int LayerAt(float x, float z)
    {
        int px = Math.Clamp((int)((x - Area.MinX) / Area.Width * PaintResolution), 0, PaintResolution - 1);
        int pz = Math.Clamp((int)((z - Area.MinZ) / Area.Depth * PaintResolution), 0, PaintResolution - 1);
        int best = 0;
        for (int layer = 1; layer < LayerCount; layer++)
            if (Paint[pz, px, layer] > Paint[pz, px, best]) best = layer;
        return best;
    }

    void FillHeights()
    {
        var center = new Vector2(Area.Width, Area.Depth) * 0.5f;
        for (int z = 0; z < HeightResolution; z++)
        {
            for (int x = 0; x < HeightResolution; x++)
            {
                var local = new Vector2(x * Area.Width, z * Area.Depth) / (HeightResolution - 1);
                float rolling = Noise.Perlin(noiseOffset.X + local.X * 0.05f, noiseOffset.Y + local.Y * 0.05f) * 1.6f;
                float hill = 2.2f * MathF.Exp(-Vector2.DistanceSquared(local, center) / (2f * 7f * 7f));
                float edge = MathF.Min(MathF.Min(local.X, Area.Width - local.X), MathF.Min(local.Y, Area.Depth - local.Y));
                float rise = Math.Clamp((edge - EdgeFlat) / EdgeRise, 0f, 1f);
                // The sand pit lies in a hollow so it reads as a pit.
                float pit = 1f - Smooth(sandRadius + 4f, sandRadius, Vector2.Distance(local, sandCenter));
                float height = (rolling * pit + hill) * rise * rise * (3f - 2f * rise);
                Heights[z, x] = Math.Clamp(height / MaxHeight, 0f, 1f);
            }
        }
    }

    void FillPaint()
    {
        for (int z = 0; z < PaintResolution; z++)
        {
            for (int x = 0; x < PaintResolution; x++)
            {
                var local = new Vector2((x + 0.5f) * Area.Width, (z + 0.5f) * Area.Depth) / PaintResolution;
                float sand = Smooth(sandRadius, sandRadius - 1.5f, Vector2.Distance(local, sandCenter));
                float dirt = MathF.Max(Smooth(PathHalfWidth, PathHalfWidth - 1f, PathDistance(local)), 0f) * (1f - sand);
                float grass = 1f - sand - dirt;
                Paint[z, x, Grass] = grass;
                Paint[z, x, Dirt] = dirt;
                Paint[z, x, Sand] = sand;
            }
        }
    }

    /// <summary>Distance from a lot-local point to the nearest dirt: the ring path, its four spokes, the central hill.</summary>
    float PathDistance(Vector2 local)
    {
        var center = new Vector2(Area.Width, Area.Depth) * 0.5f;
        var offset = local - center;
        float ringRadius = MathF.Min(Area.Width, Area.Depth) * 0.32f;
        float ring = MathF.Abs(offset.Length() - ringRadius);
        float spokeX = MathF.Abs(offset.Y) + MathF.Max(0f, ringRadius - MathF.Abs(offset.X));
        float spokeZ = MathF.Abs(offset.X) + MathF.Max(0f, ringRadius - MathF.Abs(offset.Y));
        float hill = MathF.Max(0f, offset.Length() - 8f);
        return MathF.Min(MathF.Min(ring, hill), MathF.Min(spokeX, spokeZ));
    }

    /// <summary>0 at or beyond <paramref name="outer"/>, 1 at or within <paramref name="inner"/>, smooth between.</summary>
    static float Smooth(float outer, float inner, float distance)
    {
        float t = Math.Clamp((outer - distance) / (outer - inner), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
