/*
 * Paints the two island pictures in layers from back to front, so the order of the fills is part
 * of the picture: a later fill covers what lies beneath it. Both painters begin with shallow
 * water, lay down an irregular body of land, and add details that must leave the middle clear out
 * to FlatSandRadius. Blob and Jagged build the outlines from a seed alone, so a picture comes out
 * the same on each run. Coordinates are centred on the island with y pointing down.
 */
using System.Numerics;

namespace Tarnwick.Desktop.Art;

// The two island kinds: a round sandy one with a palm, and a rocky one around a sandy cove.
internal static partial class Pictures
{
    /// <summary>Radius (picture units, 1 = half a cell) of the flat sand at an island's middle: 0.3 clears a 12-pixel square on the canvas.</summary>
    public const float FlatSandRadius = 0.3f;

    private const int IslandPixels = 128;

    /// <summary>
    /// Shared by both islands, so their flat middles have the same colour.
    /// </summary>
    private static readonly Rgba Sand = Rgba.From(Palette.IslandSand);

    public static Painter SandyIsland()
    {
        var p = new Painter(IslandPixels, IslandPixels);
        Shallows(p, Rgba.Bytes(110, 215, 205, 0.5f));
        var beach = Blob(0, 0, 0.8f, 0.05f, 3);
        // Same seed and wobble as the beach, so the foam line follows the shore's waves at a
        // nearly even distance.
        p.Fill(new Outline<Polygon>(Blob(0, 0, 0.86f, 0.05f, 3), 0.035f), Rgba.Bytes(255, 255, 255, 0.55f), feather: 0.05f);
        p.Fill(beach, Rgba.Bytes(196, 164, 100));
        // Smaller than the beach but in phase with it, which leaves a darker wet band about 0.08
        // wide showing round the dry sand.
        var dry = Blob(0, 0, 0.72f, 0.05f, 3);
        p.Fill(dry, new FuncPaint(SandShade));
        p.Shade(dry, Speckle);

        // A starfish and shells along the shore, well away from the middle.
        Starfish(p, 0.42f, 0.44f, 0.11f, 20);
        p.Fill(new Ellipse(0.55f, 0.05f, 0.05f, 0.035f, 30), Rgba.Bytes(250, 235, 225));
        p.Fill(new Ellipse(0.1f, 0.6f, 0.045f, 0.03f, -20), Rgba.Bytes(245, 210, 200));
        p.Fill(new Circle(-0.5f, 0.42f, 0.03f), Rgba.Bytes(250, 240, 230));

        // The palm stands up and to the left; its leaves reach away from the middle.
        float px = -0.36f, py = -0.38f;
        p.Fill(new Ellipse(px - 0.2f, py + 0.06f, 0.3f, 0.2f, -30), Rgba.Bytes(90, 60, 20, 0.22f), feather: 0.1f);
        // The trunk's foot is about 0.40 from the middle; less its 0.05 radius it still stays
        // outside the 0.3 of flat sand.
        const float baseX = -0.27f, baseY = -0.29f;
        p.Fill(new Capsule(baseX, baseY, px, py, 0.05f, 0.045f), Rgba.Bytes(120, 84, 48));
        for (int i = 0; i < 3; i++)
        {
            float t = i / 3f, rx = baseX + (px - baseX) * t, ry = baseY + (py - baseY) * t;
            p.Fill(new Capsule(rx - 0.04f, ry, rx + 0.035f, ry - 0.03f, 0.01f), Rgba.Bytes(80, 54, 30));
        }
        // Degrees, 0 to the right and -90 up. Seen from the crown the middle lies at about 47,
        // inside the gap left between -15 and 160. Lengths pair with angles by index, so change
        // both arrays together.
        float[] angles = [-150, -105, -60, -15, 160, 205, 250];
        float[] lengths = [0.44f, 0.46f, 0.42f, 0.36f, 0.4f, 0.44f, 0.26f];
        for (int i = 0; i < angles.Length; i++) Leaf(p, px, py, angles[i], lengths[i]);
        // The nuts go on after the leaves to cover the point where they meet.
        p.Fill(new Circle(px + 0.03f, py + 0.04f, 0.05f), Rgba.Bytes(110, 70, 30));
        p.Fill(new Circle(px - 0.04f, py + 0.02f, 0.045f), Rgba.Bytes(95, 60, 25));
        p.Fill(new Circle(px, py - 0.03f, 0.045f), Rgba.Bytes(125, 82, 38));
        return p;
    }

