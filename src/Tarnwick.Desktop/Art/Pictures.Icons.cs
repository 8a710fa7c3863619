using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tarnwick.Desktop.Art;

// The widget pictures: the info panel's coin and life, the five item buttons, the key caps and the settings switches.
// Each stands on a soft shadow and a dark ink line, so it reads on the gold button plates as well as the dark panel.
internal static partial class Pictures
{
    /// <summary>Item icons are drawn at 84 canvas pixels; twice that keeps them crisp.</summary>
    private const int ItemIconPixels = 168;

    /// <summary>The coin and the life are drawn at 44 to 48 canvas pixels.</summary>
    private const int PanelIconPixels = 128;

    /// <summary>Key caps are drawn at 34 canvas pixels.</summary>
    private const int KeyCapPixels = 68;

    /// <summary>Switches are twice as wide as they are tall.</summary>
    private const int SwitchWidth = 240, SwitchHeight = 120;

    /// <summary>Half width of the ink line round an icon's silhouette, in picture units: about two canvas pixels on an item button.</summary>
    private const float InkWidth = 0.055f;

    private static readonly Rgba Ink = Rgba.Bytes(48, 26, 10);

    /// <summary>
    /// Icons are painted a little smaller than their picture (shapes up to about 0.95 units keep
    /// their ink and shadow inside it), so a stretched icon never shows a cut edge.
    /// </summary>
    private static Painter IconPainter(int pixels) => new(pixels, pixels, pixels / 2f * 0.88f);

    /// <summary>The shadow, cast down and to the right as by the panel's light, and the ink line under a silhouette; its parts are painted over them.</summary>
    private static void Backing(Painter p, IShape silhouette, float ink = InkWidth)
    {
        var s = p.Sample(silhouette, 0.25f);
        p.Fill(new Offset<Grown<Sampled>>(new Grown<Sampled>(s, ink), 0.03f, 0.06f), Rgba.Bytes(30, 14, 4, 0.5f), feather: 0.08f);
        p.Fill(new Grown<Sampled>(s, ink), Ink);
    }

    /// <summary>A polygon from points given as (x, y) pairs, turned by <paramref name="degrees"/> about the middle.</summary>
    private static Polygon Turned(float degrees, params float[] xy)
    {
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = new Vector2(xy[2 * i] * c - xy[2 * i + 1] * s, xy[2 * i] * s + xy[2 * i + 1] * c);
        return new Polygon(pts);
    }

    /// <summary>A gold doubloon stamped with a cross, catching the light at its top left.</summary>
    public static Painter CoinIcon()
    {
        var p = IconPainter(PanelIconPixels);
        var rim = new Circle(0, 0, 0.82f);
        Backing(p, rim, 0.06f);
        p.Fill(rim, new Radial(-0.3f, -0.35f, 1.3f, Rgba.Bytes(255, 238, 150), Rgba.Bytes(186, 116, 18)));
        var field = new Circle(0, 0, 0.6f);
        // The field is lit from the other side to the rim, so it reads as struck into the coin.
        p.Fill(field, new Radial(0.25f, 0.3f, 0.9f, Rgba.Bytes(252, 218, 100), Rgba.Bytes(204, 138, 28)));
        p.Fill(new Outline<Circle>(field, 0.028f), Rgba.Bytes(146, 88, 12));
        for (int i = 0; i < 20; i++)
        {
            float a = i * MathF.PI / 10;
            p.Fill(new Circle(MathF.Cos(a) * 0.71f, MathF.Sin(a) * 0.71f, 0.035f), Rgba.Bytes(168, 106, 16, 0.8f));
        }

        var arms = new IShape[5];
        for (int k = 0; k < 4; k++) arms[k] = Turned(90 * k, -0.055f, -0.06f, 0.055f, -0.06f, 0.2f, -0.44f, 0, -0.4f, -0.2f, -0.44f);
        arms[4] = new Circle(0, 0, 0.12f);
        var cross = p.Sample(new Union(arms), 0.1f);
        p.Fill(new Offset<Sampled>(cross, 0.035f, 0.045f), Rgba.Bytes(120, 68, 6));
        p.Fill(new Offset<Sampled>(cross, -0.018f, -0.024f), Rgba.Bytes(255, 248, 200));
        p.Fill(cross, new Radial(-0.1f, -0.12f, 0.5f, Rgba.Bytes(250, 212, 90), Rgba.Bytes(222, 160, 40)));

        p.Fill(new Ellipse(-0.38f, -0.42f, 0.2f, 0.09f, -42), Rgba.White.WithAlpha(0.6f), feather: 0.1f);
        Sparkle(p, 0.44f, -0.5f, 0.2f);
        return p;
    }

