namespace Tarnwick.Desktop.Art;

// The treasure hunt: sand tiles covered and dug, a grave, the skull, the chest found and the chest
// shown where it lay, and the keyboard's cursor. A tile fills its cell but for a thin seam, so the
// field reads as a grid of sand set in the sea.
internal static partial class Pictures
{
    /// <summary>A tile is drawn at 60 canvas pixels; twice that, rounded up to a power of two.</summary>
    private const int TilePixels = 128;

    /// <summary>Half a tile's width in picture units (the picture spans -1 to 1), leaving the seam between tiles.</summary>
    private const float TileHalf = 0.93f;

    private const float TileRound = 0.2f;

    private static readonly Rgba HuntSand = Rgba.Bytes(232, 204, 140), HuntSandShade = Rgba.Bytes(186, 148, 84);
    private static readonly Rgba HuntDugSand = Rgba.Bytes(170, 128, 74), HuntDugShade = Rgba.Bytes(112, 78, 40);
    private static readonly Rgba HuntEdge = Rgba.Bytes(92, 62, 28);
    private static readonly Rgba HuntBone = Rgba.Bytes(246, 240, 222), HuntBoneShade = Rgba.Bytes(176, 166, 140);

    private static Box TileShape() => new(0, 0, TileHalf, TileHalf, TileRound);

    /// <summary>Covered: a smooth sand tile lit from the top left, with a rim and a few grains.</summary>
    public static Painter HuntCovered()
    {
        var p = new Painter(TilePixels, TilePixels);
        var tile = TileShape();
        p.Fill(tile, HuntEdge);
        var face = new Box(0, 0, TileHalf - 0.07f, TileHalf - 0.07f, TileRound - 0.05f);
        p.Fill(face, new Linear(-0.6f, -0.7f, HuntSand.Shade(1.06f), 0.6f, 0.8f, HuntSandShade));
        p.Shade(face, (x, y) => 0.9f + 0.2f * Noise.Fractal(x * 5 + 3, y * 5, 41));
        p.Fill(new Both<Box, Box>(face, new Box(-0.2f, -0.62f, 0.6f, 0.12f, 0.1f)), Rgba.White.WithAlpha(0.22f), feather: 0.1f);
        foreach (var (x, y) in new[] { (-0.42f, 0.3f), (0.35f, -0.2f), (0.5f, 0.48f), (-0.1f, 0.55f), (0.1f, -0.4f) })
            p.Fill(new Circle(x, y, 0.035f), HuntSandShade.Shade(0.8f));
        return p;
    }

    /// <summary>A dug tile's sand: darker, damp, with a shallow pit in the middle.</summary>
    private static void DugBase(Painter p)
    {
        var tile = TileShape();
        p.Fill(tile, HuntEdge);
        var face = new Box(0, 0, TileHalf - 0.07f, TileHalf - 0.07f, TileRound - 0.05f);
        p.Fill(face, new Linear(-0.6f, -0.7f, HuntDugSand, 0.6f, 0.8f, HuntDugShade));
        p.Shade(face, (x, y) => 0.85f + 0.3f * Noise.Fractal(x * 6 + 7, y * 6, 43));
        var pit = new Ellipse(0, 0.05f, 0.62f, 0.5f);
        p.Fill(pit, new Radial(0.1f, 0.2f, 0.7f, HuntDugShade.Shade(0.7f), HuntDugShade.Shade(1.05f)), feather: 0.12f);
        // The dug-out sand heaped along the pit's top edge.
        p.Fill(new Both<Ellipse, Box>(new Ellipse(0, -0.42f, 0.7f, 0.2f), face), HuntSand.Shade(0.9f), feather: 0.06f);
    }

    /// <summary>Dug and empty.</summary>
    public static Painter HuntDug()
    {
        var p = new Painter(TilePixels, TilePixels);
        DugBase(p);
        return p;
    }

    /// <summary>Dug onto a grave: a dark mound under a leaning wooden cross.</summary>
    public static Painter HuntGrave()
    {
        var p = new Painter(TilePixels, TilePixels);
        DugBase(p);
        p.Fill(new Ellipse(0, 0.3f, 0.6f, 0.34f), Rgba.Bytes(74, 52, 30), feather: 0.05f);
        p.Fill(new Ellipse(-0.08f, 0.22f, 0.4f, 0.16f), Rgba.Bytes(104, 76, 44, 0.8f), feather: 0.08f);
        var wood = Rgba.Bytes(98, 64, 30);
        p.Fill(new Box(0.02f, -0.22f, 0.09f, 0.52f, 0.03f, 6), Ink);
        p.Fill(new Box(0.02f, -0.22f, 0.06f, 0.49f, 0.02f, 6), wood);
        p.Fill(new Box(0, -0.42f, 0.36f, 0.085f, 0.03f, 6), Ink);
        p.Fill(new Box(0, -0.42f, 0.33f, 0.055f, 0.02f, 6), wood.Shade(1.15f));
        return p;
    }

