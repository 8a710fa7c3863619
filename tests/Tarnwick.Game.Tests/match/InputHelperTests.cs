/*
 * Checks how InputHelper merges platform touches and the mouse into one list of touches per frame.
 * Events are scripted on a ScriptedInput, a world tick takes them in, and GetTouches then reads
 * that world. The mouse touch is remembered between frames in the static lastFakeTouch, which
 * outlives a world, so creating a world has to clear it.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Game.match;

namespace Tarnwick.Game.Tests.match;

public class InputHelperTests
{
    private readonly ScriptedInput input = new();
    private readonly World world;

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with a new world and no remembered
    /// mouse touch.
    /// </summary>
    public InputHelperTests() => world = TarnwickGame.CreateWorld(new WorldOptions { Input = input });

    /// <summary>
    /// Runs one frame and reads its touches. Whatever was scripted since the last call shows up in
    /// this frame.
    /// </summary>
    private IReadOnlyList<Touch> Frame()
    {
        world.Tick(1f / 60f);
        return InputHelper.GetTouches(world);
    }

    [Fact]
    public void The_mouse_becomes_one_touch_that_begins_moves_and_ends_and_is_gone_while_hovering()
    {
        input.PointerDown(new Vector2(100, 200));
        var press = Assert.Single(Frame());
        input.PointerMove(new Vector2(130, 260));
        var drag = Assert.Single(Frame());
        // Nothing was scripted since the drag, so this frame shows a button held without movement.
        var still = Assert.Single(Frame());
        input.PointerUp(new Vector2(150, 250));
        var release = Assert.Single(Frame());
        var after = Frame();
        input.PointerMove(new Vector2(400, 400));
        var hover = Frame();

        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), press);
        // The delta is measured from the position in the frame before: (130, 260) - (100, 200) =
        // (30, 60). The release is measured the same way, (150, 250) - (130, 260) = (20, -10).
        Assert.Equal(new Touch(0, new Vector2(130, 260), new Vector2(30, 60), TouchPhase.Moved), drag);
        Assert.Equal(new Touch(0, new Vector2(130, 260), Vector2.Zero, TouchPhase.Moved), still); // held is never Stationary
        Assert.Equal(new Touch(0, new Vector2(150, 250), new Vector2(20, -10), TouchPhase.Ended), release);
        Assert.Empty(after);
        Assert.Empty(hover);
        Assert.Null(InputHelper.lastFakeTouch);
    }

    [Fact]
    public void Real_touches_come_first_in_platform_order_then_the_mouse()
    {
        var one = new Touch(4, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began);
        var two = new Touch(7, new Vector2(20, 20), Vector2.Zero, TouchPhase.Began);
        input.AddTouch(one);
        input.AddTouch(two);
        // The mouse is pressed in the same frame as both fingers and must be appended after them.
        input.PointerDown(new Vector2(600, 600));

        var touches = Frame();

        Assert.Equal(3, touches.Count);
        Assert.Equal(one, touches[0]);
        Assert.Equal(two, touches[1]);
        Assert.Equal(new Vector2(600, 600), touches[2].Position);
    }

    [Fact]
    public void A_real_touch_wins_over_the_mouse()
    {
        // Finger and mouse make rival strokes in the same two frames: the finger goes 200 pixels
        // up, the mouse 300 to the right. One swipe, Up, must come out.
        var rig = new SwipeRig();
        var finger = new Vector2(300, 900);
        rig.Input.AddTouch(SwipeRig.Finger(1, finger, TouchPhase.Began));
        rig.Input.PointerDown(new Vector2(100, 100));
        rig.Tick();
        rig.Input.AddTouch(SwipeRig.Finger(1, finger + new Vector2(0, -200), TouchPhase.Ended));
        rig.Input.PointerUp(new Vector2(400, 100));
        rig.Tick();

        Assert.Equal(SwipeDirection.Up, Assert.Single(rig.Swipes).direction);
    }

    [Fact]
    public void Every_reader_in_a_frame_gets_the_same_touches()
    {
        input.PointerDown(new Vector2(100, 200));
        // Reads the press so that (100, 200) is the remembered position for the next delta.
        Frame();
        input.PointerMove(new Vector2(130, 260));
        // Ticks without reading, so the two calls below are the first and second reads of one
        // frame. If each read moved the remembered position on, the second delta would be zero.
        world.Tick(1f / 60f);

        var first = InputHelper.GetTouches(world)[0];
        var second = InputHelper.GetTouches(world)[0];

        Assert.Equal(new Vector2(30, 60), first.DeltaPosition);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_new_world_forgets_the_mouse_touch_of_the_last_one()
    {
        input.PointerDown(new Vector2(100, 200));
        Frame();
        Assert.NotNull(InputHelper.lastFakeTouch);

        var nextInput = new ScriptedInput();
        var next = TarnwickGame.CreateWorld(new WorldOptions { Input = nextInput });

        Assert.Null(InputHelper.lastFakeTouch);
        nextInput.PointerUp(new Vector2(500, 500));
        next.Tick(1f / 60f);
        // With nothing remembered the delta counts from zero, giving (500, 500). A touch left over
        // from the first world would have given (400, 300).
        Assert.Equal(new Vector2(500, 500), InputHelper.GetTouches(next)[0].DeltaPosition);
    }

    [Fact]
    public void The_touch_creator_builds_a_touch_from_the_values_set()
    {
        // All values differ, so two swapped fields would show up in the comparison.
        var creator = new TouchCreator { fingerId = 2, position = new Vector2(1, 2), deltaPosition = new Vector2(3, 4), phase = TouchPhase.Moved };

        var touch = creator.Create();

        Assert.Equal(new Touch(2, new Vector2(1, 2), new Vector2(3, 4), TouchPhase.Moved), touch);
    }
}
