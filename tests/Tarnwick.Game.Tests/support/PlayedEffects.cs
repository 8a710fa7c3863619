using Tarnwick.Engine.Audio;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.Tests.support;

/// <summary>A silent audio output that writes down, in order, the clip of every effect the sound player starts (music is left out).</summary>
public sealed class PlayedEffects : IAudioOutput
{
    public List<string> Clips { get; } = [];

    public bool Available => false;

    public void Play(AudioSource source)
    {
        if (source.Clip is { } clip && source.GameObject.Name.EndsWith(SoundManager.EffectSuffix, StringComparison.Ordinal)) Clips.Add(clip.Name);
    }

    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Looped(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void PlayOneShot(AudioClip clip, float volume) { }
}
