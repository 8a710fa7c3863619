using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Every clip of the <see cref="ClipCatalog"/>, synthesised as 16-bit mono PCM at
/// <see cref="SampleRate"/>. The effects come first (they are short and needed soonest), made
/// side by side; then the music and the jingles, one at a time in one reused buffer, because
/// half a minute of music in floats is large and nothing waits for it. A bank feeds one sound
/// output, which takes each clip over as it arrives (<see cref="Forget"/>).
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = 44100;

    private readonly ConcurrentDictionary<string, short[]> clips = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> arrived = new();
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> news = new();
    private bool started;
    private volatile bool stopped;

    private SoundBank() { }

    /// <summary>Finishes when every clip has been rendered (or failed); complete before <see cref="Begin"/> of a deferred bank.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>Time the effects took.</summary>
    public TimeSpan EffectsTime { get; private set; }

    /// <summary>Renders the effects now and, unless <paramref name="background"/> is false, the rest on a worker.</summary>
    public static SoundBank Synthesise(bool background = true)
    {
        var bank = new SoundBank();
        bank.RenderEffects();
        if (background) bank.Completion = Task.Run(bank.RenderLater);
        else bank.RenderLater();
        return bank;
    }

    /// <summary>
    /// A bank that makes nothing until <see cref="Begin"/>: the host starts it once the first
    /// frame is up, so synthesis does not compete with start-up.
    /// </summary>
    public static SoundBank Deferred() => new();

    /// <summary>Starts rendering every clip on a worker, effects first; a second call does nothing.</summary>
    public void Begin()
    {
        if (started) return;
        started = true;
        Completion = Task.Run(() =>
        {
            RenderEffects();
            RenderLater();
        });
    }

    /// <summary>
    /// Makes no more clips (one being made still finishes): for when no sound device will ever
    /// play them. The bank then ends early, or at once if it has not begun.
    /// </summary>
    public void Stop() => stopped = true;

    /// <summary>The finished samples of a clip; false while it is still being made, once forgotten, or for an unknown name.</summary>
    public bool TryGet(string name, out short[] pcm) => clips.TryGetValue(name, out pcm!);

    /// <summary>Lets go of a clip's samples once the sound output holds its own copy.</summary>
    public void Forget(string name) => clips.TryRemove(name, out _);

    /// <summary>
    /// On the main loop: hands out the names of clips finished since the last call and writes the
    /// workers' messages to the log (the log is not for other threads).
    /// </summary>
    public void Drain(Log log, List<string> finished)
    {
        while (news.TryDequeue(out var n)) log.Write(n.Level, n.Text);
        while (arrived.TryDequeue(out var name)) finished.Add(name);
    }

    private void RenderEffects()
    {
        var clock = Stopwatch.StartNew();
        var effects = ClipCatalog.All.Where(c => c.Kind == ClipKind.Effect).ToArray();
        // The effects are independent and short, so they are made side by side.
        Parallel.ForEach(effects, clip => Make(clip, () => ToPcm16(Render(clip))));
        EffectsTime = clock.Elapsed;
    }

    /// <summary>The music loops (the menu's first), then the jingles, one at a time in one buffer as long as the longest.</summary>
    private void RenderLater()
    {
        // Stopped during the effects: the music's large buffer is not even made.
        if (stopped) return;
        var clock = Stopwatch.StartNew();
        var later = ClipCatalog.All.Where(c => c.Kind == ClipKind.Music).Concat(ClipCatalog.All.Where(c => c.Kind == ClipKind.Jingle)).ToArray();
        var scratch = new float[later.Max(c => Buffers.Frames(c.Length))];
        foreach (var clip in later)
        {
            int frames = Buffers.Frames(clip.Length);
            Make(clip, () =>
            {
                if (!MusicSynth.Render(clip.Name, scratch, frames)) throw new ArgumentException($"No synthesiser for the clip {clip.Name}.", nameof(clip));
                Finish(scratch.AsSpan(0, frames), clip);
                return ToPcm16(scratch.AsSpan(0, frames));
            });
        }
        news.Enqueue((LogLevel.Info, $"Sound: effects in {EffectsTime.TotalMilliseconds:F0} ms, then the music and jingles in {clock.Elapsed.TotalMilliseconds:F0} ms, in the background."));
    }

    private void Make(ClipInfo clip, Func<short[]> render)
    {
        if (stopped) return;
        try
        {
            clips[clip.Name] = render();
            arrived.Enqueue(clip.Name);
        }
        catch (Exception ex)
        {
            // A clip that cannot be made stays silent; the game keeps its timing from the catalog.
            news.Enqueue((LogLevel.Error, $"Sound: could not synthesise {clip.Name} ({ex.GetType().Name}: {ex.Message})."));
        }
    }

    /// <summary>Synthesises one clip to exactly its catalog length, as floats in [-1, 1].</summary>
    public static float[] Render(ClipInfo clip)
    {
        int frames = Buffers.Frames(clip.Length);
        var samples = clip.Kind == ClipKind.Effect ? EffectSynth.Render(clip.Name, frames) : MusicSynth.Render(clip.Name, frames);
        if (samples is null) throw new ArgumentException($"No synthesiser for the clip {clip.Name}.", nameof(clip));
        Finish(samples, clip);
        return samples;
    }

    /// <summary>
    /// The last step of every clip: no DC offset, then the loudness its kind is mixed at
    /// (<see cref="MixRules.Target"/>) under its true-peak ceiling (<see cref="MixRules.TruePeakCeiling"/>).
    /// Clips are levelled by loudness, not by their peaks, so a thin click and a full explosion sit
    /// where the mix wants them; a one-shot whose sharp peaks stand in the way has them limited,
    /// just as deep as it takes.
    /// </summary>
    internal static void Finish(Span<float> samples, ClipInfo clip)
    {
        bool loop = clip.Kind == ClipKind.Music;
        Buffers.RemoveDc(samples, loop);
        double target = MixRules.Target(clip);
        double ceiling = Math.Pow(10, MixRules.TruePeakCeiling(clip) / 20);
        double loudness = Loudness.Integrated(samples);
        if (double.IsNegativeInfinity(loudness)) return;
        double gain = GainTo(target, loudness);
        if (!loop && Loudness.TruePeak(samples) * gain > ceiling)
        {
            // The limiter holds the samples; the true peak between them can pass it a little, so
            // the first try aims a little under the ceiling and a second one makes up the rest.
            var dry = samples.ToArray();
            double aim = ceiling * 0.95;
            for (int attempt = 0; attempt < 3; attempt++)
            {
                dry.CopyTo(samples);
                Buffers.LimitPeaks(samples, LimitThreshold(dry, target, aim));
                // The limiter's gain ripples a little DC back in.
                Buffers.RemoveMean(samples);
                gain = GainTo(target, Loudness.Integrated(samples));
                double over = Loudness.TruePeak(samples) * gain / ceiling;
                if (over <= 1) break;
                aim /= over;
            }
        }
        double peak = Loudness.TruePeak(samples) * gain;
        if (peak > ceiling) gain *= ceiling / peak;
        float g = (float)gain;
        for (int i = 0; i < samples.Length; i++) samples[i] *= g;
    }

    private static double GainTo(double target, double loudness) => Math.Pow(10, (target - loudness) / 20);

    /// <summary>
    /// The limiter threshold that brings the clip's samples, once it is scaled to its target, to
    /// <paramref name="wanted"/>: limiting lowers the loudness and so raises the gain after it, so the
    /// threshold is found by halving the range (on a log scale) until it is within a fraction of a dB.
    /// </summary>
    private static float LimitThreshold(ReadOnlySpan<float> samples, double target, double wanted)
    {
        float top = 0;
        foreach (float x in samples) top = Math.Max(top, Math.Abs(x));
        var trial = new float[samples.Length];
        // Never more than 20 dB: a clip that needs more is made wrong, and the final cap holds it anyway.
        double lo = Math.Log(top * 0.1), hi = Math.Log(top);
        for (int step = 0; step < 7; step++)
        {
            double mid = 0.5 * (lo + hi);
            float threshold = (float)Math.Exp(mid);
            samples.CopyTo(trial);
            Buffers.LimitPeaks(trial, threshold);
            double peakAtTarget = threshold * GainTo(target, Loudness.Integrated(trial));
            if (peakAtTarget > wanted) hi = mid;
            else lo = mid;
        }
        return (float)Math.Exp(lo);
    }

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float x = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(x * short.MaxValue);
        }
        return pcm;
    }

    /// <summary>A complete mono 16-bit WAV file of the samples.</summary>
    public static byte[] ToWav(ReadOnlySpan<short> pcm)
    {
        var bytes = new byte[WavHeaderSize + pcm.Length * 2];
        WriteWav(pcm, bytes);
        return bytes;
    }

    internal const int WavHeaderSize = 44;

    /// <summary>Writes the WAV file into <paramref name="target"/>, which holds exactly <see cref="WavHeaderSize"/> + 2 bytes a sample.</summary>
    internal static void WriteWav(ReadOnlySpan<short> pcm, Span<byte> target)
    {
        int data = pcm.Length * 2;
        "RIFF"u8.CopyTo(target);
        BinaryPrimitives.WriteUInt32LittleEndian(target[4..], (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(target[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(target[16..], 16); // size of the format chunk
        BinaryPrimitives.WriteUInt16LittleEndian(target[20..], 1); // integer PCM
        BinaryPrimitives.WriteUInt16LittleEndian(target[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(target[24..], SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(target[28..], SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(target[32..], 2); // bytes a frame
        BinaryPrimitives.WriteUInt16LittleEndian(target[34..], 16);
        "data"u8.CopyTo(target[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(target[40..], (uint)data);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(target[(WavHeaderSize + 2 * i)..], pcm[i]);
    }
}
