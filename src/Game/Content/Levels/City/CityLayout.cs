namespace Vexa.Content.Levels.City;

public enum BlockKind { Buildings, Park, Parking }

/// <summary>One city block, kerb to kerb; its lot is what lies inside the sidewalk ring.</summary>
public sealed record CityBlock(int Column, int Row, BlockKind Kind, Area Area)
{
    public Area Lot => Area.Inset(CityLayout.SidewalkWidth);
}

/// <summary>A box-shaped building part standing on <paramref name="Base"/> (towers stack on podiums).</summary>
public sealed record Building(Area Footprint, float Base, float Height, int Style)
{
    public float Top => Base + Height;
}

/// <summary>A point on the ground with a heading (degrees, 0 along +Z, positive turning right).</summary>
public readonly record struct Spot(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => EulerAngles.FromYaw(Yaw);
}

public sealed record Tree(Vector3 Position, float Scale);

/// <summary>A wedge: the low edge centred on <paramref name="Foot"/>, rising along <paramref name="Yaw"/>.</summary>
public sealed record Ramp(Vector3 Foot, float Yaw, float Length, float Width, float Height);

/// <summary>
/// The city's street grid and everything placed on it: a square of blocks separated by roads (the outermost roads
/// ring the city), sidewalks around every block, a wooded grass verge, a wall and open fields outside. Roads lie at height 0, blocks and
/// sidewalks one kerb higher. Pure data: the scene builder turns it into meshes and colliders.
/// </summary>
public sealed class CityLayout
{
    public const int BlocksPerSide = 4;
    public const float BlockSize = 90f;
    public const float RoadWidth = 14f;
    public const float LaneWidth = 3.5f;
    public const float SidewalkWidth = 4f;
    public const float CurbHeight = 0.15f;
    /// <summary>Grass between the outer sidewalk and the boundary wall.</summary>
    public const float VergeWidth = 30f;
    public const float Pitch = BlockSize + RoadWidth;
    /// <summary>Half the side of the road grid, outer road edges included.</summary>
    public const float HalfSize = (BlocksPerSide * BlockSize + (BlocksPerSide + 1) * RoadWidth) * 0.5f;
    /// <summary>Half the side of everything, up to the boundary wall.</summary>
    public const float HalfExtent = HalfSize + SidewalkWidth + VergeWidth;
    /// <summary>Open fields run out this far beyond the wall, past where the haze hides everything.</summary>
    public const float HalfFields = 1200f;
    public const int RoadLines = BlocksPerSide + 1;
    public const int FacadeStyles = 4;
    public const float StoreyHeight = 3.2f;

    public int Seed { get; }
    public List<CityBlock> Blocks { get; } = new();
    public List<Building> Buildings { get; } = new();
    /// <summary>Lamp posts on the sidewalks, each facing the road its arm reaches over.</summary>
    public List<Spot> Lamps { get; } = new();
    /// <summary>Traffic signals on the crossing corners, each facing the drivers that arrive on its side.</summary>
    public List<Spot> Signals { get; } = new();
    public List<Tree> Trees { get; } = new();
    public List<Ramp> Ramps { get; } = new();
    /// <summary>Painted parking bays, each facing the aisle it opens onto.</summary>
    public List<Spot> ParkingBays { get; } = new();
    public List<Spot> StartPoints { get; } = new();
    /// <summary>The middle of every block along <see cref="Route"/>, in its order, facing along it: the checkpoints of its events.</summary>
    public List<Spot> Checkpoints { get; } = new();
    /// <summary>A closed loop of waypoints in the right-hand lane, at road height.</summary>
    public List<Vector3> Route { get; } = new();
    /// <summary>The street race's circuit, shorter than <see cref="Route"/>: a closed loop of waypoints in the right-hand lane.</summary>
    public List<Vector3> Circuit { get; } = new();
    /// <summary>The middle of every block along <see cref="Circuit"/>, in its order, facing along it.</summary>
    public List<Spot> CircuitCheckpoints { get; } = new();
    /// <summary>The park block's terrain.</summary>
    public ParkGround Park { get; internal set; } = null!;

    internal CityLayout(int seed) => Seed = seed;

    public static CityLayout Generate(int seed) => CityPlanner.Plan(seed);

    /// <summary>Centre line of road <paramref name="line"/> (0..<see cref="BlocksPerSide"/>) along either axis.</summary>
    public static float RoadCenter(int line) => -HalfSize + RoadWidth * 0.5f + line * Pitch;

    public static Area BlockArea(int column, int row)
        => new(RoadCenter(column) + RoadWidth * 0.5f, RoadCenter(row) + RoadWidth * 0.5f,
               RoadCenter(column + 1) - RoadWidth * 0.5f, RoadCenter(row + 1) - RoadWidth * 0.5f);

    /// <summary>Road running along X at <see cref="RoadCenter"/>(line) on Z (or along Z when <paramref name="alongX"/> is false).</summary>
    public static Area RoadStrip(int line, bool alongX)
    {
        float c = RoadCenter(line), h = RoadWidth * 0.5f;
        return alongX ? new Area(-HalfSize, c - h, HalfSize, c + h) : new Area(c - h, -HalfSize, c + h, HalfSize);
    }

    /// <summary>True on the carriageway (kerb to kerb) of any road, intersections included.</summary>
    public static bool IsOnRoad(float x, float z)
    {
        if (MathF.Abs(x) > HalfSize || MathF.Abs(z) > HalfSize) return false;
        return NearRoadLine(x) || NearRoadLine(z);
    }

    static bool NearRoadLine(float coordinate)
    {
        float fromFirst = coordinate - RoadCenter(0);
        float nearest = MathF.Round(fromFirst / Pitch) * Pitch;
        return MathF.Abs(fromFirst - nearest) <= RoadWidth * 0.5f;
    }

    public CityBlock Block(int column, int row) => Blocks[row * BlocksPerSide + column];
}