    /// <summary>A four-pointed glint of light.</summary>
    private static void Sparkle(Painter p, float x, float y, float r)
    {
        var star = new PathBuilder();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4 - MathF.PI / 2, rr = i % 2 == 0 ? r : r * 0.16f;
            star.To(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
        }
        p.Fill(new Circle(x, y, r * 0.4f), Rgba.White.WithAlpha(0.5f), feather: r * 0.4f);
        p.Fill(star.Build(), Rgba.White);
    }

    /// <summary>A life: the player's ship from the side on a curl of sea, gold band on its sail and pennant at its masthead.</summary>
    public static Painter LifeIcon()
    {
        var p = IconPainter(PanelIconPixels);
        var wave = new PathBuilder().To(-0.92f, 0.5f).Curve(-0.7f, 0.36f, -0.46f, 0.46f).Curve(-0.2f, 0.58f, 0.06f, 0.44f)
            .Curve(0.32f, 0.32f, 0.58f, 0.44f).Curve(0.8f, 0.54f, 0.92f, 0.42f).To(0.9f, 0.6f).Curve(0, 0.76f, -0.9f, 0.64f).Build();
        var ship = new SideShip(new Place(-0.06f, 0.1f, 0.92f, 0));
        Backing(p, new Union(wave, ship.Silhouette), 0.06f);
        ship.Paint(p);
        var sea = p.Sample(wave, 0.1f);
        p.Fill(sea, new Linear(0, 0.36f, Rgba.Bytes(90, 178, 220), 0, 0.72f, Rgba.Bytes(26, 98, 150)));
        // Its crest: the wave less itself moved down.
        p.Fill(new Minus<Sampled, Offset<Sampled>>(sea, new Offset<Sampled>(sea, 0, 0.07f)), Rgba.Bytes(226, 246, 255));
        return p;
    }

