/*
 * Builds the park's ground as one grid mesh from its height samples and adds it to the batch of
 * the district holding the park's centre.
 */
using Platform.Rendering;

namespace Vexa.Content.Levels.City;

internal sealed partial class CityGeometry
{
    /// <summary>The park's terrain surface, smooth-shaded, UVs spanning the lot once for its baked paint.</summary>
    void AddPark(ParkGround park)
    {
        const int n = ParkGround.HeightResolution;
        var positions = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Dividing by n - 1 puts the last sample at exactly 1, on the lot's far edge.
                float u = x / (n - 1f), v = z / (n - 1f);
                positions[z * n + x] = park.Corner + new Vector3(u * park.Area.Width, park.Heights[z, x] * ParkGround.MaxHeight, v * park.Area.Depth);
                uvs[z * n + x] = new Vector2(u, v);
            }
        }
        var triangles = new List<int>((n - 1) * (n - 1) * 6);
        for (int z = 0; z + 1 < n; z++)
        {
            for (int x = 0; x + 1 < n; x++)
            {
                // Both triangles run a, b, c and a, c, d so that their edge cross products point
                // up, +Y.
                int a = z * n + x, b = a + n, c = b + 1, d = a + 1;
                triangles.AddRange([a, b, c, a, c, d]);
            }
        }
        var mesh = new Mesh("Park") { Vertices = positions, Uv = uvs };
        mesh.SetTriangles(triangles.ToArray(), 0);
        // Needs the triangles set first; cells share their corner vertices, so the shading runs
        // smoothly across them.
        mesh.RecalculateNormals();
        At(CityMaterial.Park, park.Area).Append(mesh, Matrix4x4.Identity, Color.White);
    }
}
