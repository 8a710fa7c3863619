/*
 * Tests the transition masks as plain pixels. Masks feeds their names to the theories, and Greys
 * paints one mask and cuts it down to one byte a pixel. The tests then treat a grey as a place in
 * the covering order, darker first, and check its range, direction and spread. The last test
 * checks the folder listing.
 */
using Tarnwick.Desktop.Art;
using Tarnwick.Engine.Core;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Tests.Art;

public class ArtMaskTests
{
    public static TheoryData<string> Masks()
    {
        var data = new TheoryData<string>();
        foreach (var m in Pictures.Masks) data.Add(m.Name);
        return data;
    }

    /// <summary>A mask's greys, 0 to 255, row by row from the top.</summary>
    private static byte[] Greys(string name, out int width, out int height)
    {
        var painter = Pictures.Masks.Single(m => m.Name == name).Paint();
        width = painter.Width;
        height = painter.Height;
        var rgba = painter.ToRgba();
        var greys = new byte[width * height];
        for (int i = 0; i < greys.Length; i++)
        {
            // These checks sit in the helper, so each test that reads a mask also proves it opaque
            // and grey, and the red byte alone can stand for the pixel.
            Assert.Equal(255, rgba[i * 4 + 3]);
            Assert.True(rgba[i * 4] == rgba[i * 4 + 1] && rgba[i * 4] == rgba[i * 4 + 2], $"{name}: pixel {i} is not grey");
            greys[i] = rgba[i * 4];
        }
        return greys;
    }

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_mask_is_an_opaque_grey_picture_in_the_canvas_shape_that_spans_black_to_white(string name)
    {
        var greys = Greys(name, out int w, out int h);

        // The ratios are compared to three decimals, so only the proportions matter, not the
        // resolution.
        Assert.Equal(Camera.CanvasWidth / Camera.CanvasHeight, (float)w / h, 3);
        Assert.True(greys.Min() <= 8, $"{name}: darkest {greys.Min()}");
        Assert.True(greys.Max() >= 247, $"{name}: lightest {greys.Max()}");
    }

    [Fact]
    public void The_masks_cover_in_their_shapes_order()
    {
        var radial = Greys(ArtNames.MaskRadial, out int w, out int h);
        // This index, like w and h, comes from the radial mask and is reused on the other two,
        // which must therefore have the same size.
        int middle = h / 2 * w + w / 2;
        Assert.True(radial[middle] > 245 && radial[0] < 10 && radial[^1] < 10, "an iris: the corners first, the middle last");

        var diagonal = Greys(ArtNames.MaskDiagonal, out _, out _);
        Assert.True(diagonal[0] < 5 && diagonal[^1] > 250, "from the top-left corner to the bottom-right one");
        // At 45 degrees: one pixel right and one up keep the same grey.
        Assert.InRange(diagonal[(h / 2 - 1) * w + w / 2 + 1] - diagonal[middle], -1, 1);

        var spiral = Greys(ArtNames.MaskSpiral, out _, out _);
        // The first point is 20 rows up and 2 columns right, just past twelve o'clock, clear of
        // the seam where the sweep starts and ends. The others lie at three and nine o'clock,
        // about a quarter and three quarters of the way round.
        int above = (h / 2 - 20) * w + w / 2 + 2, right = h / 2 * w + w / 2 + 20, left = h / 2 * w + w / 2 - 20;
        Assert.True(spiral[above] < spiral[right] && spiral[right] < spiral[left], "clockwise from twelve o'clock");
    }

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_masks_greys_are_spread_evenly_so_each_quarter_of_the_transition_covers_a_quarter(string name)
    {
        var greys = Greys(name, out _, out _);
        for (int q = 0; q < 4; q++)
        {
            // Band q holds 64 greys, so q = 1 counts 64 to 127, and the four bands cover 0 to 255
            // without overlap. An even spread gives each 0.25, with 0.01 allowed either way.
            double share = greys.Count(g => g >= q * 64 && g < (q + 1) * 64) / (double)greys.Length;
            Assert.InRange(share, 0.24, 0.26);
        }
    }

    [Fact]
    public void The_masks_are_listed_in_the_folder_the_loader_reads()
    {
        Assert.Equal(LoadingScreen.MaskFolder, ArtNames.MaskFolder);
        var resources = new EmbeddedResources();
        Pictures.ListMasks(resources);

        var listed = resources.LoadAllPictures(LoadingScreen.MaskFolder);

        // Sequences are compared item by item, so the order of the listing counts as well as its
        // names.
        Assert.Equal(Pictures.Masks.Select(m => m.Name), listed);
        Assert.True(listed.Count >= 4);
    }
}