    /// <summary>Undo: a curved arrow turning back over the top, round an hourglass.</summary>
    public static Painter UndoIcon()
    {
        var p = IconPainter(ItemIconPixels);
        const float cx = 0.04f, cy = 0.1f, r = 0.6f, half = 0.12f, headHalf = 0.28f, headLength = 0.36f;
        const float from = 50, to = -160;
        var band = new Arc(cx, cy, r, half, to, from);
        float t = to * MathF.PI / 180;
        var end = ArcPoint(cx, cy, r, to);
        // Travelling with the angle falling, the arrow heads along (sin, -cos).
        var tip = end + new Vector2(MathF.Sin(t), -MathF.Cos(t)) * headLength;
        Vector2 outer = ArcPoint(cx, cy, r + headHalf, to), inner = ArcPoint(cx, cy, r - headHalf, to);
        // The head starts a hair inside the band, so the two meet without a seam.
        var back = new Vector2(MathF.Sin(t), -MathF.Cos(t)) * -0.01f;
        var head = new Polygon([outer + back, tip, inner + back]);
        var tailAt = ArcPoint(cx, cy, r, from);
        var tail = new Circle(tailAt.X, tailAt.Y, half);
        var arrow = p.Sample(new Union(band, head, tail), 0.3f);

        var glass = new PathBuilder().To(-0.13f, -0.22f).Curve(-0.15f, -0.06f, -0.025f, 0).Curve(-0.15f, 0.06f, -0.13f, 0.22f)
            .To(0.13f, 0.22f).Curve(0.15f, 0.06f, 0.025f, 0).Curve(0.15f, -0.06f, 0.13f, -0.22f).Build();
        var glassAt = new Offset<Polygon>(glass, cx, cy);
        Box capTop = new(cx, cy - 0.27f, 0.21f, 0.05f, 0.03f), capBottom = new(cx, cy + 0.27f, 0.21f, 0.05f, 0.03f);
        Capsule postLeft = new(cx - 0.16f, cy - 0.26f, cx - 0.16f, cy + 0.26f, 0.028f), postRight = new(cx + 0.16f, cy - 0.26f, cx + 0.16f, cy + 0.26f, 0.028f);

        Backing(p, new Union(arrow, glassAt, capTop, capBottom, postLeft, postRight));
        var cream = new Linear(0, -0.6f, Rgba.Bytes(255, 251, 238), 0, 0.7f, Rgba.Bytes(222, 204, 164));
        p.Fill(arrow, cream);
        p.Fill(new Both<Sampled, Outline<Circle>>(arrow, new Outline<Circle>(new Circle(cx, cy, r + half - 0.045f), 0.02f)), Rgba.White.WithAlpha(0.8f));

        var bulbs = p.Sample(glassAt, 0.05f);
        p.Fill(bulbs, Rgba.Bytes(206, 234, 244));
        p.Fill(new Both<Sampled, Box>(bulbs, new Box(cx, cy - 0.05f, 0.3f, 0.06f)), Rgba.Bytes(232, 186, 96));
        p.Fill(new Both<Sampled, Box>(bulbs, new Box(cx, cy + 0.19f, 0.3f, 0.06f)), Rgba.Bytes(232, 186, 96));
        p.Fill(new Ellipse(cx, cy + 0.14f, 0.07f, 0.05f), Rgba.Bytes(232, 186, 96));
        p.Fill(new Capsule(cx, cy, cx, cy + 0.14f, 0.012f), Rgba.Bytes(232, 186, 96));
        p.Fill(new Capsule(cx - 0.07f, cy - 0.17f, cx - 0.09f, cy - 0.08f, 0.018f), Rgba.White.WithAlpha(0.75f));
        p.Fill(new Outline<Sampled>(bulbs, 0.012f), Ink);
        var wood = new Linear(0, cy - 0.32f, Rgba.Bytes(176, 112, 56), 0, cy + 0.32f, Rgba.Bytes(110, 64, 30));
        p.Fill(postLeft, wood);
        p.Fill(postRight, wood);
        p.Fill(capTop, wood);
        p.Fill(capBottom, wood);
        p.Fill(new Box(cx, cy - 0.29f, 0.17f, 0.012f), Rgba.Bytes(236, 190, 120, 0.8f));
        p.Fill(new Box(cx, cy + 0.25f, 0.17f, 0.012f), Rgba.Bytes(236, 190, 120, 0.8f));
        return p;
    }

    private static Vector2 ArcPoint(float cx, float cy, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        return new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
    }

