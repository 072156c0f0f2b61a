using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A terrain's shape and paint: a square height grid (<see cref="Resolution"/> samples a side, heights 0..1 times
/// <see cref="Size"/>.Y, indexed [z, x]) spread over <see cref="Size"/>.X by <see cref="Size"/>.Z metres, and a paint
/// map of per-cell layer weights (indexed [z, x, layer]) covering the same area.
/// </summary>
public sealed class TerrainData : ISharedAsset
{
    int resolution = 33;
    float[,] heights = new float[33, 33];
    float[,,] alphamaps = new float[1, 1, 1];

    public string Name = "TerrainData";
    public Vector3 Size = new(100f, 10f, 100f);

    /// <summary>Bumped on every height change; colliders rebuild when it moves.</summary>
    internal int Version { get; private set; }

    /// <summary>Height samples per side (at least 2). Changing it clears the heights.</summary>
    public int Resolution
    {
        get => resolution;
        set
        {
            int n = Math.Max(2, value);
            if (n == resolution) return;
            resolution = n;
            heights = new float[n, n];
            Version++;
        }
    }

    /// <summary>A copy of the normalised heights, [z, x].</summary>
    public float[,] Heights => (float[,])heights.Clone();

    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, resolution - 1), Math.Clamp(x, 0, resolution - 1)];

    /// <summary>Writes a block of normalised heights (clamped to 0..1) with its corner at sample (x, z).</summary>
    public void SetHeights(int xBase, int zBase, float[,] values)
    {
        int rows = values.GetLength(0), columns = values.GetLength(1);
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                int gz = zBase + z, gx = xBase + x;
                if ((uint)gz >= (uint)resolution || (uint)gx >= (uint)resolution) continue;
                float h = values[z, x];
                heights[gz, gx] = float.IsFinite(h) ? Math.Clamp(h, 0f, 1f) : 0f;
            }
        }
        Version++;
    }

    /// <summary>Height in metres above the terrain's origin at a point given in the terrain's own x/z (bilinear).</summary>
    public float SampleHeight(float localX, float localZ)
    {
        float fx = Math.Clamp(localX / Size.X, 0f, 1f) * (resolution - 1);
        float fz = Math.Clamp(localZ / Size.Z, 0f, 1f) * (resolution - 1);
        int x0 = Math.Min((int)fx, resolution - 2), z0 = Math.Min((int)fz, resolution - 2);
        float tx = fx - x0, tz = fz - z0;
        float a = heights[z0, x0] + (heights[z0, x0 + 1] - heights[z0, x0]) * tx;
        float b = heights[z0 + 1, x0] + (heights[z0 + 1, x0 + 1] - heights[z0 + 1, x0]) * tx;
        return (a + (b - a) * tz) * Size.Y;
    }

    // Paint ------------------------------------------------------------------------

    public int AlphamapWidth => alphamaps.GetLength(1);
    public int AlphamapHeight => alphamaps.GetLength(0);
    public int AlphamapLayers => alphamaps.GetLength(2);

    /// <summary>Resizes the paint map to width × height cells of the given layers; all weight goes to layer 0.</summary>
    public void SetAlphamapResolution(int width, int height, int layers)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        layers = Math.Max(1, layers);
        alphamaps = new float[height, width, layers];
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                alphamaps[z, x, 0] = 1f;
    }

    /// <summary>The weights of a block of cells, [z, x, layer]; cells outside the map read as zero.</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        int layers = AlphamapLayers;
        var block = new float[Math.Max(0, height), Math.Max(0, width), layers];
        for (int z = 0; z < height; z++)
            for (int ix = 0; ix < width; ix++)
            {
                int gz = y + z, gx = x + ix;
                if ((uint)gz >= (uint)AlphamapHeight || (uint)gx >= (uint)AlphamapWidth) continue;
                for (int l = 0; l < layers; l++) block[z, ix, l] = alphamaps[gz, gx, l];
            }
        return block;
    }

    /// <summary>Writes a block of weights with its corner at cell (x, y); extra layers in the block are ignored.</summary>
    public void SetAlphamaps(int x, int y, float[,,] weights)
    {
        int rows = weights.GetLength(0), columns = weights.GetLength(1), layers = Math.Min(weights.GetLength(2), AlphamapLayers);
        if (weights.GetLength(2) > AlphamapLayers)
            Log.Warning("Terrain '{0}': paint has {1} layers, the map {2}; extra layers ignored", Name, weights.GetLength(2), AlphamapLayers);
        for (int z = 0; z < rows; z++)
            for (int ix = 0; ix < columns; ix++)
            {
                int gz = y + z, gx = x + ix;
                if ((uint)gz >= (uint)AlphamapHeight || (uint)gx >= (uint)AlphamapWidth) continue;
                for (int l = 0; l < layers; l++) alphamaps[gz, gx, l] = weights[z, ix, l];
            }
    }
}
