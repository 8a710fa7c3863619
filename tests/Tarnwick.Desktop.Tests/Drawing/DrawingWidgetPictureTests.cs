/*
 * Checks that unchanged widgets are shown from a stored picture and that a changed widget is drawn
 * anew at once. Play builds a seeded game world, WidgetFrames.Frame draws it and returns the
 * pixels, and Differing compares two such frames. The world is not ticked between frames, so what
 * the widgets draw changes only when a test edits one.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Tests.Drawing;

[Collection(InProcessCollection.Name)]
public sealed class DrawingWidgetPictureTests(GlScene scene) : IClassFixture<GlScene>, IDisposable
{
    // The picture holds colour premultiplied in 8 bits: a glyph's edge over a plate may round a few levels apart.
    private const int Rounding = 4;

    private readonly WidgetFrames frames = new(scene);

    /// <summary>
    /// xUnit makes a new instance for each test, so the frames are released after each one, while
    /// the scene fixture is shared by the class.
    /// </summary>
    public void Dispose() => frames.Dispose();

    [WindowFact]
    public void Widgets_that_draw_what_they_drew_before_come_from_their_picture_and_look_the_same()
    {
        var world = Play();
        var ui = frames.Ui();
        var target = frames.Target();

        var drawn = WidgetFrames.Frame(ui, world, target);
        Assert.False(ui.FromPicture);
        var fromPicture = WidgetFrames.Frame(ui, world, target);
        Assert.True(ui.FromPicture);
        // The pixels of this third frame are not needed; it shows that the one picture is reused
        // rather than made again per frame.
        WidgetFrames.Frame(ui, world, target);

        Assert.Equal(1, ui.PicturesMade);
        var (pixels, largest) = Differing(drawn, fromPicture);
        Assert.True(largest <= Rounding, $"{pixels} pixels differ, by up to {largest} levels");
    }

    [WindowFact]
    public void A_widget_that_changes_is_drawn_anew_in_the_very_frame()
    {
        var world = Play();
        var ui = frames.Ui();
        var target = frames.Target();
        WidgetFrames.Frame(ui, world, target);
        // The second frame puts a picture in use, so the score change below has something stale to
        // replace.
        var before = WidgetFrames.Frame(ui, world, target);
        Assert.True(ui.FromPicture);

        var score = world.Objects.First(o => o.Name == "Score").GetBehaviour<UIText>()!;
        // One glyph for another: as many draws as before, only what they draw differs.
        score.Text = "7";
        var changed = WidgetFrames.Frame(ui, world, target);

        Assert.False(ui.FromPicture);
        var fresh = WidgetFrames.Frame(frames.Ui(), world, frames.Target());
        // No rounding is allowed here, since both frames are drawn directly and neither passes
        // through the premultiplied picture.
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

    private static (int Pixels, int Largest) Differing(byte[] a, byte[] b)
    {
        int n = 0, largest = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            // A pixel differs by its worst colour channel, with alpha left out: (10, 20, 30)
            // against (12, 20, 27) gives 3.
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 0) n++;
            largest = Math.Max(largest, d);
        }
        return (n, largest);
    }
}
