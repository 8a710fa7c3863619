/*
 * Feeds made-up signals to the master limiter and checks both the samples and the gain it reports
 * for each frame. Process overwrites its buffer and gives the sound back Latency frames late, so
 * an output frame is compared with the input Latency frames before it; in interleaved stereo that
 * is twice as many samples. State carries over from one call to the next, which two of the tests
 * rely on. The last test leaves the limiter and attaches a recording device to an output whose
 * music is already playing.
 */
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Tests.Audio;

public class AudioLimiterTests
{
    [Fact]
    public void Eight_explosions_at_once_never_pass_the_ceiling_and_quiet_sound_comes_through_untouched_only_late()
    {
        var limiter = new MasterLimiter(48000, channels: 2);
        var quiet = new float[2000];
        for (int i = 0; i < quiet.Length; i++) quiet[i] = 0.4f * MathF.Sin(i * 0.05f);
        var expected = (float[])quiet.Clone();
        limiter.Process(quiet);
        int late = 2 * limiter.Latency;
        // The tone peaks at 0.4 and needs no turning down, so the match is exact. The input's last
        // samples are left out because they are still inside the limiter.
        Assert.Equal(expected[..^late], quiet[late..]);

        // Peaks reach 4.8. The limiter still holds the end of the quiet tone, which comes out
        // first, so the gain check below starts at Latency.
        var loud = new float[9600];
        for (int i = 0; i < loud.Length; i++) loud[i] = 8 * 0.6f * MathF.Sin(i * 0.031f);
        var input = (float[])loud.Clone();
        var gains = new float[loud.Length / 2];
        limiter.Process(loud, gains);
        Assert.All(loud, s => Assert.True(MathF.Abs(s) <= MasterLimiter.Ceiling + 1e-6f));
        // A limiter that simply muted everything would pass the ceiling check; the output must
        // also stay loud.
        Assert.Contains(loud, s => MathF.Abs(s) > 0.85f);
        // The gain itself holds every peak as it comes out, not a last-moment clip.
        for (int f = limiter.Latency; f < gains.Length; f++)
            for (int c = 0; c < 2; c++)
                Assert.True(MathF.Abs(input[2 * (f - limiter.Latency) + c]) * gains[f] <= MasterLimiter.Ceiling * 1.0001f, $"frame {f} passes the ceiling");
    }

    [Fact]
    public void A_step_is_met_by_a_gain_that_glides_down_before_it_arrives_and_the_step_passes_whole()
    {
        const int rate = 48000, before = 4800, frames = 9600;
        const float quiet = 0.5f, loud = 2f;
        var limiter = new MasterLimiter(rate);
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = i < before ? quiet : loud;
        var gains = new float[frames];
        limiter.Process(s, gains);
        int arrives = before + limiter.Latency;
        // The gain that brings the loud part exactly to the ceiling, where the glide has to end.
        float held = MasterLimiter.Ceiling / loud;

        // A few milliseconds of look-ahead: the quiet sound just before the step is already turned down.
        Assert.True(limiter.Latency >= rate / 1000, $"looks {limiter.Latency} frames ahead");
        Assert.True(s[arrives - limiter.Latency / 2] < 0.95f * quiet, "the gain had not started down before the step");
        // Just over one latency before the step comes out, the sound must still be untouched: the
        // glide may not begin earlier than the look-ahead allows.
        Assert.Equal(quiet, s[arrives - limiter.Latency - 2]);
        // Soft: no frame takes more than a small part of the fall, and it has landed when the step arrives.
        float steepest = 0;
        for (int i = 1; i < frames; i++) steepest = MathF.Max(steepest, gains[i - 1] - gains[i]);
        // An even glide over Window frames would fall by (1 - held) / Window per frame; three
        // times that is allowed for a curved one.
        Assert.True(steepest <= 3 * (1 - held) / limiter.Window, $"the gain fell {steepest:F3} in one frame");
        Assert.All(gains[arrives..], g => Assert.InRange(g * loud, 0.99f * MasterLimiter.Ceiling, 1.0001f * MasterLimiter.Ceiling));
        Assert.All(s[arrives..], x => Assert.InRange(x, 0.99f * MasterLimiter.Ceiling, MasterLimiter.Ceiling));
    }

    [Fact]
    public void The_gain_comes_back_after_a_peak_and_broken_samples_are_silenced()
    {
        var limiter = new MasterLimiter(48000, channels: 2);
        var burst = new float[2 * 480];
        // Interleaved stereo: the first frame holds a peak of each sign, the second the two broken
        // values, which must come out as exact zeros.
        burst[0] = 3f;
        burst[1] = -3f;
        burst[2] = float.NaN;
        burst[3] = float.PositiveInfinity;
        limiter.Process(burst);
        int at = 2 * limiter.Latency;
        Assert.Equal(MasterLimiter.Ceiling, burst[at], 4);
        Assert.Equal(-MasterLimiter.Ceiling, burst[at + 1], 4);
        Assert.Equal(0f, burst[at + 2]);
        Assert.Equal(0f, burst[at + 3]);

        // The burst was 480 frames long, so this buffer's first sample comes out 10 ms after the
        // peak. A result below 0.3 from an input of 0.5 means a gain still under 0.6.
        var after = new float[2 * 48000];
        Array.Fill(after, 0.5f);
        limiter.Process(after);
        Assert.True(after[at] < 0.3f);          // still held down right after the burst
        Assert.Equal(0.5f, after[^1], 3);       // back to unity a second later
    }

    /// <summary>
    /// Notes the plays and volume changes in the order they arrive and ignores the other calls.
    /// Play reads the clip's name, so the source must have a clip.
    /// </summary>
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
        // Half a second passes with no device attached, so the start is well in the past when one
        // arrives.
        world.Tick(0.5f);

        var device = new Recorder();
        late.Attach(device, world.Audio);

        // No tick follows Attach, so attaching must itself pass on the play and then the volume,
        // in that order.
        Assert.Equal(new[] { "play InGame", "volume 0.5" }, device.Calls);
    }
}
