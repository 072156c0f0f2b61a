namespace Platform.Audio;

/// <summary>A backend that plays a mixer on a sound card; its <see cref="Mixer"/> is null when no card opened.</summary>
public interface IAudioDevice
{
    AudioMixer? Mixer { get; }
}
