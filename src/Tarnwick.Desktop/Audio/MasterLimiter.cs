namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Keeps a mix below a ceiling: by default the final mix below full scale. The clips' levels and
/// the rules for copies started together keep the mix under it on their own; this is the safety
/// net for what they cannot foresee (a tetra broadside landing eight explosions on top of a ship
/// going up). The gain follows the loudest sample at once and recovers over a fraction of a
/// second, so nothing ever passes the ceiling and quiet passages are untouched.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Highest sample the final mix may reach (about -1 dB below full scale).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Seconds the gain takes to come back most of the way after a peak.</summary>
    private const float ReleaseSeconds = 0.15f;

    private readonly float release;
    private readonly float ceiling;
    private float envelope;

    public MasterLimiter(int sampleRate, float ceiling = Ceiling)
    {
        release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        this.ceiling = ceiling;
    }

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> samples, int channels) => Process(samples, channels, default);

    /// <summary>Limits interleaved frames in place and, when <paramref name="gains"/> has room, writes the gain it applied to each frame there.</summary>
    public void Process(Span<float> samples, int channels, Span<float> gains)
    {
        if (channels < 1) return;
        for (int i = 0, frame = 0; i + channels <= samples.Length; i += channels, frame++)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++)
            {
                float s = samples[i + c];
                // A broken sample must not poison the envelope for good.
                if (!float.IsFinite(s)) { samples[i + c] = 0; continue; }
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            envelope = MathF.Max(peak, envelope * release);
            float gain = envelope <= ceiling ? 1f : ceiling / envelope;
            if (frame < gains.Length) gains[frame] = gain;
            if (gain == 1f) continue;
            for (int c = 0; c < channels; c++) samples[i + c] *= gain;
        }
    }
}
