/*
 * Checks how raw mouse, touch and key input is turned into engine input. The pointer and touch
 * tests feed a tracker one frame at a time and compare what it reports for that frame; the tracker
 * remembers the frame before, so the calls within a test must share one tracker and keep their
 * order. Window points pass through a fixed Letterbox, so expected positions are in canvas pixels.
 * The key tests hold no state and check the KeyMap table and its lookup by code.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Input;

namespace Tarnwick.Desktop.Tests.Host;

public class PointerTrackerTests
{
    // 800 × 700: the canvas spans x 203..597; x = 100 is in the left bar.
    private static readonly Letterbox Wide = Letterbox.Fit(800, 700);
    /// <summary>
    /// With scale 700/1280 = 0.546875 and the canvas starting at x = 203, x = 400 maps to 197 /
    /// 0.546875 = 360.23, and y = 350 maps to 640.
    /// </summary>
    private static readonly Vector2 OnCanvas = new(400, 350);
    private static readonly Vector2 InBar = new(100, 350);

    [Fact]
    public void A_click_on_the_canvas_goes_down_is_held_and_comes_up()
    {
        var t = new PointerTracker();
        var hover = t.Update(OnCanvas, false, true, Wide);
        // Down and Up are edges that last one frame, while Held is a level: it is already true in
        // the frame of the press and already false in the frame of the release.
        var press = t.Update(OnCanvas, true, true, Wide);
        var hold = t.Update(OnCanvas, true, true, Wide);
        var release = t.Update(OnCanvas, false, true, Wide);
        var after = t.Update(OnCanvas, false, true, Wide);

        Assert.Equal((true, false, false, false), Flags(hover));
        Assert.Equal((true, true, true, false), Flags(press));
        Assert.Equal((true, false, true, false), Flags(hold));
        Assert.Equal((true, false, false, true), Flags(release));
        Assert.Equal((true, false, false, false), Flags(after));
        Assert.Equal(360.23f, press.Position.X, 0.01f);
        Assert.Equal(640f, press.Position.Y, 0.01f);
    }

    /// <summary>
    /// Where the press began decides who owns the click. The button is still down when the mouse
    /// reaches the canvas, but dragIn reports neither Down nor Held, and the release gives no Up
    /// because no press was taken.
    /// </summary>
    [Fact]
    public void A_click_in_the_bars_is_not_the_games()
    {
        var t = new PointerTracker();
        var press = t.Update(InBar, true, true, Wide);
        var dragIn = t.Update(OnCanvas, true, true, Wide);
        var release = t.Update(OnCanvas, false, true, Wide);
        Assert.Equal((false, false, false, false), Flags(press));
        Assert.Equal((true, false, false, false), Flags(dragIn));
        Assert.Equal((true, false, false, false), Flags(release));
    }

    /// <summary>
    /// The opposite case: a press taken on the canvas keeps the pointer Present and Held over the
    /// bar, so the game still gets the Up that ends its drag. InBar maps to (100 - 203) / 0.546875
    /// = -188.34, hence the negative X.
    /// </summary>
    [Fact]
    public void A_drag_that_leaves_the_canvas_is_held_and_released_there()
    {
        var t = new PointerTracker();
        t.Update(OnCanvas, true, true, Wide);
        var outside = t.Update(InBar, true, true, Wide);
        var release = t.Update(InBar, false, true, Wide);
        Assert.Equal((true, false, true, false), Flags(outside));
        Assert.True(outside.Position.X < 0, "the position follows the mouse off the canvas");
        Assert.Equal((true, false, false, true), Flags(release));
    }

    [Fact]
    public void A_cursor_outside_the_window_is_not_present()
    {
        var t = new PointerTracker();
        // The third argument says whether the cursor is in the window. When false it overrules a
        // position that would lie on the canvas, and the press in the next call gives no Down
        // either.
        var p = t.Update(OnCanvas, false, false, Wide);
        Assert.False(p.Present);
        Assert.False(t.Update(OnCanvas, true, false, Wide).Down);
    }

    private static (bool Present, bool Down, bool Held, bool Up) Flags(PointerState p) => (p.Present, p.Down, p.Held, p.Up);
}

public class TouchTrackerTests
{
    // 360 × 640: half scale, no bars, so canvas = window × 2.
    private static readonly Letterbox Half = Letterbox.Fit(360, 640);

    /// <summary>
    /// Plays one whole frame: Begin, an Add for each finger that is down, then End, which writes
    /// the touches to the snapshot. A finger left out of the points counts as lifted. The result is
    /// sorted by finger id so that tests can index it without relying on the tracker's order.
    /// </summary>
    private static List<Touch> Frame(TouchTracker t, params (int Id, float X, float Y)[] points)
    {
        var snap = new InputSnapshot();
        t.Begin();
        foreach (var (id, x, y) in points) t.Add(id, new Vector2(x, y));
        t.End(snap, Half);
        return snap.Touches.OrderBy(x => x.FingerId).ToList();
    }

    [Fact]
    public void A_finger_begins_moves_rests_and_ends_once()
    {
        var t = new TouchTracker();
        var began = Frame(t, (3, 10, 20));
        // Five window pixels to the right become a delta of 10 canvas pixels, since the delta is
        // scaled like the position.
        var moved = Frame(t, (3, 15, 20));
        var rest = Frame(t, (3, 15, 20));
        // With no points there is no new position for finger 3, so Ended repeats the last known
        // one with a zero delta. The frame after that must be empty, or the touch would end twice.
        var ended = Frame(t);
        var gone = Frame(t);

        Assert.Equal([new Touch(3, new Vector2(20, 40), Vector2.Zero, TouchPhase.Began)], began);
        Assert.Equal([new Touch(3, new Vector2(30, 40), new Vector2(10, 0), TouchPhase.Moved)], moved);
        Assert.Equal([new Touch(3, new Vector2(30, 40), Vector2.Zero, TouchPhase.Stationary)], rest);
        Assert.Equal([new Touch(3, new Vector2(30, 40), Vector2.Zero, TouchPhase.Ended)], ended);
        Assert.Empty(gone);
    }

    /// <summary>
    /// Finger 2 moves from second to first place in the list when finger 1 lifts. Matching by place
    /// would make finger 1 jump to (100, 110) and end finger 2 instead.
    /// </summary>
    [Fact]
    public void Fingers_are_followed_by_id_not_by_order()
    {
        var t = new TouchTracker();
        Frame(t, (1, 0, 0), (2, 100, 100));
        var next = Frame(t, (2, 100, 110));
        Assert.Equal(2, next.Count);
        Assert.Equal(new Touch(1, Vector2.Zero, Vector2.Zero, TouchPhase.Ended), next[0]);
        Assert.Equal(new Touch(2, new Vector2(200, 220), new Vector2(0, 20), TouchPhase.Moved), next[1]);
    }
}

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_a_raylib_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToHashSet();
        // None and Count are left out because they stand for no key to press. A key newly added to
        // the enum fails here until KeyMap.Pairs has an entry for it.
        var missing = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count) && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void No_raylib_key_is_mapped_twice()
    {
        // Grouping is by the raylib side alone, so several raylib keys may share one engine key,
        // but one raylib key may not lead to two.
        var dupes = KeyMap.Pairs.GroupBy(p => p.Raylib).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(dupes);
    }

    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.D0)]
    [InlineData(KeyboardKey.Nine, Key.D9)]
    [InlineData(KeyboardKey.Kp0, Key.Kp0)]
    [InlineData(KeyboardKey.Kp9, Key.Kp9)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    public void Keys_map_to_their_engine_names(KeyboardKey raylib, Key key)
    {
        // The table and the lookup are checked separately, so a FromRaylib that disagrees with
        // Pairs fails even when the pair itself is right.
        Assert.Contains((raylib, key), KeyMap.Pairs);
        Assert.Equal(key, KeyMap.FromRaylib((int)raylib));
    }

    /// <summary>
    /// Codes below zero or far above the known keys must give None as well, not an index error.
    /// </summary>
    [Theory]
    [InlineData((int)KeyboardKey.Null)]
    [InlineData((int)KeyboardKey.CapsLock)]
    [InlineData((int)KeyboardKey.KeyboardMenu)]
    [InlineData(-1)]
    [InlineData(100_000)]
    public void Keys_the_game_does_not_know_map_to_none(int code) => Assert.Equal(Key.None, KeyMap.FromRaylib(code));
}
