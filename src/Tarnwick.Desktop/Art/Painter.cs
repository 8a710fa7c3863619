using System.Runtime.CompilerServices;

namespace Tarnwick.Desktop.Art;

/// <summary>An inclusive block of pixels.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1);

/// <summary>How a fill meets what is already painted.</summary>
internal enum Blend
{
    /// <summary>Paint on top.</summary>
    Over,

    /// <summary>Paint on top, only where something is painted already (the result keeps the old alpha).</summary>
    Atop,

    /// <summary>Cut away what is painted (tattered sails, holes).</summary>
    Erase,
}

/// <summary>
/// A picture being painted: anti-aliased shapes composited in premultiplied floats, exported as
/// straight-alpha RGBA with the colour of the edges bled into the transparent pixels, so that
/// filtering and mipmaps never pull black into an outline.
/// </summary>
/// <remarks>
/// Shapes are given in picture units: the picture's centre is the origin, y runs down and
/// <see cref="Scale"/> pixels make one unit (by default the picture spans -1 to 1 across).
/// </remarks>
internal sealed unsafe class Painter
{
    /// <summary>How far, in pixels, edge colours are bled outwards: enough for the mip levels a sprite is drawn at.</summary>
    private const int BleedPasses = 6;

    // Buffers of pictures already turned into bytes, by length, for the next picture of that size:
    // most pictures share a few sizes, so painting them all keeps only as many buffers as it paints
    // at once instead of leaving one behind per picture until the next collection.
    // (A plain locked table: a concurrent bag would keep its arrays in the painting threads' own
    // storage, out of reach of the collection after the painting.)
    private static readonly Dictionary<int, Stack<float[]>> Spares = [];
    private static readonly Lock SparesLock = new();

    private readonly float[] px;

    public Painter(int width, int height, float scale = 0)
    {
        Width = width;
        Height = height;
        Scale = scale > 0 ? scale : MathF.Min(width, height) / 2f;
        px = Rent(width * height * 4);
        Clip = new PixelRect(0, 0, width - 1, height - 1);
    }

    /// <summary>A painter over a buffer at least this size, for the mip levels made one from another.</summary>
    private Painter(int width, int height, float scale, float[] buffer)
    {
        Width = width;
        Height = height;
        Scale = scale;
        px = buffer;
        Clip = new PixelRect(0, 0, width - 1, height - 1);
    }

    private Painter(Painter whole, PixelRect clip)
    {
        Width = whole.Width;
        Height = whole.Height;
        Scale = whole.Scale;
        px = whole.px;
        Clip = clip;
    }

    /// <summary>The pixels this painter may touch: the whole picture, or one band of it.</summary>
    public PixelRect Clip { get; }

    /// <summary>
    /// A painter over the same picture that touches only rows <paramref name="y0"/> to <paramref name="y1"/>:
    /// bands of one large picture can be painted at the same time on different threads.
    /// </summary>
    public Painter Band(int y0, int y1) => new(this, new PixelRect(0, Math.Max(0, y0), Width - 1, Math.Min(Height - 1, y1)));

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per picture unit.</summary>
    public float Scale { get; }

    /// <summary>Picture units of a pixel's centre.</summary>
    public float UnitX(int x) => (x + 0.5f - Width / 2f) / Scale;

    public float UnitY(int y) => (y + 0.5f - Height / 2f) / Scale;

    public void Fill<TS>(in TS shape, Rgba colour, float feather = 0, Blend mode = Blend.Over, PixelRect? clip = null) where TS : IShape =>
        Fill(shape, new Solid(colour), feather, mode, clip);

