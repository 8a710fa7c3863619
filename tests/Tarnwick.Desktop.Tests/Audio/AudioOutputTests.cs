/*
 * Checks how the Raylib output and the sound bank behave when no sound device is opened. The
 * environment lookup goes in as a function, so a test picks the variable's answer without touching
 * the process. One synthesised bank is shared, while tests that look at what a bank still holds
 * make a deferred one, begin it and wait for its completion first.
 */
using Tarnwick.Desktop.Audio;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Tests.Audio;

public class AudioOutputTests
{
    private static readonly SoundBank bank = SoundBank.Synthesise(background: false);

    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData(" yes ", true)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_environment_switch_keeps_the_device_closed(string? value, bool closed) =>
        Assert.Equal(closed, RaylibAudioOutput.NoAudioRequested(value));

    [Theory]
    [InlineData(false, "1")]
    [InlineData(true, null)]
    public void A_switched_off_output_is_silent_accepts_every_call_and_the_model_keeps_its_timing(bool mute, string? noAudio)
    {
        // The two rows close the device by different routes: the variable alone, then the mute
        // argument alone.
        var log = new Log();
        var output = RaylibAudioOutput.Open(bank, log, mute, name => name == RaylibAudioOutput.NoAudioVariable ? noAudio : null);
        var world = new World(new WorldOptions { AudioOutput = output });
        foreach (var c in ClipCatalog.All) world.Audio.RegisterClip(c.Name, c.Length);
        var music = world.CreateObject("music").AddBehaviour<AudioSource>();
        var effect = world.CreateObject("effect").AddBehaviour<AudioSource>();
        music.Clip = world.Audio.GetClip("InGame");
        music.Loop = true;
        effect.Clip = world.Audio.GetClip("bomp");

        Assert.False(output.Available);
        music.Play();
        effect.Play();
        effect.PlayOneShot(world.Audio.GetClip("click"));
        // Sixty ticks of 1/60 s make one second of model time. The pause comes after the tick of
        // frame 10 and the resume after that of frame 20, so the music stands still for ten ticks.
        for (int frame = 0; frame < 60; frame++)
        {
            world.Tick(1f / 60f);
            output.Update();
            if (frame == 10) music.Pause();
            if (frame == 20) music.UnPause();
            if (frame == 30) music.Volume = 0.5f;
        }
        world.Audio.Muted = true;
        output.Looped(music);
        music.Stop();

        Assert.False(effect.IsPlaying); // the 0.7 s shot ended within the second, by the model's clock
        Assert.DoesNotContain(log.Recent, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains(log.Recent, l => l.Contains("sound device stays closed", StringComparison.Ordinal));
        // A second Dispose, and calls after it, must do nothing; an exception is what would fail
        // the test here.
        output.Dispose();
        output.Dispose();
        output.Update();
        output.Play(music);
    }

    [Fact]
    public async Task An_output_without_a_device_lets_the_bank_drop_each_clip_as_it_arrives()
    {
        var own = SoundBank.Deferred();
        var output = RaylibAudioOutput.Open(own, new Log(), mute: true);
        own.Begin();
        // Waiting first matters: a clip that arrived after the single Update below would still be
        // held.
        await own.Completion.WaitAsync(TimeSpan.FromMinutes(1));
        output.Update();

        Assert.All(ClipCatalog.All, clip => Assert.False(own.TryGet(clip.Name, out _), $"{clip.Name} is still held"));
        output.Dispose();
    }

    [Fact]
    public async Task A_bank_stopped_before_it_begins_makes_no_clip()
    {
        var own = SoundBank.Deferred();
        own.Stop();
        own.Begin();
        // Completion has to finish even though nothing is made, or the wait ends in a timeout.
        await own.Completion.WaitAsync(TimeSpan.FromMinutes(1));

        Assert.All(ClipCatalog.All, clip => Assert.False(own.TryGet(clip.Name, out _), $"{clip.Name} was made"));
        var finished = new List<string>();
        // Drain adds the names of finished clips to the list, so an empty list means none was
        // queued either.
        own.Drain(new Log(), finished);
        Assert.Empty(finished);
    }

    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, false)]
    [InlineData(false, "1", false)]
    [InlineData(false, "0", true)]
    public void The_device_is_tried_unless_muted_or_switched_off(bool mute, string? variable, bool tried) =>
        Assert.Equal(tried, RaylibAudioOutput.WillTryDevice(mute, name => name == RaylibAudioOutput.NoAudioVariable ? variable : null));
}
