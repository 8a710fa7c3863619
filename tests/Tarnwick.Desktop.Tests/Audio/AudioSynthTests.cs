/*
 * Checks the synthesised game sounds, from note and chord arithmetic up to the finished sound
 * bank. Most checks take float samples from one shared rendering, look up the clip's kind and
 * length in the catalog, and hold loudness, spectrum or shape to fixed limits. Scores and reverb
 * are tried on short buffers, where a tail wrapping round a loop shows in the first samples. The
 * bank checks wait for background work to finish and compare its 16-bit samples with the shared
 * rendering, so synthesis must be repeatable. The shared arrays must not be written to, since
 * other checks read them.
 */
using System.Reflection;
using Tarnwick.Desktop.Audio;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Tests.Audio;

public class AudioSynthTests
{
    private const int Rate = SoundBank.SampleRate;

    // Rendering every clip takes a moment; the checks below share one rendering of each.
    private static IReadOnlyDictionary<string, float[]> rendered => AudioClips.Rendered;

    /// <summary>
    /// Built from the catalog, so a clip added there is put through the per-clip checks without a
    /// change here.
    /// </summary>
    public static TheoryData<string> AllClips() => new(ClipCatalog.All.Select(c => c.Name));

    public static TheoryData<string> Loops() => new(ClipCatalog.All.Where(c => c.Kind == ClipKind.Music).Select(c => c.Name));

