using Platform.Physics;

namespace Vexa;

/// <summary>One surface per terrain texture layer, chosen by the layer that dominates the paint under the point.</summary>
public class TerrainGroundEntity : IGroundEntity
{
    /// <summary>Surface for texture layers without an entry.</summary>
    public GroundConfig DefaultConfig = new();
    public List<TerrainGroundConfig> GroundConfigs = new();
    /// <summary>Dominant layer per paint cell, column by column along X; filled by <see cref="CacheDominantTextures"/>.</summary>
    public byte[] DominateTextures = [];
    /// <summary>Width of a paint cell along world X, metres.</summary>
    public float StepX;
    /// <summary>Depth of a paint cell along world Z, metres.</summary>
    public float StepZ;

    readonly Dictionary<byte, GroundConfig> GroundConfigsDictionary = new();
    Terrain? Terrain;
    TerrainData? TerrainInfo;
    Vector3 TerrainPos;

    [Serializable]
    public sealed class TerrainGroundConfig
    {
        public string Caption = "";
        public byte TextureIndex;
        public GroundConfig GroundConfig = new();
    }

    protected override void Awake()
    {
        foreach (var entry in GroundConfigs)
        {
            if (!GroundConfigsDictionary.TryAdd(entry.TextureIndex, entry.GroundConfig))
                Log.Error("[TerrainGroundDetection.GroundConfigs] The value [{0}] is already in the dictionary", entry.TextureIndex);
        }
        Terrain = GetComponent<Terrain>();
        TerrainInfo = Terrain?.Data;
        TerrainPos = Transform.Position;
    }

    public override GroundConfig? GetGroundConfig(Vector3 position)
    {
        if (TerrainInfo is null) return DefaultConfig;
        int columns = TerrainInfo.AlphamapWidth, rows = TerrainInfo.AlphamapHeight;
        float x = (position.X - TerrainPos.X) / StepX;
        float z = (position.Z - TerrainPos.Z) / StepZ;
        // Points off the grid (or a grid never cached) have no paint to read.
        if (!(x >= 0f && x < columns && z >= 0f && z < rows)) return DefaultConfig;
        int index = rows * (int)x + (int)z;
        if (index >= DominateTextures.Length) return DefaultConfig;
        return GroundConfigsDictionary.TryGetValue(DominateTextures[index], out var config) ? config : DefaultConfig;
    }

    /// <summary>"Cache dominant textures": run after painting the terrain; the result is stored with the scene.</summary>
    public void CacheDominantTextures()
    {
        var data = GetComponent<Terrain>()?.Data;
        if (data is null)
        {
            Log.Error("[{0}] TerrainGroundEntity without Terrain", Name);
            return;
        }
        int columns = data.AlphamapWidth, rows = data.AlphamapHeight, layers = data.AlphamapLayers;
        var size = data.Size;
        StepX = size.X / columns;
        StepZ = size.Z / rows;
        DominateTextures = new byte[columns * rows];
        var weights = data.GetAlphamaps(0, 0, columns, rows);
        for (int x = 0; x < columns; x++)
        {
            for (int z = 0; z < rows; z++)
            {
                int dominant = 0;
                for (int layer = 1; layer < layers; layer++)
                    if (weights[z, x, layer] > weights[z, x, dominant]) dominant = layer;
                DominateTextures[rows * x + z] = (byte)dominant;
            }
        }
        Log.Info("Dominant textures cached");
    }
}
