using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Keeps the final mix below full scale. Each clip is made to peak under it, but a broadside of
/// eight balls lands eight explosions at once and their sum would clip. The gain follows the
/// loudest sample at once and recovers over a fraction of a second, so nothing ever passes the
/// ceiling and quiet passages are untouched.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Highest sample the mix may reach (about -1 dB below full scale).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Seconds the gain takes to come back most of the way after a peak.</summary>
    private const float ReleaseSeconds = 0.15f;

    private readonly float release;
    private float envelope;

    public MasterLimiter(int sampleRate) => release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1) return;
        for (int i = 0; i + channels <= samples.Length; i += channels)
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
            if (envelope <= Ceiling) continue;
            float gain = Ceiling / envelope;
            for (int c = 0; c < channels; c++) samples[i + c] *= gain;
        }
    }

    // The device mixes in 32-bit float stereo at its own rate (usually 48 kHz; only the release
    // time depends on it); this runs on its thread, so it only does arithmetic.
    private const int DeviceChannels = 2;
    private const int DeviceSampleRate = 48000;
    private static MasterLimiter? device;

    /// <summary>Hooks a limiter to the open sound device's final mix.</summary>
    internal static unsafe void Attach()
    {
        device = new MasterLimiter(DeviceSampleRate);
        Raylib_cs.Raylib.AttachAudioMixedProcessor(&OnMix);
    }

    internal static unsafe void Detach()
    {
        Raylib_cs.Raylib.DetachAudioMixedProcessor(&OnMix);
        device = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMix(void* buffer, uint frames)
    {
        var limiter = device;
        if (limiter is null || buffer is null) return;
        limiter.Process(new Span<float>(buffer, checked((int)frames * DeviceChannels)), DeviceChannels);
    }
}
