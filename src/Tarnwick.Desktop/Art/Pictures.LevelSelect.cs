namespace Tarnwick.Desktop.Art;

// The level select's pictures: a closed level's plate, the page indicator's dots and the page arrows.
internal static partial class Pictures
{
    /// <summary>A level button is drawn at 136 canvas pixels: painted at twice that.</summary>
    private const int LevelPlatePixels = 272;

    /// <summary>The indicator's dots are drawn at 22 to 34 canvas pixels.</summary>
    private const int PageDotPixels = 72;

    /// <summary>The arrows are drawn at 64 canvas pixels on the turning buttons.</summary>
    private const int ArrowPixels = 128;

    /// <summary>
    /// A closed level: a slate plate the shape of the gold level plates, with a steel padlock on
    /// it, so a locked page reads at a glance against the open levels' gold.
    /// </summary>
    public static Painter LevelLocked()
    {
        var p = new Painter(LevelPlatePixels, LevelPlatePixels);
        // The plates the renderer draws round their corners by about a third of their half size.
        var plate = new Box(0, 0, 0.97f, 0.97f, 0.3f);
        p.Fill(plate, Rgba.Bytes(30, 34, 42));
        p.Fill(new Box(0, 0, 0.91f, 0.91f, 0.25f), new Linear(0, -0.9f, Rgba.Bytes(104, 116, 130), 0, 0.9f, Rgba.Bytes(58, 66, 80)));
        // The same bevel as the gold plates: a lighter upper part.
        p.Fill(new Box(0, -0.46f, 0.8f, 0.36f, 0.22f), Rgba.White.WithAlpha(0.12f));

        var shackle = new Union(
            new Arc(0, -0.14f, 0.24f, 0.07f, 180, 360),
            new Capsule(-0.24f, -0.15f, -0.24f, 0.02f, 0.07f),
            new Capsule(0.24f, -0.15f, 0.24f, 0.02f, 0.07f));
        var body = new Box(0, 0.18f, 0.36f, 0.27f, 0.08f);
        Backing(p, new Union(shackle, body));
        p.Fill(shackle, new Linear(0, -0.45f, Rgba.Bytes(236, 238, 242), 0, 0.05f, Rgba.Bytes(150, 156, 168)));
        p.Fill(body, new Linear(0, -0.09f, Rgba.Bytes(246, 214, 120), 0, 0.45f, Rgba.Bytes(186, 124, 34)));
        p.Fill(new Union(new Circle(0, 0.13f, 0.07f), new Box(0, 0.24f, 0.028f, 0.09f)), Ink);
        p.Fill(new Box(-0.17f, 0.06f, 0.08f, 0.05f, 0.04f), Rgba.White.WithAlpha(0.45f), feather: 0.04f);
        return p;
    }

    /// <summary>A page not shown: a small pale dot.</summary>
    public static Painter PageDot() => Dot(Rgba.Bytes(214, 226, 236, 0.75f), Rgba.Bytes(150, 170, 188, 0.75f));

    /// <summary>The page shown: a gold dot.</summary>
    public static Painter PageDotShown() => Dot(Rgba.Bytes(255, 236, 140), Rgba.Bytes(222, 150, 30));

    private static Painter Dot(Rgba top, Rgba bottom)
    {
        var p = IconPainter(PageDotPixels);
        var dot = new Circle(0, 0, 0.8f);
        p.Fill(new Grown<Circle>(dot, 0.1f), Ink.WithAlpha(0.7f));
        p.Fill(dot, new Linear(0, -0.8f, top, 0, 0.8f, bottom));
        return p;
    }

    public static Painter ArrowLeft() => Arrow(180);

    public static Painter ArrowRight() => Arrow(0);

    /// <summary>A broad cream arrow with an ink edge, pointing right turned by <paramref name="degrees"/>.</summary>
    private static Painter Arrow(float degrees)
    {
        var p = IconPainter(ArrowPixels);
        var arrow = Turned(degrees, -0.66f, -0.18f, 0.04f, -0.18f, 0.04f, -0.56f, 0.72f, 0, 0.04f, 0.56f, 0.04f, 0.18f, -0.66f, 0.18f);
        Backing(p, arrow);
        p.Fill(arrow, new Linear(0, -0.56f, Rgba.Bytes(255, 251, 238), 0, 0.56f, Rgba.Bytes(222, 204, 164)));
        return p;
    }
}
