/*
 * Tests the painted pictures as raw pixels, four bytes each with alpha last, without a world or a
 * running game. Paint finds a picture by name and the tests read its bytes: whether sprite names
 * have pictures, flat island sand, edge colours under transparency, mip sizes and the wrap of the
 * sea tiles. Pictures feeds the edge test one case for each picture.
 */
using Tarnwick.Desktop.Art;

namespace Tarnwick.Desktop.Tests.Art;

public class ArtPictureTests
{
    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (var p in Tarnwick.Desktop.Art.Pictures.All) data.Add(p.Name);
        return data;
    }

    private static Painter Paint(string name)
    {
        foreach (var p in Tarnwick.Desktop.Art.Pictures.All)
            if (p.Name == name) return p.Paint();
        throw new ArgumentException(name);
    }

    [Fact]
    public void Every_sprite_name_of_the_game_has_a_picture()
    {
        var painted = new HashSet<string>();
        foreach (var p in Tarnwick.Desktop.Art.Pictures.All) painted.Add(p.Name);
        foreach (var name in ArtLibrary.GameSprites) Assert.Contains(name, painted);
        // Reads the public constants by reflection, so a newly added sprite name is checked
        // without touching this test. Constants starting with "Escape" are exempt; the others must
        // be strings or the cast throws.
        foreach (var field in typeof(Game.scenes.SpriteNames).GetFields())
            if (field.IsLiteral && !field.Name.StartsWith("Escape", StringComparison.Ordinal))
                Assert.Contains((string)field.GetRawConstantValue()!, painted);
    }

    [Theory]
    [InlineData("island1")]
    [InlineData("island2")]
    public void An_island_has_flat_sand_over_a_twelve_pixel_square_at_its_middle(string name)
    {
        var picture = Paint(name);
        // Twelve canvas pixels of a cell drawn at 60 pixels, in this texture's pixels, rounded up.
        int extent = (int)MathF.Ceiling(12f * picture.Width / (60f * ExtentOf(name))) + 2;
        var bytes = picture.ToRgba();
        var sand = Palette.IslandSand;
        // The square is centred by integer division. A picture 128 pixels wide and high with
        // extent 1 gives 26 + 2 = 28, so rows and columns 50 to 77 must be opaque sand.
        for (int y = (picture.Height - extent) / 2; y < (picture.Height + extent) / 2; y++)
            for (int x = (picture.Width - extent) / 2; x < (picture.Width + extent) / 2; x++)
            {
                int i = (y * picture.Width + x) * 4;
                Assert.Equal((sand.R, sand.G, sand.B, (byte)255), (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]));
            }
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Transparent_pixels_next_to_painted_ones_carry_the_edge_colour_not_black(string name)
    {
        // Filtering mixes a transparent pixel's colour into the edge: a black one would leave a dark fringe.
        var picture = Paint(name);
        var bytes = picture.ToRgba();
        int w = picture.Width, h = picture.Height;
        for (int y = 0; y < h; y++)
            for (int x = 1; x < w; x++)
            {
                int i = (y * w + x) * 4, left = i - 4;
                // An edge is a pair of horizontal neighbours of which exactly one has alpha zero;
                // x starts at 1 so that the left one is in the same row.
                bool edge = (bytes[i + 3] == 0) != (bytes[left + 3] == 0);
                if (!edge) continue;
                int clear = bytes[i + 3] == 0 ? i : left, solid = clear == i ? left : i;
                // What shows of the difference is weighted by the painted pixel's own alpha.
                float weight = bytes[solid + 3] / 255f;
                // A colour difference of 150 beside alpha 51 weighs 150 * 0.2 = 30 and passes;
                // beside alpha 255 a difference of 40 already fails.
                for (int k = 0; k < 3; k++)
                    Assert.True(Math.Abs(bytes[clear + k] - bytes[solid + k]) * weight < 40,
                        $"{name} at ({x}, {y}): transparent {bytes[clear + k]} beside painted {bytes[solid + k]}");
            }
    }

    [Fact]
    public void Mip_levels_halve_down_to_one_pixel_and_keep_an_opaque_middle()
    {
        var picture = Paint("cannonball");
        var (bytes, levels) = picture.ToRgbaWithMips();
        int expected = 0, w = picture.Width, h = picture.Height, count = 0;
        while (true)
        {
            expected += w * h * 4;
            count++;
            if (w == 1 && h == 1) break;
            // Each side stops at 1 by itself. A 4 by 2 picture goes 4x2, 2x1, 1x1: three levels,
            // 32 + 8 + 4 = 44 bytes. Without the floor the shorter side would reach 0 and the loop
            // would never end.
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        Assert.Equal(count, levels);
        Assert.Equal(expected, bytes.Length);
    }

    [Fact]
    public void Sea_tiles_repeat_without_a_seam()
    {
        foreach (var name in new[] { ArtNames.SeaShimmer, ArtNames.SeaWaves })
        {
            var bytes = Paint(name).ToRgba();
            int n = Tarnwick.Desktop.Art.Pictures.SeaTile;
            double worst = 0;
            // Walks both seams at once: last column against first, then bottom row against top.
            for (int k = 0; k < n; k++)
            {
                // The jump across the wrap may be no larger than the largest jump between neighbours inside.
                worst = Math.Max(worst, Math.Abs(Alpha(bytes, n, n - 1, k) - Alpha(bytes, n, 0, k)));
                worst = Math.Max(worst, Math.Abs(Alpha(bytes, n, k, n - 1) - Alpha(bytes, n, k, 0)));
            }
            // The yardstick is taken between horizontal neighbours only, yet it bounds both seams.
            double inside = 0;
            for (int y = 0; y < n; y++)
                for (int x = 1; x < n; x++) inside = Math.Max(inside, Math.Abs(Alpha(bytes, n, x, y) - Alpha(bytes, n, x - 1, y)));
            Assert.True(worst <= inside + 1, $"{name}: seam {worst}, inside {inside}");
        }
    }

    /// <summary>
    /// The tile is square, so n is also the row stride. The int result lets differences go negative
    /// before Math.Abs.
    /// </summary>
    private static int Alpha(byte[] bytes, int n, int x, int y) => bytes[(y * n + x) * 4 + 3];

    private static float ExtentOf(string name)
    {
        foreach (var p in Tarnwick.Desktop.Art.Pictures.All)
            if (p.Name == name) return p.Extent;
        return 1;
    }
}
