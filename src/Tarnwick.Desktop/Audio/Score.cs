
namespace Tarnwick.Desktop.Audio;

/// <summary>
/// A piece being written into its buffer on a grid of <c>unit</c> seconds (an eighth note, say).
/// A looping score wraps every note and the reverb around its end, so the last frame flows into
/// the first; a jingle simply stops at its length.
/// </summary>
internal sealed class Score
{
    private readonly float[] store;
    private readonly int frames;
    private readonly double unit;
    private readonly bool loop;

    public Score(int frames, double unit, bool loop) : this(new float[frames], frames, unit, loop) { }

    /// <summary>A score written into the first <paramref name="frames"/> of <paramref name="scratch"/> (cleared first), so pieces made one after another share one buffer.</summary>
    public Score(float[] scratch, int frames, double unit, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frames, scratch.Length);
        store = scratch;
        this.frames = frames;
        this.unit = unit;
        this.loop = loop;
        Samples.Clear();
    }

    /// <summary>The piece's samples, exactly its length.</summary>
    public Span<float> Samples => store.AsSpan(0, frames);

    public bool Loop => loop;

    public int Frame(double units) => Buffers.Frames(units * unit);

    /// <summary>One note of <paramref name="length"/> units, held a little short so repeated notes speak.</summary>
    public void Note(Voice voice, double at, double length, int midi, float vel, double legato = 0.9)
    {
        int start = Frame(at);
        int held = Math.Max(1, Frame(at + length * legato) - start);
        Instruments.Note(Samples, voice, start, held, Instruments.Frequency(midi), vel, loop);
    }

    /// <summary>
    /// A tune in note names with lengths in units, one after another from <paramref name="at"/>:
    /// "A4:2 C5:1 r:3" is A4 for two units, C5 for one, then a rest of three. Returns the units used.
    /// </summary>
    public double Tune(Voice voice, double at, string notes, float vel, int transpose = 0, double legato = 0.9)
    {
        double t = at;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            int colon = token.IndexOf(':');
            string name = token[..colon];
            double length = double.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            if (name != "r") Note(voice, t, length, Pitch.Midi(name) + transpose, vel, legato);
            t += length;
        }
        return t - at;
    }

    public void Chord(Voice voice, double at, double length, IReadOnlyList<int> midis, float vel, double legato = 0.8)
    {
        foreach (int m in midis) Note(voice, at, length, m, vel, legato);
    }

    public void Bell(double at, int midi, float vel, float decay) =>
        Instruments.Bell(Samples, Frame(at), Instruments.Frequency(midi), vel, decay, loop);

    public void Drum(double at, float vel) => Instruments.Drum(Samples, Frame(at), vel, loop);

    public void Shaker(double at, float vel) => Instruments.Shaker(Samples, Frame(at), vel, loop);

    /// <summary>Adds the room; a jingle then fades out at its end. The bank sets the level.</summary>
    public void Finish(float reverb)
    {
        var b = Samples;
        Reverb.Apply(b, reverb, loop);
        if (!loop) Buffers.FadeEdges(b, 0, 0.15);
    }
}

/// <summary>Note names and chords as MIDI numbers.</summary>
internal static class Pitch
{
    /// <summary>"C4" is 60, "F#5" 78, "Bb3" 58.</summary>
    public static int Midi(string name)
    {
        int semitone = name[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Not a note: {name}"),
        };
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>
    /// A chord symbol ("Am", "D", "B7", "Bb") voiced close within the octave from <paramref name="low"/>,
    /// so the accompaniment stays in one register as the harmony moves.
    /// </summary>
    public static int[] Chord(string symbol, int low)
    {
        int split = symbol.Length > 1 && (symbol[1] == '#' || symbol[1] == 'b') ? 2 : 1;
        int root = Midi(symbol[..split] + "4");
        int[] steps = symbol[split..] switch
        {
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "" => [0, 4, 7],
            var q => throw new FormatException($"Unknown chord quality: {q}"),
        };
        var notes = new int[steps.Length];
        for (int k = 0; k < steps.Length; k++) notes[k] = Fold(root + steps[k], low);
        return notes;
    }

    /// <summary>The chord's root in the octave from <paramref name="low"/> (for the bass).</summary>
    public static int Root(string symbol, int low)
    {
        int split = symbol.Length > 1 && (symbol[1] == '#' || symbol[1] == 'b') ? 2 : 1;
        return Fold(Midi(symbol[..split] + "4"), low);
    }

    private static int Fold(int midi, int low)
    {
        while (midi < low) midi += 12;
        while (midi >= low + 12) midi -= 12;
        return midi;
    }
}

/// <summary>
/// A small room (four damped combs into two all-passes). On a loop it runs through the buffer
/// twice and keeps the second pass, so the tail of the last bar is already in the room when the
/// first bar plays and the seam carries no jump in the reverb either. The room is mixed in
/// place: each sample is read into the room before its wet part is added, so no second buffer.
/// </summary>
internal static class Reverb
{
    public static void Apply(Span<float> b, float mix, bool loop)
    {
        if (mix <= 0) return;
        ReadOnlySpan<int> combDelays = [1311, 1637, 1811, 1927];
        var combs = new float[combDelays.Length][];
        var combPos = new int[combDelays.Length];
        var combLow = new float[combDelays.Length];
        for (int k = 0; k < combs.Length; k++) combs[k] = new float[combDelays[k]];
        var ap1 = new float[221];
        var ap2 = new float[75];
        int a1 = 0, a2 = 0;
        const float feedback = 0.78f, damp = 0.3f, g = 0.6f;
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < b.Length; i++)
            {
                float x = b[i] * 0.25f, sum = 0;
                for (int k = 0; k < combs.Length; k++)
                {
                    float y = combs[k][combPos[k]];
                    combLow[k] = y * (1 - damp) + combLow[k] * damp;
                    combs[k][combPos[k]] = x + combLow[k] * feedback;
                    if (++combPos[k] == combs[k].Length) combPos[k] = 0;
                    sum += y;
                }
                float z = ap1[a1];
                float o = -g * sum + z;
                ap1[a1] = sum + g * o;
                if (++a1 == ap1.Length) a1 = 0;
                z = ap2[a2];
                float o2 = -g * o + z;
                ap2[a2] = o + g * o2;
                if (++a2 == ap2.Length) a2 = 0;
                // The first pass of a loop only fills the room; the second leaves the dry sample read above behind it.
                if (pass == 1) b[i] += mix * o2;
            }
        }
    }
}
