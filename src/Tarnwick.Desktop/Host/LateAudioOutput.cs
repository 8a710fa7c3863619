using Tarnwick.Engine.Audio;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The world's sound output while the real one is still opening: silent until attached, then
/// every call goes through. Lets the world be built off the main thread before the device is up.
/// </summary>
public sealed class LateAudioOutput : IAudioOutput
{
    private IAudioOutput? inner;

    /// <summary>
    /// Hands over to the real output. Sources already playing (the music started with the first
    /// frame) are started on it where they stand, or they would stay silent until asked again.
    /// </summary>
    public void Attach(IAudioOutput? output, AudioSystem? audio = null)
    {
        inner = output;
        if (output is null || audio is null) return;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsPlaying) continue;
            output.Play(s);
            output.SetVolume(s, s.OutputVolume);
        }
    }

    public bool Available => inner?.Available ?? false;
    public void Play(AudioSource source) => inner?.Play(source);
    public void Pause(AudioSource source) => inner?.Pause(source);
    public void Resume(AudioSource source) => inner?.Resume(source);
    public void Stop(AudioSource source) => inner?.Stop(source);
    public void Looped(AudioSource source) => inner?.Looped(source);
    public void SetVolume(AudioSource source, float volume) => inner?.SetVolume(source, volume);
    public void PlayOneShot(AudioClip clip, float volume) => inner?.PlayOneShot(clip, volume);
}
