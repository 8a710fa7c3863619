using System.Runtime.CompilerServices;
using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Art;

// The mask pictures of the scene transitions: opaque greys the shader covers in order, darkest first.
internal static partial class Pictures
{
    /// <summary>Size of a mask in pixels: the canvas's 9 : 16, stretched over it; the edge between covered and not is soft, so this is plenty.</summary>
    public const int MaskWidth = 180, MaskHeight = 320;

    /// <summary>How many times the spiral's edge winds from the middle out to the corners.</summary>
    private const float SpiralTurns = 1f;

    /// <summary>Lattice cells of the noise mask across the canvas's width: blotches a few cells of the board wide.</summary>
    private const float NoiseCells = 5f;

    /// <summary>Levels a mask's greys are spread over: one per grey the picture can hold.</summary>
    private const int MaskLevels = 256;

    /// <summary>Every mask the library paints: name, painter, extent and tiling, like <see cref="All"/>.</summary>
    public static readonly (string Name, Func<Painter> Paint, float Extent, bool Tiles)[] Masks =
    [
        (ArtNames.MaskRadial, RadialMask, 1f, false),
        (ArtNames.MaskDiagonal, DiagonalMask, 1f, false),
        (ArtNames.MaskSpiral, SpiralMask, 1f, false),
        (ArtNames.MaskNoise, NoiseMask, 1f, false),
    ];

    /// <summary>Lists every mask under the game's resource folder, so the game can pick one by name.</summary>
    public static void ListMasks(EmbeddedResources resources)
    {
        foreach (var mask in Masks) resources.AddPicture(mask.Name);
    }

    /// <summary>An iris: the corners are covered first and the middle last, so an opening uncovers from the middle out.</summary>
    public static Painter RadialMask() => Mask((u, v) =>
    {
        float dx = u - 0.5f, dy = (v - 0.5f) * MaskHeight / MaskWidth;
        float far = 0.5f * MathF.Sqrt(1 + MaskHeight * MaskHeight / (float)(MaskWidth * MaskWidth));
        return 1 - MathF.Sqrt(dx * dx + dy * dy) / far;
    });

    /// <summary>A wipe at 45 degrees on screen from the top-left corner to the bottom-right one.</summary>
    public static Painter DiagonalMask() => Mask((u, v) => (u * MaskWidth + v * MaskHeight) / (MaskWidth + MaskHeight));

    /// <summary>A clock hand sweeping from twelve o'clock, its edge bent into a spiral that winds outwards.</summary>
    public static Painter SpiralMask() => Mask((u, v) =>
    {
        float dx = u - 0.5f, dy = (v - 0.5f) * MaskHeight / MaskWidth;
        float far = 0.5f * MathF.Sqrt(1 + MaskHeight * MaskHeight / (float)(MaskWidth * MaskWidth));
        float r = MathF.Min(1, MathF.Sqrt(dx * dx + dy * dy) / far);
        // Clockwise on screen (y down) from straight up.
        float turn = MathF.Atan2(dx, -dy) / (2 * MathF.PI);
        if (turn < 0) turn += 1;
        return (turn + SpiralTurns * r) / (1 + SpiralTurns);
    });

    /// <summary>Blotches of fractal noise.</summary>
    public static Painter NoiseMask() => Mask(NoiseAt);

    private static float NoiseAt(float u, float v) => Noise.Fractal(u * NoiseCells, v * NoiseCells * MaskHeight / MaskWidth, 61);

    /// <summary>
    /// A mask from a function of the position on the canvas (0 to 1 across, 0 to 1 down) whose
    /// order decides the covering. The greys are the ranks of its values, so they spread evenly
    /// from black to white and each step of the transition covers an equal share of the picture
    /// (a circle's area, say, would otherwise grow with the square of its radius).
    /// </summary>
    private static Painter Mask(Func<float, float, float> order)
    {
        var p = new Painter(MaskWidth, MaskHeight);
        var sample = new float[MaskWidth * MaskHeight];
        for (int y = 0, i = 0; y < MaskHeight; y++)
            for (int x = 0; x < MaskWidth; x++, i++) sample[i] = order((x + 0.5f) / MaskWidth, (y + 0.5f) / MaskHeight);
        Array.Sort(sample);
        var levels = new float[MaskLevels + 1];
        for (int k = 0; k <= MaskLevels; k++) levels[k] = sample[(int)((long)k * (sample.Length - 1) / MaskLevels)];
        FillMask(p, (u, v) => Rank(levels, order(u, v)));
        return p;
    }

    /// <summary>Where a value falls among the levels, 0 to 1, in a straight line between two levels.</summary>
    private static float Rank(float[] levels, float value)
    {
        int hi = Array.BinarySearch(levels, value);
        if (hi >= 0)
        {
            // Equal levels (a flat stretch of the order): the middle of their run.
            int lo = hi;
            while (lo > 0 && levels[lo - 1] == value) lo--;
            while (hi < levels.Length - 1 && levels[hi + 1] == value) hi++;
            return (lo + hi) / 2f / (levels.Length - 1);
        }
        hi = ~hi;
        if (hi == 0) return 0;
        if (hi >= levels.Length) return 1;
        float low = levels[hi - 1], span = levels[hi] - low;
        float within = span > 0 ? (value - low) / span : 0;
        return (hi - 1 + within) / (levels.Length - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillMask(Painter p, Func<float, float, float> grey)
    {
        float halfWidth = p.Width / 2f / p.Scale, halfHeight = p.Height / 2f / p.Scale;
        p.Generate((x, y) =>
        {
            float g = Math.Clamp(grey((x + halfWidth) / (2 * halfWidth), (y + halfHeight) / (2 * halfHeight)), 0, 1);
            return new Rgba(g, g, g);
        });
    }
}
