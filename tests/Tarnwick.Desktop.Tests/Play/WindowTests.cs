/*
 * Starts the game as a separate process with command-line options, then judges it by its exit
 * code, its output and log, and the screenshot it leaves in a temporary folder. The two picture
 * tests take their expected pixel positions from Letterbox, and the board test also builds the
 * same level in this process to learn where the islands belong. The remaining tests cover runs
 * that end early or badly: an unwritable screenshot, no usable display, a bad option, and the help
 * text. Tests that need a real display or Xvfb are skipped where it is missing, while the plain
 * theories and facts run everywhere.
 */
using System.Numerics;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>The real game in a real window, judged by its screenshot. Needs a display (Xvfb in CI).</summary>
[Collection(InProcessCollection.Name)]
public class WindowTests
{
    private const int Width = 450, Height = 800;
    /// <summary>
    /// Both the game process and HeadlessBoard take this seed and Level; the island positions can
    /// be compared only while the two agree. The log check spells the seed out as "seed 7", so a
    /// change here must be made there too.
    /// </summary>
    private const ulong Seed = 7;
    private const int Level = 3;

    // Waves shade the sea and the island's sand is lit unevenly; this much per channel still tells them apart.
    private const int Tolerance = 24;

    [WindowFact]
    public void The_board_is_drawn_with_sea_and_islands_where_the_game_put_them()
    {
        using var dir = new TempFolder();
        string shot = dir.File("shot.png");

        var run = HostProcess.Run("--window", $"{Width}x{Height}", "--frames", "90", "--seed", $"{Seed}", "--level", $"{Level}",
            "--screenshot", shot, "--data-dir", dir.Path, "--mute");

        run.Verify(() => TheBoardIsDrawn(run, shot));
    }

    private static void TheBoardIsDrawn(HostProcess.Result run, string shot)
    {
        Assert.Equal(0, run.ExitCode);
        var log = run.Log;
        Assert.Contains("seed 7", log);
        // Single fails on none and on two or more, so the first frame must be reported exactly
        // once.
        Assert.Single(log.Split('\n'), l => l.Contains("first frame presented after"));

        var pixels = PngPixels.Load(shot);
        Assert.Equal((Width, Height), (pixels.Width, pixels.Height));
        Assert.True(pixels.DistinctColours() > 1, "the screenshot is a single colour");

        var (world, islands) = HeadlessBoard();
        var lb = Letterbox.Fit(Width, Height);
        // World y points up and window y points down, so the corner at (-5.5, +5.5) is the top
        // left and gives the minimum, and (+5.5, -5.5) gives the maximum. Swapping the signs of y
        // would turn the counted rectangle inside out.
        var boardMin = lb.CanvasToWindow(world.Camera.WorldToScreen(new Vector3(-5.5f, 5.5f, 0)));
        var boardMax = lb.CanvasToWindow(world.Camera.WorldToScreen(new Vector3(5.5f, -5.5f, 0)));
        int sea = pixels.CountNear(Palette.Sea, Tolerance, boardMin, boardMax);
        int boardArea = (int)((boardMax.X - boardMin.X) * (boardMax.Y - boardMin.Y));
        // Only a quarter is asked for, since islands and other things cover part of the sea. A
        // board of 400 by 400 pixels has an area of 160000 and needs more than 40000 sea pixels.
        Assert.True(sea > boardArea / 4, $"sea colour in {sea} of {boardArea} board pixels");

        // Without this an empty list would skip the loop below and the test would pass with no
        // island checked.
        Assert.NotEmpty(islands);
        // Window pixels per world unit: the camera's canvas pixels per unit, times the letterbox's
        // scale from canvas to window.
        float cell = world.Camera.PixelsPerUnit * lb.Scale;
        foreach (var island in islands)
        {
            var centre = lb.CanvasToWindow(world.Camera.WorldToScreen(island));
            // A quarter cell each way makes a square half a cell wide around the centre, which
            // keeps neighbouring cells out of the count. With a cell of 40 pixels it reaches 10
            // pixels to each side.
            var half = new Vector2(cell * 0.25f);
            int sand = pixels.CountNear(Palette.IslandSand, Tolerance, centre - half, centre + half);
            Assert.True(sand > 0, $"no island sand near the island at cell ({island.X}, {island.Y}), window pixel {centre}");
        }
    }

    [WindowFact]
    public void A_wide_window_shows_the_canvas_centred_between_bars()
    {
        using var dir = new TempFolder();
        string shot = dir.File("wide.png");

        var run = HostProcess.Run("--window", "800x700", "--frames", "3", "--screenshot", shot, "--data-dir", dir.Path, "--mute");

        run.Verify(() => TheCanvasIsCentredBetweenBars(run, shot));
    }

