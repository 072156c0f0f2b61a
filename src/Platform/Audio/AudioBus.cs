namespace Platform.Audio;

/// <summary>The group a sound is mixed in: each has its own volume under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Impacts, tyres, wind: most of the game's sounds.</summary>
    Effects,
    /// <summary>Engines: under the effects volume, and ducked by a hard crash.</summary>
    Engine,
    /// <summary>Button clicks and hovers: under the effects volume.</summary>
    UI,
    Music,
}

/// <summary>
/// Volumes of the buses (0..1), a global mute, and short ducks: a bus pulled down for a moment so a louder event
/// stands out. The master volume is <see cref="AudioListener.Volume"/>. Applied to every voice's gain once a frame,
/// and the mixer ramps each gain change, so moving a slider never clicks.
/// </summary>
public static class AudioBuses
{
    const int Count = 4;
    static readonly float[] volumes = [1f, 1f, 1f, 1f];
    static readonly float[] duckGain = [1f, 1f, 1f, 1f];
    static readonly float[] duckUntil = new float[Count];
    static float clock;

    /// <summary>Everything silent, the volumes kept for when it is cleared.</summary>
    public static bool Mute { get; set; }

    public static float GetVolume(AudioBus bus) => volumes[Index(bus)];

    public static void SetVolume(AudioBus bus, float volume)
        => volumes[Index(bus)] = float.IsFinite(volume) ? Mathf.Clamp01(volume) : 1f;

    /// <summary>Pulls the bus down to <paramref name="gain"/> for <paramref name="seconds"/>; the deepest duck wins.</summary>
    public static void Duck(AudioBus bus, float gain, float seconds)
    {
        int i = Index(bus);
        if (!float.IsFinite(gain) || !float.IsFinite(seconds) || seconds <= 0f) return;
        gain = Mathf.Clamp01(gain);
        if (clock >= duckUntil[i]) duckGain[i] = 1f;
        duckGain[i] = MathF.Min(duckGain[i], gain);
        duckUntil[i] = MathF.Max(duckUntil[i], clock + seconds);
    }

    /// <summary>Volume of the bus through its parents (effects over engine and UI), its duck and the master.</summary>
    public static float Gain(AudioBus bus)
    {
        if (Mute) return 0f;
        int i = Index(bus);
        float gain = volumes[i] * (clock < duckUntil[i] ? duckGain[i] : 1f);
        if (bus is AudioBus.Engine or AudioBus.UI) gain *= volumes[(int)AudioBus.Effects];
        return gain * AudioListener.Volume;
    }

    internal static void Advance(float deltaTime)
    {
        if (float.IsFinite(deltaTime) && deltaTime > 0f) clock += deltaTime;
    }

    static int Index(AudioBus bus) => (uint)bus < Count ? (int)bus : 0;

    internal static void Reset()
    {
        Array.Fill(volumes, 1f);
        Array.Fill(duckGain, 1f);
        Array.Clear(duckUntil);
        clock = 0f;
        Mute = false;
    }
}
