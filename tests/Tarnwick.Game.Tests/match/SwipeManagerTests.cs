/*
 * Checks how SwipeManager turns pointer and touch input into swipes and long presses. SwipeRig
 * supplies the input, the detector and the lists of reported events; a test feeds one frame of
 * input, ticks, and repeats until the stroke is lifted, since the detector follows a stroke from
 * frame to frame. Screen y grows downwards, so a stroke with negative y points Up. A swipe is
 * reported on release and a long press while the pointer is still held, and one stroke never
 * yields both here.
 */
using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Game.match;

namespace Tarnwick.Game.Tests.match;

public class SwipeManagerTests
{
    /// <summary>
    /// The eight directions are sectors 45 degrees wide, centred on multiples of 45. An angle
    /// exactly on a border goes to the sector further from Up, on both sides: 22.4 is Up but 22.5
    /// is UpRight, and -157.4 is DownLeft but -157.5 is Down. A stroke needs at least 100 pixels:
    /// 99 gives nothing, 100 counts.
    /// </summary>
    [Theory]
    [InlineData(0.0, 99.0, SwipeDirection.None)]
    [InlineData(0.0, 100.0, SwipeDirection.Up)]
    [InlineData(90.0, 99.0, SwipeDirection.None)]
    [InlineData(180.0, 100.0, SwipeDirection.Down)]
    [InlineData(0.0, 300.0, SwipeDirection.Up)]
    [InlineData(180.0, 300.0, SwipeDirection.Down)]
    [InlineData(22.4, 200.0, SwipeDirection.Up)]
    [InlineData(22.5, 200.0, SwipeDirection.UpRight)]
    [InlineData(-22.4, 200.0, SwipeDirection.Up)]
    [InlineData(-22.5, 200.0, SwipeDirection.UpLeft)]
    [InlineData(45.0, 200.0, SwipeDirection.UpRight)]
    [InlineData(67.4, 200.0, SwipeDirection.UpRight)]
    [InlineData(67.5, 200.0, SwipeDirection.Right)]
    [InlineData(90.0, 200.0, SwipeDirection.Right)]
    [InlineData(112.5, 200.0, SwipeDirection.DownRight)]
    [InlineData(135.0, 200.0, SwipeDirection.DownRight)]
    [InlineData(157.4, 200.0, SwipeDirection.DownRight)]
    [InlineData(157.5, 200.0, SwipeDirection.Down)]
    [InlineData(-157.5, 200.0, SwipeDirection.Down)]
    [InlineData(-157.4, 200.0, SwipeDirection.DownLeft)]
    [InlineData(-135.0, 200.0, SwipeDirection.DownLeft)]
    [InlineData(-112.5, 200.0, SwipeDirection.DownLeft)]
    [InlineData(-90.0, 200.0, SwipeDirection.Left)]
    [InlineData(-67.5, 200.0, SwipeDirection.Left)]
    [InlineData(-45.0, 200.0, SwipeDirection.UpLeft)]
    public void A_lifted_stroke_is_classified_by_its_angle_from_screen_up(double degrees, double length, SwipeDirection expected)
    {
        var rig = new SwipeRig();

        rig.MouseStroke(SwipeRig.Start, SwipeRig.Start + SwipeRig.Stroke(degrees, length));

        if (expected == SwipeDirection.None)
        {
            // A stroke that is too short raises no event at all, and the stored action keeps the
            // direction None.
            Assert.Empty(rig.Swipes);
            Assert.Equal(SwipeDirection.None, rig.Detector.currentSwipeAction.direction);
        }
        else
        {
            var swipe = Assert.Single(rig.Swipes);
            Assert.Equal(expected, swipe.direction);
        }
    }

    [Fact]
    public void A_reported_swipe_carries_the_measured_stroke()
    {
        var rig = new SwipeRig();

        rig.MouseStroke(new Vector2(100, 900), new Vector2(100, 700), dragFrames: 5);

        var s = Assert.Single(rig.Swipes);
        Assert.Equal(new Vector2(100, 900), s.startPosition);
        Assert.Equal(new Vector2(100, 700), s.endPosition);
        // End minus start: 700 - 900 = -200 in y, which is upwards on the screen.
        Assert.Equal(new Vector2(0, -200), s.rawDirection);
        Assert.Equal(new Vector2(0, -200), rig.Detector.currentSwipe);
        Assert.Equal(200f, s.distance);
        Assert.Equal(200f, s.longestDistance);
        Assert.Equal(6 * SwipeRig.Frame, s.duration, 1e-4f); // press frame, five drag frames, release frame
        Assert.False(s.longPress);
    }

