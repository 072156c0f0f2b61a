using Platform.Physics;
using Platform.Rendering;
using Vexa.Content.Surfaces;

namespace Vexa.Content.Levels;

/// <summary>
/// The test track's painted terrain: rolling hills that flatten out to the edges, grass everywhere, a dirt
/// track looping through them and a sandy hollow. The wheels read the surface from the paint
/// (<see cref="TerrainGroundEntity"/>); the drawn mesh is tinted by the same paint.
/// </summary>
public static class TrackTerrain
{
    public const int Resolution = 65;
    public const int PaintCells = 64;
    public const byte GrassLayer = 0, DirtLayer = 1, SandLayer = 2;
    const int Layers = 3;
    /// <summary>Hills fade out over this many metres at the edges so the terrain meets the field level.</summary>
    const float EdgeFade = 20f;

    static readonly Color[] LayerColors = [new(0.27f, 0.44f, 0.17f), new(0.42f, 0.32f, 0.2f), new(0.8f, 0.7f, 0.48f)];

    /// <summary>Builds the terrain object with its corner at <paramref name="corner"/>.</summary>
    public static Terrain Build(Transform parent, Vector3 corner, Vector3 size)
    {
        var data = new TerrainData { Name = "TrackTerrain", Size = size, Resolution = Resolution };
        data.SetHeights(0, 0, Heights(size));
        data.SetAlphamapResolution(PaintCells, PaintCells, Layers);
        data.SetAlphamaps(0, 0, Paint(size));

        var go = Nodes.Child(parent, "Terrain", corner);
        // Configured while inactive: the surface entity reads its list when it wakes.
        go.SetActive(false);
        var terrain = go.AddComponent<Terrain>();
        terrain.Data = data;
        go.AddComponent<TerrainCollider>().Data = data;
        var surfaces = go.AddComponent<TerrainGroundEntity>();
        surfaces.DefaultConfig = GroundSurfaces.Grass;
        surfaces.GroundConfigs =
        [
            new() { Caption = "Grass", TextureIndex = GrassLayer, GroundConfig = GroundSurfaces.Grass },
            new() { Caption = "Dirt track", TextureIndex = DirtLayer, GroundConfig = GroundSurfaces.Dirt },
            new() { Caption = "Sand", TextureIndex = SandLayer, GroundConfig = GroundSurfaces.Sand },
        ];
        surfaces.CacheDominantTextures();

        var grain = TrackGround.Speckled("Terrain grain", Color.White, 0.12f, 14);
        var material = TrackGround.Tiled("Terrain", grain, Color.White, new Vector2(size.X, size.Z), 4f);
        Nodes.Visual(go.Transform, "TerrainMesh", new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f), Mesh(data), material).CastShadows = false;
        go.SetActive(true);
        return terrain;
    }

    /// <summary>Height in metres at a point of the terrain (its own x and z).</summary>
    public static float Height(float x, float z, Vector3 size)
    {
        float hills = Noise.Perlin(x * 0.018f + 3.1f, z * 0.018f + 7.7f) * 0.75f + Noise.Perlin(x * 0.05f, z * 0.05f) * 0.25f;
        return size.Y * hills * EdgeWeight(x, size.X) * EdgeWeight(z, size.Z);
    }

    /// <summary>0 at an edge, 1 from <see cref="EdgeFade"/> metres in.</summary>
    static float EdgeWeight(float d, float extent) => Mathf.SmoothStep(0f, 1f, MathF.Min(d, extent - d) / EdgeFade);

    /// <summary>Layer weights at a point: the dirt loop, the sand hollow, grass elsewhere; soft at the borders.</summary>
    public static (float Grass, float Dirt, float Sand) Weights(float x, float z, Vector3 size)
    {
        var center = new Vector2(size.X * 0.5f, size.Z * 0.45f);
        var offset = (new Vector2(x, z) - center) / new Vector2(size.X * 0.34f, size.Z * 0.27f);
        float ringDistance = MathF.Abs(offset.Length() - 1f) * size.X * 0.3f;
        float dirt = 1f - Mathf.SmoothStep(0f, 1f, (ringDistance - 4f) / 3f);
        float sand = 1f - Mathf.SmoothStep(0f, 1f, (Vector2.Distance(new Vector2(x, z), new Vector2(size.X * 0.3f, size.Z * 0.3f)) - 18f) / 6f);
        sand *= 1f - dirt;
        return (MathF.Max(0f, 1f - dirt - sand), dirt, sand);
    }

    static float[,] Heights(Vector3 size)
    {
        var heights = new float[Resolution, Resolution];
        for (int z = 0; z < Resolution; z++)
            for (int x = 0; x < Resolution; x++)
                heights[z, x] = Height(x * size.X / (Resolution - 1), z * size.Z / (Resolution - 1), size) / size.Y;
        return heights;
    }

    static float[,,] Paint(Vector3 size)
    {
        var paint = new float[PaintCells, PaintCells, Layers];
        for (int z = 0; z < PaintCells; z++)
            for (int x = 0; x < PaintCells; x++)
            {
                var (grass, dirt, sand) = Weights((x + 0.5f) * size.X / PaintCells, (z + 0.5f) * size.Z / PaintCells, size);
                paint[z, x, GrassLayer] = grass;
                paint[z, x, DirtLayer] = dirt;
                paint[z, x, SandLayer] = sand;
            }
        return paint;
    }

    /// <summary>The height grid as a mesh centred on the terrain's middle, coloured by the paint.</summary>
    static Mesh Mesh(TerrainData data)
    {
        var size = data.Size;
        var mesh = MeshBuilder.PlaneGrid(size.X, size.Z, Resolution - 1, Resolution - 1);
        var vertices = mesh.Vertices;
        var colors = new Color[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            float x = vertices[i].X + size.X * 0.5f, z = vertices[i].Z + size.Z * 0.5f;
            vertices[i].Y = data.SampleHeight(x, z);
            var (grass, dirt, sand) = Weights(x, z, size);
            colors[i] = LayerColors[GrassLayer] * grass + LayerColors[DirtLayer] * dirt + LayerColors[SandLayer] * sand;
        }
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.Name = "TrackTerrain";
        return mesh;
    }
}
