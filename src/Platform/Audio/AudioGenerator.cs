namespace Platform.Audio;

/// <summary>
/// A sound made while it plays instead of read from a clip (an engine that follows its revs). Set on an
/// <see cref="AudioSource"/> in place of a clip; it plays until stopped. <see cref="Render"/> runs on the mixing
/// thread: the game sets plain fields that the generator reads and smooths sample by sample.
/// </summary>
public abstract class AudioGenerator
{
    /// <summary>
    /// Overwrites <paramref name="output"/> with the next mono samples at <paramref name="sampleRate"/>.
    /// <paramref name="pitch"/> is the source's pitch and Doppler shift together, to multiply every frequency by.
    /// </summary>
    public abstract void Render(Span<float> output, int sampleRate, float pitch);
}
