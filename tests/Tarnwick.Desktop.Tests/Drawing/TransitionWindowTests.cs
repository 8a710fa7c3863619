/*
 * Checks the cover drawn over a scene change, at two levels. TransitionWindowTests draws a white
 * canvas through TransitionDrawing in a hidden window, reads the pixels back and compares them
 * with the mask as painted in memory. SceneChangeWindowTests runs the whole game for a set number
 * of frames and judges its screenshot and log. In the first class InWindow owns the window and
 * both textures, so Frame may be called only from the action passed to it.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.scenes;
using EColor = Tarnwick.Engine.Core.Color;

namespace Tarnwick.Desktop.Tests.Drawing;

/// <summary>
/// raylib has one window per process, and xUnit runs the tests of one collection one after another,
/// so these tests do not compete for it.
/// </summary>
[Collection(InProcessCollection.Name)]
public class TransitionWindowTests
{
    private const int Width = 180, Height = 320;


    /// <summary>A world showing one transition over the diagonal wipe.</summary>
    private static World Showing(float value, bool invert, EColor colour)
    {
        var world = new World();
        var t = world.CreateObject("FadePanel").AddBehaviour<MaskTransition>();
        t.Visible = true;
        // Value is how far the cover has come: 0 leaves the picture untouched and 0.5 covers half
        // of it.
        t.Value = value;
        t.Invert = invert;
        t.Color = colour;
        t.MaskTexture = ArtNames.MaskDiagonal;
        return world;
    }

    /// <summary>Draws a white canvas through the transitions as the host draws its canvas to the window, and reads the picture back, top row first.</summary>
    private static Image Frame(TransitionDrawing transitions, World world, RenderTexture2D canvas, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        // Red is neither the white picture nor a cover colour used here, so a place the canvas
        // draw missed shows up in the checks.
        Raylib.ClearBackground(Raylib_cs.Color.Red);
        // Draws are queued and take the blend state in force when the batch is flushed. The queue
        // is therefore emptied before blending goes off, and again before it comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        transitions.Begin(world);
        // A render texture holds its bottom row first; the negative source height turns the canvas
        // upright.
        Raylib.DrawTextureRec(canvas.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Raylib_cs.Color.White);
        transitions.End(new Rectangle(0, 0, Width, Height));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // The target is read back bottom row first too, so without this flip y would not match the
        // mask's rows.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    private static void InWindow(Action<RenderTexture2D, RenderTexture2D> test)
    {
        TestDisplay.OpenHiddenWindow("transition test", TraceLogLevel.Error);
        var canvas = Raylib.LoadRenderTexture(Width, Height);
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            // The canvas is plain white, so any darkening or tint in the result comes from the
            // transition.
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(Raylib_cs.Color.White);
            Raylib.EndTextureMode();
            test(canvas, target);
        }
        finally
        {
            // Textures must go while the window's GL context still exists. The finally block also
            // closes the window when an assertion fails, so the next test can open its own.
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadRenderTexture(canvas);
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void Mid_transition_the_picture_is_covered_in_the_masks_shape_half_of_it_at_half_way()
    {
        var painter = Pictures.Masks.Single(m => m.Name == ArtNames.MaskDiagonal).Paint();
        var mask = painter.ToRgba();
        int mw = painter.Width, mh = painter.Height;

        InWindow((canvas, target) =>
        {
            var art = new ArtLibrary();
            // Loading the art comes after InWindow has opened the window, because textures need
            // its GL context.
            art.Load();
            using var transitions = new TransitionDrawing(art);
            try
            {
                Assert.True(transitions.Compiled, transitions.Problem);
                // Expected bytes are the colour's parts times 255: 0.5 becomes 127.5, rounded to
                // 128. The second case also checks that the cover takes the transition's colour
                // and not just black.
                var cases = new[]
                {
                    (Invert: false, Colour: EColor.Black, Rgb: (R: 0, G: 0, B: 0)),
                    (Invert: true, Colour: new EColor(0, 0.5f, 1, 1), Rgb: (R: 0, G: 128, B: 255)),
                };
                foreach (var (invert, colour, rgb) in cases)
                {
                    var image = Frame(transitions, Showing(0.5f, invert, colour), canvas, target);
                    int covered = 0, checkedPixels = 0;
                    for (int y = 0; y < Height; y++)
                        for (int x = 0; x < Width; x++)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            bool isCover = Near(c, rgb), isPicture = Near(c, (255, 255, 255));
                            Assert.True(isCover || isPicture || Between(c, rgb), $"({x}, {y}) is {c.R},{c.G},{c.B}: neither picture nor cover");
                            if (isCover) covered++;
                            // Away from the soft edge, the mask's grey decides.
                            float grey = mask[((y * mh / Height) * mw + x * mw / Width) * 4] / 255f;
                            // At half way, grey below 0.5 is covered. Inverting turns 0.2 into
                            // 0.8, so that pixel stays picture and the opposite half is covered.
                            if (invert) grey = 1 - grey;
                            // Greys between 0.42 and 0.58 lie on or near the soft edge, where a
                            // pixel may be a mix, so they are not held to one side.
                            if (MathF.Abs(grey - 0.5f) < 0.08f) continue;
                            checkedPixels++;
                            Assert.True(grey < 0.5f ? isCover : isPicture, $"({x}, {y}) with mask grey {grey:F2} (invert {invert})");
                        }
                    Raylib.UnloadImage(image);
                    // Of the 57600 pixels, 25920 to 31680 must be fully covered; mixed pixels of
                    // the soft edge do not count.
                    Assert.InRange(covered / (double)(Width * Height), 0.45, 0.55);
                    // Guards the skip above: if most greys fell into the edge band, the shape
                    // would hardly have been tested.
                    Assert.True(checkedPixels > Width * Height * 0.7);
                }

                var untouched = Frame(transitions, Showing(0f, false, EColor.Black), canvas, target);
                Assert.True(Near(Raylib.GetImageColor(untouched, 3, 3), (255, 255, 255)), "at 0 nothing is covered");
                Raylib.UnloadImage(untouched);
            }
            finally
            {
                // The art is released inside the action, before InWindow closes the window.
                art.Dispose();
            }
        });
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_is_never_used_and_the_transition_falls_back_to_a_plain_fade()
    {
        InWindow((canvas, target) =>
        {
            // The art library is not loaded here, so the fallback has to work without the mask's
            // texture.
            using var transitions = new TransitionDrawing(new ArtLibrary(), "this is not a shader");

            Assert.False(transitions.Compiled);
            Assert.Contains("did not compile", transitions.Problem);
            var image = Frame(transitions, Showing(0.5f, false, EColor.Black), canvas, target);
            // A plain fade is the same everywhere, white under half black giving about 128, so
            // every seventh pixel is enough to show that no mask shape remains.
            for (int y = 0; y < Height; y += 7)
                for (int x = 0; x < Width; x += 7)
                    Assert.True(Near(Raylib.GetImageColor(image, x, y), (128, 128, 128)), $"({x}, {y}) is not the picture dimmed by half");
            Raylib.UnloadImage(image);
        });
    }

    /// <summary>
    /// Six levels per channel allow for rounding in the shader and the 8-bit target; alpha is not
    /// compared.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, (int R, int G, int B) rgb) =>
        Math.Abs(c.R - rgb.R) <= 6 && Math.Abs(c.G - rgb.G) <= 6 && Math.Abs(c.B - rgb.B) <= 6;

    /// <summary>On the soft edge: a mix of the cover colour and the white picture.</summary>
    private static bool Between(Raylib_cs.Color c, (int R, int G, int B) rgb) =>
        c.R >= rgb.R - 6 && c.G >= rgb.G - 6 && c.B >= rgb.B - 6;
}

/// <summary>The game run as a process: one whole scene change, from the loading panel to the board.</summary>
public class SceneChangeWindowTests
{

    [WindowFact]
    public void The_first_scene_shows_the_loading_panel_then_the_cover_then_the_board_and_the_log_names_the_load()
    {
        using var dir = new TempFolder();
        var lb = Letterbox.Fit(270, 480);
        var min = new Vector2(lb.X, lb.Y);
        // CountNear takes its corners as inclusive, hence the - 1; the area counts the same
        // pixels.
        var max = new Vector2(lb.X + lb.Width - 1, lb.Y + lb.Height - 1);
        int area = lb.Width * lb.Height;

        // Each call starts the game afresh with the same seed and level and stops at a different
        // frame, so the shots are stages of one opening. The runs share a data folder, so the log
        // is deleted once read; a later check then cannot match lines of an earlier run.
        PngPixels Shot(int frames, out string log)
        {
            string shot = dir.File($"frame{frames}.png");
            var run = HostProcess.Run("--window", "270x480", "--frames", $"{frames}", "--seed", "5", "--level", "3",
                "--screenshot", shot, "--data-dir", dir.Path, "--mute");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            log = File.ReadAllText(dir.File(FileLogSink.FileName));
            File.Delete(dir.File(FileLogSink.FileName));
            return PngPixels.Load(shot);
        }

        var loading = Shot(1, out string log1);
        var backdrop = LoadingUi.Backdrop;
        var rgb = UiRenderer.ToRaylib(backdrop);
        // The backdrop need not fill the canvas: the remaining fifth leaves room for what the
        // panel draws on top.
        int panel = loading.CountNear((rgb.R, rgb.G, rgb.B), 3, min, max);
        Assert.True(panel > area * 0.8, $"the loading panel's backdrop in {panel} of {area} pixels");
        Assert.DoesNotContain("Scene \"PlayGame\" loaded", log1);

        // One frame later the load is logged as finished, but the board must not show yet: the
        // cover starts fully closed.
        var switched = Shot(2, out string log2);
        Assert.Contains("Scene \"PlayGame\" loaded over 2 frames", log2);
        Assert.DoesNotContain("did not compile", log2);
        int black = switched.CountNear((0, 0, 0), 2, min, max);
        Assert.True(black > area * 0.98, $"the new scene's first frame is covered: black in {black} of {area} pixels");

        // By frame 90 the cover must have opened. With the canvas filling 270 × 480 = 129600
        // pixels, sea must exceed 25920 of them and black stay below 2592.
        var open = Shot(90, out _);
        int sea = open.CountNear(Palette.Sea, 24, min, max);
        Assert.True(sea > area / 5, $"the board's sea in {sea} of {area} pixels");
        Assert.True(open.CountNear((0, 0, 0), 2, min, max) < area / 50, "the cover is gone");
    }
}
