using Platform.Physics;
using Platform.Rendering;

namespace Vexa;

/// <summary>
/// The visual effects of any vehicle: ground particles at each wheel from the surface under it, skid marks while
/// a wheel slips (trails from a fixed pool, made when the vehicle wakes, that stay where they were drawn and fade),
/// collision effects chosen by the layer hit and the strength of the hit (sprayed out of the contact), debris on
/// hard hits, and sparks while sliding along something hard.
/// </summary>
// After the wheels, so the marks start under this frame's wheel models.
[ExecutionOrder(10)]
public class VehicleVFX : Behaviour
{
    /// <summary>Metres above the bottom of the wheel at which a skid mark is drawn.</summary>
    public const float OffsetHitHeightForTrail = 0.05f;
    /// <summary>Speed (m/s) at which speed-dependent surfaces throw their full particles.</summary>
    const float FullParticleSpeed = 30f;
    /// <summary>Skid trails of one vehicle: with every one in use the oldest fading mark is taken over.</summary>
    public const int TrailPoolSize = 16;
    /// <summary>Points of one trail; a longer slide goes on in the next trail from where the full one ends.</summary>
    public const int TrailPoints = 256;

    [Foldout("VehicleVFX")] public float MinTimeBetweenCollisions = 0.1f;
    public ParticleSystem? DefaultCollisionParticles;
    /// <summary>Collision effects, first matching row wins.</summary>
    public List<CollissionParticles> CollisionParticlesList = new();
    /// <summary>Particles a hit sprays at once per m/s of its strength, on top of the effect's own burst.</summary>
    public float ImpactParticlesPerStrength = 3f;
    public int MaxImpactParticles = 120;
    /// <summary>Bits of trim knocked off by a hit of at least <see cref="MinDebrisStrength"/>, more for harder hits.</summary>
    public ParticleSystem? DebrisParticles;
    public float MinDebrisStrength = 8f;
    public float DebrisPerStrength = 2f;
    public int MaxDebris = 60;
    /// <summary>Sparks thrown while sliding along something in <see cref="ScrapeLayers"/> faster than <see cref="MinScrapeSpeed"/> m/s.</summary>
    public ParticleSystem? ScrapeParticles;
    public int ScrapeLayers;
    public float MinScrapeSpeed = 2f;
    /// <summary>Scraping sparks per fixed step for each m/s of sliding.</summary>
    public float ScrapeParticlesPerSpeed = 0.5f;
    /// <summary>Template of the skid trails: inactive, only copied.</summary>
    public TrailRenderer? TrailRef;

    protected VehicleController Vehicle = null!;
    readonly Dictionary<Wheel, TrailRenderer?> _ActiveTrails = new();
    protected readonly Stack<TrailRenderer> FreeTrails = new();
    /// <summary>Holds every trail not attached to a wheel; lives in the scene on its own.</summary>
    protected Transform ParentForEffects = null!;
    protected float LastCollisionTime;
    /// <summary>Released trails waiting out their lifetime before they return to the pool, oldest first.</summary>
    readonly List<FadingTrail> fadingTrails = new(TrailPoolSize);

    /// <summary>The trail each wheel is drawing, or null.</summary>
    public IReadOnlyDictionary<Wheel, TrailRenderer?> ActiveTrails => _ActiveTrails;

    readonly record struct FadingTrail(TrailRenderer Trail, float EndTime);

    protected override void Awake()
    {
        TrailRef?.GameObject.SetActive(false);
        if (GetComponentInParent<VehicleController>() is not { } vehicle)
        {
            Log.Error("[{0}] VehicleVFX without VehicleController in parent", Name);
            Enabled = false;
            return;
        }
        Vehicle = vehicle;
        Vehicle.ResetVehicleAction += ResetAllTrails;
        Vehicle.CollisionAction += PlayCollisionParticles;
        Vehicle.CollisionStayAction += CollisionStay;

        ParentForEffects = new GameObject(string.Format("Effects for {0}", Vehicle.Name)).Transform;
        foreach (var wheel in Vehicle.Wheels) _ActiveTrails[wheel] = null;
        if (TrailRef is null) Log.Error("[{0}] VehicleVFX without TrailRef, no skid marks", Name);
        else FillTrailPool(TrailRef);
    }

    void FillTrailPool(TrailRenderer template)
    {
        for (int i = 0; i < TrailPoolSize; i++)
        {
            var trail = Instantiate(template, ParentForEffects);
            trail.Reserve(TrailPoints);
            FreeTrails.Push(trail);
        }
    }

    protected override void Update()
    {
        float random = Rng.Value;
        bool visible = Vehicle.VehicleIsVisible;
        foreach (var wheel in Vehicle.Wheels)
        {
            bool slipping = wheel.HasForwardSlip || wheel.HasSideSlip;
            if (wheel.IsDead)
            {
                UpdateTrail(wheel, false);
                continue;
            }
            if (visible && wheel.CurrentGroundConfig is { } surface)
            {
                var effect = slipping ? surface.SlipParticles : surface.IdleParticles;
                if (Alive(effect)) EmitGroundParticle(effect!, wheel, surface, slipping, random);
            }
            UpdateTrail(wheel, slipping && wheel.IsGrounded && !wheel.StopEmitFX);
        }
        ReturnFadedTrails();
    }

