using System.Runtime.InteropServices;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The game's sound rendered without a device: the same <see cref="MixOutput"/> and
/// <see cref="Mixer"/> as the live output, pulled frame by frame instead of by the sound card, so
/// the mix can be measured and listened to as a file. It records the mix as heard, the mix
/// before the limiters, and the gains of the final limiter and of the effects bus limiter.
/// </summary>
internal sealed class OfflineMix
{
    private readonly List<float> mix = [], dry = [], gain = [], effectsGain = [];
    private double owed;

    /// <param name="bank">A bank whose clips are all made (<see cref="SoundBank.Synthesise"/> without the background).</param>
    public OfflineMix(SoundBank bank, Log? log = null)
    {
        Log = log ?? new Log();
        Output = new MixOutput(bank, Log, Mixer);
        // Every clip the bank has made, shared rather than taken over, so one bank serves many mixes.
        foreach (var clip in Game.frontend.ClipCatalog.All)
            if (bank.TryGet(clip.Name, out var pcm)) Output.Take(clip.Name, pcm);
    }

    /// <summary>A mix of clips already made, by name (a bank's samples, say); the mixer only reads them.</summary>
    public OfflineMix(IReadOnlyDictionary<string, short[]> clips, Log? log = null)
    {
        Log = log ?? new Log();
        Output = new MixOutput(SoundBank.Deferred(), Log, Mixer);
        foreach (var (name, pcm) in clips) Output.Take(name, pcm);
    }

    public Log Log { get; }
    public Mixer Mixer { get; } = new();

    /// <summary>The output to give a world (<see cref="WorldOptions.AudioOutput"/>).</summary>
    public MixOutput Output { get; }

    /// <summary>The mix as the device would play it.</summary>
    public ReadOnlySpan<float> Mix => CollectionsMarshal.AsSpan(mix);

    /// <summary>The mix before the limiters.</summary>
    public ReadOnlySpan<float> Dry => CollectionsMarshal.AsSpan(dry);

    /// <summary>The final limiter's gain, frame by frame (1: untouched): what it takes off the music too.</summary>
    public ReadOnlySpan<float> Gain => CollectionsMarshal.AsSpan(gain);

    /// <summary>The effects bus limiter's gain, frame by frame: what it takes off the effects alone.</summary>
    public ReadOnlySpan<float> EffectsGain => CollectionsMarshal.AsSpan(effectsGain);

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => mix.Count / (double)SoundBank.SampleRate;

    /// <summary>One frame of the game: the world's tick, the output's end of frame, then the sound of the frame.</summary>
    public void Frame(World world, float delta = 1f / 60f)
    {
        world.Tick(delta);
        EndFrame(delta);
    }

    /// <summary>The output's end of frame (the host calls it after every tick), then <paramref name="delta"/> seconds of sound.</summary>
    public void EndFrame(float delta)
    {
        Output.Update();
        owed += delta * SoundBank.SampleRate;
        int frames = (int)owed;
        owed -= frames;
        if (frames == 0) return;
        int at = mix.Count;
        Grow(mix, frames);
        Grow(dry, frames);
        Grow(gain, frames);
        Grow(effectsGain, frames);
        Mixer.Render(Tail(mix, at), 1, Tail(dry, at), Tail(gain, at), Tail(effectsGain, at));
    }

    private static Span<float> Tail(List<float> list, int from) => CollectionsMarshal.AsSpan(list)[from..];

    private static void Grow(List<float> list, int frames) => CollectionsMarshal.SetCount(list, list.Count + frames);
}
