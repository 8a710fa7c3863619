namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Level measures of mono samples at <see cref="SoundBank.SampleRate"/>: integrated loudness as
/// ITU-R BS.1770 defines it (K-weighting, 400 ms blocks overlapping by 75 %, the absolute gate at
/// -70 LUFS and the relative gate 10 LU below), true peak from 4× oversampling, and DC offset.
/// The synthesiser sets every clip's level by these, and the mix is checked by them.
/// </summary>
internal static class Loudness
{
    /// <summary>The loudness of digital silence, and of anything the gates leave nothing of.</summary>
    public const double Silence = double.NegativeInfinity;

    private const double AbsoluteGate = -70;
    private const double RelativeGate = -10;
    private const double BlockSeconds = 0.4;
    private const double StepSeconds = 0.1;

    /// <summary>
    /// Integrated loudness in LUFS. A clip shorter than one 400 ms block is measured as one block
    /// of its own length, so a click still has a loudness.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate = SoundBank.SampleRate)
    {
        if (samples.Length == 0) return Silence;
        int step = (int)Math.Round(StepSeconds * sampleRate);
        int perBlock = (int)Math.Round(BlockSeconds / StepSeconds);
        // Blocks start every 100 ms, so each is four 100 ms steps: the weighted energy of every
        // step is all that is kept (a long loop would otherwise need a second copy of itself).
        var k = new KWeighting(sampleRate);
        var energy = new double[samples.Length / step + 1];
        for (int i = 0; i < samples.Length; i++)
        {
            double y = k.Process(samples[i]);
            energy[i / step] += y * y;
        }
        int steps = samples.Length / step;
        if (steps < perBlock)
        {
            double all = 0;
            foreach (double e in energy) all += e;
            return BlockLoudness(all / samples.Length);
        }
        var power = new double[steps - perBlock + 1];
        for (int j = 0; j < power.Length; j++)
        {
            double sum = 0;
            for (int q = 0; q < perBlock; q++) sum += energy[j + q];
            power[j] = sum / (perBlock * step);
        }

        double gated = GatedMean(power, AbsoluteGate);
        if (gated <= 0) return Silence;
        double relative = BlockLoudness(gated) + RelativeGate;
        double mean = GatedMean(power, Math.Max(relative, AbsoluteGate));
        return mean > 0 ? BlockLoudness(mean) : Silence;
    }

