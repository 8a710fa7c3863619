/*
 * Checks that GlyphPacker.Pack gives every box a place inside the atlas with padding on all sides,
 * without overlap and without much waste. Positions come back in the order of the input and name
 * the box's own corner, inside its padding.
 */
using Tarnwick.Desktop.Drawing;

namespace Tarnwick.Desktop.Tests.Drawing;

public class GlyphPackerTests
{
    private const int Padding = 4;

    /// <summary>Glyph-like boxes: a few tall and wide ones, many small, an empty one.</summary>
    private static (int Width, int Height)[] Boxes(int seed, int count)
    {
        var random = new Random(seed);
        var boxes = new (int, int)[count];
        for (int i = 0; i < count; i++) boxes[i] = (random.Next(0, 90), random.Next(0, 110));
        // With a count of 1 this leaves only the empty box, and the atlas must still hold its
        // padding, at least 8 × 8.
        boxes[0] = (0, 0);
        return boxes;
    }

    [Theory]
    [InlineData(1, 224)]
    [InlineData(2, 95)]
    [InlineData(3, 1)]
    public void Padded_boxes_lie_inside_the_atlas_and_never_overlap(int seed, int count)
    {
        var boxes = Boxes(seed, count);
        var (width, height, at) = GlyphPacker.Pack(boxes, Padding);

        Assert.Equal(count, at.Length);
        for (int i = 0; i < count; i++)
        {
            Assert.True(at[i].X >= Padding && at[i].Y >= Padding, $"box {i} starts inside the padding");
            Assert.True(at[i].X + boxes[i].Width + Padding <= width && at[i].Y + boxes[i].Height + Padding <= height, $"box {i} leaves the atlas");
            for (int j = 0; j < i; j++)
            {
                // Padding is not shared between neighbours: a box 10 wide at x 4 ends at 4 + 10 +
                // 4 = 18, so the next on its right may start at 22 at the earliest.
                bool apart = at[i].X + boxes[i].Width + Padding <= at[j].X - Padding || at[j].X + boxes[j].Width + Padding <= at[i].X - Padding
                    || at[i].Y + boxes[i].Height + Padding <= at[j].Y - Padding || at[j].Y + boxes[j].Height + Padding <= at[i].Y - Padding;
                Assert.True(apart, $"boxes {j} and {i} overlap");
            }
        }
    }

    [Fact]
    public void The_atlas_wastes_less_than_a_third_of_its_area()
    {
        var boxes = Boxes(4, 224);
        var (width, height, _) = GlyphPacker.Pack(boxes, Padding);
        long used = boxes.Sum(b => (long)(b.Width + 2 * Padding) * (b.Height + 2 * Padding));
        // Whole numbers express used / area >= 2/3 without division; a 512 × 512 atlas needs at
        // least 174763 used pixels.
        Assert.True(used * 3 >= 2L * width * height, $"{used} of {width}x{height} used");
    }
}
