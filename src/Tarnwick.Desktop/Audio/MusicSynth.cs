using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The music: three loops in whole bars and four jingles, played by a small shanty band
/// (accordion, fiddle, tin whistle, plucked strings, bass, frame drum and shaker).
/// </summary>
internal static class MusicSynth
{
    /// <summary>Renders the music clip of that name, or returns null for a name that is not music.</summary>
    public static float[]? Render(string name, int frames)
    {
        var samples = new float[frames];
        return Render(name, samples, frames) ? samples : null;
    }

    /// <summary>
    /// Renders the music clip of that name into the first <paramref name="frames"/> of
    /// <paramref name="into"/>; false for a name that is not music.
    /// </summary>
    public static bool Render(string name, float[] into, int frames)
    {
        switch (name)
        {
            case ClipNames.MainMenu: MainMenu(into, frames); break;
            case ClipNames.InGame: InGame(into, frames); break;
            case ClipNames.TreasureHunt: TreasureHunt(into, frames); break;
            case ClipNames.LevelComplete: LevelComplete(into, frames); break;
            case ClipNames.GameOver: GameOver(into, frames); break;
            case ClipNames.TreasureFound: TreasureFound(into, frames); break;
            case ClipNames.TreasureHuntFailed: TreasureHuntFailed(into, frames); break;
            default: return false;
        }
        return true;
    }

