/*
 * Checks how the UI layer turns scripted pointer input into button events, hover and press states,
 * hit tests and a draw list. UiScene builds a world on a ScriptedInput, places widgets at known
 * rectangles, and hooks handlers that append "name:kind" entries to its shared Log. A test queues
 * pointer input, ticks the world through Frame, Tap or Path, and then compares Log, a button's
 * State or the answers of World.UI. Log keeps the order in which events fired, so an expected
 * string checks order as well as presence. The tests each build their own scene, so no events
 * carry over between them.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

/// <summary>A world with a full-canvas root and helpers to place widgets at canvas rectangles.</summary>
internal sealed class UiScene
{
    public readonly ScriptedInput Input = new();
    public readonly World World;
    public readonly GameObject Canvas;
    public readonly List<string> Log = new();

    public UiScene()
    {
        World = new World(new WorldOptions { Input = Input });
        Canvas = Root("Canvas");
    }

    /// <summary>
    /// A null sortOrder adds no UICanvas at all, which is not the same as passing 0: that adds one
    /// with its order set to 0. The rectangle is stretched, so children can be placed in canvas
    /// coordinates.
    /// </summary>
    public GameObject Root(string name, int? sortOrder = null)
    {
        var o = World.CreateObject(name);
        o.AddBehaviour<RectTransform>().Stretch();
        if (sortOrder is { } s) o.AddBehaviour<UICanvas>().SortOrder = s;
        return o;
    }

    /// <summary>An object whose rectangle is (x, y, w, h) in its parent's frame, top-left anchored.</summary>
    public GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = World.CreateObject(name, parent);
        var r = o.AddBehaviour<RectTransform>();
        // With anchor and pivot both at zero, AnchoredPosition is the box's own top-left corner,
        // so x and y can be passed through unchanged. A test that moves the pivot afterwards also
        // moves the area covered.
        r.SetAnchor(Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return o;
    }

    /// <summary>
    /// The logging handlers are attached here, before the caller gets the button back. A handler
    /// that a test adds later runs after them, so the log entry exists even if that handler
    /// destroys the button.
    /// </summary>
    public UIButton Button(string name, GameObject parent, float x, float y, float w, float h)
    {
        var b = Box(name, parent, x, y, w, h).AddBehaviour<UIButton>();
        b.OnClick += () => Log.Add(name + ":click");
        b.OnPointerDown += () => Log.Add(name + ":down");
        b.OnPointerUp += () => Log.Add(name + ":up");
        b.OnPointerEnter += () => Log.Add(name + ":enter");
        b.OnPointerExit += () => Log.Add(name + ":exit");
        return b;
    }

    public void Frame() => World.Tick(1 / 60f);

    /// <summary>
    /// Press and release fall in separate frames, so handlers of the press have run before the
    /// release is queued.
    /// </summary>
    public void Tap(float x, float y)
    {
        Input.PointerDown(new Vector2(x, y));
        Frame();
        Input.PointerUp(new Vector2(x, y));
        Frame();
    }

    /// <summary>Runs a pointer path such as "P:100,100 M:300,100 U:300,100" (press, move, up), one frame per step.</summary>
    public void Path(string path)
    {
        foreach (var step in path.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Skips the letter and the colon: "M:300,100" gives "300" and "100". The invariant
            // culture keeps the point as decimal separator on every machine.
            var xy = step[2..].Split(',');
            var p = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
            switch (step[0])
            {
                case 'P': Input.PointerDown(p); break;
                case 'M': Input.PointerMove(p); break;
                case 'U': Input.PointerUp(p); break;
                default: throw new ArgumentException(step);
            }
            // One tick per step makes each position visible to the UI; without it the steps would
            // pile up in a single frame.
            Frame();
        }
    }

    /// <summary>
    /// Keeps the entries whose kind is listed, in the order they were logged, or the whole log when
    /// no kind is given. The colon is part of the match, so a kind must match in full: "up" finds
    /// "A:up" but not a kind that merely ends in "up".
    /// </summary>
    public string Events(params string[] kinds) =>
        string.Join(" ", Log.Where(e => kinds.Length == 0 || kinds.Any(k => e.EndsWith(":" + k, StringComparison.Ordinal))));
}

public class UiDispatchTests
{
    [Theory]
    [InlineData(0, 0, "B")] // equal sort orders: the later root is on top
    [InlineData(1, 0, "A")] // a higher sort order wins over creation order
    [InlineData(0, 1, "B")]
    [InlineData(-1, -2, "A")]
    public void Topmost_of_two_overlapping_buttons_gets_the_click(int sortA, int sortB, string winner)
    {
        var ui = new UiScene();
        // A covers 100 to 300 and B 150 to 350 on both axes, so the tap at (200, 200) lies in both
        // and only the canvas order can decide.
        ui.Button("A", ui.Root("CanvasA", sortA), 100, 100, 200, 200);
        ui.Button("B", ui.Root("CanvasB", sortB), 150, 150, 200, 200);

        ui.Tap(200, 200);

        Assert.Equal(winner + ":click", ui.Events("click"));
    }

    [Fact]
    public void Hierarchy_order_not_creation_order_decides_within_a_canvas()
    {
        var ui = new UiScene();
        var a = ui.Button("A", ui.Canvas, 100, 100, 200, 200);
        ui.Button("B", ui.Canvas, 150, 150, 200, 200);
        // Made last, but drawn right after its parent and so below B.
        ui.Button("C", a.GameObject, 10, 10, 100, 100);

        ui.Tap(200, 200);
        ui.Tap(120, 120); // only A and C here; the child is above its parent

        Assert.Equal("B:click C:click", ui.Events("click"));
    }

    /// <summary>
    /// A spans x 100 to 300 and B 400 to 600, both at y 100 to 300, so x = 450 is over B and x =
    /// 650 is over nothing. B never appears in the expected logs: a release over it sends its up to
    /// A, where the press began.
    /// </summary>
    [Theory]
    [InlineData("P:150,150 U:150,150", "A:down A:up A:click")]
    [InlineData("P:150,150 M:450,150 U:450,150", "A:down A:up")]
    [InlineData("P:650,150 M:150,150 U:150,150", "")] // pressed on nothing
    [InlineData("P:150,150 M:650,150 U:650,150", "A:down A:up")] // released over nothing
    [InlineData("P:150,150 M:450,150 M:160,160 U:160,160", "A:down A:up A:click")] // left and came back
    public void A_click_needs_press_and_release_on_the_same_button(string path, string expected)
    {
        var ui = new UiScene();
        ui.Button("A", ui.Canvas, 100, 100, 200, 200);
        ui.Button("B", ui.Canvas, 400, 100, 200, 200);

        ui.Path(path);

        Assert.Equal(expected, ui.Events("down", "up", "click"));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks()
    {
        var ui = new UiScene();
        ui.Button("A", ui.Canvas, 100, 100, 200, 200);

        // Both events are queued before the only tick, so the UI must handle a press and its
        // release within the same frame and keep their order.
        ui.Input.PointerDown(new Vector2(150, 150));
        ui.Input.PointerUp(new Vector2(150, 150));
        ui.Frame();

        Assert.Equal("A:click", ui.Events("click"));
    }

    [Fact]
    public void Hover_sends_exit_before_enter_and_the_state_follows()
    {
        var ui = new UiScene();
        var a = ui.Button("A", ui.Canvas, 100, 100, 200, 200);
        var b = ui.Button("B", ui.Canvas, 300, 100, 200, 200); // touching A's right edge

        ui.Path("M:10,10");
        Assert.Equal(ButtonState.Normal, a.State);
        ui.Path("M:150,150");
        Assert.Equal(ButtonState.Highlighted, a.State);
        // A ends at x = 300 and B starts there. A rectangle holds its left edge but not its right
        // one, so touching buttons never both claim a point.
        ui.Path("M:300,150"); // the shared edge belongs to B only
        Assert.Equal((ButtonState.Normal, ButtonState.Highlighted), (a.State, b.State));
        ui.Path("P:350,150");
        Assert.Equal(ButtonState.Pressed, b.State);
        ui.Path("M:10,10");
        Assert.Equal(ButtonState.Normal, b.State); // still held, but not over it
        ui.Path("M:350,150");
        Assert.Equal(ButtonState.Pressed, b.State);
        // The release happens away from B, which adds the last B:exit and leaves B Normal instead
        // of Highlighted.
        ui.Path("U:10,10");

        Assert.Equal("A:enter A:exit B:enter B:exit B:enter B:exit", ui.Events("enter", "exit"));
        Assert.Equal((ButtonState.Normal, ButtonState.Normal), (a.State, b.State));
    }

    [Fact]
    public void A_non_interactable_button_blocks_the_one_below_but_hears_nothing()
    {
        var ui = new UiScene();
        ui.Button("Below", ui.Canvas, 100, 100, 200, 200);
        var top = ui.Button("Top", ui.Canvas, 100, 100, 200, 200);
        top.Interactable = false;

        ui.Input.PointerDown(new Vector2(150, 150));
        ui.Frame();
        // The press must count as taken by the UI even though no handler runs; otherwise it could
        // pass through a disabled button to whatever lies behind.
        Assert.True(ui.World.UI.PointerOverUi);
        Assert.True(ui.World.UI.LastPressConsumed);
        Assert.Equal(ButtonState.Disabled, top.State);
        ui.Input.PointerUp(new Vector2(150, 150));
        ui.Frame();

        Assert.Equal("", ui.Events());
    }

    [Fact]
    public void Turning_a_button_off_mid_press_still_closes_its_press_and_hover_without_a_click()
    {
        var ui = new UiScene();
        var a = ui.Button("A", ui.Canvas, 100, 100, 200, 200);

        ui.Path("P:150,150");
        a.Interactable = false;
        // The release sends up without a click, and the exit still pairs with the earlier enter.
        // The last move returns to the button, but it is no longer interactable, so no second
        // enter is logged.
        ui.Path("U:150,150 M:10,10 M:150,150");

        Assert.Equal("A:enter A:down A:up A:exit", ui.Events());
    }

    [Theory]
    [InlineData("parent")]
    [InlineData("self")]
    [InlineData("widget")]
    public void Hidden_widgets_are_neither_hit_nor_drawn(string hide)
    {
        var ui = new UiScene();
        var panel = ui.Box("Panel", ui.Canvas, 0, 0, 720, 1280);
        var button = ui.Button("A", panel, 100, 100, 200, 200);
        var image = button.GameObject.AddBehaviour<UIImage>();
        switch (hide)
        {
            case "parent": panel.SetActive(false); break;
            case "self": button.GameObject.SetActive(false); break;
            // The button and the image are separate behaviours on one object, so both are switched
            // off here; an image left enabled would still be drawn.
            default: button.Enabled = false; image.Enabled = false; break;
        }

        ui.Tap(150, 150);
        var draw = new List<UiDrawItem>();
        ui.World.UI.GetDrawList(draw);

        Assert.Equal("", ui.Events());
        Assert.False(ui.World.UI.LastPressConsumed);
        Assert.DoesNotContain(draw, d => d.Graphic == image);
    }

    [Fact]
    public void A_raycast_label_hands_its_press_to_the_button_above_it_and_a_plain_label_takes_nothing()
    {
        var ui = new UiScene();
        var button = ui.Button("A", ui.Canvas, 100, 100, 200, 200);
        // The label fills its parent button exactly, so the tap meets the label first and the
        // click has to travel up the hierarchy to A.
        var label = ui.Box("Label", button.GameObject, 0, 0, 200, 200).AddBehaviour<UIText>();
        label.RaycastTarget = true;
        var caption = ui.Box("Caption", ui.Canvas, 400, 400, 200, 100).AddBehaviour<UIText>();
        caption.Text = "over the board";

        ui.Tap(150, 150);
        Assert.Same(label, ui.World.UI.HitTest(new Vector2(150, 150)));
        ui.Tap(450, 450);

        Assert.Equal("A:click", ui.Events("click"));
        // This reads the result of the second tap, at (450, 450). It lies inside the caption,
        // which was not made a raycast target, so the press stays free for the game.
        Assert.False(ui.World.UI.LastPressConsumed);
    }

    [Fact]
    public void Destroying_a_pressed_button_in_its_own_down_handler_ends_the_press_quietly()
    {
        var ui = new UiScene();
        var a = ui.Button("A", ui.Canvas, 100, 100, 200, 200);
        // Runs after the logging handler, so "A:down" is recorded before the object goes. The
        // release that follows must not reach the destroyed button.
        a.OnPointerDown += () => ui.World.Destroy(a.GameObject);

        ui.Tap(150, 150);
        ui.Tap(150, 150);

        Assert.Equal("A:down", ui.Events("down", "up", "click"));
        Assert.False(ui.World.UI.LastPressConsumed); // nothing is there any more
    }

    [Fact]
    public void Draw_list_runs_by_canvas_then_depth_first_and_a_press_look_shrinks_a_button_only_where_it_is_drawn()
    {
        var ui = new UiScene();
        var top = ui.Root("Top", 5);
        ui.Box("T1", top, 0, 0, 10, 10).AddBehaviour<UIImage>();
        var a = ui.Box("A", ui.Canvas, 200, 200, 200, 200);
        a.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f); // covers 100..300
        a.AddBehaviour<UIImage>();
        var button = a.AddBehaviour<UIButton>();
        // A press look that halves the button, as the game's button shrinks its own.
        button.OnPointerDown += () =>
        {
            // RestScale has to be taken before the scale is halved, because it is the size that
            // hit testing goes on using while the button looks smaller.
            button.RestScale = a.Transform.LocalScale;
            a.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        };
        ui.Box("B", ui.Canvas, 0, 0, 10, 10).AddBehaviour<UIImage>();
        ui.Box("A1", a, 0, 0, 10, 10).AddBehaviour<UIText>();

        ui.Input.PointerDown(new Vector2(110, 110));
        ui.Frame();
        var draw = new List<UiDrawItem>();
        ui.World.UI.GetDrawList(draw);

        // Creation order was T1, A, B, A1. The list instead finishes A's subtree before B, and the
        // root with sort order 5 comes after the one without a canvas order.
        Assert.Equal("A A1 B T1", string.Join(" ", draw.Select(d => d.Graphic.GameObject.Name)));
        Assert.Equal(new UiRect(150, 150, 100, 100), draw[0].Geometry.Rect); // halved about its centre
        // The point is inside the resting box of 100 to 300 but outside the drawn box of 150 to
        // 250, so only the rest scale can explain a hit.
        Assert.Same(button, ui.World.UI.HitTest(new Vector2(110, 110)));
        // The corner that left the drawn box still holds the press.
        ui.Input.PointerMove(new Vector2(110, 110));
        ui.Frame();
        Assert.Equal(ButtonState.Pressed, button.State);
        // Without the rest scale the hit follows the drawn box.
        button.RestScale = null;
        Assert.Null(ui.World.UI.HitTest(new Vector2(110, 110)));
    }

    /// <summary>A button that notes which mouse button clicked it.</summary>
    private sealed class ButtonTaker : UIButton
    {
        public readonly List<PointerButton> Clicks = new();
        protected internal override void PointerClick(PointerButton button) => Clicks.Add(button);
    }

    [Theory]
    [InlineData(PointerButton.Primary)]
    [InlineData(PointerButton.Secondary)]
    [InlineData(PointerButton.Middle)]
    public void A_click_tells_the_button_which_mouse_button_pressed_it(PointerButton with)
    {
        var ui = new UiScene();
        var taker = ui.Box("T", ui.Canvas, 100, 100, 100, 100).AddBehaviour<ButtonTaker>();

        ui.Input.PointerDown(new Vector2(150, 150), with);
        ui.Frame();
        // The release names no mouse button, so the value handed to PointerClick has to be the one
        // remembered from the press.
        ui.Input.PointerUp(new Vector2(150, 150));
        ui.Frame();

        Assert.Equal([with], taker.Clicks);
    }

    [Fact]
    public void A_plain_button_clicks_for_any_mouse_button()
    {
        var ui = new UiScene();
        ui.Button("A", ui.Canvas, 100, 100, 100, 100);

        ui.Input.PointerDown(new Vector2(150, 150), PointerButton.Secondary);
        ui.Frame();
        ui.Input.PointerUp(new Vector2(150, 150));
        ui.Frame();

        Assert.Equal(1, ui.Log.Count(e => e == "A:click"));
    }
}
