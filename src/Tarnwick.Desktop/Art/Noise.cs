namespace Tarnwick.Desktop.Art;

/// <summary>Deterministic hash noise for grain, speckle and shimmer: the same picture every start.</summary>
internal static class Noise
{
    /// <summary>A value in [0, 1) fixed by the lattice point and the seed.</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xffffff) / 16777216f;
        }
    }

    /// <summary>Smooth value noise in [0, 1]; with a period above zero it tiles every <paramref name="period"/> units.</summary>
    public static float Value(float x, float y, int seed = 0, int period = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int x1 = x0 + 1, y1 = y0 + 1;
        if (period > 0)
        {
            x0 = Wrap(x0, period); x1 = Wrap(x1, period);
            y0 = Wrap(y0, period); y1 = Wrap(y1, period);
        }
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves of value noise, in [0, 1].</summary>
    public static float Fractal(float x, float y, int seed = 0, int period = 0)
    {
        float v = Value(x, y, seed, period) * 0.57f;
        v += Value(x * 2, y * 2, seed + 1, period * 2) * 0.29f;
        v += Value(x * 4, y * 4, seed + 2, period * 4) * 0.14f;
        return v;
    }

    private static int Wrap(int v, int period) => ((v % period) + period) % period;
}
