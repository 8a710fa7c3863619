using System.Numerics;

namespace Tarnwick.Desktop.Art;

// The dialogs' pictures: the level's stars and the do-not-show-again box.
internal static partial class Pictures
{
    /// <summary>A star is drawn up to about 120 canvas pixels across: painted at twice that.</summary>
    private const int StarPixels = 240;

    /// <summary>The tick box is drawn at about 56 canvas pixels.</summary>
    private const int BoxPixels = 112;

    /// <summary>A five-pointed star, point up, its inner corners at this share of its reach.</summary>
    private static Polygon StarShape(float reach, float inner = 0.47f)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90 + 36 * i) * MathF.PI / 180;
            float r = (i & 1) == 0 ? reach : reach * inner;
            pts[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return new Polygon(pts);
    }

    /// <summary>A gold star with a light upper face and a dark ink edge: a star earned.</summary>
    public static Painter Star()
    {
        var p = IconPainter(StarPixels);
        var star = StarShape(0.9f);
        Backing(p, star);
        p.Fill(star, new Linear(0, -0.9f, Rgba.Bytes(255, 236, 120), 0, 0.8f, Rgba.Bytes(222, 140, 20)));
        // The upper half of each arm catches the light.
        p.Fill(new Both<Polygon, Box>(StarShape(0.72f), new Box(0, -0.5f, 1, 0.5f)), Rgba.White.WithAlpha(0.28f), feather: 0.05f);
        p.Fill(new Circle(-0.2f, -0.28f, 0.1f), Rgba.White.WithAlpha(0.7f), feather: 0.08f);
        return p;
    }

    /// <summary>The place of a star not earned: a dark, sunken star.</summary>
    public static Painter StarEmpty()
    {
        var p = IconPainter(StarPixels);
        var star = StarShape(0.9f);
        p.Fill(new Grown<Polygon>(star, InkWidth), Ink.WithAlpha(0.8f));
        p.Fill(star, new Linear(0, -0.9f, Rgba.Bytes(40, 28, 18), 0, 0.9f, Rgba.Bytes(86, 66, 46)));
        return p;
    }

    public static Painter BoxTicked() => TickBox(ticked: true);

    public static Painter BoxUnticked() => TickBox(ticked: false);

    /// <summary>A light square box with a dark edge; ticked, a green tick runs out over its corner.</summary>
    private static Painter TickBox(bool ticked)
    {
        var p = IconPainter(BoxPixels);
        var box = new Box(0, 0, 0.7f, 0.7f, 0.14f);
        Backing(p, box);
        p.Fill(box, new Linear(0, -0.7f, Rgba.Bytes(255, 250, 236), 0, 0.7f, Rgba.Bytes(214, 204, 184)));
        if (!ticked) return p;
        var tick = new Union(new Capsule(-0.45f, 0.02f, -0.1f, 0.38f, 0.13f), new Capsule(-0.1f, 0.38f, 0.62f, -0.62f, 0.13f));
        p.Fill(new Grown<Union>(tick, 0.06f), Ink);
        p.Fill(tick, new Linear(0, -0.6f, Rgba.Bytes(120, 220, 96), 0, 0.4f, Rgba.Bytes(34, 140, 52)));
        return p;
    }
}
