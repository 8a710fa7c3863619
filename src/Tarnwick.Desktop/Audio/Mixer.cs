using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Audio;

/// <summary>A clip as the mixer plays it: the bank's 16-bit mono samples.</summary>
internal sealed class MixClip(string name, ClipKind kind, short[] samples)
{
    public string Name { get; } = name;
    public ClipKind Kind { get; } = kind;
    public short[] Samples { get; } = samples;
}

internal enum MixOp : byte { Start, Gain, Pause, Resume, Stop }

/// <summary>
/// One instruction to the mixer. <c>Ramp</c> is the frames a gain change takes; a start waits
/// <c>Delay</c> frames, plays at <c>Rate</c> from <c>Position</c> (in the clip's frames) and fades
/// in over <c>Ramp</c>; a stop with <c>Finish</c> lets a one-shot play out when it is nearly done.
/// </summary>
internal readonly record struct MixCommand(MixOp Op, long Id, MixClip? Clip = null, float Gain = 0, int Ramp = 0, int Delay = 0, float Rate = 1, double Position = 0, bool Loop = false, bool Finish = false);

/// <summary>
/// The game's whole sound in one mono voice mixer at <see cref="SoundBank.SampleRate"/>: the
/// effects and jingles on a bus held under <see cref="MixRules.EffectsCeiling"/>, then the music
/// added (ducked while a jingle sounds) and the whole held under the <see cref="MasterLimiter"/>'s ceiling. The main loop sends
/// <see cref="MixCommand"/>s; the sound device's thread calls <see cref="Render"/>, which takes
/// the commands sent so far and mixes.
/// Each voice glides between gains, so starts, stops, pauses and volume changes never click.
/// Nothing here allocates or locks once made: the device's thread must never wait.
/// </summary>
internal sealed class Mixer
{
    /// <summary>Voices sounding at once, fading ones included.</summary>
    public const int MaxVoices = 48;

    /// <summary>The bank stores full scale as 32767 (<see cref="SoundBank.ToPcm16"/>).</summary>
    private const float SampleScale = 1f / short.MaxValue;
    private const int Chunk = 512;

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly CommandRing commands = new(4096);
    private readonly MasterLimiter limiter = new(SoundBank.SampleRate);
    private readonly MasterLimiter effectsLimiter = new(SoundBank.SampleRate, MixRules.EffectsCeiling);
    private readonly float[] effects = new float[Chunk];
    private readonly float[] music = new float[Chunk];
    private readonly float[] gains = new float[Chunk];
    private readonly float[] effectsGains = new float[Chunk];
    private readonly int cutFrames = Buffers.Frames(MixRules.CutSeconds);
    private readonly int finishFrames = Buffers.Frames(MixRules.FinishSeconds);
    private readonly float duckFloor = MathF.Pow(10, -MixRules.JingleDuckDecibels / 20);
    // The duck moves evenly in dB: a factor a frame on the way down, another on the way up.
    private readonly float duckDown = MathF.Pow(10, -MixRules.JingleDuckDecibels / 20 / (MixRules.JingleDuckAttackSeconds * SoundBank.SampleRate));
    private readonly float duckUp = MathF.Pow(10, MixRules.JingleDuckDecibels / 20 / (MixRules.JingleDuckReleaseSeconds * SoundBank.SampleRate));
    private float duck = 1;
    private long started;
    private int dropped;

    /// <summary>Commands that found the queue full (the device stopped taking sound) and were dropped.</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>From the main loop: queues a command for the next <see cref="Render"/>.</summary>
    public void Send(in MixCommand command)
    {
        if (!commands.TryWrite(command)) Interlocked.Increment(ref dropped);
    }

