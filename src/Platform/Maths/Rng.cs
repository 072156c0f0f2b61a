using System.Numerics;

namespace Platform;

/// <summary>
/// The game's shared uniform random source (xorshift128+). Same seed, same sequence on every machine, so replays
/// and tests are reproducible. Main-thread only: it keeps one global state and takes no lock.
/// </summary>
public static class Rng
{
    static ulong s0, s1;

    static Rng() => InitState(Environment.TickCount);

    /// <summary>The seed of the last <see cref="InitState"/>.</summary>
    public static int Seed { get; private set; }

    public static void InitState(int seed)
    {
        Seed = seed;
        // splitmix64 spreads nearby seeds apart and can never produce the all-zero state xorshift gets stuck in.
        ulong z = (ulong)(uint)seed;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
        if ((s0 | s1) == 0) s1 = 1;
    }

    /// <summary>Uniform in 0..1, both ends included.</summary>
    public static float Value => (NextULong() >> 40) / 16777215f; // 24 bits; dividing by 2^24 - 1 makes 1 reachable exactly

    /// <summary>Uniform in min..max, both ends included (either order).</summary>
    public static float Range(float min, float max)
    {
        float t = Value;
        float result = min * (1f - t) + max * t;
        // The blend form hits both ends exactly; the clamp only catches a last-bit overshoot in between.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return result < lo ? lo : result > hi ? hi : result;
    }

    /// <summary>Uniform integer with min included and max excluded; min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        // Lemire's multiply-and-reject: unbiased for every range width up to 2^32 - 1.
        uint range = (uint)((long)maxExclusive - min);
        ulong product = (ulong)NextUInt() * range;
        uint low = (uint)product;
        if (low < range)
        {
            uint threshold = (0u - range) % range;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * range;
                low = (uint)product;
            }
        }
        return (int)(min + (long)(product >> 32));
    }

    /// <summary>Uniform point in the unit ball (radius ≤ 1).</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            // Rejection from the cube: accepts ~52% of draws, cheaper than cube roots and trig.
            while (true)
            {
                var p = new Vector3(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>Uniform direction (unit length).</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            // Archimedes: z uniform in -1..1 with a uniform azimuth covers the sphere evenly.
            float z = Value * 2f - 1f;
            float azimuth = Value * (2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var (sin, cos) = MathF.SinCos(azimuth);
            return new Vector3(r * cos, r * sin, z);
        }
    }

    /// <summary>Uniform point in the unit disc (radius ≤ 1).</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    static uint NextUInt() => (uint)(NextULong() >> 32);

    static ulong NextULong()
    {
        ulong x = s0;
        ulong y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
