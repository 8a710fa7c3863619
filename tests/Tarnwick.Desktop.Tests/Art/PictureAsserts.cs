using Tarnwick.Desktop.Art;

namespace Tarnwick.Desktop.Tests.Art;

/// <summary>Checks the picture tests of several scenes make alike.</summary>
internal static class PictureAsserts
{
    /// <summary>Every sprite a scene names is painted by the art library and loaded as one of the game's sprites.</summary>
    public static void AllPaintedAsGameSprites(IEnumerable<string> named)
    {
        var painted = Pictures.All.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var name in named)
        {
            Assert.Contains(name, painted);
            Assert.Contains(name, ArtLibrary.GameSprites);
        }
    }

    /// <summary>A picture clear along its whole border (so a stretched one shows no cut edge) and solid at its middle.</summary>
    public static void ClearBorderSolidMiddle(string name, Painter picture)
    {
        var bytes = picture.ToRgba();
        int w = picture.Width, h = picture.Height;
        for (int x = 0; x < w; x++)
        {
            Assert.True(bytes[x * 4 + 3] == 0, $"{name}: top row at {x}");
            Assert.True(bytes[((h - 1) * w + x) * 4 + 3] == 0, $"{name}: bottom row at {x}");
        }
        for (int y = 0; y < h; y++)
        {
            Assert.True(bytes[y * w * 4 + 3] == 0, $"{name}: left column at {y}");
            Assert.True(bytes[(y * w + w - 1) * 4 + 3] == 0, $"{name}: right column at {y}");
        }
        Assert.Equal(255, bytes[(h / 2 * w + w / 2) * 4 + 3]);
    }
}
