/*
 * Decodes a screenshot with Raylib and copies it to a managed array, so tests can count colours
 * after the native image is freed. Load is the way in, as the constructor is private, and a
 * missing or unreadable file fails the calling test there.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Tests;

/// <summary>A PNG read into memory as RGB triples.</summary>
public sealed class PngPixels
{
    private readonly byte[] rgb;

    private PngPixels(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe PngPixels Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"could not read {path} as an image");
            // Converting first gives exactly three bytes per pixel, which the copy length and the
            // counting methods rely on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var bytes = new byte[image.Width * image.Height * 3];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new PngPixels(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgb.Length; i += 3) set.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return set.Count;
    }

    /// <summary>Pixels within the box whose every channel is within <paramref name="tolerance"/> of the colour.</summary>
    public int CountNear((byte R, byte G, byte B) colour, int tolerance, Vector2 min, Vector2 max)
    {
        // The box is widened to whole pixels and clipped to the image, both ends included: 1.2 to
        // 3.5 covers columns 1 to 4. A box wholly outside leaves the loops empty and counts 0.
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        int count = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // In an image 100 wide, pixel (2, 1) starts at byte 306.
                int i = (y * Width + x) * 3;
                if (Math.Abs(rgb[i] - colour.R) <= tolerance && Math.Abs(rgb[i + 1] - colour.G) <= tolerance
                    && Math.Abs(rgb[i + 2] - colour.B) <= tolerance) count++;
            }
        }
        return count;
    }
}
