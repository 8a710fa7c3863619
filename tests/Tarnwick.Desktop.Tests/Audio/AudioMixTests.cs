/*
 * Plays clips through an engine world into the offline mixer and measures the recorded sound.
 * Stage builds the world with a music source, Run advances it frame by frame, and Rms and Peak
 * then read windows of the recording. Those windows are given in seconds from the start of the
 * recording, so they must match the Run calls before them: change one duration and the later
 * windows move. Crowded scenes go through AudioScenes.Render instead, which also yields the gains
 * of the limiters. One test drives the mixer directly to count its allocations.
 */
using Tarnwick.Desktop.Audio;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Tests.Audio;

/// <summary>The mix's rules, heard through the offline mixer: the live output's own code with a buffer for a device.</summary>
public class AudioMixTests
{
    private const int Rate = SoundBank.SampleRate;
    /// <summary>
    /// Run reckons with 60 frames per second, so this length and that count have to change
    /// together.
    /// </summary>
    private const float Frame = 1f / 60f;

    // One rendering of the clips for every mix here: the offline mixer only reads them.
    private static IReadOnlyDictionary<string, short[]> clips => AudioClips.Pcm;

    /// <summary>
    /// Read from the catalog, so a clip added there as an effect is tested without a change here.
    /// </summary>
    public static TheoryData<string> Effects() => new(ClipCatalog.All.Where(c => c.Kind == ClipKind.Effect).Select(c => c.Name));

    public static TheoryData<string> Jingles() => new(ClipCatalog.All.Where(c => c.Kind == ClipKind.Jingle).Select(c => c.Name));

    /// <summary>
    /// Each scene comes twice, with the music at its on volume and at full, because the allowed cut
    /// differs.
    /// </summary>
    public static TheoryData<string, float> BusyTurns()
    {
        var data = new TheoryData<string, float>();
        foreach (var scene in AudioScenes.All)
        {
            data.Add(scene.Name, MixRules.MusicOnVolume);
            data.Add(scene.Name, 1f);
        }
        return data;
    }

    /// <summary>
    /// Root mean square of a window given in seconds. A window that runs past the recording throws,
    /// so a test must run long enough for its last one.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s, double from, double seconds)
    {
        var w = s.Slice((int)(from * Rate), (int)(seconds * Rate));
        double sum = 0;
        foreach (float x in w) sum += x * x;
        return Math.Sqrt(sum / w.Length);
    }

    /// <summary>
    /// Takes the largest absolute sample; an empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float x in s) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    /// <summary>A world on the offline mixer with the catalog's clips and a looping music source, not yet playing.</summary>
    private static (OfflineMix Mix, World World, AudioSource Music) Stage(float musicVolume = 1f, string music = "InGame")
    {
        // The mixer holds the samples while the world knows only names and lengths, so the clips
        // are registered here before GetClip looks one up.
        var mix = new OfflineMix(clips);
        var world = new World(new WorldOptions { AudioOutput = mix.Output });
        foreach (var c in ClipCatalog.All) world.Audio.RegisterClip(c.Name, c.Length);
        var source = world.CreateObject("SoundManager").AddBehaviour<AudioSource>();
        source.Clip = world.Audio.GetClip(music);
        source.Loop = true;
        source.Volume = musicVolume;
        return (mix, world, source);
    }

