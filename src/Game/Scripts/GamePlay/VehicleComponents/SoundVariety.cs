namespace Vexa;

/// <summary>
/// Small random pitch offsets for one-shots, so a hit or a breaking pane heard twice does not sound canned. Its own
/// seeded sequence, apart from the game's random numbers: sounds never shift what the simulation draws.
/// </summary>
public static class SoundVariety
{
    const uint Seed = 0x9E3779B9u;
    static uint state = Seed;

    static SoundVariety() => Runtime.OnReset(static () => state = Seed);

    /// <summary>A factor between 1 - <paramref name="spread"/> and 1 + <paramref name="spread"/>.</summary>
    public static float Around(float spread)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return 1f + spread * (state / (float)uint.MaxValue * 2f - 1f);
    }
}
