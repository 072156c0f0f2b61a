using Platform.Audio;
using Platform.Physics;

namespace Vexa;

/// <summary>
/// The sound of any vehicle: wheels rolling and slipping on the surface under them, impacts and scraping chosen
/// by the layer hit and the strength of the hit. Wheel and scraping sources are added next to the reference
/// sources as new surfaces and clips turn up.
/// </summary>
public class VehicleSFX : Behaviour
{
    /// <summary>Slip from which a surface's slipping layer comes in, and under which it goes again.</summary>
    const float SlipOnThreshold = 0.4f;
    const float SlipOffThreshold = 0.3f;
    /// <summary>Slip at which the slipping layer is at full volume (a wheel's normalised slip tops out there); it comes in at a quarter of that.</summary>
    const float FullSlip = 1f;
    const float MinSlipIntensity = 0.25f;
    /// <summary>How much the rolling bed gives way to a full slip.</summary>
    const float RollingUnderSlip = 0.5f;
    const float InaudibleVolume = 0.002f;
    /// <summary>Speed (m/s) at which rolling and scraping reach full volume.</summary>
    const float FullSoundSpeed = 30f;
    /// <summary>Contacts whose approach is flatter than this (cosine to the normal) scrape instead of hitting.</summary>
    const float GlancingDot = 0.2f;
    const float MaxMagnitudeDivider = 40f;
    /// <summary>Impact and landing sounds are at full volume up to this distance: a crash carries.</summary>
    const float ImpactMinDistance = 6f;
    /// <summary>A hit at least this strong (m/s) and this loud ducks the engines for a moment, so the crash stands out.</summary>
    const float DuckingStrength = 10f;
    const float DuckingVolume = 0.5f;
    const float DuckGain = 0.35f;
    const float DuckSeconds = 0.5f;
    /// <summary>Seconds in the air from which touching down thumps; a full second or more thumps at full volume.</summary>
    const float LandingAirTime = 0.25f;
    const float FullLandingAirTime = 1f;
    /// <summary>Impacts and landings vary their pitch by up to this fraction either way.</summary>
    const float ImpactPitchSpread = 0.08f;

    /// <summary>Template of the wheel sources: they are added to its object and copy its settings.</summary>
    [Foldout("VehicleSFX")] public AudioSource? WheelsEffectSourceRef;
    public float MinTimeBetweenCollisions = 0.1f;
    /// <summary>Impact strength that plays at full volume when no table row gives one.</summary>
    public float DefaultMagnitudeDivider = 20f;
    public AudioClip? DefaultCollisionClip;
    /// <summary>Impact sounds, first matching row wins.</summary>
    public List<ColissionEvent> CollisionEvents = new();
    /// <summary>Template and first source of the scraping sounds.</summary>
    public AudioSource? FrictionEffectSourceRef;
    /// <summary>Seconds a scraping sound takes to fade out after its last contact.</summary>
    public float PlayFrictionTime = 0.5f;
    public AudioClip? DefaultFrictionClip;
    /// <summary>Scraping sounds, first matching row wins.</summary>
    public List<ColissionEvent> FrictionEvents = new();
    /// <summary>The suspension thumping as the vehicle lands from a jump.</summary>
    public AudioClip? LandingClip;

    /// <summary>One source per surface met so far.</summary>
    protected internal readonly Dictionary<GroundConfig, WheelSoundData> WheelSounds = new();
    /// <summary>One source per scraping clip used so far.</summary>
    protected internal readonly Dictionary<AudioClip, FrictionSoundData> FrictionSounds = new();
    protected VehicleController Vehicle = null!;
    protected AudioClip? CurrentFrictionClip;
    protected float LastCollisionTime;
    /// <summary>Seconds the vehicle has been off the ground.</summary>
    protected float AirTime;

