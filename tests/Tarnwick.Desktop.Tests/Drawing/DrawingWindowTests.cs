using System.Numerics;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Drawing;

/// <summary>The window drawn straight into, judged by the game's own screenshots. Needs a display (Xvfb in CI).</summary>
public class DrawingWindowTests
{
    private const string NoDisplay = "no DISPLAY: the window tests need an X display (run under xvfb-run)";

    // Waves shade the sea; this much per channel still tells it from the board's frame and the bars.
    private const int Tolerance = 24;

    [WindowFact]
    public void A_run_whose_last_frames_were_not_shown_still_screenshots_the_board()
    {
        using var dir = new TempFolder();
        string shot = dir.File("hidden.png");

        // Without a window manager the window is hidden instead of minimized; either way nothing is drawn after.
        var run = HostProcess.Run("--window", "405x720", "--frames", "40", "--minimized", "--seed", "7", "--level", "3",
            "--screenshot", shot, "--data-dir", dir.Path, "--mute");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var pixels = PngPixels.Load(shot);
        Assert.Equal((405, 720), (pixels.Width, pixels.Height));
        var lb = Letterbox.Fit(405, 720);
        // The middle of the board: open sea but for a few pieces.
        var min = lb.CanvasToWindow(new Vector2(100, 450)); var max = lb.CanvasToWindow(new Vector2(620, 950));
        int sea = pixels.CountNear(Palette.Sea, Tolerance, min, max);
        Assert.True(sea > (max.X - min.X) * (max.Y - min.Y) / 4, $"sea colour in only {sea} pixels of the board's middle");
    }

    [WindowFact]
    public void A_tall_window_shows_the_canvas_between_bars_above_and_below()
    {
        const int width = 300, height = 700;
        using var dir = new TempFolder();
        string shot = dir.File("bars.png");

        var run = HostProcess.Run("--window", $"{width}x{height}", "--frames", "20", "--seed", "7", "--level", "3",
            "--screenshot", shot, "--data-dir", dir.Path, "--mute");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var pixels = PngPixels.Load(shot);
        var lb = Letterbox.Fit(width, height);
        var bar = (GameHost.BarColour.R, GameHost.BarColour.G, GameHost.BarColour.B);
        // Every pixel outside the canvas is bar; the canvas's edge rows and columns are not.
        int outside = width * height - lb.Width * lb.Height;
        int bars = pixels.CountNear(bar, 0, Vector2.Zero, new Vector2(width - 1, height - 1))
            - pixels.CountNear(bar, 0, new Vector2(lb.X, lb.Y), new Vector2(lb.X + lb.Width - 1, lb.Y + lb.Height - 1));
        Assert.Equal(outside, bars);
        Assert.Equal(0, pixels.CountNear(bar, 0, new Vector2(lb.X, lb.Y), new Vector2(lb.X + lb.Width - 1, lb.Y)));
        Assert.Equal(0, pixels.CountNear(bar, 0, new Vector2(lb.X + lb.Width - 1, lb.Y), new Vector2(lb.X + lb.Width - 1, lb.Y + lb.Height - 1)));
    }
}
