namespace Vexa;

/// <summary>A damageable part with the largest damage any contact of the current collision gave it.</summary>
public struct DamageableObjectData
{
    public readonly DamageableObject DamageableObject;
    float Damage;

    public DamageableObjectData(DamageableObject damageableObject)
    {
        DamageableObject = damageableObject;
        Damage = 0f;
    }

    public void TrySetMaxDamage(float damage)
    {
        if (damage > Damage) Damage = damage;
    }

    /// <summary>Hands the collected damage to the part once, then starts over.</summary>
    public void ApplyDamage()
    {
        if (Damage > 0f) DamageableObject.SetDamage(Damage);
        Damage = 0f;
    }
}
