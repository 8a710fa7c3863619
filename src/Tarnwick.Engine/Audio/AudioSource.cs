using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.Audio;

public enum AudioSourceState { Stopped, Playing, Paused }

/// <summary>
/// Plays one clip at a time on its object. The position <see cref="Time"/> runs in real time while
/// playing (the time scale does not slow sound); a non-looping source stops at its clip's end and
/// goes back to 0, a looping one wraps. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            // A new clip starts from the beginning, so whatever was playing stops.
            Stop();
            clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            if (State != AudioSourceState.Stopped && IsRegistered) World.Audio.Send(AudioEvent.Volume, this);
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays the clip as soon as the source is enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; }

    public AudioSourceState State { get; private set; }

    /// <summary>Playing now (a paused source is not).</summary>
    public bool IsPlaying => State == AudioSourceState.Playing;

    public bool IsPaused => State == AudioSourceState.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>The volume the output should use: 0 while the audio system is muted.</summary>
    public float OutputVolume => IsRegistered ? World.Audio.OutputVolume(this) : volume;

    private bool IsRegistered { get; set; }

    /// <summary>Starts the clip from its beginning (again, if it was playing). No clip, or a disabled source: nothing.</summary>
    public void Play()
    {
        if (clip is null || !IsRegistered || !IsActiveAndEnabled) return;
        Time = 0;
        State = AudioSourceState.Playing;
        World.Audio.Send(AudioEvent.Play, this);
    }

    public void Pause()
    {
        if (State != AudioSourceState.Playing) return;
        State = AudioSourceState.Paused;
        World.Audio.Send(AudioEvent.Pause, this);
    }

    /// <summary>Goes on from where <see cref="Pause"/> left it; nothing unless paused.</summary>
    public void UnPause()
    {
        if (State != AudioSourceState.Paused) return;
        State = AudioSourceState.Playing;
        World.Audio.Send(AudioEvent.Resume, this);
    }

    public void Stop()
    {
        if (State == AudioSourceState.Stopped) return;
        State = AudioSourceState.Stopped;
        Time = 0;
        if (IsRegistered) World.Audio.Send(AudioEvent.Stop, this);
    }

    /// <summary>Plays a clip once over whatever the source plays, at Volume × <paramref name="volumeScale"/>; not tracked.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsRegistered || !IsActiveAndEnabled) return;
        World.Audio.SendOneShot(oneShot, Math.Clamp(OutputVolume * volumeScale, 0f, 1f));
    }

    internal void Advance(float dt)
    {
        float length = clip?.Length ?? 0f;
        Time += dt;
        if (Time < length) return;
        if (!Loop)
        {
            Stop();
            return;
        }
        Time = length > 0 ? Time % length : 0f;
        World.Audio.Send(AudioEvent.Loop, this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && State == AudioSourceState.Stopped) Play();
    }

    protected override void OnDisable() => Stop();

    internal override void OnRegister()
    {
        IsRegistered = true;
        World.Audio.Register(this);
    }

    internal override void OnUnregister()
    {
        Stop();
        World.Audio.Unregister(this);
        IsRegistered = false;
    }
}
