using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;

namespace Tarnwick.Game.match;

/// <summary>
/// The swipe detector of a player's ship. Every frame it follows the first touch of the touch
/// list, measures the stroke and, when the finger lifts, reports a swipe of at least
/// <see cref="minSwipeLength"/> pixels; a stroke held near its start for longer than
/// <see cref="longPressDuration"/> of game time becomes a long press instead and can no longer
/// end as a swipe. A swipe is judged only by where the finger lifts relative to where it went
/// down. A stroke that never strayed <see cref="minSwipeLength"/> from its start and lifted
/// before it became a long press is a tap, reported on its own. All vectors are canvas pixels, y down.
/// </summary>
public sealed class SwipeManager : Behaviour
{
    /// <summary>Strokes shorter than this (pixels) are rejected as swipes; also treated as holding still for a long press.</summary>
    public float minSwipeLength = 100f;

    /// <summary>Game seconds a stroke must stay within <see cref="minSwipeLength"/> to become a long press.</summary>
    public float longPressDuration = 0.5f;

    /// <summary>Latest displacement of the stroke (same as its <c>rawDirection</c>).</summary>
    public Vector2 currentSwipe;

    /// <summary>The stroke being followed; reused, each new stroke overwrites it.</summary>
    public SwipeAction currentSwipeAction;

    // The stroke is followed only from a Began this detector saw, and only for that finger: a
    // ship made mid-stroke (a replacement after a lost life, the next level's ship) or a second
    // finger that becomes first once the first lifts must not end a stroke it never started.
    private bool tracking;
    private int trackedFinger;

    /// <summary>Called once when a stroke ends as a valid swipe, with a copy of the stroke.</summary>
    public event Action<SwipeAction>? onSwipe;

    /// <summary>Called once when a stroke becomes a long press, with a copy of the stroke.</summary>
    public event Action<SwipeAction>? onLongPress;

    /// <summary>Called once when a stroke ends as a tap (a click): short, never as far as a swipe, no long press.</summary>
    public event Action<SwipeAction>? onTap;

    /// <summary>Below this length a stroke vector counts as zero (and points up).</summary>
    private const double ZeroLength = 0.00001;

    /// <summary>Sector bounds in degrees from screen-up; each bound belongs to the sector after it.</summary>
    private const double UpBound = 22.5, UpSideBound = 67.5, SideBound = 112.5, DownSideBound = 157.5;

    protected override void Update() => DetectSwipe();

    /// <summary>Follows the first touch for this frame and reports a finished swipe or a new long press.</summary>
    public void DetectSwipe()
    {
        var touches = InputHelper.GetTouches(World);
        if (touches.Count == 0) return;
        var touch = touches[0];
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                ResetCurrentSwipeAction(touch);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (!Follows(touch)) return;
                UpdateCurrentSwipeAction(touch);
                if (!currentSwipeAction.longPress
                    && currentSwipeAction.duration > longPressDuration
                    && currentSwipeAction.longestDistance < minSwipeLength)
                {
                    currentSwipeAction.direction = SwipeDirection.None;
                    currentSwipeAction.longPress = true;
                    onLongPress?.Invoke(currentSwipeAction);
                }
                break;
            case TouchPhase.Ended:
                if (!Follows(touch)) return;
                tracking = false;
                UpdateCurrentSwipeAction(touch);
                // Written so a distance that is not a number (a broken position) is rejected too.
                if (!(currentSwipeAction.distance >= minSwipeLength) || currentSwipeAction.longPress)
                {
                    currentSwipeAction.direction = SwipeDirection.None;
                    // A finger that went as far as a swipe and came back is neither a swipe nor a tap.
                    if (!currentSwipeAction.longPress && currentSwipeAction.longestDistance < minSwipeLength) onTap?.Invoke(currentSwipeAction);
                    return;
                }
                onSwipe?.Invoke(currentSwipeAction);
                break;
            case TouchPhase.Canceled:
                // The record stays as it was; the finger is gone, so nothing more of it is followed.
                if (Follows(touch)) tracking = false;
                break;
        }
    }

    /// <summary>Starts a new stroke at the touch: its position and the current game time, nothing measured yet.</summary>
    public void ResetCurrentSwipeAction(Touch touch)
    {
        float now = (float)World.Time.Time;
        currentSwipeAction = new SwipeAction(
            SwipeDirection.None, Vector2.Zero, touch.Position, touch.Position,
            now, now, 0f, false, 0f, 0f);
        currentSwipe = Vector2.Zero;
        tracking = true;
        trackedFinger = touch.FingerId;
    }

    /// <summary>Moves the stroke's end to the touch and measures it again.</summary>
    public void UpdateCurrentSwipeAction(Touch touch)
    {
        ref var s = ref currentSwipeAction;
        s.endPosition = touch.Position;
        s.endTime = (float)World.Time.Time;
        s.rawDirection = s.endPosition - s.startPosition;
        currentSwipe = s.rawDirection;
        s.duration = s.endTime - s.startTime;
        s.direction = GetSwipeDirection(s.rawDirection);
        s.distance = Vector2.Distance(s.startPosition, s.endPosition);
        if (s.distance > s.longestDistance) s.longestDistance = s.distance;
    }

    /// <summary>
    /// The sector of a stroke vector (canvas pixels, y down) by its angle from screen-up:
    /// below 22.5° up, then up-right/up-left, right/left, down-right/down-left below 157.5°,
    /// down from there to 180°. A bound belongs to the sector with the larger angles; a stroke
    /// with no horizontal part that points up is up, one that points down is down.
    /// </summary>
    public static SwipeDirection GetSwipeDirection(Vector2 stroke)
    {
        double angle = AngleFromUp(stroke);
        bool right = stroke.X > 0;
        if (angle < UpBound) return SwipeDirection.Up;
        if (angle < UpSideBound) return right ? SwipeDirection.UpRight : SwipeDirection.UpLeft;
        if (angle < SideBound) return right ? SwipeDirection.Right : SwipeDirection.Left;
        if (angle < DownSideBound) return right ? SwipeDirection.DownRight : SwipeDirection.DownLeft;
        return SwipeDirection.Down;
    }

    private static double AngleFromUp(Vector2 stroke)
    {
        double x = stroke.X, y = stroke.Y;
        double length = Math.Sqrt(x * x + y * y);
        // A vector this short is taken as zero, and the angle to a zero vector is 0.
        if (!(length >= ZeroLength)) return 0;
        // Screen-up is (0, -1) in canvas pixels, so the dot product is -y.
        double cos = Math.Clamp(-y / length, -1.0, 1.0);
        double degrees = Math.Acos(cos) * (180.0 / Math.PI);
        // Taken to a thousandth of a degree: a stroke drawn on a bound lands on the bound, not a
        // rounding error either side of it, whatever the float positions it was measured from.
        return Math.Round(degrees, 3);
    }

    private bool Follows(Touch touch) => tracking && touch.FingerId == trackedFinger;
}