    /// <summary>Escape: a whirlpool seen aslant with the player's ship leaping out of it, spray flying.</summary>
    public static Painter EscapeIcon()
    {
        var p = IconPainter(ItemIconPixels);
        const float wx = 0, wy = 0.46f, rx = 0.86f, ry = 0.42f;
        var whirl = new Ellipse(wx, wy, rx, ry);
        Backing(p, whirl);
        var sea = Rgba.From(Palette.Sea);
        var deep = Rgba.Bytes(4, 26, 48);
        var foam = Rgba.Bytes(214, 238, 246);
        p.Fill(whirl, new FuncPaint([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float u = (x - wx) / rx, v = (y - wy) / ry;
            float d = MathF.Sqrt(u * u + v * v), theta = MathF.Atan2(v, u);
            var c = Rgba.Lerp(deep, sea.Shade(1.15f), SmoothStep(0.02f, 0.9f, d));
            float arms = MathF.Pow(0.5f + 0.5f * MathF.Cos(3 * theta - 6 * MathF.Log(d + 0.05f)), 4);
            float fade = SmoothStep(0.08f, 0.3f, d) * (1 - SmoothStep(0.8f, 1f, d));
            float rimFoam = MathF.Exp(-MathF.Pow((d - 0.9f) / 0.08f, 2));
            return Rgba.Lerp(c, foam, Math.Clamp(arms * fade * 0.9f + rimFoam * 0.8f, 0, 1));
        }));

        // Foam boiling up where the ship tore out, and drops flung from the whirl's heart.
        var crown = new Union(new Ellipse(-0.06f, 0.32f, 0.36f, 0.1f), new Circle(-0.3f, 0.27f, 0.08f), new Circle(0.16f, 0.28f, 0.07f), new Circle(-0.1f, 0.24f, 0.09f));
        (float X, float Y, float R)[] drops = [(-0.62f, 0.02f, 0.065f), (-0.46f, -0.22f, 0.05f), (-0.74f, 0.24f, 0.045f), (0.52f, 0.04f, 0.06f), (0.7f, 0.22f, 0.045f)];
        var spray = new IShape[drops.Length + 1];
        spray[0] = crown;
        for (int i = 0; i < drops.Length; i++)
        {
            var (x, y, r) = drops[i];
            var back = Vector2.Normalize(new Vector2(-0.05f - x, 0.34f - y)) * 0.2f;
            spray[i + 1] = new Capsule(x, y, x + back.X, y + back.Y, r, r * 0.25f);
        }
        Backing(p, new Union(spray), 0.04f);
        var water = new Linear(0, -0.2f, Rgba.Bytes(244, 253, 255), 0, 0.42f, Rgba.Bytes(150, 212, 236));
        foreach (var s in spray) p.Fill(s, water);

        var ship = new SideShip(new Place(0.06f, -0.12f, 0.56f, -26));
        Backing(p, ship.Silhouette);
        ship.Paint(p);
        return p;
    }