    /// <summary>
    /// Fills a shape. The edge is anti-aliased over one pixel, or blurred over <paramref name="feather"/>
    /// units (centred on the edge) for shadows and glows. A clip limits the fill to a block of pixels,
    /// so a large ring can be painted side by side without visiting its empty middle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill<TS, TP>(in TS shape, in TP paint, float feather = 0, Blend mode = Blend.Over, PixelRect? clip = null) where TS : IShape where TP : IPaint
    {
        float soft = MathF.Max(1f, feather * Scale);
        var r = Span(shape.Bounds.Grow((soft + 1) / Scale), clip);
        float k = Scale / soft;
        var buffer = px;
        for (int y = r.Y0; y <= r.Y1; y++)
        {
            float uy = UnitY(y);
            int row = y * Width;
            for (int x = r.X0; x <= r.X1; x++)
            {
                float ux = UnitX(x);
                float d = shape.Distance(ux, uy) * k;
                if (d >= 0.5f) continue;
                float cover = d <= -0.5f ? 1 : 0.5f - d;
                var c = paint.At(ux, uy);
                float sa = c.A * cover;
                if (sa <= 0) continue;
                if (sa > 1) sa = 1;
                int i = (row + x) * 4;
                if (mode == Blend.Over)
                {
                    float keep = 1 - sa;
                    buffer[i] = c.R * sa + buffer[i] * keep;
                    buffer[i + 1] = c.G * sa + buffer[i + 1] * keep;
                    buffer[i + 2] = c.B * sa + buffer[i + 2] * keep;
                    buffer[i + 3] = sa + buffer[i + 3] * keep;
                }
                else Composite(i, c, sa, mode);
            }
        }
    }

    /// <summary>
    /// Fills a shape that leaves the square of half size <paramref name="hole"/> (units) round the
    /// middle empty, such as a frame: the four sides are painted as exact blocks of pixels and the
    /// middle is never visited.
    /// </summary>
    public void FillAround<TS, TP>(in TS shape, in TP paint, float hole, float feather = 0) where TS : IShape where TP : IPaint
    {
        int x0 = PixelX(-hole) + 1, x1 = PixelX(hole) - 1, y0 = PixelY(-hole) + 1, y1 = PixelY(hole) - 1;
        Fill(shape, paint, feather, Blend.Over, new PixelRect(0, 0, Width - 1, y0 - 1));
        Fill(shape, paint, feather, Blend.Over, new PixelRect(0, y1 + 1, Width - 1, Height - 1));
        Fill(shape, paint, feather, Blend.Over, new PixelRect(0, y0, x0 - 1, y1));
        Fill(shape, paint, feather, Blend.Over, new PixelRect(x1 + 1, y0, Width - 1, y1));
    }

    /// <summary>
    /// Fills an axis-aligned rectangle (units) with exact pixel coverage at its edges: far cheaper
    /// than a general shape, for grids and bands.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRect(float minX, float minY, float maxX, float maxY, Rgba c)
    {
        float fx0 = minX * Scale + Width / 2f, fx1 = maxX * Scale + Width / 2f;
        float fy0 = minY * Scale + Height / 2f, fy1 = maxY * Scale + Height / 2f;
        var r = Span(new Bounds(minX, minY, maxX, maxY), null);
        var buffer = px;
        for (int y = r.Y0; y <= r.Y1; y++)
        {
            float cy = MathF.Min(y + 1, fy1) - MathF.Max(y, fy0);
            if (cy <= 0) continue;
            for (int x = r.X0; x <= r.X1; x++)
            {
                float cx = MathF.Min(x + 1, fx1) - MathF.Max(x, fx0);
                if (cx <= 0) continue;
                float sa = c.A * MathF.Min(1, cx) * MathF.Min(1, cy);
                int i = (y * Width + x) * 4;
                float keep = 1 - sa;
                buffer[i] = c.R * sa + buffer[i] * keep;
                buffer[i + 1] = c.G * sa + buffer[i + 1] * keep;
                buffer[i + 2] = c.B * sa + buffer[i + 2] * keep;
                buffer[i + 3] = sa + buffer[i + 3] * keep;
            }
        }
    }