    /// <summary>
    /// Rounds to whole frames, since a product such as seconds * 60 may land just below the whole
    /// number and would lose a frame if cut.
    /// </summary>
    private static void Run(OfflineMix mix, World world, double seconds)
    {
        for (int f = 0; f < (int)Math.Round(seconds * 60); f++) mix.Frame(world, Frame);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Eight_copies_of_a_clip_in_one_frame_leave_the_music_alone_and_sound_about_as_loud_as_one(string clip)
    {
        var eight = AudioScenes.Render(clips, new AudioScene("eight", new AudioCue(0, clip, 8)), MixRules.MusicOnVolume);

        // The music must not be touched, so the final limiter may not cut at all; the crowd has to
        // be tamed before it, on the effects bus.
        Assert.Equal(0, AudioScenes.DeepestCut(eight.Gain));
        // The densest clips may brush the effects bus's ceiling, no more.
        Assert.True(AudioScenes.DeepestCut(eight.EffectsGain) <= 1.5, $"the effects bus cut {AudioScenes.DeepestCut(eight.EffectsGain):F1} dB");
        // Without the music, the crowd against a single copy.
        var many = AudioScenes.From(AudioScenes.Render(clips, new AudioScene("eight", new AudioCue(0, clip, 8)), 0).Mix, AudioScenes.Lead);
        var one = AudioScenes.From(AudioScenes.Render(clips, new AudioScene("one", new AudioCue(0, clip)), 0).Mix, AudioScenes.Lead);
        double louder = Loudness.Integrated(many) - Loudness.Integrated(one);
        // Eight copies added exactly in step would be 18 dB louder than one, far outside this
        // range.
        Assert.InRange(louder, -2, 2.5);
    }

    [Theory]
    [MemberData(nameof(BusyTurns))]
    public void A_busy_turn_pulls_the_music_down_by_1_dB_at_most_at_its_on_volume_and_3_dB_at_full(string scene, float musicVolume)
    {
        var mix = AudioScenes.Render(clips, AudioScenes.All.Single(s => s.Name == scene), musicVolume);

        // The exact comparison of floats works because BusyTurns hands over this very constant.
        double cut = AudioScenes.DeepestCut(mix.Gain), most = musicVolume == MixRules.MusicOnVolume ? 1 : 3;
        Assert.True(cut <= most, $"the final limiter cut the music by {cut:F1} dB");
        Assert.True(Peak(mix.Mix) <= MasterLimiter.Ceiling + 1e-6f);
    }

    [Fact]
    public void The_music_fades_in_when_it_starts_and_when_it_resumes()
    {
        // The recording plays from 0 to 2 s, is paused until 3 s and plays again until 4.5 s; the
        // windows below follow that plan.
        var (mix, world, music) = Stage();
        music.Play();
        Run(mix, world, 2);
        music.Pause();
        Run(mix, world, 1);
        music.UnPause();
        Run(mix, world, 1.5);
        var s = mix.Mix;

        // The second from 1 to 2 s lies after the fade-in and before the pause, so it serves as
        // the full level.
        double steady = Rms(s, 1, 1);
        Assert.True(Rms(s, 0, 0.02) < 0.1 * steady, "the start did not fade in");
        Assert.True(Rms(s, 0.05, 0.05) < Rms(s, 0.25, 0.05), "the start did not rise");
        Assert.True(Rms(s, 3, 0.02) < 0.1 * steady, "the resume did not fade in");
        Assert.True(Rms(s, 3.5, 1) > 0.5 * steady, "the resumed music is not back");
    }

    [Theory]
    [MemberData(nameof(Jingles))]
    public void The_music_goes_down_under_a_jingle_and_comes_back_after_it(string jingle)
    {
        const double starts = 2;
        double ends = starts + ClipCatalog.Find(jingle)!.Value.Length;
        // Records the same timeline with the music or the jingle left out, so that the recordings
        // can be subtracted sample by sample.
        float[] Render(float musicVolume, bool withJingle)
        {
            var (mix, world, music) = Stage(musicVolume);
            music.Play();
            Run(mix, world, starts);
            if (withJingle) AudioScenes.PlayEffect(world, music.GameObject, jingle, 1f);
            // The extra 1.5 s leaves room for the last window, which starts 0.1 s after the
            // release and lasts a second.
            Run(mix, world, ends - starts + MixRules.JingleDuckReleaseSeconds + 1.5);
            // The subtraction below is valid only while the mix is a plain sum; a limiter cutting
            // in would change the jingle too and spoil the difference.
            Assert.Equal(0, AudioScenes.DeepestCut(mix.Gain));
            return mix.Mix.ToArray();
        }
        var both = Render(MixRules.MusicOnVolume, true);
        var jingleAlone = Render(0, true);
        var musicAlone = Render(MixRules.MusicOnVolume, false);
        // What is left of the music as heard, against the music on its own at the same moment.
        var heard = both.Zip(jingleAlone, (a, b) => a - b).ToArray();
        // The share of the music that is left, 1 meaning untouched. Dividing by the same moment of
        // the music alone cancels the tune's own ups and downs.
        double Left(double from, double seconds) => Rms(heard, from, seconds) / Rms(musicAlone, from, seconds);

        Assert.InRange(Left(starts - 1, 0.9), 0.99, 1.01);
        // Turns decibels into a ratio of amplitudes: a duck of 20 dB, for example, would leave
        // 0.1.
        double floor = Math.Pow(10, -MixRules.JingleDuckDecibels / 20);
        Assert.InRange(Left(starts + MixRules.JingleDuckAttackSeconds + 0.05, ends - starts - 0.2), 0, 1.2 * floor);
        // In the first 20 ms more than half must remain, which tells a glide from a sudden cut.
        Assert.True(Left(starts, 0.02) > 0.5, "the music was cut rather than taken down");
        Assert.InRange(Left(ends + MixRules.JingleDuckReleaseSeconds + 0.1, 1), 0.99, 1.01);
    }

    [Fact]
    public void The_devices_pull_allocates_nothing_with_the_limiters_at_work_and_the_music_ducked()
    {
        var mixer = new Mixer();
        MixClip Clip(string name) => new(name, ClipCatalog.Find(name)!.Value.Kind, clips[name]);
        MixClip jingle = Clip("LevelComplete"), blast = Clip("explode2");
        mixer.Send(new MixCommand(MixOp.Start, 1, Clip("InGame"), 1, Loop: true));
        var output = new float[2 * 1024];
        var gains = new float[1024];
        // A first pull before the measuring keeps the work of starting up out of the count.
        mixer.Render(output, 2, effectsGain: gains);

        // The runtime may allocate once on this thread while it recompiles a hot loop under load;
        // a pull that allocates does so in every window, so the quietest window is the pull's own.
        long fewest = long.MaxValue;
        double deepest = 0;
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            // Voice numbers step by 20 per window so they don't collide: the music is 1, the first
            // window uses 2 to 10, the second 22 to 30.
            mixer.Send(new MixCommand(MixOp.Start, 2 + 20 * window, jingle, 1));
            for (int k = 0; k < 8; k++) mixer.Send(new MixCommand(MixOp.Start, 3 + 20 * window + k, blast, 2, Delay: 40 * k));
            // This counter covers the current thread alone, so tests running beside this one don't
            // disturb it. The commands are sent before it is read, because sending is not part of
            // the pull.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) mixer.Render(output, 2, effectsGain: gains);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Keeps the cut from the same window as the lowest count, so both asserts speak of the
            // same pulls.
            if (allocated < fewest) (fewest, deepest) = (allocated, AudioScenes.DeepestCut(gains));
        }

        // Without any cut the zero below would say nothing about the limiter's own work.
        Assert.True(deepest > 0, "the limiter had nothing to do");
        Assert.Equal(0, fewest);
    }

