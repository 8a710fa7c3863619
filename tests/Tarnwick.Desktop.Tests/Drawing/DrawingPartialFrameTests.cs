using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Game;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Desktop.Tests.Drawing;

/// <summary>
/// The frame drawn where it changed against the frame drawn whole: two frame drawings, each with
/// renderers of its own, shown the same world at the same times, must hold the same canvas.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class DrawingPartialFrameTests(GlScene scene) : IClassFixture<GlScene>, IDisposable
{
    private const float Frame = 1 / 60f;

    private readonly List<IDisposable> owned = [];

    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
    }

    private FrameDrawing Drawing(bool whole)
    {
        var fonts = new FontSet();
        fonts.Load(Path.Combine(AppContext.BaseDirectory, "fonts"));
        owned.Add(fonts);
        var renderer = new WorldRenderer(scene.Art!);
        var ui = new UiRenderer(scene.Art!, fonts);
        var transitions = new TransitionDrawing(scene.Art!);
        owned.Add(renderer);
        owned.Add(ui);
        owned.Add(transitions);
        var frame = new FrameDrawing(renderer, ui, transitions, new RaylibInput(), partial: null, alwaysWhole: whole);
        owned.Add(frame);
        return frame;
    }

    /// <summary>What happens to the world before a frame, by frame number.</summary>
    private static void Script(World world, int frame)
    {
        var master = GameMaster.instance!;
        switch (frame)
        {
            case 20: master.player!.MovePlayerUp(); break;
            case 70: master.player!.MovePlayerRight(); break;
            case 120: master.player!.MovePlayerDownLeft(); break;
            case 170: master.ShowPause(); break;
            case 200: master.ShowPause(); break;
            case 230: LoadingScreen.instance!.OpenLevel(Game.scenes.SceneNames.MainMenu); break;
        }
    }

    [WindowTheory]
    [InlineData(360, 640)]
    [InlineData(519, 922)]
    [InlineData(1080, 1920)]
    public void The_frame_drawn_where_it_changed_is_the_frame_drawn_whole_through_moves_a_dialog_and_a_transition(int width, int height)
    {
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 11 });
        TarnwickGame.Start(world, new GameStartOptions { Level = 5 });
        for (int i = 0; i < 40 && GameMaster.instance?.player is null; i++) world.Tick(Frame);
        var partial = Drawing(whole: false);
        var full = Drawing(whole: true);
        var size = Letterbox.Fit(width, height);
        int compared = 0, worst = 0, transitionFrames = 0;
        string worstAt = "";
        for (int f = 0; f < 300; f++)
        {
            Script(world, f);
            world.Tick(Frame);
            double now = f * Frame;
            partial.DrawCanvasOnly(world, now, size);
            full.DrawCanvasOnly(world, now, size);
            if (TransitionDrawing.Shown(world) is { Value: > 0 }) transitionFrames++;
            // Every frame near a change, every seventh elsewhere: a read-back at full HD is slow.
            if (f % 7 != 0 && !(f % 50 is >= 20 and < 26)) continue;
            int d = Largest(partial.CanvasShot()!.Value, full.CanvasShot()!.Value);
            compared++;
            if (d > worst) (worst, worstAt) = (d, $"frame {f}");
        }
        Assert.True(worst <= 2, $"the partial frame differs from the whole one by {worst} levels at {worstAt}");
        Assert.True(compared > 40);
        Assert.True(transitionFrames > 0, "the transition never showed");
        // Not a whole frame drawn twice: most frames drew only what changed.
        Assert.True(partial.Frames.Partial > 150, $"only {partial.Frames.Partial} of 300 frames were drawn in part");
        Assert.Equal(0, full.Frames.Partial);
    }

    [WindowFact]
    public void A_widget_that_changes_shows_in_the_very_frame_and_nothing_else_is_drawn()
    {
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 7 });
        TarnwickGame.Start(world, new GameStartOptions { Level = 3 });
        for (int i = 0; i < 40; i++) world.Tick(Frame);
        var partial = Drawing(whole: false);
        var full = Drawing(whole: true);
        var size = Letterbox.Fit(405, 720);
        // Ambient motion stopped, as at rest: nothing moves but what the test changes.
        partial.DrawCanvasOnly(world, 0, size);
        var before = Pixels(partial.CanvasShot()!.Value);
        var score = world.Objects.First(o => o.Name == "Score").GetBehaviour<Engine.UI.UIText>()!;
        score.Text = "7";
        partial.DrawCanvasOnly(world, 0, size);
        full.DrawCanvasOnly(world, 0, size);
        Assert.True(Largest(partial.CanvasShot()!.Value, full.CanvasShot()!.Value) <= 2, "the new score is not drawn as a whole frame draws it");
        Assert.True(Differing(before, Pixels(partial.CanvasShot()!.Value)) > 50, "the new score should show");
        Assert.Equal(1, partial.Frames.Partial);
    }

    private static unsafe byte[] Pixels(Image image)
    {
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

    private static int Largest(Image a, Image b)
    {
        var (pa, pb) = (Pixels(a), Pixels(b));
        Assert.Equal(pa.Length, pb.Length);
        int largest = 0;
        for (int i = 0; i < pa.Length; i++) largest = Math.Max(largest, Math.Abs(pa[i] - pb[i]));
        return largest;
    }

    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) n++;
        return n;
    }
}
