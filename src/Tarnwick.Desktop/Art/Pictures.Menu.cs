using BannerFace = Tarnwick.Desktop.Art.Both<Tarnwick.Desktop.Art.Circle, Tarnwick.Desktop.Art.Minus<Tarnwick.Desktop.Art.Box, Tarnwick.Desktop.Art.Circle>>;

namespace Tarnwick.Desktop.Art;

// The main menu's pictures: the title's parchment banner, the ship's wheel of the settings, the
// daily reward's chest, and the service buttons' podium, trophy, bottle and letter.
internal static partial class Pictures
{
    /// <summary>The banner is drawn at 640 × 250 canvas pixels; 1.6 times that is plenty for a soft parchment.</summary>
    private const int BannerWidth = 1024, BannerHeight = 400;

    /// <summary>Picture pixels per banner unit: the banner spans about -2.5 to 2.5 across and -1 to 1 down.</summary>
    private const float BannerScale = 200f;

    /// <summary>The menu's button pictures are drawn at about 80 canvas pixels.</summary>
    private const int MenuIconPixels = 160;

    /// <summary>The wheel turns as the settings open, so it gets a finer picture to stay crisp at every angle.</summary>
    private const int HelmPixels = 192;

    private static readonly Rgba Parchment = Rgba.Bytes(250, 236, 200), ParchmentShade = Rgba.Bytes(214, 182, 128);
    private static readonly Rgba MenuWood = Rgba.Bytes(150, 92, 46), MenuWoodDark = Rgba.Bytes(92, 52, 24);
    private static readonly Rgba Gold = Rgba.Bytes(255, 222, 110), GoldDark = Rgba.Bytes(196, 128, 24);

    /// <summary>Bands of the banner painted side by side: alone it would take longer than every other picture.</summary>
    private const int BannerBands = 8;

    /// <summary>A parchment ribbon that arches a little, its two notched tails folded back behind its ends.</summary>
    public static Painter MenuBanner()
    {
        var whole = new Painter(BannerWidth, BannerHeight, BannerScale);
        Parallel.For(0, BannerBands, b => PaintBanner(whole.Band(b * BannerHeight / BannerBands, (b + 1) * BannerHeight / BannerBands - 1)));
        return whole;
    }

    private static readonly Polygon BannerLeftTail = new([new(-1.75f, -0.3f), new(-2.4f, -0.3f), new(-2.14f, 0.21f), new(-2.4f, 0.72f), new(-1.75f, 0.72f)]);
    private static readonly Polygon BannerRightTail = new([new(1.75f, -0.3f), new(2.4f, -0.3f), new(2.14f, 0.21f), new(2.4f, 0.72f), new(1.75f, 0.72f)]);

    /// <summary>
    /// The banner's face: its top edge an arc of a large circle through (0, -0.77) and (±2.05, -0.58),
    /// its bottom edge one through (0, 0.34) and (±2.05, 0.52), so it arches as a whole. Circles and
    /// a box answer distances far faster than a polygon of its curves would.
    /// </summary>
    private static BannerFace BannerBody() =>
        new(new Circle(0, 10.38f, 11.15f), new Minus<Box, Circle>(new Box(0, 0, 2.05f, 1f), new Circle(0, 11.79f, 11.45f)));