    protected override void OnDestroy() => UnsubscribeFromVehicle();

    protected void UnsubscribeFromVehicle()
    {
        if (Vehicle is null) return;
        Vehicle.ResetVehicleAction -= ResetAllTrails;
        Vehicle.CollisionAction -= PlayCollisionParticles;
        Vehicle.CollisionStayAction -= CollisionStay;
    }

    /// <summary>
    /// One particle under the wheel, its size and life scaled by the frame's random share, the tyre temperature
    /// and the speed as the surface asks; thrown along the tyre's slip. Height: the last contact, also in the air.
    /// </summary>
    void EmitGroundParticle(ParticleSystem effect, Wheel wheel, GroundConfig surface, bool slipping, float random)
    {
        float temperature = surface.TemperatureDependent ? wheel.WheelTemperature : 1f;
        float speed = surface.SpeedDependent && !slipping ? (Vehicle.CurrentSpeed / FullParticleSpeed).Clamp() : 1f;
        float k = random * temperature * speed;
        var hit = wheel.GetHit;
        var at = wheel.Transform.Position;
        var main = effect.Main;
        var emit = new EmitParams
        {
            Position = new Vector3(at.X, wheel.HitPoint.Y, at.Z),
            Velocity = hit.SidewaysDir * hit.SidewaysSlip - hit.ForwardDir * hit.ForwardSlip,
            StartSize = MathF.Max(k * main.StartSize, 1f),
            StartLifetime = k * main.StartLifetime,
            StartColor = main.StartColor,
        };
        effect.Emit(in emit, 1);
    }

    /// <summary>Starts the wheel's mark, moves it under the wheel, or lets it go to fade where it is.</summary>
    public void UpdateTrail(Wheel wheel, bool hasSlip)
    {
        _ActiveTrails.TryGetValue(wheel, out var active);
        if (hasSlip)
        {
            if (wheel.WheelView is not { } view) return;
            var anchor = view.Position + wheel.Transform.Up * (OffsetHitHeightForTrail - wheel.Radius);
            if (active is null)
            {
                var trail = GetTrail(anchor);
                if (trail is null) return;
                trail.Transform.SetParent(wheel.Transform, true);
                _ActiveTrails[wheel] = trail;
            }
            else
            {
                active.Transform.Position = anchor;
                if (active.PositionCount >= active.Capacity - 1) ContinueInNewTrail(wheel, active);
            }
        }
        else if (active is not null)
        {
            SetTrailAsFree(active);
            _ActiveTrails[wheel] = null;
        }
    }

    /// <summary>A full trail is left to fade and the mark goes on in a fresh one from the same spot, so it has no gap.</summary>
    void ContinueInNewTrail(Wheel wheel, TrailRenderer full)
    {
        var anchor = full.Transform.Position;
        SetTrailAsFree(full);
        _ActiveTrails[wheel] = null;
        var next = GetTrail(anchor);
        if (next is null) return;
        next.Transform.SetParent(wheel.Transform, true);
        _ActiveTrails[wheel] = next;
    }

    /// <summary>
    /// A cleared, active trail at <paramref name="startPos"/>: the last one back in the pool or, with none free, the
    /// oldest fading mark, which vanishes early. Null when every trail is under a wheel.
    /// </summary>
    public TrailRenderer? GetTrail(Vector3 startPos)
    {
        TrailRenderer? trail = null;
        while (trail is null && FreeTrails.Count > 0)
        {
            var pooled = FreeTrails.Pop();
            if (Alive(pooled)) trail = pooled;
        }
        while (trail is null && fadingTrails.Count > 0)
        {
            var oldest = fadingTrails[0].Trail;
            fadingTrails.RemoveAt(0);
            if (Alive(oldest)) trail = oldest;
        }
        if (trail is null) return null;
        trail.Transform.Position = startPos;
        trail.GameObject.SetActive(true);
        trail.Clear();
        return trail;
    }

    /// <summary>Leaves the mark where it was drawn; after the trail's lifetime it goes back to the pool.</summary>
    public void SetTrailAsFree(TrailRenderer trail)
    {
        trail.Transform.SetParent(ParentForEffects, true);
        fadingTrails.Add(new FadingTrail(trail, Time.GameTime + trail.Time));
    }

    void ReturnFadedTrails()
    {
        float now = Time.GameTime;
        for (int i = 0; i < fadingTrails.Count;)
        {
            var fading = fadingTrails[i];
            if (now < fading.EndTime)
            {
                i++;
                continue;
            }
            fadingTrails.RemoveAt(i);
            if (!Alive(fading.Trail)) continue;
            fading.Trail.Clear();
            fading.Trail.GameObject.SetActive(false);
            FreeTrails.Push(fading.Trail);
        }
    }

