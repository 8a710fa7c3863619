namespace Tarnwick.Engine.Core;

/// <summary>
/// The world's one source of randomness: a seeded xorshift128+ generator, so the same seed
/// gives the same boards on every machine and in every test.
/// </summary>
public sealed class RandomSource
{
    private ulong s0, s1;

    public RandomSource(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        // splitmix64 spreads a small seed over both state words.
        ulong z = seed;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>An integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1, uniform; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Rejection keeps the draw uniform for spans that do not divide 2^64.
        ulong limit = ulong.MaxValue - ulong.MaxValue % span;
        ulong r;
        do r = Next(); while (r >= limit);
        return (int)((long)minInclusive + (long)(r % span));
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value() => (float)((Next() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>A float from min to max inclusive.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}
