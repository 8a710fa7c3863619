/*
 * Checks how RectTransform turns anchors, pivot, position, size delta, scale and rotation into
 * canvas coordinates. Each test builds its own UiScene, hangs an object under the canvas, sets the
 * transform's properties and only then asks for the result through GetCanvasRect, GetGeometry or
 * Size. Y grows downwards, and the expected numbers rest on a canvas of 720 × 1280 units unless a
 * test sets World.Screen itself. Rectangles are compared exactly, but rotated positions only to
 * three decimals, because turning leaves rounding.
 */
using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class UiRectTransformTests
{
    // The parent is a 200 × 100 panel whose pivot sits at the canvas centre (360, 640).
    [Theory]
    // parent pivot, scale | child anchors min, max | pivot | position | size delta | scale | expected x, y, w, h
    [InlineData(0.5f, 0.5f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 30f, 1f, 270f, 610f, 50f, 30f)] // top-left anchor
    [InlineData(0.5f, 0.5f, 1f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 1f, 270f, 595f, 180f, 90f)] // stretched, inset
    [InlineData(0.5f, 0.5f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 40f, 20f, 1f, 420f, 670f, 40f, 20f)] // bottom-right anchor and pivot
    [InlineData(0.5f, 0.5f, 1f, 0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 5f, 0f, 30f, 1f, 260f, 645f, 200f, 30f)] // horizontal stretch
    [InlineData(0.5f, 0.5f, 2f, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 30f, 1f, 180f, 580f, 100f, 60f)] // parent scaled about its pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 20f, 0f, 40f, 40f, 2f, 350f, 620f, 40f, 40f)] // scales multiply
    [InlineData(0f, 0f, 2f, 1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 40f, 20f, 1f, 680f, 800f, 80f, 40f)] // parent pivot at its corner
    [InlineData(0.5f, 0.5f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 50f, 30f, -1f, 210f, 590f, 50f, 30f)] // mirrored about the pivot
    [InlineData(0.5f, 0.5f, 1f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -300f, 0f, 1f, 360f, 590f, 0f, 100f)] // inset past its size: empty
    public void Canvas_rect_follows_anchors_pivot_and_parent_scale(
        float parentPivotX, float parentPivotY, float parentScale,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float scale,
        float x, float y, float w, float h)
    {
        var ui = new UiScene();
        var parent = ui.World.CreateObject("Panel", ui.Canvas).AddBehaviour<RectTransform>();
        parent.Pivot = new Vector2(parentPivotX, parentPivotY);
        parent.SizeDelta = new Vector2(200, 100);
        // Scaling works about the pivot. With a centred pivot, scale 2 spreads the panel over x
        // 160 .. 560, so a child offset of 10 lands at 160 + 20 = 180; with the pivot at the
        // corner the panel spans 360 .. 760 instead.
        parent.LocalScale = new Vector2(parentScale);
        var child = ui.World.CreateObject("Child", parent.GameObject).AddBehaviour<RectTransform>();
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);
        child.LocalScale = new Vector2(scale, Math.Abs(scale)); // a negative scale mirrors x only

        // The size is the part of the parent between the anchors plus the size delta: in the
        // second row 200 − 20 by 100 − 10, which centred on (360, 640) starts at (270, 595). With
        // a delta of −300 the sum is −100, and the width comes out as 0 at the pivot's x.
        var rect = child.GetCanvasRect();

        // A mirrored child still has a positive width: its pivot is at x 260 and its 50 units run
        // left, so the rectangle starts at 210.
        Assert.Equal(new UiRect(x, y, w, h), rect);
    }

    [Fact]
    public void A_rotated_parent_carries_its_children_round_its_pivot_and_hit_tests_turned()
    {
        var ui = new UiScene();
        var parent = ui.World.CreateObject("Panel", ui.Canvas).AddBehaviour<RectTransform>();
        parent.SizeDelta = new Vector2(200, 100);
        parent.Rotation = 90; // counter-clockwise: its right side now points up
        var child = ui.World.CreateObject("Child", parent.GameObject).AddBehaviour<RectTransform>();
        child.AnchoredPosition = new Vector2(50, 0);
        child.SizeDelta = new Vector2(20, 20);

        var c = child.GetGeometry();
        var p = parent.GetGeometry();

        // Unturned, the child's pivot would be 50 to the right of the parent's, at (410, 640). The
        // quarter turn makes that 50 upwards, hence (360, 590).
        Assert.Equal(360, c.Pivot.X, 3);
        Assert.Equal(590, c.Pivot.Y, 3);
        Assert.Equal(90, c.Rotation);
        Assert.True(p.Contains(new Vector2(360, 720)));  // 80 below the pivot: inside the upright panel
        Assert.False(p.Contains(new Vector2(440, 640))); // 80 right: inside it only unturned
        // The bounds are those of the turned panel: 100 across and 200 down, so x starts at 360 −
        // 50.
        Assert.Equal(310, p.Bounds.X, 3);
        Assert.Equal(100, p.Bounds.Width, 3);
    }

    [Fact]
    public void Roots_lay_out_in_the_screen_size_the_host_reports()
    {
        var ui = new UiScene();
        // The size is set after the scene is made, so the root must follow the screen's present
        // size and not one taken at creation.
        ui.World.Screen.Width = 1000;
        ui.World.Screen.Height = 500;
        var corner = ui.World.CreateObject("Corner", ui.Canvas).AddBehaviour<RectTransform>();
        corner.SetAnchor(Vector2.One);
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(10, 10);

        Assert.Equal(new UiRect(0, 0, 1000, 500), ui.Canvas.GetBehaviour<RectTransform>()!.GetCanvasRect());
        Assert.Equal(new UiRect(990, 490, 10, 10), corner.GetCanvasRect());
    }

    [Fact]
    public void Setting_the_size_keeps_the_anchors_and_reads_back()
    {
        var ui = new UiScene();
        var panel = ui.World.CreateObject("Panel", ui.Canvas).AddBehaviour<RectTransform>();
        panel.AnchorMin = new Vector2(0.25f, 0);
        panel.AnchorMax = new Vector2(0.75f, 0.5f);

        panel.Size = new Vector2(300, 700);

        Assert.Equal(new Vector2(300, 700), panel.Size);
        // The anchors span half the canvas each way, 360 × 640, and the delta makes up the
        // difference: 300 − 360 = −60 and 700 − 640 = 60.
        Assert.Equal(new Vector2(-60, 60), panel.SizeDelta);
        Assert.Equal(300, panel.GetCanvasRect().Width);
    }
}