    public static Painter RockyIsland()
    {
        var p = new Painter(IslandPixels, IslandPixels);
        Shallows(p, Rgba.Bytes(90, 180, 175, 0.45f));
        var rock = Jagged(0, 0, 0.84f, 13, 7);
        p.Fill(new Outline<Polygon>(rock, 0.04f), Rgba.Bytes(255, 255, 255, 0.5f), feather: 0.06f);
        p.Fill(rock, Rgba.Bytes(96, 94, 92));
        p.Shade(rock, (x, y) => 0.8f + 0.35f * Noise.Fractal(x * 5 + 3, y * 5, 21));

        // Boulders round the cove, lit from the upper left.
        (float X, float Y, float R)[] boulders =
        [
            (-0.5f, -0.35f, 0.28f), (0.05f, -0.6f, 0.24f), (0.52f, -0.36f, 0.26f), (0.62f, 0.18f, 0.22f),
            (0.32f, 0.58f, 0.24f), (-0.22f, 0.62f, 0.22f), (-0.62f, 0.2f, 0.24f), (-0.25f, -0.6f, 0.16f),
        ];
        foreach (var (x, y, r) in boulders)
        {
            p.Fill(new Circle(x + 0.04f, y + 0.05f, r), Rgba.Bytes(30, 30, 34, 0.5f), feather: 0.06f);
            // The seed comes from the position, so stones differ in shape, and moving one can
            // reshape it: (-0.5, -0.35) gives -53.
            var b = Jagged(x, y, r, 7, (int)(x * 100 + y * 10));
            // The highlight sits about 0.67r from the centre, so the far rim is about 1.67r away
            // and the 1.7r gradient spans the whole stone.
            p.Fill(b, new Radial(x - r * 0.45f, y - r * 0.5f, r * 1.7f, Rgba.Bytes(190, 186, 178), Rgba.Bytes(88, 86, 86)));
            p.Fill(new Outline<Polygon>(b, 0.012f), Rgba.Bytes(50, 48, 50, 0.8f));
        }
        // Moss on a few stones.
        p.Fill(Blob(-0.52f, -0.42f, 0.12f, 0.2f, 5), Rgba.Bytes(96, 150, 70, 0.9f));
        p.Fill(Blob(0.55f, -0.42f, 0.1f, 0.2f, 4), Rgba.Bytes(110, 160, 72, 0.9f));
        p.Fill(Blob(0.35f, 0.62f, 0.09f, 0.2f, 3), Rgba.Bytes(96, 150, 70, 0.9f));

        // Painted after the boulders because some reach under its edge. The wobble shrinks the
        // radius to 0.38 at the least, and with the 0.02 shift the edge stays at least 0.36 from
        // the middle, beyond the flat sand.
        var cove = Blob(0, 0.02f, 0.42f, 0.06f, 5);
        p.Fill(new Grown<Polygon>(cove, 0.035f), Rgba.Bytes(150, 128, 84));
        p.Fill(cove, new FuncPaint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // Plain sand up to 0.34, then a blend that ends at 0.46; at r = 0.4 it is halfway.
            return r < FlatSandRadius + 0.04f ? Sand : Rgba.Lerp(Sand, Rgba.Bytes(200, 172, 108), Math.Clamp((r - FlatSandRadius - 0.04f) / 0.12f, 0, 1));
        }));
        return p;
    }

    /// <summary>Turquoise shallow water fading out round an island.</summary>
    private static void Shallows(Painter p, Rgba c) => p.Fill(new Circle(0, 0, 0.9f), c, feather: 0.22f);

    /// <summary>Flat sand in the middle, a little darker towards the shore.</summary>
    private static Rgba SandShade(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        // Flat to 0.36 and darkest from 0.66, about where the dry sand's edge comes closest; r =
        // 0.51 gives an even mix.
        return r < FlatSandRadius + 0.06f ? Sand : Rgba.Lerp(Sand, Rgba.Bytes(206, 178, 112), Math.Clamp((r - FlatSandRadius - 0.06f) / 0.3f, 0, 1));
    }

    /// <summary>Grains in the sand, kept off the flat middle.</summary>
    private static float Speckle(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        // A factor of 1 leaves the colour as it is.
        if (r < FlatSandRadius + 0.08f) return 1;
        return 0.93f + 0.12f * Noise.Value(x * 40, y * 40, 7);
    }

    private static void Leaf(Painter p, float x, float y, float degrees, float length)
    {
        float a = degrees * MathF.PI / 180;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        // The ellipse is centred halfway along with half the length as its radius, so the leaf
        // runs from the crown exactly to its tip.
        float mx = x + dx * length * 0.5f, my = y + dy * length * 0.5f;
        p.Fill(new Ellipse(mx + 0.03f, my + 0.04f, length * 0.5f, 0.09f, degrees), Rgba.Bytes(30, 50, 10, 0.3f), feather: 0.04f);
        p.Fill(new Ellipse(mx, my, length * 0.5f, 0.085f, degrees), new Linear(x, y, Rgba.Bytes(50, 120, 40), x + dx * length, y + dy * length, Rgba.Bytes(110, 180, 60)));
        // The rib stops at 92% of the length and narrows, which keeps it within the pointed end.
        p.Fill(new Capsule(x, y, x + dx * length * 0.92f, y + dy * length * 0.92f, 0.012f, 0.004f), Rgba.Bytes(40, 90, 30));
    }

    private static void Starfish(Painter p, float x, float y, float r, float degrees)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (degrees + i * 36 - 90) * MathF.PI / 180;
            // Even points are arm tips and odd ones the notches between, 36 degrees apart; r =
            // 0.11 puts the notches at about 0.05.
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
        }
        var star = new Polygon(pts);
        p.Fill(star, Rgba.Bytes(240, 120, 60));
        p.Fill(new Outline<Polygon>(star, 0.008f), Rgba.Bytes(170, 70, 30));
    }

    /// <summary>A round shape with a gently wavy edge.</summary>
    private static Polygon Blob(float cx, float cy, float r, float wobble, int seed)
    {
        var pts = new Vector2[48];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * 2 * MathF.PI / pts.Length;
            // Whole-number frequencies make the edge meet itself without a step after a full turn.
            // The factor stays within 1 ± 1.6 × wobble, so 0.05 gives 0.92 to 1.08.
            float k = 1 + wobble * (MathF.Sin(3 * a + seed) + 0.6f * MathF.Sin(5 * a + 2 * seed));
            pts[i] = new Vector2(cx + MathF.Cos(a) * r * k, cy + MathF.Sin(a) * r * k);
        }
        return new Polygon(pts);
    }

    /// <summary>A stony outline: a few corners at uneven radii.</summary>
    private static Polygon Jagged(float cx, float cy, float r, int corners, int seed)
    {
        var pts = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            // The nudge is a fraction of the corner spacing, so corners keep their order round the
            // centre while the hash stays within 0 to 1.
            float a = (i + 0.3f * Noise.Hash(i, 1, seed)) * 2 * MathF.PI / corners;
            float k = 0.8f + 0.22f * Noise.Hash(i, 2, seed);
            pts[i] = new Vector2(cx + MathF.Cos(a) * r * k, cy + MathF.Sin(a) * r * k);
        }
        return new Polygon(pts);
    }
}
