/*
 * Draws a real game board into off-screen textures and compares the pixels read back, to check how
 * the background keeps up with ambient motion. GlScene holds one hidden window and its art for a
 * test class, while each test makes its own renderers and targets, freed in Dispose. Frame repeats
 * the host's drawing steps at a time the test chooses, so a test controls ambient time separately
 * from the world, which moves only on Tick. BackgroundAt then draws the background alone, to tell
 * which layer a thing was painted in.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Drawing;

/// <summary>A hidden window with the art loaded, shared by the tests of a class.</summary>
public sealed class GlScene : IDisposable
{
    public GlScene()
    {
        // Without a display no window is opened and Art stays null, which Dispose takes as the
        // sign that there is nothing to release.
        if (!TestMachine.HasDisplay) return;
        TestDisplay.OpenHiddenWindow("drawing test");
        // The window comes first because loading textures needs its GL context; Dispose goes the
        // other way and frees the art before closing the window.
        Art = new ArtLibrary();
        Art.Load();
    }

    public ArtLibrary? Art { get; }

    public void Dispose()
    {
        if (Art is null) return;
        Art.Dispose();
        Raylib.CloseWindow();
    }
}

[Collection(InProcessCollection.Name)]
public sealed class DrawingBackgroundTests(GlScene scene) : IClassFixture<GlScene>, IDisposable
{
    private const string NoDisplay = "no DISPLAY: drawing needs a GL context (run under xvfb-run)";

    // Not a size the sea's half-size picture fits exactly, so it is scaled as in most windows.
    private const int Width = 405, Height = 720;

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so these lists hold one
    /// test's GL objects and are emptied of them while the shared window is still open.
    /// </summary>
    private readonly List<RenderTexture2D> targets = [];
    private readonly List<WorldRenderer> renderers = [];

    public void Dispose()
    {
        foreach (var r in renderers) r.Dispose();
        foreach (var t in targets) Raylib.UnloadRenderTexture(t);
    }

    [WindowFact]
    public void With_ambient_motion_stopped_two_frames_of_an_unchanged_world_are_the_same_picture()
    {
        var world = Board();
        var renderer = Renderer();
        var target = Target(Width, Height);
        // Two frames with motion running come first, so the stop happens in mid-motion. The world
        // is not ticked in this test: whatever moves, moves by the time given to Frame.
        Frame(renderer, world, target, 10);
        Frame(renderer, world, target, 10.1);

        renderer.AmbientMotion = 0;
        var first = Frame(renderer, world, target, 10.2);
        byte[] later = first;
        // Long enough for the sea to have moved on many steps, had it been running.
        for (int i = 1; i <= 20; i++) later = Frame(renderer, world, target, 10.2 + i * 0.1);
        Assert.Equal(0, Differing(first, later));

        renderer.AmbientMotion = 1;
        // Time goes on from 12.2, where the still frames ended, so the clock never runs backwards.
        // The new frames cover two seconds, as the still ones did.
        for (int i = 1; i <= 20; i++) later = Frame(renderer, world, target, 12.2 + i * 0.1);
        Assert.True(Differing(first, later) > 1000, "the picture should move again once ambient motion is back");
    }

    [WindowFact]
    public void Stopping_ambient_motion_changes_no_pixel_though_the_whirlpools_go_into_the_background()
    {
        var world = Board();
        var renderer = Renderer();
        var target = Target(Width, Height);
        var hole = world.FindAllWithTag("Respawn")[0].Transform.Position;
        Frame(renderer, world, target, 20);
        // Ambient time moves on a step; the frames after it at the same moment let the sea catch up.
        for (int i = 0; i < 6; i++) Frame(renderer, world, target, 20.1);
        var moving = Frame(renderer, world, target, 20.1);
        // This draws over the target, so it has to follow Frame, whose returned bytes are already
        // a copy.
        var behindMoving = BackgroundAt(renderer, world, target, hole);

        renderer.AmbientMotion = 0;
        var still = Frame(renderer, world, target, 20.1);
        var behindStill = BackgroundAt(renderer, world, target, hole);

        // At the whirlpool's place the background must change once motion stops, which shows that
        // the whirlpool moved into it; the finished picture must still match to the pixel.
        Assert.NotEqual(behindMoving, behindStill);
        Assert.Equal(0, Differing(moving, still));
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_sea_is_painted_anew_a_band_a_frame_every_row_six_times_a_second_of_ambient_time(float level)
    {
        var world = Board();
        var renderer = Renderer();
        renderer.AmbientMotion = level;
        var target = Target(Width, Height);
        // The first frame sets the background up, so the counters are read after it and the loop
        // sees only the upkeep.
        Frame(renderer, world, target, 0);
        int composed = renderer.BackgroundWork.Compositions;
        long rows = renderer.BackgroundRows;
        for (int f = 1; f <= 60; f++)
        {
            // The sea's scrolling texture moves on with the world.
            world.Tick(1 / 60f);
            Frame(renderer, world, target, f / 60.0);
            long band = renderer.BackgroundRows - rows;
            rows = renderer.BackgroundRows;
            // A frame pays for its share of rows, never for the whole sea.
            Assert.True(band <= Height / 4, $"frame {f} painted {band} rows of {Height}");
        }
        // Repainting the sea must not compose the background again: the count stays where the
        // first frame left it.
        Assert.Equal(composed, renderer.BackgroundWork.Compositions);
        // Sixty frames cover one second. At level 1, six refreshes of 720 rows are 4320 rows, or
        // 72 a frame, well under the limit of 180; at level 0 it is none. The total compared here
        // includes the first frame, so its painting must not be counted as rows.
        double expected = Background.RefreshesPerSecond * level * Height;
        // What is owed short of a band is painted later.
        Assert.InRange(rows, expected - 16 - 1, expected + 1);
    }

    [WindowFact]
    public void A_new_target_size_gets_its_background_at_once()
    {
        var world = Board();
        var resized = Renderer();
        // Each turn takes a new target of the same size; only the later change to 540 by 960 is a
        // change of size. Time stands at 30 throughout, so no ambient time passes in which a stale
        // background could be repainted band by band.
        for (int i = 0; i < 3; i++) Frame(resized, world, Target(Width, Height), 30);
        var large = Target(540, 960);
        var afterResize = Frame(resized, world, large, 30);
        var fresh = Frame(Renderer(), world, Target(540, 960), 30);
        Assert.Equal(0, Differing(fresh, afterResize));
    }

    /// <summary>A board with every kind of ambient motion: ships, a monster, whirlpools and a burning wreck.</summary>
    private static World Board()
    {
        // The fixed seed gives each test the same board. The ticks run before FreeCell because it
        // judges by the objects present at that moment.
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 3 });
        TarnwickGame.Start(world, new GameStartOptions { Level = 21 });
        for (int i = 0; i < 5; i++) world.Tick(1 / 60f);
        world.Instantiate(BoardTemplates.Wreck(), FreeCell(world));
        world.Tick(1 / 60f);
        return world;
    }

    private static Vector3 FreeCell(World world)
    {
        // Cells are tried column by column from (-4, -4). One is taken if a sprite's centre lies
        // less than half a cell away on both axes. The board's own sprite is passed over, or it
        // would block the cell at its centre.
        for (int x = -4; x <= 4; x++)
            for (int y = -4; y <= 4; y++)
            {
                bool taken = false;
                foreach (var o in world.Objects)
                {
                    if (o.Name == "Board" || o.GetBehaviour<SpriteRenderer>() is null) continue;
                    var p = o.Transform.Position;
                    taken |= Math.Abs(p.X - x) < 0.5f && Math.Abs(p.Y - y) < 0.5f;
                }
                if (!taken) return new Vector3(x, y, 0);
            }
        throw new InvalidOperationException("no free cell on the board");
    }

    private WorldRenderer Renderer()
    {
        var r = new WorldRenderer(scene.Art!);
        renderers.Add(r);
        return r;
    }

    private RenderTexture2D Target(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        targets.Add(t);
        return t;
    }

    /// <summary>One frame as the host draws it, into a target of the letterboxed size, read back.</summary>
    private static byte[] Frame(WorldRenderer renderer, World world, RenderTexture2D target, double time)
    {
        var lb = Letterbox.Fit(target.Texture.Width, target.Texture.Height);
        // Prepare runs before the target is bound: Raylib's texture modes do not nest, so a
        // texture drawn in between would unbind it.
        renderer.Prepare(world, time, lb.Width, lb.Height, lb.Scale);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Magenta);
        // Drawn at the corner with no letterbox offset, which fits because the targets here, 405
        // by 720 and 540 by 960, are both 9:16. A pixel left uncovered stays magenta.
        renderer.DrawBackground(0, 0);
        // Factors are set before the mode that uses them. Alpha has its own pair so that an opaque
        // target stays opaque: a source of 0.5 gives 0.5 + 1 × 0.5 = 1, where the colour factors
        // would give 0.25 + 0.5 = 0.75.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, lb.Scale));
        renderer.Draw();
        Raylib.EndMode2D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return Pixels(target);
    }

    /// <summary>The background alone, as the last frame prepared it, at a board position.</summary>
    private static (byte R, byte G, byte B) BackgroundAt(WorldRenderer renderer, World world, RenderTexture2D target, Vector3 at)
    {
        Raylib.BeginTextureMode(target);
        renderer.DrawBackground(0, 0);
        Raylib.EndTextureMode();
        var lb = Letterbox.Fit(target.Texture.Width, target.Texture.Height);
        // WorldToScreen answers in canvas units, so the scale turns it into target pixels. In a
        // 405 by 720 target, pixel (100, 50) is in row 720 - 1 - 50 = 669 of the read-back, at
        // byte (669 × 405 + 100) × 4 = 1084180.
        var p = world.Camera.WorldToScreen(at) * lb.Scale;
        var pixels = Pixels(target);
        // Render textures read back bottom row first.
        int i = ((target.Texture.Height - 1 - (int)p.Y) * target.Texture.Width + (int)p.X) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    private static unsafe byte[] Pixels(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // Converted to four bytes a pixel, so the length below and the callers' index steps
            // hold. The bytes are copied out before the image is unloaded.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Counts pixels whose red, green or blue differs at all; alpha is ignored and there is no
    /// tolerance.
    /// </summary>
    private static int Differing(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) n++;
        return n;
    }
}