    /// <summary>Paints the banner, or the rows of it that <paramref name="p"/> may touch. The shapes only answer distances, so bands painted side by side share them.</summary>
    public static void PaintBanner(Painter p)
    {
        var body = BannerBody();
        Polygon left = BannerLeftTail, right = BannerRightTail;
        var all = new Union(body, left, right);
        const float ink = 0.035f;
        p.Fill(new Offset<Grown<Union>>(new Grown<Union>(all, ink), 0.03f, 0.06f), Rgba.Bytes(30, 14, 4, 0.5f), feather: 0.08f);
        p.Fill(new Grown<Union>(all, ink), Ink);

        var tailPaint = new Linear(0, -0.3f, ParchmentShade.Shade(0.95f), 0, 0.72f, ParchmentShade.Shade(0.72f));
        p.Fill(left, tailPaint);
        p.Fill(right, tailPaint);
        // Where each tail folds under the body it lies in the body's shadow.
        p.Fill(new Polygon([new(-2.05f, 0.45f), new(-1.75f, 0.72f), new(-2.05f, 0.72f)]), MenuWoodDark.WithAlpha(0.75f));
        p.Fill(new Polygon([new(2.05f, 0.45f), new(1.75f, 0.72f), new(2.05f, 0.72f)]), MenuWoodDark.WithAlpha(0.75f));

        p.Fill(body, new Linear(0, -0.8f, Parchment, 0, 0.5f, ParchmentShade));
        // Old paper: a warm stain here and there, darker towards the ends.
        p.Fill(new Both<BannerFace, Ellipse>(body, new Ellipse(-1.3f, 0.1f, 0.6f, 0.35f)), Rgba.Bytes(200, 150, 80, 0.16f), feather: 0.3f);
        p.Fill(new Both<BannerFace, Ellipse>(body, new Ellipse(1.5f, -0.3f, 0.5f, 0.3f)), Rgba.Bytes(200, 150, 80, 0.14f), feather: 0.3f);
        p.Fill(new Both<BannerFace, Box>(body, new Box(-2.05f, 0, 0.35f, 1)), Rgba.Bytes(150, 100, 50, 0.22f), feather: 0.3f);
        p.Fill(new Both<BannerFace, Box>(body, new Box(2.05f, 0, 0.35f, 1)), Rgba.Bytes(150, 100, 50, 0.22f), feather: 0.3f);
        // A ruled line inside the edge, as a chart's border.
        p.Fill(new Outline<Grown<BannerFace>>(new Grown<BannerFace>(body, -0.08f), 0.012f), Rgba.Bytes(150, 86, 40, 0.7f));
        // Its upper edge catches the light.
        p.Fill(new Minus<BannerFace, Offset<BannerFace>>(body, new Offset<BannerFace>(body, 0, 0.06f)), Rgba.White.WithAlpha(0.45f), feather: 0.02f);
    }