    /// <summary>Range: a brass spyglass trained on a red and white target.</summary>
    public static Painter RangeIcon()
    {
        var p = IconPainter(ItemIconPixels);
        const float tx = 0.34f, ty = -0.34f;
        var target = new Circle(tx, ty, 0.52f);
        var eye = new Vector2(-0.74f, 0.74f);
        var lens = new Vector2(0.04f, -0.04f);
        (float From, float To, float R)[] tubes = [(0, 0.06f, 0.085f), (0.05f, 0.38f, 0.1f), (0.36f, 0.62f, 0.13f), (0.6f, 0.97f, 0.165f)];
        (float At, float R)[] bands = [(0.37f, 0.125f), (0.61f, 0.155f), (0.97f, 0.19f), (0.7f, 0.175f)];
        var axis = lens - eye;
        float degrees = MathF.Atan2(axis.Y, axis.X) * 180 / MathF.PI;
        Box Along(float from, float to, float r)
        {
            var mid = eye + axis * ((from + to) / 2);
            return new Box(mid.X, mid.Y, axis.Length() * (to - from) / 2, r, r * 0.25f, degrees);
        }
        var parts = new List<IShape> { target };
        foreach (var tube in tubes) parts.Add(Along(tube.From, tube.To, tube.R));
        foreach (var band in bands) parts.Add(Along(band.At - 0.025f, band.At + 0.025f, band.R));
        Backing(p, new Union([.. parts]));

        (float R, Rgba C)[] rings = [(0.52f, Rgba.Bytes(206, 40, 30)), (0.4f, Rgba.Bytes(250, 240, 220)), (0.28f, Rgba.Bytes(206, 40, 30)), (0.16f, Rgba.Bytes(250, 240, 220)), (0.07f, Rgba.Bytes(206, 40, 30))];
        foreach (var (rr, c) in rings)
            p.Fill(new Circle(tx, ty, rr), new Radial(tx - 0.2f, ty - 0.22f, 0.8f, c.Shade(1.12f), c.Shade(0.78f)));
        foreach (int k in new[] { 0, 1, 2, 3 })
        {
            var d = new Vector2(MathF.Cos(k * MathF.PI / 2), MathF.Sin(k * MathF.PI / 2));
            p.Fill(new Capsule(tx + d.X * 0.34f, ty + d.Y * 0.34f, tx + d.X * 0.6f, ty + d.Y * 0.6f, 0.026f), Ink);
        }

        var normal = Vector2.Normalize(new Vector2(axis.Y, -axis.X));
        foreach (var (from, to, rr) in tubes)
        {
            var mid = eye + axis * ((from + to) / 2);
            bool eyepiece = from == 0;
            var light = eyepiece ? Rgba.Bytes(90, 70, 60) : Rgba.Bytes(255, 232, 150);
            var dark = eyepiece ? Rgba.Bytes(30, 22, 18) : Rgba.Bytes(150, 96, 26);
            p.Fill(Along(from, to, rr), new Linear(mid.X + normal.X * rr, mid.Y + normal.Y * rr, light, mid.X - normal.X * rr, mid.Y - normal.Y * rr, dark));
        }
        // A leather grip round the widest tube.
        var grip = Along(0.66f, 0.9f, 0.168f);
        var gripMid = eye + axis * 0.78f;
        p.Fill(grip, new Linear(gripMid.X + normal.X * 0.17f, gripMid.Y + normal.Y * 0.17f, Rgba.Bytes(150, 86, 44), gripMid.X - normal.X * 0.17f, gripMid.Y - normal.Y * 0.17f, Rgba.Bytes(80, 40, 18)));
        foreach (var (at, rr) in bands)
        {
            var mid = eye + axis * at;
            p.Fill(Along(at - 0.025f, at + 0.025f, rr), new Linear(mid.X + normal.X * rr, mid.Y + normal.Y * rr, Rgba.Bytes(255, 240, 180), mid.X - normal.X * rr, mid.Y - normal.Y * rr, Rgba.Bytes(130, 80, 20)));
            p.Fill(new Outline<Box>(Along(at - 0.025f, at + 0.025f, rr), 0.008f), Ink.WithAlpha(0.7f));
        }
        var shine = eye + axis * 0.5f + normal * 0.07f;
        var shineEnd = eye + axis * 0.93f + normal * 0.1f;
        p.Fill(new Capsule(shine.X, shine.Y, shineEnd.X, shineEnd.Y, 0.018f), Rgba.White.WithAlpha(0.55f));
        return p;
    }

    /// <summary>Super cannon: a cannon ball with four arrows, one each way.</summary>
    public static Painter SuperIcon() => BurstIcon(4, 0.34f, 0.085f, 0.22f, burst: false);

    /// <summary>Tetra cannon: a cannon ball on a star burst, with eight arrows all round.</summary>
    public static Painter TetraIcon() => BurstIcon(8, 0.27f, 0.06f, 0.155f, burst: true);

