using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The game's short sound effects, each rendered from oscillators, seeded noise and filters to
/// exactly the number of frames it is given. Every clip starts and ends at silence.
/// </summary>
internal static class EffectSynth
{
    private const float Fs = SoundBank.SampleRate;

    /// <summary>Renders the effect of that name, or returns null for a name that is not an effect.</summary>
    public static float[]? Render(string name, int frames) => name switch
    {
        ClipNames.Click => Click(frames),
        ClipNames.Bomp => Bomp(frames),
        ClipNames.Explode1 => BoardExplosion(frames),
        ClipNames.Explode2 => ShipExplosion(frames),
        ClipNames.PlayerMove => PlayerMove(frames),
        ClipNames.EnemyMove => EnemyMove(frames),
        ClipNames.EscapeOut => Whirlpool(frames, 0xE5C0u, fromHz: 2600, toHz: 170),
        ClipNames.EscapeIn => Whirlpool(frames, 0xE5C1u, fromHz: 170, toHz: 2600),
        ClipNames.BonusDig => Dig(frames),
        ClipNames.BonusGraves => Grave(frames),
        ClipNames.BonusLose => SadFall(frames),
        ClipNames.BonusShip => BellArpeggio(frames),
        _ => null,
    };

    private static float[] Click(int n)
    {
        var b = new float[n];
        var noise = new Noise(0xC11Cu);
        var hp = new Svf(3500, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Fs;
            float tone = Sine.Of(2400 * t) * MathF.Exp(-t / 0.006f) + 0.5f * Sine.Of(1250 * t) * MathF.Exp(-t / 0.011f);
            hp.Process(noise.Next());
            b[i] = 0.65f * tone + 0.45f * hp.High * MathF.Exp(-t / 0.0025f);
        }
        Buffers.FadeEdges(b, 0.0004, 0.012);
        return b;
    }

    /// <summary>
    /// Below this the bangs have nothing a laptop's or a phone's speaker plays: energy there only
    /// drives the limiters. Their weight sits just above it, from 80 to 300 Hz.
    /// </summary>
    private const float BangFloorHz = 50;

