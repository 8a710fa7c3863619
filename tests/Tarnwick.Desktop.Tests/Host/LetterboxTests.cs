/*
 * Checks the geometry that fits a 720 × 1280 canvas into a window of another size and converts
 * points both ways. Letterbox.Fit picks the scale and the bars for one window size, and the
 * resulting value then maps window points to canvas pixels and tells whether they lie on the
 * canvas. A resize therefore needs a new Fit.
 */
using System.Numerics;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class LetterboxTests
{
    /// <summary>
    /// The canvas includes its left and top edges and excludes its right and bottom ones: in a 450
    /// × 800 window x = 449.5 is on it at 449.5 / 0.625 = 719.2, while x = 450 gives 720 and is
    /// off. Points off the canvas still get a mapped position, unclamped.
    /// </summary>
    [Theory]
    // Exact fit: no bars.
    [InlineData(720, 1280, 360, 640, 360, 640, true)]
    [InlineData(450, 800, 225, 400, 360, 640, true)]
    [InlineData(450, 800, 0, 0, 0, 0, true)]
    [InlineData(450, 800, 449.5f, 799.5f, 719.2f, 1279.2f, true)]
    [InlineData(450, 800, 450, 800, 720, 1280, false)]
    // Wide window: bars left and right (scale 700/1280, canvas 394 px wide from x = 203).
    [InlineData(800, 700, 400, 350, 360.2286f, 640, true)]
    [InlineData(800, 700, 203, 0, 0, 0, true)]
    [InlineData(800, 700, 100, 350, -188.3429f, 640, false)]
    [InlineData(800, 700, 202, 350, -1.8286f, 640, false)]
    [InlineData(800, 700, 700, 350, 908.8f, 640, false)]
    // Tall window: bars above and below (scale 1, canvas from y = 160).
    [InlineData(720, 1600, 360, 160, 360, 0, true)]
    [InlineData(720, 1600, 360, 100, 360, -60, false)]
    [InlineData(720, 1600, 720, 1439, 720, 1279, false)]
    [InlineData(720, 1600, 0, 1439, 0, 1279, true)]
    [InlineData(720, 1600, 360, 1440, 360, 1280, false)]
    // Outside the window altogether.
    [InlineData(450, 800, -5, 400, -8, 640, false)]
    public void Window_points_map_to_canvas_pixels(int ww, int wh, float x, float y, float cx, float cy, bool onCanvas)
    {
        var lb = Letterbox.Fit(ww, wh);
        var c = lb.WindowToCanvas(new Vector2(x, y), out bool on);
        Assert.Equal(onCanvas, on);
        Assert.Equal(cx, c.X, 0.01f);
        Assert.Equal(cy, c.Y, 0.01f);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(519, 922)]
    [InlineData(1280, 1024)]
    [InlineData(333, 1500)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_canvas_fits_inside_the_window_centred_at_9_by_16(int ww, int wh)
    {
        var lb = Letterbox.Fit(ww, wh);
        // Math.Max(1, …) covers the 0 × 0 window, for which the canvas must still be 1 × 1 so that
        // no later step works with an empty size.
        Assert.InRange(lb.Width, 1, Math.Max(1, ww));
        Assert.InRange(lb.Height, 1, Math.Max(1, wh));
        Assert.True(lb.Width == Math.Max(1, ww) || lb.Height == Math.Max(1, wh), "one side fills the window");
        // Twice the left bar plus the canvas may miss the window width by one pixel, because an
        // odd remainder cannot be split evenly: 5 spare pixels give bars of 2 and 3.
        Assert.InRange(Math.Abs(Math.Max(1, ww) - lb.Width - 2 * lb.X), 0, 1);
        Assert.InRange(Math.Abs(Math.Max(1, wh) - lb.Height - 2 * lb.Y), 0, 1);
        // Whole-pixel sizes spoil the ratio of a tiny canvas, as 1 × 1 gives 1 and not 0.5625, so
        // it is checked above 20 pixels of width only.
        if (lb.Width > 20) Assert.Equal(9f / 16f, lb.Width / (float)lb.Height, 0.01f);
    }

    [Fact]
    public void The_same_window_point_maps_anew_after_a_resize()
    {
        // Both windows have scale 800 / 1280 = 0.625, so only the bar differs: 300 / 0.625 = 480
        // before, (300 - 225) / 0.625 = 120 after.
        var point = new Vector2(300, 300);
        var before = Letterbox.Fit(450, 800).WindowToCanvas(point, out bool onBefore);
        var after = Letterbox.Fit(900, 800).WindowToCanvas(point, out bool onAfter);
        Assert.True(onBefore);
        Assert.True(onAfter);
        Assert.Equal(new Vector2(480, 480), before);
        Assert.Equal(new Vector2(120, 480), after); // the canvas moved right by 225 px
    }

    /// <summary>
    /// The corner points 0 and 719 × 1279 are the sensitive ones: a small rounding error in the
    /// round trip could push them over an edge and turn the on-canvas flag false.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 0, 0)]
    [InlineData(800, 700, 360, 640)]
    [InlineData(720, 1600, 719, 1279)]
    public void Canvas_to_window_is_the_inverse(int ww, int wh, float cx, float cy)
    {
        var lb = Letterbox.Fit(ww, wh);
        var back = lb.WindowToCanvas(lb.CanvasToWindow(new Vector2(cx, cy)), out bool on);
        Assert.True(on);
        Assert.Equal(cx, back.X, 0.001f);
        Assert.Equal(cy, back.Y, 0.001f);
    }
}