    private static Painter BurstIcon(int ways, float ball, float shaft, float head, bool burst)
    {
        var p = IconPainter(ItemIconPixels);
        var arrows = new Polygon[ways];
        float start = ball + 0.07f, neck = 0.97f - head * 1.35f;
        for (int k = 0; k < ways; k++)
            arrows[k] = Turned(k * 360f / ways, -shaft, -start, -shaft, -neck, -head, -neck, 0, -0.97f, head, -neck, shaft, -neck, shaft, -start);
        var parts = new List<IShape>(arrows) { new Circle(0, 0, ball) };
        Polygon? star = null;
        if (burst)
        {
            // Its points fall between the arrows.
            var b = new PathBuilder();
            for (int i = 0; i < 16; i++)
            {
                float a = (i * 22.5f + 22.5f - 90) * MathF.PI / 180, rr = i % 2 == 0 ? 0.6f : 0.34f;
                b.To(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
            }
            star = b.Build();
            parts.Add(star);
        }
        Backing(p, new Union([.. parts]));
        if (star is not null)
        {
            p.Fill(star, new Radial(0, 0, 0.6f, Rgba.Bytes(255, 246, 170), Rgba.Bytes(246, 120, 30)));
            p.Fill(new Outline<Polygon>(star, 0.014f), Ink.WithAlpha(0.6f));
        }
        for (int k = 0; k < ways; k++)
        {
            float a = (k * 360f / ways - 90) * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Fill(arrows[k], new Linear(d.X * start, d.Y * start, Rgba.Bytes(176, 30, 20), d.X * 0.97f, d.Y * 0.97f, Rgba.Bytes(255, 104, 56)));
            // A light edge along one side of each arrow gives it some body.
            var side = new Vector2(-d.Y, d.X) * shaft * 0.5f;
            var s0 = d * (start + 0.04f) + side;
            var s1 = d * (neck - 0.02f) + side;
            p.Fill(new Capsule(s0.X, s0.Y, s1.X, s1.Y, shaft * 0.22f), Rgba.Bytes(255, 200, 160, 0.7f));
        }
        p.Fill(new Circle(0, 0, ball), new Radial(-ball * 0.4f, -ball * 0.45f, ball * 1.5f, Rgba.Bytes(128, 128, 140), Rgba.Bytes(14, 14, 18)));
        p.Fill(new Circle(-ball * 0.36f, -ball * 0.4f, ball * 0.22f), Rgba.White.WithAlpha(0.75f), feather: ball * 0.2f);
        return p;
    }

    /// <summary>A light key cap seen from above: a bevelled skirt and a slightly raised top face for the digit drawn over it. Near white, as it is tinted.</summary>
    public static Painter KeyCap()
    {
        var p = new Painter(KeyCapPixels, KeyCapPixels);
        var skirt = new Box(0, 0.02f, 0.82f, 0.8f, 0.26f);
        p.Fill(new Offset<Grown<Box>>(new Grown<Box>(skirt, 0.05f), 0.02f, 0.05f), Rgba.Bytes(20, 10, 4, 0.5f), feather: 0.08f);
        p.Fill(new Grown<Box>(skirt, 0.05f), Rgba.Bytes(92, 80, 68));
        p.Fill(skirt, new Linear(0, -0.8f, Rgba.Bytes(222, 216, 204), 0, 0.84f, Rgba.Bytes(156, 148, 136)));
        var top = new Box(0, -0.07f, 0.64f, 0.62f, 0.2f);
        p.Fill(new Grown<Box>(top, 0.03f), Rgba.Bytes(176, 168, 156, 0.8f), feather: 0.04f);
        p.Fill(top, new Linear(0, -0.7f, Rgba.Bytes(255, 255, 254), 0, 0.56f, Rgba.Bytes(232, 228, 220)));
        p.Fill(new Both<Outline<Box>, Box>(new Outline<Box>(top, 0.02f), new Box(0, -0.5f, 0.7f, 0.22f)), Rgba.White.WithAlpha(0.9f));
        return p;
    }

    public static Painter SwitchOn() => Switch(on: true);

    public static Painter SwitchOff() => Switch(on: false);

    /// <summary>A settings toggle: a pill-shaped track, green with the knob right when on, grey with the knob left when off, with the usual I and O marks.</summary>
    private static Painter Switch(bool on)
    {
        var p = new Painter(SwitchWidth, SwitchHeight);
        var track = new Box(0, 0, 1.78f, 0.74f, 0.74f);
        p.Fill(new Offset<Grown<Box>>(new Grown<Box>(track, 0.06f), 0.03f, 0.08f), Rgba.Bytes(20, 10, 4, 0.5f), feather: 0.12f);
        p.Fill(new Grown<Box>(track, 0.06f), Ink);
        var (light, dark) = on ? (Rgba.Bytes(124, 218, 100), Rgba.Bytes(40, 146, 58)) : (Rgba.Bytes(184, 184, 178), Rgba.Bytes(116, 116, 112));
        p.Fill(track, new Linear(0, -0.74f, dark, 0, 0.74f, light));
        // The track is sunk: its upper inside edge is in shadow.
        p.Fill(new Minus<Box, Offset<Box>>(track, new Offset<Box>(track, 0, 0.14f)), Rgba.Bytes(0, 0, 0, 0.28f), feather: 0.06f);
        if (on) p.Fill(new Capsule(-0.86f, -0.3f, -0.86f, 0.3f, 0.075f), Rgba.White.WithAlpha(0.92f));
        else p.Fill(new Outline<Circle>(new Circle(0.86f, 0, 0.25f), 0.065f), Rgba.Bytes(84, 84, 80));

        float kx = on ? 1.04f : -1.04f;
        var knob = new Circle(kx, 0, 0.62f);
        p.Fill(new Offset<Grown<Circle>>(new Grown<Circle>(knob, 0.03f), 0.04f, 0.08f), Rgba.Bytes(0, 0, 0, 0.45f), feather: 0.1f);
        p.Fill(new Grown<Circle>(knob, 0.045f), Ink);
        p.Fill(knob, new Radial(kx - 0.2f, -0.24f, 0.9f, Rgba.Bytes(255, 255, 255), Rgba.Bytes(204, 200, 190)));
        p.Fill(new Ellipse(kx - 0.2f, -0.3f, 0.24f, 0.12f, -20), Rgba.White.WithAlpha(0.8f), feather: 0.08f);
        return p;
    }

    /// <summary>Where a drawing made in its own units lands on a picture: moved, scaled and turned (degrees clockwise).</summary>
    private readonly record struct Place(float X, float Y, float Size, float Degrees)
    {
        public Vector2 At(float x, float y)
        {
            float a = Degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
            return new Vector2(X + Size * (x * c - y * s), Y + Size * (x * s + y * c));
        }

        public Matrix3x2 Matrix => Matrix3x2.CreateScale(Size) * Matrix3x2.CreateRotation(Degrees * MathF.PI / 180) * Matrix3x2.CreateTranslation(X, Y);

        public Capsule Spar(float x0, float y0, float x1, float y1, float r)
        {
            Vector2 a = At(x0, y0), b = At(x1, y1);
            return new Capsule(a.X, a.Y, b.X, b.Y, r * Size);
        }
    }

    /// <summary>
    /// The player's ship seen from the side, bow to the right, built in its own units (about -1 to 1
    /// across, the masthead near -1, the keel at 0.5) and placed on the picture.
    /// </summary>
    private sealed class SideShip
    {
        private readonly Place place;
        private readonly Polygon hull, mainSail, foreSail, flag;
        private readonly Capsule mainMast, foreMast, bowsprit, mainYard, foreYard;

        public SideShip(Place place)
        {
            this.place = place;
            var m = place.Matrix;
            hull = new PathBuilder().To(-0.86f, -0.14f).To(-0.5f, -0.12f).To(-0.48f, 0.06f).To(0.5f, 0.06f).To(0.56f, -0.05f).To(0.88f, -0.1f)
                .Curve(0.74f, 0.4f, 0.3f, 0.5f).To(-0.56f, 0.5f).Curve(-0.8f, 0.34f, -0.86f, -0.14f).Build(m);
            mainSail = new PathBuilder().To(-0.4f, -0.84f).To(0.24f, -0.84f).Curve(0.44f, -0.5f, 0.28f, -0.14f).To(-0.36f, -0.14f)
                .Curve(-0.2f, -0.5f, -0.4f, -0.84f).Build(m);
            foreSail = new PathBuilder().To(0.16f, -0.66f).To(0.62f, -0.66f).Curve(0.78f, -0.4f, 0.66f, -0.12f).To(0.2f, -0.12f)
                .Curve(0.32f, -0.4f, 0.16f, -0.66f).Build(m);
            flag = new PathBuilder().To(-0.1f, -1.04f).Curve(0.06f, -1.1f, 0.3f, -1.02f).To(0.18f, -0.97f).To(0.3f, -0.9f)
                .Curve(0.08f, -0.92f, -0.1f, -0.9f).Build(m);
            mainMast = place.Spar(-0.08f, 0.1f, -0.08f, -1.02f, 0.04f);
            foreMast = place.Spar(0.42f, 0.1f, 0.42f, -0.76f, 0.035f);
            bowsprit = place.Spar(0.78f, -0.06f, 1.02f, -0.32f, 0.03f);
            mainYard = place.Spar(-0.42f, -0.86f, 0.26f, -0.86f, 0.03f);
            foreYard = place.Spar(0.14f, -0.68f, 0.64f, -0.68f, 0.026f);
            Silhouette = new Union(hull, mainSail, foreSail, flag, mainMast, foreMast, bowsprit, mainYard, foreYard);
        }

        public IShape Silhouette { get; }

        public void Paint(Painter p)
        {
            var spar = Rgba.Bytes(92, 56, 28);
            var sailPaint = Gradient(-0.3f, -0.8f, Rgba.Bytes(255, 253, 246), 0.3f, -0.1f, Rgba.Bytes(206, 198, 182));
            p.Fill(mainMast, spar);
            p.Fill(foreMast, spar);
            p.Fill(bowsprit, spar);
            var main = p.Sample(mainSail, 0.05f);
            p.Fill(main, sailPaint);
            p.Fill(new Both<Sampled, Box>(main, Band(-0.5f, 0.06f)), Rgba.Bytes(230, 180, 50));
            p.Fill(new Outline<Sampled>(main, 0.012f * place.Size), Ink.WithAlpha(0.8f));
            var fore = p.Sample(foreSail, 0.05f);
            p.Fill(fore, sailPaint);
            p.Fill(new Outline<Sampled>(fore, 0.012f * place.Size), Ink.WithAlpha(0.8f));
            p.Fill(mainYard, spar);
            p.Fill(foreYard, spar);
            p.Fill(flag, Gradient(0, -1.06f, Rgba.Bytes(255, 220, 80), 0, -0.9f, Rgba.Bytes(220, 150, 20)));

            var body = p.Sample(hull, 0.05f);
            p.Fill(body, Gradient(0, -0.1f, Rgba.Bytes(160, 100, 52), 0, 0.5f, Rgba.Bytes(92, 52, 26)));
            p.Fill(new Both<Sampled, Box>(body, Band(0.2f, 0.05f)), Rgba.Bytes(230, 182, 64));
            foreach (float x in new[] { -0.3f, 0f, 0.3f })
            {
                var at = place.At(x, 0.33f);
                p.Fill(new Box(at.X, at.Y, 0.055f * place.Size, 0.05f * place.Size, 0.01f, place.Degrees), Rgba.Bytes(36, 20, 10));
            }
            p.Fill(new Both<Sampled, Box>(body, Band(-0.07f, 0.022f)), Rgba.Bytes(230, 190, 130, 0.7f));
        }

        /// <summary>A band across the ship at height <paramref name="y"/> (ship units), turned with it.</summary>
        private Box Band(float y, float half)
        {
            var at = place.At(0, y);
            return new Box(at.X, at.Y, 1.2f * place.Size, half * place.Size, 0, place.Degrees);
        }

        private Linear Gradient(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1)
        {
            Vector2 a = place.At(x0, y0), b = place.At(x1, y1);
            return new Linear(a.X, a.Y, c0, b.X, b.Y, c1);
        }
    }
}
