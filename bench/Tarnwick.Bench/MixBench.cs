/*
 * Measures the game's sound offline and prints the results as tables. Run makes one sound bank and
 * reads the music volume of a first start, then passes both through sections that print in the
 * order they are called. Three of these also return a figure: Spectra the loudness lost on a small
 * speaker, Scenes the limiter's pull on the music, and EffectsOverMusic the effects' lead. Aims
 * judges the three and so decides the exit code. Scripted scenes are rendered by AudioScenes and
 * cut at its lead-in before they are measured, while Play runs a bot in a real game world whose
 * sound AudioTap copies into the mixer frame by frame.
 */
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
    /// <summary>
    /// Used just for the text printed after Play writes its WAV; changing it resamples nothing.
    /// </summary>
    private const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// Returns 0 when all three aims are met, 1 when one is missed and 2 when the options cannot be
    /// read, so a script can tell a bad mix from a bad call.
    /// </summary>
    public static int Run(string[] args)
    {
        string? wav = null, clipsDir = null;
        float seconds = 60;
        for (int i = 0; i < args.Length; i++)
        {
            // An option that takes a value matches only if another argument follows it, and then
            // steps over that value. For "--wav a.wav --seconds 30", i goes from 0 to 1 inside the
            // first branch and the loop carries on at 2.
            if (args[i] == "--wav" && i + 1 < args.Length) wav = args[++i];
            else if (args[i] == "--clips" && i + 1 < args.Length) clipsDir = args[++i];
            else if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out float s) && s > 0) { seconds = s; i++; }
            else
            {
                // A known option also ends up here when its value is missing or unusable: "--wav"
                // as the last argument, or "--seconds 0", since the length has to parse and be
                // above zero. Nothing has been synthesised or written yet at this point.
                Console.Error.WriteLine($"mix: unknown option {args[i]}");
                return 2;
            }
        }
        // Synthesis is asked for in the foreground because the sections read the bank straight
        // away, and Samples throws on a clip it cannot get.
        var bank = SoundBank.Synthesise(background: false);
        // Has to come before the sections: the written turns, the scenes table and the effects'
        // lead are all worked out at this volume.
        float firstStart = FirstStartVolume();
        Clips(bank);
        if (clipsDir is not null) WriteClips(bank, clipsDir, firstStart);
        double lost = Spectra(bank);
        Copies(bank);
        double pulled = Scenes(bank, firstStart);
        double over = EffectsOverMusic(bank, firstStart);
        Play(bank, seconds, wav);
        return Aims(firstStart, pulled, over, lost) ? 0 : 1;
    }

    /// <summary>The music volume of a first start: a fresh process on an empty store, at the main menu.</summary>
    private static float FirstStartVolume()
    {
        // The harness itself is not kept. Starting at the menu leaves a sound player in the static
        // SoundManager.instance, and the volume is read from there; with no player there the
        // method throws instead of measuring at a made-up volume.
        new GameHarness(store: new MemoryPreferenceStore()).StartAtMenu();
        return SoundManager.instance?.volumeMusic ?? throw new InvalidOperationException("no sound player at the main menu");
    }

    /// <summary>The three figures the mix is held to, each against its aim; false when one misses.</summary>
    private static bool Aims(float firstStart, double pulled, double over, double lost)
    {
        // Starts true and is captured by the local function below, so one miss is enough to make
        // the result false.
        bool ok = true;
        void Aim(string what, string figure, bool met, string aim)
        {
            // The &= has no short cut, and the row is printed either way, so a miss early on does
            // not hide the later figures.
            ok &= met;
            Console.WriteLine($"| {what} | {figure} | {aim} | {(met ? "met" : "MISSED")} |");
        }
        Console.WriteLine();
        Console.WriteLine($"The mix a new player hears (first start: music at {firstStart.ToString(CultureInfo.InvariantCulture)})");
        Console.WriteLine("| | now | aim | |");
        Console.WriteLine("|---|---|---|---|");
        // If Scenes never came across the 20-enemy turn, pulled is still NaN; NaN <= 1 is false,
        // so the row reads MISSED and does not pass by accident.
        Aim("busy turn with 20 enemies: the music pulled down by", $"{pulled:F1} dB", pulled <= 1, "at most 1 dB");
        // Both ends count as met. Silent music would make the lead infinite, which falls outside
        // the range and misses.
        Aim("effects over the music", $"{over:F1} LU", over is >= 8 and <= 12, "8 to 12 LU");
        Aim("cannon and explosions: loudness lost through the 250 Hz high-pass, the most of the three", $"{lost:F1} LU", lost <= 3, "at most 3 LU");
        return ok;
    }

    /// <summary>The effects' level over the in-game music as it plays at <paramref name="volume"/> through the mixer; the quietest effects too.</summary>
    private static double EffectsOverMusic(SoundBank bank, float volume)
    {
        // A bare world with just one music source is enough here, and its audio output is the
        // offline mixer itself, so no tap is needed as in Play.
        var alone = new OfflineMix(bank);
        var world = new World(new WorldOptions { AudioOutput = alone.Output });
        // Clips have to be registered with the world before GetClip looks one up by name below.
        foreach (var c in ClipCatalog.All) world.Audio.RegisterClip(c.Name, c.Length);
        var source = world.CreateObject("SoundManager").AddBehaviour<AudioSource>();
        source.Clip = world.Audio.GetClip(ClipNames.InGame);
        source.Loop = true;
        source.Volume = volume;
        source.Play();
        // The whole loop, after the lead-in.
        for (float t = 0; t < AudioScenes.Lead + ClipCatalog.Find(ClipNames.InGame)!.Value.Length; t += 1f / 60) alone.Frame(world);
        // The lead-in is cut off first, so that what is measured is one full pass of the loop and
        // not the start of the mix.
        double music = Loudness.Integrated(AudioScenes.From(alone.Mix, AudioScenes.Lead));
        // Positive when the effects are louder. With effects at -18 LUFS and music measured at
        // -28, the lead is 10 LU, inside the 8 to 12 aimed for.
        double over = MixRules.EffectLoudness - music;
        // Ascending order puts the lowest target first. Both names are printed, but the figure
        // beside them is that of the first, so the catalog needs at least one effect.
        var quietest = ClipCatalog.All.Where(c => c.Kind == ClipKind.Effect).OrderBy(MixRules.Target).Take(2).ToList();
        Console.WriteLine($"In-game music at {volume.ToString(CultureInfo.InvariantCulture)} through the mixer: {Db(music)} LUFS; effects ({MixRules.EffectLoudness} LUFS) {over:F1} LU over it, the quietest ({string.Join(", ", quietest.Select(c => c.Name))}) {MixRules.Target(quietest[0]) - music:F1} LU.");
        return over;
    }

    /// <summary>
    /// Gives a clip as floats, the form the loudness and spectrum measures take. A missing clip
    /// throws, since a gap would otherwise look like a measured result.
    /// </summary>
    private static float[] Samples(SoundBank bank, string name)
    {
        if (!bank.TryGet(name, out var pcm)) throw new InvalidOperationException($"{name} was not made");
        // Full scale is 32767, so that sample becomes exactly 1 and 16384 about 0.5; the lowest
        // 16-bit value, -32768, lands a hair below -1.
        return pcm.Select(x => x / (float)short.MaxValue).ToArray();
    }

    /// <summary>
    /// Silence has a level of minus infinity, written short here to keep the table readable. The
    /// invariant culture keeps the decimal point whatever the machine's language.
    /// </summary>
    private static string Db(double v) => double.IsNegativeInfinity(v) ? "-inf" : v.ToString("F1", CultureInfo.InvariantCulture);

    private static void Clips(SoundBank bank)
    {
        Console.WriteLine("Clips (loudness at volume 1)");
        Console.WriteLine("| clip | kind | target LUFS | LUFS | LUFS, 250 Hz high-pass | true peak dBTP | DC dBFS |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var clip in ClipCatalog.All)
        {
            var s = Samples(bank, clip.Name);
            // The mean can lie on either side of zero, so its absolute value is taken before the
            // logarithm; an offset of 0.001 and one of -0.001 both read -60 dBFS.
            Console.WriteLine($"| {clip.Name} | {clip.Kind} | {Db(MixRules.Target(clip))} | {Db(Loudness.Integrated(s))} | {Db(Loudness.Integrated(Loudness.SmallSpeaker(s)))} | {Db(Loudness.Decibels(Loudness.TruePeak(s)))} | {Db(Loudness.Decibels(Math.Abs(Loudness.Mean(s))))} |");
        }
        Console.WriteLine($"Music at 0.5 sits {MixRules.MusicMargin:F1} LU under the effects' level ({MixRules.EffectLoudness} LUFS).");
        var player = Samples(bank, ClipNames.PlayerMove);
        var enemy = Samples(bank, ClipNames.EnemyMove);
        // Three separate ways for the two move sounds to be told apart: pitch, spectrum and shape
        // over time. An envelope correlation near 1 means they rise and fall together.
        Console.WriteLine($"Moves: the player's centre of sound {Spectrum.Centroid(player):F0} Hz, the enemies' {Spectrum.Centroid(enemy):F0} Hz; their octave-band spectra differ by {Spectrum.BandDistance(player, enemy):F1} dB (RMS over 125 Hz-8 kHz); their envelopes correlate at {Spectrum.EnvelopeCorrelation(player, enemy):F2}.");
        Console.WriteLine();
    }

    /// <summary>Every clip as a WAV file of its own, and the busy turns and a jingle over the music as heard, to listen to or look at.</summary>
    private static void WriteClips(SoundBank bank, string folder, float volume)
    {
        Directory.CreateDirectory(folder);
        // A clip the bank cannot give is passed over here, unlike in Samples, so the folder may
        // hold fewer files than the catalog has clips.
        foreach (var clip in ClipCatalog.All)
            if (bank.TryGet(clip.Name, out var pcm)) File.WriteAllBytes(Path.Combine(folder, clip.Name + ".wav"), SoundBank.ToWav(pcm));
        // The level-complete scene is added just for listening: the jingle at 0 s, then a click at
        // 4.5 s. It is not part of AudioScenes.All, so it does not show up in the table that
        // Scenes prints.
        foreach (var scene in AudioScenes.All.Append(new AudioScene("level complete", new AudioCue(0, ClipNames.LevelComplete), new AudioCue(4.5f, ClipNames.Click))))
        {
            var mix = AudioScenes.Render(bank, scene, volume);
            // The "turn - " prefix keeps the scenes apart from the clips' own files in the same
            // folder. Files of the same name from an earlier run are overwritten.
            File.WriteAllBytes(Path.Combine(folder, "turn - " + scene.Name + ".wav"), SoundBank.ToWav(SoundBank.ToPcm16(mix.Mix)));
        }
        Console.WriteLine($"wrote every clip, and the turns over the music at {volume.ToString(CultureInfo.InvariantCulture)}, to {Path.GetFullPath(folder)}");
        Console.WriteLine();
    }

    /// <summary>Where the bangs' energy lies: what a laptop's speaker cannot play (below 40 Hz, and most of it below 200 Hz), the weight, the body and the crack.</summary>
    private static double Spectra(SoundBank bank)
    {
        // Starting from 0 means a clip that came out louder through the filter counts as no loss.
        double most = 0;
        (string Name, double From, double To)[] bands =
            [("< 40 Hz", 0, 40), ("40-80 Hz", 40, 80), ("80-300 Hz", 80, 300), ("< 200 Hz", 0, 200), ("150-600 Hz", 150, 600), ("300 Hz-2 kHz", 300, 2000), ("2-4 kHz", 2000, 4000), ("> 4 kHz", 4000, 1e9)];
        Console.WriteLine("The cannon and the explosions: share of each clip's power by band, and the loudness lost through the 250 Hz high-pass");
        Console.WriteLine($"| clip | {string.Join(" | ", bands.Select(b => b.Name))} | lost at 250 Hz, LU |");
        Console.WriteLine($"|---|{string.Concat(bands.Select(_ => "---|"))}---|");
        foreach (string name in new[] { ClipNames.Bomp, ClipNames.Explode1, ClipNames.Explode2 })
        {
            var s = Samples(bank, name);
            // Positive when the filter takes loudness away: -20 LUFS before and -23.5 after is a
            // loss of 3.5 LU, which would miss the aim of at most 3.
            double lost = Loudness.Integrated(s) - Loudness.Integrated(Loudness.SmallSpeaker(s));
            most = Math.Max(most, lost);
            // The bands overlap, so a row can add up to more than 100 %: power at 30 Hz counts
            // under both "< 40 Hz" and "< 200 Hz". The last band's upper edge of 1e9 simply means
            // no upper limit.
            Console.WriteLine($"| {name} | {string.Join(" | ", bands.Select(b => $"{100 * Spectrum.Share(s, b.From, b.To):F0} %"))} | {lost:F1} |");
        }
        Console.WriteLine();
        return most;
    }

    /// <summary>Eight copies of each effect in one frame, against one, over the music at the stored 0.5.</summary>
    private static void Copies(SoundBank bank)
    {
        Console.WriteLine($"Eight copies of an effect started in one frame, over the music at {MixRules.MusicOnVolume.ToString(CultureInfo.InvariantCulture)} (the first {MixRules.CopiesPerFrame} are played, spread and scaled)");
        Console.WriteLine("| clip | one copy: peak dBFS | eight: peak before the limiters dBFS | eight against one, LU (effects alone) | effects bus: deepest cut dB | final limiter: deepest cut dB |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var clip in ClipCatalog.All.Where(c => c.Kind == ClipKind.Effect))
        {
            // Rendered with music, as a player would hear it; the peak and limiter columns come
            // from this pair of renders.
            var eight = AudioScenes.Render(bank, new AudioScene("eight", new AudioCue(0, clip.Name, 8)), MixRules.MusicOnVolume);
            var one = AudioScenes.Render(bank, new AudioScene("one", new AudioCue(0, clip.Name)), MixRules.MusicOnVolume);
            // Rendered again at music volume 0, because music would fill in the quiet parts and
            // shrink the difference between eight copies and one.
            var eightAlone = AudioScenes.From(AudioScenes.Render(bank, new AudioScene("eight", new AudioCue(0, clip.Name, 8)), 0).Mix, AudioScenes.Lead);
            var oneAlone = AudioScenes.From(AudioScenes.Render(bank, new AudioScene("one", new AudioCue(0, clip.Name)), 0).Mix, AudioScenes.Lead);
            // Eight identical copies added in step would read about +18.1 LU against one, so this
            // column shows how far the mixer's spreading and scaling hold that down.
            Console.WriteLine($"| {clip.Name} | {Db(Loudness.Decibels(Peak(AudioScenes.From(one.Dry, AudioScenes.Lead))))} | {Db(Loudness.Decibels(Peak(AudioScenes.From(eight.Dry, AudioScenes.Lead))))} | {Signed(Loudness.Integrated(eightAlone) - Loudness.Integrated(oneAlone))} | {Cut(eight.EffectsGain)} | {Cut(eight.Gain)} |");
        }
        Console.WriteLine();
    }

    /// <summary>The busy turns at the first start's volume and at 1; gives how far the 20-enemy turn pulls the music down at the first start's.</summary>
    private static double Scenes(SoundBank bank, float firstStart)
    {
        // Stays NaN unless the loop meets the 20-enemy turn at the first start's volume, which
        // Aims then reports as a miss.
        double pulled = double.NaN;
        Console.WriteLine("Busy turns over the in-game music, through the offline mixer (from the first cue to the end of the last clip)");
        Console.WriteLine("| turn | music volume | LUFS | LUFS, 250 Hz high-pass | true peak dBTP | peak before the limiters dBFS | effects bus: deepest cut dB | final limiter (music too): deepest cut dB | final cut > 1 dB |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (float volume in new[] { firstStart, 1f })
        {
            foreach (var scene in AudioScenes.All)
            {
                var mix = AudioScenes.Render(bank, scene, volume);
                // Comparing floats exactly works here because volume is a copy of firstStart taken
                // from the array above. The final limiter's gain is used, not the effects bus's,
                // as it is the one that also turns the music down.
                if (scene == AudioScenes.BusyTurn20 && volume == firstStart) pulled = AudioScenes.DeepestCut(AudioScenes.From(mix.Gain, AudioScenes.Lead));
                // All four curves are cut at the same lead-in, so loudness, peaks and limiter cuts
                // describe the same stretch of time.
                var heard = AudioScenes.From(mix.Mix, AudioScenes.Lead);
                var dry = AudioScenes.From(mix.Dry, AudioScenes.Lead);
                var gain = AudioScenes.From(mix.Gain, AudioScenes.Lead);
                var effects = AudioScenes.From(mix.EffectsGain, AudioScenes.Lead);
                Console.WriteLine($"| {scene.Name} | {volume.ToString(CultureInfo.InvariantCulture)}{(volume == firstStart ? " (first start)" : "")} | {Db(Loudness.Integrated(heard))} | {Db(Loudness.Integrated(Loudness.SmallSpeaker(heard)))} | {Db(Loudness.Decibels(Loudness.TruePeak(heard)))} | {Db(Loudness.Decibels(Peak(dry)))} | {Cut(effects)} | {Cut(gain)} | {AudioScenes.SecondsCutBy(gain, 1):F2} s |");
            }
        }
        Console.WriteLine();
        return pulled;
    }

    /// <summary>
    /// Rounding comes before the test, so -0.04 is printed as "0.0" and not "-0.0"; 2.34 becomes
    /// "+2.3".
    /// </summary>
    private static string Signed(double v) => Math.Round(v, 1) == 0 ? "0.0" : v.ToString("+0.0;-0.0", CultureInfo.InvariantCulture);

    private static string Cut(ReadOnlySpan<float> gain) => AudioScenes.DeepestCut(gain).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// The highest sample as it stands, without oversampling, so it can read lower than the true
    /// peak of the same sound. An empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float x in s) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    /// <summary>The bot plays levels 2 to 9 for <paramref name="seconds"/> of game time from a first start (nothing stored but the notices ticked away), heard through the offline mixer.</summary>
    private static void Play(SoundBank bank, float seconds, string? wav)
    {
        var mix = new OfflineMix(bank);
        var store = new MemoryPreferenceStore();
        // Marks these notices as dealt with before the game starts, so they do not come up during
        // the bot's play.
        for (int id = 0; id <= 3; id++) store.SetInt(StaticStrings.UnshowBewardKey(id), 1);
        // The fixed seed is there so that figures from two runs can be compared.
        var game = new GameHarness(seed: 20240607, store: store);
        var tap = game.World.CreateObject("AudioTap");
        // Starting, finishing and restarting levels load scenes; without this the tap would go
        // with the old scene, and the mixer would get no more frames.
        game.World.DontDestroyOnLoad(tap);
        tap.AddBehaviour<AudioTap>().Mix = mix;
        game.StartLevel(2);
        var bot = new Bot(game);
        int turns = 0, guard = 0;
        // Time is counted in sound rendered, which moves on when the tap ends a frame. The guard
        // limits the passes, so a game that got stuck cannot keep the loop going for good.
        while (mix.Seconds < seconds && guard++ < 100_000)
        {
            if (game.Master.isLevelComplete)
            {
                // Lets the end of the level be heard before moving on: 90 frames, or 1.5 s at 60 a
                // second.
                bot.Tick(90);
                // Goes before NextLevel, which moves on from the current level: from 9 the count
                // drops to 1, so play carries on at level 2.
                if (StaticStrings.CURRENTLEVEL >= 9) StaticStrings.CURRENTLEVEL = 1;
                game.Master.NextLevel();
                bot.Tick();
                continue;
            }
            if (game.Master.isGameOver)
            {
                bot.Tick(120);
                // The bot must not play until the new scene has loaded and the game has started,
                // hence the wait that follows.
                game.Master.Restart();
                while (game.World.Scenes.Loading is not null || !game.Master.started) bot.Tick();
                continue;
            }
            // A turn that could not be played still has to cost a frame, otherwise neither the
            // game nor the mixer's clock would move on.
            if (bot.PlayTurn()) turns++;
            else bot.Tick();
        }
        var heard = mix.Mix;
        var gain = mix.Gain;
        Console.WriteLine($"A minute of play: the bot, {turns} turns in {mix.Seconds:F0} s, from a first start (music at {(SoundManager.instance?.volumeMusic ?? float.NaN).ToString(CultureInfo.InvariantCulture)})");
        Console.WriteLine("| | LUFS | true peak dBTP | peak before the limiters dBFS | effects bus: deepest cut dB, time cut > 1 dB | final limiter (music too): deepest cut dB, time cut > 1 dB |");
        Console.WriteLine("|---|---|---|---|---|---|");
        Console.WriteLine($"| as heard | {Db(Loudness.Integrated(heard))} | {Db(Loudness.Decibels(Loudness.TruePeak(heard)))} | {Db(Loudness.Decibels(Peak(mix.Dry)))} | {Cut(mix.EffectsGain)}, {AudioScenes.SecondsCutBy(mix.EffectsGain, 1):F2} s | {Cut(gain)}, {AudioScenes.SecondsCutBy(gain, 1):F2} s |");
        // The limiter columns of this row stay blank: the limiters act on the mix itself, before
        // the filter that imitates the speaker.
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
        /// <summary>
        /// Set by Play right after the behaviour is added; until then Update returns without doing
        /// anything.
        /// </summary>
        public OfflineMix? Mix;
        /// <summary>
        /// What each source was doing a frame ago, which Update compares with the present. Keys are
        /// compared by reference, so two sources stay separate however they define equality.
        /// </summary>
        private readonly Dictionary<AudioSource, Seen> seen = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The sources met in the current frame; kept as a field and cleared in Update, so no new
        /// set is made each frame.
        /// </summary>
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
                // A source met for the first time counts as stopped at its current volume: if it
                // is already playing it gets a Play, but no needless volume change.
                var was = seen.GetValueOrDefault(s, new Seen(AudioSourceState.Stopped, null, s.OutputVolume));
                var now = new Seen(s.State, s.Clip, s.OutputVolume);
                if (was.State != AudioSourceState.Stopped && was.Clip != now.Clip)
                {
                    // A new clip on a source that was still sounding has to end the old one first.
                    // Treating the source as stopped from here on lets the next test start the new
                    // clip, so going from one playing clip to another gives Stop, then Play.
                    output.Stop(s);
                    was = was with { State = AudioSourceState.Stopped };
                }
                if (was.State == AudioSourceState.Stopped && now.State != AudioSourceState.Stopped)
                {
                    // Effects start from their beginning; the music where the model has got to.
                    bool music = s.Clip is { } c && ClipCatalog.Find(c.Name)?.Kind == ClipKind.Music;
                    output.Play(s, music ? s.Time : 0);
                    // A source first seen paused is started and paused at once, so that a later
                    // Resume has something to continue.
                    if (now.State == AudioSourceState.Paused) output.Pause(s);
                }
                else if (was.State == AudioSourceState.Playing && now.State == AudioSourceState.Paused) output.Pause(s);
                else if (was.State == AudioSourceState.Paused && now.State == AudioSourceState.Playing) output.Resume(s);
                else if (was.State != AudioSourceState.Stopped && now.State == AudioSourceState.Stopped) output.Stop(s);
                // Comes after the state changes, so that the new volume reaches a sound the output
                // already knows. Stopped sources are left out.
                if (now.State != AudioSourceState.Stopped && now.Volume != was.Volume) output.SetVolume(s, now.Volume);
                seen[s] = now;
            }
            // Sources that have left the world, as after a scene change, would otherwise sound on
            // in the mixer. The list is built first because entries are removed inside the loop.
            foreach (var s in seen.Keys.Where(s => !present.Contains(s)).ToList())
            {
                if (seen[s].State != AudioSourceState.Stopped) output.Stop(s);
                seen.Remove(s);
            }
            // Has to be last, so that the frame is rendered with all of its changes. The unscaled
            // time keeps the sound at its true speed when game time is slowed or halted.
            Mix.EndFrame(World.Time.UnscaledDeltaTime);
        }
    }
}
