using Tarnwick.Engine.Diagnostics;
namespace Tarnwick.Engine.Audio;

/// <summary>
/// The audio model: the clips by name, the sources of the world, and their playback positions.
/// Timing belongs to the model, not the device: <see cref="Step"/> (once per frame, after the
/// tweens) advances every playing source by the unscaled frame delta, stops a non-looping one at
/// its clip's end and wraps a looping one. The output only hears about it, so the game behaves the
/// same with a sound device and without one (<see cref="NullAudioOutput"/>).
/// </summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> sources = new(32);
    private readonly Log log;
    private bool muted;
    private bool outputFailed;

    internal AudioSystem(IAudioOutput output, Log log)
    {
        Output = output;
        this.log = log;
    }

    public IAudioOutput Output { get; }

    /// <summary>Every source of the world in the order they were added.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Silences every source at the output; positions run on as usual.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            for (int i = 0; i < sources.Count; i++)
                if (sources[i].State != AudioSourceState.Stopped) Send(AudioEvent.Volume, sources[i]);
        }
    }

    /// <summary>Adds a clip of <paramref name="length"/> seconds under its name, or updates the one of that name.</summary>
    public AudioClip RegisterClip(string name, float length, bool loaded = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (clips.TryGetValue(name, out var clip))
        {
            clip.Length = length;
            clip.Loaded = loaded;
            return clip;
        }
        clip = new AudioClip(name, length) { Loaded = loaded };
        clips.Add(name, clip);
        return clip;
    }

    /// <summary>The clip registered under the name, or null.</summary>
    public AudioClip? GetClip(string name) => clips.GetValueOrDefault(name);

    public IEnumerable<AudioClip> Clips => clips.Values;

    /// <summary>Advances the playing sources; called once per frame by the world.</summary>
    internal void Step(float unscaledDelta)
    {
        if (!(unscaledDelta > 0)) return;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.State == AudioSourceState.Playing) s.Advance(unscaledDelta);
        }
    }

    internal void Register(AudioSource s) => sources.Add(s);

    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal float OutputVolume(AudioSource s) => muted ? 0f : s.Volume;

    internal void Send(AudioEvent e, AudioSource s)
    {
        if (outputFailed) return;
        try
        {
            switch (e)
            {
                case AudioEvent.Play: Output.Play(s); break;
                case AudioEvent.Pause: Output.Pause(s); break;
                case AudioEvent.Resume: Output.Resume(s); break;
                case AudioEvent.Stop: Output.Stop(s); break;
                case AudioEvent.Loop: Output.Looped(s); break;
                case AudioEvent.Volume: Output.SetVolume(s, OutputVolume(s)); break;
            }
        }
        catch (Exception ex)
        {
            // A broken device must not take the game down: the model keeps its timing, silently.
            OutputBroke(ex);
        }
    }

    internal void SendOneShot(AudioClip clip, float volume)
    {
        if (outputFailed || muted) return;
        try { Output.PlayOneShot(clip, volume); }
        catch (Exception ex) { OutputBroke(ex); }
    }

    private void OutputBroke(Exception ex)
    {
        outputFailed = true;
        log.Error($"Audio output failed ({ex.GetType().Name}: {ex.Message}); the game goes on without sound.");
    }
}

internal enum AudioEvent { Play, Pause, Resume, Stop, Loop, Volume }

/// <summary>A sound the host can play: a name and a length. The host registers synthesised clips; tests register lengths.</summary>
public sealed class AudioClip(string name, float length)
{
    public string Name { get; } = name;

    /// <summary>Seconds.</summary>
    public float Length { get; internal set; } = length;

    /// <summary>The clip's data is ready; the game may check it before it starts music.</summary>
    public bool Loaded { get; set; } = true;

    public override string ToString() => Name;
}

/// <summary>
/// Plays what the audio model asks for. The model calls it on the main loop when a source's state
/// changes; the source passed in carries the clip, loop flag and <see cref="AudioSource.Time"/>.
/// An implementation keeps its own map from source to device sound. It never decides timing: a
/// non-looping source reaching its clip's end is stopped by the model (<see cref="Stop"/>), and a
/// looping one that wraps is reported by <see cref="Looped"/> so a device sound that does not loop
/// by itself can be restarted.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A sound device is there and sound is heard.</summary>
    bool Available { get; }

    /// <summary>Start the source's clip from <see cref="AudioSource.Time"/> (0 after Play) at <see cref="AudioSource.OutputVolume"/>; restarts it if it plays.</summary>
    void Play(AudioSource source);

    void Pause(AudioSource source);

    /// <summary>Go on from where <see cref="Pause"/> left it.</summary>
    void Resume(AudioSource source);

    /// <summary>Silence the source: stopped by the game, finished, disabled or destroyed.</summary>
    void Stop(AudioSource source);

    /// <summary>The looping source wrapped to the start of its clip.</summary>
    void Looped(AudioSource source);

    /// <summary>The volume to hear the source at changed (its volume, or the master mute).</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>Fire and forget: the clip once at this volume, not tracked by the model.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>No sound device: nothing is heard, the model's timing stays the same.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public bool Available => false;
    public void Play(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Looped(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void PlayOneShot(AudioClip clip, float volume) { }
}
