using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Tests.Audio;

public class AudioLimiterTests
{
    [Fact]
    public void Eight_explosions_at_once_never_pass_the_ceiling_and_quiet_sound_is_untouched()
    {
        var limiter = new MasterLimiter(48000);
        var quiet = new float[2000];
        for (int i = 0; i < quiet.Length; i++) quiet[i] = 0.4f * MathF.Sin(i * 0.05f);
        var expected = (float[])quiet.Clone();
        limiter.Process(quiet, 2);
        Assert.Equal(expected, quiet);

        var loud = new float[9600];
        for (int i = 0; i < loud.Length; i++) loud[i] = 8 * 0.6f * MathF.Sin(i * 0.031f);
        limiter.Process(loud, 2);
        Assert.All(loud, s => Assert.True(MathF.Abs(s) <= MasterLimiter.Ceiling + 1e-6f));
        Assert.Contains(loud, s => MathF.Abs(s) > 0.85f);
    }

    [Fact]
    public void The_gain_comes_back_after_a_peak_and_broken_samples_are_silenced()
    {
        var limiter = new MasterLimiter(48000);
        var burst = new float[] { 3f, -3f, float.NaN, float.PositiveInfinity };
        limiter.Process(burst, 2);
        Assert.Equal(MasterLimiter.Ceiling, burst[0], 5);
        Assert.Equal(0f, burst[2]);
        Assert.Equal(0f, burst[3]);

        var after = new float[2 * 48000];
        Array.Fill(after, 0.5f);
        limiter.Process(after, 2);
        Assert.True(after[1] < 0.3f);          // still held down right after the burst
        Assert.Equal(0.5f, after[^1], 3);       // back to unity a second later
    }

    private sealed class Recorder : IAudioOutput
    {
        public readonly List<string> Calls = [];
        public bool Available => true;
        public void Play(AudioSource source) => Calls.Add("play " + source.Clip!.Name);
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Looped(AudioSource source) { }
        public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {volume}");
        public void PlayOneShot(AudioClip clip, float volume) { }
    }

    [Fact]
    public void Music_started_before_the_device_opened_is_played_once_it_has()
    {
        var late = new LateAudioOutput();
        var world = new World(new WorldOptions { AudioOutput = late });
        var clip = world.Audio.RegisterClip("InGame", 30);
        var source = world.CreateObject("Music").AddBehaviour<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        world.Tick(0.5f);

        var device = new Recorder();
        late.Attach(device, world.Audio);

        Assert.Equal(new[] { "play InGame", "volume 0.5" }, device.Calls);
    }
}
