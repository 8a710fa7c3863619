/*
 * Checks the loudness meter against values worked out independently: sines whose level is known,
 * and a second K-weighting and gating computed here from fixed coefficients. Tone makes most of
 * the signals and Filter runs the reference filters. The remaining tests cover silence, clips
 * shorter than a measuring block, peaks between samples and the small-speaker filter.
 */
using Tarnwick.Desktop.Audio;

namespace Tarnwick.Desktop.Tests.Audio;

public class AudioLoudnessTests
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// The phase is in radians, and the sample count is cut down to a whole number.
    /// </summary>
    private static float[] Tone(double hz, double amplitude, double seconds, int rate = Rate, double phase = 0)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate + phase));
        return s;
    }

    /// <summary>
    /// A sine of amplitude 1 has a mean square of 0.5, which is -3.01 dB; each tenfold drop in
    /// amplitude takes off another 20 dB.
    /// </summary>
    [Theory]
    [InlineData(1.0, -3.01)]
    [InlineData(0.1, -23.01)]
    [InlineData(0.01, -43.01)]
    public void A_997_Hz_tone_reads_as_the_standard_says(double amplitude, double lufs) =>
        Assert.Equal(lufs, Loudness.Integrated(Tone(997, amplitude, 3)), 1);

    [Fact]
    public void The_k_weighting_and_the_gates_match_the_published_48_kHz_filters()
    {
        // The standard's own coefficients at 48 kHz, against which the re-derived filters are checked.
        var noise = new Noise(7);
        var x = new float[48000 * 4];
        for (int i = 0; i < x.Length; i++) x[i] = 0.3f * noise.Next() * (i < 48000 * 2 ? 1f : 0.02f);
        double[] b1 = [1.53512485958697, -2.69169618940638, 1.19839281085285], a1 = [1, -1.69065929318241, 0.73248077421585];
        double[] b2 = [1, -2, 1], a2 = [1, -1.99004745483398, 0.99007225036621];
        var y = Filter(Filter(x, b1, a1), b2, a2);
        // Blocks of 400 ms start every 100 ms, so the four seconds give 37 overlapping blocks.
        var blocks = new List<double>();
        for (int start = 0; start + 19200 <= y.Length; start += 4800)
            blocks.Add(y.Skip(start).Take(19200).Select(v => v * v).Average());
        double Lk(double p) => -0.691 + 10 * Math.Log10(p);
        // Gating takes two passes: blocks at or below -70 go first, then those more than 10 LU
        // under the average of the rest. The second threshold depends on the first pass, so the
        // order matters.
        var gated = blocks.Where(p => Lk(p) > -70).ToList();
        double relative = Lk(gated.Average()) - 10;
        double expected = Lk(gated.Where(p => Lk(p) > relative).Average());

        Assert.Equal(expected, Loudness.Integrated(x, 48000), 2);
        // The quiet half (34 dB down) lies under the relative gate: the loud half alone gives nearly the same.
        double loudHalf = Loudness.Integrated(x.AsSpan(0, 48000 * 2), 48000);
        // Blocks that straddle the change of level still pass the gate and pull the average down a
        // little, hence the half LU of room.
        Assert.InRange(Loudness.Integrated(x, 48000), loudHalf - 0.5, loudHalf + 0.5);
    }

    /// <summary>
    /// Second-order filter starting from rest. It never reads a[0], so the coefficients must be
    /// scaled to make that 1.
    /// </summary>
    private static double[] Filter(IReadOnlyList<double> x, double[] b, double[] a)
    {
        var y = new double[x.Count];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Count; i++)
        {
            y[i] = b[0] * x[i] + b[1] * x1 + b[2] * x2 - a[1] * y1 - a[2] * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = y[i];
        }
        return y;
    }

    /// <summary>
    /// Widens to double first, so both filter stages run at full precision.
    /// </summary>
    private static double[] Filter(float[] x, double[] b, double[] a) => Filter(x.Select(v => (double)v).ToArray(), b, a);

    /// <summary>
    /// The lengths cover an empty clip, one shorter than a block and one of many blocks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(0.05)]
    [InlineData(2)]
    public void Silence_has_no_loudness(double seconds) =>
        Assert.Equal(Loudness.Silence, Loudness.Integrated(new float[(int)(seconds * Rate)]));

    [Fact]
    public void A_click_shorter_than_a_block_is_measured_over_its_own_length() =>
        Assert.Equal(-3.01, Loudness.Integrated(Tone(997, 1, 0.05)), 1);

    [Theory]
    // A quarter of the sample rate, a quarter turn off the samples: they all sit at 0.707, the wave between them reaches 1.
    [InlineData(Rate / 4.0, Math.PI / 4, 1.0, 0.15)]
    // A slow tone's peaks are at the samples.
    [InlineData(100.0, 0.3, 0.5, 0.01)]
    public void The_true_peak_finds_what_lies_between_the_samples(double hz, double phase, double peak, double tolerance)
    {
        // At a quarter of the sample rate the samples are all ±0.707. The lower bound of 0.85
        // therefore fails a meter that looks at the samples alone.
        var s = Tone(hz, peak, 0.2, phase: phase);

        Assert.InRange(Loudness.TruePeak(s), peak - tolerance, peak + 0.02);
        if (hz > 1000) Assert.True(s.Max(Math.Abs) < 0.72f, "the samples alone would not show it");
    }

    [Theory]
    [InlineData(60, -55, -40)]
    [InlineData(1000, -0.5, 0.5)]
    public void The_small_speaker_loses_the_lows_and_keeps_the_mids(double hz, double least, double most)
    {
        var s = Tone(hz, 0.5, 2);
        // A loss comes out negative: -40 means the speaker made the tone 40 LU quieter.
        double lost = Loudness.Integrated(Loudness.SmallSpeaker(s)) - Loudness.Integrated(s);

        Assert.InRange(lost, least, most);
    }
}
