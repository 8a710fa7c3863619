using System.Runtime.CompilerServices;
using Raylib_cs;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Drawing;

/// <summary>How a piece is posed from its animation: heading from the sailing animation's name, bob and sway, the escape whirl.</summary>
internal static class ShipPose
{
    /// <summary>Facing of a piece that has not sailed yet: Right, as every piece starts.</summary>
    public const int DefaultDirection = 2;

    /// <summary>Seconds of one bob of a ship riding the swell.</summary>
    private const float BobSeconds = 2.4f;

    /// <summary>The direction (0 Up .. 7 UpLeft, clockwise) a sailing animation faces, or -1 for any other name.</summary>
    public static int DirectionOf(string? animation)
    {
        if (animation is null) return -1;
        var sails = SpriteNames.Sail;
        for (int i = 0; i < sails.Length; i++)
            if (string.Equals(sails[i], animation, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Screen rotation (degrees clockwise, the picture faces up) of a direction.</summary>
    public static float ScreenDegrees(int direction) => direction * 45f;

    /// <summary>An angle difference brought into (-180, 180].</summary>
    public static float Wrap180(float degrees)
    {
        degrees %= 360;
        if (degrees > 180) degrees -= 360;
        if (degrees <= -180) degrees += 360;
        return degrees;
    }

    /// <summary>Turns from <paramref name="current"/> towards <paramref name="target"/> the short way round, most of the way in a tenth of a second.</summary>
    public static float TurnTowards(float current, float target, float dt)
    {
        float diff = Wrap180(target - current);
        float k = 1 - MathF.Exp(-dt * 22);
        float next = current + diff * k;
        return MathF.Abs(Wrap180(target - next)) < 0.05f ? target : next;
    }

    /// <summary>A fixed phase (radians) for an object, so ships do not bob in step. Uses the object's identity, never the game's random source.</summary>
    public static float PhaseOf(object obj)
    {
        uint h = unchecked((uint)RuntimeHelpers.GetHashCode(obj) * 2654435761u);
        return (h >> 8) / 16777216f * 2 * MathF.PI;
    }

    /// <summary>The riding pose at a time: scale factor, rocking in degrees and a vertical offset in cell fractions.</summary>
    public static (float Scale, float Rock, float Lift) Bob(float time, float phase)
    {
        float w = 2 * MathF.PI / BobSeconds;
        return (1 + 0.025f * MathF.Sin(w * time + phase),
                2.2f * MathF.Sin(w * 0.5f * time + phase * 1.7f),
                0.012f * MathF.Sin(w * time + phase + 1.2f));
    }

    /// <summary>How far a sinking piece's alpha falls (from 1) by the time it is under: the game fades it to 40 %.</summary>
    private const float SunkFade = 0.6f;

    /// <summary>A sinking piece's tint at an alpha: its colour pulled towards the sea's as it goes under, the alpha kept.</summary>
    public static Color UnderWater(Color tint, float alpha)
    {
        float depth = Math.Clamp((1 - alpha) / SunkFade, 0, 1);
        // The sea's colour, brightened: multiplied into the picture it leaves the ship's shapes readable.
        float r = 1 + (0.16f - 1) * depth, g = 1 + (0.62f - 1) * depth, b = 1 + (0.9f - 1) * depth;
        return new Color((byte)(tint.R * r), (byte)(tint.G * g), (byte)(tint.B * b), tint.A);
    }

    /// <summary>Seconds of one sway of the monster's arms.</summary>
    private const float SwaySeconds = 2.8f;

    /// <summary>
    /// The monster's arms at a time: the turn (degrees) of each set of arms against the body, and how
    /// far the first set reaches (about 1; the other set reaches as much less). The sets move out of
    /// step, so the arms seem to writhe rather than the whole beast turning.
    /// </summary>
    public static (float Even, float Odd, float Reach) Tentacles(float time, float phase)
    {
        float w = 2 * MathF.PI / SwaySeconds;
        return (5f * MathF.Sin(w * time + phase), -5f * MathF.Sin(w * 0.83f * time + phase + 2.1f), 1 + 0.025f * MathF.Sin(w * 1.3f * time + phase * 2));
    }

    /// <summary>
    /// The escape's pose at a phase 0..1: the ship's scale, its extra spin in degrees and the size
    /// of the whirlpool under it (0..1). Outwards it spins and shrinks into the whirl; inwards it
    /// grows and spins back out of one.
    /// </summary>
    public static (float Scale, float Spin, float Whirl) Escape(bool outwards, float phase)
    {
        float p = Math.Clamp(phase, 0, 1);
        if (outwards)
            return (1 - p * p * (3 - 2 * p), 540 * p * p, Smooth(0, 0.3f, p));
        float q = 1 - p;
        return (p * p * (3 - 2 * p), -540 * q * q, 1 - Smooth(0.65f, 1, p));
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>
/// Each piece's last sailing heading and the angle it is drawn at, so a ship keeps its facing
/// through animations that have none (the escape) and turns smoothly to a new one.
/// </summary>
internal sealed class HeadingMemory
{
    private struct Heading
    {
        public int Direction;
        public float Degrees;
    }

    private readonly Dictionary<object, Heading> headings = new(ReferenceEqualityComparer.Instance);

    public int Count => headings.Count;

    /// <summary>
    /// The drawn angle (degrees clockwise from up) of a piece now playing <paramref name="animation"/>,
    /// after <paramref name="dt"/> seconds of turning. Unknown names keep the last heading; a piece
    /// seen for the first time faces Right unless its animation says otherwise, without turning.
    /// </summary>
    public float Update(object piece, string? animation, float dt) => Update(piece, ShipPose.DirectionOf(animation), dt);

    /// <summary>The same for a piece that says which way it faces (-1: keep the last heading).</summary>
    public float Update(object piece, int direction, float dt)
    {
        ref var h = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(headings, piece, out bool existed);
        if (!existed)
        {
            h.Direction = direction >= 0 ? direction : ShipPose.DefaultDirection;
            h.Degrees = ShipPose.ScreenDegrees(h.Direction);
            return h.Degrees;
        }
        if (direction >= 0) h.Direction = direction;
        h.Degrees = ShipPose.TurnTowards(h.Degrees, ShipPose.ScreenDegrees(h.Direction), dt);
        return h.Degrees;
    }

    /// <summary>The direction last remembered for a piece, or -1.</summary>
    public int DirectionOf(object piece) => headings.TryGetValue(piece, out var h) ? h.Direction : -1;

    /// <summary>Forgets the pieces for which <paramref name="gone"/> holds.</summary>
    public void Forget(Func<object, bool> gone)
    {
        // The pairs, not the Keys view: that view is an object made on its first use.
        foreach (var (key, _) in headings)
            if (gone(key)) headings.Remove(key);
    }
}
