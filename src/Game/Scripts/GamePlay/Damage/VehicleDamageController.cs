using Platform.Physics;
using Platform.Rendering;

namespace Vexa;

/// <summary>
/// On a vehicle's root: turns collisions into dents in its meshes and collision meshes, damage to its parts, shifts of
/// its movable parts and force on its detachable ones. Collisions are ignored for the first second after start, when
/// they follow the last processed one too closely, or when they are too weak.
/// </summary>
public class VehicleDamageController : Behaviour
{
    const float ActivationDelay = 1f;
    const int GizmoCount = 20;
    const float ImpulseScale = 0.001f;
    const float Epsilon = 0.00001f;

    /// <summary>0..5; scales the strength test, the radius, the dents and the part damage.</summary>
    public float DamageFactor = 1f;
    /// <summary>Hit vectors are shortened to this; a hit this long reaches <see cref="MaxDeformRadiusInMaxMag"/>.</summary>
    public float MaxCollisionMagnitude = 50f;
    /// <summary>Limit of the scaled impulse (impulse × 0.001).</summary>
    public float MaxImpulseMagnitude = 35f;
    public float MaxDeformRadiusInMaxMag = 3f;
    /// <summary>Scale of vertex and part displacement.</summary>
    public float DeformMultiplier = 0.3f;
    public int MaxContactPoints = 2;
    /// <summary>Seconds; collisions closer than this to the last processed one are ignored.</summary>
    public float MinTimeBetweenCollisions = 0.1f;
    /// <summary>Weight by normalised squared distance: input 0 at the hit point, 1 at the edge of the radius.</summary>
    public Curve DamageDistanceCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public bool UseNoise = true;
    /// <summary>Spatial frequency of the dent noise.</summary>
    public int NoiseSize = 10;
    public bool CalculateNormals = true;
    public List<MeshFilter> IgnoreDeformMeshes = new();
    public List<MeshCollider> IgnoreDeformColliders = new();
    /// <summary>Meshes and colliders strictly below these nodes are never deformed.</summary>
    public List<Transform> IgnoreFindInChildsMeshesAndColliders = new();
    /// <summary>Logs each processed collision and keeps the last contacts in <see cref="GizmosData"/>.</summary>
    public bool EnableLogAndGizmo;

    public Rigidbody? RB { get; private set; }
    public DamageMeshData[] DamageableMeshes { get; private set; } = [];
    public DetachableObject[] DetachableObjects { get; private set; } = [];
    public DamageableObjectData[] DamageableObjects { get; private set; } = [];
    public MoveableDO[] MoveObjects { get; private set; } = [];
    /// <summary>The dents taken, by recorded step, for replays and rewinds.</summary>
    public DamageHistory History { get; }
    /// <summary>The parts' health changes, for rewinds.</summary>
    public HealthHistory Health { get; } = new();
    /// <summary>Game time of the last processed collision.</summary>
    public float LastHitTime { get; private set; }
    /// <summary>Centre of all deformable vertices in the root's space.</summary>
    public Vector3 LocalCenterPoint { get; private set; }

    /// <summary>Raised for every contact that got past the hit-angle test, with the hit as received.</summary>
    public event Action<DamageData>? OnDamageAction;

    bool damageActivate;
    readonly GizmoData[] gizmos = new GizmoData[GizmoCount];

    /// <summary>The last contacts while <see cref="EnableLogAndGizmo"/> is on, for debug drawing; a ring of 20.</summary>
    public IReadOnlyList<GizmoData> GizmosData => gizmos;
    /// <summary>Where the newest entry of <see cref="GizmosData"/> is.</summary>
    public int CurrentGizmoIndex { get; private set; }

    Transform TR => Transform;

    public VehicleDamageController() => History = new DamageHistory(this);

    public Vector3 CenterPoint => TR.TransformPoint(LocalCenterPoint);

