using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Plays the audio model through a <see cref="Mixer"/> by the <see cref="MixRules"/>: the music
/// fades in, out and across; effects asked for during a frame start together at the end of it,
/// where copies of one clip are counted, capped, spread in time and pitch and scaled. It knows
/// nothing of a device: the live output runs it over the sound device, the offline mixer over a
/// buffer, so what is measured is what is heard. All calls come from the main loop.
/// </summary>
internal sealed class MixOutput : IAudioOutput
{
    private readonly SoundBank bank;
    private readonly Log log;
    private readonly Mixer mixer;
    private readonly Dictionary<string, MixClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Playing> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Pending> pending = [];
    private readonly List<AudioSource> waiting = [];
    private readonly List<string> finished = [];
    private readonly List<Pending> group = [];
    private long nextId;
    private bool droppedNoted;

    public MixOutput(SoundBank bank, Log log, Mixer mixer)
    {
        this.bank = bank;
        this.log = log;
        this.mixer = mixer;
    }

    public bool Available => true;

    /// <summary>
    /// Once a frame, after the world's tick: takes the clips the synthesiser finished (starting
    /// sources that waited for one), then starts the frame's effects together.
    /// </summary>
    public void Update()
    {
        bank.Drain(log, finished);
        foreach (var name in finished) Load(name);
        finished.Clear();
        StartFrame();
        if (!droppedNoted && mixer.Dropped > 0)
        {
            droppedNoted = true;
            log.Warning("Sound: the sound device stopped taking sound for a while; some sounds were dropped.");
        }
    }

    public void Play(AudioSource source) => Play(source, source.Time);

    /// <summary>Starts the source's clip <paramref name="at"/> seconds in (a music track joins in, an effect only when barely late).</summary>
    public void Play(AudioSource source, double at)
    {
        Release(source);
        if (source.Clip is not { } clip) return;
        if (!clips.TryGetValue(clip.Name, out var c))
        {
            if (ClipCatalog.Find(clip.Name) is not null && !waiting.Contains(source)) waiting.Add(source);
            return;
        }
        if (c.Kind == ClipKind.Music) StartMusic(source, c, at);
        else if (at <= MixRules.LateStartSeconds) pending.Add(new Pending(source, c, at, 0));
    }

    public void Pause(AudioSource source)
    {
        // A source still waiting for its frame's start is paused there.
        if (!voices.TryGetValue(source, out var v)) return;
        mixer.Send(new MixCommand(MixOp.Pause, v.Id, Ramp: Buffers.Frames(v.Music ? MixRules.MusicPauseSeconds : MixRules.CutSeconds)));
    }

    public void Resume(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        mixer.Send(new MixCommand(MixOp.Resume, v.Id, Ramp: Buffers.Frames(v.Music ? MixRules.MusicFadeInSeconds : MixRules.CutSeconds)));
    }

    public void Stop(AudioSource source)
    {
        waiting.Remove(source);
        Unqueue(source);
        if (!voices.Remove(source, out var v)) return;
        if (v.Music) mixer.Send(new MixCommand(MixOp.Stop, v.Id, Ramp: Buffers.Frames(MixRules.MusicFadeOutSeconds)));
        // The model stops a one-shot when its clip's time is up; a late or slowed copy may still be on its last notes.
        else mixer.Send(new MixCommand(MixOp.Stop, v.Id, Ramp: Buffers.Frames(MixRules.CutSeconds), Finish: true));
    }

    /// <summary>The mixer loops a looping voice by itself, without a gap.</summary>
    public void Looped(AudioSource source) { }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        mixer.Send(new MixCommand(MixOp.Gain, v.Id, Gain: volume * v.CopyGain, Ramp: Buffers.Frames(MixRules.VolumeGlideSeconds)));
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clips.TryGetValue(clip.Name, out var c)) pending.Add(new Pending(null, c, 0, volume));
    }

    private void StartMusic(AudioSource source, MixClip c, double at)
    {
        long id = ++nextId;
        int length = c.Samples.Length;
        double position = length == 0 ? 0 : at * SoundBank.SampleRate % length;
        mixer.Send(new MixCommand(MixOp.Start, id, c, source.OutputVolume, Buffers.Frames(MixRules.MusicFadeInSeconds), Position: position, Loop: source.Loop));
        voices[source] = new Playing(id, 1f, Music: true);
        if (source.State == AudioSourceState.Paused) Pause(source);
    }

    /// <summary>Starts the effects asked for this frame: per clip, the first few copies, spread and scaled together.</summary>
    private void StartFrame()
    {
        while (pending.Count > 0)
        {
            var clip = pending[0].Clip;
            group.Clear();
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                // Stopped again before the frame ended: it never sounded.
                if (p.Clip == clip && (p.Source is null || p.Source.State != AudioSourceState.Stopped)) group.Add(p);
            }
            for (int i = pending.Count - 1; i >= 0; i--)
                if (pending[i].Clip == clip) pending.RemoveAt(i);
            int copies = Math.Min(group.Count, MixRules.CopiesPerFrame);
            float copyGain = MixRules.CopyGain(copies);
            for (int k = 0; k < copies; k++)
            {
                var p = group[k];
                long id = ++nextId;
                float volume = p.Source?.OutputVolume ?? p.Volume;
                mixer.Send(new MixCommand(MixOp.Start, id, clip, volume * copyGain, Delay: MixRules.CopyDelay(k), Rate: MixRules.CopyRate(k),
                    Position: p.At * SoundBank.SampleRate, Loop: p.Source?.Loop ?? false));
                if (p.Source is not { } source) continue;
                voices[source] = new Playing(id, copyGain, Music: false);
                if (source.State == AudioSourceState.Paused) Pause(source);
            }
        }
        group.Clear();
    }

    /// <summary>Whatever the source played goes, as it is about to play again: an effect at once, the music fading under its new start.</summary>
    private void Release(AudioSource source)
    {
        Unqueue(source);
        if (voices.Remove(source, out var v))
            mixer.Send(new MixCommand(MixOp.Stop, v.Id, Ramp: Buffers.Frames(v.Music ? MixRules.MusicFadeOutSeconds : MixRules.CutSeconds)));
    }

    private void Unqueue(AudioSource source)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Source == source) pending.RemoveAt(i);
    }

    private void Load(string name)
    {
        if (clips.ContainsKey(name) || !bank.TryGet(name, out var pcm)) return;
        Take(name, pcm);
        // The mixer plays the bank's own array; the bank need not keep it too.
        bank.Forget(name);
    }

    /// <summary>Plays a clip of the catalog from these samples from now on (the offline mixer shares one bank's clips this way).</summary>
    public void Take(string name, short[] pcm)
    {
        if (clips.ContainsKey(name) || ClipCatalog.Find(name) is not { } info) return;
        clips[name] = new MixClip(name, info.Kind, pcm);
        StartWaiting(name);
    }

    /// <summary>Sources asked to play before their clip was made join in where the model has got to.</summary>
    private void StartWaiting(string name)
    {
        for (int i = 0; i < waiting.Count; i++)
        {
            var source = waiting[i];
            if (source.Clip?.Name != name) continue;
            waiting.RemoveAt(i--);
            if (source.State != AudioSourceState.Stopped) Play(source);
        }
    }

    /// <summary>What a source plays: its voice, and the share of its volume its frame's copies left it.</summary>
    private readonly record struct Playing(long Id, float CopyGain, bool Music);

    /// <summary>An effect asked for this frame: its source (none for a one-shot), from where, at what volume.</summary>
    private readonly record struct Pending(AudioSource? Source, MixClip Clip, double At, float Volume);
}