    /// <summary>A jaunty waltz in D major, 16 bars of 3/4: accordion tune, then the fiddle answers.</summary>
    private static void MainMenu(float[] into, int frames)
    {
        var s = new Score(into, frames, 0.5, loop: true); // unit: a quarter note at 120 a minute
        string[] chords = ["D", "D", "G", "D", "Bm", "G", "A", "A", "D", "D", "G", "D", "G", "A", "D", "D"];
        const string first = "A4:1 D5:1 F#5:1 | A5:2 F#5:1 | G5:1 B5:1 G5:1 | F#5:2 D5:1 | F#5:1 E5:1 D5:1 | B4:1 D5:1 G5:1 | E5:1.5 F#5:0.5 E5:1 | C#5:2 A4:1";
        const string second = "A4:1 D5:1 F#5:1 | A5:1 B5:1 A5:1 | G5:1 B5:1 D6:1 | A5:2 F#5:1 | G5:1 F#5:1 E5:1 | E5:1 F#5:0.5 E5:0.5 C#5:1 | D5:3 | r:1 F#4:1 A4:1";
        s.Tune(Voice.Accordion, 0, first, 0.55f);
        s.Tune(Voice.Fiddle, 24, second, 0.5f);
        s.Tune(Voice.Accordion, 24, second, 0.2f, transpose: -12);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double t = bar * 3;
            int root = Pitch.Root(chords[bar], 38);
            s.Note(Voice.Bass, t, 1, root, 0.7f);
            if (bar % 2 == 1) s.Note(Voice.Bass, t + 2, 1, root + 7 > 50 ? root - 5 : root + 7, 0.45f);
            var chord = Pitch.Chord(chords[bar], 57);
            s.Chord(Voice.Accordion, t + 1, 0.6, chord, 0.15f);
            s.Chord(Voice.Accordion, t + 2, 0.6, chord, 0.12f);
            s.Drum(t, 0.5f);
            s.Shaker(t + 1, 0.18f);
            s.Shaker(t + 2, 0.22f);
        }
        s.Finish(reverb: 0.25f);
    }

    /// <summary>
    /// A jig in A minor, 48 bars of 6/8 in six strains, so a long level does not hear the same
    /// half minute over and over: the tune on the fiddle (A), the second strain on the accordion
    /// (B), the tune again decorated (A'), a quiet strain in C major on the whistle over plucked
    /// strings (C), the second strain on the fiddle with the whistle above it (B'), and the tune
    /// with the whole band (A''), whose last bar turns back to the first.
    /// </summary>
    private static void InGame(float[] into, int frames)
    {
        var s = new Score(into, frames, 0.2, loop: true); // unit: an eighth note, a dotted quarter at 100 a minute
        const string a = "A4:2 C5:1 E5:2 A5:1 | G5:2 E5:1 C5:2 E5:1 | D5:2 G5:1 B4:2 D5:1 | G5:3 F5:2 E5:1 | F5:2 A5:1 C6:2 A5:1 | G5:2 B5:1 D6:2 B5:1 | C6:2 B5:1 A5:2 E5:1 | G#5:3 E5:2 B4:1";
        const string b = "E5:1 G5:1 C6:1 G5:2 E5:1 | D5:1 G5:1 B5:1 G5:2 D5:1 | C5:1 E5:1 A5:1 E5:2 C5:1 | B4:1 E5:1 G5:1 B5:3 | A5:2 F5:1 C5:2 F5:1 | G5:2 E5:1 C5:2 E5:1 | F5:2 D5:1 E5:2 G#5:1 | A5:3 B5:2 G#5:1";
        // The tune with passing notes in its long steps, settling on A so the quiet strain can begin.
        const string decorated = "A4:1 B4:1 C5:1 E5:2 A5:1 | G5:1 F5:1 E5:1 C5:2 E5:1 | D5:1 E5:1 G5:1 B4:2 D5:1 | G5:3 F5:1 E5:1 D5:1 | F5:1 G5:1 A5:1 C6:2 A5:1 | G5:1 A5:1 B5:1 D6:2 B5:1 | C6:1 D6:1 B5:1 A5:2 E5:1 | A5:3 r:3";
        const string quiet = "E5:3 G5:3 | A5:2 G5:1 E5:3 | F5:3 A5:2 F5:1 | G5:6 | E5:2 G5:1 C6:3 | A5:2 G5:1 E5:2 C5:1 | D5:2 F5:1 A5:2 G5:1 | G5:3 B4:3";
        string[] chordsA = ["Am", "Am", "G", "G", "F", "G", "Am", "E"];
        string[] chordsA2 = ["Am", "Am", "G", "G", "F", "G", "Am", "Am"];
        string[] chordsB = ["C", "G", "Am", "Em", "F", "C", "Dm/E", "Am/E"];
        string[] chordsC = ["C", "Am", "F", "G", "C", "Am", "Dm", "G"];

        s.Tune(Voice.Fiddle, 0, a, 0.5f);
        s.Tune(Voice.Accordion, 48, b, 0.5f);
        s.Tune(Voice.Fiddle, 96, decorated, 0.46f);
        s.Tune(Voice.Accordion, 96, decorated, 0.2f, transpose: -12);
        s.Tune(Voice.Whistle, 144, quiet, 0.42f, legato: 0.97);
        s.Tune(Voice.Fiddle, 192, b, 0.46f);
        s.Tune(Voice.Whistle, 216, "A5:2 F5:1 C5:2 F5:1 | G5:2 E5:1 C5:2 E5:1 | F5:2 D5:1 E5:2 G#5:1 | A5:3 B5:2 G#5:1", 0.12f, transpose: 12);
        s.Tune(Voice.Fiddle, 240, a, 0.42f);
        s.Tune(Voice.Accordion, 240, a, 0.28f, transpose: -12);
        s.Tune(Voice.Whistle, 264, "F5:2 A5:1 C6:2 A5:1 | G5:2 B5:1 D6:2 B5:1 | C6:2 B5:1 A5:2 E5:1 | G#5:3 E5:2 B4:1", 0.1f, transpose: 12);

        for (int bar = 0; bar < 48; bar++)
        {
            double t = bar * 6;
            int strain = bar / 8;
            string symbol = strain switch
            {
                1 or 4 => chordsB[bar % 8],
                2 => chordsA2[bar % 8],
                3 => chordsC[bar % 8],
                _ => chordsA[bar % 8],
            };
            int slash = symbol.IndexOf('/');
            string h1 = slash < 0 ? symbol : symbol[..slash];
            string h2 = slash < 0 ? symbol : symbol[(slash + 1)..];
            int root = Pitch.Root(h1, 40);
            if (strain == 3)
            {
                // The quiet strain: a held bass, plucked arpeggios in place of the squeezebox, a soft drum.
                s.Note(Voice.Bass, t, 5, root, 0.55f);
                int third = h1.Contains('m') ? 3 : 4;
                ReadOnlySpan<int> arpeggio = [12, 19, 24, 24 + third, 24, 19];
                for (int e = 0; e < 6; e++) s.Note(Voice.Pluck, t + e, 1, root + arpeggio[e], e == 0 ? 0.26f : 0.19f);
                s.Chord(Voice.Accordion, t, 6, Pitch.Chord(h1, 57), 0.05f, legato: 0.98);
                s.Drum(t, 0.35f);
                continue;
            }
            s.Note(Voice.Bass, t, 2, root, 0.7f);
            s.Chord(Voice.Accordion, t + 2, 1, Pitch.Chord(h1, 57), 0.14f);
            s.Note(Voice.Bass, t + 3, 2, slash < 0 ? (root + 7 > 52 ? root - 5 : root + 7) : Pitch.Root(h2, 40), 0.55f);
            s.Chord(Voice.Accordion, t + 5, 1, Pitch.Chord(h2, 57), 0.14f);
            s.Drum(t, 0.6f);
            s.Drum(t + 3, 0.38f);
            // The shaker joins after the first strain and builds towards the end; a pick-up drum
            // roll leads out of the quiet strain.
            if (strain >= 1)
                for (int e = 0; e < 6; e++) s.Shaker(t + e, e % 3 == 0 ? 0.24f : strain == 5 ? 0.16f : 0.12f);
            if (strain == 5 && bar % 8 == 7) s.Drum(t + 5, 0.3f);
        }
        const double afterQuiet = 4 * 48; // units: strains are 8 bars of 6
        s.Drum(afterQuiet - 1, 0.3f);
        s.Drum(afterQuiet - 0.5, 0.35f);
        s.Finish(reverb: 0.22f);
    }

    /// <summary>An eerie-adventurous tune in E minor, 24 bars of 6/8 over one 8-bar round: strings alone, then whistle, then fiddle.</summary>
    private static void TreasureHunt(float[] into, int frames)
    {
        var s = new Score(into, frames, 0.1875, loop: true); // unit: an eighth note, a dotted quarter at about 107 a minute
        string[] chords = ["Em", "Em", "D", "D", "C", "C", "B7", "B7"];
        const string tune = "B4:3 E5:2 F#5:1 | G5:2 F#5:1 E5:3 | F#5:2 A5:1 D5:3 | F#5:2 E5:1 D5:2 A4:1 | G5:3 E5:2 C5:1 | E5:2 G5:1 C6:3 | B5:2 A5:1 F#5:2 D#5:1 | B4:6";
        const string under = "E4:6 | D4:6 | F#4:6 | A4:6 | G4:6 | E4:6 | F#4:6 | D#4:6";
        s.Tune(Voice.Fiddle, 0, under, 0.25f);
        // Slurred: each note runs into the next, and the last bar's long B runs into the loop's start.
        s.Tune(Voice.Whistle, 48, tune, 0.45f, legato: 1);
        s.Tune(Voice.Fiddle, 96, tune, 0.42f, legato: 1);
        s.Tune(Voice.Whistle, 96, tune, 0.12f, transpose: 12, legato: 1);
        for (int bar = 0; bar < 24; bar++)
        {
            double t = bar * 6;
            string chord = chords[bar % 8];
            int root = Pitch.Root(chord, 52);
            int third = chord.Contains('m') ? 3 : 4;
            ReadOnlySpan<int> arpeggio = [0, 7, 12, 12 + third, 12, 7];
            for (int e = 0; e < 6; e++) s.Note(Voice.Pluck, t + e, 1, root + arpeggio[e], e == 0 ? 0.3f : 0.22f);
            // A bellows pad held bar to bar keeps the mystery going under the plucks, across the seam too.
            s.Chord(Voice.Accordion, t, 6, Pitch.Chord(chord, 52), 0.07f, legato: 1);
            int bass = Pitch.Root(chord, 40);
            s.Note(Voice.Bass, t, 3, bass, 0.6f);
            s.Note(Voice.Bass, t + 3, 3, bass + 7 > 52 ? bass - 5 : bass + 7, 0.45f);
            s.Drum(t, 0.45f);
            s.Drum(t + 3, 0.25f);
            if (bar >= 8)
                foreach (int e in (ReadOnlySpan<int>)[1, 2, 4, 5]) s.Shaker(t + e, 0.1f);
        }
        s.Finish(reverb: 0.3f);
    }

    /// <summary>A rising flourish to a held D major chord, then a short "ta-da".</summary>
    private static void LevelComplete(float[] into, int frames)
    {
        var s = new Score(into, frames, 1, loop: false); // unit: a second
        const string rise = "D5:0.12 F#5:0.12 A5:0.12 D6:1.2";
        s.Tune(Voice.Fiddle, 0, rise, 0.5f);
        s.Tune(Voice.Accordion, 0, rise, 0.3f, transpose: -12);
        s.Chord(Voice.Accordion, 0.36, 1.2, Pitch.Chord("D", 57), 0.22f);
        s.Note(Voice.Bass, 0.36, 1.2, Pitch.Midi("D2"), 0.7f);
        for (int k = 0; k < 3; k++) s.Shaker(0.12 * k, 0.25f);
        s.Drum(0.36, 0.8f);
        s.Bell(0.36, Pitch.Midi("D6"), 0.25f, 0.5f);
        s.Bell(0.48, Pitch.Midi("F#6"), 0.22f, 0.5f);
        s.Bell(0.6, Pitch.Midi("A6"), 0.2f, 0.5f);
        s.Tune(Voice.Fiddle, 1.7, "A5:0.15 D6:0.8", 0.5f);
        s.Chord(Voice.Accordion, 1.7, 0.15, Pitch.Chord("A", 57), 0.25f);
        s.Chord(Voice.Accordion, 1.85, 0.8, Pitch.Chord("D", 57), 0.25f);
        s.Note(Voice.Bass, 1.7, 0.15, Pitch.Midi("A1"), 0.6f);
        s.Note(Voice.Bass, 1.85, 0.8, Pitch.Midi("D2"), 0.7f);
        s.Drum(1.7, 0.5f);
        s.Drum(1.85, 0.8f);
        s.Finish(reverb: 0.25f);
    }

    /// <summary>A slow fall down the D minor scale to a low, held tonic.</summary>
    private static void GameOver(float[] into, int frames)
    {
        var s = new Score(into, frames, 1, loop: false);
        s.Tune(Voice.Fiddle, 0, "A4:0.42 G4:0.42 F4:0.42 E4:0.42 D4:1.5", 0.5f);
        (double At, double Length, string Chord, string Bass)[] harmony =
            [(0, 0.84, "Dm", "D2"), (0.84, 0.42, "Gm", "G2"), (1.26, 0.42, "A7", "A2"), (1.68, 1.5, "Dm", "D2")];
        foreach (var (at, length, chord, bass) in harmony)
        {
            s.Chord(Voice.Accordion, at, length, Pitch.Chord(chord, 53), 0.2f);
            s.Note(Voice.Bass, at, length, Pitch.Midi(bass), 0.6f);
        }
        s.Drum(0, 0.4f);
        s.Drum(1.68, 0.7f);
        s.Finish(reverb: 0.3f);
    }

    /// <summary>Bells, then a bright fanfare to a held G major chord with a second peal.</summary>
    private static void TreasureFound(float[] into, int frames)
    {
        var s = new Score(into, frames, 1, loop: false);
        string[] peal = ["G5", "B5", "D6", "G6"];
        for (int k = 0; k < peal.Length; k++) s.Bell(0.09 * k, Pitch.Midi(peal[k]), 0.3f, 0.5f);
        const string fanfare = "G5:0.2 A5:0.2 B5:0.2 D6:1.3";
        s.Tune(Voice.Fiddle, 0.45, fanfare, 0.5f);
        s.Tune(Voice.Accordion, 0.45, fanfare, 0.3f, transpose: -12);
        s.Chord(Voice.Accordion, 0.45, 0.6, Pitch.Chord("G", 55), 0.18f);
        s.Chord(Voice.Accordion, 1.05, 1.3, Pitch.Chord("G", 55), 0.22f);
        s.Note(Voice.Bass, 0.45, 0.6, Pitch.Midi("G2"), 0.6f);
        s.Note(Voice.Bass, 1.05, 1.3, Pitch.Midi("G2"), 0.7f);
        s.Drum(0.45, 0.6f);
        s.Drum(1.05, 0.8f);
        for (int k = 0; k < 7; k++) s.Shaker(1.05 + 0.05 * k, 0.12f + 0.02f * k);
        s.Bell(1.05, Pitch.Midi("G6"), 0.3f, 0.8f);
        s.Bell(1.15, Pitch.Midi("D7"), 0.2f, 0.7f);
        s.Finish(reverb: 0.28f);
    }

    /// <summary>The whistle sinks to E, the strings fall away under it.</summary>
    private static void TreasureHuntFailed(float[] into, int frames)
    {
        var s = new Score(into, frames, 1, loop: false);
        s.Tune(Voice.Whistle, 0, "B4:0.3 A4:0.3 G4:0.3 F#4:0.3 E4:1.2", 0.5f);
        s.Tune(Voice.Pluck, 0, "E4:0.3 D4:0.3 B3:0.3 A3:0.3", 0.25f);
        s.Tune(Voice.Pluck, 1.2, "E4:0.15 B3:0.15 G3:0.15 E3:0.6", 0.3f);
        s.Chord(Voice.Accordion, 1.2, 1.2, Pitch.Chord("Em", 52), 0.18f);
        s.Note(Voice.Bass, 1.2, 1.2, Pitch.Midi("E2"), 0.65f);
        s.Drum(1.2, 0.5f);
        s.Finish(reverb: 0.3f);
    }
}