    protected override void Start()
    {
        damageActivate = false;
        Invoke(nameof(ActivarCondicion), ActivationDelay);
        RB = GetComponent<Rigidbody>();
        if (RB is null) Log.Warning("[{0}] VehicleDamageController without Rigidbody: hits are not weakened by light bodies", Name);

        DamageableMeshes = CollectMeshes();
        DetachableObjects = GetComponentsInChildren<DetachableObject>();
        MoveObjects = GetComponentsInChildren<MoveableDO>(includeInactive: true);
        var parts = GetComponentsInChildren<DamageableObject>();
        DamageableObjects = new DamageableObjectData[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            DamageableObjects[i] = new DamageableObjectData(parts[i]);
            // Fixes each part's centre now, before any dent moves its vertices, so no hit pays for it.
            _ = parts[i].LocalCenterPoint;
        }
        foreach (var part in MoveObjects) _ = part.LocalCenterPoint;
        LocalCenterPoint = CenterOfVertices();
        Health.Watch(parts);
        Platform.Replay.Rewindables.Add(Health);
    }

    protected override void OnDestroy() => Platform.Replay.Rewindables.Remove(Health);

    protected override void OnCollisionEnter(Collision collision) => OnCollision(collision, false);

    protected override void OnCollisionStay(Collision collision) => OnCollision(collision, true);

    public void ActivarCondicion() => damageActivate = true;

    /// <summary>Switches a hit traffic car's driving logic back on.</summary>
    public void ActivarEnableAIProcesing() => GetComponent<ITrafficCar>()?.EnableDrivingLogic();

    /// <summary>Processes one collision of the vehicle or of one of its loose parts.</summary>
    public void OnCollision(Collision col, bool fromStayCollistion) => OnCollision(CollisionReport.From(col), fromStayCollistion);

    internal void OnCollision(in CollisionReport col, bool fromStay)
    {
        if (!damageActivate) return;
        if (GetComponent<ITrafficCar>() is { } trafficCar)
        {
            trafficCar.StopDriving();
            trafficCar.DisableDrivingLogic();
        }
        if (Time.GameTime - LastHitTime < MinTimeBetweenCollisions) return;

        int contacts = Math.Min(MaxContactPoints, col.Contacts.Length);
        float impulseMag = MathF.Min(col.Impulse.Length() * ImpulseScale, MaxImpulseMagnitude);
        float relSpeed = col.RelativeVelocity.Length();
        float massFactor = MassFactorOf(col.OtherBody);
        bool impulseLeads = fromStay && impulseMag > relSpeed;
        float strength = impulseLeads ? impulseMag : relSpeed;
        if (strength * DamageFactor <= 1f) return;

        Vector3 impulseForce = Vector3.Zero, impulseNormal = Vector3.Zero;
        if (impulseLeads)
        {
            impulseForce = VectorMath.ClampMagnitude(col.Impulse * ImpulseScale, MaxImpulseMagnitude);
            float length = col.Impulse.Length();
            impulseNormal = length > Epsilon ? col.Impulse / length : Vector3.Zero;
        }

        var center = CenterPoint;
        for (int i = 0; i < contacts; i++)
        {
            var contact = col.Contacts[i];
            Vector3 force = impulseForce, normal = impulseNormal;
            if (!fromStay || relSpeed > impulseMag)
            {
                force = col.RelativeVelocity;
                normal = contact.Normal;
            }
            // A continuing contact's vector may point out of the car; turn it back in.
            if (fromStay && Vector3.Dot(force, contact.Point - center) > 0f)
            {
                force = -force;
                normal = -normal;
            }
            SetDamage(new DamageData { DamagePoint = contact.Point, DamageForce = force, SurfaceNormal = normal, MassFactor = massFactor });
            if (EnableLogAndGizmo) RememberContact(contact.Point, normal, force);
        }
        if (EnableLogAndGizmo)
        {
            if (relSpeed > impulseMag || !fromStay) Log.Info("relativeVelocity {0}", relSpeed);
            else Log.Info("impuls {0}", impulseMag);
        }
        FinalizeDamage();
        LastHitTime = Time.GameTime;
    }

