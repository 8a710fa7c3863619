/*
 * Checks UiCommands, a recording of widget draws that can be compared with another recording and
 * reduced to the regions it touches. Panel records a reference frame, and the change cases record
 * it again with one thing altered, which SameAs must notice. The textures are bare handles that
 * are only recorded, so no window is needed.
 */
using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Tests.Drawing;

public class DrawingWidgetRecordTests
{
    private static readonly Raylib_cs.Color Ink = new(10, 20, 30, 255);

    /// <summary>
    /// These calls must match those in Any_change_in_what_is_drawn_makes_a_new_frame argument for
    /// argument. Otherwise each case there would differ by accident and pass without testing the
    /// change it names.
    /// </summary>
    private static UiCommands Panel()
    {
        var c = new UiCommands();
        c.Rounded(new Rectangle(10, 25, 700, 300), 0.12f, 12, Ink);
        c.RoundedLines(new Rectangle(10, 25, 700, 300), 0.12f, 12, 4, Ink);
        c.Texture(new Texture2D { Id = 7, Width = 64, Height = 64 }, new Rectangle(0, 0, 64, 64), new Rectangle(44, 63, 44, 44), Ink);
        c.Glyph(bold: true, '3', 340, 90, 60, Ink);
        c.ClipBegin(new UiRect(0, 0, 720, 1280));
        c.Sector(new System.Numerics.Vector2(100, 1150), 40, -90, 90, 48, Ink);
        c.ClipEnd();
        return c;
    }

    [Fact]
    public void The_same_draws_in_the_same_order_are_the_same_frame() => Assert.True(Panel().SameAs(Panel()));

    public static TheoryData<string> Changes() => new(["glyph", "boldness", "colour", "texture", "place", "clip", "one more"]);

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_in_what_is_drawn_makes_a_new_frame(string change)
    {
        var changed = new UiCommands();
        // The smallest possible colour change, one level of alpha, must already count.
        changed.Rounded(new Rectangle(10, 25, 700, 300), 0.12f, 12, change == "colour" ? Ink with { A = 254 } : Ink);
        changed.RoundedLines(new Rectangle(10, 25, 700, 300), 0.12f, 12, 4, Ink);
        // Only the id differs for "texture", as another texture may have the same size; "place"
        // moves by half a unit, so positions may not be compared as whole numbers.
        changed.Texture(new Texture2D { Id = change == "texture" ? 8u : 7u, Width = 64, Height = 64 }, new Rectangle(0, 0, 64, 64),
            new Rectangle(change == "place" ? 44.5f : 44, 63, 44, 44), Ink);
        changed.Glyph(bold: change != "boldness", change == "glyph" ? '4' : '3', 340, 90, 60, Ink);
        changed.ClipBegin(change == "clip" ? new UiRect(0, 0, 720, 1000) : new UiRect(0, 0, 720, 1280));
        changed.Sector(new System.Numerics.Vector2(100, 1150), 40, -90, 90, 48, Ink);
        changed.ClipEnd();
        // Here the whole of Panel is a prefix of the changed recording, so the comparison must
        // also notice the length.
        if (change == "one more") changed.Rect(new Rectangle(0, 0, 1, 1), Ink);
        Assert.False(Panel().SameAs(changed), change);
    }

    [Fact]
    public void Regions_cover_every_draw_with_its_edges_and_merge_where_they_meet()
    {
        var c = new UiCommands();
        // Two plates apart, then a bar that joins them: one region in the end.
        c.Rect(new Rectangle(0, 0, 100, 100), Ink);
        c.Rect(new Rectangle(300, 0, 100, 100), Ink);
        // The bar runs from x 50 to 350, meeting the plate that ends at 100 and the one that
        // starts at 300. It is recorded last, so two regions that were separate until then have to
        // merge.
        c.Rect(new Rectangle(50, 40, 300, 10), Ink);
        // A ring drawn outside its rectangle, far from the rest.
        c.RoundedLines(new Rectangle(0, 500, 100, 100), 0.5f, 12, 6, Ink);
        // Nothing shows of a clear draw, so it needs no region.
        c.Rect(new Rectangle(0, 900, 50, 50), Ink with { A = 0 });
        var regions = new List<Rectangle>();

        c.Regions(regions);

        Assert.Equal(2, regions.Count);
        Assert.True(regions[0].X <= 0 && regions[0].X + regions[0].Width >= 400 && regions[0].Height >= 100, $"{regions[0]}");
        // The line is 6 thick and lies outside the rectangle, so the region reaches 0 - 6 = -6 on
        // the left, 500 - 6 = 494 at the top and 600 + 6 = 606 at the bottom.
        Assert.True(regions[1].X <= -6 && regions[1].Y <= 494 && regions[1].Y + regions[1].Height >= 606, $"{regions[1]}");
    }
}