    /// <summary>A ship's wheel: eight spokes through a wooden rim, each ending in a turned handle, round a brass hub. It has no shadow, as it turns.</summary>
    public static Painter Helm()
    {
        var p = new Painter(HelmPixels, HelmPixels, HelmPixels / 2f * 0.88f);
        const float rim = 0.6f, rimHalf = 0.085f, hub = 0.2f;
        var spokes = new IShape[8];
        var handles = new IShape[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            spokes[k] = new Capsule(0, 0, c * 0.72f, s * 0.72f, 0.045f);
            handles[k] = new Capsule(c * 0.72f, s * 0.72f, c * 0.86f, s * 0.86f, 0.055f, 0.085f);
        }
        var ring = new Outline<Circle>(new Circle(0, 0, rim), rimHalf);
        var whole = p.Sample(new Union([.. spokes, .. handles, ring, new Circle(0, 0, hub)]), 0.2f);
        p.Fill(new Grown<Sampled>(whole, InkWidth), Ink);

        var woodPaint = new Radial(-0.3f, -0.35f, 1.4f, MenuWood.Shade(1.25f), MenuWoodDark);
        foreach (var spoke in spokes) p.Fill(spoke, woodPaint);
        foreach (var handle in handles) p.Fill(handle, woodPaint);
        for (int k = 0; k < 8; k++)
        {
            // The light catches each handle's upper side.
            float a = k * MathF.PI / 4;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            p.Fill(new Circle(c * 0.8f - 0.02f, s * 0.8f - 0.025f, 0.028f), Rgba.White.WithAlpha(0.55f), feather: 0.03f);
        }
        p.Fill(new Grown<Outline<Circle>>(ring, 0.02f), Ink);
        p.Fill(ring, new Radial(-0.25f, -0.3f, 1.1f, MenuWood.Shade(1.2f), MenuWoodDark.Shade(0.9f)));
        p.Fill(new Outline<Circle>(new Circle(0, 0, rim - rimHalf * 0.35f), 0.012f), Rgba.Bytes(230, 170, 100, 0.6f));
        // Brass pins where the spokes pass through the rim.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4 + MathF.PI / 8;
            p.Fill(new Circle(MathF.Cos(a) * rim, MathF.Sin(a) * rim, 0.03f), Gold);
        }
        p.Fill(new Grown<Circle>(new Circle(0, 0, hub), 0.03f), Ink);
        p.Fill(new Circle(0, 0, hub), new Radial(-0.07f, -0.08f, 0.3f, Gold.Shade(1.1f), GoldDark));
        p.Fill(new Circle(0, 0, 0.06f), Rgba.Bytes(90, 56, 16));
        p.Fill(new Ellipse(-0.07f, -0.08f, 0.06f, 0.03f, -40), Rgba.White.WithAlpha(0.7f), feather: 0.03f);
        return p;
    }

    /// <summary>The daily reward: a banded treasure chest with a gold lock, a glint on its lid.</summary>
    public static Painter Chest()
    {
        var p = IconPainter(MenuIconPixels);
        var lid = new Both<Ellipse, Box>(new Ellipse(0, -0.06f, 0.8f, 0.56f), new Box(0, -0.36f, 0.85f, 0.3f));
        var body = new Box(0, 0.32f, 0.8f, 0.42f, 0.05f);
        Backing(p, new Union(lid, body));
        p.Fill(body, new Linear(0, -0.1f, MenuWood, 0, 0.74f, MenuWoodDark));
        foreach (float y in new[] { 0.2f, 0.46f })
            p.Fill(new Box(0, y, 0.8f, 0.012f), MenuWoodDark.Shade(0.8f));
        p.Fill(lid, new Linear(0, -0.62f, MenuWood.Shade(1.25f), 0, -0.06f, MenuWood));
        p.Fill(new Both<Both<Ellipse, Box>, Ellipse>(lid, new Ellipse(-0.25f, -0.42f, 0.35f, 0.1f, -10)), Rgba.White.WithAlpha(0.25f), feather: 0.08f);

        // Gold bands over the lid and down the body, and one along the seam.
        var bands = new Union(new Box(-0.5f, 0.1f, 0.075f, 0.7f), new Box(0.5f, 0.1f, 0.075f, 0.7f));
        var chest = new Union(lid, body);
        p.Fill(new Both<Union, Union>(bands, chest), new Linear(0, -0.6f, Gold, 0, 0.74f, GoldDark));
        p.Fill(new Box(0, -0.06f, 0.82f, 0.055f, 0.02f), new Linear(0, -0.12f, Gold, 0, 0, GoldDark));

        var plate = new Box(0, 0.06f, 0.15f, 0.17f, 0.04f);
        p.Fill(new Grown<Box>(plate, 0.03f), Ink);
        p.Fill(plate, new Radial(-0.05f, 0, 0.3f, Gold.Shade(1.1f), GoldDark));
        p.Fill(new Circle(0, 0.04f, 0.04f), Rgba.Bytes(50, 28, 10));
        p.Fill(new Capsule(0, 0.06f, 0, 0.14f, 0.022f), Rgba.Bytes(50, 28, 10));
        Sparkle(p, 0.5f, -0.5f, 0.22f);
        return p;
    }

    /// <summary>The daily reward waiting: a red gift box tied with a gold ribbon and a bow, a glint on its lid.</summary>
    public static Painter Gift()
    {
        var p = IconPainter(MenuIconPixels / 2);
        var box = new Box(0, 0.3f, 0.62f, 0.46f, 0.04f);
        var lid = new Box(0, -0.24f, 0.74f, 0.14f, 0.04f);
        var bow = new Union(new Ellipse(-0.26f, -0.52f, 0.26f, 0.15f, 25), new Ellipse(0.26f, -0.52f, 0.26f, 0.15f, -25), new Circle(0, -0.44f, 0.09f));
        Backing(p, new Union(box, lid, bow));
        var red = Rgba.Bytes(214, 58, 48);
        p.Fill(box, new Linear(0, -0.16f, red, 0, 0.76f, red.Shade(0.62f)));
        p.Fill(lid, new Linear(0, -0.38f, red.Shade(1.15f), 0, -0.1f, red.Shade(0.8f)));
        var ribbon = new Linear(0, -0.6f, Gold, 0, 0.76f, GoldDark);
        p.Fill(new Both<Union, Box>(new Union(box, lid), new Box(0, 0.1f, 0.11f, 0.7f)), ribbon);
        p.Fill(bow, ribbon);
        p.Fill(new Circle(0, -0.44f, 0.05f), GoldDark);
        p.Fill(new Ellipse(-0.42f, -0.28f, 0.14f, 0.04f), Rgba.White.WithAlpha(0.45f), feather: 0.04f);
        return p;
    }

    /// <summary>The leaderboards: a three-step podium, gold in the middle under a star, silver on the left, bronze on the right.</summary>
    public static Painter Podium()
    {
        var p = IconPainter(MenuIconPixels);
        Box first = new(0, 0.22f, 0.3f, 0.58f, 0.04f), second = new(-0.6f, 0.42f, 0.3f, 0.38f, 0.04f), third = new(0.6f, 0.54f, 0.3f, 0.26f, 0.04f);
        var star = new Offset<Polygon>(StarShape(0.3f), 0, -0.62f);
        Backing(p, new Union(first, second, third, star));
        Step(p, second, Rgba.Bytes(236, 238, 244), Rgba.Bytes(142, 148, 162));
        Step(p, third, Rgba.Bytes(238, 176, 120), Rgba.Bytes(150, 84, 36));
        Step(p, first, Gold, GoldDark);
        p.Fill(star, new Linear(0, -0.92f, Rgba.Bytes(255, 240, 140), 0, -0.36f, Rgba.Bytes(230, 150, 20)));
        p.Fill(new Circle(-0.08f, -0.7f, 0.05f), Rgba.White.WithAlpha(0.75f), feather: 0.04f);
        return p;

        static void Step(Painter p, Box step, Rgba light, Rgba dark)
        {
            var bounds = step.Bounds;
            p.Fill(step, new Linear(bounds.MinX, 0, light, bounds.MaxX, 0, dark));
            // Its lit top face.
            p.Fill(new Box((bounds.MinX + bounds.MaxX) / 2, bounds.MinY + 0.05f, (bounds.MaxX - bounds.MinX) / 2 - 0.02f, 0.03f), Rgba.White.WithAlpha(0.6f));
        }
    }

    /// <summary>The achievements: a gold cup with two handles on a stepped foot.</summary>
    public static Painter Trophy()
    {
        var p = IconPainter(MenuIconPixels);
        var bowl = new PathBuilder().To(-0.56f, -0.74f).To(0.56f, -0.74f).Curve(0.56f, 0.05f, 0.1f, 0.12f).To(-0.1f, 0.12f).Curve(-0.56f, 0.05f, -0.56f, -0.74f).Build();
        var leftHandle = new Arc(-0.52f, -0.42f, 0.22f, 0.055f, 90, 270);
        var rightHandle = new Arc(0.52f, -0.42f, 0.22f, 0.055f, -90, 90);
        Box stem = new(0, 0.3f, 0.08f, 0.2f), foot = new(0, 0.58f, 0.36f, 0.1f, 0.03f), plinth = new(0, 0.76f, 0.5f, 0.09f, 0.03f);
        Backing(p, new Union(bowl, leftHandle, rightHandle, stem, foot, plinth));
        var gold = new Linear(-0.5f, -0.7f, Gold.Shade(1.1f), 0.5f, 0.4f, GoldDark);
        p.Fill(leftHandle, gold);
        p.Fill(rightHandle, gold);
        p.Fill(stem, gold);
        p.Fill(foot, gold);
        p.Fill(plinth, new Linear(0, 0.66f, MenuWood.Shade(1.1f), 0, 0.86f, MenuWoodDark));
        var cup = p.Sample(bowl, 0.1f);
        p.Fill(cup, gold);
        p.Fill(new Box(0, -0.7f, 0.56f, 0.035f), Rgba.Bytes(255, 246, 190));
        p.Fill(new Both<Sampled, Ellipse>(cup, new Ellipse(-0.28f, -0.38f, 0.09f, 0.28f, 12)), Rgba.White.WithAlpha(0.55f), feather: 0.06f);
        p.Fill(new Offset<Polygon>(StarShape(0.16f), 0.06f, -0.36f), GoldDark.Shade(0.85f));
        return p;
    }

    /// <summary>Sharing: a message in a bottle, the rolled letter inside tied with a red ribbon, a cork in its neck.</summary>
    public static Painter Bottle()
    {
        var p = IconPainter(MenuIconPixels);
        var body = new Capsule(-0.5f, 0.45f, 0.2f, -0.25f, 0.34f);
        var neck = new Capsule(0.2f, -0.25f, 0.56f, -0.61f, 0.13f);
        var cork = new Capsule(0.58f, -0.63f, 0.74f, -0.79f, 0.12f);
        Backing(p, new Union(body, neck, cork));
        var glass = new Linear(-0.5f, -0.2f, Rgba.Bytes(186, 236, 222), 0.3f, 0.6f, Rgba.Bytes(52, 140, 124));
        p.Fill(body, glass);
        p.Fill(neck, glass);
        p.Fill(cork, new Linear(0.6f, -0.8f, Rgba.Bytes(210, 150, 90), 0.74f, -0.6f, Rgba.Bytes(130, 80, 40)));
        var letter = new Capsule(-0.34f, 0.29f, 0.08f, -0.13f, 0.15f);
        p.Fill(new Grown<Capsule>(letter, 0.025f), Rgba.Bytes(40, 90, 80, 0.6f));
        p.Fill(letter, new Linear(-0.1f, -0.05f, Parchment, 0.05f, 0.15f, ParchmentShade));
        p.Fill(new Capsule(-0.2f, 0.01f, -0.06f, 0.15f, 0.035f), Rgba.Bytes(200, 40, 36));
        // The glass catches the light along its upper side.
        p.Fill(new Capsule(-0.62f, 0.2f, -0.06f, -0.38f, 0.035f), Rgba.White.WithAlpha(0.7f), feather: 0.02f);
        p.Fill(new Capsule(0.2f, -0.38f, 0.42f, -0.6f, 0.02f), Rgba.White.WithAlpha(0.6f), feather: 0.02f);
        return p;
    }

    /// <summary>Feedback: a sealed letter, its flap closed with red wax.</summary>
    public static Painter Letter()
    {
        var p = IconPainter(MenuIconPixels);
        var envelope = new Box(0, 0.1f, 0.86f, 0.56f, 0.06f);
        Backing(p, envelope);
        p.Fill(envelope, new Linear(0, -0.46f, Parchment, 0, 0.66f, ParchmentShade));
        // The folds of the lower flaps, meeting under the seal.
        p.Fill(new Capsule(-0.82f, 0.62f, 0, 0.12f, 0.015f), Rgba.Bytes(150, 110, 60, 0.6f));
        p.Fill(new Capsule(0.82f, 0.62f, 0, 0.12f, 0.015f), Rgba.Bytes(150, 110, 60, 0.6f));
        var flap = new Polygon([new(-0.84f, -0.44f), new(0.84f, -0.44f), new(0, 0.2f)]);
        p.Fill(new Offset<Polygon>(flap, 0, 0.04f), Rgba.Bytes(120, 80, 40, 0.35f), feather: 0.05f);
        p.Fill(flap, new Linear(0, -0.44f, Parchment.Shade(0.97f), 0, 0.2f, ParchmentShade.Shade(0.95f)));
        p.Fill(new Outline<Polygon>(flap, 0.012f), Rgba.Bytes(150, 110, 60, 0.8f));
        var seal = new Circle(0, 0.16f, 0.19f);
        p.Fill(new Grown<Circle>(seal, 0.03f), Ink);
        p.Fill(seal, new Radial(-0.06f, 0.1f, 0.25f, Rgba.Bytes(236, 80, 64), Rgba.Bytes(140, 20, 20)));
        p.Fill(new Outline<Circle>(new Circle(0, 0.16f, 0.12f), 0.015f), Rgba.Bytes(110, 14, 14, 0.8f));
        p.Fill(new Ellipse(-0.06f, 0.09f, 0.05f, 0.025f, -30), Rgba.White.WithAlpha(0.6f), feather: 0.03f);
        return p;
    }
}