    /// <summary>
    /// Holding for 0.6 seconds passes the half-second limit and for 0.3 does not. Once the long
    /// press has been reported, the following 300 pixel move is ignored; without it the same move
    /// is an ordinary swipe.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.3f, true)]
    public void A_stroke_held_still_past_half_a_second_becomes_a_long_press_and_no_longer_swipes(float holdSeconds, bool swipes)
    {
        var rig = new SwipeRig();
        rig.Input.PointerDown(SwipeRig.Start);
        rig.Tick();
        rig.Hold(holdSeconds);

        rig.Input.PointerMove(SwipeRig.Start + new Vector2(300, 0));
        rig.Tick();
        rig.Input.PointerUp(SwipeRig.Start + new Vector2(300, 0));
        rig.Tick();

        Assert.Equal(swipes ? 1 : 0, rig.Swipes.Count);
        Assert.Equal(swipes ? 0 : 1, rig.LongPresses.Count);
        if (!swipes)
        {
            Assert.True(rig.LongPresses[0].longPress);
            // A long press has no direction, so a listener must look at longPress and not at the
            // direction.
            Assert.Equal(SwipeDirection.None, rig.LongPresses[0].direction);
        }
    }

    /// <summary>
    /// Two different measures rule out the two results. The stroke ends where it began, so its
    /// final distance is too short for a swipe, while the longest distance of 150 bars it from
    /// becoming a long press.
    /// </summary>
    [Fact]
    public void A_finger_that_wanders_away_and_back_makes_neither_a_swipe_nor_a_long_press()
    {
        var rig = new SwipeRig();
        rig.Input.PointerDown(SwipeRig.Start);
        rig.Tick();
        rig.Input.PointerMove(SwipeRig.Start + new Vector2(150, 0));
        rig.Tick(5);
        rig.Input.PointerMove(SwipeRig.Start);
        rig.Tick(5);
        // Held still at the start long after: the stroke had already gone past 100 pixels.
        rig.Hold(1f);
        rig.Input.PointerUp(SwipeRig.Start);
        rig.Tick();

        Assert.Empty(rig.Swipes);
        Assert.Empty(rig.LongPresses);
        Assert.Equal(150f, rig.Detector.currentSwipeAction.longestDistance);
    }

    /// <summary>
    /// The hold time follows game time, so a full second of holding adds nothing while the scale is
    /// 0. A swipe depends on distance alone and is still recognised.
    /// </summary>
    [Fact]
    public void No_long_press_arises_while_game_time_stands_still()
    {
        var rig = new SwipeRig();
        rig.World.Time.TimeScale = 0;

        rig.Input.PointerDown(SwipeRig.Start);
        rig.Tick();
        rig.Hold(1f);
        rig.Input.PointerUp(SwipeRig.Start + new Vector2(0, -200));
        rig.Tick();

        Assert.Empty(rig.LongPresses);
        Assert.Equal(SwipeDirection.Up, Assert.Single(rig.Swipes).direction);
    }

    /// <summary>
    /// The fingers move in different directions, Up and Right, so the reported direction and start
    /// position reveal which one was followed.
    /// </summary>
    [Fact]
    public void With_two_fingers_only_the_first_touch_is_followed()
    {
        var rig = new SwipeRig();
        var a = SwipeRig.Start;
        var b = new Vector2(100, 300);
        rig.Input.AddTouch(SwipeRig.Finger(0, a, TouchPhase.Began));
        rig.Input.AddTouch(SwipeRig.Finger(1, b, TouchPhase.Began));
        rig.Tick();
        rig.Input.AddTouch(SwipeRig.Finger(0, a + new Vector2(0, -200), TouchPhase.Moved));
        rig.Input.AddTouch(SwipeRig.Finger(1, b + new Vector2(300, 0), TouchPhase.Moved));
        rig.Tick();
        rig.Input.AddTouch(SwipeRig.Finger(0, a + new Vector2(0, -200), TouchPhase.Ended));
        rig.Input.AddTouch(SwipeRig.Finger(1, b + new Vector2(300, 0), TouchPhase.Ended));
        rig.Tick();

        var s = Assert.Single(rig.Swipes);
        Assert.Equal(SwipeDirection.Up, s.direction);
        Assert.Equal(a, s.startPosition);
    }

    /// <summary>
    /// After finger 0 lifts without moving, finger 1 becomes the first touch in the list. The
    /// detector has to go by finger id and not by place in the list, or the 300 pixel move would be
    /// taken for the end of the first stroke.
    /// </summary>
    [Fact]
    public void A_second_finger_left_first_after_the_first_lifts_does_not_finish_the_first_fingers_stroke()
    {
        var rig = new SwipeRig();
        var a = SwipeRig.Start;
        var b = new Vector2(100, 300);
        rig.Input.AddTouch(SwipeRig.Finger(0, a, TouchPhase.Began));
        rig.Input.AddTouch(SwipeRig.Finger(1, b, TouchPhase.Began));
        rig.Tick();
        rig.Input.AddTouch(SwipeRig.Finger(0, a, TouchPhase.Ended));
        rig.Input.AddTouch(SwipeRig.Finger(1, b, TouchPhase.Stationary));
        rig.Tick();
        rig.Input.AddTouch(SwipeRig.Finger(1, b + new Vector2(300, 0), TouchPhase.Moved));
        rig.Tick();
        rig.Input.AddTouch(SwipeRig.Finger(1, b + new Vector2(300, 0), TouchPhase.Ended));
        rig.Tick();

        Assert.Empty(rig.Swipes);
    }

