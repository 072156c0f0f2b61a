/*
 * Checks how a painted terrain turns a world point into a surface. The Terrain helper paints the
 * weights, lets the entity cache the heaviest layer of each cell and then activates it;
 * GetGroundConfig finds the cell under a point and the surface set for its layer. A layer without
 * a surface, a point off the map or a terrain without a cache gives the default, named fallback
 * here.
 */
using Vexa;

namespace Game.Tests.Ground;

public class TerrainGroundEntityTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly List<Log.Entry> log = Log.BeginCapture();
    readonly GroundConfig fallback = new() { Caption = "terrain default" };

    public void Dispose()
    {
        Log.EndCapture();
        host.Dispose();
    }

    /// <summary>A painted terrain at <paramref name="corner"/>; <paramref name="paint"/> sets the weights of each cell.</summary>
    TerrainGroundEntity Terrain(int columns, int rows, int layers, Vector3 size, Vector3 corner,
        Func<int, int, float[]> paint, params (byte Layer, GroundConfig Config)[] surfaces)
    {
        var data = new TerrainData { Size = size };
        data.SetAlphamapResolution(columns, rows, layers);
        // The weights are indexed row first, [z, x, layer], while paint takes x first; mixing them
        // up would mirror the map across its diagonal.
        var weights = new float[rows, columns, layers];
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
            {
                var cell = paint(x, z);
                for (int l = 0; l < layers; l++) weights[z, x, l] = cell[l];
            }
        data.SetAlphamaps(0, 0, weights);

        var go = new GameObject("terrain");
        // The object stays inactive until its place, data, surfaces and cache are set, so the
        // entity is complete when it becomes active.
        go.SetActive(false);
        go.Transform.Position = corner;
        go.AddComponent<Terrain>().Data = data;
        var entity = go.AddComponent<TerrainGroundEntity>();
        entity.DefaultConfig = fallback;
        foreach (var (layer, config) in surfaces)
            entity.GroundConfigs.Add(new TerrainGroundEntity.TerrainGroundConfig { TextureIndex = layer, GroundConfig = config });
        entity.CacheDominantTextures();
        go.SetActive(true);
        return entity;
    }

    [Fact]
    public void Cells_are_stored_column_by_column_and_found_from_world_points()
    {
        var sand = new GroundConfig { Caption = "sand" };
        var grass = new GroundConfig { Caption = "grass" };
        // Layer 1 only in the cell at x = 256, z = 128; layer 2 in the cell at x = 128, z = 256.
        var entity = Terrain(512, 512, 3, new Vector3(1000f, 50f, 1000f), new Vector3(-300f, 4f, 200f),
            (x, z) => x == 256 && z == 128 ? [0f, 1f, 0f] : x == 128 && z == 256 ? [0f, 0f, 1f] : [1f, 0f, 0f],
            (1, sand), (2, grass));

        // 1000 m over 512 cells is 1.953125 m a cell, a value a float holds exactly, so no
        // tolerance is needed.
        Assert.Equal(1.953125f, entity.StepX);
        Assert.Equal(1.953125f, entity.StepZ);
        // Column by column means index = x * rows + z: 256 * 512 + 128 = 131200. A point 500.5 m
        // from the corner lies in cell 256 (500.5 / 1.953125 = 256.3), and one 250.5 m from it in
        // cell 128.
        Assert.Equal(1, entity.DominateTextures[131200]);
        Assert.Same(sand, entity.GetGroundConfig(new Vector3(-300f + 500.5f, 7f, 200f + 250.5f)));
        Assert.Same(grass, entity.GetGroundConfig(new Vector3(-300f + 250.5f, 7f, 200f + 500.5f)));
        // Cell 5, 5 is painted with layer 0, which has no surface of its own.
        Assert.Same(fallback, entity.GetGroundConfig(new Vector3(-300f + 10f, 7f, 200f + 10f)));
        Assert.Contains(log, e => e.Message == "Dominant textures cached");
    }

    [Theory]
    [InlineData(0.3f, 0.3f, 0.4f, 2)]
    [InlineData(0.5f, 0.5f, 0f, 0)]    // a tie keeps the lower layer
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(0.1f, 0.6f, 0.3f, 1)]
    public void The_heaviest_layer_dominates_a_cell(float w0, float w1, float w2, byte expected)
    {
        // Only a strictly heavier layer takes over from a lower one, so a cell with no paint at
        // all ends up with layer 0.
        var entity = Terrain(4, 4, 3, new Vector3(40f, 5f, 40f), Vector3.Zero, (_, _) => [w0, w1, w2]);
        Assert.All(entity.DominateTextures, layer => Assert.Equal(expected, layer));
    }

    [Fact]
    public void A_paint_map_longer_than_wide_keeps_every_cell_apart()
    {
        // Unequal sides show up a wrong stride. With 3 rows, cell (0, 2) has index 2 and cell (1,
        // 0) has index 3; multiplying by the 2 columns instead would put both at 2, and the second
        // point would answer marked.
        var marked = new GroundConfig { Caption = "marked" };
        var entity = Terrain(2, 3, 2, new Vector3(20f, 5f, 30f), Vector3.Zero,
            (x, z) => x == 0 && z == 2 ? [0f, 1f] : [1f, 0f], (1, marked));

        Assert.Same(marked, entity.GetGroundConfig(new Vector3(5f, 0f, 25f)));
        Assert.Same(fallback, entity.GetGroundConfig(new Vector3(15f, 0f, 5f)));
    }

    [Theory]
    [InlineData(-0.5f, 5f)]
    [InlineData(5f, -0.5f)]
    [InlineData(40f, 5f)]    // the far edge
    [InlineData(5f, 40f)]
    [InlineData(float.NaN, 5f)]
    public void Points_off_the_paint_map_get_the_terrain_default(float x, float z)
    {
        // Each cell is painted with a layer that has its own surface, so the default can only come
        // from the bounds. Cells are 10 m wide, which puts 40 m in a fifth column that does not
        // exist. -0.5 must not be cut to cell 0, and NaN must not pass as a valid place.
        var entity = Terrain(4, 4, 2, new Vector3(40f, 5f, 40f), Vector3.Zero, (_, _) => [0f, 1f], (1, new GroundConfig()));
        Assert.Same(fallback, entity.GetGroundConfig(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void A_duplicate_texture_index_is_reported_and_the_first_entry_wins()
    {
        var first = new GroundConfig { Caption = "first" };
        var second = new GroundConfig { Caption = "second" };
        // Layer 2 is listed twice: the second entry is dropped with one error, and the terrain
        // keeps working with the first.
        using var error = host.ExpectError("[TerrainGroundDetection.GroundConfigs] The value [2] is already in the dictionary");
        var entity = Terrain(4, 4, 3, new Vector3(40f, 5f, 40f), Vector3.Zero, (_, _) => [0f, 0f, 1f], (2, first), (2, second));

        Assert.Same(first, entity.GetGroundConfig(new Vector3(5f, 0f, 5f)));
        Assert.Equal(1, error.Count);
    }

    [Fact]
    public void A_terrain_never_cached_answers_its_default()
    {
        var go = new GameObject("terrain");
        go.SetActive(false);
        // CacheDominantTextures is never called here and the data has no paint map, so there is no
        // cell to look up.
        go.AddComponent<Terrain>().Data = new TerrainData();
        var entity = go.AddComponent<TerrainGroundEntity>();
        entity.DefaultConfig = fallback;
        go.SetActive(true);
        Assert.Same(fallback, entity.GetGroundConfig(new Vector3(1f, 0f, 1f)));
    }
}
