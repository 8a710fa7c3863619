using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The mix as designed, in one place: how loud each kind of clip is made, how copies of one clip
/// started in the same frame are spread so they do not add up sample for sample, and how the
/// music comes and goes. The synthesiser, the live output and the offline mixer all read these.
/// </summary>
internal static class MixRules
{
    /// <summary>Integrated loudness of an effect at effect volume 1 (LUFS).</summary>
    public const double EffectLoudness = -17;

    /// <summary>Jingles stand in for the music for a moment, a little under the effects.</summary>
    public const double JingleLoudness = -18;

    /// <summary>
    /// A music loop at source volume 1. The game plays it at 0.5 for "on" (and on a first start),
    /// which puts the music 6 dB lower, <see cref="MusicMargin"/> under the effects, where a casual
    /// game keeps it.
    /// </summary>
    public const double MusicLoudness = -21;

    /// <summary>The music volume of "on", which a first start plays too.</summary>
    public const float MusicOnVolume = SoundManager.MusicOnVolume;

    /// <summary>How far the music at <see cref="MusicOnVolume"/> sits under the effects (LU).</summary>
    public static double MusicMargin => EffectLoudness - (MusicLoudness + Loudness.Decibels(MusicOnVolume));

    /// <summary>No clip's true peak passes this (dBTP), so no clip alone reaches the limiter.</summary>
    public const double ClipTruePeak = -1.5;

    /// <summary>
    /// An effect's true peak stays this far above its loudness at most (dB): effects are the
    /// sounds that pile up, and the ones the limiter would otherwise answer for.
    /// </summary>
    public const double EffectPeakToLoudness = 12;

    /// <summary>The true peak a clip is held under (dBTP).</summary>
    public static double TruePeakCeiling(ClipInfo clip) =>
        clip.Kind == ClipKind.Effect ? Math.Min(ClipTruePeak, Target(clip) + EffectPeakToLoudness) : ClipTruePeak;

    /// <summary>
    /// Clips that sit off their kind's level: the click is a tick, not an event; the moves come
    /// every turn, eight at once, and must not tire. A ship hit sounds the ship's explosion and
    /// the board's together, so each of the two sits under the level the pair makes.
    /// </summary>
    private static double Trim(string name) => name switch
    {
        ClipNames.Click => -5,
        ClipNames.PlayerMove => -3,
        ClipNames.EnemyMove => -5,
        ClipNames.EscapeOut or ClipNames.EscapeIn => -2,
        ClipNames.BonusDig => -2,
        ClipNames.Explode1 => -1.5,
        ClipNames.Explode2 => -0.5,
        _ => 0,
    };

    /// <summary>The loudness a clip is made at (LUFS, at volume 1).</summary>
    public static double Target(ClipInfo clip) => clip.Kind switch
    {
        ClipKind.Music => MusicLoudness,
        ClipKind.Jingle => JingleLoudness,
        _ => EffectLoudness,
    } + Trim(clip.Name);

    /// <summary>
    /// The effects (and jingles) are summed on a bus of their own, limited to this before the music
    /// joins them: the biggest moments of play (two ship hits over eight enemy moves) are held
    /// there, so the final limiter seldom acts and the music is never pulled down with them.
    /// About -2 dB of full scale, leaving the music at its stored volume room under the final ceiling.
    /// </summary>
    public const float EffectsCeiling = 0.79f;

    /// <summary>
    /// Copies of one clip started in the same frame (eight enemies moving, a broadside's balls
    /// landing) beyond this many are not started: the ones that are already make the crowd.
    /// </summary>
    public const int CopiesPerFrame = 4;

    // Each copy of a frame starts a little later and a little off pitch from the one before, so
    // the copies no longer add up sample for sample (eight in step are 18 dB up) but about as
    // power; the gain of 1/sqrt(copies) then keeps the crowd about as loud as a single one. The
    // steps are uneven and span some 80 ms: a ragged broadside, a fleet getting under way, not a
    // flam. The first copy is the clip itself.
    private static readonly float[] copyDelaySeconds = [0f, 0.029f, 0.053f, 0.083f];
    private static readonly float[] copyRates = [1f, 0.979f, 1.019f, 0.99f];

    /// <summary>Frames copy <paramref name="k"/> of a frame waits before it starts.</summary>
    public static int CopyDelay(int k) => Buffers.Frames(copyDelaySeconds[k % copyDelaySeconds.Length]);

    /// <summary>The playback rate of copy <paramref name="k"/> (1 is the clip's own pitch).</summary>
    public static float CopyRate(int k) => copyRates[k % copyRates.Length];

    /// <summary>The gain of each of <paramref name="copies"/> copies started together.</summary>
    public static float CopyGain(int copies) => copies <= 1 ? 1f : 1f / MathF.Sqrt(copies);

    /// <summary>Copies of one clip sounding at once; one more takes the place of the oldest, which fades out.</summary>
    public const int CopiesSounding = 8;

    /// <summary>A one-shot asked to stop this close to its end plays out (a late or slowed copy ends a moment after the game's clock).</summary>
    public const float FinishSeconds = 0.15f;

    /// <summary>Fade of a one-shot stopped early, or of the oldest copy giving way to a new one: just long enough not to click.</summary>
    public const float CutSeconds = 0.008f;

    /// <summary>Fade-in of the music at every start, resume and switch.</summary>
    public const float MusicFadeInSeconds = 0.35f;

    /// <summary>Fade-out of the music when it stops or another track takes over (the two cross).</summary>
    public const float MusicFadeOutSeconds = 0.6f;

    /// <summary>Fade-out of the music when the game pauses it (at game over, under the jingle).</summary>
    public const float MusicPauseSeconds = 0.4f;

    /// <summary>
    /// How far the music goes down while a jingle plays (dB). The jingles are in keys of their own
    /// (the level-complete fanfare in D major over the in-game jig in A minor): this deep the track
    /// is gone under them as if paused, yet keeps its place and comes back without a restart.
    /// </summary>
    public const float JingleDuckDecibels = 20;

    /// <summary>The music goes down this fast when a jingle starts: out of the way of its first chord, without a click.</summary>
    public const float JingleDuckAttackSeconds = 0.12f;

    /// <summary>The music comes back up over this once the last jingle has ended.</summary>
    public const float JingleDuckReleaseSeconds = 1f;

    /// <summary>A change of volume (a switch, the mute) glides this long, so it does not click.</summary>
    public const float VolumeGlideSeconds = 0.05f;

    /// <summary>An effect made after it was asked for still starts when it is at most this late.</summary>
    public const float LateStartSeconds = 0.25f;
}
