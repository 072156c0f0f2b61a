/*
 * Builds a static triangle mesh from a height grid and adds one shape per mesh triangle. Samples
 * go from grid to world space, then into the body's frame. CreateShapes records the data object
 * and version it read, and SourceChanged compares them with the current ones to detect a swapped
 * asset or edited heights.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>Static collision for a <see cref="TerrainData"/> height grid with its corner at this object's position.</summary>
public sealed class TerrainCollider : Collider
{
    [SerializeField] TerrainData? data;
    TerrainData? builtData;
    int builtVersion = -1;

    public TerrainData? Data
    {
        get => data;
        set { data = value; ShapeChanged(); }
    }

    internal override bool SourceChanged => data != builtData || (data is not null && data.Version != builtVersion);

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        // Recorded before the early returns, so a missing or refused terrain does not keep
        // reporting a change.
        builtData = data;
        builtVersion = data?.Version ?? -1;
        if (data is null) return;
        if (frame.Moving)
        {
            Log.Error("[{0}] a terrain cannot be part of a moving body; it does not collide", Name);
            return;
        }
        int n = data.Resolution;
        var corner = Transform.Position;
        var points = new JVector[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Dividing by n - 1 puts the last sample on the far edge: with n = 33 and a width
                // of 100, x = 32 gives 100.
                var world = corner + new Vector3(x * data.Size.X / (n - 1), data.GetHeight(x, z) * data.Size.Y, z * data.Size.Z / (n - 1));
                points[z * n + x] = frame.PointToFrame(world);
            }
        // Two triangles per cell, wound clockwise seen from above so their faces point up.
        var indices = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // With n = 33, the first cell has corners 0, 1, 33 and 34, giving triangles 0, 33,
                // 1 and 1, 33, 34.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        var mesh = new TriangleMesh(points, indices, true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangle(this, mesh, i));
    }
}
