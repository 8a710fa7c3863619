namespace Tarnwick.Desktop.Art;

// The board: the sea grid and its wooden frame with a rope inlay and brass corners.
internal static partial class Pictures
{
    /// <summary>Half the board's width in cells (the grid runs from -5.5 to 5.5).</summary>
    private const float GridHalf = 5.5f;

    /// <summary>Width of the frame around the grid, in cells.</summary>
    public const float BoardFrame = 0.425f;

    /// <summary>
    /// Texture pixels per cell: one and a half times the 60 canvas pixels a cell is drawn at. The
    /// board is the one picture painted below twice its size: at twice it would be 32 MB to paint
    /// and would cost more start-up time than every other picture together.
    /// </summary>
    private const int BoardPixelsPerCell = 90;

    /// <summary>The drawn board is this much larger than its 11 cells, to hold the frame.</summary>
    public const float BoardExtent = (GridHalf + BoardFrame) / GridHalf;

    public static Painter Board()
    {
        // An even size puts every cell edge on a pixel edge, so the grid lines stay sharp.
        int size = 2 * (int)MathF.Round((GridHalf + BoardFrame) * BoardPixelsPerCell);
        var whole = new Painter(size, size, BoardPixelsPerCell);
        // The board is by far the largest picture: its bands are painted side by side.
        const int bands = 12;
        Parallel.For(0, bands, b => PaintBoard(whole.Band(b * size / bands, (b + 1) * size / bands - 1)));
        return whole;
    }

