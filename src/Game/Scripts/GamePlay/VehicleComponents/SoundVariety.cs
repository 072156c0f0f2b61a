using Platform.Audio;

namespace Vexa;

/// <summary>
/// Small random pitch offsets for one-shots, so a hit or a breaking pane heard twice does not sound canned, and
/// random starting points for loops. Its own
/// seeded sequence, apart from the game's random numbers: sounds never shift what the simulation draws.
/// </summary>
public static class SoundVariety
{
    const uint Seed = 0x9E3779B9u;
    static uint state = Seed;

    static SoundVariety() => Runtime.OnReset(static () => state = Seed);

    /// <summary>A factor between 1 - <paramref name="spread"/> and 1 + <paramref name="spread"/>.</summary>
    public static float Around(float spread) => 1f + spread * (Fraction() * 2f - 1f);

    /// <summary>0 up to 1.</summary>
    public static float Fraction()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 4294967296f;
    }

    /// <summary>
    /// Plays a looping source from a point of its clip of its own: two cars scraping each other, or rolling off
    /// together at a green light, would otherwise play one loop in step and comb each other into a swirling hiss.
    /// </summary>
    public static void PlayFromAnywhere(AudioSource source)
    {
        source.Play();
        if (source.Clip is { } clip) source.Time = Fraction() * clip.Length;
    }
}