    public enum Ending { Pause, Stop, Switch }

    [Theory]
    [InlineData(Ending.Pause, MixRules.MusicPauseSeconds)]
    [InlineData(Ending.Stop, MixRules.MusicFadeOutSeconds)]
    [InlineData(Ending.Switch, MixRules.MusicFadeOutSeconds)]
    public void The_music_fades_out_when_it_pauses_stops_or_gives_way_to_another_track(Ending ending, float fade)
    {
        // Each ending comes 2 s into the recording, so the windows below count from there.
        var (mix, world, music) = Stage();
        music.Play();
        Run(mix, world, 2);
        switch (ending)
        {
            case Ending.Pause: music.Pause(); break;
            case Ending.Stop: music.Stop(); break;
            // As the sound player changes track: a new clip stops the old one, then it plays.
            case Ending.Switch:
                // Setting the clip and playing happen with no frame between them, so the old
                // track's fade and the new one's start overlap.
                music.Clip = world.Audio.GetClip("MainMenu");
                music.Play();
                break;
        }
        Run(mix, world, 1.5);
        var s = mix.Mix;

        double before = Rms(s, 1.5, 0.5);
        Assert.True(Rms(s, 2, 0.02) > 0.6 * before, "the music was cut rather than faded");
        if (ending == Ending.Switch)
        {
            // The new track comes in as the old one goes: no gap between them, and only it stays.
            for (double t = 2; t < 3.3; t += 0.05) Assert.True(Rms(s, t, 0.05) > 0.3 * before, $"a gap at {t:F2} s");
            Assert.Equal(1, mix.Mixer.Sounding);
            return;
        }
        // Sixty percent of the way through the fade the level must be clearly lower than at its
        // start.
        Assert.True(Rms(s, 2 + fade * 0.6, 0.02) < 0.6 * Rms(s, 2, 0.02), "the music did not fade");
        // From 50 ms after the fade to the end of the recording the samples must be exactly zero,
        // not just quiet.
        Assert.Equal(0f, Peak(s[(int)((2 + fade + 0.05) * Rate)..]));
        // A paused track keeps its place for the resume.
        Assert.Equal(ending == Ending.Pause ? 1 : 0, mix.Mixer.Sounding);
    }

