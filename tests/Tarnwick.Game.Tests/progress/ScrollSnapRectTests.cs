/*
 * Tests how ScrollSnapRect picks a page, moves the content to it and marks it in the indicator.
 * Most tests drive the real level select through LevelSelectRig; those on icon counts and vertical
 * pages build a small scroller with the Scroller helper. CurrentPage names the page chosen as soon
 * as a drag is released, while ContentPosition reaches that page's entry in PagePositions only
 * when the snap ends. Tests therefore check the choice first, then call Settle before comparing
 * positions.
 */
using System.Numerics;
using Tarnwick.Engine.UI;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.progress;

/// <summary>
/// Level select pages are 720 units wide and the content moves left to show later ones, so a
/// negative drag goes towards higher page numbers.
/// </summary>
public class ScrollSnapRectTests
{
    /// <summary>
    /// Nearest page by numbers: 400 / 720 is 0.56 and rounds to page 1, 300 / 720 is 0.42 and stays
    /// on 0, 1150 / 720 is 1.6 and gives 2. A flick needs more than 100 units, so -101 turns and
    /// -100 does not. The time limit lies between the 17 frames that still turn and the 20 that do
    /// not.
    /// </summary>
    [Theory]
    // A slow drag settles on the nearest page.
    [InlineData(0, -400, 60, 1)]
    [InlineData(0, -300, 60, 0)]
    [InlineData(1, 400, 60, 0)]
    // A quick flick of more than 100 units and less than a page turns one page its way.
    [InlineData(0, -150, 6, 1)]
    [InlineData(1, 150, 6, 0)]
    [InlineData(3, -101, 6, 4)]
    [InlineData(0, -150, 17, 1)]
    // Too short, too slow, or longer than a page: the nearest page.
    [InlineData(3, -100, 6, 3)]
    [InlineData(0, -150, 20, 0)]
    [InlineData(0, -1150, 6, 2)]
    [InlineData(0, -1000, 6, 1)]
    // Past either end it comes back onto the end page.
    [InlineData(0, 150, 6, 0)]
    [InlineData(6, -150, 6, 6)]
    public void A_release_snaps_to_the_page_its_drag_and_speed_choose(int start, float dx, int frames, int page)
    {
        var rig = new LevelSelectRig();
        rig.Scroller.SetPage(start);

        rig.Drag(dx, frames);
        Assert.Equal(page, rig.Scroller.CurrentPage);
        rig.Settle();

        Assert.Equal(rig.Scroller.PagePositions[page], rig.Scroller.Area!.ContentPosition);
    }

    /// <summary>
    /// Half of a 720 unit page is 360, and only going past it changes the page. Sixty frames keep
    /// the drag too slow for a flick, which a distance between 100 and 720 would otherwise allow.
    /// </summary>
    [Theory]
    [InlineData(-360, 0)]
    [InlineData(-361, 1)]
    [InlineData(-359, 0)]
    public void A_slow_drag_that_ends_halfway_between_two_pages_settles_on_the_lower_one(float dx, int page)
    {
        var rig = new LevelSelectRig();

        rig.Drag(dx, 60);

        Assert.Equal(page, rig.Scroller.CurrentPage);
    }

    [Fact]
    public void The_nearest_page_is_the_lower_one_of_a_tie()
    {
        var rig = new LevelSelectRig();
        var positions = rig.Scroller.PagePositions;

        for (int i = 0; i + 1 < positions.Count; i++)
        {
            // The content is placed by hand and asked about with no frame between, so neither a
            // snap nor the area can move it off the exact middle.
            rig.Scroller.Area!.ContentPosition = (positions[i] + positions[i + 1]) / 2;
            Assert.Equal(i, rig.Scroller.GetNearestPage());
        }
    }

