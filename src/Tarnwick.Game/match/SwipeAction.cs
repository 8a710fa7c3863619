using System.Globalization;
using System.Numerics;

namespace Tarnwick.Game.match;

/// <summary>
/// One finger stroke as the swipe detector sees it. Positions and <paramref name="rawDirection"/>
/// are canvas pixels (origin top left, y down); times are game time in seconds. Listeners get a
/// copy, so holding on to one never sees the detector's later updates.
/// </summary>
/// <param name="direction">Classified direction so far; <see cref="SwipeDirection.None"/> once the stroke is rejected or became a long press.</param>
/// <param name="rawDirection">End position minus start position.</param>
/// <param name="longPress">A long press was reported for this stroke.</param>
/// <param name="distance">Straight distance from the start to the latest position.</param>
/// <param name="longestDistance">Largest <paramref name="distance"/> seen during the stroke.</param>
public record struct SwipeAction(
    SwipeDirection direction,
    Vector2 rawDirection,
    Vector2 startPosition,
    Vector2 endPosition,
    float startTime,
    float endTime,
    float duration,
    bool longPress,
    float distance,
    float longestDistance)
{
    /// <summary>The log form, e.g. "[SwipeAction: Up, From (360.0, 640.0), To (360.0, 500.0), Delta (0.0, -140.0), Time 0.25s]".</summary>
    public override readonly string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[SwipeAction: {0}, From {1}, To {2}, Delta {3}, Time {4:0.00}s]",
        direction, Format(startPosition), Format(endPosition), Format(rawDirection), duration);

    // Printed the way the engine prints a 2-vector in its logs: one decimal, invariant.
    private static string Format(Vector2 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1})", v.X, v.Y);
}
