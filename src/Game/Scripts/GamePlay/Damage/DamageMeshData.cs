using Platform.Physics;
using Platform.Rendering;

namespace Vexa;

/// <summary>
/// A deformable mesh of a vehicle: the vehicle's own mesh, a working copy of its vertices that collects every dent,
/// and the collision mesh that follows it. Dents touch only the working copy; <see cref="Rebuild"/> writes it back.
/// </summary>
public struct DamageMeshData
{
    /// <summary>Its placement converts between world and mesh space.</summary>
    public Transform MeshNode;
    public MeshCollider? CollisionMesh;
    /// <summary>Some vertex moved since the last rebuild.</summary>
    public bool Damaged;
    /// <summary>Vertex positions in mesh space.</summary>
    public Vector3[] Verts;
    public Mesh Mesh;
    /// <summary>Normals redone around the dents; none for a collision mesh nobody draws.</summary>
    internal DentNormals? Normals;
    /// <summary>The vertices before the first dent, kept from the start so a car's first hit allocates nothing.</summary>
    readonly Vector3[] undamaged;
    /// <summary>The live vertices while a replay shows an earlier shape.</summary>
    Vector3[]? live;

    internal DamageMeshData(Transform meshNode, Mesh mesh, Vector3[] verts, MeshCollider? collisionMesh, DentNormals? normals)
    {
        MeshNode = meshNode;
        Mesh = mesh;
        Verts = verts;
        CollisionMesh = collisionMesh;
        Normals = normals;
        Damaged = false;
        undamaged = (Vector3[])verts.Clone();
    }

    /// <summary>
    /// Moves every vertex closer than <paramref name="radius"/> to <paramref name="point"/> (mesh space) by
    /// <paramref name="push"/> times the curve's weight at its normalised squared distance and, with
    /// <paramref name="useNoise"/>, a Perlin factor of 0.5..1.5. Meshes whose box grown by half the radius misses the
    /// point are skipped unscanned.
    /// </summary>
    public void Dent(Vector3 point, Vector3 push, float radius, Curve weightCurve, bool useNoise, float noiseSize)
    {
        var box = Mesh.Bounds;
        box.Expand(radius);
        if (!box.Contains(point)) return;

        float radiusSq = radius * radius;
        var verts = Verts;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            float distanceSq = Vector3.DistanceSquared(v, point);
            if (!(distanceSq < radiusSq)) continue;
            float weight = weightCurve.Evaluate(distanceSq / radiusSq);
            float noise = useNoise ? Noise.Perlin(noiseSize * v.X, noiseSize * v.Y) + 0.5f : 1f;
            verts[i] = v + push * (weight * noise);
            Normals?.VertexMoved(i);
            Damaged = true;
        }
    }

    /// <summary>
    /// Writes the working vertices (and, with <paramref name="calculateNormals"/>, the normals around the dents) to the
    /// mesh and hands the mesh to its collider, which rebuilds its shape.
    /// </summary>
    public void Rebuild(bool calculateNormals, bool reshapeCollider = true)
    {
        Damaged = false;
        Mesh.SetVertices(Verts);
        if (calculateNormals) Normals?.Apply(Mesh, Verts);
        Mesh.RecalculateBounds();
        if (reshapeCollider) ReshapeCollider();
    }

    /// <summary>Hands the mesh to its collider again, which rebuilds its shape before the next query.</summary>
    internal readonly void ReshapeCollider()
    {
        if (EngineObject.Alive(CollisionMesh)) CollisionMesh!.SharedMesh = Mesh;
    }

    /// <summary>Keeps the live vertices aside before a replay shows an earlier shape.</summary>
    internal void KeepLive()
    {
        live ??= new Vector3[Verts.Length];
        Verts.CopyTo(live, 0);
    }

    /// <summary>The live vertices kept by <see cref="KeepLive"/> back in the working copy.</summary>
    internal void BackToLive()
    {
        if (live is not null) CopyIn(live);
    }

    /// <summary>The working copy as it was before the first dent.</summary>
    internal void BackToUndamaged() => CopyIn(undamaged);

    /// <summary>The shape from now on counts as undamaged: the dents before it are no longer told apart.</summary>
    internal readonly void TakeAsUndamaged() => Verts.CopyTo(undamaged, 0);

    void CopyIn(Vector3[] source)
    {
        var verts = Verts;
        for (int i = 0; i < verts.Length; i++)
        {
            if (verts[i] == source[i]) continue;
            verts[i] = source[i];
            Normals?.VertexMoved(i);
            Damaged = true;
        }
    }
}
