using Platform.Rendering;

namespace Vexa;

/// <summary>A part with health that hits wear down and that dies once: wheels, the engine, glass, lamps, movable panels.</summary>
public class DamageableObject : Behaviour
{
    /// <summary>Current health; the authored value is the part's full health.</summary>
    public float Health = 100f;
    /// <summary>The most health one <see cref="SetDamage"/> call can remove.</summary>
    public float MaxDamage = float.PositiveInfinity;

    /// <summary>Raised on every health change with the change (negative for damage).</summary>
    public event Action<float>? OnChangeHealthAction;
    public event Action? OnDeathAction;

    public bool IsInited { get; private set; }
    /// <summary>Health at initialisation: the 100 % reference.</summary>
    public float InitHealth { get; private set; }
    public float HealthPercent { get; private set; }

    MeshFilter? _MeshComponent;
    Vector3? _LocalCenterPoint;

    public bool IsDead => Health <= 0f;

    /// <summary>The drawn mesh on this object, looked up again once the cached one is gone.</summary>
    public MeshFilter? MeshComponent
    {
        get
        {
            if (!Alive(_MeshComponent)) _MeshComponent = GetComponent<MeshFilter>();
            return _MeshComponent;
        }
    }

    /// <summary>Mean of the mesh's vertices in local space, fixed at first use; zero without a mesh.</summary>
    public Vector3 LocalCenterPoint
    {
        get
        {
            if (_LocalCenterPoint is { } cached) return cached;
            var mesh = MeshComponent?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0) return Vector3.Zero;
            var sum = Vector3.Zero;
            foreach (var v in mesh.Vertices) sum += v;
            var center = sum / mesh.VertexCount;
            _LocalCenterPoint = center;
            return center;
        }
    }

    protected override void Awake() => InitDamageObject();

    /// <summary>Records the full health once; later calls do nothing.</summary>
    public virtual void InitDamageObject()
    {
        if (IsInited) return;
        IsInited = true;
        InitHealth = Health;
        HealthPercent = 1f;
    }

    /// <summary>The damage limited to 0..<see cref="MaxDamage"/>; not-a-number counts as no damage.</summary>
    public float GetClampedDamage(float damage) => float.IsNaN(damage) ? 0f : damage.Clamp(0f, MaxDamage);

    public virtual void SetDamage(float damage)
    {
        if (IsDead) return;
        float d = GetClampedDamage(damage);
        Health -= d;
        HealthPercent = (Health / InitHealth).Clamp();
        OnChangeHealthAction.SafeInvoke(-d);
        if (IsDead) Die();
    }

    /// <summary>Gives a living part the health it had at an earlier moment (a rewind), with the change event.</summary>
    public void RestoreHealth(float health)
    {
        if (IsDead || float.IsNaN(health) || health <= 0f) return;
        float change = health - Health;
        Health = health;
        HealthPercent = (Health / InitHealth).Clamp();
        OnChangeHealthAction.SafeInvoke(change);
    }

    /// <summary>Health to 0 at once, with the events of a lethal hit; not limited by <see cref="MaxDamage"/>.</summary>
    public void Kill()
    {
        if (IsDead) return;
        OnChangeHealthAction.SafeInvoke(-Health);
        HealthPercent = 0f;
        Health = 0f;
        Die();
    }

    /// <summary>The part's own reaction to dying; runs once.</summary>
    public virtual void DoDeath() { }

    void Die()
    {
        OnDeathAction.SafeInvoke();
        DoDeath();
    }
}
