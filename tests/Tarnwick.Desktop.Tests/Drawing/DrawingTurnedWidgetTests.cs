using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Drawing;

/// <summary>Pictures of widgets turned with their widget (the settings wheel), and the focus ring round a picture that is a button.</summary>
[Collection(InProcessCollection.Name)]
public sealed class DrawingTurnedWidgetTests(GlScene scene) : IClassFixture<GlScene>, IDisposable
{
    private const int Width = WidgetFrames.Width, Height = WidgetFrames.Height;

    /// <summary>Canvas point of the picture's pivot: on a whole target pixel at this size (320 × 0.5625 = 180), so a quarter turn maps pixels onto pixels.</summary>
    private static readonly Vector2 Pivot = new(320, 640);

    // The picture holds colour premultiplied in 8 bits; filtering a turned texture may land a few levels apart.
    private const int Rounding = 4;

    private readonly WidgetFrames frames = new(scene);

    public void Dispose() => frames.Dispose();

    /// <summary>A world of one canvas holding one widget at <see cref="Pivot"/>.</summary>
    private static (World World, GameObject Widget) One(Widget widget)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var canvas = new CanvasRoot("Canvas").Build(world);
        var o = widget.Build(world, canvas);
        world.Tick(1 / 60f);
        return (world, o);
    }

    [WindowFact]
    public void A_picture_turned_a_quarter_is_the_same_picture_a_quarter_round()
    {
        var (world, o) = One(new Picture("Spyglass") { Sprite = "item_range", Offset = Pivot - new Vector2(360, 640), Size = new(300, 300) });
        var straight = WidgetFrames.Frame(frames.Ui(), world, frames.Target());

        o.Transform.Rotation = 90;
        var turned = WidgetFrames.Frame(frames.Ui(), world, frames.Target());

        // Counter-clockwise on screen (y down): what lay right of the pivot now lies above it.
        int px = (int)(Pivot.X * Width / Camera.CanvasWidth), py = (int)(Pivot.Y * Height / Camera.CanvasHeight);
        int compared = 0, apart = 0, changed = 0;
        for (int y = py - 80; y < py + 80; y++)
            for (int x = px - 80; x < px + 80; x++)
            {
                int tx = px + (y - py), ty = py - (x - px) - 1;
                int d = Distance(straight, x, y, turned, tx, ty);
                compared++;
                if (d > 40) apart++;
                if (Distance(straight, x, y, turned, x, y) > 40) changed++;
            }
        Assert.True(apart < compared / 50, $"{apart} of {compared} pixels are not where a quarter turn puts them");
        Assert.True(changed > compared / 10, $"only {changed} of {compared} pixels changed: the picture did not turn");
    }

    [WindowFact]
    public void A_focused_picture_button_shows_the_focus_ring_round_it()
    {
        var (world, o) = One(new PictureButton("Switch") { Sprite = "switch_on", Offset = Pivot - new Vector2(360, 640), Size = new(140, 70) });
        var plain = WidgetFrames.Frame(frames.Ui(), world, frames.Target());

        o.GetBehaviour<UIButton>()!.Focused = true;
        var focused = WidgetFrames.Frame(frames.Ui(), world, frames.Target());

        // The ring lies just outside the switch: above its top edge, in the ring's light gold.
        int x0 = (int)((Pivot.X - 50) * Width / Camera.CanvasWidth), x1 = (int)((Pivot.X + 50) * Width / Camera.CanvasWidth);
        int y = (int)((Pivot.Y - 35 - 7) * Height / Camera.CanvasHeight);
        int ring = 0, before = 0;
        for (int x = x0; x <= x1; x++)
            for (int dy = -1; dy <= 1; dy++)
            {
                if (NearRing(focused, x, y + dy)) ring++;
                if (NearRing(plain, x, y + dy)) before++;
            }
        Assert.Equal(0, before);
        Assert.True(ring > (x1 - x0) / 2, $"{ring} ring pixels above the focused switch");
    }

    private static int Distance(byte[] a, int ax, int ay, byte[] b, int bx, int by)
    {
        int i = (ay * Width + ax) * 4, j = (by * Width + bx) * 4;
        return Math.Max(Math.Abs(a[i] - b[j]), Math.Max(Math.Abs(a[i + 1] - b[j + 1]), Math.Abs(a[i + 2] - b[j + 2])));
    }

    private static int Largest(byte[] a, byte[] b)
    {
        int largest = 0;
        for (int i = 0; i < a.Length; i += 4)
            largest = Math.Max(largest, Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2]))));
        return largest;
    }

    /// <summary>The focus ring's light gold (255, 237, 140), give or take its antialiased edge.</summary>
    private static bool NearRing(byte[] p, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return p[i] > 225 && p[i + 1] > 205 && p[i + 2] > 100 && p[i + 2] < 180;
    }
}

public class DrawingTurnedTextureRecordTests
{
    private static readonly Raylib_cs.Color Ink = new(10, 20, 30, 255);

    [Fact]
    public void A_turned_texture_has_a_region_that_holds_it_at_any_angle()
    {
        var c = new UiCommands();
        // 100 × 60 about its middle: its corners reach sqrt(50² + 30²) ≈ 58.3 from the pivot.
        c.Texture(new Texture2D { Id = 7, Width = 64, Height = 64 }, new Rectangle(0, 0, 64, 64), new Rectangle(150, 170, 100, 60), new Vector2(200, 200), 30, Ink);
        var regions = new List<Rectangle>();

        c.Regions(regions);

        var r = Assert.Single(regions);
        Assert.True(r.X <= 200 - 58.3f && r.X + r.Width >= 200 + 58.3f && r.Y <= 200 - 58.3f && r.Y + r.Height >= 200 + 58.3f, $"{r}");
    }

    [Fact]
    public void Another_angle_is_another_frame_and_a_whole_turn_is_no_turn()
    {
        static UiCommands At(float degrees)
        {
            var c = new UiCommands();
            c.Texture(new Texture2D { Id = 7, Width = 64, Height = 64 }, new Rectangle(0, 0, 64, 64), new Rectangle(150, 170, 100, 60), new Vector2(200, 200), degrees, Ink);
            return c;
        }
        var straight = new UiCommands();
        straight.Texture(new Texture2D { Id = 7, Width = 64, Height = 64 }, new Rectangle(0, 0, 64, 64), new Rectangle(150, 170, 100, 60), Ink);

        Assert.False(At(30).SameAs(At(31)));
        Assert.True(At(360).SameAs(straight));
        Assert.True(At(0).SameAs(straight));
    }
}