    [Fact]
    public void The_pages_stand_side_by_side_a_viewport_apart_with_the_first_shown()
    {
        var rig = new LevelSelectRig();
        var s = rig.Scroller;
        var view = s.Area!.Rect.GetCanvasRect();

        Assert.Equal(7, s.PageCount);
        Assert.Equal(720, rig.PageWidth);
        for (int i = 0; i < 7; i++)
        {
            var page = rig.Choose.pages[i].GetBehaviour<RectTransform>()!.GetCanvasRect();
            // With page 0 shown, page i stands 720 × i to the right of the viewport's left edge.
            Assert.Equal(view.X + (i - s.CurrentPage) * 720, page.X, 3);
            Assert.Equal(view.Y, page.Y, 3);
            Assert.Equal(view.Width, page.Width, 3);
        }
    }

    [Fact]
    public void A_snap_covers_a_sixth_of_the_way_left_each_frame_and_ends_exactly_on_the_page()
    {
        var rig = new LevelSelectRig();
        var area = rig.Scroller.Area!;
        var target = rig.Scroller.PagePositions[1];
        rig.Scroller.LerpToPage(1);

        float before = Vector2.Distance(area.ContentPosition, target);
        int frames = 0;
        // The limit of 200 frames makes a snap that never ends fail the checks below instead of
        // hanging the test.
        while (rig.Scroller.IsSnapping && frames < 200)
        {
            rig.Game.Tick();
            frames++;
            // One frame covers 10 / 60 of the distance left, so 720 goes to 600 and then 500. The
            // landing frame jumps the last bit to zero and breaks that ratio, so it is left out of
            // the check.
            float now = Vector2.Distance(area.ContentPosition, target);
            // The rate is 10 a second and a frame is 1/60 s.
            if (now > 0) Assert.Equal(before * 5 / 6, now, 2);
            before = now;
        }

        Assert.Equal(target, area.ContentPosition);
        // Any speed left over could carry the content off the page after the snap has ended.
        Assert.Equal(Vector2.Zero, area.Velocity);
        // 720 units down to half a unit: 720 × (5/6)^n < 0.5.
        Assert.InRange(frames, 39, 41);
    }

    [Fact]
    public void A_snap_runs_in_real_time_and_a_long_frame_lands_it_at_once()
    {
        var rig = new LevelSelectRig();
        // A stopped time scale would hold the snap still if it counted scaled time, so movement in
        // the next frame proves that it does not.
        rig.World.Time.TimeScale = 0;
        rig.Scroller.LerpToPage(2);

        rig.Game.Tick();
        Assert.NotEqual(rig.Scroller.PagePositions[0], rig.Scroller.Area!.ContentPosition);

        // A fifth of a second at 10 a second is more than the whole way.
        rig.World.Tick(0.2f);
        rig.Game.Tick();
        Assert.Equal(rig.Scroller.PagePositions[2], rig.Scroller.Area.ContentPosition);
        Assert.False(rig.Scroller.IsSnapping);
    }

    /// <summary>
    /// At an end the button still plays both sounds though the page stays the same, unlike Page Up
    /// and Page Down, which are silent there.
    /// </summary>
    [Theory]
    [InlineData("Next", 0, 1)]
    [InlineData("Next", 6, 6)]
    [InlineData("Previous", 3, 2)]
    [InlineData("Previous", 0, 0)]
    public void The_previous_and_next_buttons_turn_one_page_or_snap_back_at_the_ends_with_both_sounds(string button, int start, int page)
    {
        var rig = new LevelSelectRig();
        // The two Heard calls after this set the counts to start from, so only the button's own
        // sounds are counted below.
        rig.Scroller.SetPage(start);
        rig.Heard("click");
        rig.Heard("playerMove");

        rig.World.Find("LevelSelect/Footer/" + button)!.GetBehaviour<UIButton>()!.Click();

        Assert.Equal(1, rig.Heard("click"));
        Assert.Equal(1, rig.Heard("playerMove"));
        Assert.Equal(page, rig.Scroller.CurrentPage);
        rig.Settle();
        Assert.Equal(rig.Scroller.PagePositions[page], rig.Scroller.Area!.ContentPosition);
    }

