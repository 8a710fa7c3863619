/*
 * Paints a kraken, a broken ship, that ship's flames and a whirlpool in code. The public methods
 * each make a new Painter of ShipPixels a side, draw on it and return it, and the All table lists
 * them with the scale they are shown at. Later fills cover earlier ones, so statement order is
 * stacking order: shadows and dark edges first, highlights last. The origin is the middle and y
 * grows downwards, so a negative y is nearer the top. Wreck and WreckFire share one coordinate
 * layout, so moving a hull half means moving its flames too.
 */
using System.Numerics;

namespace Tarnwick.Desktop.Art;

// The sea monster, the burning wreck and the whirlpool.
internal static partial class Pictures
{
    /// <summary>A green kraken seen from above, eyes to the front (up), tentacles spread round it.</summary>
    public static Painter Monster()
    {
        var p = new Painter(ShipPixels, ShipPixels);
        p.Fill(new Circle(0, 0.05f, 0.8f), Rgba.Bytes(0, 30, 30, 0.3f), feather: 0.3f);
        p.Fill(new Outline<Circle>(new Circle(0, 0.08f, 0.56f), 0.03f), Rgba.Bytes(255, 255, 255, 0.35f), feather: 0.06f);

        var skin = Rgba.Bytes(72, 156, 88);
        var edge = Rgba.Bytes(24, 70, 40);
        var arms = new List<Vector2[]>(8);
        for (int i = 0; i < 8; i++)
        {
            // The arms start at -205 to 26 degrees, where -90 is up. That leaves a gap of 129
            // degrees at the bottom for the mantle.
            float a0 = (-205 + i * 33) * MathF.PI / 180;
            float curl = (i % 2 == 0 ? 1 : -1) * (1.6f + 0.5f * Noise.Hash(i, 8, 3));
            var pts = new Vector2[12];
            for (int k = 0; k < pts.Length; k++)
            {
                float t = k / (float)(pts.Length - 1);
                // Squaring t lets an arm leave the body almost straight and bend more and more
                // towards its tip.
                float a = a0 + curl * t * t;
                float r = 0.2f + 0.66f * t;
                pts[k] = new Vector2(MathF.Cos(a) * r, 0.02f + MathF.Sin(a) * r);
            }
            arms.Add(pts);
        }
        // The dark edges of the whole set go down before any skin; drawn arm by arm, an edge would
        // cut across the skin of an arm already painted.
        foreach (var pts in arms) Tentacle(p, pts, 0.1f, 0.018f, edge, 0.022f);
        foreach (var pts in arms) Tentacle(p, pts, 0.1f, 0.018f, skin, 0);
        foreach (var pts in arms)
            for (int k = 2; k < pts.Length - 1; k += 2)
            {
                var d = Vector2.Normalize(pts[k + 1] - pts[k - 1]);
                // Repeats the taper Tentacle uses, so suckers shrink with the arm: at k = 2 the
                // radius is about 0.085. The circle reaches 0.45 + 0.32 = 0.77 of that radius from
                // the centre line, which keeps it on the arm.
                float w = 0.1f + (0.018f - 0.1f) * k / (pts.Length - 1);
                p.Fill(new Circle(pts[k].X - d.Y * w * 0.45f, pts[k].Y + d.X * w * 0.45f, w * 0.32f), Rgba.Bytes(236, 214, 170));
            }

        // Mantle and then head are painted after the arms, so that they hide the arms' blunt
        // starting ends.
        var mantle = new Ellipse(0, 0.3f, 0.3f, 0.46f);
        p.Fill(new Grown<Ellipse>(mantle, 0.025f), edge);
        p.Fill(mantle, new Radial(-0.08f, 0.15f, 0.55f, Rgba.Bytes(120, 200, 112), Rgba.Bytes(46, 120, 64)));
        foreach (var (x, y, r) in new[] { (-0.12f, 0.38f, 0.05f), (0.1f, 0.5f, 0.04f), (0.14f, 0.25f, 0.035f), (-0.05f, 0.6f, 0.03f), (-0.16f, 0.18f, 0.03f) })
            p.Fill(new Circle(x, y, r), Rgba.Bytes(40, 100, 54, 0.8f));
        var head = new Ellipse(0, -0.06f, 0.3f, 0.25f);
        p.Fill(new Grown<Ellipse>(head, 0.025f), edge);
        p.Fill(head, new Radial(-0.06f, -0.12f, 0.4f, Rgba.Bytes(130, 206, 118), Rgba.Bytes(62, 140, 76)));
        foreach (int side in new[] { -1, 1 })
        {
            float ex = side * 0.15f, ey = -0.12f;
            p.Fill(new Circle(ex, ey, 0.1f), edge);
            p.Fill(new Circle(ex, ey, 0.085f), new Radial(ex - 0.02f, ey - 0.02f, 0.1f, Rgba.Bytes(255, 240, 120), Rgba.Bytes(230, 160, 30)));
            p.Fill(new Ellipse(ex, ey, 0.022f, 0.065f), Rgba.Bytes(16, 16, 10));
            p.Fill(new Circle(ex - 0.03f, ey - 0.035f, 0.018f), Rgba.White);
        }
        return p;
    }

