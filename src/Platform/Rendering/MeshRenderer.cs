namespace Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    internal MeshFilter? Filter
    {
        get
        {
            if (filter is null || !filter.IsAlive) filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    internal Mesh? Mesh => Filter?.SharedMesh;

    internal override Mesh? BoundsSource => Mesh;
}
