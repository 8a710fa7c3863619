using System.Globalization;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Tests.Audio;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>
/// The mix, measured as the ear would: every clip's integrated loudness (ITU-R BS.1770, K-weighted
/// and gated), true peak (4× oversampled) and DC offset; a few busy turns over the in-game music
/// rendered through the offline mixer (the live output's own rules and limiter), with the mix's
/// peak before the limiter and the limiter's cut; and a minute of the bot playing. Every level is
/// given as heard and through a 250 Hz high-pass, a stand-in for a laptop's speaker.
/// </summary>
public static class MixBench
{
    private const int Rate = SoundBank.SampleRate;

    public static int Run(string[] args)
    {
        string? wav = null, clipsDir = null;
        float seconds = 60;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--wav" && i + 1 < args.Length) wav = args[++i];
            else if (args[i] == "--clips" && i + 1 < args.Length) clipsDir = args[++i];
            else if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out float s) && s > 0) { seconds = s; i++; }
            else
            {
                Console.Error.WriteLine($"mix: unknown option {args[i]}");
                return 2;
            }
        }
        var bank = SoundBank.Synthesise(background: false);
        Clips(bank);
        if (clipsDir is not null) WriteClips(bank, clipsDir);
        Spectra(bank);
        Copies(bank);
        Scenes(bank);
        Play(bank, seconds, wav);
        return 0;
    }

    private static float[] Samples(SoundBank bank, string name)
    {
        if (!bank.TryGet(name, out var pcm)) throw new InvalidOperationException($"{name} was not made");
        return pcm.Select(x => x / (float)short.MaxValue).ToArray();
    }

    private static string Db(double v) => double.IsNegativeInfinity(v) ? "-inf" : v.ToString("F1", CultureInfo.InvariantCulture);

    private static void Clips(SoundBank bank)
    {
        Console.WriteLine("Clips (loudness at volume 1; music also at the stored 0.5)");
        Console.WriteLine("| clip | kind | target LUFS | LUFS | LUFS, 250 Hz high-pass | true peak dBTP | DC dBFS |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var clip in ClipCatalog.All)
        {
            var s = Samples(bank, clip.Name);
            Console.WriteLine($"| {clip.Name} | {clip.Kind} | {Db(MixRules.Target(clip))} | {Db(Loudness.Integrated(s))} | {Db(Loudness.Integrated(Loudness.SmallSpeaker(s)))} | {Db(Loudness.Decibels(Loudness.TruePeak(s)))} | {Db(Loudness.Decibels(Math.Abs(Loudness.Mean(s))))} |");
        }
        Console.WriteLine($"Music at 0.5 sits {MixRules.MusicMargin:F1} LU under the effects' level ({MixRules.EffectLoudness} LUFS).");
        var player = Samples(bank, "playerMove");
        var enemy = Samples(bank, "enemyMove");
        Console.WriteLine($"Moves: the player's centre of sound {Spectrum.Centroid(player):F0} Hz, the enemies' {Spectrum.Centroid(enemy):F0} Hz; their octave-band spectra differ by {Spectrum.BandDistance(player, enemy):F1} dB (RMS over 125 Hz-8 kHz); their envelopes correlate at {Spectrum.EnvelopeCorrelation(player, enemy):F2}.");
        Console.WriteLine();
    }

    /// <summary>Every clip as a WAV file of its own, to listen to or look at.</summary>
    private static void WriteClips(SoundBank bank, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var clip in ClipCatalog.All)
            if (bank.TryGet(clip.Name, out var pcm)) File.WriteAllBytes(Path.Combine(folder, clip.Name + ".wav"), SoundBank.ToWav(pcm));
        Console.WriteLine($"wrote every clip to {Path.GetFullPath(folder)}");
        Console.WriteLine();
    }

    /// <summary>Where the bangs' energy lies: what a laptop's speaker cannot play (below 40 Hz, and most of it below 200 Hz), the weight, the body and the crack.</summary>
    private static void Spectra(SoundBank bank)
    {
        (string Name, double From, double To)[] bands =
            [("< 40 Hz", 0, 40), ("40-80 Hz", 40, 80), ("80-300 Hz", 80, 300), ("< 200 Hz", 0, 200), ("150-600 Hz", 150, 600), ("300 Hz-2 kHz", 300, 2000), ("2-4 kHz", 2000, 4000), ("> 4 kHz", 4000, 1e9)];
        Console.WriteLine("The cannon and the explosions: share of each clip's power by band, and the loudness lost through the 250 Hz high-pass");
        Console.WriteLine($"| clip | {string.Join(" | ", bands.Select(b => b.Name))} | lost at 250 Hz, LU |");
        Console.WriteLine($"|---|{string.Concat(bands.Select(_ => "---|"))}---|");
        foreach (string name in new[] { "bomp", "explode1", "explode2" })
        {
            var s = Samples(bank, name);
            Console.WriteLine($"| {name} | {string.Join(" | ", bands.Select(b => $"{100 * Spectrum.Share(s, b.From, b.To):F0} %"))} | {Loudness.Integrated(s) - Loudness.Integrated(Loudness.SmallSpeaker(s)):F1} |");
        }
        Console.WriteLine();
    }

    /// <summary>Eight copies of each effect in one frame, against one, over the music at the stored 0.5.</summary>
    private static void Copies(SoundBank bank)
    {
        Console.WriteLine($"Eight copies of an effect started in one frame, over the music at {MixRules.MusicOnVolume.ToString(CultureInfo.InvariantCulture)} (the first {MixRules.CopiesPerFrame} are played, spread and scaled)");
        Console.WriteLine("| clip | one copy: peak dBFS | eight: peak before the limiters dBFS | eight against one, LU (effects alone) | effects bus: deepest cut dB | final limiter: deepest cut dB |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var clip in ClipCatalog.All.Where(c => c.Kind == ClipKind.Effect))
        {
            var eight = AudioScenes.Render(bank, new AudioScene("eight", new AudioCue(0, clip.Name, 8)), MixRules.MusicOnVolume);
            var one = AudioScenes.Render(bank, new AudioScene("one", new AudioCue(0, clip.Name)), MixRules.MusicOnVolume);
            var eightAlone = AudioScenes.From(AudioScenes.Render(bank, new AudioScene("eight", new AudioCue(0, clip.Name, 8)), 0).Mix, AudioScenes.Lead);
            var oneAlone = AudioScenes.From(AudioScenes.Render(bank, new AudioScene("one", new AudioCue(0, clip.Name)), 0).Mix, AudioScenes.Lead);
            Console.WriteLine($"| {clip.Name} | {Db(Loudness.Decibels(Peak(AudioScenes.From(one.Dry, AudioScenes.Lead))))} | {Db(Loudness.Decibels(Peak(AudioScenes.From(eight.Dry, AudioScenes.Lead))))} | {Signed(Loudness.Integrated(eightAlone) - Loudness.Integrated(oneAlone))} | {Cut(eight.EffectsGain)} | {Cut(eight.Gain)} |");
        }
        Console.WriteLine();
    }

    private static void Scenes(SoundBank bank)
    {
        Console.WriteLine("Busy turns over the in-game music, through the offline mixer (from the first cue to the end of the last clip)");
        Console.WriteLine("| turn | music volume | LUFS | LUFS, 250 Hz high-pass | true peak dBTP | peak before the limiters dBFS | effects bus: deepest cut dB | final limiter (music too): deepest cut dB | final cut > 1 dB |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (float volume in new[] { MixRules.MusicOnVolume, 1f })
        {
            foreach (var scene in AudioScenes.All)
            {
                var mix = AudioScenes.Render(bank, scene, volume);
                var heard = AudioScenes.From(mix.Mix, AudioScenes.Lead);
                var dry = AudioScenes.From(mix.Dry, AudioScenes.Lead);
                var gain = AudioScenes.From(mix.Gain, AudioScenes.Lead);
                var effects = AudioScenes.From(mix.EffectsGain, AudioScenes.Lead);
                Console.WriteLine($"| {scene.Name} | {volume.ToString(CultureInfo.InvariantCulture)} | {Db(Loudness.Integrated(heard))} | {Db(Loudness.Integrated(Loudness.SmallSpeaker(heard)))} | {Db(Loudness.Decibels(Loudness.TruePeak(heard)))} | {Db(Loudness.Decibels(Peak(dry)))} | {Cut(effects)} | {Cut(gain)} | {AudioScenes.SecondsCutBy(gain, 1):F2} s |");
            }
        }
        Console.WriteLine();
    }

    private static string Signed(double v) => Math.Round(v, 1) == 0 ? "0.0" : v.ToString("+0.0;-0.0", CultureInfo.InvariantCulture);

    private static string Cut(ReadOnlySpan<float> gain) => AudioScenes.DeepestCut(gain).ToString("F1", CultureInfo.InvariantCulture);

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float x in s) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    /// <summary>The bot plays levels 2 to 9 for <paramref name="seconds"/> of game time, music on at the stored 0.5, heard through the offline mixer.</summary>
    private static void Play(SoundBank bank, float seconds, string? wav)
    {
        var mix = new OfflineMix(bank);
        var store = new MemoryPreferenceStore();
        store.SetFloat(StaticStrings.MUSIC, MixRules.MusicOnVolume);
        var game = new GameHarness(seed: 20240607, store: store);
        var tap = game.World.CreateObject("AudioTap");
        game.World.DontDestroyOnLoad(tap);
        tap.AddBehaviour<AudioTap>().Mix = mix;
        game.StartLevel(2);
        var bot = new Bot(game);
        int turns = 0, guard = 0;
        while (mix.Seconds < seconds && guard++ < 100_000)
        {
            if (game.Master.isLevelComplete)
            {
                bot.Tick(90);
                if (StaticStrings.CURRENTLEVEL >= 9) StaticStrings.CURRENTLEVEL = 1;
                game.Master.NextLevel();
                bot.Tick();
                continue;
            }
            if (game.Master.isGameOver)
            {
                bot.Tick(120);
                game.Master.Restart();
                while (game.World.Scenes.Loading is not null || !game.Master.started) bot.Tick();
                continue;
            }
            if (bot.PlayTurn()) turns++;
            else bot.Tick();
        }
        var heard = mix.Mix;
        var gain = mix.Gain;
        Console.WriteLine($"A minute of play: the bot, {turns} turns in {mix.Seconds:F0} s, music at {MixRules.MusicOnVolume.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine("| | LUFS | true peak dBTP | peak before the limiters dBFS | effects bus: deepest cut dB, time cut > 1 dB | final limiter (music too): deepest cut dB, time cut > 1 dB |");
        Console.WriteLine("|---|---|---|---|---|---|");
        Console.WriteLine($"| as heard | {Db(Loudness.Integrated(heard))} | {Db(Loudness.Decibels(Loudness.TruePeak(heard)))} | {Db(Loudness.Decibels(Peak(mix.Dry)))} | {Cut(mix.EffectsGain)}, {AudioScenes.SecondsCutBy(mix.EffectsGain, 1):F2} s | {Cut(gain)}, {AudioScenes.SecondsCutBy(gain, 1):F2} s |");
        var small = Loudness.SmallSpeaker(heard);
        Console.WriteLine($"| 250 Hz high-pass | {Db(Loudness.Integrated(small))} | {Db(Loudness.Decibels(Loudness.TruePeak(small)))} | | | |");
        if (wav is null) return;
        File.WriteAllBytes(wav, SoundBank.ToWav(SoundBank.ToPcm16(heard)));
        Console.WriteLine($"wrote {Path.GetFullPath(wav)} ({mix.Seconds:F1} s, mono, {Rate} Hz)");
    }

    /// <summary>
    /// Hears a world whose sound output cannot be chosen (the test harness's): first in the frame's
    /// listing, it finds every source's change since the last frame and plays it through the
    /// offline mixer, then the frame's sound.
    /// </summary>
    private sealed class AudioTap : Behaviour
    {
        public OfflineMix? Mix;
        private readonly Dictionary<AudioSource, Seen> seen = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<AudioSource> present = new(ReferenceEqualityComparer.Instance);

        private readonly record struct Seen(AudioSourceState State, AudioClip? Clip, float Volume);

        protected override void Update()
        {
            if (Mix is null) return;
            var output = Mix.Output;
            present.Clear();
            foreach (var s in World.Audio.Sources)
            {
                present.Add(s);
                var was = seen.GetValueOrDefault(s, new Seen(AudioSourceState.Stopped, null, s.OutputVolume));
                var now = new Seen(s.State, s.Clip, s.OutputVolume);
                if (was.State != AudioSourceState.Stopped && was.Clip != now.Clip)
                {
                    output.Stop(s);
                    was = was with { State = AudioSourceState.Stopped };
                }
                if (was.State == AudioSourceState.Stopped && now.State != AudioSourceState.Stopped)
                {
                    // Effects start from their beginning; the music where the model has got to.
                    bool music = s.Clip is { } c && ClipCatalog.Find(c.Name)?.Kind == ClipKind.Music;
                    output.Play(s, music ? s.Time : 0);
                    if (now.State == AudioSourceState.Paused) output.Pause(s);
                }
                else if (was.State == AudioSourceState.Playing && now.State == AudioSourceState.Paused) output.Pause(s);
                else if (was.State == AudioSourceState.Paused && now.State == AudioSourceState.Playing) output.Resume(s);
                else if (was.State != AudioSourceState.Stopped && now.State == AudioSourceState.Stopped) output.Stop(s);
                if (now.State != AudioSourceState.Stopped && now.Volume != was.Volume) output.SetVolume(s, now.Volume);
                seen[s] = now;
            }
            foreach (var s in seen.Keys.Where(s => !present.Contains(s)).ToList())
            {
                if (seen[s].State != AudioSourceState.Stopped) output.Stop(s);
                seen.Remove(s);
            }
            Mix.EndFrame(World.Time.UnscaledDeltaTime);
        }
    }
}