    protected override void Start()
    {
        if (GetComponentInParent<VehicleController>() is not { } vehicle)
        {
            Log.Error("[{0}] VehicleSFX without VehicleController in parent", Name);
            Enabled = false;
            return;
        }
        Vehicle = vehicle;
        Vehicle.CollisionAction += PlayCollisionSound;
        Vehicle.CollisionStayAction += PlayCollisionStayAction;

        if (WheelsEffectSourceRef is not null) WheelsEffectSourceRef.Volume = 0f;
        else Log.Error("[{0}] VehicleSFX without WheelsEffectSourceRef, wheels are silent", Name);
        if (FrictionEffectSourceRef is null)
        {
            Log.Error("[{0}] VehicleSFX without FrictionEffectSourceRef, scraping is silent", Name);
            return;
        }
        FrictionEffectSourceRef.Volume = 0f;
        FrictionEffectSourceRef.Stop();
        if (FrictionEffectSourceRef.Clip is { } clip)
            FrictionSounds[clip] = new FrictionSoundData(FrictionEffectSourceRef, Time.GameTime);
    }

    protected override void Update()
    {
        float speedFactor = (Vehicle.CurrentSpeed / FullSoundSpeed).Clamp();
        GatherWheels();
        UpdateWheelSounds(speedFactor);
        UpdateFrictionSounds(speedFactor);
        UpdateLanding();
    }

    /// <summary>A thump on touching down after a jump, louder the longer the vehicle flew.</summary>
    void UpdateLanding()
    {
        if (!Vehicle.VehicleIsGrounded)
        {
            AirTime += Time.DeltaTime;
            return;
        }
        if (AirTime >= LandingAirTime && Vehicle.VehicleIsVisible && LandingClip is not null)
            AudioSource.PlayClipAtPoint(LandingClip, Transform.Position, (AirTime / FullLandingAirTime).Clamp(0.3f, 1f), ImpactMinDistance,
                SoundVariety.Around(ImpactPitchSpread));
        AirTime = 0f;
    }

    protected override void OnDestroy()
    {
        UnsubscribeFromVehicle();
        foreach (var sound in WheelSounds.Values)
        {
            if (Alive(sound.Source)) sound.Source.Stop();
            if (Alive(sound.SlipSource)) sound.SlipSource.Stop();
        }
        foreach (var sound in FrictionSounds.Values)
            if (Alive(sound.Source)) sound.Source.Stop();
    }

    protected void UnsubscribeFromVehicle()
    {
        if (Vehicle is null) return;
        Vehicle.CollisionAction -= PlayCollisionSound;
        Vehicle.CollisionStayAction -= PlayCollisionStayAction;
    }

    /// <summary>Counts the living wheels on each surface and the largest slip among them.</summary>
    void GatherWheels()
    {
        foreach (var wheel in Vehicle.Wheels)
        {
            if (wheel.IsDead || wheel.CurrentGroundConfig is not { } surface) continue;
            if (!WheelSounds.TryGetValue(surface, out var sound))
            {
                if (WheelsEffectSourceRef is null) return;
                sound = new WheelSoundData(SilentSourceLike(WheelsEffectSourceRef, surface.IdleAudioClip),
                    SilentSourceLike(WheelsEffectSourceRef, surface.SlipAudioClip));
                WheelSounds.Add(surface, sound);
            }
            sound.WheelsCount++;
            if (wheel.SlipNormalized > sound.Slip) sound.Slip = wheel.SlipNormalized;
        }
    }

    /// <summary>
    /// Each surface's rolling bed follows the speed; its slipping layer (a squeal on asphalt) comes in once the
    /// slip passes <see cref="SlipOnThreshold"/>, holds until it falls under <see cref="SlipOffThreshold"/>, and
    /// grows louder and higher with the slip. Both layers glide in volume and keep playing while heard, so a slip
    /// wavering around the threshold never restarts a clip.
    /// </summary>
    void UpdateWheelSounds(float speedFactor)
    {
        float blend = (Time.DeltaTime * 10f).Clamp();
        foreach (var (surface, sound) in WheelSounds)
        {
            bool moving = speedFactor > 0f && sound.WheelsCount > 0;
            sound.Slipping = moving && sound.Slip >= (sound.Slipping ? SlipOffThreshold : SlipOnThreshold);
            float intensity = sound.Slipping ? ((sound.Slip - SlipOffThreshold) / (FullSlip - SlipOffThreshold)).Clamp(MinSlipIntensity, 1f) : 0f;
            if (Alive(sound.Source))
            {
                Glide(sound.Source, surface.IdleAudioClip, moving ? speedFactor * (1f - RollingUnderSlip * intensity) : 0f, blend);
                sound.Source.Pitch = 0.7f + 0.5f * sound.Source.Volume.Clamp();
            }
            if (Alive(sound.SlipSource))
            {
                Glide(sound.SlipSource, surface.SlipAudioClip, intensity, blend);
                sound.SlipSource.Pitch = 0.85f + 0.3f * sound.SlipSource.Volume.Clamp();
            }
            sound.Slip = 0f;
            sound.WheelsCount = 0;
        }
    }