    /// <summary>
    /// Joins the points with capsules whose radius falls evenly from r0 to r1. A segment ends at
    /// the radius the next one starts with, so the joints show no step. With 12 points from 0.1 to
    /// 0.018, the first runs from 0.1 to about 0.093. Fewer than two points draw nothing.
    /// </summary>
    private static void Tentacle(Painter p, Vector2[] pts, float r0, float r1, Rgba c, float grow)
    {
        for (int k = 0; k + 1 < pts.Length; k++)
        {
            float t0 = k / (float)(pts.Length - 1), t1 = (k + 1) / (float)(pts.Length - 1);
            p.Fill(new Capsule(pts[k].X, pts[k].Y, pts[k + 1].X, pts[k + 1].Y, r0 + (r1 - r0) * t0 + grow, r0 + (r1 - r0) * t1 + grow), c);
        }
    }

    /// <summary>A ship broken in two, charred, with planks adrift. Its flames are a picture of their own so they can flicker.</summary>
    public static Painter Wreck()
    {
        var p = new Painter(ShipPixels, ShipPixels);
        p.Fill(new Circle(0, 0, 0.85f), Rgba.Bytes(10, 10, 12, 0.3f), feather: 0.35f);
        (float X, float Y, float Deg)[] planks = [(-0.62f, 0.35f, 30), (0.58f, -0.42f, -50), (0.66f, 0.3f, 80), (-0.5f, -0.55f, 15), (0.1f, 0.7f, -10), (-0.7f, -0.1f, 100)];
        foreach (var (x, y, deg) in planks)
        {
            p.Fill(new Box(x, y, 0.13f, 0.035f, 0.01f, deg), Rgba.Bytes(70, 46, 28));
            p.Fill(new Box(x, y, 0.11f, 0.022f, 0.01f, deg), Rgba.Bytes(120, 82, 50));
        }
        // The bow takes 0 to 0.5 of the length and the stern 0.56 to 1. The missing strip and the
        // opposite turns open the break.
        var bow = Broken(0.38f, 0f, 0.5f, -26, -0.12f, -0.12f, 1);
        var stern = Broken(0.38f, 0.56f, 1f, 22, 0.12f, 0.06f, 2);
        foreach (var half in new[] { bow, stern })
        {
            p.Fill(new Grown<Polygon>(half, 0.04f), Rgba.Bytes(255, 255, 255, 0.3f), feather: 0.05f);
            p.Fill(half, Rgba.Bytes(52, 34, 24));
            var inner = new Grown<Polygon>(half, -0.05f);
            p.Fill(inner, new FuncPaint((x, y) => Planks(x * 0.9f + y * 0.4f, y, Rgba.Bytes(110, 76, 48))));
            p.Shade(inner, (x, y) => 0.35f + 0.75f * Noise.Fractal(x * 4 + 1, y * 4, 31));
        }
        p.Fill(new Capsule(-0.48f, 0.42f, 0.34f, -0.2f, 0.04f, 0.03f), Rgba.Bytes(60, 40, 24));
        p.Fill(new Capsule(-0.46f, 0.4f, 0.32f, -0.2f, 0.018f), Rgba.Bytes(110, 74, 44));
        var rag = new PathBuilder().To(-0.3f, 0.3f).Curve(-0.05f, 0.42f, 0.15f, -0.07f, 8).To(0.24f, 0.08f).To(0.1f, 0.2f).To(0.02f, 0.32f).To(-0.18f, 0.45f).Build();
        p.Fill(rag, Rgba.Bytes(150, 140, 120, 0.85f));
        p.Shade(rag, (x, y) => 0.6f + 0.5f * Noise.Value(x * 9, y * 9, 4));
        foreach (var (x, y) in new[] { (-0.2f, -0.3f), (0.2f, 0.25f), (0.02f, 0.05f), (-0.3f, -0.05f) })
            p.Fill(new Circle(x, y, 0.025f), Rgba.Bytes(255, 150, 40));
        return p;
    }

