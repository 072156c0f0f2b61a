namespace Platform.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Behaviour
{
    [SerializeField] Mesh? sharedMesh;
    Mesh? ownMesh;

    /// <summary>The mesh as assigned, possibly shared with other objects.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>This object's own copy, made from the shared mesh on first use (dents stay on this car).</summary>
    public Mesh Mesh
    {
        get
        {
            if (ownMesh is null || sharedMesh != ownMesh)
            {
                ownMesh = sharedMesh?.Clone() ?? new Mesh();
                if (sharedMesh is not null) ownMesh.Name = sharedMesh.Name + " (Instance)";
                sharedMesh = ownMesh;
            }
            return ownMesh;
        }
        set
        {
            sharedMesh = value;
            ownMesh = value;
        }
    }
}
