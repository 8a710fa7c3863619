using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using Tarnwick.Engine;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Every clip of the <see cref="ClipCatalog"/>, synthesised as 16-bit mono PCM at
/// <see cref="SampleRate"/>. <see cref="Synthesise"/> renders the effects before it returns (they
/// are needed from the first frame and take a few milliseconds) and the music and jingles on
/// worker threads, so start-up does not wait for half a minute of music to be written.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = 44100;

    private readonly ConcurrentDictionary<string, short[]> clips = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> arrived = new();
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> news = new();

    private SoundBank() { }

    /// <summary>Finishes when every music clip and jingle has been rendered (or failed).</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>Time the effects took on the calling thread.</summary>
    public TimeSpan EffectsTime { get; private set; }

    /// <summary>Renders the effects now and starts the rest in the background.</summary>
    public static SoundBank Synthesise(bool background = true)
    {
        var bank = new SoundBank();
        var clock = Stopwatch.StartNew();
        var effects = ClipCatalog.All.Where(c => c.Kind == ClipKind.Effect).ToArray();
        var later = ClipCatalog.All.Where(c => c.Kind != ClipKind.Effect).ToList();
        // The effects are independent, so they are made side by side; the caller waits for all of them.
        Parallel.ForEach(effects, clip => bank.Add(clip.Name, Render(clip)));
        bank.EffectsTime = clock.Elapsed;
        if (!background)
        {
            foreach (var clip in later) bank.Add(clip.Name, Render(clip));
            return bank;
        }
        var started = Stopwatch.StartNew();
        var jobs = later.Select(clip => Task.Run(() =>
        {
            try { bank.Add(clip.Name, Render(clip)); }
            catch (Exception ex)
            {
                // A clip that cannot be made stays silent; the game keeps its timing from the catalog.
                bank.news.Enqueue((LogLevel.Error, $"Sound: could not synthesise {clip.Name} ({ex.GetType().Name}: {ex.Message})."));
            }
        })).ToArray();
        bank.Completion = Task.WhenAll(jobs).ContinueWith(
            _ => bank.news.Enqueue((LogLevel.Info, $"Sound: music and jingles synthesised in {started.Elapsed.TotalMilliseconds:F0} ms in the background.")),
            TaskScheduler.Default);
        return bank;
    }

    /// <summary>The finished samples of a clip; false while it is still being made (or for an unknown name).</summary>
    public bool TryGet(string name, out short[] pcm) => clips.TryGetValue(name, out pcm!);

    /// <summary>
    /// On the main loop: hands out the names of clips finished since the last call and writes the
    /// workers' messages to the log (the log is not for other threads).
    /// </summary>
    public void Drain(Log log, List<string> finished)
    {
        while (news.TryDequeue(out var n)) log.Write(n.Level, n.Text);
        while (arrived.TryDequeue(out var name)) finished.Add(name);
    }

    private void Add(string name, float[] samples)
    {
        clips[name] = ToPcm16(samples);
        arrived.Enqueue(name);
    }

    /// <summary>Synthesises one clip to exactly its catalog length, as floats in [-1, 1].</summary>
    public static float[] Render(ClipInfo clip)
    {
        int frames = Buffers.Frames(clip.Length);
        var samples = clip.Kind == ClipKind.Effect ? EffectSynth.Render(clip.Name, frames) : MusicSynth.Render(clip.Name, frames);
        return samples ?? throw new ArgumentException($"No synthesiser for the clip {clip.Name}.", nameof(clip));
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