    /// <summary>
    /// A cannon shot: the muzzle's crack at 2-4 kHz, the blast's body at 150-600 Hz (what a small
    /// speaker plays of it), a short thump driven into harmonics above the floor, and the report
    /// rolling off over the water.
    /// </summary>
    private static float[] Bomp(int n)
    {
        var b = new float[n];
        var noise = new Noise(0xB0A9u);
        var crack = new Svf(3000, 1.2f);
        var body = new Svf(450, 1.1f);
        var roll1 = new OnePole(1100);
        var roll2 = new OnePole(1100);
        var rollHp = new Svf(220, 0.7f);
        var floor = new Highpass4(BangFloorHz);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Fs;
            float w = noise.Next();
            crack.Process(w);
            float crackEnv = Math.Min(1f, t / 0.0004f) * (MathF.Exp(-t / 0.006f) + 0.3f * MathF.Exp(-t / 0.03f));
            if ((i & 7) == 0) body.Set(300 + 350 * MathF.Exp(-t / 0.04f), 1.1f);
            body.Process(w);
            float bodyEnv = Math.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.11f);
            phase += (95 + 110 * MathF.Exp(-t / 0.025f)) / Fs;
            // Driven hard, the thump's harmonics land where a laptop speaker can play them.
            float thump = MathF.Tanh(2.5f * Sine.Of(phase) * MathF.Exp(-t / 0.09f));
            rollHp.Process(roll2.Low(roll1.Low(w)));
            float rollEnv = Math.Min(1f, t / 0.03f) * MathF.Exp(-t / 0.22f);
            float x = 1.1f * crack.Band * crackEnv
                + 1.8f * body.Band * bodyEnv
                + 0.3f * thump
                + 1.8f * rollHp.High * rollEnv;
            b[i] = floor.High(MathF.Tanh(1.4f * x));
        }
        Buffers.FadeEdges(b, 0.001, 0.15);
        return b;
    }

    /// <summary>An explosion on the board: a bright burst, crackle that thins out, and a rumble with its weight above the floor.</summary>
    private static float[] BoardExplosion(int n)
    {
        var b = new float[n];
        var noise = new Noise(0xE1u);
        var events = new Noise(0xE1E1u);
        var burst = new Svf(3000, 0.7f);
        var rumble = new Svf(110, 0.7f);
        var crackHp = new Svf(2200, 0.7f);
        // The crackle's pops stop at 7 kHz: above that, white noise is only hiss and overshoot.
        var crackLp = new Svf(7000, 0.7f);
        // The saturation makes its own overtones of the pops; they go too.
        var air = new Lowpass4(8000);
        var floor = new Highpass4(BangFloorHz);
        var body = new Svf(520, 1.0f);
        float crackEnv = 0;
        float crackDecay = MathF.Exp(-1f / (0.0015f * Fs));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Fs;
            float w = noise.Next();
            if ((i & 7) == 0) burst.Set(220 + 3200 * MathF.Exp(-t / 0.09f), 0.7f);
            burst.Process(w);
            rumble.Process(w);
            float rumbleEnv = Math.Min(1f, t / 0.015f) * MathF.Exp(-t / 0.33f);
            phase += (80 + 70 * MathF.Exp(-t / 0.12f)) / Fs;
            float low = MathF.Tanh(1.8f * Sine.Of(phase) * MathF.Exp(-t / 0.2f));

            // Crackle: sparse pops, frequent at first and rarer as the fire dies down.
            if (events.NextUnit() < 0.004f * MathF.Exp(-t / 0.3f)) crackEnv = 0.4f + 0.6f * events.NextUnit();
            crackEnv *= crackDecay;
            crackHp.Process(w);
            crackLp.Process(crackHp.High);
            float crackle = crackEnv * crackLp.Low;
            // The fire's roar in the low mids carries the blast on a small speaker.
            body.Process(w);
            float bodyEnv = Math.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.26f);

            float x = 0.8f * burst.Low * MathF.Exp(-t / 0.11f) + 8f * rumble.Band * rumbleEnv + 0.45f * low + 0.9f * crackle + 2.8f * body.Band * bodyEnv;
            b[i] = air.Low(floor.High(MathF.Tanh(1.4f * x)));
        }
        Buffers.FadeEdges(b, 0.001, 0.25);
        return b;
    }

    /// <summary>
    /// A ship blowing up: a deep double blast, a long rumble, then debris (timber cracks) and
    /// splashes. It always sounds with the ball's own explosion on the board, and goes up a moment
    /// after the ball strikes, so the two blasts follow each other rather than pile up.
    /// </summary>
    private static float[] ShipExplosion(int n)
    {
        const float catches = 0.045f;
        var b = new float[n];
        var noise = new Noise(0xE2u);
        var events = new Noise(0xDEB815u);
        var burst = new Svf(5000, 0.7f);
        var rumble = new Svf(110, 0.7f);
        var debris = new Svf(900, 6f);
        var splash = new Svf(2500, 0.8f);
        // Nothing of a ship going up belongs above 10 kHz but the saturation's overtones.
        var air = new Lowpass4(10000);
        var floor = new Highpass4(BangFloorHz);
        float debrisEnv = 0;
        float debrisDecay = MathF.Exp(-1f / (0.03f * Fs));
        double phase = 0;
        const float second = 0.12f; // the powder store goes up a moment after the hull
        for (int i = Buffers.Frames(catches); i < n; i++)
        {
            float t = i / Fs - catches;
            float w = noise.Next();
            float ts = Math.Max(0, t - second);
            if ((i & 7) == 0) burst.Set(200 + 4800 * MathF.Exp(-t / 0.12f), 0.7f);
            burst.Process(w);
            float blast = burst.Low * (MathF.Exp(-t / 0.18f) + (t >= second ? 0.7f * MathF.Exp(-ts / 0.2f) : 0));
            rumble.Process(w);
            float rumbleEnv = Math.Min(1f, t / 0.02f) * MathF.Exp(-t / 0.55f);
            phase += (85 + 60 * MathF.Exp(-t / 0.15f)) / Fs;
            float low = MathF.Tanh(1.8f * Sine.Of(phase) * MathF.Exp(-t / 0.2f));

            // Debris: cracks ringing at a new pitch each time, from just after the blast until it settles.
            if (t > 0.2f && t < 1.35f && events.NextUnit() < 0.0009f * MathF.Exp(-(t - 0.2f) / 0.5f))
            {
                debris.Set(350 + 2200 * events.NextUnit(), 6f);
                debrisEnv = 0.5f + 0.5f * events.NextUnit();
            }
            debrisEnv *= debrisDecay;
            debris.Process(w * debrisEnv);

            splash.Process(w);
            float splashEnv = t < 0.6f ? 0 : MathF.Sin(MathF.PI * Math.Min(1f, (t - 0.6f) / 1.0f)) * 0.12f;

            float x = 1.1f * blast + 7f * rumble.Band * rumbleEnv + 0.5f * low + 0.9f * debris.Band + splashEnv * splash.Band;
            b[i] = air.Low(floor.High(MathF.Tanh(1.3f * x)));
        }
        Buffers.FadeEdges(b, 0.001, 0.3);
        return b;
    }

    /// <summary>
    /// The player's ship moving a cell: light and quick, the sail's flap-flap as it fills, then a
    /// bright rising swish of the bow wave with the wind singing faintly in the rigging.
    /// </summary>
    private static float[] PlayerMove(int n)
    {
        var b = new float[n];
        var noise = new Noise(0x51A5u);
        var swish = new Svf(1200, 1.6f);
        var flap = new Svf(800, 1.1f);
        float length = n / Fs;
        ReadOnlySpan<float> flaps = [0.012f, 0.085f];
        double whistle = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Fs;
            float u = t / length;
            float w = noise.Next();
            if ((i & 7) == 0) swish.Set(1200 + 2600 * MathF.Pow(u, 0.7f), 1.6f);
            swish.Process(w);
            float swishEnv = MathF.Sin(MathF.PI * 0.5f * Math.Min(1f, u / 0.2f)) * MathF.Pow(1 - u, 2.2f);
            flap.Process(w);
            float flapEnv = 0;
            foreach (float at in flaps)
                if (t >= at) flapEnv += MathF.Exp(-(t - at) / 0.011f) * Math.Min(1f, (t - at) / 0.0015f);
            whistle += (1500 + 450 * u) / Fs;
            b[i] = 1.1f * swish.Band * swishEnv + 0.9f * flap.Band * flapEnv + 0.05f * Sine.Of(whistle) * swishEnv;
        }
        Buffers.FadeEdges(b, 0.001, 0.04);
        return b;
    }

    /// <summary>
    /// An enemy ship moving a cell: heavy and slow, a dull knock of oars on the hull, then a dark
    /// wash of water swelling and falling with the timber creaking low under it.
    /// </summary>
    private static float[] EnemyMove(int n)
    {
        var b = new float[n];
        var noise = new Noise(0xE0E1u);
        var jitter = new Noise(0xE0E1u ^ 0xC4EAu);
        var wash = new Svf(650, 1.3f);
        var creak = new Svf(290, 8f);
        var knockNoise = new OnePole(1500);
        float length = n / Fs;
        double creakPhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Fs;
            float u = t / length;
            float w = noise.Next();
            float knock = (Sine.Of(185 * t) * MathF.Exp(-t / 0.045f) + 0.6f * Sine.Of(410 * t) * MathF.Exp(-t / 0.028f)
                + 0.35f * Sine.Of(690 * t) * MathF.Exp(-t / 0.018f)) * Math.Min(1f, t / 0.001f)
                + 1.5f * knockNoise.Low(w) * MathF.Exp(-t / 0.006f);
            if ((i & 7) == 0) wash.Set(700 - 380 * u, 1.3f);
            wash.Process(w);
            // The hull pushes the water late in the move: after the knock, the wash swells to its
            // height two thirds of the way through.
            float washEnv = u < 0.12f ? 0 : u < 0.65f ? Rise((u - 0.12f) / 0.53f) : Rise((1 - u) / 0.35f);

            // Stick-slip: an uneven train of pulses through a low wooden resonance.
            float pulse = 0;
            creakPhase += 42 * (1f + 0.3f * jitter.Next()) / Fs;
            if (creakPhase >= 1)
            {
                creakPhase -= 1;
                pulse = 0.6f + 0.4f * jitter.NextUnit();
            }
            creak.Process(pulse);
            float creakEnv = MathF.Sin(MathF.PI * Math.Clamp((u - 0.25f) / 0.6f, 0f, 1f));
            b[i] = 0.9f * knock + 1.2f * wash.Band * washEnv + 1.3f * creak.Band * creakEnv;
        }
        Buffers.FadeEdges(b, 0.001, 0.05);
        return b;
    }

    /// <summary>An S-shaped rise from 0 to 1 as <paramref name="x"/> goes from 0 to 1.</summary>
    private static float Rise(float x)
    {
        float s = MathF.Sin(MathF.PI * 0.5f * Math.Clamp(x, 0f, 1f));
        return s * s;
    }

    /// <summary>A whirlpool whoosh: resonant noise sweeping between two pitches, swirled by a wobble, with a faint whistle gliding along.</summary>
    private static float[] Whirlpool(int n, uint seed, float fromHz, float toHz)
    {
        var b = new float[n];
        var noise = new Noise(seed);
        var band = new Svf(fromHz, 3.5f);
        var body = new Svf(fromHz * 0.5f, 0.9f);
        float length = n / Fs;
        bool descending = toHz < fromHz;
        double swirl = 0, whistle = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Fs;
            float u = t / length;
            float f = fromHz * MathF.Pow(toHz / fromHz, u);
            if ((i & 7) == 0)
            {
                band.Set(f, 3.5f);
                body.Set(f * 0.5f, 0.9f);
            }
            float w = noise.Next();
            band.Process(w);
            body.Process(w);
            // The swirl slows as the ship is pulled down and quickens as it is thrown back up.
            float swirlHz = descending ? 13 - 8 * u : 5 + 8 * u;
            swirl += swirlHz / Fs;
            float am = 0.55f + 0.45f * Sine.Of(swirl);
            whistle += f * 0.45f / Fs;
            float env = MathF.Sin(MathF.PI * Math.Min(1f, u / 0.18f) * 0.5f) * MathF.Sin(MathF.PI * Math.Min(1f, (1 - u) / 0.3f) * 0.5f);
            b[i] = env * (am * (0.9f * band.Band + 0.5f * body.Band) + 0.12f * Sine.Of(whistle));
        }
        Buffers.FadeEdges(b, 0.005, 0.02);
        return b;
    }

    /// <summary>A shovel in sand: the blade's tink, a grainy scrape, then the sand thrown off with a soft thud.</summary>
    private static float[] Dig(int n)
    {
        var b = new float[n];
        var noise = new Noise(0xD16u);
        var grains = new Noise(0x5A4Du);
        var scrape = new Svf(2800, 0.8f);
        var throwOff = new Svf(900, 0.7f);
        float grain = 0, target = 0;
        int grainLeft = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Fs;
            // Sand grains: the scrape's loudness jumps to a new level every few milliseconds.
            if (--grainLeft <= 0)
            {
                grainLeft = 60 + (int)(grains.NextUnit() * 140);
                target = 0.2f + 0.8f * grains.NextUnit();
            }
            grain += 0.02f * (target - grain);
            float w = noise.Next();
            scrape.Process(w);
            throwOff.Process(w);
            float scrapeEnv = t < 0.015f ? t / 0.015f : MathF.Exp(-(t - 0.015f) / 0.07f);
            float tink = (Sine.Of(1900 * t) + 0.6f * Sine.Of(3150 * t)) * MathF.Exp(-t / 0.018f);
            float tt = t - 0.21f;
            float throwEnv = tt < 0 ? 0 : Math.Min(1f, tt / 0.02f) * MathF.Exp(-tt / 0.06f);
            float thud = tt < 0.02f ? 0 : Sine.Of(110 * (tt - 0.02f)) * MathF.Exp(-(tt - 0.02f) / 0.05f);
            b[i] = 0.9f * scrape.Band * scrapeEnv * grain + 0.25f * tink + 0.6f * throwOff.Band * throwEnv * grain + 0.5f * thud;
        }
        Buffers.FadeEdges(b, 0.001, 0.03);
        return b;
    }

    /// <summary>A grave dug up: a hollow wooden thud, then an eerie wavering tone that sinks away with an echo.</summary>
    private static float[] Grave(int n)
    {
        var b = new float[n];
        var noise = new Noise(0x6EA7u);
        var knock = new OnePole(400);
        float length = n / Fs;
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Fs;
            float thud = Sine.Of(62 * t + 2 * t * MathF.Exp(-t / 0.1f)) * MathF.Exp(-t / 0.16f);
            float hollow = 0.5f * Sine.Of(141 * t) * MathF.Exp(-t / 0.26f)
                + 0.35f * Sine.Of(229 * t) * MathF.Exp(-t / 0.18f)
                + 0.2f * Sine.Of(353 * t) * MathF.Exp(-t / 0.11f);
            float hit = knock.Low(noise.Next()) * 4f * MathF.Exp(-t / 0.025f);

            // Two voices a tritone apart, gliding down together, their vibrato a little out of step.
            float te = t - 0.18f;
            float eerie = 0;
            if (te > 0)
            {
                float glide = MathF.Pow(0.85f, te / (length - 0.18f));
                p1 += 587f * glide * (1 + 0.012f * Sine.Of(5.3 * te)) / Fs;
                p2 += 830f * glide * (1 + 0.012f * Sine.Of(4.7 * te + 0.3)) / Fs;
                float env = Math.Min(1f, te / 0.3f) * MathF.Exp(-te / 0.55f);
                eerie = env * (Sine.Of(p1) + 0.45f * Sine.Of(p2) + 0.15f * Sine.Of(2 * p1));
            }
            b[i] = 0.9f * thud + 0.8f * hollow + 0.5f * hit + 0.3f * eerie;
        }
        // A single echo off the crypt walls.
        int delay = Buffers.Frames(0.14);
        for (int i = n - 1; i >= delay; i--) b[i] += 0.3f * b[i - delay];
        Buffers.FadeEdges(b, 0.001, 0.2);
        return b;
    }

    /// <summary>A sad short fall: a brassy tone sliding down with a widening wobble, ending in a soft bump.</summary>
    private static float[] SadFall(int n)
    {
        var b = new float[n];
        var horn = new Wavetable(1f, 0.65f, 0.42f, 0.26f, 0.16f, 0.1f, 0.06f);
        var tone = new OnePole(2200);
        float length = n / Fs;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Fs;
            float u = Math.Min(1f, t / (length * 0.8f));
            float vib = 1 + 0.03f * u * Sine.Of(6 * t);
            phase += 494f * MathF.Pow(175f / 494f, u * u) * vib / Fs;
            float env = Math.Min(1f, t / 0.03f) * (u < 1 ? 1 - 0.4f * u : 0.6f * MathF.Exp(-(t - length * 0.8f) / 0.05f));
            float tb = t - 0.78f;
            float bump = tb < 0 ? 0 : Sine.Of(90 * tb) * MathF.Exp(-tb / 0.07f);
            b[i] = 0.7f * tone.Low(horn.At(phase)) * env + 0.5f * bump;
        }
        Buffers.FadeEdges(b, 0.002, 0.05);
        return b;
    }

    /// <summary>The extra-life chime: four bell strikes rising through a major chord.</summary>
    private static float[] BellArpeggio(int n)
    {
        var b = new float[n];
        ReadOnlySpan<float> notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (int k = 0; k < notes.Length; k++)
            Instruments.Bell(b, Buffers.Frames(0.085 * k), notes[k], 0.8f + 0.1f * k, 0.65f, wrap: false);
        Buffers.FadeEdges(b, 0.0005, 0.2);
        return b;
    }
}
