/*
 * Checks how two recorded UI frames become the few target rectangles that must be redrawn. Record
 * builds a command list from plain squares; Changes feeds an old and a new list to a fresh
 * DirtyRegions and resolves it for a target size and scale. The tests then read Target, the
 * rectangles, and All, which says the whole target is to be drawn. Resolve has to run after the
 * last Add, AddTarget or AddChanges and before either result is read. The later tests skip the
 * records and add rectangles directly, to pin down rounding and merging.
 */
using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Tests.Drawing;

public class DirtyRegionsTests
{
    /// <summary>
    /// The two colours differ in red alone, so a draw that goes from one to the other keeps its
    /// geometry and is a pure colour change.
    /// </summary>
    private static readonly Color Ink = new(10, 20, 30, 255), Other = new(200, 20, 30, 255);

    /// <summary>A record of plain rectangles, each (x, y, size, colour), with an optional clip round the one at <paramref name="clipped"/>.</summary>
    private static UiCommands Record((float X, float Y, float Size, Color Colour)[] draws, int clipped = -1, UiRect clip = default)
    {
        var c = new UiCommands();
        for (int i = 0; i < draws.Length; i++)
        {
            var (x, y, size, colour) = draws[i];
            // The clip is opened and closed round this one draw, so the squares before and after
            // it stay unclipped. The default of -1 matches no index and clips nothing.
            if (i == clipped) c.ClipBegin(clip);
            c.Rect(new Rectangle(x, y, size, size), colour);
            if (i == clipped) c.ClipEnd();
        }
        return c;
    }

    private static DirtyRegions Changes(UiCommands before, UiCommands after, int width = 720, int height = 1280, float scale = 1)
    {
        // A new instance each time, so no rectangle carries over between calls. With the default
        // size and scale 1, a canvas unit is one target pixel and expected numbers can be read
        // straight from the draws.
        var d = new DirtyRegions();
        d.AddChanges(before, after);
        d.Resolve(width, height, scale);
        return d;
    }

    private static bool Covers(Rectangle outer, float x, float y, float w, float h) =>
        outer.X <= x && outer.Y <= y && outer.X + outer.Width >= x + w && outer.Y + outer.Height >= y + h;

    [Fact]
    public void The_same_draws_change_nothing()
    {
        var draws = new[] { (10f, 10f, 50f, Ink), (100f, 100f, 40f, Other) };
        // Two separate records with equal content: the comparison has to go by what was drawn, not
        // by which object holds it.
        var d = Changes(Record(draws), Record(draws));
        Assert.False(d.All);
        Assert.Empty(d.Target);
    }

    [Fact]
    public void A_draw_that_moves_dirties_where_it_was_and_where_it_is_and_nothing_else()
    {
        var d = Changes(Record([(10, 10, 20, Ink), (300, 300, 20, Ink), (600, 1000, 20, Ink)]),
            Record([(10, 10, 20, Ink), (320, 300, 20, Ink), (600, 1000, 20, Ink)]));
        // Old and new place overlap once their edges' reach is counted: one rectangle over both.
        var r = Assert.Single(d.Target);
        Assert.True(Covers(r, 300, 300, 40, 20), $"{r}");
        // The squares span 300 to 340 across; with 2 pixels of reach and 1 of margin that is 297
        // to 343, inside the 290 to 350 allowed. The unchanged squares at 10 and 600 would break
        // these limits.
        Assert.True(r.X >= 290 && r.X + r.Width <= 350 && r.Y >= 290 && r.Y + r.Height <= 330, $"{r}");
        // Moved farther, the two places are two rectangles.
        var apart = Changes(Record([(300, 300, 20, Ink)]), Record([(400, 300, 20, Ink)]));
        // With their reach the places end at 322 and start at 398, so nothing joins them.
        Assert.Equal(2, apart.Target.Count);
    }

