namespace Tarnwick.Game.match;

/// <summary>
/// Direction of a finger stroke on the screen: up is towards the top edge, right towards the
/// right edge. The numbers differ from a piece's facing index, so code maps between them by name.
/// </summary>
public enum SwipeDirection
{
    None = 0,
    Up = 1,
    UpRight = 2,
    Right = 3,
    DownRight = 4,
    Down = 5,
    DownLeft = 6,
    Left = 7,
    UpLeft = 8,
}
