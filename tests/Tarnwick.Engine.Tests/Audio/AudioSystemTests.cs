/*
 * Checks that audio sources keep their own playing state and position, advanced by world ticks,
 * while an output is merely told of changes. Most tests build a world with NewSource, act on the
 * source, step the world by fixed amounts and compare the state with the calls an output recorded.
 * Steps of 0.25 s against a 1 s clip put the clip's end exactly on the fourth tick. Two private
 * outputs stand in for a device: one records calls, the other throws from them.
 */
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>An output that writes down what it is told.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        /// <summary>
        /// Each entry is formatted during the call, so it keeps the clip and volume the source had
        /// at that moment, and the list order is the call order.
        /// </summary>
        public readonly List<string> Events = [];
        public bool Available => true;
        public void Play(AudioSource source) => Events.Add($"play {source.Clip} at {source.OutputVolume}");
        public void Pause(AudioSource source) => Events.Add($"pause {source.Clip}");
        public void Resume(AudioSource source) => Events.Add($"resume {source.Clip}");
        public void Stop(AudioSource source) => Events.Add($"stop {source.Clip}");
        public void Looped(AudioSource source) => Events.Add($"loop {source.Clip}");
        public void SetVolume(AudioSource source, float volume) => Events.Add($"volume {source.Clip} {volume}");
        public void PlayOneShot(AudioClip clip, float volume) => Events.Add($"one shot {clip} at {volume}");
    }

    /// <summary>
    /// Makes a fresh world with one source holding the clip "bomp", not yet playing and with no
    /// tick run. The clip length is in seconds; a null output leaves the choice of output to the
    /// world.
    /// </summary>
    private static (World World, AudioSource Source) NewSource(IAudioOutput? output = null, float clipLength = 1f)
    {
        var world = new World(new WorldOptions { AudioOutput = output });
        var source = world.CreateObject("speaker").AddBehaviour<AudioSource>();
        source.Clip = world.Audio.RegisterClip("bomp", clipLength);
        return (world, source);
    }

    [Fact]
    public void Clips_are_found_by_name()
    {
        var world = new World();
        var clip = world.Audio.RegisterClip("explode1", 0.8f);

        Assert.Same(clip, world.Audio.GetClip("explode1"));
        Assert.Equal(0.8f, clip.Length);
        Assert.True(clip.Loaded);
        Assert.Null(world.Audio.GetClip("missing"));
        // Registering a known name again returns the same clip object with its length updated, so
        // sources already holding the clip see the new length.
        Assert.Same(clip, world.Audio.RegisterClip("explode1", 0.9f));
        Assert.Equal(0.9f, clip.Length);
    }

    [Fact]
    public void A_source_plays_in_real_time_and_stops_at_its_clips_end_even_at_time_scale_zero()
    {
        var (world, source) = NewSource();
        world.Time.TimeScale = 0f;

        source.Play();
        // Three ticks of 0.25 s bring the position to 0.75 although game time stands still. The
        // fourth reaches the length of 1, which stops the source and puts its position back to 0.
        world.Run(3, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Time);

        world.Tick(0.25f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_source_wraps_and_plays_on()
    {
        var output = new RecordingOutput();
        var (world, source) = NewSource(output);
        source.Loop = true;

        source.Play();
        // Five ticks make 1.25 s, which wraps to 0.25 in the 1 s clip. The output hears of the
        // wrap through Looped and gets no second Play.
        world.Run(5, 0.25f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time);
        Assert.Equal(["play bomp at 1", "loop bomp"], output.Events);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_goes_on_from_it()
    {
        var output = new RecordingOutput();
        var (world, source) = NewSource(output);
        source.Play();
        world.Run(2, 0.25f);

        source.Pause();
        // Eight paused ticks are 2 s, longer than the clip, so a position that still ran would
        // show here. It stays at 0.5, and the two ticks after UnPause bring it to 1, where the
        // source stops by itself and sends the last "stop" event.
        world.Run(8, 0.25f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time);

        source.UnPause();
        world.Run(2, 0.25f);
        Assert.False(source.IsPlaying);
        Assert.Equal(["play bomp at 1", "pause bomp", "resume bomp", "stop bomp"], output.Events);
    }

    [Fact]
    public void The_null_output_keeps_the_same_timing_as_a_real_one()
    {
        var (silentWorld, silent) = NewSource(new NullAudioOutput(), clipLength: 0.5f);
        var (loudWorld, loud) = NewSource(new RecordingOutput(), clipLength: 0.5f);
        silent.Play();
        loud.Play();
        var heard = new List<(bool, bool)>();

        // Both worlds take the same steps and are compared after each one, so a clip ending even
        // one frame apart would fail. The 40 frames outlast the 0.5 s clip, as the check that it
        // has stopped confirms.
        for (int i = 0; i < 40; i++)
        {
            silentWorld.Tick(EngineTestSupport.Frame);
            loudWorld.Tick(EngineTestSupport.Frame);
            heard.Add((silent.IsPlaying, loud.IsPlaying));
        }

        Assert.All(heard, h => Assert.Equal(h.Item1, h.Item2));
        Assert.False(silent.IsPlaying);
        Assert.False(silentWorld.Audio.Output.Available);
    }

    [Fact]
    public void Mute_sends_volume_zero_and_back_while_positions_run_on()
    {
        var output = new RecordingOutput();
        var (world, source) = NewSource(output);
        source.Volume = 0.5f;
        source.Play();

        // Muting changes what is sent to the output and leaves the source's Volume alone, so
        // unmuting sends 0.5 again. The tick between adds no event, and the volume of 2 goes out
        // as 1.
        world.Audio.Muted = true;
        world.Tick(0.25f);
        Assert.Equal(0f, source.OutputVolume);
        Assert.Equal(0.25f, source.Time);
        world.Audio.Muted = false;
        source.Volume = 2f; // clamped

        Assert.Equal(["play bomp at 0.5", "volume bomp 0", "volume bomp 0.5", "volume bomp 1"], output.Events);
    }

    [Fact]
    public void Destroying_or_disabling_a_playing_source_stops_it()
    {
        var output = new RecordingOutput();
        var (world, source) = NewSource(output);
        var other = world.CreateObject("other").AddBehaviour<AudioSource>();
        other.Clip = world.Audio.RegisterClip("click", 1f);
        source.Play();
        other.Play();

        // The two sources stop in different ways, one by being disabled and one with its destroyed
        // object. The tick lets the destruction be carried out before the events are compared.
        other.Enabled = false;
        world.Destroy(source.GameObject);
        world.Tick(EngineTestSupport.Frame);

        Assert.Equal(["play bomp at 1", "play click at 1", "stop click", "stop bomp"], output.Events);
        Assert.DoesNotContain(world.Audio.Sources, s => s.IsPlaying);
        Assert.DoesNotContain(source, world.Audio.Sources);
    }

    [Fact]
    public void A_source_without_a_clip_or_on_an_inactive_object_does_not_play()
    {
        var world = new World();
        var noClip = world.CreateObject("a").AddBehaviour<AudioSource>();
        var inactive = world.CreateObject("b").AddBehaviour<AudioSource>();
        inactive.Clip = world.Audio.RegisterClip("bomp", 1f);
        inactive.GameObject.SetActive(false);

        // With no clip or an inactive object, Play leaves the source stopped and does not throw.
        noClip.Play();
        inactive.Play();

        Assert.False(noClip.IsPlaying);
        Assert.False(inactive.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        var world = new World();
        var clip = world.Audio.RegisterClip("music", 10f);
        AudioSource? source = null;
        // The clip and flags are set after AddBehaviour, yet the source has to be playing once
        // Build returns, with no tick run.
        world.Build(() =>
        {
            source = world.CreateObject("music").AddBehaviour<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.PlayOnAwake = true;
        });

        Assert.True(source!.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var output = new RecordingOutput();
        var (world, source) = NewSource(output);
        source.Play();

        // The stop event must still name "bomp", so the output has to be told before the source's
        // clip is replaced. The new clip does not start by itself.
        source.Clip = world.Audio.RegisterClip("InGame", 30f);

        Assert.False(source.IsPlaying);
        Assert.Equal(["play bomp at 1", "stop bomp"], output.Events);
    }

    [Fact]
    public void A_failing_output_is_logged_once_and_the_model_goes_on()
    {
        var world = new World(new WorldOptions { AudioOutput = new ThrowingOutput() });
        var source = world.CreateObject("s").AddBehaviour<AudioSource>();
        source.Clip = world.Audio.RegisterClip("bomp", 0.5f);

        // Play, Stop and Play again give the output several chances to throw, yet one log line is
        // allowed. The source must still reach its clip's end, so its timing cannot depend on the
        // output's calls succeeding.
        source.Play();
        source.Stop();
        source.Play();
        world.Run(60);

        Assert.False(source.IsPlaying);
        Assert.Single(world.Log.Recent, l => l.Contains("Audio output failed"));
    }

    /// <summary>
    /// Reports itself as available, so the failure shows up in the calls themselves.
    /// </summary>
    private sealed class ThrowingOutput : IAudioOutput
    {
        public bool Available => true;
        public void Play(AudioSource source) => throw new InvalidOperationException("no device");
        public void Pause(AudioSource source) => throw new InvalidOperationException("no device");
        public void Resume(AudioSource source) => throw new InvalidOperationException("no device");
        public void Stop(AudioSource source) => throw new InvalidOperationException("no device");
        public void Looped(AudioSource source) => throw new InvalidOperationException("no device");
        public void SetVolume(AudioSource source, float volume) => throw new InvalidOperationException("no device");
        public void PlayOneShot(AudioClip clip, float volume) => throw new InvalidOperationException("no device");
    }
}
