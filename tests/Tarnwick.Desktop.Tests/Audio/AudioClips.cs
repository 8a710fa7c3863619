using Tarnwick.Desktop.Audio;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Tests.Audio;

/// <summary>One rendering of every clip, shared by the audio tests: making them all takes a few seconds.</summary>
internal static class AudioClips
{
    private static readonly Lazy<Dictionary<string, float[]>> rendered = new(() =>
        ClipCatalog.All.AsParallel().Select(c => (c.Name, Samples: SoundBank.Render(c))).ToDictionary(c => c.Name, c => c.Samples));

    private static readonly Lazy<Dictionary<string, short[]>> pcm = new(() =>
        Rendered.ToDictionary(c => c.Key, c => SoundBank.ToPcm16(c.Value)));

    /// <summary>Every clip as the synthesiser makes it, in floats.</summary>
    public static IReadOnlyDictionary<string, float[]> Rendered => rendered.Value;

    /// <summary>Every clip as the bank keeps it (16-bit), for the offline mixer.</summary>
    public static IReadOnlyDictionary<string, short[]> Pcm => pcm.Value;
}
