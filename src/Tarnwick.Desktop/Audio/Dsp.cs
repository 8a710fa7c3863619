namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Seeded white noise (xorshift32). Every noisy sound takes its own fixed seed, so the same clip
/// comes out bit for bit the same on every start and in every test.
/// </summary>
internal struct Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}

/// <summary>A sine by table lookup: the synthesiser calls it millions of times at start-up, Math.Sin is too slow for that.</summary>
internal static class Sine
{
    private const int Size = 4096;
    private static readonly float[] table = Build();

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    /// <summary>sin(2π·phase), phase in cycles (any value).</summary>
    public static float Of(double phase)
    {
        double p = (phase - Math.Floor(phase)) * Size;
        int i = (int)p;
        float f = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }
}

/// <summary>One cycle of a harmonic timbre, read with linear interpolation.</summary>
internal sealed class Wavetable
{
    private const int Size = 2048;
    private readonly float[] table = new float[Size + 1];

    /// <param name="amplitudes">Amplitude of harmonic 1, 2, 3 …</param>
    public Wavetable(params float[] amplitudes)
    {
        for (int i = 0; i < Size; i++)
        {
            double s = 0;
            for (int h = 0; h < amplitudes.Length; h++)
                s += amplitudes[h] * Math.Sin(2 * Math.PI * (h + 1) * i / Size);
            table[i] = (float)s;
        }
        float peak = 0;
        for (int i = 0; i < Size; i++) peak = Math.Max(peak, Math.Abs(table[i]));
        for (int i = 0; i < Size; i++) table[i] /= peak;
        table[Size] = table[0];
    }

    public float At(double phase)
    {
        double p = (phase - Math.Floor(phase)) * Size;
        int i = (int)p;
        float f = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }
}

/// <summary>
/// A state-variable filter (trapezoidal, so it stays stable while its cutoff sweeps): low-,
/// band- and high-pass outputs of one input.
/// </summary>
internal struct Svf
{
    private float ic1, ic2, a1, a2, a3, k;

    public Svf(float cutoff, float q) : this() => Set(cutoff, q);

    public void Set(float cutoff, float q)
    {
        float fc = Math.Clamp(cutoff, 10f, SoundBank.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / SoundBank.SampleRate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    public void Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }
}

/// <summary>A 4th-order Butterworth low-pass (two state-variable sections): a clip's top cut off steeply.</summary>
internal struct Lowpass4(float cutoff)
{
    private Svf first = new(cutoff, 0.5411961f), second = new(cutoff, 1.3065630f);

    public float Low(float x)
    {
        first.Process(x);
        second.Process(first.Low);
        return second.Low;
    }
}

/// <summary>A 4th-order Butterworth high-pass: what no speaker the game is played on gives back goes before it costs headroom.</summary>
internal struct Highpass4(float cutoff)
{
    private Svf first = new(cutoff, 0.5411961f), second = new(cutoff, 1.3065630f);

    public float High(float x)
    {
        first.Process(x);
        second.Process(first.High);
        return second.High;
    }
}

/// <summary>A one-pole low-pass: cheap smoothing for rumbles and noise colour.</summary>
internal struct OnePole(float cutoff)
{
    private readonly float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SoundBank.SampleRate);
    private float y;

    public float Low(float x) => y += a * (x - y);
}

/// <summary>Buffer helpers shared by the effect and music renderers.</summary>
internal static class Buffers
{
    public static int Frames(double seconds) => (int)Math.Round(seconds * SoundBank.SampleRate);

    /// <summary>Ramps the first <paramref name="inSeconds"/> up and the last <paramref name="outSeconds"/> down, so a clip starts and ends at silence without a click.</summary>
    public static void FadeEdges(Span<float> b, double inSeconds, double outSeconds)
    {
        int nIn = Math.Min(b.Length, Frames(inSeconds));
        for (int i = 0; i < nIn; i++) b[i] *= (float)i / nIn;
        int nOut = Math.Min(b.Length, Frames(outSeconds));
        for (int i = 0; i < nOut; i++) b[b.Length - 1 - i] *= (float)i / nOut;
    }

    /// <summary>Below this a clip has nothing a speaker plays, only offset and drift that waste headroom.</summary>
    private const float DcCutoff = 20f;

    /// <summary>
    /// Takes the DC offset out. A loop loses its mean, which keeps it seamless. A one-shot goes
    /// through a high-pass below hearing (the slow drift of a rumble goes too), fades to silence
    /// again at its end, and then loses what is left of its mean (<see cref="RemoveMean"/>).
    /// </summary>
    public static void RemoveDc(Span<float> b, bool loop)
    {
        if (b.Length == 0) return;
        if (loop)
        {
            float mean = (float)Loudness.Mean(b);
            for (int i = 0; i < b.Length; i++) b[i] -= mean;
            return;
        }
        var first = new Svf(DcCutoff, 0.7071f);
        for (int i = 0; i < b.Length; i++)
        {
            first.Process(b[i]);
            b[i] = first.High;
        }
        FadeEdges(b, 0, 0.003);
        RemoveMean(b);
    }

    /// <summary>
    /// Takes a one-shot's mean out as a swell the length of the clip, zero at both ends: nothing
    /// audible changes and the clip still starts and ends at silence. (A high-pass would shift the
    /// phases of the lows, and the peaks a limiter has just held would stand up again.)
    /// </summary>
    public static void RemoveMean(Span<float> b)
    {
        double sum = 0, weight = 0;
        for (int i = 0; i < b.Length; i++)
        {
            sum += b[i];
            weight += Swell(i, b.Length);
        }
        float c = (float)(sum / weight);
        for (int i = 0; i < b.Length; i++) b[i] -= c * (float)Swell(i, b.Length);
    }

    /// <summary>
    /// Holds the clip's samples to <paramref name="threshold"/> with a look-ahead limiter: the gain
    /// glides down over <paramref name="attackSeconds"/> before a peak (so the peak keeps its shape,
    /// it is only lower) and comes back over <paramref name="releaseSeconds"/>. Used on a one-shot
    /// whose few sharp peaks would otherwise keep its body from the loudness it is mixed at.
    /// </summary>
    public static void LimitPeaks(Span<float> b, float threshold, double attackSeconds = 0.001, double releaseSeconds = 0.012)
    {
        if (b.Length == 0 || threshold <= 0) return;
        var gain = new float[b.Length];
        for (int i = 0; i < b.Length; i++)
        {
            float a = Math.Abs(b[i]);
            gain[i] = a > threshold ? threshold / a : 1f;
        }
        // Backwards: each cut is reached by a straight glide over the attack before it.
        float step = 1f / Math.Max(1, Frames(attackSeconds));
        for (int i = b.Length - 2; i >= 0; i--) gain[i] = Math.Min(gain[i], gain[i + 1] + step);
        // Forwards: after the peak the gain eases back up.
        float keep = (float)Math.Exp(-1.0 / Math.Max(1, Frames(releaseSeconds)));
        for (int i = 1; i < b.Length; i++) gain[i] = Math.Min(gain[i], 1f - (1f - gain[i - 1]) * keep);
        for (int i = 0; i < b.Length; i++) b[i] *= gain[i];
    }

    private static double Swell(int i, int n)
    {
        double s = Math.Sin(Math.PI * i / Math.Max(1, n - 1));
        return s * s;
    }
}