    [Theory]
    // A draw that came between two that stayed.
    [InlineData(false)]
    // A draw that went.
    [InlineData(true)]
    public void A_draw_that_comes_or_goes_dirties_its_own_rectangle_only(bool goes)
    {
        var three = Record([(10, 10, 20, Ink), (400, 600, 30, Other), (600, 1000, 20, Ink)]);
        var two = Record([(10, 10, 20, Ink), (600, 1000, 20, Ink)]);
        var d = goes ? Changes(three, two) : Changes(two, three);
        var r = Assert.Single(d.Target);
        // A 30 pixel square grows by 2 of reach and 1 of margin on each side to 36, so the limit
        // of 40 leaves no room for a neighbour.
        Assert.True(Covers(r, 400, 600, 30, 30) && r.Width < 40 && r.Height < 40, $"{r}");
    }

    [Fact]
    public void A_draw_that_changes_colour_in_place_dirties_its_rectangle()
    {
        var d = Changes(Record([(100, 100, 50, Ink)]), Record([(100, 100, 50, Other)]));
        Assert.True(Covers(Assert.Single(d.Target), 100, 100, 50, 50));
    }

    [Fact]
    public void Two_draws_that_swap_order_dirty_where_one_of_them_lies_which_holds_their_overlap()
    {
        // The squares cover 100 to 150 and 120 to 170, so they overlap from 120 to 150 both ways.
        // Only there does the order show, and redrawing either square covers it.
        var d = Changes(Record([(100, 100, 50, Ink), (120, 120, 50, Other)]), Record([(120, 120, 50, Other), (100, 100, 50, Ink)]));
        var r = Assert.Single(d.Target);
        Assert.True(Covers(r, 120, 120, 30, 30), $"{r}");
    }

    [Fact]
    public void The_same_draw_under_another_clip_is_a_change_and_what_it_can_touch_is_cut_to_its_clip()
    {
        var draws = new[] { (0f, 0f, 400f, Ink) };
        var d = Changes(Record(draws, 0, new UiRect(0, 0, 100, 100)), Record(draws, 0, new UiRect(0, 0, 200, 50)));
        var r = Assert.Single(d.Target);
        // Either clip's part of the square, not the whole square.
        Assert.True(Covers(r, 0, 0, 200, 100) && r.Width <= 203 && r.Height <= 103, $"{r}");
    }

    [Fact]
    public void Rectangles_are_whole_target_pixels_with_a_pixel_round_them()
    {
        // The second record is empty, so only the old place is dirty. Down the page: 198.6 to
        // 212.6 on the canvas is 99.3 to 106.3 in the target, rounded outward to 99 and 107, then
        // a pixel more gives 98 to 108.
        var d = Changes(Record([(100.3f, 200.6f, 10, Ink)]), Record([]), 360, 640, 0.5f);
        var r = Assert.Single(d.Target);
        // The draw reaches 2 canvas pixels past its edge: 98.3 .. 112.3 → 49.15 .. 56.15 target pixels, then one more.
        Assert.Equal(new Rectangle(48, 98, 10, 10), r);
    }

    [Fact]
    public void Changes_over_more_than_the_full_share_draw_the_whole_target()
    {
        var d = Changes(Record([(0, 0, 720, Ink)]), Record([(0, 0, 720, Other)]));
        Assert.True(d.All);
        // The 720 square is about 56% of the 720 by 1280 target and the 600 square about 39%, so
        // the full share must lie between the two.
        Assert.False(Changes(Record([(0, 0, 600, Ink)]), Record([(0, 0, 600, Other)])).All);
        Assert.Equal(new Rectangle(0, 0, 720, 1280), Assert.Single(d.Target));
    }

