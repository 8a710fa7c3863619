/*
 * Paints the five ships as pictures: each public method describes its ship in a ShipLook, has Ship
 * paint it whole, then finishes the painter that comes back. Later fills lie over earlier ones, so
 * the order of calls is the order of height, from the shadow on the sea through hull, deck and
 * sails to mast tops and pennant. HalfBeam sets the width for both the hull's outline and the
 * cannons, and the sail marks rebuild SailShape from the same Mast, so these stay aligned when a
 * look's numbers change.
 */
using System.Numerics;

namespace Tarnwick.Desktop.Art;

// The ships, seen from above with the bow up: each kind has its own hull, rig and colours.
internal static partial class Pictures
{
    private const int ShipPixels = 128;
    /// <summary>
    /// Down is positive, so the bow has the smaller y; the hull is 1.76 units long.
    /// </summary>
    private const float Bow = -0.9f, Stern = 0.86f;

    /// <summary>One mast: where its yard crosses the hull, the sail's half span and how far it billows forward.</summary>
    private readonly record struct Mast(float Y, float Span, float Billow);

    /// <summary>
    /// Beam is the greatest half width, not the full one, and Sharpness is the exponent of the
    /// bow's curve in HalfBeam. Cannons start at y -0.28 and step by 0.3, so a fifth on a side
    /// would land at 0.92, behind the stern.
    /// </summary>
    private sealed record ShipLook(
        float Beam, float Sharpness, Rgba Hull, Rgba Trim, Rgba Deck, Rgba Sail, Rgba Flag, Mast[] Masts,
        int CannonsPerSide = 0, bool Tattered = false);

    public static Painter PlayerShip()
    {
        var look = new ShipLook(0.4f, 0.8f, Rgba.Bytes(120, 72, 36), Rgba.Bytes(226, 180, 64), Rgba.Bytes(196, 150, 96),
            Rgba.Bytes(250, 248, 240), Rgba.Bytes(250, 196, 40), [new Mast(-0.1f, 0.64f, 0.34f)]);
        var p = Ship(look);
        // A gold band across the main sail marks the player's flagship.
        var m = look.Masts[0];
        // The box alone would run across the whole ship; overlapping it with the sail's own shape
        // cuts the band at the cloth's curved edges.
        p.Fill(new Both<Polygon, Box>(SailShape(m), new Box(0, m.Y - m.Billow * 0.45f, 1, 0.035f)), Rgba.Bytes(230, 180, 50));
        Pennant(p, m.Y, look.Flag);
        return p;
    }

    public static Painter BlackShip()
    {
        var look = new ShipLook(0.42f, 0.55f, Rgba.Bytes(40, 36, 38), Rgba.Bytes(130, 34, 30), Rgba.Bytes(86, 76, 70),
            Rgba.Bytes(34, 32, 36), Rgba.Bytes(20, 20, 22), [new Mast(-0.02f, 0.7f, 0.46f)]);
        var p = Ship(look);
        var m = look.Masts[0];
        // The skull isn't clipped to the sail, so its size must fit: at 0.12 the bones reach about
        // 0.2 to each side, well within the span of 0.7.
        Skull(p, 0, m.Y - m.Billow * 0.5f, 0.12f);
        Pennant(p, m.Y, look.Flag);
        return p;
    }

    public static Painter RedShip()
    {
        var look = new ShipLook(0.33f, 0.7f, Rgba.Bytes(110, 50, 34), Rgba.Bytes(214, 182, 120), Rgba.Bytes(184, 140, 92),
            Rgba.Bytes(214, 48, 40), Rgba.Bytes(240, 60, 40), [new Mast(-0.4f, 0.5f, 0.25f), new Mast(0.16f, 0.58f, 0.3f)]);
        var p = Ship(look);
        // The box is 4 units tall, longer than either sail, so the sail's outline alone decides
        // where the stripe ends.
        foreach (var m in look.Masts)
            p.Fill(new Both<Polygon, Box>(SailShape(m), new Box(0, 0, 0.05f, 2)), Rgba.Bytes(250, 230, 200, 0.9f));
        Pennant(p, look.Masts[1].Y, look.Flag);
        return p;
    }

