namespace Vexa;

/// <summary>A damageable part that impacts push out of place.</summary>
public class MoveableDO : DamageableObject
{
    /// <summary>Shifts the part relative to its parent, without limit.</summary>
    public virtual void MoveObject(Vector3 damageVelocity) => Transform.LocalPosition += damageVelocity;
}
