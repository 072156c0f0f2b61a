/*
 * Turns the city layout into static collision objects under one parent, walking its lists of
 * blocks, buildings, posts, trees and ramps once. Ground a wheel can roll on goes through Slab,
 * AddRamp or AddPark, which set a layer and attach a surface; obstacles go through Solid, which
 * uses the default layer and attaches none. Slab and Solid both end in Box, which works from
 * minimum and maximum corners. Sizes shared with the visible city come from CityLayout and
 * CityGeometry, so a change there moves both.
 */
using Platform.Physics;
using Vexa.Content.Surfaces;

namespace Vexa.Content.Levels.City;

/// <summary>
/// Static collision for the city: slabs for the road grid, blocks, sidewalks and verge (each with the surface a wheel
/// reads), boxes for buildings, walls, lamp posts and tree trunks, wedges for ramps, and the park's terrain.
/// One object per collider keeps each one's bounds tight for the broad phase and its surface lookup direct.
/// </summary>
internal static class CityColliders
{
    /// <summary>Ground slabs reach this far below their top.</summary>
    const float SlabDepth = 1f;
    /// <summary>
    /// Half the side of a post's square box, so lamp and signal posts are 0.24 m thick.
    /// </summary>
    const float PostHalf = 0.12f;
    /// <summary>
    /// Half a trunk's thickness at scale 1; a tree of scale 1.5 gets a box 0.6 m thick.
    /// </summary>
    const float TrunkHalf = 0.2f;

    public static void Build(CityLayout city, Transform parent)
    {
        int road = CityLayers.Road, ground = CityLayers.Ground;
        const float h = CityLayout.HalfSize, curb = CityLayout.CurbHeight;
        // One slab covers the whole square with its top at 0. The blocks are laid over it with
        // their tops at curb height, so the roads are simply what they leave uncovered.
        Slab(parent, "Road grid", new Area(-h, -h, h, h), 0f, road, GroundSurfaces.Asphalt);

        foreach (var block in city.Blocks)
        {
            string name = $"Block {block.Column},{block.Row}";
            switch (block.Kind)
            {
                case BlockKind.Park:
                    // Only the sidewalk ring gets slabs; a slab over the whole block would put a
                    // flat top at curb height across the terrain AddPark lays inside.
                    foreach (var strip in CityGeometry.RingStripsOf(block.Area, CityLayout.SidewalkWidth))
                        Slab(parent, name + " sidewalk", strip, curb, ground, GroundSurfaces.Asphalt);
                    break;
                // Raised to the curb like other blocks, but on the road layer instead of the
                // ground layer.
                case BlockKind.Parking: Slab(parent, name, block.Area, curb, road, GroundSurfaces.Asphalt); break;
                default: Slab(parent, name, block.Area, curb, ground, GroundSurfaces.Asphalt); break;
            }
        }
        foreach (var strip in CityGeometry.RingStrips(h, h + CityLayout.SidewalkWidth))
            Slab(parent, "Outer sidewalk", strip, curb, ground, GroundSurfaces.Asphalt);
        // Starts where the outer sidewalk ends, so the two rings meet without a gap while the
        // surface changes from asphalt to grass.
        foreach (var strip in CityGeometry.RingStrips(h + CityLayout.SidewalkWidth, CityLayout.HalfFields))
            Slab(parent, "Verge and fields", strip, curb, ground, GroundSurfaces.Grass);
        // The wall's foot is at the same depth as the underside of the curb-high slabs, so no gap
        // opens beneath it.
        foreach (var strip in CityGeometry.RingStrips(CityLayout.HalfExtent, CityLayout.HalfExtent + CityGeometry.WallThickness))
            Solid(parent, "Boundary wall", new(strip.MinX, curb - SlabDepth, strip.MinZ), new(strip.MaxX, curb + CityGeometry.WallHeight, strip.MaxZ));

        foreach (var building in city.Buildings)
        {
            var f = building.Footprint;
            Solid(parent, "Building", new(f.MinX, building.Base, f.MinZ), new(f.MaxX, building.Top, f.MaxZ));
        }
        foreach (var lamp in city.Lamps)
            Solid(parent, "Lamp post", lamp.Position - new Vector3(PostHalf, 0f, PostHalf), lamp.Position + new Vector3(PostHalf, CityGeometry.LampHeight, PostHalf));
        // The post's rotation is not used: the box is square in plan and stays aligned with the
        // axes.
        foreach (var signal in city.Signals)
            Solid(parent, "Signal post", signal.Position - new Vector3(PostHalf, 0f, PostHalf), signal.Position + new Vector3(PostHalf, CityGeometry.SignalTop, PostHalf));
        // Offsets are scaled before being added to the position, so the trunk grows around its
        // foot and the foot stays in place.
        foreach (var tree in city.Trees)
            Solid(parent, "Tree", tree.Position - new Vector3(TrunkHalf, 0f, TrunkHalf) * tree.Scale,
                tree.Position + new Vector3(TrunkHalf, CityGeometry.TrunkHeight, TrunkHalf) * tree.Scale);
        foreach (var ramp in city.Ramps) AddRamp(parent, ramp, road, GroundSurfaces.Asphalt);
        AddPark(parent, city.Park);
    }

