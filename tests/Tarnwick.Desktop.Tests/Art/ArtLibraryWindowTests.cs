/*
 * Runs the art library and the world renderer against a real GL context in a hidden window. The
 * one test loads the library, checks each sprite's texture and reads island pixels back, then
 * passes the loaded library to the play-scene check. That check draws into an off-screen texture
 * through Frame and uses Occupied to pick the cells where bare sea should show. The window and the
 * library must stay open until both parts are done.
 */
using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Drawing;

namespace Tarnwick.Desktop.Tests.Art;

[Collection(InProcessCollection.Name)]
public class ArtLibraryWindowTests
{
    // Needs a display (Xvfb in CI): without one there is no GL context to upload into.
    [WindowFact]
    public void The_library_paints_every_sprite_and_islands_read_as_sand_at_their_middle()
    {
        TestDisplay.OpenHiddenWindow("art test");
        var log = new List<string>();
        var art = new ArtLibrary { Log = log.Add };
        try
        {
            art.Load();
            foreach (var name in ArtLibrary.GameSprites)
            {
                Assert.True(art.TryGet(name, out var texture), name);
                Assert.True(Raylib.IsTextureValid(texture), name);
                // More than one level means a mipmap chain was made beyond the full-size picture.
                Assert.True(texture.Mipmaps > 1, name);
            }
            Assert.False(art.TryGet("no_such_sprite", out _));

            var sand = Palette.IslandSand;
            foreach (var name in new[] { "island1", "island2" })
            {
                art.TryGet(name, out var texture);
                var image = Raylib.LoadImageFromTexture(texture);
                var colour = Raylib.GetImageColor(image, texture.Width / 2, texture.Height / 2);
                Raylib.UnloadImage(image);
                Assert.Equal((sand.R, sand.G, sand.B, (byte)255), (colour.R, colour.G, colour.B, colour.A));
            }

            DrawsThePlaySceneWithoutTouchingTheGame(art);

            var placeholder = art.Resolve("no_such_sprite");
            art.Resolve("no_such_sprite");
            Assert.True(Raylib.IsTextureValid(placeholder.Texture));
            // The name is resolved twice but may be logged only once, and the failed TryGet
            // earlier must not have logged it either, since the list collects from before the
            // load.
            Assert.Single(log, l => l.Contains("no_such_sprite", StringComparison.Ordinal));
        }
        finally
        {
            // The textures live in the window's GL context, so they are released before the window
            // closes.
            art.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws the play scene for a second of frames: the game's random sequence is untouched, no
    /// frame allocates, and the open sea on the board reads as the sea colour.
    /// </summary>
    private static void DrawsThePlaySceneWithoutTouchingTheGame(ArtLibrary art)
    {
        var world = Game.TarnwickGame.CreateWorld(new Engine.Core.WorldOptions { Seed = 3 });
        // The twin gets the same seed, level and ticks but is never drawn, so it shows what the
        // random sequence should be if drawing takes nothing from it.
        var twin = Game.TarnwickGame.CreateWorld(new Engine.Core.WorldOptions { Seed = 3 });
        Game.TarnwickGame.Start(world, new Game.GameStartOptions { Level = 21 });
        Game.TarnwickGame.Start(twin, new Game.GameStartOptions { Level = 21 });
        for (int i = 0; i < 5; i++) { world.Tick(1 / 60f); twin.Tick(1 / 60f); }

        var renderer = new Tarnwick.Desktop.Drawing.WorldRenderer(art);
        var canvas = Raylib.LoadRenderTexture(720, 1280);
        try
        {
            // One frame is drawn before the count starts, so set-up done on first use is left out;
            // the sixty frames after it must allocate nothing on this thread.
            Frame(renderer, world, canvas, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 1; f <= 60; f++) Frame(renderer, world, canvas, f / 60.0);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(twin.Random.Value(), world.Random.Value());

            var image = Raylib.LoadImageFromTexture(canvas.Texture);
            // A render texture reads back with its bottom row first, so it is flipped to match
            // screen positions, whose y runs down.
            Raylib.ImageFlipVertical(ref image);
            var sea = Palette.Sea;
            int near = 0, cells = 0;
            for (int x = -5; x <= 5; x++)
                for (int y = -5; y <= 5; y++)
                {
                    if (Occupied(world, x, y)) continue;
                    var p = world.Camera.WorldToScreen(new System.Numerics.Vector3(x, y, 0));
                    var c = Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
                    cells++;
                    // Each channel may differ by 25, so a sea channel of 100 accepts 75 to 125.
                    if (Math.Abs(c.R - sea.R) <= 25 && Math.Abs(c.G - sea.G) <= 25 && Math.Abs(c.B - sea.B) <= 25) near++;
                }
            Raylib.UnloadImage(image);
            // A tenth of the empty cells may miss: of 110, at least 99 must read as sea.
            Assert.True(near >= cells * 0.9, $"{near} of {cells} empty cells read as the sea");
        }
        finally
        {
            Raylib.UnloadRenderTexture(canvas);
        }
    }

    private static void Frame(WorldRenderer renderer, Engine.Core.World world, RenderTexture2D canvas, double time)
    {
        renderer.Prepare(world, time, canvas.Texture.Width, canvas.Texture.Height, 1);
        Raylib.BeginTextureMode(canvas);
        renderer.DrawBackground(0, 0);
        renderer.Draw();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// A cell is taken when the centre of an object with a sprite lies less than half a unit from
    /// it on both axes; an object at x = 2.5 therefore takes neither column 2 nor column 3. The
    /// object named Board never counts.
    /// </summary>
    private static bool Occupied(Engine.Core.World world, int x, int y)
    {
        foreach (var o in world.Objects)
        {
            if (o.Name == "Board" || o.GetBehaviour<Engine.Rendering.SpriteRenderer>() is null) continue;
            var p = o.Transform.Position;
            if (Math.Abs(p.X - x) < 0.5f && Math.Abs(p.Y - y) < 0.5f) return true;
        }
        return false;
    }
}
