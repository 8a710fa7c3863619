using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Plays the audio model through Raylib. It opens the sound device once, in <see cref="Open"/>;
/// when that is switched off or no device comes up it stays silent and the model keeps the
/// game's timing alone. Effects and jingles are Raylib sounds, with aliases so several of one
/// effect can overlap; music loops are streams decoded from WAV files kept in native memory.
/// Every method swallows its own failures: the first one is logged, then the output goes silent.
/// All calls come from the main loop.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Set to 1 to keep the sound device closed (a machine without sound, CI).</summary>
    public const string NoAudioVariable = "TARNWICK_NO_AUDIO";

    /// <summary>Copies of one effect that may sound at once; one more steals the oldest.</summary>
    private const int MaxInstances = 8;

    /// <summary>A jingle made after it was asked for still starts when it is at most this late.</summary>
    private const float LateStartLimit = 0.25f;

    private readonly SoundBank bank;
    private readonly Log log;
    private readonly Dictionary<string, EffectClip> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StreamClip> streams = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> waiting = [];
    private readonly List<string> finished = [];
    private bool deviceOpen, failed, disposed;
    private long started;

    private RaylibAudioOutput(SoundBank bank, Log log)
    {
        this.bank = bank;
        this.log = log;
    }

    /// <summary>A sound device is open and nothing has failed.</summary>
    public bool Available => deviceOpen && !failed && !disposed;

    /// <summary>
    /// Opens the sound device unless <paramref name="mute"/> (the command line) or
    /// <see cref="NoAudioVariable"/> says not to, and loads every clip the bank has ready.
    /// </summary>
    public static RaylibAudioOutput Open(SoundBank bank, Log log, bool mute, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(log);
        var output = new RaylibAudioOutput(bank, log);
        environment ??= Environment.GetEnvironmentVariable;
        if (mute) log.Info("Sound: muted on the command line; the sound device stays closed.");
        else if (NoAudioRequested(environment(NoAudioVariable))) log.Info($"Sound: {NoAudioVariable} is set; the sound device stays closed.");
        else output.OpenDevice();
        output.Update();
        return output;
    }

    /// <summary>Whether <see cref="Open"/> will try to open the sound device: neither the command line nor <see cref="NoAudioVariable"/> keeps it closed.</summary>
    public static bool WillTryDevice(bool mute, Func<string, string?>? environment = null) =>
        !mute && !NoAudioRequested((environment ?? Environment.GetEnvironmentVariable)(NoAudioVariable));

    /// <summary>Any value but empty, "0", "false" or "no" switches the device off.</summary>
    internal static bool NoAudioRequested(string? value)
    {
        string v = value?.Trim() ?? "";
        return v.Length > 0 && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase) && !v.Equals("no", StringComparison.OrdinalIgnoreCase);
    }

    private void OpenDevice()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("Sound: no sound device came up; the game runs silently.");
                return;
            }
            deviceOpen = true;
            MasterLimiter.Attach();
        }
        catch (Exception ex)
        {
            log.Warning($"Sound: the sound device could not be opened ({ex.GetType().Name}: {ex.Message}); the game runs silently.");
        }
    }

    /// <summary>
    /// Once a frame, after the world's tick: loads clips the synthesiser finished since the last
    /// frame (starting any source that was waiting for one) and refills the playing music streams.
    /// </summary>
    public void Update()
    {
        if (disposed) return;
        try
        {
            bank.Drain(log, finished);
            if (Available)
            {
                foreach (var name in finished) Load(name);
                foreach (var s in streams.Values)
                    if (s.Owner is not null) Raylib.UpdateMusicStream(s.Music);
            }
            else
            {
                // Without a device nothing will ever play: the samples need not be kept.
                foreach (var name in finished) bank.Forget(name);
            }
            finished.Clear();
        }
        catch (Exception ex) { Fail(ex); }
    }

    public void Play(AudioSource source)
    {
        if (!Available) return;
        try
        {
            Release(source);
            Start(source, 0);
        }
        catch (Exception ex) { Fail(ex); }
    }

    public void Pause(AudioSource source)
    {
        if (!Available || !voices.TryGetValue(source, out var v)) return;
        try
        {
            if (v.Stream is { } s) Raylib.PauseMusicStream(s.Music);
            else Raylib.PauseSound(v.Effect!.Instances[v.Index]);
        }
        catch (Exception ex) { Fail(ex); }
    }

    public void Resume(AudioSource source)
    {
        if (!Available || !voices.TryGetValue(source, out var v)) return;
        try
        {
            if (v.Stream is { } s) Raylib.ResumeMusicStream(s.Music);
            else Raylib.ResumeSound(v.Effect!.Instances[v.Index]);
        }
        catch (Exception ex) { Fail(ex); }
    }

    public void Stop(AudioSource source)
    {
        if (!Available) return;
        try { Release(source); }
        catch (Exception ex) { Fail(ex); }
    }

    public void Looped(AudioSource source)
    {
        // A stream loops by itself, without a gap; a sound has no loop of its own, so it is started again.
        if (!Available || !voices.TryGetValue(source, out var v) || v.Effect is null) return;
        try { Raylib.PlaySound(v.Effect.Instances[v.Index]); }
        catch (Exception ex) { Fail(ex); }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Available || !voices.TryGetValue(source, out var v)) return;
        try
        {
            if (v.Stream is { } s) Raylib.SetMusicVolume(s.Music, volume);
            else Raylib.SetSoundVolume(v.Effect!.Instances[v.Index], volume);
        }
        catch (Exception ex) { Fail(ex); }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Available || !effects.TryGetValue(clip.Name, out var e)) return;
        try
        {
            var sound = e.Instances[Acquire(e)];
            Raylib.SetSoundVolume(sound, volume);
            Raylib.PlaySound(sound);
        }
        catch (Exception ex) { Fail(ex); }
    }

    /// <summary>Starts the source's clip <paramref name="at"/> seconds in, or keeps it waiting until its clip is made.</summary>
    private void Start(AudioSource source, float at)
    {
        if (source.Clip is not { } clip) return;
        if (streams.TryGetValue(clip.Name, out var s))
        {
            // One stream per clip: a second source playing the same music takes it over.
            if (s.Owner is { } other && other != source) voices.Remove(other);
            Raylib.StopMusicStream(s.Music);
            s.Music.Looping = source.Loop;
            float length = Raylib.GetMusicTimeLength(s.Music);
            if (at > 0 && length > 0) Raylib.SeekMusicStream(s.Music, at % length);
            Raylib.SetMusicVolume(s.Music, source.OutputVolume);
            Raylib.PlayMusicStream(s.Music);
            // Fill the stream's buffers now rather than a frame late.
            Raylib.UpdateMusicStream(s.Music);
            s.Owner = source;
            voices[source] = new Voice(null, 0, s);
        }
        else if (effects.TryGetValue(clip.Name, out var e))
        {
            int k = Acquire(e);
            var sound = e.Instances[k];
            Raylib.SetSoundVolume(sound, source.OutputVolume);
            Raylib.PlaySound(sound);
            e.Owners[k] = source;
            voices[source] = new Voice(e, k, null);
        }
        else if (ClipCatalog.Find(clip.Name) is not null && !waiting.Contains(source))
        {
            waiting.Add(source);
        }
    }

    /// <summary>Silences whatever the source plays and frees its instance or stream.</summary>
    private void Release(AudioSource source)
    {
        waiting.Remove(source);
        if (!voices.Remove(source, out var v)) return;
        if (v.Stream is { } s)
        {
            Raylib.StopMusicStream(s.Music);
            s.Owner = null;
        }
        else
        {
            Raylib.StopSound(v.Effect!.Instances[v.Index]);
            v.Effect.Owners[v.Index] = null;
        }
    }

    /// <summary>An instance of the effect that is free now: idle, a new alias, or else the one started longest ago.</summary>
    private int Acquire(EffectClip e)
    {
        int k = -1;
        for (int i = 0; i < e.Instances.Count && k < 0; i++)
            if (e.Owners[i] is null && !Raylib.IsSoundPlaying(e.Instances[i])) k = i;
        if (k < 0 && e.Instances.Count < MaxInstances)
        {
            var alias = Raylib.LoadSoundAlias(e.Instances[0]);
            if (Raylib.IsSoundValid(alias))
            {
                e.Instances.Add(alias);
                e.Owners.Add(null);
                e.Started.Add(0);
                k = e.Instances.Count - 1;
            }
        }
        if (k < 0)
        {
            k = 0;
            for (int i = 1; i < e.Started.Count; i++)
                if (e.Started[i] < e.Started[k]) k = i;
            Raylib.StopSound(e.Instances[k]);
            if (e.Owners[k] is { } owner) voices.Remove(owner);
            e.Owners[k] = null;
        }
        e.Started[k] = ++started;
        return k;
    }

    private void Load(string name)
    {
        if (effects.ContainsKey(name) || streams.ContainsKey(name)) return;
        if (ClipCatalog.Find(name) is not { } info || !bank.TryGet(name, out var pcm)) return;
        if (info.Kind == ClipKind.Music) LoadStream(name, pcm);
        else LoadEffect(name, pcm);
        // Raylib holds its own copy now (the sound's buffer, the stream's WAV).
        bank.Forget(name);
        StartWaiting(name);
    }

    private void LoadEffect(string name, short[] pcm)
    {
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundBank.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            // Raylib copies the samples into the sound's own buffer, so the array may move again afterwards.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            log.Warning($"Sound: Raylib did not take the clip {name}; it stays silent.");
            return;
        }
        effects[name] = new EffectClip(sound);
    }

    private void LoadStream(string name, short[] pcm)
    {
        // The stream decodes straight from this memory while it plays, so it is native and freed only after the stream is unloaded.
        int size = SoundBank.WavHeaderSize + pcm.Length * 2;
        byte* data = (byte*)NativeMemory.Alloc((nuint)size);
        SoundBank.WriteWav(pcm, new Span<byte>(data, size));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, size);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            log.Warning($"Sound: Raylib did not take the music {name}; it stays silent.");
            return;
        }
        music.Looping = true;
        streams[name] = new StreamClip(music, data);
    }

    /// <summary>Sources asked to play before their clip was made join in where the model has got to.</summary>
    private void StartWaiting(string name)
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var source = waiting[i];
            if (source.Clip?.Name != name) continue;
            waiting.RemoveAt(i);
            if (source.State == AudioSourceState.Stopped) continue;
            bool music = streams.ContainsKey(name);
            if (!music && source.Time > LateStartLimit) continue;
            Start(source, source.Time);
            if (source.State == AudioSourceState.Paused) Pause(source);
        }
    }

    private void Fail(Exception ex)
    {
        if (failed) return;
        failed = true;
        log.Error($"Sound: the output failed ({ex.GetType().Name}: {ex.Message}); the game goes on without sound.");
        try
        {
            foreach (var s in streams.Values) Raylib.StopMusicStream(s.Music);
            foreach (var e in effects.Values)
                foreach (var sound in e.Instances) Raylib.StopSound(sound);
        }
        catch (Exception) { /* already failing: silence is all that is left to try */ }
        voices.Clear();
        waiting.Clear();
    }

    /// <summary>Stops and unloads every sound and stream, frees their memory, then closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        voices.Clear();
        waiting.Clear();
        if (!deviceOpen) return;
        foreach (var s in streams.Values)
        {
            try
            {
                Raylib.StopMusicStream(s.Music);
                Raylib.UnloadMusicStream(s.Music);
                // Only once the stream is gone: freeing first would leave the decoder reading freed memory.
                NativeMemory.Free(s.Data);
            }
            catch (Exception ex) { log.Warning($"Sound: a stream could not be unloaded ({ex.Message})."); }
        }
        streams.Clear();
        foreach (var e in effects.Values)
        {
            try
            {
                // Aliases share the first sound's samples: they go before it.
                for (int i = e.Instances.Count - 1; i > 0; i--) Raylib.UnloadSoundAlias(e.Instances[i]);
                Raylib.UnloadSound(e.Instances[0]);
            }
            catch (Exception ex) { log.Warning($"Sound: a sound could not be unloaded ({ex.Message})."); }
        }
        effects.Clear();
        try
        {
            if (deviceOpen) MasterLimiter.Detach();
            Raylib.CloseAudioDevice();
        }
        catch (Exception ex) { log.Warning($"Sound: the device could not be closed ({ex.Message})."); }
    }

    /// <summary>One effect: its first sound and the aliases made for overlapping plays, with who plays each.</summary>
    private sealed class EffectClip(Sound first)
    {
        public readonly List<Sound> Instances = [first];
        public readonly List<AudioSource?> Owners = [null];
        public readonly List<long> Started = [0];
    }

    private sealed class StreamClip(Music music, byte* data)
    {
        public Music Music = music;
        public readonly byte* Data = data;
        public AudioSource? Owner;
    }

    /// <summary>What a source plays: an instance of an effect, or a stream.</summary>
    private readonly record struct Voice(EffectClip? Effect, int Index, StreamClip? Stream);
}