    [Fact]
    public void A_track_paused_at_game_over_and_then_replaced_leaves_no_voice_behind()
    {
        var (mix, world, music) = Stage();
        music.Play();
        Run(mix, world, 1);
        music.Pause();
        Run(mix, world, 1);
        music.Clip = world.Audio.GetClip("MainMenu");
        music.Play();
        Run(mix, world, 1.5);

        // A paused track still counts as sounding, so a count of 1 shows that the replaced one was
        // let go.
        Assert.Equal(1, mix.Mixer.Sounding);
    }

    [Fact]
    public void Once_eight_copies_of_a_clip_sound_the_oldest_gives_way_to_the_next()
    {
        // The music source is never played, so the voices counted at the end are copies of the
        // effect alone.
        var (mix, world, _) = Stage();
        var player = world.CreateObject("player");
        // Twelve starts 0.1 s apart ask for more copies than the rule allows.
        for (int k = 0; k < 12; k++)
        {
            AudioScenes.PlayEffect(world, player, "explode2", 1f);
            Run(mix, world, 0.1);
        }

        Assert.Equal(MixRules.CopiesSounding, mix.Mixer.Sounding);
    }

    [Fact]
    public void An_effect_stopped_in_the_frame_it_was_asked_for_never_sounds()
    {
        var (mix, world, _) = Stage();
        var source = world.CreateObject("shot").AddBehaviour<AudioSource>();
        // Play and Stop come with no frame between them, so the mixer renders nothing in between.
        source.Clip = world.Audio.GetClip("bomp");
        source.Play();
        source.Stop();
        Run(mix, world, 1);

        Assert.Equal(0f, Peak(mix.Mix));
        Assert.Equal(0, mix.Mixer.Sounding);
    }

    [Theory]
    [InlineData("InGame", 0.5, true)]
    [InlineData("bomp", 0.1, true)]
    [InlineData("bomp", 0.5, false)]
    public void A_clip_made_after_it_was_asked_for_joins_in_only_if_it_is_music_or_barely_late(string clip, double late, bool heard)
    {
        // The mixer starts without samples although the world knows every clip, as when a clip is
        // asked for before it has been made. Take delivers the samples later.
        var mix = new OfflineMix(new Dictionary<string, short[]>());
        var world = new World(new WorldOptions { AudioOutput = mix.Output });
        foreach (var c in ClipCatalog.All) world.Audio.RegisterClip(c.Name, c.Length);
        var source = world.CreateObject("source").AddBehaviour<AudioSource>();
        source.Clip = world.Audio.GetClip(clip);
        source.Loop = clip == "InGame";
        source.Play();
        // The wait decides the case: music may join after 30 frames, while an effect may after 6
        // frames but not after 30.
        Run(mix, world, late);
        mix.Output.Take(clip, clips[clip]);
        Run(mix, world, 0.5);

        Assert.Equal(heard, Peak(mix.Mix) > 0.01f);
    }
}