    private static void TheCanvasIsCentredBetweenBars(HostProcess.Result run, string shot)
    {
        Assert.Equal(0, run.ExitCode);
        var pixels = PngPixels.Load(shot);
        Assert.Equal((800, 700), (pixels.Width, pixels.Height));
        var lb = Letterbox.Fit(800, 700);
        var bar = (GameHost.BarColour.R, GameHost.BarColour.G, GameHost.BarColour.B);
        int barHeight = pixels.Height;
        // The corners given to CountNear are inclusive, so columns 0 to lb.X - 1 are lb.X columns.
        // With tolerance 0 the equality holds only if every pixel of the left bar has exactly the
        // bar colour.
        Assert.Equal(lb.X * barHeight, pixels.CountNear(bar, 0, new Vector2(0, 0), new Vector2(lb.X - 1, barHeight - 1)));
        int right = lb.X + lb.Width;
        // The right bar starts at the first column past the canvas and runs to 799, which is 800 -
        // right columns.
        Assert.Equal((800 - right) * barHeight, pixels.CountNear(bar, 0, new Vector2(right, 0), new Vector2(799, barHeight - 1)));
        // Inside, the canvas covers the whole band: no column of it is left showing bar colour.
        for (int x = lb.X; x < right; x += 8)
        {
            // Equal x in both corners selects a single column. Some bar-coloured pixels may belong
            // to the picture itself, so a column fails only at 350 or more of its 700.
            int barInColumn = pixels.CountNear(bar, 0, new Vector2(x, 0), new Vector2(x, barHeight - 1));
            Assert.True(barInColumn < barHeight / 2, $"column {x} of the canvas shows the bars' colour");
        }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_an_error_exit()
    {
        using var dir = new TempFolder();
        // A folder in the file's place: the folder it goes into is there (a missing one is refused at the start).
        string shot = dir.File("shot.png");
        Directory.CreateDirectory(shot);

        var run = HostProcess.Run("--window", "180x320", "--frames", "2", "--screenshot", shot, "--data-dir", dir.Path, "--mute");

        run.Verify(() =>
        {
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("could not write the screenshot", run.Stderr);
            // File.Exists is false for a folder, so this holds as long as no file has taken the
            // folder's place.
            Assert.False(File.Exists(shot));
        });
    }

    /// <summary>
    /// A plain theory, not a WindowFact: these cases expect the window to fail, so they must also
    /// run on a machine without a display.
    /// </summary>
    [Theory]
    [InlineData(null, null, "no display: DISPLAY is not set")]
    [InlineData(":7654", null, "cannot open the display ':7654'")]
    // A Wayland session without XWayland: this Raylib's windowing layer speaks X11 only, and
    // letting it try ended in a segfault.
    [InlineData(null, "wayland-0", "no display: DISPLAY is not set, and this game's windowing library speaks X11 only, not Wayland")]
    public void Without_a_display_the_game_exits_1_and_says_why(string? display, string? wayland, string reason)
    {
        using var dir = new TempFolder();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var run = HostProcess.Run(env, "--frames", "2", "--data-dir", dir.Path, "--mute");

        run.Verify(() =>
        {
            Assert.Equal(1, run.ExitCode);
            Assert.Contains($"could not open a window: {reason}", run.Stderr);
            Assert.Contains($"ERROR: could not open a window: {reason}", run.Log);
        });
    }

    /// <summary>
    /// Needs.Xvfb replaces the default Needs.Display, so the test runs even where DISPLAY is unset;
    /// it brings its own server.
    /// </summary>
    [WindowFact(Needs.Xvfb)]
    public void A_display_without_OpenGL_ends_the_game_with_the_reason_not_a_crash()
    {
        // The display check passes (the X server is there), then Raylib's windowing layer fails to
        // make a GL context; Raylib went on from there and died of a segfault.
        using var display = VirtualDisplay.Start("-extension", "GLX");
        using var dir = new TempFolder();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

        var run = HostProcess.Run(env, "--frames", "2", "--data-dir", dir.Path, "--mute");

        run.Verify(() =>
        {
            Assert.Equal(1, run.ExitCode);
            const string Reason = "could not open a window: the windowing layer failed to start (GLX: GLX extension not found)";
            Assert.Contains(Reason, run.Stderr);
            Assert.Contains($"ERROR: {Reason}", run.Log);
        });
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--level 131", "--level needs a level number 1-130")]
    [InlineData("--frames", "option --frames needs a value")]
    public void A_bad_option_exits_2_with_the_reason_and_the_usage(string line, string reason)
    {
        // Splitting at the space turns "--level 131" into an option and its value, while
        // "--frames" stays alone and so lacks one.
        var run = HostProcess.Run(line.Split(' '));
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"tarnwick: {reason}", run.Stderr.Split('\n')[0]);
        Assert.Contains(CommandLine.Usage, run.Stderr);
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var run = HostProcess.Run("--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(CommandLine.Usage, run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    /// <summary>
    /// Builds the board the game process should be showing and returns its world, whose camera maps
    /// cells to the canvas, with the island positions. It makes a game world in this process, which
    /// is why the class belongs to the collection that runs alone.
    /// </summary>
    private static (World World, List<Vector3> Islands) HeadlessBoard()
    {
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = Seed });
        TarnwickGame.Start(world, new GameStartOptions { Level = Level });
        // The scene loads over its first frames; the board is built in the first frame after the switch.
        do world.Tick(1f / 60f); while (world.Scenes.Loading is not null);
        // Loading is already null here but the board does not exist yet; without this extra tick
        // the search by tag would find no islands.
        world.Tick(1f / 60f);
        return (world, world.FindAllWithTag("Island").Select(o => o.Transform.Position).ToList());
    }
}