    [Fact]
    public void A_page_turned_by_a_drag_sounds_the_ships_move_without_a_click()
    {
        var rig = new LevelSelectRig();
        rig.Heard("click");
        rig.Heard("playerMove");

        // 150 units in 6 frames counts as a flick, so the page turns although the drag covers far
        // less than half of it.
        rig.Drag(-150, 6);

        Assert.Equal(0, rig.Heard("click"));
        Assert.Equal(1, rig.Heard("playerMove"));
    }

    [Fact]
    public void The_indicator_highlights_the_page_shown_and_follows_the_nearest_page_while_dragging()
    {
        var rig = new LevelSelectRig();
        var icons = rig.World.Find("LevelSelect/Footer/PageIcons")!.Children.Select(c => c.GetBehaviour<UIImage>()!).ToList();
        // Checks the number the scroller reports against what is drawn: the sprite and the size of
        // each icon, so that a second highlighted icon fails as well.
        void AssertHighlighted(int page)
        {
            Assert.Equal(page, rig.Scroller.HighlightedPage);
            for (int i = 0; i < icons.Count; i++)
            {
                Assert.Equal(i == page ? LevelSelectScene.PageDotShownSprite : LevelSelectScene.PageDotSprite, icons[i].Sprite);
                Assert.Equal(i == page ? rig.Scroller.selectedPageSize : rig.Scroller.unselectedPageSize, icons[i].Rect.SizeDelta);
            }
        }

        AssertHighlighted(0);

        // Held past the middle of the next page, before any release.
        var from = new Vector2(700, LevelSelectRig.DragRow);
        rig.Input.PointerDown(from);
        rig.Game.Tick();
        // Forty steps of 10 units make 400, past the middle at 360, so page 1 is nearest while the
        // pointer is still down.
        for (int i = 1; i <= 40; i++)
        {
            rig.Input.PointerMove(from - new Vector2(10 * i, 0));
            rig.Game.Tick();
        }
        AssertHighlighted(1);
        rig.Input.PointerUp(from - new Vector2(400, 0));
        rig.Game.Tick();

        rig.Scroller.LerpToPage(4);
        rig.Settle();
        AssertHighlighted(4);
    }

    [Fact]
    public void Beginning_a_drag_stops_a_running_snap_and_the_content_follows_the_pointer_from_where_it_stood()
    {
        var rig = new LevelSelectRig();
        rig.Scroller.NextScreen();
        // After five frames about 289 of the 720 units are left (720 × (5/6)^5), so the drag
        // surely begins in the middle of a snap.
        rig.Game.Tick(5);
        Assert.True(rig.Scroller.IsSnapping);

        var from = new Vector2(700, LevelSelectRig.DragRow);
        rig.Input.PointerDown(from);
        rig.Game.Tick();
        // Read after the frame of the press, because the snap was still running when that frame
        // began and the content may have moved in it.
        float stood = rig.ContentX;
        rig.Input.PointerMove(from - new Vector2(40, 0));
        rig.Game.Tick();

        Assert.False(rig.Scroller.IsSnapping);
        Assert.False(rig.Scroller.Area!.IsSnapping);
        Assert.Equal(stood - 40, rig.ContentX, 3);
        // With the pointer held still, three more frames must not move the content; a snap still
        // at work would pull it on towards the page.
        rig.Game.Tick(3);
        Assert.Equal(stood - 40, rig.ContentX, 3);
    }