    /// <summary>Voices sounding now (for the offline mixer and the tests; not for the device's thread to race with).</summary>
    public int Sounding
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in voices.AsSpan())
                if (v.Clip is not null) n++;
            return n;
        }
    }

    /// <summary>
    /// Mixes the next frames into <paramref name="output"/> (interleaved, every channel the same).
    /// The offline mixer also asks, frame by frame, for the mix before either limiter
    /// (<paramref name="dry"/>), the final limiter's gain (<paramref name="gain"/>) and the effects
    /// bus limiter's gain (<paramref name="effectsGain"/>).
    /// </summary>
    public void Render(Span<float> output, int channels, Span<float> dry = default, Span<float> gain = default, Span<float> effectsGain = default)
    {
        while (commands.TryRead(out var c)) Apply(c);
        int frames = output.Length / channels;
        for (int done = 0; done < frames; done += Chunk)
        {
            int n = Math.Min(Chunk, frames - done);
            var fx = effects.AsSpan(0, n);
            var tune = music.AsSpan(0, n);
            fx.Clear();
            tune.Clear();
            bool jingle = false;
            for (int v = 0; v < voices.Length; v++)
            {
                if (voices[v].Clip is not { } clip) continue;
                jingle |= clip.Kind == ClipKind.Jingle && voices[v].Sounding;
                Mix(ref voices[v], clip.Kind == ClipKind.Music ? tune : fx);
            }
            Duck(tune, jingle);
            if (done < dry.Length)
            {
                var d = dry.Slice(done, Math.Min(n, dry.Length - done));
                for (int i = 0; i < d.Length; i++) d[i] = fx[i] + tune[i];
            }
            var eg = effectsGains.AsSpan(0, n);
            effectsLimiter.Process(fx, eg);
            Copy(eg, effectsGain, done);
            for (int i = 0; i < n; i++) fx[i] += tune[i];
            var g = gains.AsSpan(0, n);
            limiter.Process(fx, g);
            Copy(g, gain, done);
            var o = output.Slice(done * channels, n * channels);
            for (int i = 0; i < n; i++)
                for (int ch = 0; ch < channels; ch++) o[i * channels + ch] = fx[i];
        }
    }

    /// <summary>Takes the music down while a jingle sounds and brings it back after.</summary>
    private void Duck(Span<float> tune, bool jingle)
    {
        if (!jingle && duck == 1) return;
        for (int i = 0; i < tune.Length; i++)
        {
            duck = jingle ? MathF.Max(duckFloor, duck * duckDown) : MathF.Min(1, duck * duckUp);
            tune[i] *= duck;
        }
    }

    private static void Copy(ReadOnlySpan<float> from, Span<float> to, int at)
    {
        if (at < to.Length) from[..Math.Min(from.Length, to.Length - at)].CopyTo(to[at..]);
    }

    private void Apply(in MixCommand c)
    {
        if (c.Op == MixOp.Start)
        {
            if (c.Clip is not null) Start(c);
            return;
        }
        int k = Find(c.Id);
        if (k < 0) return;
        ref var v = ref voices[k];
        switch (c.Op)
        {
            case MixOp.Gain:
                v.Level = c.Gain;
                // A voice on its way out keeps going out; the new level is for when it comes back.
                if (v.After == End.None && !v.Paused) v.Glide(c.Gain, c.Ramp, End.None);
                break;
            case MixOp.Pause:
                if (!v.Paused && v.After != End.Pause) v.Glide(0, c.Ramp, End.Pause);
                break;
            case MixOp.Resume:
                if (v.Paused)
                {
                    v.Paused = false;
                    v.Gain = 0;
                }
                if (v.After != End.Free) v.Glide(v.Level, c.Ramp, End.None);
                break;
            case MixOp.Stop:
                // A paused voice is silent already, and would never finish a fade.
                if (v.Paused) v = default;
                else if (c.Finish && !v.Loop && v.Left <= finishFrames) v.Id = 0; // plays out, answering to no one
                else v.Glide(0, c.Ramp, End.Free);
                break;
        }
    }

    private void Start(in MixCommand c)
    {
        var clip = c.Clip!;
        int free = -1, same = 0, oldestSame = -1, oldestShot = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip is null)
            {
                if (free < 0) free = i;
                continue;
            }
            if (v.Clip == clip && v.After != End.Free)
            {
                same++;
                if (oldestSame < 0 || v.Order < voices[oldestSame].Order) oldestSame = i;
            }
            if (!v.Loop && (oldestShot < 0 || v.Order < voices[oldestShot].Order)) oldestShot = i;
        }
        // Too many of one clip: the oldest fades out quickly and the new one takes its place.
        if (same >= MixRules.CopiesSounding) voices[oldestSame].Glide(0, cutFrames, End.Free);
        if (free < 0)
        {
            // No voice left at all: the oldest one-shot is cut. The music is never taken.
            if (oldestShot < 0) return;
            free = oldestShot;
        }
        voices[free] = new Voice
        {
            Id = c.Id,
            Clip = clip,
            Position = Math.Clamp(c.Position, 0, clip.Samples.Length),
            Rate = c.Rate > 0 ? c.Rate : 1,
            Delay = Math.Max(0, c.Delay),
            Loop = c.Loop,
            Level = c.Gain,
            Gain = c.Ramp > 0 ? 0 : c.Gain,
            Order = ++started,
        };
        voices[free].Glide(c.Gain, c.Ramp, End.None);
    }

    private int Find(long id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Id == id && voices[i].Clip is not null) return i;
        return -1;
    }

    private static void Mix(ref Voice v, Span<float> into)
    {
        if (v.Paused) return;
        var s = v.Clip!.Samples;
        int length = s.Length;
        int i = 0;
        if (v.Delay > 0)
        {
            int wait = Math.Min(v.Delay, into.Length);
            v.Delay -= wait;
            i = wait;
        }
        for (; i < into.Length; i++)
        {
            if (v.Position >= length)
            {
                if (!v.Loop || length == 0)
                {
                    v = default;
                    return;
                }
                v.Position -= length;
            }
            int p = (int)v.Position;
            float f = (float)(v.Position - p);
            float a = s[p];
            float b = p + 1 < length ? s[p + 1] : v.Loop ? s[0] : 0;
            into[i] += v.Gain * (a + (b - a) * f) * SampleScale;
            v.Position += v.Rate;
            if (v.Ramp > 0 && v.Step())
            {
                if (v.Clip is null) return; // faded out and freed
                if (v.Paused) return;
            }
        }
    }

    private enum End : byte { None, Pause, Free }

    private struct Voice
    {
        public long Id;
        public MixClip? Clip;
        public double Position;
        public float Rate;
        public int Delay;
        public bool Loop, Paused;
        /// <summary>The gain now, the one it glides to, and the one it returns to after a pause.</summary>
        public float Gain, Target, Level;
        public float Increment;
        public int Ramp;
        public End After;
        public long Order;

        /// <summary>Playing or about to, not paused or on its way out.</summary>
        public readonly bool Sounding => Clip is not null && !Paused && After != End.Free;

        /// <summary>Frames still to play at the voice's rate.</summary>
        public readonly double Left => Clip is null ? 0 : (Clip.Samples.Length - Position) / Rate;

        /// <summary>Glides to <paramref name="target"/> over <paramref name="frames"/>, then pauses or frees the voice if asked.</summary>
        public void Glide(float target, int frames, End after)
        {
            Target = target;
            After = after;
            if (frames <= 0)
            {
                Gain = target;
                Ramp = 0;
                Arrive();
                return;
            }
            Ramp = frames;
            Increment = (target - Gain) / frames;
        }

        /// <summary>One frame of the glide; true when it arrived.</summary>
        public bool Step()
        {
            Gain += Increment;
            if (--Ramp > 0) return false;
            Gain = Target;
            Arrive();
            return true;
        }

        private void Arrive()
        {
            if (After == End.Pause) Paused = true;
            else if (After == End.Free) this = default;
            After = End.None;
        }
    }

    /// <summary>A single-producer, single-consumer queue of commands: the main loop writes, the device's thread reads.</summary>
    private sealed class CommandRing(int capacity)
    {
        private readonly MixCommand[] items = new MixCommand[capacity];
        private long head, tail;

        public bool TryWrite(in MixCommand c)
        {
            long t = tail;
            if (t - Volatile.Read(ref head) >= items.Length) return false;
            items[t % items.Length] = c;
            Volatile.Write(ref tail, t + 1);
            return true;
        }

        public bool TryRead(out MixCommand c)
        {
            long h = head;
            if (h == Volatile.Read(ref tail))
            {
                c = default;
                return false;
            }
            c = items[h % items.Length];
            // Let go of the clip, so a queue slot never keeps old samples alive.
            items[h % items.Length] = default;
            Volatile.Write(ref head, h + 1);
            return true;
        }
    }
}
