using Tarnwick.Desktop.Audio;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Tests.Audio;

/// <summary>Clips started at one moment: <paramref name="Copies"/> of <paramref name="Clip"/>, all in one frame, <paramref name="At"/> seconds after the turn began.</summary>
internal readonly record struct AudioCue(float At, string Clip, int Copies = 1);

/// <summary>A moment of play over the in-game music: a turn's sounds as the game starts them.</summary>
internal sealed record AudioScene(string Name, params AudioCue[] Cues)
{
    /// <summary>Seconds from the first cue to the end of the last clip, and of its last copy, which starts late and may play slow.</summary>
    public float Length => Cues.Max(c => c.At + ClipCatalog.Find(c.Clip)!.Value.Length) + CopySpread;

    private const float CopySpread = 0.15f;
}

/// <summary>
/// Busy turns rendered through the offline mixer, started the way the game's sound player starts
/// them: the music on a looping source, every effect on a source of its own that is removed once
/// its clip's length has passed, all at the stored volumes.
/// </summary>
internal static class AudioScenes
{
    /// <summary>The music plays this long before the turn, so its fade-in is over.</summary>
    public const float Lead = 1f;

    public static readonly AudioScene EnemyMoves = new("eight enemy moves", new AudioCue(0, "enemyMove", 8));
    public static readonly AudioScene TwoShips = new("two ships explode", new AudioCue(0, "explode2", 2));
    // A ship hit by a ball sounds its own explosion and the board's at once; a ram only the board's.
    public static readonly AudioScene BusyTurn = new("busy enemy turn",
        new AudioCue(0, "playerMove"), new AudioCue(0.45f, "enemyMove", 8), new AudioCue(1f, "explode2", 2), new AudioCue(1f, "explode1", 2));
    public static readonly AudioScene Broadside = new("broadside", new AudioCue(0, "bomp", 2), new AudioCue(0.35f, "explode2", 2), new AudioCue(0.35f, "explode1", 2));
    public static readonly AudioScene Tetra = new("tetra cannon", new AudioCue(0, "bomp", 8), new AudioCue(0.35f, "explode2", 8), new AudioCue(0.35f, "explode1", 8));

    // Twenty enemies under way at once: three of them ram each other, three blue ships fire, two balls strike ships.
    public static readonly AudioScene BusyTurn20 = new("busy turn, 20 enemies",
        new AudioCue(0, "playerMove"), new AudioCue(0.45f, "enemyMove", 20), new AudioCue(1f, "explode1", 3), new AudioCue(1f, "bomp", 3),
        new AudioCue(1.35f, "explode2", 2), new AudioCue(1.35f, "explode1", 2));

    public static readonly AudioScene[] All = [EnemyMoves, TwoShips, BusyTurn, BusyTurn20, Broadside, Tetra];

    /// <summary>
    /// Renders the scene over <paramref name="music"/> at <paramref name="musicVolume"/>, from
    /// <see cref="Lead"/> seconds before its first cue to the end of its last clip.
    /// </summary>
    public static OfflineMix Render(SoundBank bank, AudioScene scene, float musicVolume, string music = "InGame") =>
        Render(new OfflineMix(bank), scene, musicVolume, music);

    /// <inheritdoc cref="Render(SoundBank, AudioScene, float, string)"/>
    public static OfflineMix Render(IReadOnlyDictionary<string, short[]> clips, AudioScene scene, float musicVolume, string music = "InGame") =>
        Render(new OfflineMix(clips), scene, musicVolume, music);

    private static OfflineMix Render(OfflineMix mix, AudioScene scene, float musicVolume, string music)
    {
        var world = new World(new WorldOptions { AudioOutput = mix.Output });
        foreach (var c in ClipCatalog.All) world.Audio.RegisterClip(c.Name, c.Length);
        var player = world.CreateObject("SoundManager");
        var musicSource = player.AddBehaviour<AudioSource>();
        musicSource.Clip = world.Audio.GetClip(music);
        musicSource.Loop = true;
        musicSource.Volume = musicVolume;
        musicSource.Play();

        int frames = (int)MathF.Ceiling((Lead + scene.Length) * 60);
        for (int f = 0; f < frames; f++)
        {
            foreach (var cue in scene.Cues)
                if (f == (int)MathF.Round((Lead + cue.At) * 60))
                    for (int k = 0; k < cue.Copies; k++) PlayEffect(world, player, cue.Clip, 1f);
            mix.Frame(world);
        }
        return mix;
    }

    /// <summary>As the sound player plays an effect: its own object and source, gone once the clip's length has passed.</summary>
    public static void PlayEffect(World world, GameObject player, string clip, float volume)
    {
        var c = world.Audio.GetClip(clip)!;
        var effect = world.CreateObject(clip + SoundManager.EffectSuffix, player);
        var source = effect.AddBehaviour<AudioSource>();
        source.Clip = c;
        source.Volume = volume;
        source.Play();
        world.Destroy(effect, c.Length, realTime: true);
    }

    /// <summary>The part of a recording from <paramref name="from"/> seconds on.</summary>
    public static ReadOnlySpan<float> From(ReadOnlySpan<float> samples, float from) => samples[Math.Min(samples.Length, (int)(from * SoundBank.SampleRate))..];

    /// <summary>A limiter's deepest cut in dB (0: it never acted).</summary>
    public static double DeepestCut(ReadOnlySpan<float> gain)
    {
        float min = 1;
        foreach (float g in gain) min = Math.Min(min, g);
        return Math.Max(0, -Loudness.Decibels(min));
    }

    /// <summary>Seconds the limiter cut by more than <paramref name="db"/>.</summary>
    public static double SecondsCutBy(ReadOnlySpan<float> gain, double db)
    {
        float threshold = (float)Math.Pow(10, -db / 20);
        int n = 0;
        foreach (float g in gain)
            if (g < threshold) n++;
        return n / (double)SoundBank.SampleRate;
    }
}
