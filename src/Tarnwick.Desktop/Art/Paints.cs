namespace Tarnwick.Desktop.Art;

/// <summary>The colour a shape is filled with at a point (picture units).</summary>
internal interface IPaint
{
    Rgba At(float x, float y);
}

internal readonly struct Solid(Rgba c) : IPaint
{
    public Rgba At(float x, float y) => c;
}

/// <summary>From <paramref name="c0"/> at (x0, y0) to <paramref name="c1"/> at (x1, y1), clamped beyond.</summary>
internal readonly struct Linear(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1) : IPaint
{
    public Rgba At(float x, float y)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy), 0, 1);
        return Rgba.Lerp(c0, c1, t);
    }
}

/// <summary>From <paramref name="c0"/> at the centre to <paramref name="c1"/> at radius <paramref name="r"/>.</summary>
internal readonly struct Radial(float cx, float cy, float r, Rgba c0, Rgba c1) : IPaint
{
    public Rgba At(float x, float y)
    {
        float t = Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0, 1);
        return Rgba.Lerp(c0, c1, t);
    }
}

/// <summary>A colour worked out per point; the function should be marked fully optimised, as it runs at start-up for every pixel.</summary>
internal readonly struct FuncPaint(Func<float, float, Rgba> f) : IPaint
{
    public Rgba At(float x, float y) => f(x, y);
}
