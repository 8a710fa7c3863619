
namespace Tarnwick.Desktop.Audio;

/// <summary>The music's voices.</summary>
internal enum Voice { Accordion, Fiddle, Whistle, Bass, Pluck }

/// <summary>
/// The band: additive timbres played from wavetables, plus bells and light percussion. Each
/// note is added into a buffer from a start frame; with <c>wrap</c> a note that runs past the
/// end carries on at the start, which is how a loop's last notes ring into its first bar.
/// </summary>
internal static class Instruments
{
    private const float Fs = SoundBank.SampleRate;

    // Harmonic recipes kept under the Nyquist limit for the highest note each voice plays.
    private static readonly Wavetable accordion = new(1f, 0.8f, 0.62f, 0.5f, 0.42f, 0.3f, 0.25f, 0.18f, 0.14f, 0.1f, 0.08f, 0.06f, 0.04f);
    private static readonly Wavetable fiddle = new(1f, 0.55f, 0.6f, 0.45f, 0.36f, 0.3f, 0.22f, 0.2f, 0.15f, 0.12f, 0.1f, 0.08f, 0.06f, 0.05f, 0.04f, 0.03f);
    private static readonly Wavetable whistle = new(1f, 0.18f, 0.07f, 0.02f);
    private static readonly Wavetable bass = new(1f, 0.55f, 0.3f, 0.18f, 0.1f, 0.06f);
    private static readonly Wavetable pluckBright = new(1f, 0.7f, 0.55f, 0.45f, 0.35f, 0.28f, 0.2f, 0.15f, 0.1f, 0.08f, 0.05f);
    private static readonly Wavetable pluckDark = new(1f, 0.3f, 0.1f, 0.03f);

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds one note of <paramref name="held"/> frames (plus the voice's release) at <paramref name="start"/>.</summary>
    public static void Note(Span<float> b, Voice voice, int start, int held, float freq, float vel, bool wrap)
    {
        switch (voice)
        {
            case Voice.Accordion: Accordion(b, start, held, freq, vel, wrap); break;
            case Voice.Fiddle: Fiddle(b, start, held, freq, vel, wrap); break;
            case Voice.Whistle: Whistle(b, start, held, freq, vel, wrap); break;
            case Voice.Bass: Bass(b, start, held, freq, vel, wrap); break;
            case Voice.Pluck: Pluck(b, start, held, freq, vel, wrap); break;
        }
    }

    /// <summary>Attack, decay to a sustain level while held, then a linear release to silence; <c>count</c> frames in all.</summary>
    private readonly struct Envelope
    {
        private readonly float attack, decay, sustain;
        private readonly int held, release;
        private readonly float releaseFrom;

        public Envelope(int held, float attack, float decay, float sustain, float release)
        {
            this.attack = attack;
            this.decay = decay;
            this.sustain = sustain;
            this.held = held;
            this.release = Math.Max(1, Buffers.Frames(release));
            releaseFrom = Held(held / Fs);
        }

        public int Count => held + release;

        private float Held(float t) => t < attack ? t / attack : sustain + (1 - sustain) * MathF.Exp(-(t - attack) / decay);

        public float At(int i) => i < held ? Held(i / Fs) : releaseFrom * (1 - (float)(i - held) / release);
    }

    /// <summary>Walks a note's frames through the buffer, wrapping or stopping at its end.</summary>
    private ref struct Cursor
    {
        private readonly Span<float> b;
        private readonly bool wrap;
        private int j;

        public Cursor(Span<float> b, int start, bool wrap)
        {
            this.b = b;
            this.wrap = wrap;
            j = start % b.Length;
        }

        /// <summary>Adds to the current frame and moves on; false when the note ran off a buffer that does not wrap.</summary>
        public bool Add(float v)
        {
            b[j] += v;
            if (++j < b.Length) return true;
            j = 0;
            return wrap;
        }
    }

    private static void Accordion(Span<float> b, int start, int held, float freq, float vel, bool wrap)
    {
        // Two reeds a few cents apart: the slow beating is the instrument's wet, wheezy sound.
        var env = new Envelope(held, 0.018f, 0.12f, 0.82f, 0.07f);
        var c = new Cursor(b, start, wrap);
        double p1 = 0, p2 = 0.37, d1 = freq / Fs, d2 = freq * 1.0035 / Fs;
        for (int i = 0; i < env.Count; i++)
        {
            p1 += d1;
            p2 += d2;
            if (!c.Add(vel * env.At(i) * 0.5f * (accordion.At(p1) + accordion.At(p2)))) return;
        }
    }

    private static void Fiddle(Span<float> b, int start, int held, float freq, float vel, bool wrap)
    {
        var env = new Envelope(held, 0.045f, 0.25f, 0.85f, 0.12f);
        var c = new Cursor(b, start, wrap);
        double p = 0;
        for (int i = 0; i < env.Count; i++)
        {
            float t = i / Fs;
            // Vibrato comes in after the bow has settled on the note.
            float depth = 0.004f * Math.Clamp((t - 0.12f) / 0.2f, 0f, 1f);
            p += freq * (1 + depth * Sine.Of(5.6 * t)) / Fs;
            if (!c.Add(vel * env.At(i) * fiddle.At(p))) return;
        }
    }

    private static void Whistle(Span<float> b, int start, int held, float freq, float vel, bool wrap)
    {
        var env = new Envelope(held, 0.03f, 0.2f, 0.9f, 0.08f);
        var c = new Cursor(b, start, wrap);
        var breath = new Noise((uint)start * 2654435761u + 17);
        var lp = new OnePole(3000);
        double p = 0;
        for (int i = 0; i < env.Count; i++)
        {
            float t = i / Fs;
            p += freq * (1 + 0.0025f * Sine.Of(5 * t)) / Fs;
            if (!c.Add(vel * env.At(i) * (whistle.At(p) + 0.05f * lp.Low(breath.Next())))) return;
        }
    }

    private static void Bass(Span<float> b, int start, int held, float freq, float vel, bool wrap)
    {
        var env = new Envelope(held, 0.006f, 0.35f, 0.25f, 0.06f);
        var c = new Cursor(b, start, wrap);
        double p = 0, d = freq / Fs;
        for (int i = 0; i < env.Count; i++)
        {
            p += d;
            if (!c.Add(vel * env.At(i) * bass.At(p))) return;
        }
    }

    private static void Pluck(Span<float> b, int start, int held, float freq, float vel, bool wrap)
    {
        var env = new Envelope(held, 0.003f, 0.22f, 0f, 0.05f);
        var c = new Cursor(b, start, wrap);
        double p = 0, d = freq / Fs;
        for (int i = 0; i < env.Count; i++)
        {
            p += d;
            float e = env.At(i);
            // A plucked string loses its top first: fade from the bright table to the dark one as it dies.
            float tone = e * pluckBright.At(p) + (1 - e) * pluckDark.At(p);
            if (!c.Add(vel * e * tone)) return;
        }
    }

    /// <summary>A struck bell with inharmonic partials; the higher ones die first. The fundamental falls by e every <paramref name="decay"/> seconds.</summary>
    public static void Bell(Span<float> b, int start, float freq, float vel, float decay, bool wrap)
    {
        ReadOnlySpan<float> ratio = [1f, 2.76f, 5.4f, 8.93f];
        ReadOnlySpan<float> amp = [1f, 0.45f, 0.25f, 0.12f];
        ReadOnlySpan<float> life = [1f, 0.45f, 0.25f, 0.12f];
        for (int k = 0; k < ratio.Length; k++)
        {
            // Each partial stops once it has fallen 80 dB: the high ones are done long before the hum.
            int count = Buffers.Frames(9.2 * decay * life[k]);
            float f = freq * ratio[k];
            if (f > Fs * 0.45f) continue;
            var c = new Cursor(b, start, wrap);
            float fall = MathF.Exp(-1f / (decay * life[k] * Fs));
            float a = vel * amp[k];
            double d = f / Fs;
            for (int i = 0; i < count; i++)
            {
                float attack = i < 44 ? i / 44f : 1f;
                if (!c.Add(a * attack * Sine.Of(i * d))) break;
                a *= fall;
            }
        }
    }

    /// <summary>A frame drum: a skin tone dropping in pitch with a soft slap of noise.</summary>
    public static void Drum(Span<float> b, int start, float vel, bool wrap)
    {
        var noise = new Noise((uint)start * 2246822519u + 3);
        var lp = new OnePole(1200);
        var c = new Cursor(b, start, wrap);
        int count = Buffers.Frames(0.35);
        double p = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / Fs;
            p += (72 + 80 * MathF.Exp(-t / 0.025f)) / Fs;
            float attack = i < 66 ? i / 66f : 1f;
            float v = attack * (Sine.Of(p) * MathF.Exp(-t / 0.11f) + 0.5f * lp.Low(noise.Next()) * MathF.Exp(-t / 0.012f));
            if (!c.Add(vel * v)) return;
        }
    }

    /// <summary>A shaker: a short hiss of high noise.</summary>
    public static void Shaker(Span<float> b, int start, float vel, bool wrap)
    {
        var noise = new Noise((uint)start * 3266489917u + 5);
        var hp = new Svf(6500, 0.7f);
        var c = new Cursor(b, start, wrap);
        int count = Buffers.Frames(0.09);
        for (int i = 0; i < count; i++)
        {
            float t = i / Fs;
            hp.Process(noise.Next());
            float env = Math.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.025f) * (1 - (float)i / count);
            if (!c.Add(vel * env * hp.High)) return;
        }
    }
}