    /// <summary>A scroller of its own: <paramref name="pages"/> empty pages in a 400 × 600 viewport, with an indicator of <paramref name="icons"/> icons.</summary>
    private static ScrollSnapRect Scroller(GameHarness game, int pages, int icons, bool vertical = false, bool sprites = true)
    {
        // Assigned inside the lambda below, hence the null that the compiler is told to accept.
        ScrollSnapRect scroller = null!;
        game.World.Build(() =>
        {
            var content = new Group("Content") { Size = new(400, 600) };
            // Pages are made 10 × 10 on purpose smaller than the viewport, so a content size that
            // fits the viewport can only come from the scroller's own layout.
            for (int i = 0; i < pages; i++) content.Children.Add(new Group("Page" + i) { Size = new(10, 10) });
            var dots = new Group("Dots") { Anchor = Anchors.Bottom, Offset = new(0, -50), Size = new(300, 40) };
            for (int i = 0; i < icons; i++) dots.Children.Add(new Picture("Dot" + i) { Sprite = "dot", TakesPointer = true, Offset = new(40 * i, 0), Size = new(10, 10) });
            var canvas = new CanvasRoot("Canvas")
            {
                Children = { new Group("Viewport") { Size = new(400, 600), Children = { content } }, dots },
            }.Build(game.World);
            var viewport = canvas.Find("Viewport")!;
            var area = viewport.AddBehaviour<ScrollArea>();
            area.Horizontal = !vertical;
            area.Vertical = vertical;
            // The scroller goes on the same object as the scroll area, whose direction is set
            // beforehand. Icons and sprites are given before the frame that ends this helper, so
            // tests see the indicator as it stands after that frame.
            scroller = viewport.AddBehaviour<ScrollSnapRect>();
            scroller.pageSelectionIcons = canvas.Find("Dots");
            if (sprites)
            {
                scroller.unselectedPage = "dot";
                scroller.selectedPage = "dot_on";
            }
        });
        game.Tick();
        return scroller;
    }

    /// <summary>
    /// Both too few and too many icons warn, but only when the sprites are set. Without sprites
    /// there is no indicator to turn off, so the same mismatch of 3 pages and 2 icons stays quiet.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, true)]
    [InlineData(3, 4, true, true)]
    [InlineData(3, 2, false, false)]
    [InlineData(3, 3, true, false)]
    public void Icons_that_do_not_match_the_pages_turn_the_indicator_off_with_a_warning(int pages, int icons, bool sprites, bool warned)
    {
        var game = new GameHarness();
        var scroller = Scroller(game, pages, icons, sprites: sprites);

        Assert.Equal(warned, game.World.Log.Recent.Any(l => l.Contains(ScrollSnapRect.IconMismatchWarning, StringComparison.Ordinal)));
        bool shows = sprites && icons == pages;
        // HighlightedPage is -1 while the indicator is off, and the first icon then keeps the
        // "dot" sprite it was built with.
        Assert.Equal(shows ? 0 : -1, scroller.HighlightedPage);
        Assert.Equal(shows ? "dot_on" : "dot", game.World.Find("Canvas/Dots/Dot0")!.GetBehaviour<UIImage>()!.Sprite);
    }

    [Theory]
    [InlineData(-150, 1)]
    [InlineData(150, 0)]
    public void Vertical_pages_run_down_and_a_flick_up_turns_to_the_next(float dy, int page)
    {
        var game = new GameHarness();
        var scroller = Scroller(game, 3, 3, vertical: true);
        var content = scroller.Area!.Content!;
        // Three pages of 600 stacked give 1800, and the width stays that of the viewport. The
        // first page is shown with the content at (0, 600).
        Assert.Equal(new Vector2(400, 1800), content.SizeDelta);
        Assert.Equal(-scroller.PagePositions[0], new Vector2(0, -600));

        // Moving 150 in six frames is quick, more than 100 and less than the 600 of a page, so it
        // counts as a flick. Upwards it turns to page 1; downwards there is no page before the
        // first, so page 0 stays.
        var from = new Vector2(360, 640);
        game.Input.PointerDown(from);
        game.Tick();
        for (int i = 1; i <= 6; i++)
        {
            game.Input.PointerMove(from + new Vector2(0, dy * i / 6));
            game.Tick();
        }
        game.Input.PointerUp(from + new Vector2(0, dy));
        game.Tick();

        Assert.Equal(page, scroller.CurrentPage);
    }
}
