using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// Draws a whole texture centred on a canvas point, sized, turned and tinted; negative sizes mirror
/// it. Into a record when one is given (the frame draws it where it changed), else straight away.
/// </summary>
internal static class Quad
{
    public static void Draw(UiCommands? into, Texture2D texture, Vector2 centre, float width, float height, float degrees, Color tint)
    {
        if (tint.A == 0 || width == 0 || height == 0) return;
        var source = new Rectangle(0, 0, width < 0 ? -texture.Width : texture.Width, height < 0 ? -texture.Height : texture.Height);
        width = MathF.Abs(width);
        height = MathF.Abs(height);
        if (into is not null) into.Centred(texture, source, centre, width, height, degrees, tint);
        else Raylib.DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, width, height), new Vector2(width / 2, height / 2), degrees, tint);
    }

    /// <summary>A tint from 0-255 colour components and an alpha 0..1.</summary>
    public static Color Tint(byte r, byte g, byte b, float alpha) => new(r, g, b, (byte)(Math.Clamp(alpha, 0, 1) * 255 + 0.5f));

    public static Color Tint(Tarnwick.Engine.Core.Color c, float alphaScale = 1) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
            (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A * alphaScale, 0, 1) * 255 + 0.5f));
}
