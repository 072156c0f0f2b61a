using System.Numerics;

namespace Platform.Physics;

/// <summary>Places a <see cref="TerrainData"/> in the world: its corner (height grid sample 0, 0) is this object's position.</summary>
public sealed class Terrain : Behaviour
{
    public TerrainData? Data;

    /// <summary>World height of the terrain surface under a world point (the terrain is not rotated).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var corner = Transform.Position;
        return Data is null ? corner.Y : corner.Y + Data.SampleHeight(worldPosition.X - corner.X, worldPosition.Z - corner.Z);
    }
}