    public static Painter BlueShip()
    {
        var look = new ShipLook(0.47f, 1.2f, Rgba.Bytes(46, 62, 96), Rgba.Bytes(60, 120, 210), Rgba.Bytes(176, 140, 96),
            Rgba.Bytes(56, 120, 214), Rgba.Bytes(80, 170, 255), [new Mast(-0.08f, 0.58f, 0.3f)], CannonsPerSide: 3);
        var p = Ship(look);
        var m = look.Masts[0];
        p.Fill(new Both<Polygon, Box>(SailShape(m), new Box(-0.22f, 0, 0.05f, 2)), Rgba.Bytes(235, 245, 255));
        p.Fill(new Both<Polygon, Box>(SailShape(m), new Box(0.22f, 0, 0.05f, 2)), Rgba.Bytes(235, 245, 255));
        Pennant(p, m.Y, look.Flag);
        return p;
    }

    public static Painter GhostShip()
    {
        var look = new ShipLook(0.38f, 0.7f, Rgba.Bytes(150, 180, 172), Rgba.Bytes(110, 140, 132), Rgba.Bytes(176, 200, 192),
            Rgba.Bytes(220, 236, 228), Rgba.Bytes(200, 230, 220), [new Mast(-0.46f, 0.42f, 0.2f), new Mast(0.06f, 0.62f, 0.32f)], Tattered: true);
        var p = Ship(look, glow: Rgba.Bytes(140, 255, 200, 0.55f));
        // Fading comes after the last fill so that it acts on the finished picture, not on one
        // layer.
        p.Fade(0.8f);
        return p;
    }

    private static Painter Ship(ShipLook look, Rgba? glow = null)
    {
        var p = new Painter(ShipPixels, ShipPixels);
        // The hull is filled many times below, so its distances are tabled once; the table fits
        // only this painter's pixel grid.
        var hull = p.Sample(Hull(look.Beam, look.Sharpness));
        if (glow is { } g) p.Fill(new Grown<Sampled>(hull, 0.1f), g, feather: 0.22f);
        p.Fill(new Grown<Sampled>(hull, 0.05f), Rgba.Bytes(0, 16, 32, 0.35f), feather: 0.14f);
        p.Fill(new Outline<Grown<Sampled>>(new Grown<Sampled>(hull, 0.03f), 0.02f), Rgba.Bytes(255, 255, 255, 0.4f), feather: 0.04f);

        for (int i = 0; i < look.CannonsPerSide; i++)
        {
            // Three cannons sit at y -0.28, 0.02 and 0.32. The first is at t = 0.62 / 1.76, about
            // 0.35, where HalfBeam gives the hull's side.
            float y = -0.28f + i * 0.3f;
            float w = HalfBeam(look.Beam, look.Sharpness, (y - Bow) / (Stern - Bow));
            foreach (int side in new[] { -1, 1 })
            {
                // Each barrel starts 0.06 inside the hull's side; the hull, painted afterwards,
                // hides that end so the gun seems to come out of it.
                p.Fill(new Capsule(side * (w - 0.06f), y, side * (w + 0.15f), y, 0.05f, 0.042f), Rgba.Bytes(36, 36, 40));
                p.Fill(new Capsule(side * (w - 0.02f), y - 0.015f, side * (w + 0.13f), y - 0.015f, 0.012f), Rgba.Bytes(140, 140, 150));
                p.Fill(new Circle(side * (w + 0.15f), y, 0.05f), Rgba.Bytes(20, 20, 24));
            }
        }

        // The bowsprit also goes under the hull, which covers its root from y -0.8 to the bow.
        p.Fill(new Capsule(0, Bow + 0.1f, 0, Bow - 0.08f, 0.03f, 0.018f), look.Hull.Shade(0.8f));
        p.Fill(hull, look.Hull);
        // Shrinking by 0.035 and then 0.07 leaves two nested rims of equal width, hull colour
        // outside and trim inside, round the deck.
        p.Fill(new Grown<Sampled>(hull, -0.035f), look.Trim);
        var deck = new Grown<Sampled>(hull, -0.07f);
        var deckColour = look.Deck;
        p.Fill(deck, new FuncPaint((x, y) => Planks(x, y, deckColour)));
        // These holes are cut after the deck, or its fill would close them again, and before the
        // sails, or they would go through the cloth too.
        if (look.Tattered)
        {
            // Missing planks let the sea show through.
            p.Fill(new Box(-0.12f, 0.32f, 0.06f, 0.1f, 0.01f, 8), Rgba.Black, mode: Blend.Erase);
            p.Fill(new Box(0.14f, -0.58f, 0.05f, 0.08f, 0.01f, -12), Rgba.Black, mode: Blend.Erase);
        }
        // The box runs to y 0.88, past the stern at 0.86; overlapping it with the deck keeps the
        // raised part inside the rails.
        var castle = new Both<Grown<Sampled>, Box>(deck, new Box(0, Stern - 0.12f, 1, 0.14f));
        p.Fill(castle, look.Deck.Shade(1.12f));
        p.Fill(new Box(0, Stern - 0.26f, 0.4f, 0.012f), look.Hull.WithAlpha(0.8f));
        p.Fill(new Box(0, 0.46f, 0.09f, 0.07f, 0.01f), look.Hull.Shade(0.8f));
        p.Fill(new Outline<Box>(new Box(0, 0.46f, 0.09f, 0.07f, 0.01f), 0.01f), look.Trim.WithAlpha(0.7f));

        foreach (var m in look.Masts) Sail(p, m, look.Sail, look.Tattered);
        // A second loop, so that no sail can cover a mast top, whatever the order of the masts.
        foreach (var m in look.Masts)
        {
            p.Fill(new Circle(0, m.Y + 0.01f, 0.075f), look.Hull.Shade(0.6f));
            p.Fill(new Circle(0, m.Y + 0.01f, 0.055f), new Radial(-0.02f, m.Y - 0.01f, 0.08f, Rgba.Bytes(190, 140, 90), Rgba.Bytes(110, 70, 36)));
        }
        return p;
    }

