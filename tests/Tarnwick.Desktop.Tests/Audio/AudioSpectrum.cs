using Tarnwick.Desktop.Audio;

namespace Tarnwick.Desktop.Tests.Audio;

/// <summary>Coarse spectra, enough to tell two sounds apart.</summary>
internal static class Spectrum
{
    private static readonly double[] Bands = [125, 250, 500, 1000, 2000, 4000, 8000];

    /// <summary>Energy in each octave band, by a bank of band-pass filters.</summary>
    public static double[] OctaveBands(ReadOnlySpan<float> s)
    {
        var energy = new double[Bands.Length];
        for (int b = 0; b < Bands.Length; b++)
        {
            // A two-pole band-pass one octave wide (Q about 1.4).
            double w = 2 * Math.PI * Bands[b] / SoundBank.SampleRate, alpha = Math.Sin(w) / (2 * 1.414), a0 = 1 + alpha;
            double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0, sum = 0;
            foreach (float x in s)
            {
                double y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1;
                x1 = x;
                y2 = y1;
                y1 = y;
                sum += y * y;
            }
            energy[b] = sum;
        }
        return energy;
    }

    /// <summary>
    /// The share of a sound's power (0 to 1) between <paramref name="fromHz"/> and
    /// <paramref name="toHz"/>, from one FFT over the whole sound: where its energy lies, as a
    /// speaker that plays only that band would give it.
    /// </summary>
    public static double Share(ReadOnlySpan<float> s, double fromHz, double toHz)
    {
        var power = PowerSpectrum(s);
        double binHz = SoundBank.SampleRate / (2.0 * (power.Length - 1)), total = 0, band = 0;
        for (int k = 1; k < power.Length; k++)
        {
            total += power[k];
            double f = k * binHz;
            if (f >= fromHz && f < toHz) band += power[k];
        }
        return total > 0 ? band / total : 0;
    }

    /// <summary>Power in each FFT bin from 0 Hz to half the sample rate, the sound zero-padded to a power of two.</summary>
    private static double[] PowerSpectrum(ReadOnlySpan<float> s)
    {
        int n = 1;
        while (n < s.Length) n <<= 1;
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < s.Length; i++) re[i] = s[i];
        Fft(re, im);
        var power = new double[n / 2 + 1];
        for (int k = 0; k <= n / 2; k++) power[k] = re[k] * re[k] + im[k] * im[k];
        return power;
    }

    /// <summary>An in-place radix-2 FFT.</summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }

    /// <summary>RMS difference in dB between two sounds' octave-band spectra, each scaled to the same total.</summary>
    public static double BandDistance(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var ea = OctaveBands(a);
        var eb = OctaveBands(b);
        double ta = ea.Sum(), tb = eb.Sum(), sum = 0;
        for (int i = 0; i < ea.Length; i++)
        {
            double d = 10 * Math.Log10((ea[i] / ta + 1e-12) / (eb[i] / tb + 1e-12));
            sum += d * d;
        }
        return Math.Sqrt(sum / ea.Length);
    }

    /// <summary>The energy-weighted mean of the octave bands' centres, in Hz (on a log scale).</summary>
    public static double Centroid(ReadOnlySpan<float> s)
    {
        var e = OctaveBands(s);
        double total = e.Sum(), log = 0;
        for (int i = 0; i < e.Length; i++) log += e[i] / total * Math.Log2(Bands[i]);
        return Math.Pow(2, log);
    }

    /// <summary>
    /// How alike two sounds' loudness moves over time: the correlation of their levels in 10 ms
    /// frames (1: the same shape, 0: unrelated), the shorter padded with silence.
    /// </summary>
    public static double EnvelopeCorrelation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int frame = SoundBank.SampleRate / 100;
        int n = (Math.Max(a.Length, b.Length) + frame - 1) / frame;
        var ea = Envelope(a, frame, n);
        var eb = Envelope(b, frame, n);
        double ma = ea.Average(), mb = eb.Average(), sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < n; i++)
        {
            sab += (ea[i] - ma) * (eb[i] - mb);
            saa += (ea[i] - ma) * (ea[i] - ma);
            sbb += (eb[i] - mb) * (eb[i] - mb);
        }
        return sab / Math.Sqrt(saa * sbb);
    }

    private static double[] Envelope(ReadOnlySpan<float> s, int frame, int n)
    {
        var e = new double[n];
        for (int i = 0; i < s.Length; i++) e[i / frame] += s[i] * s[i];
        for (int i = 0; i < n; i++) e[i] = Math.Sqrt(e[i] / frame);
        return e;
    }
}