    [Fact]
    public void A_detector_made_in_the_middle_of_a_stroke_ignores_that_stroke()
    {
        // A replacement ship appears while the finger is still down from the last turn.
        var rig = new SwipeRig();
        rig.Input.PointerDown(SwipeRig.Start);
        rig.Tick();
        var newShip = rig.World.CreateObject("Late").AddBehaviour<SwipeManager>();
        int late = 0;
        // Counted apart from the rig's own detector, which saw the press and must still report the
        // same stroke as Down. That shows the stroke itself was good enough for a swipe.
        newShip.onSwipe += _ => late++;
        rig.Input.PointerMove(SwipeRig.Start + new Vector2(0, 300));
        rig.Tick(3);
        rig.Input.PointerUp(SwipeRig.Start + new Vector2(0, 300));
        rig.Tick();

        Assert.Equal(0, late);
        Assert.Equal(SwipeDirection.Down, Assert.Single(rig.Swipes).direction);
    }

    /// <summary>
    /// The 250 pixels covered would be enough for a swipe, so only the cancellation holds it back.
    /// The measured end position can still be read afterwards.
    /// </summary>
    [Fact]
    public void A_cancelled_touch_ends_its_stroke_without_a_swipe()
    {
        var rig = new SwipeRig();
        rig.Input.AddTouch(SwipeRig.Finger(3, SwipeRig.Start, TouchPhase.Began));
        rig.Tick();
        rig.Input.AddTouch(SwipeRig.Finger(3, SwipeRig.Start + new Vector2(250, 0), TouchPhase.Moved));
        rig.Tick();
        rig.Input.AddTouch(SwipeRig.Finger(3, SwipeRig.Start + new Vector2(250, 0), TouchPhase.Canceled));
        rig.Tick();
        // A stray end for the same finger afterwards must not complete the cancelled stroke.
        rig.Input.AddTouch(SwipeRig.Finger(3, SwipeRig.Start + new Vector2(250, 0), TouchPhase.Ended));
        rig.Tick();

        Assert.Empty(rig.Swipes);
        Assert.Equal(SwipeRig.Start + new Vector2(250, 0), rig.Detector.currentSwipeAction.endPosition);
    }

    /// <summary>
    /// The first stroke leaves a direction and distances behind. The frame of the next press must
    /// already clear them and put both positions at the new point, or old values would leak into
    /// the new stroke.
    /// </summary>
    [Fact]
    public void A_new_stroke_starts_from_nothing()
    {
        var rig = new SwipeRig();
        rig.MouseStroke(SwipeRig.Start, SwipeRig.Start + new Vector2(200, 0));

        rig.Input.PointerDown(new Vector2(50, 60));
        rig.Tick();

        var s = rig.Detector.currentSwipeAction;
        Assert.Equal(new Vector2(50, 60), s.startPosition);
        Assert.Equal(new Vector2(50, 60), s.endPosition);
        Assert.Equal(Vector2.Zero, s.rawDirection);
        Assert.Equal(SwipeDirection.None, s.direction);
        Assert.Equal(0f, s.longestDistance);
        Assert.Equal(0f, s.duration);
    }

    /// <summary>
    /// GetSwipeDirection applies no minimum length of 100 pixels, so it must answer even for
    /// vectors without a usable direction. Zero and one millionth fall back to Up; one thousandth
    /// on both axes is already classified, and positive y makes it DownRight.
    /// </summary>
    [Fact]
    public void A_zero_or_tiny_stroke_vector_points_up()
    {
        Assert.Equal(SwipeDirection.Up, SwipeManager.GetSwipeDirection(Vector2.Zero));
        Assert.Equal(SwipeDirection.Up, SwipeManager.GetSwipeDirection(new Vector2(0.000001f, 0.000001f)));
        Assert.Equal(SwipeDirection.DownRight, SwipeManager.GetSwipeDirection(new Vector2(0.001f, 0.001f)));
    }

    /// <summary>
    /// Vectors are printed with one decimal and the duration with two, so 0.256 becomes 0.26. The
    /// two distances and the long-press flag do not appear in the text.
    /// </summary>
    [Fact]
    public void The_text_form_names_the_direction_and_prints_the_vectors_and_the_duration()
    {
        var s = new SwipeAction(SwipeDirection.UpLeft, new Vector2(-120, -3.5f), new Vector2(400, 640),
            new Vector2(280, 636.5f), 1f, 1.256f, 0.256f, false, 120.05f, 130f);

        Assert.Equal("[SwipeAction: UpLeft, From (400.0, 640.0), To (280.0, 636.5), Delta (-120.0, -3.5), Time 0.26s]", s.ToString());
    }
}
