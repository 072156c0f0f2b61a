namespace Platform.Physics;

/// <summary>Surface friction and bounce of a collider, shared between colliders.</summary>
public sealed class PhysicMaterial : ISharedAsset
{
    public string Name = "PhysicMaterial";
    public float DynamicFriction = 0.6f;
    public float StaticFriction = 0.6f;
    /// <summary>0 = no bounce, 1 = keeps all its speed.</summary>
    public float Bounciness;

    public PhysicMaterial() { }

    public PhysicMaterial(string name) => Name = name;
}