    /// <summary>Moves a looping layer's volume towards <paramref name="target"/>, playing it while it is heard.</summary>
    static void Glide(AudioSource source, AudioClip? clip, float target, float blend)
    {
        if (clip is null) target = 0f;
        else if (source.Clip != clip)
        {
            source.Stop();
            source.Clip = clip;
        }
        source.Volume += (target - source.Volume) * blend;
        // Inaudible is silent: the glide would otherwise take many seconds to reach zero.
        if (target == 0f && source.Volume < InaudibleVolume) source.Volume = 0f;
        if (source.Volume == 0f)
        {
            if (source.IsPlaying) source.Stop();
        }
        else if (!source.IsPlaying) SoundVariety.PlayFromAnywhere(source);
    }

    /// <summary>Each scraping sound fades out linearly over <see cref="PlayFrictionTime"/> after its last contact.</summary>
    void UpdateFrictionSounds(float speedFactor)
    {
        float now = Time.GameTime;
        foreach (var sound in FrictionSounds.Values)
        {
            var source = sound.Source;
            if (!Alive(source) || !source.IsPlaying) continue;
            float elapsed = now - sound.LastFrictionTime;
            if (elapsed > PlayFrictionTime)
            {
                source.Pitch = 0f;
                source.Volume = 0f;
                source.Stop();
            }
            else
            {
                source.Pitch = 0.4f + 0.8f * speedFactor;
                source.Volume = speedFactor * (1f - elapsed / PlayFrictionTime).Clamp();
            }
        }
    }

    /// <summary>Impact sound at the first contact point, or a scrape for a glancing contact.</summary>
    public void PlayCollisionSound(VehicleController vehicle, Collision? collision)
    {
        if (collision is null || collision.ContactCount == 0) return;
        PlayImpact(collision.GameObject.Layer, collision.RelativeVelocity, collision.GetContact(0));
    }

    /// <summary>
    /// <paramref name="relativeVelocity"/> is the other object's velocity relative to the vehicle, as the physics
    /// reports it; the contact normal points at the vehicle.
    /// </summary>
    internal void PlayImpact(int layer, Vector3 relativeVelocity, in ContactPoint contact)
    {
        if (!Vehicle.VehicleIsVisible) return;
        float now = Time.GameTime;
        if (now - LastCollisionTime < MinTimeBetweenCollisions) return;
        LastCollisionTime = now;

        // The other object's approach seen from the vehicle: along the normal for a straight hit.
        var approach = relativeVelocity;
        float strength = approach.Length();
        var direction = strength > 0.00001f ? approach / strength : Vector3.Zero;
        if (Vector3.Dot(direction, contact.Normal) < GlancingDot)
        {
            PlayFrictionSound(layer, strength);
            return;
        }
        var clip = GetClipForCollision(layer, strength, out float divider);
        divider = divider.Clamp(0f, MaxMagnitudeDivider);
        float volume = (strength / divider).Clamp();
        AudioSource.PlayClipAtPoint(clip, contact.Point, volume, ImpactMinDistance, SoundVariety.Around(ImpactPitchSpread));
        if (clip is not null && strength >= DuckingStrength && volume >= DuckingVolume) AudioBuses.Duck(AudioBus.Engine, DuckGain, DuckSeconds);
    }

    public void PlayCollisionStayAction(VehicleController vehicle, Collision? collision)
    {
        if (collision is null) return;
        PlayFrictionSound(collision, collision.RelativeVelocity.Length());
    }

    /// <summary>Starts or refreshes the scraping sound for the object touched.</summary>
    public void PlayFrictionSound(Collision collision, float magnitude) => PlayFrictionSound(collision.GameObject.Layer, magnitude);