    /// <summary>After a reset every mark fades where it was.</summary>
    public void ResetAllTrails()
    {
        foreach (var wheel in Vehicle.Wheels)
        {
            if (!_ActiveTrails.TryGetValue(wheel, out var active) || active is null) continue;
            // The car has already been lifted: bring the mark's head back to its end, or it would draw up to the car.
            if (active.PositionCount > 0) active.Transform.Position = active.GetPosition(active.PositionCount - 1);
            SetTrailAsFree(active);
            _ActiveTrails[wheel] = null;
        }
    }

    public void PlayCollisionParticles(VehicleController vehicle, Collision? collision)
    {
        if (collision is null) return;
        PlayCollisionParticles(collision.GameObject.Layer, collision.RelativeVelocity, collision.Contacts);
    }

    /// <summary>The effect for the layer and the speed along the contact normal, played at each contact point in turn.</summary>
    internal void PlayCollisionParticles(int layer, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        if (contacts.Length == 0 || !Vehicle.VehicleIsVisible) return;
        float now = Time.GameTime;
        if (now - LastCollisionTime < MinTimeBetweenCollisions) return;
        LastCollisionTime = now;

        float speed = relativeVelocity.Length();
        var direction = speed > 0.00001f ? relativeVelocity / speed : Vector3.Zero;
        float strength = speed * MathF.Abs(Vector3.Dot(direction, contacts[0].Normal));
        // The other body's velocity relative to ours points back out of what we hit: the spray goes that way, up a little.
        var spray = direction + Vector3.UnitY * 0.4f;
        var effect = GetParticlesForCollision(layer, strength);
        if (Alive(effect))
        {
            int burst = Math.Min((int)(strength * ImpactParticlesPerStrength), MaxImpactParticles) / contacts.Length;
            foreach (var contact in contacts)
            {
                Spray(effect!, contact.Point, spray, burst);
                effect!.Play(true);
            }
        }
        if (strength >= MinDebrisStrength && Alive(DebrisParticles))
            Spray(DebrisParticles!, contacts[0].Point, spray, Math.Min((int)(strength * DebrisPerStrength), MaxDebris));
    }

    /// <summary>Sparks trailing back along what the vehicle slides against, thrown off it.</summary>
    internal void Scrape(int layer, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        if (contacts.Length == 0 || !ScrapeLayers.LayerInMask(layer) || !Alive(ScrapeParticles) || !Vehicle.VehicleIsVisible) return;
        var contact = contacts[0];
        var normal = contact.Normal;
        // Point the normal out of the other thing, at the vehicle.
        if (Vector3.Dot(normal, Vehicle.Transform.Position - contact.Point) < 0f) normal = -normal;
        var sliding = relativeVelocity - normal * Vector3.Dot(relativeVelocity, normal);
        float speed = sliding.Length();
        if (speed < MinScrapeSpeed) return;
        int count = Math.Clamp((int)(speed * ScrapeParticlesPerSpeed), 1, 16);
        Spray(ScrapeParticles!, contact.Point, sliding / speed + normal * 0.5f + Vector3.UnitY * 0.3f, count);
    }

    /// <summary>Emits <paramref name="count"/> particles at once from <paramref name="at"/>, the effect's cone turned along <paramref name="towards"/>.</summary>
    static void Spray(ParticleSystem effect, Vector3 at, Vector3 towards, int count)
    {
        effect.Transform.Position = at;
        if (towards.LengthSquared() > 1e-6f) effect.Transform.Rotation = Transform.LookRotation(towards, Vector3.UnitY);
        if (count > 0) effect.Emit(count);
    }

    public ParticleSystem? GetParticlesForCollision(int layer, float collisionMagnitude)
    {
        foreach (var row in CollisionParticlesList)
            if (row.CollisionLayer.LayerInMask(layer) && collisionMagnitude >= row.MinMagnitudeCollision && collisionMagnitude < row.MaxMagnitudeCollision)
                return row.Particles;
        return DefaultCollisionParticles;
    }

    public void CollisionStay(VehicleController vehicle, Collision? collision)
    {
        if (collision is null || Vehicle.CurrentSpeed < 1f) return;
        Scrape(collision.GameObject.Layer, collision.RelativeVelocity, collision.Contacts);
        PlayCollisionParticles(vehicle, collision);
    }
}

/// <summary>One row of the collision effect table: the effect for a set of layers and a range of strengths.</summary>
[Serializable]
public sealed class CollissionParticles
{
    public ParticleSystem? Particles;
    /// <summary>Layers of the other object this row applies to.</summary>
    public int CollisionLayer;
    /// <summary>Inclusive.</summary>
    public float MinMagnitudeCollision;
    /// <summary>Exclusive; may be +infinity.</summary>
    public float MaxMagnitudeCollision;
}