    private static void PaintBoard(Painter p)
    {

        var darkCell = Rgba.Bytes(0, 24, 48, 0.085f);
        var lightCell = Rgba.Bytes(255, 255, 255, 0.035f);
        for (int i = -5; i <= 5; i++)
            for (int j = -5; j <= 5; j++)
                p.FillRect(i - 0.5f, j - 0.5f, i + 0.5f, j + 0.5f, ((i + j) & 1) == 0 ? darkCell : lightCell);

        var line = Rgba.Bytes(200, 235, 250, 0.24f);
        for (int k = -4; k <= 5; k++)
        {
            float at = k - 0.5f;
            p.FillRect(at - 0.011f, -GridHalf, at + 0.011f, GridHalf, line);
            p.FillRect(-GridHalf, at - 0.011f, GridHalf, at + 0.011f, line);
        }
        var knot = Rgba.Bytes(220, 245, 255, 0.3f);
        for (int i = -4; i <= 5; i++)
            for (int j = -4; j <= 5; j++)
                p.Fill(new Circle(i - 0.5f, j - 0.5f, 0.03f), knot);

        // Shadow, rope and planks are bands of the distance from the middle, so one pass paints them all.
        float outer = GridHalf + BoardFrame;
        p.FillAround(new Box(0, 0, outer, outer, 0.14f), new FuncPaint((x, y) => Frame(x, y, p.Scale)), GridHalf - 0.3f);

        // Brass nails, one per cell along each side, and a brass plate at each corner.
        const float nailAt = GridHalf + 0.29f;
        for (int k = -5; k <= 5; k++)
        {
            Nail(p, k, -nailAt); Nail(p, k, nailAt); Nail(p, -nailAt, k); Nail(p, nailAt, k);
        }
        float c = GridHalf + 0.2f;
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            float cx = sx * c, cy = sy * c;
            p.Fill(new Circle(cx, cy, 0.27f), Rgba.Bytes(40, 24, 10, 0.5f), feather: 0.08f);
            p.Fill(new Circle(cx, cy, 0.22f), new Radial(cx - 0.07f, cy - 0.07f, 0.3f, Rgba.Bytes(250, 222, 140), Rgba.Bytes(150, 100, 36)));
            p.Fill(new Outline<Circle>(new Circle(cx, cy, 0.22f), 0.014f), Rgba.Bytes(90, 56, 20));
            p.Fill(new Outline<Circle>(new Circle(cx, cy, 0.15f), 0.01f), Rgba.Bytes(120, 80, 30, 0.7f));
            p.Fill(new Circle(cx, cy, 0.05f), Rgba.Bytes(110, 70, 26));
            p.Fill(new Circle(cx - 0.015f, cy - 0.015f, 0.022f), Rgba.Bytes(255, 240, 190, 0.8f));
        }
    }

    private static void Nail(Painter p, float x, float y)
    {
        p.Fill(new Circle(x + 0.01f, y + 0.012f, 0.04f), Rgba.Bytes(30, 16, 6, 0.5f), feather: 0.02f);
        p.Fill(new Circle(x, y, 0.032f), new Radial(x - 0.012f, y - 0.012f, 0.045f, Rgba.Bytes(245, 215, 140), Rgba.Bytes(130, 90, 35)));
    }

    private const float ShadowFrom = GridHalf - 0.22f, RopeMid = GridHalf + 0.06f, RopeHalf = 0.06f, WoodFrom = RopeMid + RopeHalf;

    /// <summary>The frame at a point: its shadow on the sea, the rope inlay, the planks and their edge lines.</summary>
    private static Rgba Frame(float x, float y, float pixelsPerUnit)
    {
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        float pixel = 1 / pixelsPerUnit;
        if (m < ShadowFrom) return default;
        if (m < GridHalf)
        {
            float t = (m - ShadowFrom) / (GridHalf - ShadowFrom);
            return Rgba.Bytes(0, 10, 25, 0.4f * t * t);
        }
        Rgba c;
        if (m < WoodFrom)
        {
            c = Rope(x, y, RopeMid, RopeHalf);
            // A dark seam at both edges of the rope.
            float edge = MathF.Min(m - GridHalf, WoodFrom - m);
            c = Rgba.Lerp(Rgba.Bytes(52, 32, 16), c, Math.Clamp((edge - 0.012f) / pixel + 0.5f, 0, 1));
        }
        else
        {
            c = Wood(x, y);
            float outerEdge = GridHalf + BoardFrame - m;
            c = Rgba.Lerp(Rgba.Bytes(58, 34, 18), c, Math.Clamp((outerEdge - 0.03f) / pixel + 0.5f, 0, 1));
            float bevel = MathF.Abs(outerEdge - 0.06f);
            c = Rgba.Lerp(c, Rgba.Bytes(236, 190, 130), 0.35f * Math.Clamp(0.5f - (bevel - 0.008f) / pixel, 0, 1));
        }
        return c;
    }

    /// <summary>Planks of the frame: grain along each side, mitred at the corners, darker towards the outer edge.</summary>
    private static Rgba Wood(float x, float y)
    {
        bool sides = MathF.Abs(x) > MathF.Abs(y);
        float along = sides ? y : x, across = sides ? x : y;
        float depth = (MathF.Abs(across) - GridHalf) / BoardFrame;
        int seed = sides ? (x > 0 ? 11 : 12) : (y > 0 ? 13 : 14);
        float grain = Noise.Fractal(along * 1.3f, MathF.Abs(across) * 26, seed);
        float streak = Noise.Value(along * 0.4f, MathF.Abs(across) * 60, seed + 5);
        float k = 0.78f + 0.36f * grain + 0.1f * (streak - 0.5f);
        // Plank ends: a dark seam every few cells along each side.
        float seam = MathF.Abs(((along + 100.3f + seed * 0.7f) % 3.1f) - 1.55f);
        if (seam > 1.53f) k *= 0.6f;
        k *= 1.08f - 0.28f * depth;
        return Rgba.Bytes(150, 94, 50).Shade(k);
    }

    /// <summary>A twisted rope running round the grid: diagonal strands, round in section.</summary>
    private static Rgba Rope(float x, float y, float mid, float half)
    {
        bool sides = MathF.Abs(x) > MathF.Abs(y);
        float along = sides ? y : x, across = (sides ? MathF.Abs(x) : MathF.Abs(y)) - mid;
        float strand = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (along * 9 + across / half * 0.55f));
        float round = 1 - 0.45f * (across / half) * (across / half);
        return Rgba.Bytes(214, 178, 116).Shade((0.72f + 0.38f * strand) * round);
    }
}
