using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// Collides with a mesh: the exact triangles as static geometry, or the mesh's convex hull when <see cref="Convex"/>
/// is set or the collider belongs to a moving body (a moving triangle soup cannot collide). Replacing the mesh, or
/// editing the mesh it holds, rebuilds the shape before the next step or query.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Hulls of bigger meshes are sampled down to keep contact tests cheap.</summary>
    const int MaxHullPoints = 64;

    [SerializeField] Mesh? sharedMesh;
    [SerializeField] bool convex;
    int builtVersion = -1;
    Mesh? builtMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { sharedMesh = value; ShapeChanged(); }
    }

    public bool Convex
    {
        get => convex;
        set { if (convex != value) { convex = value; ShapeChanged(); } }
    }

    internal override bool SourceChanged => sharedMesh != builtMesh || (sharedMesh is not null && sharedMesh.Version != builtVersion);

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        builtMesh = sharedMesh;
        builtVersion = sharedMesh?.Version ?? -1;
        if (sharedMesh is null || sharedMesh.VertexCount == 0) return;

        var toWorld = Transform.LocalToWorldMatrix;
        var source = sharedMesh.VertexData;
        var points = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++) points[i] = frame.PointToFrame(Vector3.Transform(source[i], toWorld));

        if (convex || frame.Moving) AddHull(points, into);
        else AddTriangles(points, into);
    }

    void AddHull(JVector[] points, List<RigidBodyShape> into)
    {
        var hull = points.Length > MaxHullPoints ? ShapeHelper.SampleHull(points, 2).ToArray() : points;
        if (hull.Length < 4)
        {
            Log.Warning("[{0}] mesh '{1}' has too few points for a hull; no collision", Name, sharedMesh!.Name);
            return;
        }
        into.Add(new PlacedShape(this, new PointCloudShape(hull), JVector.Zero, JMatrix.Identity));
    }

    void AddTriangles(JVector[] points, List<RigidBodyShape> into)
    {
        var indices = new List<int>();
        for (int s = 0; s < sharedMesh!.SubMeshCount; s++)
            foreach (int index in sharedMesh.TriangleData(s)) indices.Add(index);
        if (indices.Count == 0) return;
        var mesh = new TriangleMesh(points, indices.ToArray(), true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangle(this, mesh, i));
    }
}
