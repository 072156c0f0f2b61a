using Platform.Audio;
using Platform.Rendering;

namespace Vexa;

/// <summary>What a surface means to a wheel: grip, rolling and slipping sounds and particles. Compared by identity.</summary>
[Serializable]
public sealed class GroundConfig
{
    public string Caption = "";
    public AudioClip? IdleAudioClip;
    public AudioClip? SlipAudioClip;
    public ParticleSystem? IdleParticles;
    public ParticleSystem? SlipParticles;
    /// <summary>Particle emission scales with the tyre temperature.</summary>
    public bool TemperatureDependent;
    /// <summary>Particle emission scales with the vehicle's speed.</summary>
    public bool SpeedDependent;
    /// <summary>Stiffness written into both friction curves of a wheel on this surface.</summary>
    public float WheelStiffness;
}