    /// <summary>
    /// Expects min below max on each axis, as the size is their difference. A slab with its top at
    /// 0 runs from -1 to 0, giving a centre at -0.5 and a height of 1.
    /// </summary>
    static GameObject Box(Transform parent, string name, Vector3 min, Vector3 max, int layer)
    {
        var go = Nodes.Child(parent, name, (min + max) * 0.5f);
        go.Layer = layer;
        go.AddComponent<BoxCollider>().Size = max - min;
        return go;
    }

    /// <summary>A drivable slab whose top is at <paramref name="top"/>, telling wheels its surface.</summary>
    static void Slab(Transform parent, string name, Area area, float top, int layer, GroundConfig surface)
    {
        var go = Box(parent, name, new(area.MinX, top - SlabDepth, area.MinZ), new(area.MaxX, top, area.MaxZ), layer);
        go.AddComponent<ObjectGroundEntity>().GroundConfig = surface;
    }

    static void Solid(Transform parent, string name, Vector3 min, Vector3 max) => Box(parent, name, min, max, Layers.Default);

    static void AddRamp(Transform parent, Ramp ramp, int layer, GroundConfig surface)
    {
        // The mesh is built from the ramp itself and carries its place in its vertices, so the
        // node stays at the parent's origin. The colour plays no part in collision.
        var wedge = new MeshBatch();
        CityGeometry.Wedge(wedge, ramp, Color.White);
        var go = Nodes.Child(parent, "Ramp", Vector3.Zero);
        go.Layer = layer;
        var collider = go.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = wedge.ToMesh("Ramp collider");
        go.AddComponent<ObjectGroundEntity>().GroundConfig = surface;
    }

    /// <summary>The park's terrain: heights and paint from the layout, a surface per paint layer, dominant layers cached.</summary>
    static void AddPark(Transform parent, ParkGround park)
    {
        var data = new TerrainData
        {
            Resolution = ParkGround.HeightResolution,
            Size = new Vector3(park.Area.Width, ParkGround.MaxHeight, park.Area.Depth),
        };
        // Heights and paint are written after their resolutions are set, since the arrays must
        // match the grids they fill.
        data.SetHeights(0, 0, park.Heights);
        data.SetAlphamapResolution(ParkGround.PaintResolution, ParkGround.PaintResolution, ParkGround.LayerCount);
        data.SetAlphamaps(0, 0, park.Paint);

        var go = Nodes.Child(parent, "Park terrain", park.Corner);
        go.Layer = CityLayers.Ground;
        // Terrain and collider share one data object, so what is seen and what is driven on have
        // the same shape.
        go.AddComponent<Terrain>().Data = data;
        go.AddComponent<TerrainCollider>().Data = data;
        var entity = go.AddComponent<TerrainGroundEntity>();
        entity.DefaultConfig = GroundSurfaces.Grass;
        // TextureIndex ties a surface to a paint layer of the park, so a new layer needs an entry
        // here as well.
        entity.GroundConfigs =
        [
            new() { Caption = "Grass", TextureIndex = ParkGround.Grass, GroundConfig = GroundSurfaces.Grass },
            new() { Caption = "Dirt", TextureIndex = ParkGround.Dirt, GroundConfig = GroundSurfaces.Dirt },
            new() { Caption = "Sand", TextureIndex = ParkGround.Sand, GroundConfig = GroundSurfaces.Sand },
        ];
        // Comes last, once the terrain has its data and the entity its surfaces.
        entity.CacheDominantTextures();
    }
}
