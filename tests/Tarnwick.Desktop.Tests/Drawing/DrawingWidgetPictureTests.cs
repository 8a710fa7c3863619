using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Tests.Drawing;

[Collection(InProcessCollection.Name)]
public sealed class DrawingWidgetPictureTests(GlScene scene) : IClassFixture<GlScene>, IDisposable
{
    private const string NoDisplay = "no DISPLAY: drawing needs a GL context (run under xvfb-run)";
    private const int Width = 405, Height = 720;

    // The picture holds colour premultiplied in 8 bits: a glyph's edge over a plate may round a few levels apart.
    private const int Rounding = 4;

    private readonly List<IDisposable> owned = [];
    private readonly List<RenderTexture2D> targets = [];

    public void Dispose()
    {
        foreach (var o in owned) o.Dispose();
        foreach (var t in targets) Raylib.UnloadRenderTexture(t);
    }

    [WindowFact]
    public void Widgets_that_draw_what_they_drew_before_come_from_their_picture_and_look_the_same()
    {
        var world = Play();
        var ui = Ui();
        var target = Target();

        var drawn = Frame(ui, world, target);
        Assert.False(ui.FromPicture);
        var fromPicture = Frame(ui, world, target);
        Assert.True(ui.FromPicture);
        Frame(ui, world, target);

        Assert.Equal(1, ui.PicturesMade);
        var (pixels, largest) = Differing(drawn, fromPicture);
        Assert.True(largest <= Rounding, $"{pixels} pixels differ, by up to {largest} levels");
    }

    [WindowFact]
    public void A_widget_that_changes_is_drawn_anew_in_the_very_frame()
    {
        var world = Play();
        var ui = Ui();
        var target = Target();
        Frame(ui, world, target);
        var before = Frame(ui, world, target);
        Assert.True(ui.FromPicture);

        var score = world.Objects.First(o => o.Name == "Score").GetBehaviour<UIText>()!;
        // One glyph for another: as many draws as before, only what they draw differs.
        score.Text = "7";
        var changed = Frame(ui, world, target);

        Assert.False(ui.FromPicture);
        var fresh = Frame(Ui(), world, Target());
        Assert.Equal(0, Differing(fresh, changed).Pixels);
        Assert.True(Differing(before, changed).Pixels > 50, "the new score should show");
    }

    private static World Play()
    {
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 7 });
        TarnwickGame.Start(world, new GameStartOptions { Level = 3 });
        for (int i = 0; i < 5; i++) world.Tick(1 / 60f);
        return world;
    }

    private UiRenderer Ui()
    {
        var fonts = new FontSet();
        fonts.Load(Path.Combine(AppContext.BaseDirectory, "fonts"));
        var ui = new UiRenderer(scene.Art!, fonts);
        owned.Add(ui);
        owned.Add(fonts);
        return ui;
    }

    private RenderTexture2D Target()
    {
        var t = Raylib.LoadRenderTexture(Width, Height);
        targets.Add(t);
        return t;
    }

    /// <summary>The widgets over a mid-grey canvas, as the host draws them, read back.</summary>
    private static unsafe byte[] Frame(UiRenderer ui, World world, RenderTexture2D target)
    {
        var lb = Letterbox.Fit(Width, Height);
        ui.CanvasScale = lb.Scale;
        ui.Prepare(world, lb.Width, lb.Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(90, 120, 140, 255));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginMode2D(new Camera2D(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, 0f, lb.Scale));
        ui.Draw();
        Raylib.EndMode2D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (int Pixels, int Largest) Differing(byte[] a, byte[] b)
    {
        int n = 0, largest = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 0) n++;
            largest = Math.Max(largest, d);
        }
        return (n, largest);
    }
}