    /// <summary>The skull laid on a dug grave.</summary>
    public static Painter HuntSkull()
    {
        var p = new Painter(TilePixels, TilePixels);
        var head = new Circle(0, -0.05f, 0.42f);
        var jaw = new Box(0, 0.33f, 0.24f, 0.16f, 0.08f);
        Backing(p, new Union(head, jaw), 0.06f);
        p.Fill(head, new Radial(-0.15f, -0.2f, 0.6f, HuntBone, HuntBoneShade));
        p.Fill(jaw, new Linear(0, 0.2f, HuntBone, 0, 0.5f, HuntBoneShade));
        var socket = Rgba.Bytes(40, 24, 14);
        p.Fill(new Ellipse(-0.17f, 0.02f, 0.12f, 0.14f), socket);
        p.Fill(new Ellipse(0.17f, 0.02f, 0.12f, 0.14f), socket);
        p.Fill(new Polygon([new(0, 0.14f), new(-0.06f, 0.26f), new(0.06f, 0.26f)]), socket);
        foreach (float x in new[] { -0.12f, 0f, 0.12f })
            p.Fill(new Box(x, 0.4f, 0.012f, 0.08f), socket);
        return p;
    }

    /// <summary>A small chest, closed or open on its gold.</summary>
    private static void HuntChest(Painter p, bool open, float alpha)
    {
        var wood = MenuWood.WithAlpha(alpha);
        var dark = MenuWoodDark.WithAlpha(alpha);
        var body = new Box(0, 0.28f, 0.56f, 0.3f, 0.05f);
        p.Fill(new Grown<Box>(body, 0.05f), Ink.WithAlpha(alpha));
        p.Fill(body, new Linear(0, 0, wood, 0, 0.6f, dark));
        if (open)
        {
            var lid = new Box(0, -0.36f, 0.56f, 0.2f, 0.06f);
            p.Fill(new Grown<Box>(lid, 0.05f), Ink.WithAlpha(alpha));
            p.Fill(lid, new Linear(0, -0.55f, dark, 0, -0.16f, wood));
            var hoard = new Ellipse(0, -0.02f, 0.5f, 0.2f);
            p.Fill(hoard, new Radial(-0.1f, -0.08f, 0.5f, Gold.WithAlpha(alpha), GoldDark.WithAlpha(alpha)));
            foreach (var (x, y) in new[] { (-0.25f, -0.05f), (0.05f, -0.12f), (0.28f, 0f), (-0.05f, 0.05f) })
            {
                p.Fill(new Circle(x, y, 0.1f), GoldDark.WithAlpha(alpha));
                p.Fill(new Circle(x - 0.02f, y - 0.02f, 0.075f), Gold.WithAlpha(alpha));
            }
            Sparkle(p, 0.36f, -0.3f, 0.2f);
        }
        else
        {
            var lid = new Both<Ellipse, Box>(new Ellipse(0, 0, 0.56f, 0.36f), new Box(0, -0.18f, 0.6f, 0.18f));
            p.Fill(new Grown<Both<Ellipse, Box>>(lid, 0.05f), Ink.WithAlpha(alpha));
            p.Fill(lid, new Linear(0, -0.36f, wood.Shade(1.2f), 0, 0, wood));
        }
        var bands = new Union(new Box(-0.34f, 0.28f, 0.05f, 0.3f), new Box(0.34f, 0.28f, 0.05f, 0.3f));
        p.Fill(bands, GoldDark.WithAlpha(alpha));
        p.Fill(new Box(0, 0.1f, 0.09f, 0.1f, 0.03f), Gold.WithAlpha(alpha));
    }

    /// <summary>The treasure found: the chest open on its gold in a dug pit.</summary>
    public static Painter HuntTreasure()
    {
        var p = new Painter(TilePixels, TilePixels);
        DugBase(p);
        HuntChest(p, open: true, alpha: 1f);
        return p;
    }

    /// <summary>Where the treasure lay, after a lost hunt: the closed chest, faded, in a red ring.</summary>
    public static Painter HuntTreasureLost()
    {
        var p = new Painter(TilePixels, TilePixels);
        HuntChest(p, open: false, alpha: 0.85f);
        p.Fill(new Outline<Circle>(new Circle(0, 0.02f, 0.78f), 0.06f), Rgba.Bytes(210, 40, 30, 0.9f));
        return p;
    }

    /// <summary>The keyboard's cursor: a bright frame round the tile with a dark edge, so it reads on sand and sea alike.</summary>
    public static Painter HuntCursor()
    {
        var p = new Painter(TilePixels, TilePixels);
        var frame = new Box(0, 0, 0.84f, 0.84f, 0.22f);
        p.Fill(new Outline<Box>(frame, 0.14f), Rgba.Bytes(40, 20, 4, 0.9f));
        p.Fill(new Outline<Box>(frame, 0.09f), Rgba.Bytes(255, 236, 120));
        p.Fill(new Outline<Box>(frame, 0.03f), Rgba.Bytes(255, 255, 230));
        return p;
    }
}