    /// <summary>The pixels a unit-space box covers, within the picture and the clip.</summary>
    private PixelRect Span(Bounds b, PixelRect? clip)
    {
        var r = new PixelRect(
            Math.Max(0, (int)MathF.Floor(b.MinX * Scale + Width / 2f)), Math.Max(0, (int)MathF.Floor(b.MinY * Scale + Height / 2f)),
            Math.Min(Width - 1, (int)MathF.Ceiling(b.MaxX * Scale + Width / 2f)), Math.Min(Height - 1, (int)MathF.Ceiling(b.MaxY * Scale + Height / 2f)));
        if (clip is { } c) r = new PixelRect(Math.Max(r.X0, c.X0), Math.Max(r.Y0, c.Y0), Math.Min(r.X1, c.X1), Math.Min(r.Y1, c.Y1));
        var own = Clip;
        return new PixelRect(Math.Max(r.X0, own.X0), Math.Max(r.Y0, own.Y0), Math.Min(r.X1, own.X1), Math.Min(r.Y1, own.Y1));
    }

    /// <summary>Pixel column or row of a unit coordinate (the pixel whose centre is nearest).</summary>
    public int PixelX(float x) => (int)MathF.Floor(x * Scale + Width / 2f);

    public int PixelY(float y) => (int)MathF.Floor(y * Scale + Height / 2f);

    /// <summary>The shape's distance sampled once on this picture's pixels, for shapes filled many times over.</summary>
    public Sampled Sample(IShape shape, float reach = 0.3f) => new(this, shape, reach);

    /// <summary>Multiplies the colour (not the alpha) of what is painted inside a shape by a factor per point: grain, speckle, shading.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade<TS>(in TS shape, Func<float, float, float> factor) where TS : IShape
    {
        var r = Span(shape.Bounds.Grow(1 / Scale), null);
        for (int y = r.Y0; y <= r.Y1; y++)
        {
            float uy = UnitY(y);
            for (int x = r.X0; x <= r.X1; x++)
            {
                float ux = UnitX(x);
                float cover = Math.Clamp(0.5f - shape.Distance(ux, uy) * Scale, 0, 1);
                if (cover <= 0) continue;
                int i = (y * Width + x) * 4;
                float k = 1 + (factor(ux, uy) - 1) * cover;
                float a = px[i + 3];
                px[i] = MathF.Min(a, px[i] * k);
                px[i + 1] = MathF.Min(a, px[i + 1] * k);
                px[i + 2] = MathF.Min(a, px[i + 2] * k);
            }
        }
    }

    /// <summary>Sets every pixel from a function of its position (straight colour), replacing what was there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Generate(Func<float, float, Rgba> f)
    {
        for (int y = Clip.Y0; y <= Clip.Y1; y++)
            for (int x = Clip.X0; x <= Clip.X1; x++)
            {
                var c = f(UnitX(x), UnitY(y));
                int i = (y * Width + x) * 4;
                float a = Math.Clamp(c.A, 0, 1);
                px[i] = c.R * a; px[i + 1] = c.G * a; px[i + 2] = c.B * a; px[i + 3] = a;
            }
    }

    /// <summary>Makes the whole picture more transparent.</summary>
    public void Fade(float alpha)
    {
        for (int i = 0; i < Width * Height * 4; i++) px[i] *= alpha;
    }