    internal void PlayFrictionSound(int layer, float magnitude)
    {
        if (Vehicle.CurrentSpeed < 1f) return;
        var clip = GetClipForFriction(layer, magnitude);
        CurrentFrictionClip = clip;
        if (clip is null) return;
        if (!FrictionSounds.TryGetValue(clip, out var sound))
        {
            if (FrictionEffectSourceRef is null) return;
            sound = new FrictionSoundData(AddSourceLike(FrictionEffectSourceRef, clip), Time.GameTime);
            FrictionSounds.Add(clip, sound);
        }
        if (!sound.Source.IsPlaying) SoundVariety.PlayFromAnywhere(sound.Source);
        sound.LastFrictionTime = Time.GameTime;
    }

    /// <summary>The impact clip for the layer and strength, and the strength that plays it at full volume.</summary>
    public AudioClip? GetClipForCollision(int layer, float collisionMagnitude, out float magnitudeDivider)
    {
        int row = FindRow(CollisionEvents, layer, collisionMagnitude);
        if (row < 0)
        {
            magnitudeDivider = DefaultMagnitudeDivider;
            return DefaultCollisionClip;
        }
        var match = CollisionEvents[row];
        magnitudeDivider = float.IsPositiveInfinity(match.MaxMagnitudeCollision) ? DefaultMagnitudeDivider : match.MaxMagnitudeCollision;
        return match.AudioClip;
    }

    public AudioClip? GetClipForFriction(int layer, float collisionMagnitude)
    {
        int row = FindRow(FrictionEvents, layer, collisionMagnitude);
        return row < 0 ? DefaultFrictionClip : FrictionEvents[row].AudioClip;
    }

    static int FindRow(List<ColissionEvent> rows, int layer, float magnitude)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.CollisionMask.LayerInMask(layer) && magnitude >= row.MinMagnitudeCollision && magnitude < row.MaxMagnitudeCollision)
                return i;
        }
        return -1;
    }

    static AudioSource SilentSourceLike(AudioSource reference, AudioClip? clip)
    {
        var source = AddSourceLike(reference, clip);
        source.Stop();
        source.Volume = 0f;
        return source;
    }

    /// <summary>
    /// A new source on the reference's object with its settings: play-on-creation and 2D/3D blend, and also its
    /// looping and distances, so a wheel or scraping loop sounds like the reference.
    /// </summary>
    static AudioSource AddSourceLike(AudioSource reference, AudioClip? clip)
    {
        var source = reference.GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = reference.PlayOnAwake;
        source.SpatialBlend = reference.SpatialBlend;
        source.Loop = reference.Loop;
        source.MinDistance = reference.MinDistance;
        source.MaxDistance = reference.MaxDistance;
        source.Clip = clip;
        return source;
    }
}

/// <summary>One row of an impact or scraping table: the clip for a set of layers and a range of strengths.</summary>
[Serializable]
public struct ColissionEvent
{
    public AudioClip? AudioClip;
    /// <summary>Layers of the other object this row applies to.</summary>
    public int CollisionMask;
    /// <summary>Inclusive.</summary>
    public float MinMagnitudeCollision;
    /// <summary>Exclusive; may be +infinity.</summary>
    public float MaxMagnitudeCollision;
}

/// <summary>The wheel sources of one surface, rolling and slipping, and what its wheels did this frame.</summary>
public sealed class WheelSoundData(AudioSource source, AudioSource slipSource)
{
    /// <summary>The rolling bed.</summary>
    public AudioSource Source { get; } = source;
    /// <summary>The slipping layer: a squeal, a scrub, a spray.</summary>
    public AudioSource SlipSource { get; } = slipSource;
    /// <summary>The slipping layer is in: set past the on threshold, cleared under the off one.</summary>
    public bool Slipping;
    /// <summary>Largest normalised slip of the wheels on the surface this frame.</summary>
    public float Slip;
    /// <summary>Living wheels on the surface this frame.</summary>
    public int WheelsCount;
}

/// <summary>The source of one scraping clip and the time of its latest contact.</summary>
public sealed class FrictionSoundData(AudioSource source, float lastFrictionTime)
{
    public AudioSource Source { get; } = source;
    public float LastFrictionTime = lastFrictionTime;
}