    /// <summary>
    /// Root mean square as a linear level, not dB. An empty span gives 0/0, which is NaN, and so
    /// fails a "greater than" check.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void The_catalog_names_every_clip_of_the_sound_player_once()
    {
        var player = new SoundManager();
        // Reads the clip names from the field values of a new instance. Static strings such as the
        // effect suffix are left out by the Instance flag, and the set lets two fields share one
        // clip.
        var named = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string))
            .Select(f => (string)f.GetValue(player)!)
            .ToHashSet();

        Assert.Equal(named.Order(), ClipCatalog.All.Select(c => c.Name).Order());
        Assert.Equal(ClipCatalog.All.Count, ClipCatalog.All.Select(c => c.Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_heard_does_not_clip_and_lasts_its_catalog_length(string name)
    {
        var info = ClipCatalog.Find(name)!.Value;
        var s = rendered[name];

        // Allows one sample either way, for rounding seconds to a whole number of samples.
        Assert.InRange(s.Length, Math.Round(info.Length * Rate) - 1, Math.Round(info.Length * Rate) + 1);
        // Shortest and longest length in seconds for each kind; music takes the last arm, so a new
        // kind would be held to music's range unless given its own.
        var (min, max) = info.Kind switch
        {
            ClipKind.Effect => (0.02f, 2f),
            ClipKind.Jingle => (1.5f, 6f),
            _ => (15f, 60f),
        };
        Assert.InRange(info.Length, min, max);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.True(s.Max(Math.Abs) < 0.99f, $"{name} peaks at {s.Max(Math.Abs)}");
        Assert.True(Rms(s) > 0.03, $"{name} is near silent (RMS {Rms(s)})");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_made_at_its_kinds_loudness_under_its_true_peak_ceiling_without_dc(string name)
    {
        var info = ClipCatalog.Find(name)!.Value;
        var s = rendered[name];

        // Half a unit either way of the target for the clip, so clips sit at their intended levels
        // before any volume is applied.
        Assert.InRange(Loudness.Integrated(s), MixRules.Target(info) - 0.5, MixRules.Target(info) + 0.5);
        // The true peak estimates the wave between samples, which can rise above the largest
        // sample, so the plain peak check does not cover it.
        double peak = Loudness.Decibels(Loudness.TruePeak(s));
        Assert.True(peak <= MixRules.TruePeakCeiling(info) + 0.05, $"{name}: true peak {peak:F2} dBTP over its ceiling {MixRules.TruePeakCeiling(info)}");
        // The mean of the samples is the constant offset; -80 dB is a mean of 0.0001 of full
        // scale.
        double dc = Loudness.Decibels(Math.Abs(Loudness.Mean(s)));
        Assert.True(dc < -80, $"{name}: DC offset at {dc:F1} dBFS");
    }

    [Theory]
    [InlineData("bomp")]
    [InlineData("explode1")]
    [InlineData("explode2")]
    public void The_cannon_and_the_explosions_are_heard_on_a_small_speaker(string name)
    {
        var s = rendered[name];
        // Loudness lost when the lows are filtered out: a clip that lives on its bass loses much,
        // one with enough higher up loses little.
        double lost = Loudness.Integrated(s) - Loudness.Integrated(Loudness.SmallSpeaker(s));

        Assert.True(lost <= 3, $"{name} loses {lost:F1} LU below {Loudness.SmallSpeakerCutoff} Hz");
    }

    [Theory]
    [InlineData("explode1")]
    [InlineData("explode2")]
    public void An_explosion_has_nothing_below_what_a_speaker_plays_and_its_weight_just_above(string name)
    {
        var s = rendered[name];

        // Shares of total power, from 0 to 1. The two bands leave out 40-80 Hz and all above 300
        // Hz, so they need not add up to 1.
        double sub = Spectrum.Share(s, 0, 40), weight = Spectrum.Share(s, 80, 300);
        Assert.True(sub <= 0.03, $"{name}: {sub:P0} of its power below 40 Hz");
        Assert.True(weight >= 0.3, $"{name}: only {weight:P0} of its power at 80-300 Hz");
    }

    [Fact]
    public void The_cannon_has_its_body_in_the_low_mids_and_a_crack_on_top()
    {
        var s = rendered["bomp"];

        // The bands overlap: power at 180 Hz counts in both low and body, so the limits are
        // independent and the shares can sum to more than 1.
        double low = Spectrum.Share(s, 0, 200), body = Spectrum.Share(s, 150, 600), crack = Spectrum.Share(s, 2000, 4000);
        Assert.True(low <= 0.5, $"{low:P0} of its power below 200 Hz");
        Assert.True(body >= 0.25, $"only {body:P0} of its power at 150-600 Hz");
        Assert.True(crack >= 0.03, $"only {crack:P1} of its power at 2-4 kHz");
    }

    [Fact]
    public void The_board_explosions_crackle_stops_well_short_of_the_top_of_the_band()
    {
        var s = rendered["explode1"];
        // The small-speaker filter with its cutoff raised to 10 kHz leaves just the top of the
        // band. A drop of 20 LU means about a hundredth of the power is left there.
        double above = Loudness.Integrated(s) - Loudness.Integrated(Loudness.SmallSpeaker(s, cutoff: 10000));

        Assert.True(above >= 20, $"only {above:F1} LU less above 10 kHz");
    }

    [Fact]
    public void The_players_move_and_the_enemies_move_are_told_apart()
    {
        var player = rendered["playerMove"];
        var enemy = rendered["enemyMove"];

        // Unlike in colour (spectrum) and in shape (how the level moves).
        Assert.True(Spectrum.BandDistance(player, enemy) >= 8, $"spectra {Spectrum.BandDistance(player, enemy):F1} dB apart");
        // Correlation takes out each envelope's mean and spread, so a mere difference in volume
        // cannot pass as a difference in shape. A negative value, one rising as the other falls,
        // also passes.
        Assert.True(Spectrum.EnvelopeCorrelation(player, enemy) <= 0.4, $"envelopes correlate at {Spectrum.EnvelopeCorrelation(player, enemy):F2}");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void One_shot_clips_start_and_end_at_silence(string name)
    {
        // Music is held to the seam check instead, because a loop has to sound right through its
        // ends.
        if (ClipCatalog.Find(name)!.Value.Kind == ClipKind.Music) return;
        var s = rendered[name];

        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_music_loop_runs_from_its_last_sample_into_its_first_without_a_seam(string name)
    {
        var s = rendered[name];
        int n = s.Length;
        // Wraps an index into the loop. The remainder of a negative number is negative in C#, so n
        // is added and the remainder taken again: -1 gives n - 1, the last sample.
        float At(int i) => s[((i % n) + n) % n];
        // The second difference: 0 on a straight line, large at a jump or corner. Samples 0, 0.1,
        // 0.2 give 0, while 0, 0.1, 0 give 0.2.
        float Bend(int i) => Math.Abs(At(i + 1) - 2 * At(i) + At(i - 1));

        // A cut shows as a sharp bend in the wave at the seam; it must bend no more than within the 10 ms around it.
        float around = 0;
        // Skips -1 and 0, the bends whose three samples straddle the seam; counting them would let
        // a click raise its own limit.
        for (int i = -Rate / 100; i <= Rate / 100; i++)
            if (i != 0 && i != -1) around = Math.Max(around, Bend(i));
        Assert.True(Bend(-1) <= around && Bend(0) <= around, $"{name}: bends {Bend(-1)} and {Bend(0)} at the seam, at most {around} around it");

        // Neither end fades: the music still plays in the last and the first 50 ms, near the level of the whole loop.
        int w = Rate / 20;
        double whole = Rms(s), first = Rms(s.AsSpan(0, w)), last = Rms(s.AsSpan(n - w));
        Assert.InRange(first / whole, 0.3, 3.0);
        Assert.InRange(last / whole, 0.3, 3.0);
        // The ends are also compared with each other, as each could pass against the whole while
        // one was nearly ten times the other.
        Assert.InRange(first / last, 1 / 3.0, 3.0);
    }

    /// <summary>
    /// Pairs each voice with both loop settings, so a new voice is covered once it joins the enum.
    /// Names are passed as strings and parsed back in the check.
    /// </summary>
    public static TheoryData<string, bool> VoicesLooped()
    {
        var data = new TheoryData<string, bool>();
        foreach (var v in Enum.GetNames<Voice>())
        {
            data.Add(v, true);
            data.Add(v, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(VoicesLooped))]
    public void A_note_running_past_the_end_of_a_loop_rings_on_at_its_start_and_is_dropped_from_a_jingle(string voiceName, bool loop)
    {
        var voice = Enum.Parse<Voice>(voiceName);
        var score = new Score(Rate, unit: 1, loop);
        // Starts at 0.9 and lasts 0.3, so it runs to 1.2, past the end at 1, and its tail belongs
        // in the first tenth read below.
        score.Note(voice, at: 0.9, length: 0.3, Pitch.Midi("A3"), vel: 0.5f);
        var b = score.Samples.ToArray();
        // The largest step between neighbours inside the buffer is the yardstick for the seam. The
        // last-to-first step is not part of it.
        float largestStep = 0;
        for (int i = 1; i < b.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(b[i] - b[i - 1]));

        double startRms = Rms(b.AsSpan(0, Rate / 10));
        if (loop)
        {
            Assert.True(startRms > 0.01, $"{voice}: the tail did not come round ({startRms})");
            Assert.True(Math.Abs(b[0] - b[^1]) <= largestStep, $"{voice}: jump of {Math.Abs(b[0] - b[^1])} at the seam");
        }
        else
        {
            // Exactly 0, so a single non-zero sample leaking into the start fails.
            Assert.Equal(0, startRms);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_room_of_a_loop_carries_its_last_echoes_into_its_start(bool loop)
    {
        var b = new float[Rate];
        // A single impulse 200 samples before the end: echoes delayed by 200 samples or more fall
        // past it, and can reach the start only by wrapping.
        b[^200] = 1;

        Reverb.Apply(b, mix: 0.5f, loop);

        double startRms = Rms(b.AsSpan(0, Rate / 20));
        if (loop) Assert.True(startRms > 1e-4, $"no echo at the start ({startRms})");
        else Assert.Equal(0, startRms);
    }

    [Fact]
    public async Task The_bank_made_in_the_background_holds_exactly_what_a_fresh_rendering_gives()
    {
        var bank = SoundBank.Synthesise();
        // Must run before the wait below, which would hide an effect that was not yet ready when
        // the bank was handed over.
        foreach (var clip in ClipCatalog.All.Where(c => c.Kind == ClipKind.Effect))
            Assert.True(bank.TryGet(clip.Name, out _), $"{clip.Name} should be ready when the bank is made");
        // Throws after a minute, so a stalled rendering fails instead of hanging the run.
        await bank.Completion.WaitAsync(TimeSpan.FromMinutes(1));

        foreach (var clip in ClipCatalog.All)
        {
            Assert.True(bank.TryGet(clip.Name, out var pcm), clip.Name);
            Assert.True(pcm.AsSpan().SequenceEqual(SoundBank.ToPcm16(rendered[clip.Name])), $"{clip.Name} differs between renderings");
        }
    }

    [Fact]
    public async Task A_deferred_bank_makes_nothing_until_begun_then_every_clip_as_a_fresh_rendering_gives_it()
    {
        var bank = SoundBank.Deferred();
        Assert.All(ClipCatalog.All, clip => Assert.False(bank.TryGet(clip.Name, out _), clip.Name));

        bank.Begin();
        // A second call must be harmless; the list of finished clips below would show a clip made
        // twice.
        bank.Begin();
        await bank.Completion.WaitAsync(TimeSpan.FromMinutes(1));

        // The music and jingles share one buffer: a piece must not keep what the one before left in it.
        foreach (var clip in ClipCatalog.All)
        {
            Assert.True(bank.TryGet(clip.Name, out var pcm), clip.Name);
            Assert.True(pcm.AsSpan().SequenceEqual(SoundBank.ToPcm16(rendered[clip.Name])), $"{clip.Name} differs from a fresh rendering");
        }
        var log = new Log();
        var finished = new List<string>();
        bank.Drain(log, finished);
        // Ordering keeps duplicates, so each clip must be reported finished exactly once.
        Assert.Equal(ClipCatalog.All.Select(c => c.Name).Order(), finished.Order());
        Assert.DoesNotContain(log.Recent, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wav_file_carries_its_sizes_and_the_samples_little_endian()
    {
        short[] pcm = [0, 1, -1, short.MaxValue, short.MinValue];
        var wav = SoundBank.ToWav(pcm);

        // A 44-byte header and two bytes a sample: five samples give 54 bytes, a RIFF size of 46
        // (the first 8 bytes are not counted) and a data size of 10.
        Assert.Equal(44 + 2 * pcm.Length, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(2 * pcm.Length, BitConverter.ToInt32(wav, 40));
        Assert.Equal(pcm, Enumerable.Range(0, pcm.Length).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)));
    }

    /// <summary>
    /// Full scale is 32767 both ways, so -2 is held to -32767, not -32768. 0.5 scales to 16383.5
    /// and rounds to 16384, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.5f, -2f, float.NaN, 0.5f }, new short[] { 32767, -32767, 0, 16384 })]
    public void Samples_out_of_range_or_not_numbers_are_held_to_full_scale_or_silence(float[] samples, short[] expected) =>
        Assert.Equal(expected, SoundBank.ToPcm16(samples));

    /// <summary>
    /// Twelve semitones an octave from C4 = 60: F#5 is 60 + 12 + 6 = 78, and Bb3 is 48 + 10 = 58.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("C#5", 73)]
    public void Note_names_give_midi_numbers(string name, int midi) => Assert.Equal(midi, Pitch.Midi(name));

    /// <summary>
    /// Each tone is moved by octaves into low to low + 11, and the order stays root, third, fifth,
    /// seventh, not sorted. For D from 57, D is 62 and F# is 66, but A at 69 drops to 57.
    /// </summary>
    [Theory]
    [InlineData("Am", 57, new[] { 57, 60, 64 })]
    [InlineData("D", 57, new[] { 62, 66, 57 })]
    [InlineData("B7", 52, new[] { 59, 63, 54, 57 })]
    [InlineData("Bb", 53, new[] { 58, 62, 53 })]
    public void Chords_are_voiced_within_one_octave_from_the_lowest_note(string symbol, int low, int[] notes) =>
        Assert.Equal(notes, Pitch.Chord(symbol, low));
}