    /// <summary>
    /// One contact's hit: dents the meshes, collects damage for the parts in reach, shifts the movable parts and
    /// pushes the detachable ones. Meshes are rebuilt and damage applied by <see cref="FinalizeDamage"/>.
    /// </summary>
    public void SetDamage(DamageData data)
    {
        var force = VectorMath.ClampMagnitude(data.DamageForce, MaxCollisionMagnitude);
        float magnitude = force.Length();
        var direction = magnitude > Epsilon ? force / magnitude : Vector3.Zero;
        float facing = Vector3.Dot(data.SurfaceNormal, direction).Clamp();
        var toCentre = CenterPoint - data.DamagePoint;
        float toCentreLength = toCentre.Length();
        toCentre = toCentreLength > Epsilon ? toCentre / toCentreLength : Vector3.Zero;
        // 0..0.6: along the normal and straight at the centre counts most.
        float aim = facing * (Vector3.Dot(direction, toCentre) + 1f) * 0.3f;
        if (aim <= 0.02f) return;

        float strength = magnitude * DamageFactor * data.MassFactor;
        float radius = MaxDeformRadiusInMaxMag * strength / MaxCollisionMagnitude;
        float radiusSq = radius * radius;
        float depth = DamageFactor * aim * 0.01f;

        var push = force * (depth * DeformMultiplier);
        History.Add(ReplayRecorder.StepInProgress, TR.InverseTransformPoint(data.DamagePoint), TR.InverseTransformDirection(push), radius);
        DentMeshes(data.DamagePoint, push, radius);
        CollectPartDamage(data.DamagePoint, aim * strength, radiusSq);
        MoveParts(data.DamagePoint, push, radiusSq);
        PushDetachables(data.DamagePoint, strength * aim, radiusSq);
        OnDamageAction.SafeInvoke(data);
    }

