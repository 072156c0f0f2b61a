namespace Platform.Audio;

/// <summary>Limits and counters of the sound system.</summary>
public static class AudioSettings
{
    public const int DefaultMaxRealVoices = 32;
    static int maxRealVoices = DefaultMaxRealVoices;

    /// <summary>How many of the loudest voices are mixed; quieter ones are virtual (silent, still keeping time).</summary>
    public static int MaxRealVoices
    {
        get => maxRealVoices;
        set => maxRealVoices = Math.Max(1, value);
    }

    /// <summary>Voices playing or paused, real or virtual.</summary>
    public static int VoiceCount => AudioWorld.Voices.Count;

    public static int RealVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in AudioWorld.Voices) if (v.Real) n++;
            return n;
        }
    }

    internal static void Reset() => maxRealVoices = DefaultMaxRealVoices;
}