    /// <summary>The straight colour at a pixel (for tests and checks).</summary>
    public Rgba Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        return a <= 0 ? new Rgba(0, 0, 0, 0) : new Rgba(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    private void Composite(int i, Rgba c, float sa, Blend mode)
    {
        switch (mode)
        {
            case Blend.Over:
                px[i] = c.R * sa + px[i] * (1 - sa);
                px[i + 1] = c.G * sa + px[i + 1] * (1 - sa);
                px[i + 2] = c.B * sa + px[i + 2] * (1 - sa);
                px[i + 3] = sa + px[i + 3] * (1 - sa);
                break;
            case Blend.Atop:
                float da = px[i + 3];
                px[i] = c.R * sa * da + px[i] * (1 - sa);
                px[i + 1] = c.G * sa * da + px[i + 1] * (1 - sa);
                px[i + 2] = c.B * sa * da + px[i + 2] * (1 - sa);
                break;
            case Blend.Erase:
                px[i] *= 1 - sa; px[i + 1] *= 1 - sa; px[i + 2] *= 1 - sa; px[i + 3] *= 1 - sa;
                break;
        }
    }

    /// <summary>
    /// Hands this picture's buffer on to the next picture of its size; the painter must not be
    /// used after. Only for a whole picture, once its bytes are made.
    /// </summary>
    public void Release()
    {
        if (Clip != new PixelRect(0, 0, Width - 1, Height - 1) || px.Length != Width * Height * 4) return;
        HandOn(px);
    }

    /// <summary>Lets go of every spare buffer (once a set of pictures is painted).</summary>
    public static void ForgetSpares()
    {
        lock (SparesLock) Spares.Clear();
    }

    private static void HandOn(float[] buffer)
    {
        lock (SparesLock)
        {
            if (!Spares.TryGetValue(buffer.Length, out var stack)) Spares[buffer.Length] = stack = new Stack<float[]>();
            stack.Push(buffer);
        }
    }

    private static float[] Rent(int length)
    {
        float[]? buffer;
        lock (SparesLock)
            if (!Spares.TryGetValue(length, out var stack) || !stack.TryPop(out buffer)) buffer = null;
        if (buffer is null) return new float[length];
        Array.Clear(buffer);
        return buffer;
    }

    /// <summary>Bytes of the picture with its whole mip chain, and how many levels that is.</summary>
    public int RgbaWithMipsLength(out int levels)
    {
        levels = 1;
        int total = Width * Height * 4;
        for (int w = Width, h = Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        return total;
    }

    /// <summary>
    /// The picture and its whole mip chain (each level half the last, down to 1 × 1) as straight
    /// RGBA bytes, levels one after another. Levels are averaged in premultiplied colour, so
    /// transparent pixels never darken an edge, and each is bled like the full picture.
    /// </summary>
    public (byte[] Bytes, int Levels) ToRgbaWithMips()
    {
        var all = new byte[RgbaWithMipsLength(out int levels)];
        fixed (byte* target = all) WriteRgbaWithMips(target);
        return (all, levels);
    }

    /// <summary>Writes <see cref="ToRgbaWithMips"/>'s bytes to <paramref name="target"/>, which holds <see cref="RgbaWithMipsLength"/> of them.</summary>
    public void WriteRgbaWithMips(byte* target)
    {
        // Every level is written straight into its place in the memory the texture is made from.
        ToRgba(target);
        if (Width == 1 && Height == 1) return;
        byte* at = target + Width * Height * 4;
        // The levels below are made one from another in a single buffer a quarter of this one.
        var scratch = Rent(Math.Max(1, Width / 2) * Math.Max(1, Height / 2) * 4);
        var current = Half(scratch);
        while (true)
        {
            current.ToRgba(at);
            at += current.Width * current.Height * 4;
            if (current.Width == 1 && current.Height == 1) break;
            current = current.Half(current.px);
        }
        HandOn(scratch);
    }

    /// <summary>
    /// The picture at half size (odd sizes round down, as GL's mip levels do), by averaging
    /// premultiplied colour, painted into <paramref name="target"/>. The target may be this
    /// picture's own buffer: each half pixel is written at or before the first of the four it
    /// averages, all of them read before it, and later pixels only read further on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Painter Half(float[] target)
    {
        int w = Math.Max(1, Width / 2), h = Math.Max(1, Height / 2);
        var half = new Painter(w, h, Scale / 2, target);
        var dst = target;
        var src = px;
        for (int y = 0; y < h; y++)
        {
            int sy0 = Math.Min(Height - 1, 2 * y), sy1 = Math.Min(Height - 1, 2 * y + 1);
            for (int x = 0; x < w; x++)
            {
                int sx0 = Math.Min(Width - 1, 2 * x), sx1 = Math.Min(Width - 1, 2 * x + 1);
                int a = (sy0 * Width + sx0) * 4, b = (sy0 * Width + sx1) * 4, c = (sy1 * Width + sx0) * 4, d = (sy1 * Width + sx1) * 4;
                int o = (y * w + x) * 4;
                for (int k = 0; k < 4; k++) dst[o + k] = (src[a + k] + src[b + k] + src[c + k] + src[d + k]) * 0.25f;
            }
        }
        return half;
    }

    /// <summary>The picture as straight-alpha RGBA bytes, top row first, edge colours bled into the transparent pixels.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        fixed (byte* target = bytes) ToRgba(target);
        return bytes;
    }

    /// <summary>Writes <see cref="ToRgba()"/>'s bytes to <paramref name="target"/>.</summary>
    private void ToRgba(byte* target)
    {
        int n = Width * Height;
        // Clear pixels are skipped below, so they must start as zeros whatever the memory held.
        new Span<byte>(target, n * 4).Clear();
        var filled = new bool[n];
        // Rows are independent; large pictures convert in blocks of rows side by side.
        int blocks = Height >= 512 ? 16 : 1;
        var sums = new double[blocks * 4];
        if (blocks == 1) Convert(0, Height, target, filled, sums);
        else
        {
            nint address = (nint)target;
            Parallel.For(0, blocks, b => Convert(b * Height / blocks, (b + 1) * Height / blocks, (byte*)address, filled, sums.AsSpan(b * 4, 4)));
        }
        double sr = 0, sg = 0, sb = 0, sw = 0;
        for (int b = 0; b < blocks; b++) { sr += sums[b * 4]; sg += sums[b * 4 + 1]; sb += sums[b * 4 + 2]; sw += sums[b * 4 + 3]; }
        var bytes = new Span<byte>(target, n * 4);
        Bleed(bytes, filled);
        // Whatever the bleed did not reach takes the picture's mean colour, so the smallest mips stay true too.
        byte mr = 0, mg = 0, mb = 0;
        if (sw > 0) { mr = (byte)(sr / sw * 255); mg = (byte)(sg / sw * 255); mb = (byte)(sb / sw * 255); }
        for (int p = 0; p < n; p++)
        {
            if (filled[p]) continue;
            bytes[p * 4] = mr; bytes[p * 4 + 1] = mg; bytes[p * 4 + 2] = mb;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Convert(int y0, int y1, byte* target, bool[] filled, Span<double> sums)
    {
        var bytes = new Span<byte>(target, Width * Height * 4);
        double sr = 0, sg = 0, sb = 0, sw = 0;
        for (int p = y0 * Width; p < y1 * Width; p++)
        {
            int i = p * 4;
            float a = px[i + 3];
            if (a < 0.5f / 255) continue;
            filled[p] = true;
            float r = Math.Clamp(px[i] / a, 0, 1), g = Math.Clamp(px[i + 1] / a, 0, 1), b = Math.Clamp(px[i + 2] / a, 0, 1);
            bytes[i] = (byte)(r * 255 + 0.5f);
            bytes[i + 1] = (byte)(g * 255 + 0.5f);
            bytes[i + 2] = (byte)(b * 255 + 0.5f);
            bytes[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255 + 0.5f);
            sr += r * a; sg += g * a; sb += b * a; sw += a;
        }
        sums[0] = sr; sums[1] = sg; sums[2] = sb; sums[3] = sw;
    }

    /// <summary>Spreads edge colours into the transparent pixels, one ring of pixels per pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Bleed(Span<byte> bytes, bool[] filled)
    {
        // Only the transparent pixels are visited; in most pictures they are few or near the edges.
        var open = new List<int>(1024);
        for (int p = 0; p < filled.Length; p++)
            if (!filled[p]) open.Add(p);
        var reached = new List<int>(1024);
        for (int pass = 0; pass < BleedPasses && open.Count > 0; pass++)
        {
            reached.Clear();
            int keep = 0;
            for (int k = 0; k < open.Count; k++)
            {
                int p = open[k];
                int x = p % Width, y = p / Width;
                int r = 0, g = 0, b = 0, count = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= Height) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= Width) continue;
                        int q = yy * Width + xx;
                        if (!filled[q]) continue;
                        r += bytes[q * 4]; g += bytes[q * 4 + 1]; b += bytes[q * 4 + 2]; count++;
                    }
                }
                if (count == 0) { open[keep++] = p; continue; }
                bytes[p * 4] = (byte)(r / count); bytes[p * 4 + 1] = (byte)(g / count); bytes[p * 4 + 2] = (byte)(b / count);
                reached.Add(p);
            }
            open.RemoveRange(keep, open.Count - keep);
            foreach (int p in reached) filled[p] = true;
        }
    }
}
