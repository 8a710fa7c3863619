/*
 * Drives a horizontal ScrollArea with scripted pointer input and checks where its content ends up
 * and which events come out. Strip builds the scene for every test; the pointer is then moved by
 * hand or through Path and Tap, and frames are run so that drags, flings and snaps can advance.
 * Results are read from the content's AnchoredPosition and from the event log of the scene, which
 * the button and the drag handlers share, so the log also shows the order between them.
 */
using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class UiScrollAreaTests
{
    // A 400 × 300 viewport at (0, 100) over a 1200 × 300 strip of content with one button in it.
    private static (UiScene Ui, ScrollArea Area, RectTransform Content) Strip(bool inertia = false)
    {
        // The content is 1200 wide in a viewport of 400, so its x may run from 400 − 1200 = −800
        // to 0. The button covers (50, 150) to (150, 250) on the canvas while the content is at 0,
        // which is why presses at (100, 200) hit it.
        var ui = new UiScene();
        var area = ui.Box("Scroll", ui.Canvas, 0, 100, 400, 300).AddBehaviour<ScrollArea>();
        area.Vertical = false;
        area.Inertia = inertia;
        area.OnBeginDrag += e => ui.Log.Add("Scroll:begin");
        area.OnEndDrag += e => ui.Log.Add("Scroll:end");
        var content = ui.Box("Content", area.GameObject, 0, 0, 1200, 300);
        ui.Button("Level", content, 50, 50, 100, 100);
        return (ui, area, content.GetBehaviour<RectTransform>()!);
    }

    [Theory]
    [InlineData(-300f, 0f, -300f)]
    [InlineData(-300f, 80f, -300f)] // vertical movement is ignored on a horizontal strip
    [InlineData(150f, 0f, 0f)]      // the first page cannot be pulled away from the left edge
    [InlineData(-2000f, 0f, -800f)] // nor the last one from the right edge
    public void A_drag_moves_the_content_with_the_pointer_within_the_edges_and_cancels_the_click(float dx, float dy, float expectedX)
    {
        var (ui, area, content) = Strip();

        ui.Input.PointerDown(new Vector2(100, 200));
        ui.Frame();
        for (int i = 1; i <= 4; i++)
        {
            // Each quarter of the way gets its own frame, so the area sees a drag in steps: for dx
            // = −300 the pointer moves 75 at a time.
            ui.Input.PointerMove(new Vector2(100 + dx * i / 4, 200 + dy * i / 4));
            ui.Frame();
        }
        ui.Input.PointerUp(new Vector2(100 + dx, 200 + dy));
        ui.Frame();

        Assert.Equal(new Vector2(expectedX, 0), content.AnchoredPosition);
        // The button gets its up before the drag begins, not at the release, and no click follows.
        // The events are the same when the content is held at an edge and does not move.
        Assert.Equal("Level:down Level:up Scroll:begin Scroll:end", ui.Events("down", "up", "click", "begin", "end"));
        Assert.False(area.IsDragging);
    }

    [Fact]
    public void A_wobble_under_the_threshold_is_still_a_click()
    {
        var (ui, _, content) = Strip();

        ui.Path("P:100,200 M:108,204 U:108,204");

        // The wobble is 8 across and 4 down, about 8.9 in all, so no drag begins and the click
        // survives.
        Assert.Equal("Level:click", ui.Events("click", "begin"));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void Drag_events_report_the_movement_the_content_made()
    {
        var (ui, area, content) = Strip();
        var deltas = new List<float>();
        area.OnBeginDrag += e => deltas.Add(e.Delta.X);
        area.OnDrag += e => deltas.Add(e.Delta.X);

        // The first move, of 10, reports nothing; the second makes it 30 and begins the drag.
        ui.Path("P:300,200 M:290,200 M:270,200 M:220,200 U:200,200");

        // begin reports all since the press (−30); each drag step its own movement.
        Assert.Equal([-30f, -30f, -50f, -20f], deltas);
        // The three drag steps add up to −100, the release's last 20 included. The begin event's
        // −30 is the same movement as the first step and must not be counted twice.
        Assert.Equal(-100f, content.AnchoredPosition.X);
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_for_drawing_and_for_the_pointer()
    {
        var (ui, area, content) = Strip();
        area.ContentPosition = new Vector2(-100, 0); // the button now spans x −50 .. 50

        ui.Tap(20, 200);  // on the part still inside the viewport
        ui.Tap(-20, 200); // on the part scrolled out of it
        var draw = new List<UiDrawItem>();
        content.GameObject.AddBehaviour<UIImage>();
        ui.World.UI.GetDrawList(draw);

        Assert.Equal("Level:click", ui.Events("click"));
        // The image is 1200 wide like the content, but its clip is the viewport's rectangle in
        // canvas coordinates.
        Assert.Equal(new UiRect(0, 100, 400, 300), Assert.Single(draw).Clip);
    }

    [Fact]
    public void A_release_mid_fling_glides_on_slows_down_and_stops_at_the_edge()
    {
        var (ui, area, content) = Strip(inertia: true);

        ui.Path("P:300,200 M:280,200 M:240,200 M:200,200 U:160,200");
        float released = content.AnchoredPosition.X;
        ui.Frame();
        float next = content.AnchoredPosition.X;
        for (int i = 0; i < 600; i++) ui.Frame();

        // Flung to the left, the content goes on towards smaller x, so the next frame must lie
        // strictly below the release.
        Assert.True(next < released, "the content keeps moving the way it was flung");
        Assert.Equal(Vector2.Zero, area.Velocity);
        Assert.InRange(content.AnchoredPosition.X, -800f, 0f);
    }

    [Fact]
    public void A_snap_lands_exactly_on_its_target_and_a_new_drag_stops_it()
    {
        var (ui, area, content) = Strip();

        area.SnapTo(new Vector2(-400, 0));
        for (int i = 0; i < 120; i++) ui.Frame();
        // The comparison is exact, so a snap has to end on the target itself and not merely close
        // to it.
        Assert.Equal(new Vector2(-400, 0), content.AnchoredPosition);
        Assert.False(area.IsSnapping);

        area.SnapTo(new Vector2(0, 0));
        // There is no release in this path: the pointer stays down, and the 30 frames below would
        // show a snap still pulling at the content.
        ui.Path("P:100,200 M:130,200");
        Assert.False(area.IsSnapping);
        float held = content.AnchoredPosition.X;
        for (int i = 0; i < 30; i++) ui.Frame();
        Assert.Equal(held, content.AnchoredPosition.X);
    }
}
