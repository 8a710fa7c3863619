/*
 * Colours are immutable values: each operation returns a new one, so shared colours can't be
 * altered by their users.
 */
namespace Tarnwick.Desktop.Art;

/// <summary>A straight-alpha colour of the painter, components 0 to 1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>
    /// Only the colour bytes are divided by 255; alpha is already 0 to 1.
    /// </summary>
    public static Rgba Bytes(byte r, byte g, byte b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    public static Rgba From((byte R, byte G, byte B) c, float a = 1f) => Bytes(c.R, c.G, c.B, a);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Brighter above 1, darker below; alpha kept.</summary>
    public Rgba Shade(float k) => new(Math.Min(1, R * k), Math.Min(1, G * k), Math.Min(1, B * k), A);

    /// <summary>
    /// t isn't clamped, so values outside 0 to 1 overshoot.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