    [Fact]
    public void More_rectangles_than_the_most_draw_the_whole_target()
    {
        // Squares of 10 on a grid of 90 by 150 stay far apart when grown and cover little of the
        // target, so neither merging nor the full share interferes: the count alone decides.
        var before = new (float, float, float, Color)[DirtyRegions.MaxRectangles + 1];
        var after = new (float, float, float, Color)[before.Length];
        for (int i = 0; i < before.Length; i++)
        {
            before[i] = (i % 8 * 90, i / 8 * 150, 10, Ink);
            after[i] = (i % 8 * 90, i / 8 * 150, 10, Other);
        }
        Assert.True(Changes(Record(before), Record(after)).All);
        // Dropping two of MaxRectangles + 1 entries leaves one fewer than the most, which must
        // still be drawn in parts.
        Assert.False(Changes(Record(before[..^2]), Record(after[..^2])).All);
    }

    [Fact]
    public void Target_rectangles_added_as_they_are_are_merged_with_the_rest()
    {
        var d = new DirtyRegions();
        // AddTarget takes target pixels as they are, with no margin, while Add takes a canvas
        // rectangle that gains one pixel a side. The band ends at 120 and the added piece at 120 +
        // 1 = 121, hence the height of 21.
        d.AddTarget(new Rectangle(0, 100, 720, 20));
        d.Add(new Rectangle(50, 110, 10, 10));
        d.Resolve(720, 1280, 1);
        Assert.Equal(new Rectangle(0, 100, 720, 21), Assert.Single(d.Target));
    }

    [Fact]
    public void Rectangles_that_touch_are_one_only_where_the_box_round_them_wastes_little()
    {
        // Two pieces a cell apart diagonally, corners touching: the box round them would double
        // the pixels drawn, so they stay two.
        var diagonal = new DirtyRegions();
        // With their margin the pieces are 78 pixels square, 12168 pixels together, and overlap by
        // 4 pixels at the corner. The box round both is 152 square, 23104 pixels.
        diagonal.Add(new Rectangle(100, 100, 76, 76));
        diagonal.Add(new Rectangle(174, 174, 76, 76));
        diagonal.Resolve(720, 1280, 1);
        Assert.Equal(2, diagonal.Target.Count);

        // A piece beside a band of sea that it only overlaps: the band stays as it is.
        var band = new DirtyRegions();
        band.AddTarget(new Rectangle(0, 400, 720, 90));
        // The band has 64800 pixels and the grown piece 6084; one box would be 720 by 147, or
        // 105840, about half as much again.
        band.Add(new Rectangle(300, 470, 76, 76));
        band.Resolve(720, 1280, 1);
        Assert.Equal(2, band.Target.Count);
        Assert.Contains(new Rectangle(0, 400, 720, 90), band.Target);

        // Side by side, or the one over most of the other, they are one.
        var side = new DirtyRegions();
        side.Add(new Rectangle(100, 100, 76, 76));
        // The 4 pixel step down costs little: the box is 154 by 82, 12628 pixels against 12168 for
        // the two, so they become one.
        side.Add(new Rectangle(176, 104, 76, 76));
        side.Resolve(720, 1280, 1);
        var r = Assert.Single(side.Target);
        Assert.True(Covers(r, 100, 100, 152, 80), $"{r}");
    }

    [Theory]
    // (a, b): whether their box is worth one draw.
    [InlineData(0, 0, 100, 100, 100, 0, 100, 100, true)]
    [InlineData(0, 0, 100, 100, 10, 10, 50, 50, true)]
    [InlineData(0, 0, 100, 100, 100, 100, 100, 100, false)]
    [InlineData(0, 0, 720, 20, 0, 10, 40, 200, false)]
    public void A_merge_is_worth_it_when_the_box_covers_little_more_than_the_two(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool worth)
    {
        // The cases compare the box with the sum of both areas: 20000 against 20000 side by side,
        // 10000 against 12500 for one inside the other, 40000 against 20000 corner to corner, and
        // 151200 against 22400 for a crossing strip.
        Assert.Equal(worth, DirtyRegions.WorthMerging(new Rectangle(ax, ay, aw, ah), new Rectangle(bx, by, bw, bh)));
        // The answer may not depend on the order in which the two are given.
        Assert.Equal(worth, DirtyRegions.WorthMerging(new Rectangle(bx, by, bw, bh), new Rectangle(ax, ay, aw, ah)));
    }
}
