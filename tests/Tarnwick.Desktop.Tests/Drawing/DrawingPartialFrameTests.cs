/*
 * Draws the same world twice a frame, once only where it changed and once whole, and compares the
 * two canvases. Drawing builds each side with fonts and renderers of its own, so neither can lean
 * on what the other has cached. Every frame goes through the same order: change the world, tick
 * it, draw both sides at the same time value, then perhaps read back and compare. Both sides draw
 * even when nothing is compared, since a partial frame builds on the ones before it. The tests
 * also count partial frames, so that a side which quietly drew everything would not pass.
 */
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

    /// <summary>
    /// Filled in the order things are made and disposed from the end, so a FrameDrawing goes before
    /// the renderers it uses, and the fonts go after the UiRenderer that was given them.
    /// </summary>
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
        // Apart from alwaysWhole the two sides are built alike, so a difference between their
        // canvases comes from drawing in parts.
        var frame = new FrameDrawing(renderer, ui, transitions, new RaylibInput(), partial: null, alwaysWhole: whole);
        owned.Add(frame);
        return frame;
    }

    /// <summary>What happens to the world before a frame, by frame number.</summary>
    private static void Script(World world, int frame)
    {
        // Looked up anew each frame because the scene changes at 230. It is used only in the cases
        // up to 200, while the play scene is still up.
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
        // Stops as soon as the player exists, within 40 ticks at most; the moves in Script need
        // it.
        for (int i = 0; i < 40 && GameMaster.instance?.player is null; i++) world.Tick(Frame);
        var partial = Drawing(whole: false);
        var full = Drawing(whole: true);
        // Of the three sizes 519 by 922 is not exactly 9:16, so its canvas does not map onto round
        // numbers.
        var size = Letterbox.Fit(width, height);
        int compared = 0, worst = 0, transitionFrames = 0;
        string worstAt = "";
        for (int f = 0; f < 300; f++)
        {
            Script(world, f);
            world.Tick(Frame);
            // Taken from the frame number rather than a clock, so both sides get the very same
            // time and a run can be repeated.
            double now = f * Frame;
            partial.DrawCanvasOnly(world, now, size);
            full.DrawCanvasOnly(world, now, size);
            if (TransitionDrawing.Shown(world) is { Value: > 0 }) transitionFrames++;
            // Every frame near a change, every seventh elsewhere: a read-back at full HD is slow.
            if (f % 7 != 0 && !(f % 50 is >= 20 and < 26)) continue;
            // The changes at 20, 70, 120 and 170 each start a run of six compared frames. Those at
            // 200 and 230 fall outside such runs and are first seen at 203 and 231, the next
            // multiples of seven.
            int d = Largest(partial.CanvasShot()!.Value, full.CanvasShot()!.Value);
            compared++;
            if (d > worst) (worst, worstAt) = (d, $"frame {f}");
        }
        // Two levels out of 255 are allowed for rounding; the worst frame is kept so that a
        // failure says where to look.
        Assert.True(worst <= 2, $"the partial frame differs from the whole one by {worst} levels at {worstAt}");
        // The schedule gives 43 multiples of seven and 36 frames in the runs, 5 of them in both:
        // 74 comparisons.
        Assert.True(compared > 40);
        Assert.True(transitionFrames > 0, "the transition never showed");
        // Not a whole frame drawn twice: most frames drew only what changed.
        Assert.True(partial.Frames.Partial > 150, $"only {partial.Frames.Partial} of 300 frames were drawn in part");
        Assert.Equal(0, full.Frames.Partial);
    }

    /// <summary>Every dialog, by the scene it opens over and how a player's press opens it.</summary>
    public static TheoryData<string> Dialogs() =>
        new("pause", "level complete", "game over", "continue offer", "shop", "help", "settings", "daily reward", "leaderboards");

    private static void Open(World world, string dialog)
    {
        var master = GameMaster.instance;
        var menu = world.FindObjectOfType<MainMenu>();
        // In the play scene there may be no menu, and at the menu no master, so either can be
        // null. Only the one the chosen dialog needs is touched; a name that is not listed throws.
        Action open = dialog switch
        {
            "pause" => () => master!.ShowPause(),
            "level complete" => () => master!.levelCompleteLevelMode!.Open(),
            "game over" => () => master!.gameOver!.Open(),
            "continue offer" => () => master!.ShowAskVideo(),
            "shop" => () => master!.ShowShop(),
            "help" => () => master!.ShowHelp(),
            "settings" => () => menu!.ShowSettings(),
            "daily reward" => () => menu!.ShowDailyReward(),
            "leaderboards" => () => menu!.ShowLeaderboard(),
            _ => throw new ArgumentException(dialog),
        };
        open();
    }

    [WindowTheory]
    [MemberData(nameof(Dialogs))]
    public void A_dialog_opening_and_open_is_drawn_where_it_changed_as_the_whole_frame_draws_it(string dialog)
    {
        // These three open from the main menu, which a start without a level leads to; the others
        // need a level and its player.
        bool atMenu = dialog is "settings" or "daily reward" or "leaderboards";
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 5 });
        TarnwickGame.Start(world, new GameStartOptions { Level = atMenu ? null : 3 });
        for (int i = 0; i < 60; i++) world.Tick(Frame);
        Assert.True(atMenu ? world.FindObjectOfType<MainMenu>() is not null : GameMaster.instance?.player is not null, "the scene did not open");
        var partial = Drawing(whole: false);
        var full = Drawing(whole: true);
        var size = Letterbox.Fit(405, 720);
        int worst = 0, partAfter = 0;
        string worstAt = "";
        byte[]? before = null;
        int opened = 0;
        for (int f = 0; f < 100; f++)
        {
            if (f == 10) Open(world, dialog);
            world.Tick(Frame);
            double now = f * Frame;
            // Read before drawing, so that a rise afterwards shows this very frame was drawn in
            // part. The opening frame itself, 10, is not counted.
            int parts = partial.Frames.Partial;
            partial.DrawCanvasOnly(world, now, size);
            full.DrawCanvasOnly(world, now, size);
            if (f > 10 && partial.Frames.Partial > parts) partAfter++;
            // Frame 9 is the last one without the dialog and serves as the picture to compare the
            // open dialog with.
            if (f == 9) before = Pixels(partial.CanvasShot()!.Value);
            // Every other frame while it opens, every tenth once it stands.
            if (f < 10 || (f > 40 ? f % 10 != 0 : f % 2 != 0)) continue;
            var shot = Pixels(partial.CanvasShot()!.Value);
            int d = Largest(shot, Pixels(full.CanvasShot()!.Value));
            if (d > worst) (worst, worstAt) = (d, $"frame {f}");
            // Frame 90 has to stay among the compared ones, or opened remains 0 and the check
            // below fails. As scheduled, the even frames from 10 to 40 and every tenth from 50 to
            // 90 get here.
            if (f == 90) opened = Differing(before!, shot);
        }
        Assert.True(worst <= 2, $"{dialog}: the partial frame differs from the whole one by {worst} levels at {worstAt}");
        // Two blank or unchanged canvases would agree perfectly, so the dialog must also be seen
        // to change the picture.
        Assert.True(opened > 2000, $"{dialog}: only {opened} pixels changed: the dialog did not open");
        Assert.True(partAfter > 0, $"{dialog}: no frame after the opening was drawn in part");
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
        // No tick follows: the text has to show in the next drawing. With the world untouched
        // otherwise and the time held at 0, it is the only difference between the two frames.
        score.Text = "7";
        partial.DrawCanvasOnly(world, 0, size);
        full.DrawCanvasOnly(world, 0, size);
        Assert.True(Largest(partial.CanvasShot()!.Value, full.CanvasShot()!.Value) <= 2, "the new score is not drawn as a whole frame draws it");
        Assert.True(Differing(before, Pixels(partial.CanvasShot()!.Value)) > 50, "the new score should show");
        // Two drawings, one of them partial: the first had no earlier frame to build on and was
        // drawn whole.
        Assert.Equal(1, partial.Frames.Partial);
    }

    private static byte[] Pixels(Image image) => WidgetFrames.Pixels(image);

    private static int Largest(Image a, Image b) => Largest(Pixels(a), Pixels(b));

    /// <summary>
    /// Gives the largest difference in a single channel, alpha included, so one wrong pixel is
    /// enough to fail a comparison.
    /// </summary>
    private static int Largest(byte[] pa, byte[] pb)
    {
        Assert.Equal(pa.Length, pb.Length);
        int largest = 0;
        for (int i = 0; i < pa.Length; i++) largest = Math.Max(largest, Math.Abs(pa[i] - pb[i]));
        return largest;
    }

    /// <summary>
    /// Counts pixels that changed visibly: the red, green and blue differences are added and must
    /// exceed 30, so 10 in each does not count and 11 in each does. Alpha is left out.
    /// </summary>
    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) n++;
        return n;
    }
}