    /// <summary>Half the hull's beam at a point along it, from 0 at the bow to 1 at the stern.</summary>
    private static float HalfBeam(float beam, float sharpness, float t)
    {
        // A t below 0 would give a negative sine, and raising that to a fractional power yields
        // NaN.
        t = Math.Clamp(t, 0, 1);
        // Both branches meet at the full beam at t = 0.42; from there a parabola narrows the hull
        // to 0.7 of it at the stern. As the sine is at most 1, a larger sharpness means a thinner
        // bow: at t = 0.21 an exponent of 0.55 gives 0.83 of the beam, 1.2 only 0.66.
        return t < 0.42f
            ? beam * MathF.Pow(MathF.Sin(t / 0.42f * MathF.PI / 2), sharpness)
            : beam * (1 - 0.3f * ((t - 0.42f) / 0.58f) * ((t - 0.42f) / 0.58f));
    }

    private static Polygon Hull(float beam, float sharpness)
    {
        const int steps = 28;
        // One side fills the array from the front and the other from the back, so the 58 points
        // run bow to stern and back round. Both ends of the array are the bow point; Polygon
        // accepts that edge of no length.
        var pts = new Vector2[2 * steps + 2];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float y = Bow + (Stern - Bow) * t;
            float w = HalfBeam(beam, sharpness, t);
            pts[i] = new Vector2(w, y);
            pts[2 * steps + 1 - i] = new Vector2(-w, y);
        }
        return new Polygon(pts);
    }

    private static Rgba Planks(float x, float y, Rgba deck)
    {
        // One unit of u is one plank, 0.09 wide; its whole part picks a tone for the entire plank,
        // and closeness to a whole number marks a seam.
        float u = (x + 1) / 0.09f;
        float seam = MathF.Abs(u - MathF.Round(u));
        float plank = Noise.Hash((int)MathF.Floor(u), 3, 5);
        float grain = Noise.Value(u * 3, y * 6, 9);
        float k = 0.88f + 0.14f * plank + 0.1f * (grain - 0.5f);
        if (seam < 0.09f) k *= 0.7f;
        return deck.Shade(k);
    }

    /// <summary>A sail seen from above: it hangs from its yard and billows forward (up).</summary>
    private static Polygon SailShape(Mast m) =>
        new PathBuilder().To(-m.Span, m.Y).Curve(0, m.Y - 2 * m.Billow, m.Span, m.Y, 16).Curve(0, m.Y + 0.08f, -m.Span, m.Y, 10).Build();

    private static void Sail(Painter p, Mast m, Rgba colour, bool tattered)
    {
        var sail = p.Sample(SailShape(m));
        p.Fill(new Grown<Sampled>(sail, 0.02f), Rgba.Bytes(0, 0, 0, 0.3f), feather: 0.08f);
        // The yard is 5% longer than the sail on each side, so its tips still show once the cloth
        // covers its middle.
        p.Fill(new Capsule(-m.Span * 1.05f, m.Y, m.Span * 1.05f, m.Y, 0.028f), Rgba.Bytes(90, 58, 30));
        p.Fill(sail, new Linear(0, m.Y - m.Billow, colour.Shade(1.12f), 0, m.Y, colour.Shade(0.78f)));
        // Folds across the cloth: the factor is 1 at the middle and at two thirds of the span, and
        // 0.86 at one third and at the tips.
        p.Shade(sail, (x, _) => 0.93f + 0.07f * MathF.Cos(x / m.Span * MathF.PI * 3));
        p.Fill(new Outline<Sampled>(sail, 0.012f), colour.Shade(0.5f).WithAlpha(0.8f));
        if (!tattered) return;
        // Rags: bites out of the leading edge and holes through the cloth.
        for (int i = 0; i < 7; i++)
        {
            float u = -0.85f + i * 0.28f;
            // This is exactly SailShape's leading edge: a quadratic curve rises to half its
            // control point's height, so 2 × Billow there peaks at Billow here. With u = 0 the
            // edge is a full Billow forward, at ±1 it is on the yard. Change both together.
            float edge = m.Y - m.Billow * (1 - u * u);
            p.Fill(new Ellipse(u * m.Span, edge - 0.01f, 0.05f, 0.035f + 0.03f * Noise.Hash(i, 4, 2), 20 * (i % 3 - 1)), Rgba.Black, mode: Blend.Erase);
        }
        p.Fill(new Ellipse(-m.Span * 0.35f, m.Y - m.Billow * 0.35f, 0.05f, 0.035f, 30), Rgba.Black, mode: Blend.Erase);
        p.Fill(new Ellipse(m.Span * 0.4f, m.Y - m.Billow * 0.3f, 0.04f, 0.03f, -20), Rgba.Black, mode: Blend.Erase);
    }

    /// <summary>A swallow-tailed flag at the masthead, streaming aft.</summary>
    private static void Pennant(Painter p, float y, Rgba colour)
    {
        // The tails end at y + 0.34 and y + 0.33, with the notch between them at y + 0.25.
        var flag = new PathBuilder().To(-0.045f, y).Curve(-0.06f, y + 0.16f, -0.02f, y + 0.34f, 8).To(0.01f, y + 0.25f)
            .To(0.06f, y + 0.33f).Curve(0.02f, y + 0.16f, 0.045f, y, 8).Build();
        p.Fill(new Grown<Polygon>(flag, 0.012f), Rgba.Bytes(0, 0, 0, 0.35f), feather: 0.03f);
        p.Fill(flag, new Linear(0, y, colour.Shade(1.15f), 0, y + 0.3f, colour.Shade(0.8f)));
        p.Fill(new Outline<Polygon>(flag, 0.008f), colour.Shade(0.45f));
        p.Fill(new Circle(0, y + 0.01f, 0.035f), Rgba.Bytes(240, 210, 120));
    }

    private static void Skull(Painter p, float x, float y, float s)
    {
        var bone = Rgba.Bytes(238, 234, 220);
        p.Fill(new Capsule(x - 1.35f * s, y - 0.9f * s, x + 1.35f * s, y + 0.9f * s, 0.2f * s), bone);
        p.Fill(new Capsule(x - 1.35f * s, y + 0.9f * s, x + 1.35f * s, y - 0.9f * s, 0.2f * s), bone);
        // The knobs repeat the bones' end points, so the two sets of numbers must change together.
        foreach (var (bx, by) in new[] { (-1.35f, -0.9f), (1.35f, 0.9f), (-1.35f, 0.9f), (1.35f, -0.9f) })
            p.Fill(new Circle(x + bx * s, y + by * s, 0.3f * s), bone);
        p.Fill(new Circle(x, y - 0.15f * s, 0.85f * s), bone);
        p.Fill(new Box(x, y + 0.55f * s, 0.5f * s, 0.35f * s, 0.12f * s), bone);
        var hollow = Rgba.Bytes(30, 28, 32);
        p.Fill(new Circle(x - 0.36f * s, y - 0.12f * s, 0.26f * s), hollow);
        p.Fill(new Circle(x + 0.36f * s, y - 0.12f * s, 0.26f * s), hollow);
        p.Fill(new Ellipse(x, y + 0.32f * s, 0.1f * s, 0.14f * s), hollow);
    }
}
