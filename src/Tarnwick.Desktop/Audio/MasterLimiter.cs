namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Keeps a mix below a ceiling: by default the final mix below full scale. The clips' levels and
/// the rules for copies started together keep the mix under it on their own; this is the safety
/// net for what they cannot foresee (a tetra broadside landing eight explosions on top of a ship
/// going up). It looks ahead: the sound comes out <see cref="LookAheadSeconds"/> late, so the gain
/// can glide down over that time, in a soft S, to where the coming peak needs it, and the peak
/// passes whole, only lower. A gain that dropped at the peak itself would square off its first
/// waves, and those are the loudest moments of play. It recovers over a fraction of a second,
/// so nothing ever passes the ceiling and quiet passages are untouched.
/// Nothing here allocates once made: the sound device's thread runs it.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Highest sample the final mix may reach (about -1 dB below full scale).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>How far ahead the limiter sees, and how long the sound is held back for it: the attack.</summary>
    public const float LookAheadSeconds = 0.003f;

    /// <summary>Seconds the gain takes to come back most of the way after a peak.</summary>
    private const float ReleaseSeconds = 0.15f;

    private readonly float release;
    private readonly float ceiling;
    private readonly int channels;

    // The peak of the frames in the look-ahead window, kept as a queue of falling peaks.
    private readonly float[] holdPeak;
    private readonly long[] holdAt;
    private int holdFirst, holdCount;

    // The gain is smoothed by two running means, one after the other: together they span the
    // window, so the glide is over by the time the peak leaves the delay.
    private readonly RunningMean first, second;

    // The frames held back, interleaved.
    private readonly float[] delay;
    private int delayAt;

    private long frame;
    private float envelope;

    public MasterLimiter(int sampleRate, float ceiling = Ceiling, int channels = 1)
    {
        release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        this.ceiling = ceiling;
        this.channels = Math.Max(1, channels);
        Window = Math.Max(2, (int)MathF.Round(LookAheadSeconds * sampleRate));
        holdPeak = new float[Window];
        holdAt = new long[Window];
        first = new RunningMean(Window / 2);
        second = new RunningMean(Window - Window / 2 + 1);
        delay = new float[(Window - 1) * this.channels];
    }

    /// <summary>Frames of the look-ahead window; the sound comes out one frame fewer than this late.</summary>
    public int Window { get; }

    /// <summary>Frames the output runs behind the input.</summary>
    public int Latency => Window - 1;

    /// <summary>Limits interleaved frames in place (they come out <see cref="Latency"/> frames late).</summary>
    public void Process(Span<float> samples) => Process(samples, default);

    /// <summary>Limits interleaved frames in place and, when <paramref name="gains"/> has room, writes the gain it applied to each frame there.</summary>
    public void Process(Span<float> samples, Span<float> gains)
    {
        for (int i = 0, f = 0; i + channels <= samples.Length; i += channels, f++)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++)
            {
                float s = samples[i + c];
                // A broken sample must not poison the envelope for good.
                if (!float.IsFinite(s)) samples[i + c] = s = 0;
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            envelope = MathF.Max(Hold(peak), envelope * release);
            float wanted = envelope <= ceiling ? 1f : ceiling / envelope;
            float gain = second.Next(first.Next(wanted));
            if (f < gains.Length) gains[f] = gain;
            for (int c = 0; c < channels; c++)
            {
                int d = delayAt + c;
                float late = delay[d];
                delay[d] = samples[i + c];
                // The means can land a hair above the gain a peak needs in float; the ceiling is a promise.
                samples[i + c] = Math.Clamp(late * gain, -ceiling, ceiling);
            }
            delayAt += channels;
            if (delayAt >= delay.Length) delayAt = 0;
            frame++;
        }
    }

    /// <summary>Takes in this frame's peak and gives the highest peak of the window's frames.</summary>
    private float Hold(float peak)
    {
        int size = holdPeak.Length;
        // Peaks no higher than the new one can never be the window's highest again.
        while (holdCount > 0 && holdPeak[(holdFirst + holdCount - 1) % size] <= peak) holdCount--;
        if (holdCount > 0 && holdAt[holdFirst] <= frame - size)
        {
            holdFirst = (holdFirst + 1) % size;
            holdCount--;
        }
        int at = (holdFirst + holdCount) % size;
        holdPeak[at] = peak;
        holdAt[at] = frame;
        holdCount++;
        return holdPeak[holdFirst];
    }

    /// <summary>The mean of the last few values, kept as a running sum that is recounted once a round so it never drifts.</summary>
    private sealed class RunningMean
    {
        private readonly float[] values;
        private double sum;
        private int at;

        public RunningMean(int length)
        {
            values = new float[Math.Max(1, length)];
            Array.Fill(values, 1f);
            sum = values.Length;
        }

        public float Next(float value)
        {
            sum += value - values[at];
            values[at] = value;
            if (++at == values.Length)
            {
                at = 0;
                sum = 0;
                foreach (float v in values) sum += v;
            }
            return (float)(sum / values.Length);
        }
    }
}