    /// <summary>Writes each dented mesh back once and applies each part's largest damage of the collision.</summary>
    public void FinalizeDamage()
    {
        var meshes = DamageableMeshes;
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i].Damaged) meshes[i].Rebuild(CalculateNormals);
        var parts = DamageableObjects;
        for (int i = 0; i < parts.Length; i++)
            if (Alive(parts[i].DamageableObject)) parts[i].ApplyDamage();
    }

    /// <summary>Takes the tuning of another vehicle; the curve becomes shared, ignore lists and logging stay.</summary>
    public void CopySettings(VehicleDamageController otherController)
    {
        DamageFactor = otherController.DamageFactor;
        MaxCollisionMagnitude = otherController.MaxCollisionMagnitude;
        MaxImpulseMagnitude = otherController.MaxImpulseMagnitude;
        MaxDeformRadiusInMaxMag = otherController.MaxDeformRadiusInMaxMag;
        DeformMultiplier = otherController.DeformMultiplier;
        MaxContactPoints = otherController.MaxContactPoints;
        MinTimeBetweenCollisions = otherController.MinTimeBetweenCollisions;
        DamageDistanceCurve = otherController.DamageDistanceCurve;
        UseNoise = otherController.UseNoise;
        NoiseSize = otherController.NoiseSize;
        CalculateNormals = otherController.CalculateNormals;
    }

    /// <summary>A dent made again from the vehicle's space, geometry only (a replay showing an earlier moment).</summary>
    internal void Dent(Vector3 localPoint, Vector3 localPush, float radius)
        => DentMeshes(TR.TransformPoint(localPoint), TR.TransformDirection(localPush), radius);

    void DentMeshes(Vector3 hitPoint, Vector3 push, float radius)
    {
        var meshes = DamageableMeshes;
        for (int i = 0; i < meshes.Length; i++)
        {
            var node = meshes[i].MeshNode;
            if (!Alive(node)) continue;
            meshes[i].Dent(node.InverseTransformPoint(hitPoint), node.InverseTransformDirection(push), radius,
                DamageDistanceCurve, UseNoise, NoiseSize);
        }
    }

    void CollectPartDamage(Vector3 hitPoint, float damage, float radiusSq)
    {
        var parts = DamageableObjects;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i].DamageableObject;
            if (!Alive(part) || part.Health <= 0f) continue;
            float distanceSq = Vector3.DistanceSquared(WorldCenter(part), hitPoint);
            if (distanceSq < radiusSq) parts[i].TrySetMaxDamage(damage * DamageDistanceCurve.Evaluate(distanceSq / radiusSq));
        }
    }

    void MoveParts(Vector3 hitPoint, Vector3 push, float radiusSq)
    {
        foreach (var part in MoveObjects)
        {
            if (!Alive(part) || part.Health <= 0f) continue;
            float distanceSq = Vector3.DistanceSquared(WorldCenter(part), hitPoint);
            if (distanceSq < radiusSq)
                part.MoveObject(part.Transform.InverseTransformDirection(push) * DamageDistanceCurve.Evaluate(distanceSq / radiusSq));
        }
    }

    void PushDetachables(Vector3 hitPoint, float force, float radiusSq)
    {
        foreach (var part in DetachableObjects)
        {
            if (!Alive(part)) continue;
            var local = part.Transform.InverseTransformPoint(hitPoint);
            foreach (var checkPoint in part.DamageCheckPoints)
            {
                float distanceSq = Vector3.DistanceSquared(checkPoint, local);
                if (distanceSq < radiusSq) part.SetDamageForce(force * DamageDistanceCurve.Evaluate(distanceSq / radiusSq));
            }
        }
    }

    static Vector3 WorldCenter(DamageableObject part) => part.Transform.TransformPoint(part.LocalCenterPoint);

    /// <summary>1, or the square root of the mass ratio for a free body of at most a tenth of ours.</summary>
    float MassFactorOf(Rigidbody? other)
    {
        if (other is null || other.IsKinematic || RB is null) return 1f;
        float ratio = (other.Mass / RB.Mass).Clamp();
        return ratio <= 0.1f ? MathF.Sqrt(ratio) : 1f;
    }

    void RememberContact(Vector3 point, Vector3 normal, Vector3 force)
    {
        CurrentGizmoIndex = (CurrentGizmoIndex + 1) % GizmoCount;
        gizmos[CurrentGizmoIndex] = new GizmoData { ContactPoint = point, Normal = normal, Force = force };
    }

    DamageMeshData[] CollectMeshes()
    {
        var records = new List<DamageMeshData>();
        foreach (var filter in GetComponentsInChildren<MeshFilter>())
        {
            if (IgnoreDeformMeshes.Contains(filter) || InIgnoredBranch(filter.Transform) || filter.SharedMesh is not { VertexCount: > 0 }) continue;
            var mesh = filter.Mesh;
            var collider = filter.GetComponent<MeshCollider>();
            if (collider is not null && IgnoreDeformColliders.Contains(collider)) collider = null;
            if (collider is not null) collider.SharedMesh = mesh;
            records.Add(new DamageMeshData(filter.Transform, mesh, mesh.Vertices, collider, new DentNormals(mesh)));
        }
        foreach (var collider in GetComponentsInChildren<MeshCollider>())
        {
            if (IgnoreDeformColliders.Contains(collider) || collider.SharedMesh is not { VertexCount: > 0 } source
                || InIgnoredBranch(collider.Transform) || Follows(records, collider)) continue;
            // The collider keeps its mesh until the first dent hands it this copy.
            records.Add(new DamageMeshData(collider.Transform, source.Clone(), source.Vertices, collider, null));
        }
        return records.ToArray();
    }

    bool InIgnoredBranch(Transform node)
    {
        foreach (var ignored in IgnoreFindInChildsMeshesAndColliders)
            if (ignored is not null && node.CheckParent(ignored)) return true;
        return false;
    }

    static bool Follows(List<DamageMeshData> records, MeshCollider collider)
    {
        foreach (var record in records)
            if (record.CollisionMesh == collider) return true;
        return false;
    }

    /// <summary>Mean of all deformable vertices, each offset by its node's local position only.</summary>
    Vector3 CenterOfVertices()
    {
        var sum = Vector3.Zero;
        int count = 0;
        foreach (var record in DamageableMeshes)
        {
            var offset = record.MeshNode.LocalPosition;
            foreach (var v in record.Mesh.VertexData) sum += v + offset;
            count += record.Mesh.VertexCount;
        }
        // Without meshes the body's centre of mass is the best centre there is.
        if (count == 0) return RB?.CenterOfMass ?? Vector3.Zero;
        return sum / count;
    }
}