    /// <summary>Half a hull (<paramref name="t0"/> to <paramref name="t1"/> of its length) with a splintered break, turned and moved.</summary>
    private static Polygon Broken(float beam, float t0, float t1, float degrees, float dx, float dy, int seed)
    {
        // The outline is one ring: down the right side from t0 to t1, then up the left side, 15
        // points each.
        var pts = new List<Vector2>(48);
        const int steps = 14;
        for (int i = 0; i <= steps; i++)
        {
            float t = t0 + (t1 - t0) * i / steps;
            pts.Add(new Vector2(HalfBeam(beam, 0.7f, t), Bow + (Stern - Bow) * t));
        }
        for (int i = steps; i >= 0; i--)
        {
            float t = t0 + (t1 - t0) * i / steps;
            pts.Add(new Vector2(-HalfBeam(beam, 0.7f, t), Bow + (Stern - Bow) * t));
        }
        // Splinters across the broken end.
        float tb = t1 < 1 ? t1 : t0;
        float yb = Bow + (Stern - Bow) * tb, wb = HalfBeam(beam, 0.7f, tb);
        // Only one end is splintered: t1 if it is below 1, otherwise t0. The sign makes the long
        // splinters point out of the half, +y for the bow and -y for the stern.
        float sign = t1 < 1 ? 1 : -1;
        var splinters = new List<Vector2>(8);
        for (int i = 1; i < 7; i++)
        {
            float x = -wb + 2 * wb * i / 7;
            splinters.Add(new Vector2(x, yb + sign * (i % 2 == 0 ? 0.1f : -0.02f) * (0.6f + Noise.Hash(i, seed, 6))));
        }
        // Splinters are built from left to right. The bow's break lies between the two sides,
        // where the ring runs right to left, so they go in reversed at index 15. The stern's break
        // is where the ring closes, left to right, so they are appended as they are. The wrong
        // order would make the outline cross itself.
        if (t1 < 1) pts.InsertRange(steps + 1, Reversed(splinters));
        else pts.AddRange(splinters);
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        var turned = new Vector2[pts.Count];
        for (int i = 0; i < pts.Count; i++)
            turned[i] = new Vector2(pts[i].X * c - pts[i].Y * s + dx, pts[i].X * s + pts[i].Y * c + dy);
        return new Polygon(turned);
    }

    /// <summary>
    /// Works on a copy, because List.Reverse would reorder the caller's list in place.
    /// </summary>
    private static List<Vector2> Reversed(List<Vector2> list)
    {
        var r = new List<Vector2>(list);
        r.Reverse();
        return r;
    }

