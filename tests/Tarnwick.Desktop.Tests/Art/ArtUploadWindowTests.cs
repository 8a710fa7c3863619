using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Tests.Art;

/// <summary>
/// The first frame uploads only the pictures it shows; the rest follow it one at a time. Each
/// scene's first frame is drawn with a library that has uploaded nothing, and every picture the
/// scene's objects name must be uploaded by the end of that frame (so none is ever drawn missing),
/// while the pictures no scene opens on (the transition masks) wait.
/// </summary>
[Collection(InProcessCollection.Name)]
public class ArtUploadWindowTests
{
    private const int Width = 405, Height = 720;

    // Sprites the widget renderer draws itself, as plates or plain rectangles.
    private static readonly string[] DrawnByTheRenderer = ["", "panel", "button"];

    public static TheoryData<string, int?> Scenes() => new()
    {
        { "the main menu", null },
        { "a board of level 21", 21 },
        { "the treasure hunt of level 10", 10 },
        { "level 1 with its tutorial", 1 },
    };

    [WindowFact]
    public void Each_scenes_first_frame_uploads_what_it_shows_and_the_rest_follows_with_mips_only_where_drawn_smaller()
    {
        TestDisplay.OpenHiddenWindow("upload test");
        var fonts = new FontSet();
        fonts.Load(Path.Combine(AppContext.BaseDirectory, "fonts"));
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            foreach (var (scene, level) in Scenes().Select(row => ((string)row[0], (int?)row[1])))
            {
                var log = new List<string>();
                using var art = new ArtLibrary { Log = log.Add };
                art.Begin();
                Assert.Equal(0, art.UploadedCount);

                var world = Game.TarnwickGame.CreateWorld(new WorldOptions { Seed = 5 });
                Game.TarnwickGame.Start(world, new Game.GameStartOptions { Level = level });
                for (int i = 0; i < 90; i++) world.Tick(1 / 60f);
                using var renderer = new WorldRenderer(art);
                using var ui = new UiRenderer(art, fonts);
                Frame(renderer, ui, world, target);

                var shown = Named(world);
                Assert.NotEmpty(shown);
                foreach (var name in shown) Assert.True(art.IsUploaded(name), $"{scene}: {name} was drawn before it was uploaded");
                Assert.DoesNotContain(log, l => l.Contains("placeholder", StringComparison.Ordinal));
                foreach (var mask in Pictures.Masks) Assert.False(art.IsUploaded(mask.Name), $"{scene}: the mask {mask.Name} was uploaded for the first frame");
                int first = art.UploadedCount;
                Assert.InRange(first, shown.Count, ArtLibrary.PictureCount - Pictures.Masks.Length);

                int more = 0;
                while (art.UploadNext()) more++;
                Assert.Equal(ArtLibrary.PictureCount, art.UploadedCount);
                Assert.Equal(ArtLibrary.PictureCount - first, more);
                Assert.False(art.UploadNext());
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void Only_pictures_drawn_smaller_than_painted_carry_a_mip_chain()
    {
        TestDisplay.OpenHiddenWindow("mip test");
        try
        {
            using var art = new ArtLibrary();
            art.Load();
            // A mask is stretched over the whole canvas (180 pixels over 720, magnified at every window size).
            foreach (var (name, _, _, _) in Pictures.Masks)
            {
                Assert.True(art.TryGet(name, out var mask), name);
                Assert.Equal(1, mask.Mipmaps);
                Assert.True(mask.Width * 2 <= Letterbox.Fit(360, 640).Width, $"{name} is {mask.Width} wide");
            }
            foreach (var (name, _, _, _) in Pictures.All)
            {
                Assert.True(art.TryGet(name, out var texture), name);
                Assert.True(texture.Mipmaps > 1, $"{name} has no mip chain");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Every picture the scene's visible objects name, as the renderers would ask for them.</summary>
    private static HashSet<string> Named(World world)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetBehaviour<UIImage>() is { } image && !DrawnByTheRenderer.Contains(image.Sprite) && image.Color.A > 0) named.Add(image.Sprite);
            if (o.GetBehaviour<SpriteRenderer>() is { Visible: true } sprite && sprite.Sprite.Length > 0) named.Add(sprite.Sprite);
        }
        return named;
    }

    private static void Frame(WorldRenderer renderer, UiRenderer ui, World world, RenderTexture2D target)
    {
        var lb = Letterbox.Fit(Width, Height);
        renderer.Prepare(world, 1.5, lb.Width, lb.Height, lb.Scale);
        ui.CanvasScale = lb.Scale;
        ui.Prepare(world, lb.Width, lb.Height);
        Raylib.BeginTextureMode(target);
        renderer.DrawBackground(0, 0);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, lb.Scale));
        renderer.Draw();
        ui.Draw();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }
}