    /// <summary>Mean power of the blocks louder than <paramref name="gate"/> LUFS; 0 if there are none.</summary>
    private static double GatedMean(double[] power, double gate)
    {
        double sum = 0;
        int n = 0;
        foreach (double p in power)
        {
            if (!(BlockLoudness(p) > gate)) continue;
            sum += p;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    private static double BlockLoudness(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : Silence;

    /// <summary>The K-weighting: a +4 dB shelf above about 1.7 kHz, then a high-pass at about 38 Hz.</summary>
    private struct KWeighting
    {
        private Biquad shelf, highPass;

        public KWeighting(int sampleRate)
        {
            // The filters as BS.1770 gives them at 48 kHz, re-derived from their analogue shapes for any rate.
            double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
            double vh = Math.Pow(10, 3.999843853973347 / 20);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double q = 0.7071752369554196;
            double a0 = 1 + k / q + k * k;
            shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
            q = 0.5003270373238773;
            a0 = 1 + k / q + k * k;
            highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public double Process(double x) => highPass.Process(shelf.Process(x));
    }

    /// <summary>
    /// The highest level between the samples, found by 4× oversampling (a 48-tap windowed-sinc
    /// interpolator, as BS.1770 suggests): what a converter puts out, which can pass the highest sample.
    /// </summary>
    public static float TruePeak(ReadOnlySpan<float> samples)
    {
        var phases = Interpolator.Value;
        int half = TapsPerPhase / 2;
        // No point between the samples can pass the largest of the taps around it by more than
        // the interpolator's gain, so stretches too quiet to beat the peak found so far are skipped.
        int blocks = (samples.Length + BoundBlock - 1) / BoundBlock;
        var blockPeak = new float[blocks];
        float peak = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = Math.Abs(samples[i]);
            blockPeak[i / BoundBlock] = Math.Max(blockPeak[i / BoundBlock], a);
            peak = Math.Max(peak, a);
        }
        float reach = InterpolatorGain.Value;
        for (int i = 0; i < samples.Length; i++)
        {
            int first = Math.Max(0, i + 1 - half) / BoundBlock, last = Math.Min(blocks - 1, (i + half) / BoundBlock);
            float near = 0;
            for (int k = first; k <= last; k++) near = Math.Max(near, blockPeak[k]);
            if (near * reach <= peak) continue;
            for (int p = 1; p < Oversampling; p++)
            {
                var h = phases[p];
                // The point p/4 of the way from sample i to i+1, from the taps around it.
                float s = 0;
                for (int t = 0; t < h.Length; t++)
                {
                    int j = i + 1 + t - half;
                    if ((uint)j < (uint)samples.Length) s += h[t] * samples[j];
                }
                peak = Math.Max(peak, Math.Abs(s));
            }
        }
        return peak;
    }

    private const int BoundBlock = 16;

    private const int Oversampling = 4;
    private const int TapsPerPhase = 12;

    private static readonly Lazy<float[][]> Interpolator = new(() =>
    {
        var phases = new float[Oversampling][];
        for (int p = 0; p < Oversampling; p++)
        {
            var h = new float[TapsPerPhase];
            double sum = 0;
            for (int t = 0; t < TapsPerPhase; t++)
            {
                // Distance in input samples from the wanted point to tap t.
                double x = t - TapsPerPhase / 2 + 1 - (double)p / Oversampling;
                double sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = x / (TapsPerPhase / 2 + 1);
                double window = Math.Abs(w) >= 1 ? 0 : 0.42 + 0.5 * Math.Cos(Math.PI * w) + 0.08 * Math.Cos(2 * Math.PI * w);
                h[t] = (float)(sinc * window);
                sum += h[t];
            }
            for (int t = 0; t < TapsPerPhase; t++) h[t] = (float)(h[t] / sum);
            phases[p] = h;
        }
        return phases;
    });

    /// <summary>The most the interpolator can give relative to its largest input: the sum of its taps' sizes.</summary>
    private static readonly Lazy<float> InterpolatorGain = new(() =>
    {
        float most = 0;
        foreach (var h in Interpolator.Value)
        {
            float sum = 0;
            foreach (float c in h) sum += Math.Abs(c);
            most = Math.Max(most, sum);
        }
        return most;
    });

    /// <summary>The mean of the samples: a DC offset, which wastes headroom and thumps when a clip starts or stops.</summary>
    public static double Mean(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float x in samples) sum += x;
        return samples.Length == 0 ? 0 : sum / samples.Length;
    }

    /// <summary>A level in dB of full scale (or dB true peak); −∞ for 0.</summary>
    public static double Decibels(double linear) => linear > 0 ? 20 * Math.Log10(linear) : Silence;

    /// <summary>
    /// The samples through a 4th-order Butterworth high-pass: a stand-in for a laptop's or a
    /// phone's small speaker, which gives next to nothing below about 250 Hz.
    /// </summary>
    public static float[] SmallSpeaker(ReadOnlySpan<float> samples, float cutoff = SmallSpeakerCutoff, int sampleRate = SoundBank.SampleRate)
    {
        var first = Biquad.HighPass(cutoff, 0.5411961, sampleRate);
        var second = Biquad.HighPass(cutoff, 1.3065630, sampleRate);
        var y = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) y[i] = (float)second.Process(first.Process(samples[i]));
        return y;
    }

    /// <summary>Where a small speaker's output falls away.</summary>
    public const float SmallSpeakerCutoff = 250f;

    /// <summary>A second-order section, direct form I, in doubles so long clips stay exact.</summary>
    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public static Biquad HighPass(double cutoff, double q, int sampleRate)
        {
            double w = 2 * Math.PI * cutoff / sampleRate;
            double alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
            double a0 = 1 + alpha;
            return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }

        public double Process(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