    /// <summary>The wreck's flames: tongues of fire on both halves, drawn over the wreck with a flicker.</summary>
    public static Painter WreckFire()
    {
        var p = new Painter(ShipPixels, ShipPixels);
        (float X, float Y, float S)[] fires = [(-0.16f, -0.28f, 1f), (0.18f, 0.22f, 0.85f), (0.32f, -0.02f, 0.55f), (-0.3f, 0.02f, 0.5f)];
        // The glows are finished before the first flame, so none of them tints a neighbouring
        // fire.
        foreach (var (x, y, s) in fires)
            p.Fill(new Circle(x, y - 0.05f * s, 0.3f * s), Rgba.Bytes(255, 120, 30, 0.35f), feather: 0.25f * s);
        foreach (var (x, y, s) in fires)
        {
            Flame(p, x, y, 0.15f * s, 0.42f * s, Rgba.Bytes(230, 70, 20, 0.95f));
            Flame(p, x - 0.07f * s, y + 0.02f * s, 0.09f * s, 0.28f * s, Rgba.Bytes(240, 90, 20, 0.95f));
            Flame(p, x + 0.08f * s, y + 0.03f * s, 0.08f * s, 0.24f * s, Rgba.Bytes(240, 90, 20, 0.95f));
            Flame(p, x, y + 0.01f * s, 0.1f * s, 0.3f * s, Rgba.Bytes(255, 176, 40));
            Flame(p, x, y + 0.02f * s, 0.055f * s, 0.16f * s, Rgba.Bytes(255, 246, 190));
        }
        return p;
    }

    /// <summary>
    /// A capsule narrowing from r at the base to 0.08 r at the tip, which leans slightly right.
    /// Subtracting the height makes it point up.
    /// </summary>
    private static void Flame(Painter p, float x, float y, float r, float height, Rgba c) =>
        p.Fill(new Capsule(x, y, x + r * 0.15f, y - height, r, r * 0.08f), c);

    /// <summary>A whirlpool: dark water spiralling down, foam arms, a ring of surf. Drawn turning clockwise, which draws its arms inwards.</summary>
    public static Painter Whirlpool()
    {
        var p = new Painter(ShipPixels, ShipPixels);
        var sea = Rgba.From(Palette.Sea);
        var deep = Rgba.Bytes(4, 26, 48);
        var foam = Rgba.Bytes(214, 238, 246);
        p.Generate((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            if (r >= 1) return new Rgba(0, 0, 0, 0);
            float theta = MathF.Atan2(y, x);
            var c = Rgba.Lerp(deep, sea, SmoothStep(0.05f, 0.95f, r));
            // Three arms, as the cosine repeats three times a turn. The logarithm winds them into
            // a spiral, and 0.04 keeps it finite at the centre. The fifth power thins them: a
            // halfway 0.5 drops to about 0.03.
            float arms = MathF.Pow(0.5f + 0.5f * MathF.Cos(3 * theta - 7 * MathF.Log(r + 0.04f)), 5);
            float armFade = SmoothStep(0.06f, 0.3f, r) * (1 - SmoothStep(0.7f, 0.98f, r));
            float surf = MathF.Exp(-MathF.Pow((r - 0.8f) / 0.08f, 2)) * (0.55f + 0.45f * Noise.Value(theta * 5 + 20, r * 8, 3));
            float f = Math.Clamp(arms * armFade * 0.85f + surf * 0.7f, 0, 1);
            c = Rgba.Lerp(c, foam, f);
            // Water fades out from 0.55, but foam holds until 0.85, so the surf ring stays
            // visible. At r = 0.8 water alone gives about 0.38. Both terms reach 0 by r = 1, so
            // the cut-off there leaves no edge.
            float alpha = MathF.Max(1 - SmoothStep(0.55f, 0.98f, r), f * (1 - SmoothStep(0.85f, 1f, r)));
            return c.WithAlpha(alpha);
        });
        return p;
    }

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1, flat at both ends and clamped outside: a quarter of the way
    /// gives about 0.16, halfway 0.5. The two edges must differ, as their difference is the
    /// divisor.
    /// </summary>
    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
